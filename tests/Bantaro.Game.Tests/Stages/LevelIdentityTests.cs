/*
 * Checks how a level learns its arc and number, and how the stage catalogue is read from and
 * written to stage.txt in the run's data directory. The level manager looks up the active scene's
 * name in the catalogue held by the save service, so the service and its catalogue must be in
 * place before the scene is entered. The file tests use the same service, which updates its
 * catalogue object in place when it loads.
 */
using Bantaro.Game.Core;
using Bantaro.Game.Stages;
using Bantaro.Game.Tests.Core;
using Bantaro.Platform;
using Bantaro.Platform.Json;

namespace Bantaro.Game.Tests.Stages;

[Collection("Engine")]
public class LevelIdentityTests : IDisposable
{
    private readonly GameRun _run = new();
    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Keeps the arcs in the order given, which decides the winner when two entries name the same
    /// scene.
    /// </summary>
    private static StageSO Catalogue(params (int arc, string l1, string l2, string l3)[] arcs)
    {
        var so = DataAsset.CreateInstance<StageSO>();
        foreach (var (arc, l1, l2, l3) in arcs)
            so.Stages.Add(new Stage { Arcnumber = arc, stagename = "Arc " + arc, lvl1SceneName = l1, lvl2SceneName = l2, lvl3SceneName = l3 });
        return so;
    }

    /// <summary>
    /// The scene is replaced before the manager is created, since the manager takes its identity
    /// from the scene name; the one frame lets its start-up run.
    /// </summary>
    private levelmanager EnterScene(string scene)
    {
        _run.Engine.ReplaceActiveScene(scene);
        var manager = new GameObject("LevelManager").AddComponent<levelmanager>();
        _run.Engine.Run(1);
        return manager;
    }

    // scene -> arc, level, as the first entry in list order that names it
    [Theory]
    [InlineData("2-2", 2, 2)]
    [InlineData("X", 1, 2)]      // level 2 of arc 1 wins over level 1 of arc 2
    [InlineData("3-1", 3, 1)]
    [InlineData("5-1(1)", 0, 1)] // its form names arc 5, but only exact names count
    [InlineData("2-3", 0, 1)]
    public void The_level_manager_finds_its_arc_and_level_by_exact_scene_name(string scene, int arc, int level)
    {
        var save = _run.AddSaveGame();
        // "X" stands in two arcs and "2-2" twice in arc 2, where level 2 wins over level 3. "2-3"
        // stands nowhere, so that scene keeps arc 0 and level 1.
        save.stageSo = Catalogue((1, "1-1", "X", "1-3"), (2, "X", "2-2", "2-2"), (3, "3-1", "3-2", "3-3"), (5, "5-1", "5-2", "5-3"));

        var manager = EnterScene(scene);

        Assert.Same(manager, levelmanager.managelevel);
        Assert.Equal((arc, level, scene), (manager.currentArc, manager.currentLevel, manager.currstage));
        Assert.Same(save.stageSo, manager.stageinfo);
    }

    [Fact]
    public void Without_a_save_service_the_level_stays_unidentified()
    {
        // "1-1" looks like a level name, but with no catalogue to search the result is the same as
        // for an unknown scene.
        var manager = EnterScene("1-1");
        Assert.Equal((0, 1), (manager.currentArc, manager.currentLevel));
        Assert.Null(manager.stageinfo);
    }

    [Fact]
    public void Stage_txt_overrides_the_catalogue_by_key_and_a_bad_one_is_ignored()
    {
        var save = _run.AddSaveGame();
        save.stageSo = Catalogue((1, "1-1", "1-2", "1-3"));
        Assert.Null(save.LaodStage()); // no file: the catalogue stays as authored

        var renamed = Catalogue((1, "Intro", "1-2", "1-3"));
        File.WriteAllText(Path.Combine(_run.DataDir, "stage.txt"), FieldJson.Serialize(renamed));
        // The file is read into the existing object, so references to the catalogue taken earlier
        // see the new names.
        Assert.Same(save.stageSo, save.LaodStage());
        Assert.Equal("Intro", save.stageSo!.Stages[0].lvl1SceneName);

        // A word where a number belongs makes the file unreadable. The values of the last good
        // load must survive, so "Intro" is expected and not the authored "1-1".
        File.WriteAllText(Path.Combine(_run.DataDir, "stage.txt"), "{\"Stages\":[{\"Arcnumber\":\"one\"}]}");
        Assert.Same(save.stageSo, save.LaodStage());
        Assert.Equal(("Intro", 1), (save.stageSo.Stages[0].lvl1SceneName, save.stageSo.Stages[0].Arcnumber));
    }

    [Fact]
    public void Writing_the_catalogue_names_each_clip_by_its_asset()
    {
        var save = _run.AddSaveGame();
        var so = Catalogue((1, "1-1", "1-2", "1-3"), (2, "2-1", "2-2", "2-3"));
        // This stage has a path but no clip, so writing must empty the path. The second stage has
        // a clip, and its path becomes the file name without folder or extension:
        // "/clips/Arc2Intro.mp4" gives "Arc2Intro".
        so.Stages[0].videopath = "stale";
        so.Stages[1].video = new Bantaro.Platform.Video.VideoClip("/clips/Arc2Intro.mp4");

        save.SaveData(so);

        string text = File.ReadAllText(Path.Combine(_run.DataDir, "stage.txt"));
        Assert.Contains("\"videopath\":\"\"", text);
        Assert.Contains("\"videopath\":\"Arc2Intro\"", text);
    }
}
