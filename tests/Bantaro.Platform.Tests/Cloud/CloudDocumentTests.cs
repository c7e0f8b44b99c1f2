/*
 * Checks how documents are stored, merged, queried, committed in transactions and guarded by
 * versions, with the same assertions on each backend name that TestStore.Backends yields. Each
 * theory builds its own TestStore, which starts empty and disposes its connections at the end, so
 * the tests can share one document reference. Values go in through Fields and are read back
 * through Get, where whole numbers arrive as long. Tests about competing clients call Open twice
 * on one store to get two connections. The last test is a plain fact on a SQLite folder, because
 * it needs a real file to damage.
 */
using Bantaro.Platform.Cloud;
using static Bantaro.Platform.Tests.Cloud.CloudTestKit;

namespace Bantaro.Platform.Tests.Cloud;

/// <summary>The store's contract, on every backend the service runs on.</summary>
public class CloudDocumentTests
{
    private static readonly DocumentRef Doc = new("players", "u1");
    private const string OnEachBackend = nameof(TestStore.Backends);

    [Theory, MemberData(OnEachBackend, MemberType = typeof(TestStore))]
    public void Typed_values_round_trip_and_12_stays_apart_from_12_0(string backend)
    {
        using var store = new TestStore(backend, Fast());
        var _db = store.Open();
        // The 12340 ticks are 1234 microseconds, so a store that cut times to whole milliseconds
        // would fail the equality below, while microsecond precision is enough to pass.
        var when = new DateTime(2026, 5, 4, 3, 2, 1, DateTimeKind.Utc).AddTicks(12340);
        // The values are picked to be easy to lose: 12 and 12.0 differ by type alone,
        // long.MaxValue does not fit exactly in a double, and NaN has no literal in standard JSON.
        var fields = Fields(
            ("s", "text \"q\""), ("i", 12), ("d", 12.0), ("big", long.MaxValue), ("neg", -0.5), ("nan", double.NaN),
            ("b", true), ("t", when), ("n", null),
            ("arr", new object?[] { 1, 2.5, "x", null }),
            ("map", new Dictionary<string, object?> { ["$t"] = 5, ["inner"] = new Dictionary<string, object?> { ["gold"] = 100 } }));
        _db.Set(Doc, fields);
        var d = _db.Get(Doc).Data;
        Assert.Equal("text \"q\"", d["s"]);
        // The field was written as an int but must come back as a long. The exact type check
        // matters because a boxed int 12 does not equal a boxed long 12.
        Assert.IsType<long>(d["i"]);
        Assert.Equal(12L, d["i"]);
        Assert.IsType<double>(d["d"]);
        Assert.Equal(12.0, d["d"]);
        Assert.Equal(long.MaxValue, d["big"]);
        Assert.True(double.IsNaN((double)d["nan"]!));
        Assert.Equal(true, d["b"]);
        Assert.Equal(when, d["t"]);
        Assert.Equal(DateTimeKind.Utc, ((DateTime)d["t"]!).Kind);
        // A stored null is a field that exists, so the key is checked before the value; a store
        // that dropped null fields would fail here.
        Assert.True(d.ContainsKey("n"));
        Assert.Null(d["n"]);
        Assert.Equal(new object?[] { 1L, 2.5, "x", null }, (List<object?>)d["arr"]!);
        var map = (Dictionary<string, object?>)d["map"]!;
        Assert.Equal(5L, map["$t"]); // a user key that looks like a tag stays a map key
        Assert.Equal(100L, ((Dictionary<string, object?>)map["inner"]!)["gold"]);
    }

    [Theory, MemberData(OnEachBackend, MemberType = typeof(TestStore))]
    public void Merge_keeps_other_fields_and_replace_drops_them(string backend)
    {
        using var store = new TestStore(backend, Fast());
        var _db = store.Open();
        _db.Set(Doc, Fields(("username", "ana"), ("email", "a@x.io"), ("pendingGoldCredits", new[] { new Dictionary<string, object?> { ["gold"] = 5 } })));
        _db.Set(Doc, Fields(("points", 7), ("saveData", "{}")), merge: true);
        var merged = _db.Get(Doc).Data;
        // Both sides are sorted because the order of the keys is not part of the contract. The
        // merge added two fields to the three that were there, which makes five.
        Assert.Equal(new[] { "username", "email", "pendingGoldCredits", "points", "saveData" }.Order(), merged.Keys.Order());

        // Without merge the new fields are the whole document, so email, pendingGoldCredits,
        // saveData and the rest of the five are gone and two keys remain.
        _db.Set(Doc, Fields(("username", "ana"), ("points", 0)));
        Assert.Equal(new[] { "points", "username" }, _db.Get(Doc).Data.Keys.Order());
    }

