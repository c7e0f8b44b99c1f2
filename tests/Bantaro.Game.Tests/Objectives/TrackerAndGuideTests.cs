/*
 * Runs the quest tracker card and the next-objective guide through engine frames and checks the
 * text, layout, colours and visibility they end up with. Level builds a canvas around a
 * QuestManager, which brings both components with it, and ReadyGuide goes on from there by filling
 * in the guide by hand. Each test changes the manager's counter texts or counts, a stored
 * preference or a static flag, then runs or steps the engine before it asserts, because the
 * components pick such changes up during a frame.
 */
using System.Numerics;
using Bantaro.Game.Core;
using Bantaro.Game.Enemies;
using Bantaro.Game.Stages;
using Bantaro.Game.Tests.Core;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.UI;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Game.Tests.Objectives;

/// <summary>The quest tracker card and the next-objective guide on a small level canvas.</summary>
[Collection("Engine")]
public class TrackerAndGuideTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so a run is never shared between tests. The
    /// "Engine" collection keeps classes in it from running in parallel, which matters because
    /// PlayerPrefs, Time.timeScale and SurvivalManager.IsSurvivalMode are static.
    /// </summary>
    private readonly GameRun _run = new();
    public void Dispose() => _run.Dispose();

    private static RectTransform Rect(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        if (parent is not null) rt.SetParent(parent, false);
        return rt;
    }

    /// <summary>A level canvas holding the old objective panel and its manager, counted with no objects yet.</summary>
    private static (QuestManager manager, GameObject oldPanel) Level()
    {
        var root = Rect("Quests");
        // Stays inactive while the manager is wired up, so that it comes alive at SetActive(true)
        // below with its texts and flags already in place.
        root.gameObject.SetActive(false);
        UiBuild.OverlayCanvas(root.gameObject, 11);
        var panel = Rect("Objectives", root);
        var header = Rect("Header", panel);
        var q = root.gameObject.AddComponent<QuestManager>();
        q.SideTitle = Rect("Title", header).gameObject.AddComponent<Text>();
        q.Progress1 = Rect("P1", panel).gameObject.AddComponent<Text>();
        q.Progress2 = Rect("P2", panel).gameObject.AddComponent<Text>();
        q.Progress3 = Rect("P3", panel).gameObject.AddComponent<Text>();
        q.DescriptionEN1 = "Drive off the raiders";
        q.DescriptionTL1 = "Itaboy ang mga mananalakay";
        q.DescriptionEN3 = "Answer the elders";
        // Marks the counting as done, which leaves the counter texts for the tests to write
        // themselves.
        q.objectivesInitialized = true;
        root.gameObject.SetActive(true);
        return (q, panel.gameObject);
    }

    /// <summary>
    /// Level does not add the card; the manager does, so callers run a frame before they ask for
    /// it.
    /// </summary>
    private static QuestTrackerUI Tracker(QuestManager q) => q.GetComponent<QuestTrackerUI>()!;

    [Fact]
    public void The_manager_adds_the_card_and_guide_and_the_card_replaces_the_old_panel()
    {
        var (q, oldPanel) = Level();
        // Only "number/number" texts count as readable: rows one and three get a line on the card,
        // while the bare word "Progress" makes row two drop out.
        q.Progress1!.text = "1/4";
        q.Progress2!.text = "Progress";
        q.Progress3!.text = "0/2";
        _run.Engine.Run(1);

        var tracker = Tracker(q);
        Assert.NotNull(q.GetComponent<AdventureObjectiveGuide>());
        Assert.False(oldPanel.activeSelf);
        Assert.True(tracker.card!.gameObject.activeSelf);
        Assert.Equal("QUESTS", tracker.heading!.text);
        Assert.Equal("HIDE -", tracker.toggleLabel!.text);
        // the quest-item row is hidden and the question row moves up to second place
        Assert.False(tracker.rows[1]!.gameObject.activeSelf);
        // Visible rows are stacked 52 apart from -6, so the third row lands at -6 - 52 = -58, the
        // second slot.
        Assert.Equal(new Vector2(0, -6), tracker.rows[0]!.anchoredPosition);
        Assert.Equal(new Vector2(0, -58), tracker.rows[2]!.anchoredPosition);
        Assert.Equal("Drive off the raiders", tracker.labels[0]!.text);
        Assert.Equal("0/2", tracker.counters[2]!.text);
        // The height is 56 plus 52 for each visible row, here 160 for two.
        Assert.Equal(new Vector2(320, 56 + 52 * 2), tracker.card.sizeDelta);
        // The bar is filled through its right anchor: 1/4 gives 0.25.
        Assert.Equal(0.25f, tracker.bars[0]!.rectTransform.anchorMax.X, 4);
        Assert.Equal(tracker.gold, tracker.counters[0]!.color);

        // done and over-counted rows turn green with a full bar; the language follows at once
        q.Progress1.text = "4/3";
        q.Progress3.text = "2/2";
        PlayerPrefs.SetInt(GameLanguage.Key, 1);
        _run.Engine.Run(1);
        Assert.Equal(QuestTrackerUI.Done, tracker.counters[0]!.color);
        Assert.Equal(QuestTrackerUI.Done, tracker.bars[2]!.color);
        // 4/3 would put the anchor at 1.33, past the end of the bar, so the fraction has to be
        // capped at 1.
        Assert.Equal(1f, tracker.bars[0]!.rectTransform.anchorMax.X);
        Assert.Equal("Itaboy ang mga mananalakay", tracker.labels[0]!.text);
        Assert.Equal("MGA MISYON", tracker.heading.text);

        // no readable counter: no card
        q.Progress1.text = "Enemies";
        q.Progress3.text = "";
        _run.Engine.Run(1);
        Assert.False(tracker.card.gameObject.activeSelf);
    }

    [Fact]
    public void Collapsing_persists_and_keeps_the_default_place_without_a_minimap()
    {
        var (q, _) = Level();
        q.Progress1!.text = "0/3";
        _run.Engine.Run(1);
        var tracker = Tracker(q);
        var place = tracker.card!.anchoredPosition;
        // Removes minimaps at once, inactive ones included, and then the cached reference, so that
        // Toggle has no map to place the card by and must keep its position.
        foreach (var map in EngineObject.FindObjectsOfType<MinimapController>(true)) EngineObject.DestroyImmediate(map.gameObject);
        tracker.minimapController = null;

        tracker.Toggle();
        // The fallback is the opposite of the expected value, so a key that was never written
        // fails the check. The read at the end of the test uses 1 for the same reason.
        Assert.Equal(1, PlayerPrefs.GetInt(QuestTrackerUI.CollapsedKey, 0));
        Assert.False(tracker.body!.gameObject.activeSelf);
        Assert.Equal("SHOW +", tracker.toggleLabel!.text);
        // Toggle resizes the card itself; no frame runs between the call and these checks.
        Assert.Equal(new Vector2(320, 44), tracker.card.sizeDelta);
        Assert.Equal(place, tracker.card.anchoredPosition);

        // the next level starts collapsed
        EngineObject.DestroyImmediate(q.gameObject);
        var (q2, _) = Level();
        q2.Progress1!.text = "0/3";
        _run.Engine.Run(1);
        Assert.True(Tracker(q2).collapsed);
        Tracker(q2).Toggle();
        Assert.Equal(0, PlayerPrefs.GetInt(QuestTrackerUI.CollapsedKey, 1));
    }

    [Fact]
    public void Survival_hides_the_card()
    {
        var (q, _) = Level();
        q.Progress1!.text = "0/3";
        _run.Engine.Run(1);
        SurvivalManager.IsSurvivalMode = true;
        _run.Engine.Run(1);
        Assert.False(Tracker(q).card!.gameObject.activeSelf);
        // Clearing the flag shows that the card is only hidden and comes back; being static, the
        // flag would otherwise outlive this test's objects.
        SurvivalManager.IsSurvivalMode = false;
        _run.Engine.Run(1);
        Assert.True(Tracker(q).card!.gameObject.activeSelf);
    }

    [Fact]
    public void The_guide_disables_itself_outside_a_story_level()
    {
        var (q, _) = Level();
        // Nothing in Level makes this a story level, so within three frames the guide has switched
        // itself off without becoming ready.
        _run.Engine.Run(3);
        var guide = q.GetComponent<AdventureObjectiveGuide>()!;
        Assert.False(guide.enabled);
        Assert.False(guide.ready);
    }

    /// <summary>A guide made ready by hand, with one chest and one portal.</summary>
    private (QuestManager q, AdventureObjectiveGuide guide, Interactable chest, Portal portal) ReadyGuide()
    {
        var (q, _) = Level();
        // Lets the guide finish disabling itself first; done later, that would undo the manual
        // setup below.
        _run.Engine.Run(3);
        var guide = q.GetComponent<AdventureObjectiveGuide>()!;
        var chest = new GameObject("Chest").AddComponent<Interactable>();
        var portal = new GameObject("Portal").AddComponent<Portal>();
        guide.chests = new[] { chest };
        guide.portals = new[] { portal };
        guide.Build();
        // Set after the arrays and Build, so the guide's first working frame finds its targets and
        // its UI in place.
        guide.ready = true;
        guide.enabled = true;
        // The first field of each pair is what remains and the objective field is the total. Equal
        // values mean nothing is done yet: 3 - 3 = 0 scrolls answered, so the guide asks for the
        // first.
        q.questions = q.objective3 = 3;
        q.questitem = q.objective2 = 2;
        q.Enemycount = q.objective1 = 2;
        return (q, guide, chest, portal);
    }

    [Fact]
    public void The_guide_walks_through_a_level_and_shows_each_change_for_its_time()
    {
        var (q, guide, chest, portal) = ReadyGuide();
        _run.Engine.Step(0.1f);
        Assert.Equal("Find the first scroll and answer its question.", guide.message!.text);
        Assert.Equal("NEXT OBJECTIVE", guide.heading!.text);
        Assert.Equal(">", guide.fallbackIcon!.text);
        Assert.True(guide.fallbackIcon.enabled);
        // Two more seconds bring the message to 2.1 s, still fully visible; the 2.5 s of the next
        // loop take it to 4.6 s, by when it has faded out.
        for (int i = 0; i < 8; i++) _run.Engine.Step(0.25f);
        Assert.Equal(1f, guide.group!.alpha);
        for (int i = 0; i < 10; i++) _run.Engine.Step(0.25f);
        Assert.Equal(0f, guide.group.alpha);

        // Two of three left means one is answered, so the text names scroll 2. The new message
        // restarts the display time, and the step that shows it already uses up 0.1 s of it.
        q.questions = 2;
        _run.Engine.Step(0.1f);
        Assert.Equal("Find scroll 2 and answer its question.", guide.message.text);
        Assert.Equal(AdventureObjectiveGuide.Duration - 0.1f, guide.remaining, 3);
        // From here each finished goal hands over to the next within one step: scrolls, quest
        // items, chest, enemies, portal.
        q.questions = 0;
        _run.Engine.Step(0.1f);
        Assert.Equal("Find the first quest item on the map.", guide.message.text);
        q.questitem = 0;
        _run.Engine.Step(0.1f);
        Assert.Equal("Find and open the first chest for supplies.", guide.message.text);
        chest.opened = true;
        _run.Engine.Step(0.1f);
        Assert.Equal("Defeat the remaining enemies.", guide.message.text);
        Assert.Equal("!", guide.fallbackIcon.text);
        q.Enemycount = 0;
        portal.open = true;
        _run.Engine.Step(0.1f);
        Assert.Equal("The portal is open! Head to the portal.", guide.message.text);

        // paused: hidden, and the display time waits
        float left = guide.remaining;
        Time.timeScale = 0f;
        _run.Engine.Step(0.25f);
        Assert.Equal(0f, guide.group.alpha);
        Assert.Equal(left, guide.remaining);
        Time.timeScale = 1f;
        _run.Engine.Step(0.1f);
        Assert.True(guide.group.alpha > 0f);

        // Using the portal ends the guidance at once: the message is cleared without waiting for
        // its remaining time.
        portal.Interacted = true;
        _run.Engine.Step(0.1f);
        Assert.Equal(AdventureGuideKind.None, guide.shown.Kind);
        Assert.Equal(0f, guide.group.alpha);
        Assert.Equal("", guide.message.text);
    }

    [Fact]
    public void An_open_portal_wins_over_a_chest_left_unopened()
    {
        var (q, guide, _, portal) = ReadyGuide();
        // The chest stays closed, which in the walk above would ask for the chest once scrolls and
        // items are done. The open portal has to be considered before it.
        q.questions = q.questitem = q.Enemycount = 0;
        portal.open = true;
        PlayerPrefs.SetInt(GameLanguage.Key, 1);
        _run.Engine.Step(0.1f);
        Assert.Equal(AdventureGuideKind.Portal, guide.shown.Kind);
        Assert.Equal("Bukas na ang portal! Pumunta sa portal.", guide.message!.text);
        Assert.Equal("SUSUNOD NA LAYUNIN", guide.heading!.text);
    }
}
