using System.Reflection;
using Bantaro.Platform;
using Bantaro.Game.Stages;
using Bantaro.Game.UI;

namespace Bantaro.Game.Enemies;

/// <summary>
/// The stage buttons' restart and way home, reached by name so that Survival stands whether or not the stage
/// HUD is in the program yet; without it the same steps are taken here: normal time and sound, the Survival
/// flag, then the chapter-pack loader's reload of the active scene or the start scene's return.
/// </summary>
internal static class SurvivalNeighbours
{
    private const BindingFlags Static = BindingFlags.Public | BindingFlags.Static;

    private static Type? Find(string name)
        => typeof(SurvivalNeighbours).Assembly.GetTypes().FirstOrDefault(t => t.Name == name && t.Namespace?.StartsWith("Bantaro.Game", StringComparison.Ordinal) == true);

    private static readonly Lazy<Type?> s_buttons = new(() => Find("Buttons"));

    /// <summary>The stage's dialogue panel is up (the scene's dialogue switch exists and its panel is active).</summary>
    public static bool DialogueOpen()
    {
        var talk = TalkNPC.talknpc;
        return talk && talk!.opendia && talk.opendia!.activeSelf;
    }

    /// <summary>The restart of the stage's buttons, or a reload of the active scene that keeps Survival going.</summary>
    public static void RestartCurrentStage()
    {
        if (s_buttons.Value?.GetMethod("RestartCurrentStage", Static, Type.EmptyTypes) is { } restart)
        {
            restart.Invoke(null, null);
            return;
        }
        Time.timeScale = 1f;
        Bantaro.Platform.Audio.AudioListener.pause = false;
        SurvivalManager.StartSurvivalOnLoad = SurvivalManager.IsSurvivalMode;
        ArcPackLoader.LoadScene(SceneManager.GetActiveScene().name, null);
    }

    /// <summary>The way home of the stage's buttons to the named menu screen, or the same steps taken here.</summary>
    public static void NavigateHome(StartUI.ReturnScreen screen)
    {
        var home = s_buttons.Value?.GetMethod("NavigateHome", Static, new[] { typeof(StartUI.ReturnScreen) });
        if (home is not null)
        {
            home.Invoke(null, new object[] { screen });
            return;
        }
        Time.timeScale = 1f;
        Bantaro.Platform.Audio.AudioListener.pause = false;
        SurvivalManager.StartSurvivalOnLoad = false;
        StartUI.ReturnToMenu(screen);
    }
}
