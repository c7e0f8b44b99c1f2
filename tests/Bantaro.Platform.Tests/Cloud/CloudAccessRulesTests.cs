/*
 * Checks which documents and fields a client may read or write, signed in and signed out. The
 * constructor makes two players, Bob and Ana, and leaves Ana signed in; xUnit builds a new
 * instance for each test case, so each starts from this state. Calls on _client go through the
 * access rules, while calls on _client.Database bypass them, which lets the tests seed forbidden
 * data and see what was really stored.
 */
using Bantaro.Platform.Cloud;
using static Bantaro.Platform.Tests.Cloud.CloudTestKit;

namespace Bantaro.Platform.Tests.Cloud;

public class CloudAccessRulesTests : IDisposable
{
    private readonly CloudClient _client = CloudClient.InMemory(Fast());
    private readonly string _me, _other;

    public CloudAccessRulesTests()
    {
        // A constructor cannot await, so the calls block. The order matters: Ana is created last
        // and so is the current user when a test begins.
        _other = _client.CreateUserAsync("bob@example.com", "secret1").GetAwaiter().GetResult().UserId;
        // Bob's 9 points put him above Ana's 3 on the leaderboard; email and saveData are there to
        // show that they are held back.
        _client.Database.Set(new DocumentRef("players", _other), Fields(("username", "Bob"), ("email", "bob@example.com"), ("points", 9), ("saveData", "{secret}")));
        _client.SignOut();
        _me = _client.CreateUserAsync("ana@example.com", "secret1").GetAwaiter().GetResult().UserId;
        _client.SetAsync(Me, Fields(("username", "Ana"), ("email", "ana@example.com"), ("points", 3))).GetAwaiter().GetResult();
    }

    private DocumentRef Me => new("players", _me);

    public void Dispose() => _client.Dispose();

    /// <summary>
    /// The data is static and cannot know the user ids made per instance, so "me" and "other" are
    /// replaced in the test; other ids are used as they stand.
    /// </summary>
    public static TheoryData<string, string, string> RefusedWrites => new()
    {
        { "players", "other", "only its own document" },
        { "playerRoles", "me", "administrator" },
        { "adminConfig", "flags", "only its own document" },
        { "shopItems", "sword", "only its own document" },
    };

    [Theory]
    [MemberData(nameof(RefusedWrites))]
    public async Task Writes_outside_the_own_player_document_are_refused(string collection, string id, string reason)
    {
        var doc = new DocumentRef(collection, id == "me" ? _me : id == "other" ? _other : id);
        var e = await Assert.ThrowsAsync<CloudException>(() => _client.SetAsync(doc, Fields(("x", 1)), merge: true));
        Assert.Equal(CloudErrorCode.PermissionDenied, e.Code);
        Assert.Contains(reason, e.Message);
        // The same write must be refused inside a transaction too, so that this is no way round
        // the rule.
        await Assert.ThrowsAsync<CloudException>(() => _client.RunTransactionAsync(t => { t.Set(doc, Fields(("x", 1))); return true; }));
        Assert.False(_client.Database.Get(doc).ContainsField("x"));
    }

    [Fact]
    public async Task Pending_gold_credits_may_be_removed_but_never_added()
    {
        // Seeded through the database, because the client itself may not add credits.
        _client.Database.Set(Me, Fields(("pendingGoldCredits", new[] { new Dictionary<string, object?> { ["gold"] = 100 } })), merge: true);
        // Keeps the existing entry and adds a second, so the list grows from one to two.
        var add = new List<object?> { new Dictionary<string, object?> { ["gold"] = 100 }, new Dictionary<string, object?> { ["gold"] = 9999 } };
        var e = await Assert.ThrowsAsync<CloudException>(() => _client.SetAsync(Me, Fields(("pendingGoldCredits", add)), merge: true));
        Assert.Contains("web service", e.Message);
        await Assert.ThrowsAsync<CloudException>(() => _client.UpdateAsync(Me, "pendingGoldCredits", add));
        Assert.Single((List<object?>)_client.Database.Get(Me).Data["pendingGoldCredits"]!);

        await _client.RunTransactionAsync(t =>
        {
            Assert.True(t.Get(Me).ContainsField("pendingGoldCredits"));
            // Deleting the whole field is the allowed change, here after reading it in the same
            // transaction.
            t.Update(Me, "pendingGoldCredits", FieldValue.Delete);
            return true;
        });
        Assert.False(_client.Database.Get(Me).ContainsField("pendingGoldCredits"));
    }

    [Fact]
    public async Task Sign_in_lookup_before_sign_in_shows_only_user_name_and_email()
    {
        _client.SignOut();
        var found = await _client.QueryAsync(new CloudQuery("players").WhereEqualTo("username", "Bob").WithLimit(1));
        // Bob's points and saveData must be missing from the result. The keys are sorted so that
        // their order does not matter.
        Assert.Equal(new[] { "email", "username" }, Assert.Single(found).Data.Keys.Order());
        Assert.Equal("bob@example.com", found[0].Data["email"]);

        // Signed out, a direct read by id is refused although the lookup by user name finds the
        // same player.
        await Assert.ThrowsAsync<CloudException>(() => _client.GetAsync(new DocumentRef("players", _other)));
        var board = await _client.QueryAsync(new CloudQuery("players").OrderByDescending("points"));
        // With nobody signed in, Ana's row is cut down like Bob's.
        Assert.All(board, row => Assert.Equal(new[] { "points", "username" }, row.Data.Keys.Order()));
        await Assert.ThrowsAsync<CloudException>(() => _client.SetAsync(new DocumentRef("players", _other), Fields(("x", 1))));
        // This read is allowed, and a missing document comes back with Exists false instead of an
        // exception.
        Assert.True((await _client.GetAsync(new DocumentRef("adminConfig", "flags"))) is { Exists: false });
    }

    [Fact]
    public async Task Other_players_show_only_leaderboard_fields_and_own_document_shows_everything()
    {
        var board = await _client.QueryAsync(new CloudQuery("players").OrderByDescending("points").WithLimit(10));
        Assert.Equal(new[] { _other, _me }, board.Select(s => s.Id));
        Assert.Equal(new[] { "points", "username" }, board[0].Data.Keys.Order());
        // In one result Bob's row is trimmed while Ana's own row keeps its email.
        Assert.Contains("email", board[1].Data.Keys);
        var other = await _client.GetAsync(new DocumentRef("players", _other));
        // Once signed in, reading another player's document succeeds but leaves saveData out.
        Assert.False(other.ContainsField("saveData"));
        // Sorting by a hidden field is refused, since the order alone would tell something about
        // its values.
        var e = await Assert.ThrowsAsync<CloudException>(() => _client.QueryAsync(new CloudQuery("players").OrderBy("saveData")));
        Assert.Equal(CloudErrorCode.PermissionDenied, e.Code);
        await Assert.ThrowsAsync<CloudException>(() => _client.GetAsync(new DocumentRef("playerRoles", _other)));
        // Reading one's own role passes simply by not throwing.
        await _client.GetAsync(new DocumentRef("playerRoles", _me));
        // Listen must throw at the call itself, not later through the callback.
        Assert.Throws<CloudException>(() => _client.Listen(new DocumentRef("playerRoles", _other), _ => { }));
    }
}
