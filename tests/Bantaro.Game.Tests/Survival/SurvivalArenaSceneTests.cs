using Bantaro.Game.Enemies;
using Bantaro.Game.Player;
using Bantaro.Game.Stages;
using Bantaro.Game.Tests.Player;
using Bantaro.Platform;
using Bantaro.Platform.Content;
using Enemy = Bantaro.Game.Enemies.Enemy;

namespace Bantaro.Game.Tests.Survival;

[Collection("Engine")]
public class SurvivalArenaSceneTests
{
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
            SurvivalManager.StartSurvivalOnLoad = true;
            Assert.Null(SceneManager.LoadSceneNow("1-1"));
            var manager = EngineObject.FindObjectOfType<SurvivalManager>()!;
            Assert.True(manager.ownsSurvivalSession && SurvivalManager.IsSurvivalMode);
            Assert.True(run.Engine.RunUntil(() => TalkNPC.talknpc!.opendia!.activeSelf, 600), "the opening conversation never opened");
            run.Engine.Run(240);
            Assert.False(manager.readyPanel!.activeSelf);   // still talking

            TalkNPC.talknpc!.Close();
            Assert.True(run.Engine.RunUntil(() => manager.readyPanel.activeSelf, 5));
            manager.OnStartClicked();
            run.Engine.Run(2);
            Assert.Single(manager.spawnedEnemies);

            var own = EngineObject.FindObjectsOfType<Enemy>().First(e => !manager.spawnedEnemies.Contains(e.gameObject));
            own.currenthealth = 0f;
            run.Engine.Run(3);
            Assert.Equal(1, manager.score);
            Assert.Empty(errors);
        }
        finally { Log.Message -= Tap; }
    }
}
