/*
 * Tests CloudServiceClient against a real local service over HTTP, with several clients acting as
 * separate installs. Start runs the service on one data folder, and Install makes a client with
 * its own session file that asks for the service address when it needs it, so a test can stop the
 * service and start it again under living clients. Listener callbacks go into a shared queue and
 * run only when a test calls RunOne. Tests change data through the clients, where the access rules
 * apply, and look at or alter the service's database directly to check the result.
 */
using Bantaro.Platform.Cloud;
using Bantaro.Platform.Tests.Cloud;
using Bantaro.Services;
using static Bantaro.Platform.Tests.Cloud.CloudTestKit;

namespace Bantaro.Platform.Tests.Services;

/// <summary>The cloud over the service's HTTP API, as two game installs with their own data folders see it.</summary>
public class CloudApiTests : IDisposable
{
    /// <summary>
    /// Every start of the service in a test uses this folder, so accounts and documents survive a
    /// restart.
    /// </summary>
    private readonly string _serviceDir = TempDir();
    /// <summary>
    /// Not readonly, because the restart tests replace it with a new handle.
    /// </summary>
    private LocalServiceHandle _host;
    private readonly List<CloudServiceClient> _clients = new();
    /// <summary>
    /// Plays the part of the game's main thread: posted callbacks wait here until RunOne runs one
    /// or its time runs out.
    /// </summary>
    private readonly Queue _main = new();

    public CloudApiTests()
    {
        _host = Start();
    }

    /// <summary>
    /// Tests that restart the service pass the former address, so that existing clients find it
    /// again; otherwise none is asked for and BaseUrl tells which one is in use.
    /// </summary>
    private LocalServiceHandle Start(string? urls = null) =>
        LocalServiceHost.Start(_serviceDir, urls, new ServiceOptions { DataDir = _serviceDir, Cloud = Fast() });

    /// <summary>A game install: its own data folder (session file), talking to the service.</summary>
    private CloudServiceClient Install(string? dataDir = null)
    {
        // Passing the folder of an earlier client lets the new one pick up its session file, as a
        // restarted game would.
        dataDir ??= TempDir();
        var client = new CloudServiceClient(() => _host.BaseUrl, Path.Combine(dataDir, CloudServiceClient.SessionFileName)) { DispatcherFactory = () => _main.Post };
        _clients.Add(client);
        return client;
    }

