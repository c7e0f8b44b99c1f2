/*
 * Follows an arena load from start to finish through scene files written to a temporary folder.
 * The constructor writes an arena holding only a SurvivalManager and a bare menu, so the engine
 * must start on that folder for either name to load. Tests then enter by the menu button, by
 * SurvivalLoader or by a direct load, and watch three things: the overlay object, the active scene
 * and the static survival flags. Most waits run until a condition holds, within a frame limit.
 */
using Bantaro.Game.Enemies;
using Bantaro.Game.Tests.Player;
using Bantaro.Platform;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Tests.Survival;

/// <summary>Arena loads through real scene files: an arena holding a Survival component, and the menus.</summary>
[Collection("Engine")]
public sealed class SurvivalLoaderTests : IDisposable
{
    private readonly DirectoryInfo _content = Directory.CreateTempSubdirectory("bantaro-survival-");
    private readonly List<(LogLevel, string)> _log = new();

    public SurvivalLoaderTests()
    {
        var scenes = Directory.CreateDirectory(Path.Combine(_content.FullName, "Scenes"));
        File.WriteAllText(Path.Combine(scenes.FullName, "Arena.json"), """{ "objects": [ { "name": "Survival", "components": [ { "type": "SurvivalManager" } ] } ] }""");
        File.WriteAllText(Path.Combine(scenes.FullName, "MainMenu.json"), """{ "objects": [ { "name": "Menu" } ] }""");
        Log.Message += OnLog;
    }

    private void OnLog(LogLevel level, string text) { lock (_log) _log.Add((level, text)); }

    /// <summary>
    /// Stops listening before the clean-up, so that this instance gets no messages from later tests
    /// through the static event.
    /// </summary>
    public void Dispose()
    {
        Log.Message -= OnLog;
        try { _content.Delete(true); } catch (IOException) { }
    }

    /// <summary>
    /// Looks the overlay up afresh on each call, so the result reads as false both before it exists
    /// and after it is destroyed.
    /// </summary>
    private static GameObject? Overlay() => GameObject.Find("SurvivalLoadingOverlay");

    [Fact]
    public void The_menu_button_keeps_only_the_launcher_and_the_arena_opens_into_a_session_behind_the_overlay()
    {
        using var run = TestEngine.Start(_content.FullName);
        SceneManager.LoadSceneNow("MainMenu");
        var button = new GameObject("Survival", typeof(RectTransform)).AddComponent<Button>();
        int editorClicks = 0;
        // Stands for a click handler already on the button. The count must stay 0 after the click,
        // which shows that Create removes earlier listeners and does not just add its own.
        button.onClick.AddListener(() => editorClicks++);
        SurvivalSampleMenu.SurvivalArenaScenes = new[] { "Arena" };
        try
        {
            SurvivalSampleMenu.Create(button);
            button.onClick.Invoke();
            Assert.Equal(0, editorClicks);
            Assert.True(SurvivalManager.StartSurvivalOnLoad);
            var label = Overlay()!.GetComponentInChildren<Text>()!;
            Assert.Equal(SurvivalLoaderRunner.LoadingText, label.text);
            Assert.Equal(SurvivalLoaderRunner.OverlaySortingOrder, Overlay()!.GetComponent<Canvas>()!.sortingOrder);

            Assert.True(run.Engine.RunUntil(() => SceneManager.GetActiveScene().name == "Arena", 120));
            // Two objects must go, the overlay and the loader that made it, and they get only 10
            // frames after the scene changes.
            Assert.True(run.Engine.RunUntil(() => !Overlay() && !GameObject.Find("SurvivalLoader"), 10));
            Assert.True(SurvivalManager.IsSurvivalMode);
            Assert.False(SurvivalManager.StartSurvivalOnLoad);
            Assert.True(GameObject.FindObjectOfType<SurvivalManager>()!.ownsSurvivalSession);
        }
        finally { SurvivalSampleMenu.SurvivalArenaScenes = new[] { "1-1", "2-1", "3-1", "4-1", "5-1(1)" }; }
    }

    /// <summary>
    /// The first name is a real arena that the temporary folder lacks; the second is only spaces.
    /// </summary>
    [Theory]
    [InlineData("5-1(1)")]
    [InlineData("  ")]
    public void An_arena_missing_from_the_build_is_refused_for_two_real_seconds_and_the_flag_is_cleared(string scene)
    {
        using var run = TestEngine.Start(_content.FullName);
        SceneManager.LoadSceneNow("MainMenu");
        SurvivalManager.StartSurvivalOnLoad = true;
        SurvivalLoader.LoadScene(scene);
        // Checked before any frame runs, so the refusal clears the flag within the call itself. A
        // flag left set would turn the next arena load into a session nobody asked for.
        Assert.False(SurvivalManager.StartSurvivalOnLoad);
        Assert.Equal(SurvivalLoaderRunner.MissingText, Overlay()!.GetComponentInChildren<Text>()!.text);
        Assert.Contains((LogLevel.Error, "SurvivalLoader: scene '" + scene + "' is not available in the active build profile."), _log);

        // With game time stopped, only a real-time wait can finish. At 60 frames a second, 110
        // frames are about 1.83 s and the overlay is still up; 15 more make about 2.08 s and it is
        // gone.
        Time.timeScale = 0f;   // the wait is in real time
        run.Engine.Run(110);
        Assert.True(Overlay());
        run.Engine.Run(15);
        Assert.False(Overlay());
        Assert.False(GameObject.Find("SurvivalLoader"));
        Assert.Equal("MainMenu", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Try_again_reloads_the_arena_into_a_new_session_and_back_leaves_survival()
    {
        using var run = TestEngine.Start(_content.FullName);
        SurvivalManager.StartSurvivalOnLoad = true;
        SceneManager.LoadSceneNow("Arena");
        var first = GameObject.FindObjectOfType<SurvivalManager>()!;
        Assert.True(first.ownsSurvivalSession);
        first.StartRun();

        first.RestartRun();
        // The old manager turns false once its scene is gone, which tells the reload apart from
        // the old arena, as both scenes have the same name.
        Assert.True(run.Engine.RunUntil(() => !first, 30));
        run.Engine.Run(2);
        var second = GameObject.FindObjectOfType<SurvivalManager>()!;
        // The old session ended before the new one began, so the new owner keeps the mode.
        Assert.True(second.ownsSurvivalSession);
        Assert.True(SurvivalManager.IsSurvivalMode);
        // A reload brings back the session but not the run: the mode is on, while active waits for
        // the player to start again.
        Assert.False(SurvivalManager.IsSurvivalActive);

        second.BackToMenu();
        Assert.True(run.Engine.RunUntil(() => SceneManager.GetActiveScene().name == "MainMenu", 30));
        // All three flags must be off, or the next level opened from the menu could still behave
        // as survival.
        Assert.False(SurvivalManager.IsSurvivalMode || SurvivalManager.StartSurvivalOnLoad || SurvivalManager.IsSurvivalActive);
    }
}
