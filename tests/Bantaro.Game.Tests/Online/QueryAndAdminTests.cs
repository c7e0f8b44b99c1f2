/*
 * Checks the gateway's reads of shop items, leaderboards, the admin flag and a player's right to
 * the cheat button. Tests write documents straight into the run's database, start a fetch or
 * listener on the gateway and pump until its callback has answered. Cloud.Hold and Cloud.Release
 * delay answers to reach the time limits, and Cloud.Fail makes a call fail. The failure answer
 * differs by method: shop and leaderboard give null, while eligibility gives false.
 */
using Bantaro.Game.Online;
using Bantaro.Platform;
using Bantaro.Platform.Cloud;

namespace Bantaro.Game.Tests.Online;

[Collection("Engine")]
public class QueryAndAdminTests : IDisposable
{
    private readonly GatewayRun _run = new();
    public void Dispose() => _run.Dispose();

    private void Shop(string id, Dictionary<string, object?> fields) => _run.Db.Set(new DocumentRef("shopItems", id), fields);

    /// <summary>
    /// Returns null when the fetch fails, which differs from an empty list, the answer for a shop
    /// without active items.
    /// </summary>
    private List<FirebaseManager.ShopItemEntry>? FetchShop()
    {
        List<FirebaseManager.ShopItemEntry>? items = null;
        _run.RunToEnd(done => _run.Gateway.FetchShopItems(list => { items = list; done(); }));
        return items;
    }

    /// <summary>
    /// The survival flag chooses the score the rows are ordered by: survivalBestKills when true,
    /// points when false.
    /// </summary>
    private List<FirebaseManager.LeaderboardEntry>? Board(int limit, bool survival)
    {
        List<FirebaseManager.LeaderboardEntry>? rows = null;
        _run.RunToEnd(done => _run.Gateway.FetchLeaderboard(limit, list => { rows = list; done(); }, survival));
        return rows;
    }

    /// <summary>
    /// Prices are rounded half to even, so 13.5 becomes 14 and 12.5 becomes 12. The item with just
    /// a name shows the defaults: price and damage 0, rarity 1, not coming soon, and null texts.
    /// </summary>
    [Fact]
    public void The_shop_lists_active_items_in_order_with_the_defaults_of_missing_fields()
    {
        Shop("c", new() { ["active"] = true, ["order"] = 3L, ["name"] = "Kampilan", ["category"] = "Weapon", ["price"] = 12.5, ["damage"] = 40L, ["critRate"] = 0.1, ["weaponType"] = "Sword", ["moveSpeed"] = 1.5 });
        Shop("a", new() { ["active"] = true, ["order"] = 1L, ["name"] = "Agimat", ["price"] = 13.5, ["comingSoon"] = true, ["rarity"] = 4L });
        Shop("b", new() { ["active"] = true, ["order"] = 2L, ["name"] = "Only a name" });
        Shop("off", new() { ["active"] = false, ["order"] = 0L, ["name"] = "Hidden" });
        // An item without the active field must be left out just like one where it is false. Both
        // have order 0, so they would come first if they slipped through.
        Shop("none", new() { ["order"] = 0L, ["name"] = "No flag" });

        var items = FetchShop()!;

        Assert.Equal(new[] { "a", "b", "c" }, items.Select(i => i.id));
        Assert.Equal((14, 4, true), (items[0].price, items[0].rarity, items[0].comingSoon));
        var bare = items[1];
        Assert.Equal(("Only a name", 0, 1, false, 0), (bare.name, bare.price, bare.rarity, bare.comingSoon, bare.damage));
        Assert.True(bare.category is null && bare.descriptionEN is null && bare.imageUrl is null && bare.weaponType is null && bare.buffID is null);
        Assert.Equal((12, 40, 0.1, "Sword", 1.5f), (items[2].price, items[2].damage, items[2].critRate, items[2].weaponType, items[2].moveSpeed));
    }

