/*
 * Loads level 1-1 and checks first which character the saved record brings in, then a full run
 * from entry to portal. Buttons and movement are replaced by direct calls: the player's position
 * is set, enemy health is emptied, and pick-ups, talks and answers are called on their components.
 * Each phase lowers one of the objective counts held by QuestManager, and the test checks that it
 * reaches zero before going on. At the end the player file is read back to prove what was really
 * saved.
 */
using System.Numerics;
using Bantaro.Game.Core;
using Bantaro.Game.Enemies;
using Bantaro.Game.Player;
using Bantaro.Game.Stages;
using Bantaro.Game.Tests.Core;
using Bantaro.Platform;
using Bantaro.Platform.Json;

namespace Bantaro.Game.Tests.Stages;

/// <summary>Plays a whole level headless from a script of inputs, as a player would move through it.</summary>
[Collection("Engine")]
public class LevelPlayTests : IDisposable
{
    private readonly GameRun _run = new();
    public void Dispose() => _run.Dispose();

    /// <summary>
    /// The game reacts to a moved player or emptied health as frames run, so a change is followed
    /// by a step before it is checked.
    /// </summary>
    private void Step(int frames = 2) => _run.Engine.Run(frames);

    /// <summary>
    /// Jumps straight to the spot, with no path or collision on the way. A level must be loaded and
    /// stepped first, or there is no player to move.
    /// </summary>
    private static void Walk(Vector3 to)
    {
        var p = Controller.Player!;
        p.transform.position = to;
    }

    [Theory]
    [InlineData(CharacterInfo.CharacterType.Boy)]
    [InlineData(CharacterInfo.CharacterType.Girl)]
    public void A_level_brings_in_the_character_the_save_chose(CharacterInfo.CharacterType chosen)
    {
        var record = DataAsset.CreateInstance<Playerdata>();
        record.IsStarted = true;
        record.CharacterInfo.Character = chosen;
        // The file has to be there before the scene loads, because the level takes the character
        // from it.
        File.WriteAllText(_run.PlayerFile, FieldJson.Serialize(record));
        Assert.Null(SceneManager.LoadSceneNow("1-1"));
        Hud.IntroVideo.Skip(_run.Engine); // an arc's first level opens with its intro
        Step(3);
        var player = Controller.Player!;
        Assert.NotNull(player);
        // Looks both below and above the player's object, inactive ones included. The boy is
        // recognised by the absence of the girl's component.
        bool girl = player.GetComponentInChildren<GirlAttacks>(true) is not null || player.GetComponentInParent<GirlAttacks>(true) is not null;
        Assert.Equal(chosen == CharacterInfo.CharacterType.Girl, girl);
    }

