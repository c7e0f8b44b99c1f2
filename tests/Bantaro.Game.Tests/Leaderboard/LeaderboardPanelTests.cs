/*
 * Tests the leaderboard in two parts: static rules for cache keys, search and score text, and the
 * live panel on a gateway over an in-memory store. In the panel tests a call such as Open, ShowAll
 * or Refresh starts a query, Settle pumps until the loading indicator goes off, and Rows reads
 * what the player would see. The store's queries can be held, released, failed and counted, which
 * lets tests arrange late replies and tell a cached answer from a new request.
 */
using Bantaro.Game.Online;
using Bantaro.Game.Tests.Online;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.Cloud;
using Bantaro.Platform.UI;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Game.Tests.Leaderboard;

public class LeaderboardRuleTests
{
    /// <summary>
    /// Survival adds 1000 to the fetched length. Lengths go up to 500, so a Survival key such as
    /// 1020 cannot meet an Adventure key.
    /// </summary>
    [Theory]
    [InlineData(5, false, 5)]
    [InlineData(20, false, 20)]
    [InlineData(500, false, 500)]
    [InlineData(5, true, 1005)]
    [InlineData(20, true, 1020)]
    [InlineData(500, true, 1500)]
    public void Cache_keys_keep_boards_and_lengths_apart(int fetched, bool survival, int key) =>
        Assert.Equal(key, LeaderboardPanel.CacheKey(fetched, survival));

    [Fact]
    public void A_search_keeps_overall_places_ignores_letter_case_and_never_matches_a_missing_name()
    {
        // Places come from the full list before filtering: "dalisay" at index 2 is place 3 and
        // "DALAGA" at index 4 is place 5. The entry without a name still takes place 2 in the
        // unfiltered list.
        var list = new[] { "Lakan", null, "dalisay", "Tala", "DALAGA" }
            .Select(n => new FirebaseManager.LeaderboardEntry { username = n, points = 1 }).ToList();
        Assert.Equal(new[] { 3, 5 }, LeaderboardPanel.RowsFor(list, "dAl").Select(r => r.place));
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, LeaderboardPanel.RowsFor(list, "").Select(r => r.place));
        // Names arrive escaped for rich text; a search typed with the tag's characters still finds them.
        var tagged = new List<FirebaseManager.LeaderboardEntry> { new() { username = FirebaseManager.EscapeRichText("<b>Bold") } };
        Assert.Single(LeaderboardPanel.RowsFor(tagged, "<b>"));
    }

    /// <summary>
    /// Points are written plainly, without a thousands separator.
    /// </summary>
    [Theory]
    [InlineData(12, true, "12 kills")]
    [InlineData(4500, false, "4500")]
    public void Scores_read_as_kills_only_on_the_Survival_board(int points, bool survival, string text) =>
        Assert.Equal(text, LeaderboardPanel.ScoreText(points, survival));
}

/// <summary>The panel as the player uses it, on the gateway over an in-memory store of 300 ranked players.</summary>
[Collection("Engine")]
public class LeaderboardPanelTests : IDisposable
{
    private readonly GatewayRun _run = new();
    private readonly LeaderboardPanel _panel;

    public LeaderboardPanelTests()
    {
        // Points drop by one per player, so player i holds place i + 1, and the three Mayari names
        // sit at places 3, 17 and 240. Kills are 12 - i but not below zero, so just the first
        // twelve players have any.
        for (int i = 0; i < 300; i++)
            _run.Db.Set(new DocumentRef("players", "u" + i), new Dictionary<string, object?>
            {
                ["username"] = i is 2 or 16 or 239 ? "Mayari" + i : "P" + i,
                ["points"] = (long)(10_000 - i),
                ["survivalBestKills"] = (long)Math.Max(0, 12 - i),
            });
        var canvas = new GameObject("Canvas");
        UiBuild.OverlayCanvas(canvas, 0);
        _panel = LeaderboardPanel.Create(canvas.transform);
    }

    public void Dispose() => _run.Dispose();

    private List<string[]> Rows()
    {
        var rows = new List<string[]>();
        for (int i = 0; i < _panel.Container!.childCount; i++)
        {
            var row = _panel.Container.GetChild(i);
            // Inactive rows are skipped so that Rows returns only what is on screen. Each result
            // holds place, name and points, in that order.
            if (!row.gameObject.activeSelf) continue;
            rows.Add(new[] { "Image/Place", "Image (1)/Playername", "Image (2)/Points" }.Select(p => row.Find(p)!.GetComponent<Text>()!.text).ToArray());
        }
        return rows;
    }