    public void Dispose()
    {
        // Clients go first, while the service they talk to is still running.
        foreach (var c in _clients) c.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Needs a signed-in client, since the document id is the current user's id.
    /// </summary>
    private static DocumentRef Player(CloudServiceClient c) => new("players", c.CurrentUser!.UserId);

    [Fact]
    public async Task A_save_made_on_one_install_is_read_on_another_with_its_types()
    {
        var first = Install();
        await first.CreateUserAsync("ana@example.com", "secret1");
        var when = new DateTime(2026, 5, 4, 3, 2, 1, DateTimeKind.Utc);
        // Sends 12 beside 12.0, a time, a server timestamp, a null and a nested map, so that a
        // type lost on the way through HTTP shows up on reading. The "$t" key must come back as
        // ordinary data.
        await first.SetAsync(Player(first), Fields(("username", "Ana"), ("points", 12), ("ratio", 12.0), ("at", when), ("savedAt", FieldValue.ServerTimestamp),
            ("saveData", "{\"Gold\":5}"), ("list", new object?[] { 1, "x", null, new Dictionary<string, object?> { ["$t"] = 3 } })));
        first.SignOut();

        // This install has a folder of its own, so what it reads can only have come from the
        // service.
        var second = Install();
        await second.SignInAsync("ana@example.com", "secret1");
        var d = (await second.GetAsync(Player(second))).Data;
        // Whole numbers come back as long even though an int was written.
        Assert.Equal((12L, 12.0, when, "{\"Gold\":5}"), ((long)d["points"]!, (double)d["ratio"]!, (DateTime)d["at"]!, (string)d["saveData"]!));
        Assert.IsType<DateTime>(d["savedAt"]);
        var list = (List<object?>)d["list"]!;
        Assert.Equal(3L, ((Dictionary<string, object?>)list[3]!)["$t"]);

        await second.UpdateAsync(Player(second), "ratio", FieldValue.Delete);
        Assert.False((await second.GetAsync(Player(second))).ContainsField("ratio"));
        // Updating another player's document that does not exist gives PermissionDenied, so the
        // answer does not tell whether it is there.
        var e = await Assert.ThrowsAsync<CloudException>(() => second.UpdateAsync(new DocumentRef("players", "nobody"), "x", 1));
        Assert.Equal(CloudErrorCode.PermissionDenied, e.Code);
    }

    [Fact]
    public async Task The_rules_run_in_the_service_and_no_answer_carries_another_players_address_or_save()
    {
        var bob = Install();
        await bob.CreateUserAsync("bob@example.com", "secret1");
        var bobDoc = Player(bob);
        await bob.SetAsync(bobDoc, Fields(("username", "Bob"), ("email", "bob@example.com"), ("points", 9), ("saveData", "{secret}")));
        var ana = Install();
        await ana.CreateUserAsync("ana@example.com", "secret1");
        await ana.SetAsync(Player(ana), Fields(("username", "Ana"), ("email", "ana@example.com"), ("points", 3)));

        // Of the four fields Bob stored, Ana gets only the two public ones; sorting makes the
        // check independent of key order.
        Assert.Equal(new[] { "points", "username" }, (await ana.GetAsync(bobDoc)).Data.Keys.Order());
        // Held as functions so that each call starts only inside Assert.ThrowsAsync. They cover a
        // merge, an update and a transaction on Bob's document, then Ana giving herself gold
        // credits or the cheat role.
        var refused = new Func<Task>[]
        {
            () => ana.SetAsync(bobDoc, Fields(("points", 99999)), merge: true),
            () => ana.UpdateAsync(bobDoc, "saveData", "{}"),
            () => ana.RunTransactionAsync(t => { t.Get(Player(ana)); t.Set(bobDoc, Fields(("points", 1))); return true; }),
            () => ana.SetAsync(Player(ana), Fields(("pendingGoldCredits", new[] { new Dictionary<string, object?> { ["gold"] = 500 } })), merge: true),
            () => ana.SetAsync(new DocumentRef("playerRoles", ana.CurrentUser!.UserId), Fields(("canUseCheatButton", true))),
        };
        foreach (var call in refused)
            Assert.Equal(CloudErrorCode.PermissionDenied, (await Assert.ThrowsAsync<CloudException>(call)).Code);
        // Reads the store directly, since a client would see a filtered view, to show that none of
        // the refused calls left a partial change.
        var stored = _host.Service.Db.Get(bobDoc).Data;
        Assert.Equal((9L, "{secret}"), ((long)stored["points"]!, (string)stored["saveData"]!));
        Assert.False(_host.Service.Db.Get(Player(ana)).ContainsField("pendingGoldCredits"));

        // Sign-in by user name: the look-up (before sign-in) gives a handle in place of the address.
        ana.SignOut();
        var lookup = Assert.Single(await ana.QueryAsync(new CloudQuery("players").WhereEqualTo("username", "Bob").WithLimit(1)));
        Assert.DoesNotContain("bob@example.com", string.Join(",", lookup.Data.Values));
        // The email field holds the handle here, and SignInAsync takes it where an address would
        // go.
        var handle = (string)lookup.Data["email"]!;
        Assert.Equal(bob.CurrentUser!.UserId, (await ana.SignInAsync(handle, "secret1")).UserId);
        Assert.Equal(CloudErrorCode.WrongCredentials, (await Assert.ThrowsAsync<CloudException>(() => ana.SignInAsync(handle, "wrong12"))).Code);
        // The ana client is now signed in as Bob, so below Bob's row may show his own address and
        // save, while Ana's row may not.
        var board = await ana.QueryAsync(new CloudQuery("players").OrderByDescending("points").WithLimit(10));
        Assert.Equal(new[] { "Bob", "Ana" }, board.Select(s => (string)s.Data["username"]!));
        Assert.DoesNotContain(board, s => s.Id != ana.CurrentUser!.UserId && (s.ContainsField("email") || s.ContainsField("saveData")));
    }

    [Fact]
    public async Task Transactions_from_many_installs_retry_on_a_changed_document_and_lose_no_increment()
    {
        var owner = Install();
        await owner.CreateUserAsync("ana@example.com", "secret1");
        var doc = Player(owner);
        await owner.SetAsync(doc, Fields(("points", 0)));
        // The same account on six installs at once, each adding 1 five times.
        var installs = Enumerable.Range(0, 6).Select(_ => Install()).ToList();
        foreach (var c in installs) await c.SignInAsync("ana@example.com", "secret1");
        // Task.Run lets the six loops overlap, so transactions really do compete for the one
        // document.
        await Task.WhenAll(installs.Select(c => Task.Run(async () =>
        {
            for (int i = 0; i < 5; i++)
                await c.RunTransactionAsync(t =>
                {
                    // The body can run again after a conflict, so the value is read inside it. If
                    // two installs both read 4 and both wrote 5, one increment would be lost; the
                    // retry reads 5 and writes 6.
                    var n = (long)t.Get(doc).Data["points"]!;
                    t.Update(doc, "points", n + 1);
                    return n;
                });
        })));
        // Six installs times five increments.
        Assert.Equal(30L, _host.Service.Db.Get(doc).Data["points"]);
    }

    [Fact]
    public async Task A_listener_sees_other_installs_writes_and_resumes_after_the_service_restarts()
    {
        var ana = Install();
        await ana.CreateUserAsync("ana@example.com", "secret1");
        var doc = Player(ana);
        var seen = new List<DocumentSnapshot>();
        using var reg = ana.Listen(doc, seen.Add);
        // A new listener first reports the current state, here a document that does not exist yet
        // because creating the account did not write one.
        Assert.True(_main.RunOne());
        Assert.False(Assert.Single(seen).Exists);

        var other = Install();
        await other.SignInAsync("ana@example.com", "secret1");
        await other.SetAsync(doc, Fields(("points", 5)));
        Assert.True(_main.RunOne());
        Assert.Equal(5L, seen[^1].Data["points"]);

        // The service stops and comes back on the same address; the listener reconnects by itself.
        var url = _host.BaseUrl;
        _host.Dispose();
        _host = Start(url);
        // Written straight to the new service, so the listener can learn of it only by
        // reconnecting on its own.
        _host.Service.Db.Set(doc, Fields(("points", 6)), merge: true);
        // Allows up to 10 s, since the listener has to notice the lost connection and connect
        // again.
        Assert.True(_main.RunOne(10_000));
        Assert.Equal(6L, seen[^1].Data["points"]);
        Assert.False(_main.RunOne(300)); // the reconnect itself delivers no repeat of a state already seen

        reg.Stop();
        _host.Service.Db.Set(doc, Fields(("points", 7)), merge: true);
        // After Stop a further write must queue nothing.
        Assert.False(_main.RunOne(400));
    }

    [Fact]
    public async Task The_sign_in_survives_a_restart_of_the_game_and_ends_when_the_service_ends_it()
    {
        var dir = TempDir();
        string uid;
        // Disposing the client without signing out is like closing the game: the session file
        // stays behind for the next start.
        using (var first = new CloudServiceClient(() => _host.BaseUrl, Path.Combine(dir, CloudServiceClient.SessionFileName)))
            uid = (await first.CreateUserAsync("ana@example.com", "secret1")).UserId;
        var text = File.ReadAllText(Path.Combine(dir, CloudServiceClient.SessionFileName));
        Assert.DoesNotContain("secret1", text);
        // On Unix only the owner may read or write the session file; Windows has no such mode to
        // check.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(dir, CloudServiceClient.SessionFileName)));

        var again = Install(dir);
        Assert.Equal(uid, again.CurrentUser?.UserId);
        // Changed on the service side, so the client keeps its old copy of the user until
        // ReloadAsync.
        _host.Service.Db.SetEmailVerified(uid, true);
        Assert.False(again.CurrentUser!.IsEmailVerified);
        await again.ReloadAsync();
        Assert.True(again.CurrentUser!.IsEmailVerified);
        Assert.NotNull(_host.Service.Db.VerifyIdToken(await again.GetIdTokenAsync()));

        int changes = 0;
        again.StateChanged += () => changes++;
        _host.Service.Db.SetPassword(uid, "another1"); // a password reset ends every session
        // The client learns that its session has ended only when it asks the service, so true
        // forces a fresh token. The refusal then clears the user, raises StateChanged once and
        // removes the session file.
        Assert.Equal(CloudErrorCode.Unauthenticated, (await Assert.ThrowsAsync<CloudException>(() => again.GetIdTokenAsync(true))).Code);
        Assert.Null(again.CurrentUser);
        Assert.Equal(1, changes);
        Assert.False(File.Exists(Path.Combine(dir, CloudServiceClient.SessionFileName)));
    }

    [Fact]
    public async Task Without_the_service_calls_fail_as_unavailable_and_work_again_when_it_is_back()
    {
        var ana = Install();
        await ana.CreateUserAsync("ana@example.com", "secret1");
        var url = _host.BaseUrl;
        _host.Dispose();
        // Stays Available with the service stopped, so this check says nothing about whether the
        // service can be reached.
        Assert.Equal(CloudDependencyStatus.Available, await ana.CheckDependenciesAsync());
        Assert.Equal(CloudErrorCode.Unavailable, (await Assert.ThrowsAsync<CloudException>(() => ana.GetAsync(Player(ana)))).Code);
        Assert.NotNull(ana.CurrentUser); // offline play keeps the signed-in player
        _host = Start(url);
        // The same client succeeds without signing in again, because the service came back on the
        // same address and data folder.
        await ana.SetAsync(Player(ana), Fields(("points", 1)));
        Assert.Equal(1L, _host.Service.Db.Get(Player(ana)).Data["points"]);
    }
}
