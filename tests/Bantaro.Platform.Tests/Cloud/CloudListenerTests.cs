/*
 * Checks that a document listener reports the first state, later changes from its own client and
 * from another connection, and nothing after Stop. The client is given a Queue from the test kit
 * as its dispatcher before Listen is called. Snapshots therefore reach the seen list when the test
 * runs posted work with RunOne or RunPending, on the test's own thread.
 */
using Bantaro.Platform.Cloud;
using static Bantaro.Platform.Tests.Cloud.CloudTestKit;

namespace Bantaro.Platform.Tests.Cloud;

public class CloudListenerTests
{
    private static readonly DocumentRef Flags = new("adminConfig", "flags");

    [Fact]
    public void Listener_sees_first_state_own_writes_other_connections_writes_and_stops()
    {
        var dir = TempDir();
        using var client = new CloudClient(CloudDatabase.OpenFolder(dir, Fast()), null, ownsDatabase: true);
        using var otherProcess = CloudDatabase.OpenFolder(dir, Fast());
        var main = new Queue();
        client.DispatcherFactory = () => main.Post;
        var seen = new List<DocumentSnapshot>();
        int mainThread = Environment.CurrentManagedThreadId;
        // The thread check runs inside the callback, so a failure is thrown out of RunOne and
        // fails the test.
        var reg = client.Listen(Flags, s => { Assert.Equal(mainThread, Environment.CurrentManagedThreadId); seen.Add(s); });

        Assert.True(main.RunOne());
        Assert.False(Assert.Single(seen).Exists); // first snapshot at once, also for a missing document

        otherProcess.Set(Flags, Fields(("showCheatButton", true)));
        Assert.True(main.RunOne());
        Assert.Equal(true, seen[^1].Data["showCheatButton"]);

        otherProcess.Set(Flags, Fields(("aboutCredits", "x")), merge: true);
        Assert.True(main.RunOne());
        Assert.Equal("x", seen[^1].Data["aboutCredits"]);

        otherProcess.Delete(Flags);
        Assert.True(main.RunOne());
        Assert.False(seen[^1].Exists);

        reg.Stop();
        otherProcess.Set(Flags, Fields(("showCheatButton", false)));
        // Here the wait is expected to run out, so it is short: 300 ms is twelve poll intervals of
        // 25 ms.
        Assert.False(main.RunOne(300));
        // The four are the missing document, the set, the merge and the delete.
        Assert.Equal(4, seen.Count);
    }

    [Fact]
    public async Task Own_write_is_delivered_and_a_snapshot_queued_before_stop_is_dropped()
    {
        using var client = CloudClient.InMemory(Fast());
        var main = new Queue();
        client.DispatcherFactory = () => main.Post;
        // Creating the account also signs the client in, which gives the CurrentUser whose id
        // names the document.
        await client.CreateUserAsync("ana@example.com", "secret1");
        var me = new DocumentRef("players", client.CurrentUser!.UserId);
        var seen = new List<DocumentSnapshot>();
        var reg = client.Listen(me, seen.Add);
        Assert.True(main.RunOne());

        await client.SetAsync(me, Fields(("points", 5)));
        Assert.True(main.RunOne());
        Assert.Equal(5L, seen[^1].Data["points"]);

        await client.SetAsync(me, Fields(("points", 6)));
        await Task.Delay(200); // let the snapshot be queued
        reg.Stop();
        main.RunPending();
        // The two are the first state and points 5; points 6 was written before Stop but its
        // callback was not run until after it.
        Assert.Equal(2, seen.Count);
    }
}
