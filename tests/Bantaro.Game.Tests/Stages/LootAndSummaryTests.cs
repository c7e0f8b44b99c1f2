/*
 * Checks loot rolls, the coin toast, reward rows, chests, the match end panel and the level
 * summary on scenes built by hand. Each test gets its own GameRun, since xUnit creates the class
 * anew per test, and Dispose tears it down afterwards. Tests that need player data call
 * AddSaveGame before the code that pays into it, then read the result back from the save.
 * Reward.Roll is static, so a test that replaces it puts null back in a finally block. The
 * "Engine" collection keeps these tests from running in parallel with others that use the same
 * engine state.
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

namespace Bantaro.Game.Tests.Stages;

[Collection("Engine")]
public class LootAndSummaryTests : IDisposable
{
    private readonly GameRun _run = new();
    public void Dispose() => _run.Dispose();

    /// <summary>
    /// The chance is a percentage from 0 to 100, while Reward.Roll yields fractions from 0 to 1.
    /// The name goes into both name fields, so a test can recognise the item by either one.
    /// </summary>
    private static ItemBase Candidate(string name, float chance)
    {
        var d = DataAsset.CreateInstance<Bantaro.Game.Core.Items>();
        d.name = d.Itemname = name;
        d.dropchance = chance;
        return d;
    }

    /// <summary>
    /// Builds a toast template with the background and label that the collected component writes
    /// to, then a ManageTreasure that puts its toasts under its own parent. Some tests ignore the
    /// return value and call this only for the object it leaves in the scene.
    /// </summary>
    private ManageTreasure Treasure()
    {
        var toast = GameObject.CreateTemplate("Toast");
        toast.AddComponent<RectTransform>();
        var c = toast.AddComponent<collected>();
        c.bg = toast.AddComponent<Image>();
        var label = new GameObject("Name", typeof(RectTransform));
        label.transform.SetParent(toast.transform, false);
        c.txt = label.AddComponent<Text>();
        var t = new GameObject("Treasure").AddComponent<ManageTreasure>();
        t.collectedpref = toast;
        t.parent = new GameObject("Toasts", typeof(RectTransform)).transform;
        return t;
    }

    [Fact]
    public void Rolls_drop_below_the_chance_and_a_coin_toast_adds_no_gold()
    {
        var save = _run.AddSaveGame();
        var treasure = Treasure();
        // One number is consumed per candidate, in list order. 0.0 fails against 0 percent,
        // 0.999999 passes against 100, 0.5 fails against 50 and 0.49 passes, so the roll must be
        // strictly below the chance. An extra roll would throw on the empty queue, and a skipped
        // one would shift the later results.
        var rolls = new Queue<double>(new[] { 0.0, 0.999999, 0.5, 0.49 });
        Reward.Roll = () => rolls.Dequeue();
        try
        {
            var dropped = Reward.DropLoot(new List<ItemBase> { Candidate("never", 0), Candidate("always", 100), Candidate("half", 50), Candidate("half again", 50) }, null, null);
            Assert.Equal(new[] { "always", "half again" }, dropped.Select(d => d.Itemname));
            // A roll of exactly 1.0 is not below 100 percent, so even a certain candidate is
            // refused.
            Reward.Roll = () => 1.0;
            Assert.Empty(Reward.DropLoot(new List<ItemBase> { Candidate("always", 100) }, null, null));
        }
        finally { Reward.Roll = null; }
        // Both dropped items reached the saved inventory, and the refused second call added
        // nothing to it.
        Assert.Equal(2, save.playerData!.CharacterInfo.inventoryConsumable.Count);

        // The gold is read before the toast so that the check below shows addcoins only displays
        // the amount and leaves payment to its caller.
        int gold = save.playerData.Gold;
        treasure.addcoins(15);
        var toast = treasure.parent!.GetChild(treasure.parent.childCount - 1).GetComponent<collected>()!;
        Assert.Equal("15", toast.txt!.text);
        Assert.Equal(ItemReward.getrareritycolor(1), toast.bg!.color);
        Assert.Equal(gold, save.playerData.Gold);
        _run.Engine.Run(1);
        // 130 steps of 1/60 s are about 2.17 s, by which time the toast must have removed itself.
        // The == null check matters because the variable still holds a C# reference to the
        // destroyed object.
        for (int i = 0; i < 130; i++) _run.Engine.Step(1f / 60f);
        Assert.True(toast == null);
    }

    [Fact]
    public void The_reward_list_stacks_its_rows_and_says_so_when_nothing_dropped()
    {
        _run.AddSaveGame();
        Treasure();
        var template = Resources.Load<GameObject>("Prefabs/Level/RewardRow")!;
        var list = new GameObject("Rewards", typeof(RectTransform)).transform;
        Reward.Roll = () => 0.0;
        try
        {
            Reward.DropLoot(new List<ItemBase> { Candidate("first", 100), Candidate("second", 100) }, template, list);
            var rows = Enumerable.Range(0, list.childCount).Select(i => (RectTransform)list.GetChild(i)).ToList();
            Assert.Equal(new[] { "first", "second" }, rows.Select(r => r.GetComponent<ItemReward>()!.itemname!.text));
            // Y grows upwards, so the first row sits higher, and the gap between anchors must be
            // at least one row height.
            Assert.True(rows[0].anchoredPosition.Y - rows[1].anchoredPosition.Y >= rows[0].sizeDelta.Y, "the rows overlap");

            // Immediate destruction empties the list before the next call, so child 0 below is the
            // new row and not a leftover.
            foreach (var r in rows) EngineObject.DestroyImmediate(r.gameObject);
            Reward.Roll = () => 1.0;
            Assert.Empty(Reward.DropLoot(new List<ItemBase> { Candidate("rare", 1) }, template, list));
            Assert.Equal(Reward.NothingEN, list.GetChild(0).GetComponent<ItemReward>()!.itemname!.text);
        }
        finally { Reward.Roll = null; }
    }

    [Fact]
    public void The_nearer_chest_shows_its_button_and_opening_twice_grants_once()
    {
        var save = _run.AddSaveGame();
        Treasure();
        var player = new GameObject("Player").transform;
        // The loot has a chance of 0, yet the chest must still grant it: the drop chance does not
        // hold back chest contents.
        Interactable Chest(string name, float x)
        {
            var go = new GameObject(name);
            go.transform.position = new Vector3(x, 0, 0);
            var chest = go.AddComponent<Interactable>();
            chest.target = player;
            chest.ShowButton = new GameObject(name + " button");
            chest.ShowButton.SetActive(false);
            chest.interactables.Add(Candidate(name + " loot", 0));
            return chest;
        }
        var a = Chest("A", 1f);
        var b = Chest("B", -2f);
        _run.Engine.Run(2);
        // With the player at 0, chest A is 1 unit away and chest B 2, so only A shows its button.
        Assert.Equal((true, false), (a.ShowButton!.activeSelf, b.ShowButton!.activeSelf));
        // From -1.5, A is 2.5 units away and B only 0.5, so the button must change over.
        player.position = new Vector3(-1.5f, 0, 0);
        _run.Engine.Run(2);
        Assert.Equal((false, true), (a.ShowButton.activeSelf, b.ShowButton.activeSelf));

        b.Interact();
        b.Interact();
        for (int i = 0; i < 130; i++) _run.Engine.Step(1f / 60f);
        Assert.True(b == null);
        Assert.Single(save.playerData!.CharacterInfo.inventoryConsumable);
    }

    [Fact]
    public void The_match_end_panel_scores_and_rolls_once_however_often_it_is_shown()
    {
        var save = _run.AddSaveGame();
        save.playerData!.Points = 10;
        new GameObject("Kills").AddComponent<killcount>().killCount = 4;
        var panel = new GameObject("End");
        // The panel stays inactive until its points text is assigned, because showing it is what
        // triggers the scoring.
        panel.SetActive(false);
        var end = panel.AddComponent<Finalized>();
        end.points = new GameObject("Points").AddComponent<Text>();
        panel.SetActive(true);
        panel.SetActive(false);
        panel.SetActive(true);
        // 10 saved points plus 4 kills make 14; scoring again on the second showing would give 18.
        Assert.Equal(14, save.playerData.Points);
        Assert.Equal("Enemies defeated: 4 (1 point each)\nLevel score: +4\nPrevious total: 10\nSaved total: 14", end.points.text);
    }

    /// <summary>
    /// Both cases share the same numbers. The presence of an Arcadesystem alone replaces the arc,
    /// level and difficulty heading.
    /// </summary>
    [Theory]
    [InlineData(false, 3, 2, 2, "ARC 3 / LEVEL 2 - Hard")]
    [InlineData(true, 3, 2, 2, "ARCADE SCORE")]
    public void The_summary_block_is_built_once_with_its_rows(bool arcade, int arc, int level, int difficulty, string heading)
    {
        var lm = new GameObject("Level").AddComponent<levelmanager>();
        lm.currentArc = arc;
        lm.currentLevel = level;
        DifficultyManager.CurrentDifficulty = difficulty;
        if (arcade) new GameObject("Arcade").AddComponent<Arcadesystem>();
        var complete = new GameObject("Complete", typeof(RectTransform));
        var inner = new GameObject("Panel", typeof(RectTransform));
        inner.transform.SetParent(complete.transform, false);
        var home = new GameObject("Home", typeof(RectTransform));
        home.transform.SetParent(inner.transform, false);
        var data = DataAsset.CreateInstance<Playerdata>();
        data.Points = 40;
        var score = new LevelScore();
        for (int i = 0; i < 5; i++) score.AddEnemy();
        score.SetObjectives(2, 3);
        // The save callback does nothing here, so only the in-memory points change, from 40 to 50.
        score.Record(data, _ => { });

        LevelScoreSummary.Show(complete, score);
        LevelScoreSummary.Show(complete, score);

        var block = inner.transform.Find(LevelScoreSummary.BlockName)!;
        Assert.Single(Enumerable.Range(0, inner.transform.childCount), i => inner.transform.GetChild(i).name == LevelScoreSummary.BlockName);
        Assert.Equal(heading, block.Find("Heading")!.GetComponent<Text>()!.text);
        // Five enemies and objectives of 2 and 3 give a level score of 10, followed by the
        // previous total of 40 and the new total of 50.
        Assert.Equal(new[] { "+5", "+2", "+3", "+10", "40", "50" },
            Enumerable.Range(0, 6).Select(r => block.Find("Value " + r)!.GetComponent<Text>()!.text));
        Assert.Equal(new Vector2(0.24f, 0.04f), ((RectTransform)home.transform).anchorMin);
        Assert.NotNull(inner.transform.Find("Scoring Guide Button"));
    }
}
