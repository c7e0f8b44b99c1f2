/*
 * Checks that gold credited to a player document from outside the game reaches the player once and
 * once only. Credits are a list in the pendingGoldCredits field, and a drain sums them, removes
 * the field and reports the sum in one transaction. A drain is started either directly, through
 * Drain, or by the live listener after the document changes. The tests compare the reported sums
 * with what is left in the document.
 */
using Bantaro.Platform.Cloud;

namespace Bantaro.Game.Tests.Online;

[Collection("Engine")]
public class PendingGoldTests : IDisposable
{
    private readonly GatewayRun _run = new();
    public void Dispose() => _run.Dispose();

    private static Dictionary<string, object?> Credit(object? gold) => new() { ["gold"] = gold };

    /// <summary>
    /// Runs one drain to its end and returns the reported sum. The start value of -1 keeps a
    /// callback that never came apart from a reported 0, which is a valid answer.
    /// </summary>
    private int Drain()
    {
        int result = -1;
        _run.RunToEnd(done => _run.Gateway.FetchAndClearPendingGoldCredits(g => { result = g; done(); }));
        return result;
    }

    /// <summary>
    /// Each row holds the stored credits, the expected sum and whether the field is gone
    /// afterwards. Negative amounts count, so -50 and 100 give 50. Entries without gold or of
    /// another type add nothing, the text "100" is read as a number, and 40.5 becomes 40.
    /// </summary>
    public static TheoryData<object?[], int, bool> Drains => new()
    {
        { new object?[] { Credit(100L), Credit(250L) }, 350, true },
        { new object?[] { Credit(-50L), Credit(100L) }, 50, true },
        { new object?[] { Credit(0L) }, 0, false },
        { new object?[] { new Dictionary<string, object?> { ["note"] = "x" }, Credit(100L), "not a map" }, 100, true },
        { new object?[] { Credit("100") }, 100, true },
        { new object?[] { Credit(40.5) }, 40, true },
    };

    [Theory]
    [MemberData(nameof(Drains))]
    public void A_drain_sums_the_credits_and_deletes_them_only_when_the_sum_is_positive(object?[] credits, int expected, bool deleted)
    {
        var uid = _run.AddPlayer("ana@example.com", "Ana", verified: false, more: new() { ["pendingGoldCredits"] = credits.ToList() });
        _run.SignInDirect("ana@example.com");

        Assert.Equal(expected, Drain());
        // With a sum of 0 the field must still be in the document, because such a drain has
        // nothing to hand over.
        Assert.Equal(!deleted, _run.Doc("players", uid).ContainsField("pendingGoldCredits"));
    }

    /// <summary>
    /// The stored save goes from 120 to 420 Gold with the 300 drained. The whole text is compared,
    /// so the other fields and their order must survive the rewrite as well.
    /// </summary>
    [Fact]
    public void The_drained_gold_is_in_the_cloud_save_of_the_same_transaction()
    {
        var uid = _run.AddPlayer("ana@example.com", "Ana", more: new()
        {
            ["pendingGoldCredits"] = new List<object?> { Credit(300L) },
            ["saveData"] = "{\"_id\":\"x\",\"name\":\"Ana\",\"Gold\":120,\"Level\":4}",
        });
        _run.SignInDirect("ana@example.com");
        Assert.Equal(300, Drain());
        // Had the game stopped here, before saving, its next sign-in restores a save that holds the gold.
        var doc = _run.Doc("players", uid);
        Assert.False(doc.ContainsField("pendingGoldCredits"));
        Assert.Equal("{\"_id\":\"x\",\"name\":\"Ana\",\"Gold\":420,\"Level\":4}", doc.Data["saveData"]);
    }

    /// <summary>
    /// Nobody signs in here. The drain must still call back, with 0, so that a waiting caller goes
    /// on, and the count of listen calls must not rise.
    /// </summary>
    [Fact]
    public void Without_an_account_nothing_is_drained_or_listened_to()
    {
        Assert.Equal(0, Drain());
        int listens = _run.Cloud.Calls("listen");
        _run.Gateway.StartListeningPendingGoldCredits(_ => { });
        Assert.Equal(listens, _run.Cloud.Calls("listen"));
    }