    [Fact]
    public void The_shop_gives_up_after_15_s_of_running_game_time_and_drops_the_late_answer()
    {
        Shop("a", new() { ["active"] = true, ["order"] = 1L, ["name"] = "Agimat" });
        // The query stays unanswered until it is released below, so the time limit is what ends
        // the fetch.
        _run.Cloud.Hold("query");
        var answers = new List<List<FirebaseManager.ShopItemEntry>?>();
        _run.Gateway.StartCoroutine(_run.Gateway.FetchShopItems(answers.Add));

        Time.timeScale = 0f;
        _run.Advance(60f);
        Assert.Empty(answers); // paused: the limit does not run
        Time.timeScale = 1f;
        // The limit is 15 s, and the extra quarter second carries the clock past it. The callback
        // then gets null.
        _run.Advance(15.25f);
        Assert.Equal(new List<FirebaseManager.ShopItemEntry>?[] { null }, answers);
        Assert.True(_run.Logged("FirebaseManager: shop items fetch timed out after 15s (offline or unreachable) - showing local Shop items only."));

        _run.Cloud.Release("query");
        _run.Settle();
        // The released query now has its answer, but the caller was already told null, so a second
        // callback would break the rule of one answer per fetch.
        Assert.Single(answers);

        _run.Cloud.Fail("query", "offline");
        Assert.Null(FetchShop());
        Assert.True(_run.Logged("FirebaseManager: shop items fetch failed -> offline"));
    }

    /// <summary>
    /// Points are 10 times the index, so u5 has 50 and u4 has 40, while the survival scores are 9,
    /// 4 and then zeros. The two orders differ, so a mix-up of the score fields would show.
    /// </summary>
    [Fact]
    public void Leaderboards_order_by_their_score_and_the_Survival_board_leaves_out_empty_scores()
    {
        long[] kills = { 9, 4, 0, 0, 0, 0 };
        for (int i = 0; i < kills.Length; i++)
        {
            var fields = new Dictionary<string, object?> { ["points"] = (long)(10 * i), ["survivalBestKills"] = kills[i], ["email"] = $"p{i}@example.com" };
            // Player 1 gets no username, so its row must carry null and not the email. The others
            // start with a tag to show that names are escaped.
            if (i != 1) fields["username"] = "<b>P" + i;
            _run.Db.Set(new DocumentRef("players", "u" + i), fields);
        }
        // This player leads the points board with 1000 but has no survival field, so the survival
        // board must skip it.
        _run.Db.Set(new DocumentRef("players", "nokills"), new Dictionary<string, object?> { ["points"] = 1000L });

        var survival = Board(5, survival: true)!;
        Assert.Equal(new[] { ("u0", 9), ("u1", 4) }, survival.Select(r => (r.uid!, r.points)));
        Assert.Null(survival[1].username);
        // A zero-width space after the angle bracket keeps the letters visible but stops the text
        // from opening a tag.
        Assert.Equal("<\u200Bb>P0", survival[0].username);

        var adventure = Board(3, survival: false)!;
        Assert.Equal(new[] { "nokills", "u5", "u4" }, adventure.Select(r => r.uid));
        Assert.Equal(new[] { 1000, 50, 40 }, adventure.Select(r => r.points));

        // Two requests at once: each caller gets its own answer.
        List<FirebaseManager.LeaderboardEntry>? two = null, four = null;
        _run.Gateway.StartCoroutine(_run.Gateway.FetchLeaderboard(2, rows => two = rows));
        _run.Gateway.StartCoroutine(_run.Gateway.FetchLeaderboard(4, rows => four = rows, survival: true));
        _run.Pump(() => two is not null && four is not null);
        // The survival request allows 4 rows but gets 2, because just u0 and u1 have a score above
        // zero. The other gets 2 because of its limit.
        Assert.Equal((2, 2), (two!.Count, four!.Count));
        Assert.Equal("nokills", two[0].uid);

        _run.Cloud.Fail("query", "offline");
        Assert.Null(Board(5, survival: false));
        Assert.True(_run.Logged("FirebaseManager: leaderboard fetch failed -> offline"));
    }

    // ---- admin flag and eligibility ----

    private bool? FetchFlag()
    {
        // Starts as true so that a false or null result can have come from the callback alone.
        bool? flag = true;
        bool done = false;
        _run.Gateway.StartCoroutine(_run.Gateway.FetchShowCheatButton(f => { flag = f; done = true; }));
        _run.Pump(() => done);
        return flag;
    }