    /// <summary>
    /// This counts from the start of the run, so tests compare it with a value taken just before
    /// the step they check.
    /// </summary>
    private int Queries => _run.Cloud.Calls("query");
    private bool Loading => _panel.loadingIndicator!.activeSelf;
    /// <summary>
    /// Waits for the indicator to go off, so it fits only after a call that starts loading; with
    /// replies held it would not be met.
    /// </summary>
    private void Settle() => _run.Pump(() => !Loading);
    private Color Tab(Image? image) => image!.color;

    [Fact]
    public void Opening_shows_the_Adventure_top_5_and_builds_the_mode_buttons_once_in_front()
    {
        _panel.Open();
        Settle();
        Assert.Equal(new[] { "1", "P0", "10000" }, Rows()[0]);
        Assert.Equal(5, Rows().Count);
        // The first five siblings are read in order, to show that the two mode buttons stand
        // before the three length tabs.
        var names = Enumerable.Range(0, 5).Select(i => _panel.top5ButtonImage!.transform.parent!.GetChild(i).gameObject.name).ToArray();
        Assert.Equal(new[] { "Adventure leaderboard", "Survival leaderboard", "Top 5", "Top 20", "All" }, names);
        Assert.Equal(LeaderboardPanel.SelectedTabColor, Tab(_panel.AdventureModeImage));
        Assert.Equal(LeaderboardPanel.UnselectedTabColor, Tab(_panel.SurvivalModeImage));
        Assert.Equal(LeaderboardPanel.SelectedTabColor, _panel.top5ButtonImage!.GetComponent<Button>()!.colors.normalColor);

        _panel.Close();
        _panel.Open();
        Settle();
        // Five is two mode buttons and three length tabs; building the mode buttons again on the
        // second Open would make seven.
        Assert.Equal(5, _panel.top5ButtonImage.transform.parent!.childCount);
    }

    [Fact]
    public void A_search_on_Top_5_fetches_the_500_list_once_and_shows_matches_with_their_overall_places()
    {
        _panel.Open();
        Settle();
        // Counted after the opening query, so the later "before + 1" covers the search alone. The
        // top 5 hold only one Mayari, so finding all three takes the 500 list, while the selected
        // tab and currentLimit stay on 5.
        int before = Queries;
        _panel.searchInput!.text = "  mayari ";
        Settle();
        Assert.Equal(new[] { "3", "17", "240" }, Rows().Select(r => r[0]));
        Assert.Equal(LeaderboardPanel.SelectedTabColor, Tab(_panel.top5ButtonImage));
        Assert.Equal(5, _panel.currentLimit);
        Assert.True(_panel.IsCached(LeaderboardPanel.AllLimit));

        // Only Mayari16 contains this text. The answer comes from the cached 500 list, without a
        // second query.
        _panel.searchInput.text = "Mayari1";
        Settle();
        Assert.Equal(new[] { "17" }, Rows().Select(r => r[0]));
        Assert.Equal(before + 1, Queries);

        // A search of spaces counts as none, so the list goes back to the selected Top 5.
        _panel.searchInput.text = "   ";
        Settle();
        Assert.Equal(5, Rows().Count);
    }

    [Fact]
    public void The_Survival_board_lists_only_players_with_kills_and_tab_changes_clear_the_search()
    {
        _panel.Open();
        Settle();
        _panel.searchInput!.text = "P1";
        Settle();
        // ShowAll follows without waiting, so it must apply to the Survival board just chosen.
        // Players with zero kills are left out, which leaves 12 of 300.
        _panel.ShowSurvival();
        _panel.ShowAll();
        Settle();
        Assert.Equal("", _panel.searchInput.text);
        Assert.Equal(12, Rows().Count);
        Assert.Equal(new[] { "1", "P0", "12 kills" }, Rows()[0]);
        Assert.Equal(new[] { "12", "P11", "1 kills" }, Rows()[11]);
        Assert.Equal(LeaderboardPanel.SelectedTabColor, Tab(_panel.SurvivalModeImage));
        Assert.Equal(LeaderboardPanel.SelectedTabColor, Tab(_panel.allButtonImage));
        Assert.Equal(LeaderboardPanel.UnselectedTabColor, Tab(_panel.top5ButtonImage));
    }