    [Theory, MemberData(OnEachBackend, MemberType = typeof(TestStore))]
    public void Update_of_a_missing_document_fails_and_creates_nothing(string backend)
    {
        using var store = new TestStore(backend, Fast());
        var _db = store.Open();
        // Update needs an existing document, unlike Set. The Exists check afterwards proves that
        // the refused call left no empty document behind.
        var e = Assert.Throws<CloudException>(() => _db.Update(Doc, "points", 3));
        Assert.Equal(CloudErrorCode.NotFound, e.Code);
        Assert.Contains("players/u1", e.Message);
        Assert.False(_db.Get(Doc).Exists);
    }

    [Theory, MemberData(OnEachBackend, MemberType = typeof(TestStore))]
    public void Field_delete_removes_only_that_field_and_server_time_is_a_timestamp(string backend)
    {
        var clock = new FakeClock();
        // The store takes its time from this clock, which stands still unless a test moves it, so
        // the server timestamp can be compared for exact equality.
        using var store = new TestStore(backend, Fast(clock.Read));
        var db = store.Open();
        db.Set(Doc, Fields(("a", 1), ("b", 2), ("savedAt", FieldValue.ServerTimestamp)));
        db.Update(Doc, "a", FieldValue.Delete);
        var d = db.Get(Doc).Data;
        Assert.False(d.ContainsKey("a"));
        Assert.Equal(2L, d["b"]);
        Assert.Equal(clock.Now, Assert.IsType<DateTime>(d["savedAt"]));
        Assert.Throws<CloudException>(() => db.Set(Doc, Fields(("b", FieldValue.Delete)))); // only a merge or update deletes
    }

    [Theory, MemberData(OnEachBackend, MemberType = typeof(TestStore))]
    public void Queries_filter_by_type_order_numerically_skip_missing_fields_limit_and_break_ties_by_id(string backend)
    {
        using var store = new TestStore(backend, Fast());
        var _db = store.Open();
        // The rows are written out of id order, and e before a, so that a result in insertion
        // order cannot pass for a sorted one.
        void P(string id, params (string, object?)[] f) => _db.Set(new DocumentRef("players", id), Fields(f));
        P("e", ("points", 10L), ("username", "Ana"));
        P("a", ("points", 10.0), ("username", "ana"));
        P("c", ("points", 12.5));
        P("d", ("username", "bo"));            // no points: left out of the order
        P("b", ("points", 3L), ("active", true));
        P("f", ("points", 11L), ("active", 1L)); // 1 is not true

        // Descending values are 12.5, 11, 10 and 10, so the limit of 3 cuts through the tie.
        // Document a wins over e because ties go by ascending id even when the order is
        // descending.
        var top = _db.Query(new CloudQuery("players").OrderByDescending("points").WithLimit(3));
        Assert.Equal(new[] { "c", "f", "a" }, top.Select(s => s.Id));
        // Sorted as text, 10 would come before 3; sorted as numbers, b with 3 leads, and the long
        // 10 and the double 10.0 tie and fall back to id.
        var all = _db.Query(new CloudQuery("players").OrderBy("points"));
        Assert.Equal(new[] { "b", "a", "e", "f", "c" }, all.Select(s => s.Id));

        // String equality is case-sensitive: "ana" finds a but not e, whose name is "Ana".
        Assert.Equal(new[] { "a" }, _db.Query(new CloudQuery("players").WhereEqualTo("username", "ana")).Select(s => s.Id));
        Assert.Equal(new[] { "b" }, _db.Query(new CloudQuery("players").WhereEqualTo("active", true)).Select(s => s.Id));
        // An int 10 matches both the long 10 of e and the double 10.0 of a, while the string "10"
        // on the next line matches neither. With no order given, the results come by id.
        Assert.Equal(new[] { "a", "e" }, _db.Query(new CloudQuery("players").WhereEqualTo("points", 10)).Select(s => s.Id));
        Assert.Empty(_db.Query(new CloudQuery("players").WhereEqualTo("points", "10")));
        Assert.Equal(new[] { "e" }, _db.Query(new CloudQuery("players").WhereEqualTo("username", "Ana").OrderBy("points")).Select(s => s.Id));
    }

    [Theory, MemberData(OnEachBackend, MemberType = typeof(TestStore))]
    public void A_transaction_that_throws_writes_nothing(string backend)
    {
        using var store = new TestStore(backend, Fast());
        var _db = store.Open();
        _db.Set(Doc, Fields(("points", 1)));
        // The type argument is spelled out because a lambda that just throws has no return type to
        // infer. The caller must get the body's own exception, not a wrapped one, since
        // Assert.Throws wants the exact type.
        Assert.Throws<InvalidOperationException>(() => _db.RunTransaction<bool>(t =>
        {
            t.Set(Doc, Fields(("points", 2)), merge: true);
            t.Set(new DocumentRef("players", "u2"), Fields(("points", 2)));
            throw new InvalidOperationException("stop");
        }));
        Assert.Equal(1L, _db.Get(Doc).Data["points"]);
        Assert.False(_db.Get(new DocumentRef("players", "u2")).Exists);
        // a refused write fails the whole commit, including the writes before it
        Assert.Throws<CloudException>(() => _db.RunTransaction(t =>
        {
            t.Set(new DocumentRef("players", "u3"), Fields(("x", 1)));
            t.Update(new DocumentRef("players", "missing"), "x", 1);
            return true;
        }));
        Assert.False(_db.Get(new DocumentRef("players", "u3")).Exists);
    }