    [Fact]
    public void Level_1_1_played_from_entry_to_portal_records_the_completion_and_points_once()
    {
        Assert.Null(SceneManager.LoadSceneNow("1-1"));
        Hud.IntroVideo.Skip(_run.Engine); // an arc's first level opens with its intro
        Step(3);
        var quests = QuestManager.questManagerinstance!;
        Assert.NotNull(quests);
        // These counts of 4, 3 and 3 return at the end as the 10 points earned.
        Assert.Equal((4, 3, 3), (quests.Enemycount, quests.questitem, quests.questions));
        var save = SaveGame.Instance!;
        // Starting from 7 shows that the level's points are added to the total and do not replace
        // it.
        save.playerData!.Points = 7;
        int gold = save.playerData.Gold;

        // The opening conversation starts after its delay; tap through it.
        _run.Engine.RunUntil(() => TalkNPC.talknpc!.talked, 200);
        var box = ManageDia.ManageDiaInstance!;
        // The limit of ten taps keeps a dialogue that never ends from hanging the test; the
        // assertion after the loop then fails instead.
        for (int i = 0; i < 10 && TalkNPC.talknpc!.talked; i++) { box.displaysentence(); Step(); }
        Assert.False(TalkNPC.talknpc!.talked);

        // Kill every mob.
        foreach (var mob in EngineObject.FindObjectsOfType<Enemy>()) mob.currenthealth = 0f;
        Step(3);
        Assert.Equal(0, quests.Enemycount);

        // The scrolls, in their order: the second is not current until the first is picked up.
        var scrolls = quests.itemSequence.ToList();
        Assert.Equal(new[] { "Record 1", "Record 2", "Record 3" }, scrolls.Select(s => s.name));
        // A pick-up out of turn must be ignored, so the count stays at 3.
        scrolls[1].PickUp();
        Assert.Equal(3, quests.questitem);
        foreach (var scroll in scrolls)
        {
            Walk(scroll.transform.position);
            Step();
            // The button must show once the player stands at the record.
            Assert.True(scroll.button!.activeSelf);
            scroll.PickUp();
            Step();
        }
        Assert.Equal((0, 3), (quests.questitem, quests.CollectedItems));

        // The elders, in order: talk, tap through the lines, answer.
        var elders = quests.questionSequence.ToList();
        Walk(elders[0].transform.position + new Vector3(1, 0, 0));
        Step();
        elders[0].Talk();
        for (int i = 0; i < 10 && !QandA.instance; i++) { box.displaysentence(); Step(); }
        // Kept so that the wait for the second elder can tell a new panel from this one.
        var panel = QandA.instance!;
        Step();
        // The wrong choice uses up one attempt but leaves the panel usable, so the right choice
        // can follow on the same object.
        panel.Choice(2);
        Assert.Equal(1, elders[0].Attempts.WrongAnswers);
        panel.Choice(1);
        Step();
        Assert.True(elders[0].DoneAnswering);

        Walk(elders[1].transform.position + new Vector3(1, 0, 0));
        Step();
        elders[1].Talk();
        // The static may still hold the first elder's panel, so the loop waits for a different
        // one.
        for (int i = 0; i < 10 && (!QandA.instance || QandA.instance == panel); i++) { box.displaysentence(); Step(); }
        Step();
        QandA.instance!.Choice(0);
        Step();
        Assert.True(elders[1].DoneAnswering);

        Walk(elders[2].transform.position + new Vector3(1, 0, 0));
        Step();
        elders[2].Talk();
        // The third elder asks for word tiles, so another panel type is awaited.
        for (int i = 0; i < 10 && !DropoffSystem.instance; i++) { box.displaysentence(); Step(); }
        Step();
        var tiles = DropoffSystem.instance!;
        // The order counts, because the tiles are joined before they are compared.
        foreach (var word in new[] { "the", "Laguna", "Copperplate", "Inscription" }) tiles.AddResult(word);
        var logged = new List<string>();
        void Capture(LogLevel level, string message) => logged.Add(message);
        // Listens only while the answer is checked: the joined solution must not appear in the
        // log.
        Log.Message += Capture;
        tiles.ShowArrayContent();
        Log.Message -= Capture;
        Assert.DoesNotContain(logged, m => m.Contains("lagunacopperplate", StringComparison.OrdinalIgnoreCase));
        Step();
        Assert.True(elders[2].DoneAnswering);
        Assert.Equal((0, 3), (quests.questions, quests.CompletedQuestions));
        Assert.Equal(gold + 15 + 15 + 20, save.playerData.Gold);

        // The portal opens and is entered.
        var portal = EngineObject.FindObjectOfType<Portal>()!;
        Walk(portal.transform.position);
        Step(3);
        Assert.True(portal.open);
        // The second call stands for a repeated trigger and must not add the points again.
        portal.ShowComplete();
        portal.ShowComplete();
        portal.returnhome();

        // Reads the file into a fresh record, so the checks see what is on disk and not the object
        // in memory.
        var saved = DataAsset.CreateInstance<Playerdata>();
        FieldJson.Populate(File.ReadAllText(_run.PlayerFile), saved);
        var arc1 = saved.StageCompleted.First(s => s.Arcnumber == 1);
        Assert.True(arc1.level1);
        Assert.Equal(1, arc1.level1HighestDifficultyCompleted);
        // 7 from before plus 10 earned makes 17; counting the level twice would give 27.
        Assert.Equal(7 + 4 + 3 + 3, saved.Points);
        Assert.Equal((4, 3, 3, 10), (portal.score.DefeatedEnemies, portal.score.CollectedItems, portal.score.CompletedQuestions, portal.score.EarnedPoints));
    }
}
