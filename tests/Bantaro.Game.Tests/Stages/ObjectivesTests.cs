/*
 * Exercises the level objectives: ordered quest items, the counters for enemies, items and
 * questions, question characters with their remote texts, and the portal that saves the score. The
 * QuestManager takes its counts from the scene when it is activated, so enemies, characters and
 * items must exist before Manager() is called. It is also reachable through a static instance,
 * which the first manager keeps. Tests then call the public methods directly and read counters,
 * progress texts and save data, running engine frames only where a change needs them.
 */
using Bantaro.Game.Core;
using Bantaro.Game.Stages;
using Bantaro.Game.Tests.Core;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Game.Tests.Stages;

/// <summary>The objective counter, quest items, question characters and the portal on small hand-built scenes.</summary>
[Collection("Engine")]
public class ObjectivesTests : IDisposable
{
    private readonly GameRun _run = new();
    public void Dispose() => _run.Dispose();

    private static ItemBase Definition(string name)
    {
        var d = DataAsset.CreateInstance<ItemBase>();
        d.name = name;
        d.Itemname = name;
        return d;
    }

    /// <summary>
    /// Order comes either from a number in the definition's name or from scrollOrder when no
    /// definition is given. The object is inactive while its fields are filled, so the component
    /// wakes with its definition, order and button in place.
    /// </summary>
    private static QuestItem Item(string name, Transform? parent = null, ItemBase? definition = null, int order = 0)
    {
        var go = new GameObject(name) { tag = "QuestItem" };
        go.SetActive(false);
        if (parent is not null) go.transform.SetParent(parent, false);
        var qi = go.AddComponent<QuestItem>();
        qi.item = definition;
        qi.scrollOrder = order;
        qi.button = new GameObject(name + " button");
        go.SetActive(true);
        return qi;
    }

    /// <summary>
    /// Call this last when building a scene. Activation at the end makes the manager count what
    /// already exists, with both progress texts ready to be written.
    /// </summary>
    private QuestManager Manager()
    {
        var go = new GameObject("Quests");
        go.SetActive(false);
        var q = go.AddComponent<QuestManager>();
        q.Progress1 = new GameObject("P1").AddComponent<Text>();
        q.Progress3 = new GameObject("P3").AddComponent<Text>();
        go.SetActive(true);
        return q;
    }

    [Fact]
    public void Items_follow_their_numbers_then_the_hierarchy_and_only_the_first_is_current()
    {
        var root = new GameObject("Items").transform;
        // Created out of order on purpose: 10 must follow 2 as a number, although it would come
        // before it as text.
        var ten = Item("ten", root, Definition("Scroll 10"));
        var two = Item("two", root, Definition("Scroll 2"));
        var one = Item("one", root, Definition("Scroll 1"));
        var unnumbered = Item("plain", root, Definition("Kalis"));
        // Three items share order 20, so only their place in the hierarchy can separate them: a
        // parent precedes its child, and the item moved to sibling index 0 precedes both.
        var parentTie = Item("tie parent", null, null, order: 20);
        var childTie = Item("tie child", parentTie.transform, null, order: 20);
        var earlierTie = Item("tie earlier", null, null, order: 20);
        earlierTie.transform.SetSiblingIndex(0);

        var q = Manager();
        // The unnumbered item has order 0 and therefore comes ahead of Scroll 1.
        Assert.Equal(new[] { "plain", "one", "two", "ten", "tie earlier", "tie parent", "tie child" }, q.itemSequence.Select(i => i.name));
        Assert.Equal(-1, QuestManager.CompareHierarchy(parentTie.transform, childTie.transform));
        Assert.Equal(1, QuestManager.CompareHierarchy(childTie.transform, earlierTie.transform));
        Assert.Equal(0, QuestManager.CompareHierarchy(one.transform, one.transform));

        _run.Engine.Run(2);
        Assert.True(unnumbered.IsCurrentScroll);
        Assert.False(one.IsCurrentScroll);
        // An item waiting for its turn is hidden by disabling its renderers; its object stays
        // active.
        Assert.All(one.visuals, r => Assert.False(r.enabled));
        one.PickUp(); // not its turn
        Assert.Equal((7, 0), (q.questitem, q.CollectedItems));
        // Picking up the current item lowers the remaining count from 7 to 6, raises the collected
        // count to 1 and hands the turn to the next in sequence.
        unnumbered.PickUp();
        _run.Engine.Run(2);
        Assert.True(one.IsCurrentScroll);
        Assert.Equal((6, 1), (q.questitem, q.CollectedItems));
        Assert.False(two.button!.activeSelf);
        _ = ten;
    }

    [Fact]
    public void Counters_never_fall_below_zero_and_a_late_enemy_cannot_lock_the_portal()
    {
        new GameObject("Mob") { tag = "Enemy" };
        new GameObject("Elder") { tag = "NPC" };
        var q = Manager();
        // Read without running a frame, so the counting happens during activation itself.
        Assert.Equal((1, 0, 1), (q.Enemycount, q.questitem, q.questions));
        Assert.Equal("0/1", q.Progress1!.text);

        q.EnemyKilled();
        q.EnemyKilled(); // a copy added after the count
        Assert.Equal(0, q.Enemycount);
        Assert.Equal("1/1", q.Progress1.text);

        // A failed question uses up the only one left without counting as completed. The answer
        // and the item after it find their remaining counts at zero and must change nothing.
        q.QuestionFailed();
        q.QuestionAnswered();
        q.ItemCollected();
        Assert.Equal((0, 0, 0, 0), (q.questions, q.CompletedQuestions, q.questitem, q.CollectedItems));
        // Progress shows resolved questions, not correct ones, so it reads 1/1 while
        // CompletedQuestions is 0.
        Assert.Equal("1/1", q.Progress3!.text);

        var second = new GameObject("Second").AddComponent<QuestManager>();
        _run.Engine.Run(1);
        // The duplicate manager destroys itself within a frame, and the static instance still
        // points to the first.
        Assert.True(second == null);
        Assert.Same(q, QuestManager.questManagerinstance);
    }