    [Theory, MemberData(OnEachBackend, MemberType = typeof(TestStore))]
    public void Concurrent_transactions_from_two_connections_keep_both_effects(string backend)
    {
        using var store = new TestStore(backend, Fast());
        var one = store.Open();
        var two = store.Open();
        one.Set(Doc, Fields(("gold", 0)));
        // Each round is a read followed by a write that depends on it, so two rounds that read the
        // same value would lose one increment unless the transaction prevents it.
        void AddGold(CloudDatabase db, int n)
        {
            for (int i = 0; i < n; i++)
                db.RunTransaction(t =>
                {
                    var g = (long)t.Get(Doc).Data["gold"]!;
                    // Giving up the time slice between read and write makes it likelier that
                    // another thread gets in between.
                    Thread.Yield();
                    t.Update(Doc, "gold", g + 1);
                    return true;
                });
        }
        // Two of the three workers share a connection and one has its own, which covers contention
        // inside a connection and across connections. The sum is 50 + 50 + 25 = 125, and a lost
        // update would leave less.
        Parallel.Invoke(() => AddGold(one, 50), () => AddGold(two, 50), () => AddGold(one, 25));
        Assert.Equal(125L, two.Get(Doc).Data["gold"]);
    }

    [Theory, MemberData(OnEachBackend, MemberType = typeof(TestStore))]
    public void A_commit_of_a_client_transaction_fails_when_a_document_it_read_has_changed(string backend)
    {
        using var store = new TestStore(backend, Fast());
        var db = store.Open();
        var other = store.Open();
        // A missing document has version -1. Passing that number back as the version read makes
        // the first commit conditional on the document still being absent.
        var (missing, absent) = db.GetVersioned(Doc);
        Assert.Equal((false, -1L), (missing.Exists, absent));
        // Later commits copy this request with other Fields and keep its document and merge kind.
        var write = new CloudDatabase.WriteRequest(Doc, CloudDatabase.WriteKind.Merge, Fields(("gold", 1)));
        db.CommitIfUnchanged(new[] { (Doc, absent) }, new[] { write });
        var (_, v1) = other.GetVersioned(Doc);
        Assert.True(v1 > absent);

        other.Set(Doc, Fields(("gold", 5)), merge: true); // another client wrote after the read
        // Version v1 went stale when the other connection wrote 5, so the commit is refused as
        // Aborted and gold stays 5 instead of becoming 2.
        var e = Assert.Throws<CloudException>(() => db.CommitIfUnchanged(new[] { (Doc, v1) }, new[] { write with { Fields = Fields(("gold", 2)) } }));
        Assert.Equal(CloudErrorCode.Aborted, e.Code);
        Assert.Equal(5L, db.Get(Doc).Data["gold"]);
        // Reading again gives the current version, and the same kind of commit then succeeds: this
        // is how a client recovers from Aborted.
        var (_, v2) = db.GetVersioned(Doc);
        db.CommitIfUnchanged(new[] { (Doc, v2) }, new[] { write with { Fields = Fields(("gold", 6)) } });
        Assert.Equal(6L, other.Get(Doc).Data["gold"]);
    }

    [Fact]
    public void A_damaged_database_file_is_set_aside_and_replaced()
    {
        var dir = TempDir();
        var path = Path.Combine(dir, CloudDatabase.FileName);
        File.WriteAllText(path, "this is not a database, just some text that fills the header and more and more......");
        var logged = new List<string>();
        // Error messages alone are kept, under a lock because List does not support concurrent
        // adds. The handler is attached before the folder is opened, since the damage is reported
        // while opening.
        void OnLog(LogLevel l, string m) { if (l == LogLevel.Error) lock (logged) logged.Add(m); }
        Log.Message += OnLog;
        try
        {
            using var db = CloudDatabase.OpenFolder(dir, Fast());
            // The damaged content must survive under the new path, while the opened database works
            // as a fresh one.
            Assert.NotNull(db.SetAsidePath);
            Assert.True(File.Exists(db.SetAsidePath));
            Assert.StartsWith("this is not a database", File.ReadAllText(db.SetAsidePath!));
            db.Set(Doc, Fields(("ok", true)));
            Assert.True(db.Get(Doc).Exists);
        }
        finally { Log.Message -= OnLog; }
        Assert.Contains(logged, m => m.Contains("damaged") && m.Contains(path));
    }
}
