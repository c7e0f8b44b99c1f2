using Bantaro.Game.Enemies;
using Bantaro.Game.Stages;
using Bantaro.Game.Tests.Core;
using Bantaro.Platform;

namespace Bantaro.Game.Tests.Stages;

/// <summary>The first level of arcs 2 to 5 and the Survival arena load with the objectives they were laid out with.</summary>
[Collection("Engine")]
public class ArcLevelSceneTests : IDisposable
{
    private readonly GameRun _run = new();
    public void Dispose() => _run.Dispose();

    [Theory]
    [InlineData("2-1", 4, 2, 2, true)]
    [InlineData("3-1", 4, 2, 2, true)]
    [InlineData("4-1", 4, 2, 2, true)]
    [InlineData("5-1", 4, 2, 2, false)]
    [InlineData("5-1(1)", 4, 2, 2, true)]
    public void Scene_loads_with_its_enemies_scrolls_and_questions(string scene, int enemies, int items, int questions, bool arena)
    {
        Assert.Null(SceneManager.LoadSceneNow(scene));
        _run.Engine.Run(3);
        var quests = QuestManager.questManagerinstance!;
        Assert.NotNull(quests);
        Assert.Equal((enemies, items, questions), (quests.Enemycount, quests.questitem, quests.questions));
        Assert.Equal(arena, EngineObject.FindObjectOfType<SurvivalManager>(true) is not null);
        Assert.Equal(arena, SurvivalSampleMenu.SurvivalArenaScenes.Contains(scene));
    }
}