    /// <summary>
    /// The character is created before the manager so that it is included in the question count.
    /// </summary>
    private (NPC npc, QuestManager q) Character(bool withManager = true)
    {
        var go = new GameObject("Elder") { tag = "NPC" };
        var npc = go.AddComponent<NPC>();
        var q = withManager ? Manager() : null!;
        return (npc, q);
    }

    [Fact]
    public void The_third_wrong_answer_resolves_the_character_without_point_or_gold_and_names_the_answer()
    {
        var save = _run.AddSaveGame();
        save.playerData!.Gold = 10;
        var (npc, q) = Character();
        foreach (var _ in Enumerable.Range(0, 3)) npc.Attempts.Submit(false);
        npc.ResolveFailedQuestion("Datu");
        // Completing after the failure must pay nothing, because the character is already
        // resolved; gold stays at 10.
        npc.CompleteQuestion(15);
        Assert.True(npc.DoneAnswering);
        Assert.False(npc.gameObject.activeSelf);
        Assert.Equal((0, 0, 10), (q.questions, q.CompletedQuestions, save.playerData.Gold));
        Assert.Equal(("NO ATTEMPTS REMAINING", "Correct answer: Datu\nYou may continue. No question points or coins awarded."),
            (NotYetAvailablePanel.instance!.titleText!.text, NotYetAvailablePanel.instance.messageText!.text));
    }

    [Fact]
    public void A_correct_answer_pays_its_gold_once_and_counts_the_question()
    {
        var save = _run.AddSaveGame();
        var (npc, q) = Character();
        npc.Attempts.Submit(true);
        npc.CompleteQuestion(15);
        // The repeated call must be ignored, or the gold would be 30 and the question would count
        // twice.
        npc.CompleteQuestion(15);
        Assert.Equal((0, 1, 15), (q.questions, q.CompletedQuestions, save.playerData!.Gold));
    }

    [Fact]
    public void A_remote_record_replaces_a_panels_texts_on_a_copy_only_for_its_own_kind()
    {
        var shared = DataAsset.CreateInstance<QuestionandAnswer>();
        shared.QuestionEN = "local";
        shared.rewardcoins = 15;
        var panel = GameObject.CreateTemplate("Panel");
        panel.AddComponent<QandA>().quest = shared;
        var record = new NPCQuestionContent { questionEN = "remote", questionTL = "malayo", choices = new[] { "a", "b", "c" }, correctIndex = 2 };

        // The texts go onto a copy because the definition is a shared asset: the original keeps
        // "local". A panel marked as previously unconfigured also loses its coin reward, so 15
        // becomes 0 on the copy.
        var copy = Assert.IsType<QuestionandAnswer>(record.Apply(panel, previouslyUnconfigured: true));
        Assert.Equal(("local", "remote", 2, 0, false), (shared.QuestionEN, copy.QuestionEN, copy.CorrectAnswer, copy.rewardcoins, copy.isAnswered));
        Assert.Same(copy, panel.GetComponent<QandA>()!.quest);

        var tiles = GameObject.CreateTemplate("Tiles");
        var local = DataAsset.CreateInstance<DragAndDrop>();
        local.rewardcoins = 20;
        tiles.AddComponent<DragandDrop>().quest = local;
        // This record has a correct index but no answer order, so it does not fit a tile panel and
        // Apply returns null.
        Assert.Null(record.Apply(tiles, false));
        var ordering = new NPCQuestionContent { questionEN = "q", questionTL = "t", choices = new[] { "w", "x", "y", "z" }, answerOrder = new[] { 2, 0, 3, 1 } };
        var tileCopy = Assert.IsType<DragAndDrop>(ordering.Apply(tiles, false));
        // The order 2, 0, 3, 1 picks y, w, z, x from the choices w, x, y, z. The reward of 20
        // survives because the panel was already configured.
        Assert.Equal(("ywzx", 20), (tileCopy.CorrectAnswer, tileCopy.rewardcoins));
    }

    [Fact]
    public void A_failed_save_leaves_the_portal_unentered_with_the_points_rolled_back()
    {
        var save = _run.AddSaveGame();
        save.playerData!.Points = 40;
        var portalGo = new GameObject("Portal");
        var portal = portalGo.AddComponent<Portal>();
        portal.Complete = new GameObject("Complete");
        portal.Complete.SetActive(false);
        portal.score.AddEnemy();
        Directory.CreateDirectory(_run.PlayerFile); // player.txt cannot be written: a folder stands in its place
        _run.Engine.Run(1);

        // The failed write must surface as an exception and undo everything: the added point, the
        // Interacted flag and the panel.
        Assert.ThrowsAny<Exception>(() => portal.ShowComplete());
        Assert.False(portal.Interacted);
        Assert.Equal(40, save.playerData.Points);
        Assert.False(portal.Complete.activeSelf);
        Assert.False(portal.SaveBeforeLeaving());
        portal.ActivatePortal();

        Directory.Delete(_run.PlayerFile);
        portal.ShowComplete();
        Assert.True(portal.Interacted);
        // 40 plus one enemy is 41, so the earlier failed attempts left no extra points behind.
        Assert.Equal(41, save.playerData.Points);
        Assert.Equal(0f, Time.timeScale);
        // Complete has no inner panel here, so the summary block is placed directly under it.
        Assert.NotNull(portal.Complete.transform.Find(LevelScoreSummary.BlockName));
    }
}