    [Fact]
    public void Only_the_newest_request_fills_the_list_and_an_older_reply_is_not_cached()
    {
        // Replies are held so that requests for 5, 20 and 500 entries are under way together. The
        // indicator has to stay on until the newest is answered, and the older replies must
        // neither fill the list nor enter the cache.
        _run.Cloud.Hold("query");
        _panel.Open();
        _panel.ShowTop20();
        _panel.ShowAll();
        _run.Settle(50);
        Assert.True(Loading);
        _run.Cloud.Release("query");
        Settle();
        // The query asks for up to 500, but the store has 300 players.
        Assert.Equal(300, Rows().Count);
        Assert.False(_panel.IsCached(5));
        Assert.False(_panel.IsCached(20));
        Assert.True(_panel.IsCached(500));
    }

    [Fact]
    public void Closing_during_a_query_drops_its_reply_and_reopening_starts_over_with_an_empty_cache()
    {
        _panel.Open();
        Settle();
        _panel.ShowTop20();
        Settle();
        // Holding starts once Top 20 is cached, so only the request for All is open when the panel
        // closes. Its reply is released afterwards and given time to arrive.
        _run.Cloud.Hold("query");
        _panel.ShowAll();
        _panel.Close();
        _run.Cloud.Release("query");
        _run.Settle(100);
        Assert.False(_panel.IsCached(500));

        _panel.Open();
        // Checked before Settle: the old entries are already gone when Open returns, not merely
        // replaced by the new reply.
        Assert.False(_panel.IsCached(20));
        Settle();
        Assert.Equal(5, _panel.currentLimit);
        Assert.Equal(5, Rows().Count);
    }

    [Fact]
    public void Refresh_empties_the_whole_cache_and_asks_again()
    {
        _panel.Open();
        Settle();
        _panel.ShowSurvival();
        _panel.ShowTop20();
        Settle();
        // Opening cached key 5 and the last tab key 1020. Refresh drops both but fetches only the
        // view on screen, hence one query and only 1020 back.
        int before = Queries;
        _panel.Refresh();
        Settle();
        Assert.Equal(before + 1, Queries);
        Assert.False(_panel.IsCached(5));
        Assert.True(_panel.IsCached(1020));
    }

    [Fact]
    public void A_failed_query_shows_no_rows_caches_nothing_and_the_next_request_asks_again()
    {
        // Queries fail until Heal. The failure must still end loading, and because nothing was
        // cached, choosing the same Top 5 again sends a new request.
        _run.Cloud.Fail("query");
        _panel.Open();
        Settle();
        Assert.Empty(Rows());
        Assert.False(_panel.IsCached(5));
        _run.Cloud.Heal("query");
        _panel.ShowTop5();
        Settle();
        Assert.Equal(5, Rows().Count);
    }

    [Fact]
    public void A_bare_panel_placed_by_a_scene_builds_its_controls_and_fetches_when_shown()
    {
        // The component is added while its object is inactive, so its start-up waits for
        // activation, as for a panel placed in a scene. Nothing calls Open here: activation alone
        // must build the controls and fetch.
        var host = UiBuild.Rect("Leaderboard_panel", _panel.transform.parent, 0.2f, 0.15f, 0.8f, 0.85f);
        host.gameObject.SetActive(false);
        var placed = host.gameObject.AddComponent<LeaderboardPanel>();
        host.gameObject.SetActive(true);
        Assert.NotNull(placed.Container);
        _run.Pump(() => !placed.loadingIndicator!.activeSelf);
        Assert.Equal(5, placed.Container!.childCount);
    }

    [Fact]
    public void Without_the_gateway_the_panel_logs_and_stays_empty()
    {
        // DestroyImmediate removes the gateway now instead of at the end of the frame, so Open
        // already finds none. The panel must then log and leave the indicator off.
        EngineObject.DestroyImmediate(_run.Gateway.gameObject);
        _panel.Open();
        _run.Engine.Step(0f);
        Assert.False(Loading);
        Assert.Empty(Rows());
        Assert.True(_run.Logged("LeaderboardPanel: FirebaseManager not present in scene."));
    }
}
