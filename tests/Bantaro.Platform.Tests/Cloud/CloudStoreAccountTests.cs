/*
 * Checks accounts, tokens, unique user names, change notices and first start of the service on
 * each configured backend, plus one failure case for PostgreSQL alone. The theories get an empty
 * TestStore and open further connections on it to prove that a result lives in the store and not
 * in one connection's memory. Token expiry is tested by moving a FakeClock that the store reads
 * through its settings.
 */
using Bantaro.Platform.Cloud;
using Bantaro.Services;
using static Bantaro.Platform.Tests.Cloud.CloudTestKit;

namespace Bantaro.Platform.Tests.Cloud;

/// <summary>Accounts, tokens, user names and change notices: the rest of the store's contract, on every backend.</summary>
public class CloudStoreAccountTests
{
    private const string OnEachBackend = nameof(TestStore.Backends);

    [Theory, MemberData(OnEachBackend, MemberType = typeof(TestStore))]
    public void Accounts_and_tokens_behave_alike_on_each_backend(string backend)
    {
        var clock = new FakeClock();
        using var store = new TestStore(backend, Fast(clock.Read));
        var db = store.Open();
        var ana = db.CreateAccount("Ana@Example.com", "secret1");
        // E-mail addresses are compared without regard to case, both when an account is created
        // and when a password is checked.
        Assert.Equal(CloudErrorCode.EmailAlreadyInUse, Assert.Throws<CloudException>(() => db.CreateAccount("ana@example.COM", "secret2")).Code);
        Assert.Equal(ana.UserId, db.CheckPassword("ANA@example.com", "secret1").UserId);
        Assert.Equal(CloudErrorCode.WrongCredentials, Assert.Throws<CloudException>(() => db.CheckPassword("ana@example.com", "secret2")).Code);
        db.SetEmailVerified(ana.UserId, true);
        Assert.True(store.Open().GetAccount(ana.UserId)!.EmailVerified);

        var once = db.IssueToken(CloudDatabase.TokenKinds.Payment, ana.UserId, TimeSpan.FromMinutes(5), "{\"gold\":5}");
        // Asking with the wrong kind returns null and does not use the token up, as the successful
        // ConsumeToken on the next line shows. A second consume then returns null.
        Assert.Null(db.CheckToken(CloudDatabase.TokenKinds.VerifyEmail, once));
        Assert.Equal("{\"gold\":5}", db.ConsumeToken(CloudDatabase.TokenKinds.Payment, once)!.Data);
        Assert.Null(db.ConsumeToken(CloudDatabase.TokenKinds.Payment, once));
        var id = db.IssueToken(CloudDatabase.TokenKinds.Id, ana.UserId, TimeSpan.FromHours(1));
        Assert.Equal(ana.UserId, db.VerifyIdToken(id)!.UserId);
        // 1.01 hours is 36 seconds past the token's lifetime of one hour, so it expires without
        // any real waiting.
        clock.Now += TimeSpan.FromHours(1.01);
        Assert.Null(db.VerifyIdToken(id));

        db.Set(new DocumentRef("players", ana.UserId), Fields(("username", "Ana")));
        // A user name belongs to one player document: a second id with the same name is refused,
        // even through a new connection.
        var e = Assert.Throws<CloudException>(() => store.Open().Set(new DocumentRef("players", "other"), Fields(("username", "Ana"))));
        Assert.Equal(CloudErrorCode.AlreadyExists, e.Code);
        Assert.True(db.DeleteAccount(ana.UserId));
        Assert.Null(db.GetAccount(ana.UserId));
    }

    [Theory, MemberData(OnEachBackend, MemberType = typeof(TestStore))]
    public void A_listener_sees_commits_made_through_another_connection(string backend)
    {
        using var store = new TestStore(backend, Fast());
        var db = store.Open();
        var other = store.Open();
        var doc = new DocumentRef("adminConfig", "flags");
        // Callbacks may come from another thread, so the test takes them from a blocking
        // collection with a time limit instead of reading a list.
        var seen = new System.Collections.Concurrent.BlockingCollection<(DocumentSnapshot snap, long version)>();
        using var reg = db.Listen(doc, (s, v) => seen.Add((s, v)));
        Assert.True(seen.TryTake(out var first, 2000));
        Assert.Equal((false, -1L), (first.snap.Exists, first.version));
        other.Set(doc, Fields(("showCheatButton", true)));
        Assert.True(seen.TryTake(out var next, 5000));
        Assert.Equal(true, next.snap.Data["showCheatButton"]);
        // The version given to the listener is the one the writing connection reads, so versions
        // can be compared across connections.
        Assert.Equal(other.GetVersioned(doc).version, next.version);
    }

    [Theory, MemberData(OnEachBackend, MemberType = typeof(TestStore))]
    public void The_service_creates_the_store_on_first_start_with_the_default_remote_content(string backend)
    {
        using var store = new TestStore(backend, Fast());
        var dataDir = TempDir();
        // Connection is null for SQLite, in which case the service is expected to report the
        // sqlite backend; otherwise it points at this store's own schema.
        var options = new ServiceOptions { DataDir = dataDir, Database = store.Connection, Cloud = Fast() };
        // The block disposes the first service before the second one starts on the same options.
        using (var service = new GameService(options))
        {
            var flags = service.Db.Get(new DocumentRef("adminConfig", "flags"));
            Assert.False(string.IsNullOrEmpty(flags.GetValue("bossNameArc1") as string));
            Assert.NotEmpty(service.Db.ListCollection("shopItems"));
            Assert.Equal(backend, service.Db.Backend);
            // One default is overwritten so that a second start that wrote the defaults again
            // would be noticed.
            service.Db.Set(new DocumentRef("adminConfig", "flags"), Fields(("bossNameArc1", "Set by the school")), merge: true);
        }
        // A second start finds its store and leaves the school's content as it is.
        using var again = new GameService(options);
        Assert.Equal("Set by the school", again.Db.Get(new DocumentRef("adminConfig", "flags")).GetValue("bossNameArc1"));
    }

    [PostgresFact]
    public void A_bad_PostgreSQL_connection_is_told_without_the_password()
    {
        // The configured connection is reused with a port where no server is expected, a
        // recognisable password and a 2 second limit, so the attempt fails soon and a leaked
        // password would show up in the message.
        var bad = new Npgsql.NpgsqlConnectionStringBuilder(TestStore.PostgresConnection) { Port = 1, Password = "hunter2-secret", Timeout = 2 }.ConnectionString;
        var e = Assert.Throws<CloudException>(() => PostgresCloudDialect.Open(bad));
        Assert.Equal(CloudErrorCode.Unavailable, e.Code);
        Assert.Contains(":1", e.Message);
        Assert.DoesNotContain("hunter2", e.Message);
    }
}
