using Bantaro.Game.Core;
using Bantaro.Game.Stages;
using Bantaro.Game.Tests.Core;
using Bantaro.Platform;

namespace Bantaro.Game.Tests.Road;

/// <summary>
/// A level entered after another scene (the menus, or the level before it) keeps its own services: its level
/// manager knows the arc and level, its opening conversation starts, and nothing of the previous scene stays.
/// </summary>
[Collection("Engine")]
public class MenuEntryTests : IDisposable
{
    private readonly GameRun _run = new();
    public void Dispose() => _run.Dispose();

    private void Enter(string scene)
    {
        ArcPackLoader.LoadScene(scene, null);
        _run.Engine.RunUntil(() => _run.Engine.ActiveScene.name == scene && !ArcPackLoader.instance!.busy, 600);
        _run.Engine.Run(3);
    }

    private static void AssertIsTheLevel(string scene, int arc, int level)
    {
        var manager = levelmanager.managelevel;
        Assert.True(manager, $"{scene} has no live level manager");
        Assert.Equal((arc, level, scene), (manager!.currentArc, manager.currentLevel, manager.currstage));
        Assert.Same(Engine.Current.ActiveScene, manager.gameObject.Scene);
        Assert.Single(EngineObject.FindObjectsOfType<levelmanager>());
        Assert.Single(EngineObject.FindObjectsOfType<StartingConversation>());
        Assert.True(SaveGame.Instance);
    }

    [Theory]
    [InlineData("MainMenu", "1-1", 1, 1)] // the map's road: the start scene's save service is already there
    [InlineData("1-1", "1-2", 1, 2)]      // the portal's road after a level opened on its own
    [InlineData("1-2", "1-3", 1, 3)]
    public void A_level_entered_from_another_scene_knows_itself_and_opens_with_its_conversation(string from, string scene, int arc, int level)
    {
        Assert.Null(SceneManager.LoadSceneNow(from));
        _run.Engine.Run(5);
        Enter(scene);

        AssertIsTheLevel(scene, arc, level);
        _run.Engine.RunUntil(() => TalkNPC.talknpc && TalkNPC.talknpc!.talked, 300);
        Assert.True(TalkNPC.talknpc!.talked, "the opening conversation did not start");
    }
}
