/*
 * Plays survival sessions on the game's own content instead of a made-up arena. One test sets the
 * start flag and loads level 1-1 directly, then goes through dialogue, ready card, run and kill;
 * the other reaches the same level through the main menu's button. Both depend on static state, so
 * the arena list and the log subscription are put back in finally blocks.
 */
using Bantaro.Game;
using Bantaro.Game.Enemies;
using Bantaro.Game.Player;
using Bantaro.Game.Stages;
using Bantaro.Game.Tests.Player;
using Bantaro.Platform;
using Enemy = Bantaro.Game.Enemies.Enemy;

namespace Bantaro.Game.Tests.Survival;

[Collection("Engine")]
public class SurvivalArenaSceneTests
{
    /// <summary>
    /// The content is read from beside the test binaries, so it has to be copied there by the
    /// build.
    /// </summary>
    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public void Level_1_1_as_an_arena_waits_for_its_opening_dialogue_and_counts_its_own_mobs_as_kills()
    {
        using var run = TestEngine.Start(Content);
        var errors = new List<string>();
        void Tap(LogLevel level, string text) { if (level >= LogLevel.Error) lock (errors) errors.Add(text); }
        Log.Message += Tap;
        try
        {
            // Must be set before the load, because the manager decides between a session and a
            // plain level while the scene comes up.
            SurvivalManager.StartSurvivalOnLoad = true;
            Assert.Null(SceneManager.LoadSceneNow("1-1"));
            var manager = EngineObject.FindObjectOfType<SurvivalManager>()!;
            Assert.True(manager.ownsSurvivalSession && SurvivalManager.IsSurvivalMode);
            Assert.True(run.Engine.RunUntil(() => TalkNPC.talknpc!.opendia!.activeSelf, 600), "the opening conversation never opened");
            // 240 frames are 4 s, well beyond the card's usual 1.2 s delay, so a hidden card here
            // shows that the dialogue is holding it back.
            run.Engine.Run(240);
            Assert.False(manager.readyPanel!.activeSelf);   // still talking

            TalkNPC.talknpc!.Close();
            Assert.True(run.Engine.RunUntil(() => manager.readyPanel.activeSelf, 5));
            manager.OnStartClicked();
            run.Engine.Run(2);
            Assert.Single(manager.spawnedEnemies);

            // Picks an enemy that the level placed itself, not one from the manager's list, to
            // show that its death also scores.
            var own = EngineObject.FindObjectsOfType<Enemy>().First(e => !manager.spawnedEnemies.Contains(e.gameObject));
            own.currenthealth = 0f;
            run.Engine.Run(3);
            Assert.Equal(1, manager.score);
            Assert.Empty(errors);
        }
        finally { Log.Message -= Tap; }
    }

    [Fact]
    public void The_main_menu_s_survival_button_opens_an_arena_into_a_session()
    {
        var data = Directory.CreateTempSubdirectory("bantaro-survival-menu-");
        // With one name in the list the random pick is certain to be 1-1.
        SurvivalSampleMenu.SurvivalArenaScenes = new[] { "1-1" };
        try
        {
            var engine = TestEngine.Boot(data.FullName, Content);
            Assert.Null(GameBootstrap.OpenFirstScene("MainMenu"));
            engine.Run(2);
            var button = EngineObject.FindObjectsOfType<Bantaro.Platform.UI.Button>(true).First(b => b.gameObject.name == "Survival");
            button.onClick.Invoke();
            // Still set at this point, because the arena that uses it up has not loaded yet.
            Assert.True(SurvivalManager.StartSurvivalOnLoad);
            Assert.True(engine.RunUntil(() => SceneManager.GetActiveScene().name == "1-1", 300));
            engine.Run(2);
            Assert.True(SurvivalManager.IsSurvivalMode);
            Assert.True(EngineObject.FindObjectOfType<SurvivalManager>()!.ownsSurvivalSession);
        }
        finally
        {
            // The list is static, so later tests would see the shortened one if it were not
            // restored.
            SurvivalSampleMenu.SurvivalArenaScenes = new[] { "1-1", "2-1", "3-1", "4-1", "5-1(1)" };
            GameBootstrap.Shutdown();
            try { data.Delete(true); } catch (IOException) { }
        }
    }
}