    /// <summary>
    /// The caller gets 0 as if there were no credits. The field stays, so the 10 gold can still be
    /// collected by a later drain.
    /// </summary>
    [Fact]
    public void A_failed_drain_reports_nothing_and_keeps_the_credits()
    {
        var uid = _run.AddPlayer("ana@example.com", "Ana", more: new() { ["pendingGoldCredits"] = new List<object?> { Credit(10L) } });
        _run.SignInDirect("ana@example.com");
        _run.Cloud.Fail("transaction", "offline");
        Assert.Equal(0, Drain());
        Assert.True(_run.Logged("FetchAndClearPendingGoldCredits: transaction failed -> offline"));
        Assert.True(_run.Doc("players", uid).ContainsField("pendingGoldCredits"));
    }

    /// <summary>
    /// Five credits of 100 to 500 add up to 1500. Either the listener or the explicit drain may win
    /// each one, so the test fixes the total of both and not the share of either.
    /// </summary>
    [Fact]
    public void Credits_are_applied_exactly_once_across_the_listener_and_a_drain()
    {
        var uid = _run.AddPlayer("ana@example.com", "Ana");
        _run.SignInDirect("ana@example.com");
        var applied = new List<int>();
        _run.Gateway.StartListeningPendingGoldCredits(applied.Add);
        _run.Settle(50);

        int total = 0;
        for (int i = 1; i <= 5; i++)
        {
            // The web service credits while a drain of the sign-in runs at the same time.
            _run.Db.RunTransaction(t =>
            {
                var doc = new DocumentRef("players", uid);
                // The list is read and written back in the same transaction, so the new credit
                // joins whatever a concurrent drain has left.
                var list = t.Get(doc).GetValue("pendingGoldCredits") is IReadOnlyList<object?> l ? l.ToList() : new List<object?>();
                list.Add(Credit((long)(i * 100)));
                t.Update(doc, "pendingGoldCredits", list);
                return true;
            });
            // A result of 0 means the listener took the credit first, so the wait must end on any
            // value from 0 up.
            int drained = -1;
            _run.Gateway.StartCoroutine(_run.Gateway.FetchAndClearPendingGoldCredits(g => drained = g));
            _run.Pump(() => drained >= 0);
            total += drained;
        }
        _run.Pump(() => total + applied.Sum() == 1500);
        // Reaching 1500 is not enough. The extra time lets a second application of the same credit
        // show up before the total is checked again.
        _run.Settle();
        Assert.Equal(1500, total + applied.Sum());
        Assert.False(_run.Doc("players", uid).ContainsField("pendingGoldCredits"));
    }

    /// <summary>
    /// Removing the field changes the document the listener watches. One transaction after settling
    /// proves that this change did not start another drain.
    /// </summary>
    [Fact]
    public void The_listener_drains_new_credits_and_ignores_its_own_deletion_and_sign_out_stops_it()
    {
        var uid = _run.AddPlayer("ana@example.com", "Ana", verified: false);
        _run.SignInDirect("ana@example.com");
        var applied = new List<int>();
        _run.Gateway.StartListeningPendingGoldCredits(applied.Add);

        _run.Db.Update(new DocumentRef("players", uid), "pendingGoldCredits", new List<object?> { Credit(300L) });
        _run.Pump(() => applied.Count == 1);
        _run.Settle();
        Assert.Equal(new[] { 300 }, applied);
        Assert.Equal(1, _run.Cloud.Calls("transaction"));

        _run.Gateway.SignOut();
        // A credit of 5 after the sign-out must not reach the callback, so the applied list stays
        // at the single 300.
        _run.Db.Update(new DocumentRef("players", uid), "pendingGoldCredits", new List<object?> { Credit(5L) });
        _run.Settle();
        Assert.Equal(new[] { 300 }, applied);
    }
}