    /// <summary>
    /// A missing document reads as false, and the listener reports that first state before it
    /// reports the change to true. A fetch past its 10 s limit gives null instead, so callers can
    /// tell "unknown" from "off".
    /// </summary>
    [Fact]
    public void The_admin_flag_reads_false_without_its_document_and_follows_it_live()
    {
        Assert.False(FetchFlag());
        var seen = new List<bool>();
        _run.Gateway.StartListeningShowCheatButton(seen.Add);
        _run.Pump(() => seen.Count == 1);
        _run.Db.Set(new DocumentRef("adminConfig", "flags"), new Dictionary<string, object?> { ["showCheatButton"] = true });
        _run.Pump(() => seen.Count == 2);
        Assert.Equal(new[] { false, true }, seen);
        Assert.True(FetchFlag());

        _run.Cloud.Hold("get");
        bool? late = true;
        _run.Gateway.StartCoroutine(_run.Gateway.FetchShowCheatButton(f => late = f));
        _run.Advance(10.25f);
        Assert.Null(late);
        Assert.True(_run.Logged("FirebaseManager: remote config fetch timed out after 10s."));
    }

    /// <summary>
    /// The right belongs to one signed-in session. An answer or snapshot asked for in an earlier
    /// session must not change it, even when the same account signs in again.
    /// </summary>
    [Fact]
    public void Eligibility_is_bound_to_the_account_and_generation_it_was_read_for()
    {
        var a = _run.AddPlayer("a@example.com", "A");
        _run.AddPlayer("b@example.com", "B");
        _run.Db.Set(new DocumentRef("playerRoles", a), new Dictionary<string, object?> { ["canUseCheatButton"] = true });
        _run.SignInDirect("a@example.com");
        var events = new List<bool>();
        _run.Gateway.OnCanUseCheatButtonChanged += events.Add;

        bool? fetched = null;
        _run.RunToEnd(done => _run.Gateway.FetchCanUseCheatButton(v => { fetched = v; done(); }));
        Assert.True(fetched);
        Assert.True(_run.Gateway.CanUseCheatButton);
        Assert.Equal(new[] { true }, events);

        // A fetch still waiting when the player signs out and B signs in never grants B the right.
        _run.Cloud.Hold("get");
        fetched = null;
        // The read for account A is held open while the accounts change. Its callback must still
        // come, with false, or the caller would wait for good.
        _run.Gateway.StartCoroutine(_run.Gateway.FetchCanUseCheatButton(v => fetched = v));
        _run.Gateway.SignOut();
        _run.SignInDirect("b@example.com");
        _run.Cloud.Release("get");
        _run.Pump(() => fetched is not null);
        Assert.False(fetched);
        Assert.False(_run.Gateway.CanUseCheatButton);

        // The live listener follows the role and ignores snapshots after a sign-out.
        _run.Gateway.SignOut();
        _run.SignInDirect("a@example.com");
        _run.Gateway.StartListeningPlayerCheatEligibility();
        _run.Pump(() => _run.Gateway.CanUseCheatButton);
        _run.Db.Set(new DocumentRef("playerRoles", a), new Dictionary<string, object?> { ["canUseCheatButton"] = false });
        _run.Pump(() => !_run.Gateway.CanUseCheatButton);
        _run.Gateway.SignOut();
        // The same account returns but the listener is not started again, so setting the role back
        // to true must leave the right at false.
        _run.SignInDirect("a@example.com");
        _run.Db.Set(new DocumentRef("playerRoles", a), new Dictionary<string, object?> { ["canUseCheatButton"] = true });
        _run.Settle();
        Assert.False(_run.Gateway.CanUseCheatButton);
    }

    /// <summary>
    /// The right is refused whenever it cannot be confirmed. Both the 10 s limit and a failed read
    /// therefore give false, not null as the flag fetch does on its limit.
    /// </summary>
    [Fact]
    public void An_eligibility_fetch_that_fails_or_times_out_reads_as_not_eligible()
    {
        _run.AddPlayer("a@example.com", "A");
        _run.SignInDirect("a@example.com");
        _run.Cloud.Hold("get");
        bool? fetched = null;
        _run.Gateway.StartCoroutine(_run.Gateway.FetchCanUseCheatButton(v => fetched = v));
        _run.Advance(10.25f);
        Assert.False(fetched);
        Assert.True(_run.Logged("FirebaseManager: cheat-eligibility fetch timed out after 10s."));
        // Ends the hold, so the next fetch meets the failure set below and not the time limit
        // again.
        _run.Cloud.Release("get");

        _run.Cloud.Fail("get", "offline");
        fetched = null;
        _run.RunToEnd(done => _run.Gateway.FetchCanUseCheatButton(v => { fetched = v; done(); }));
        Assert.False(fetched);
        Assert.True(_run.Logged("FirebaseManager: cheat-eligibility fetch failed -> offline"));
    }
}
