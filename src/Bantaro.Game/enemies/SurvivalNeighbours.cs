using System.Reflection;
using Bantaro.Platform;
using Bantaro.Platform.Content;

namespace Bantaro.Game.Enemies;

/// <summary>
/// The pieces of the stages and menus that Survival calls, reached by their names so that Survival stands
/// whether or not they are in the program yet. Without a piece the plain engine step is taken: a reload of the
/// active scene or the load of "MainMenu", with normal time.
/// </summary>
internal static class SurvivalNeighbours
{
    private const BindingFlags Static = BindingFlags.Public | BindingFlags.Static;

    private static Type? Find(string name)
        => typeof(SurvivalNeighbours).Assembly.GetTypes().FirstOrDefault(t => t.Name == name && t.Namespace?.StartsWith("Bantaro.Game", StringComparison.Ordinal) == true);

    private static readonly Lazy<Type?> s_talk = new(() => Find("TalkNPC"));
    private static readonly Lazy<Type?> s_buttons = new(() => Find("Buttons"));

    /// <summary>The stage's dialogue panel is up (the scene's dialogue switch exists and its panel is active).</summary>
    public static bool DialogueOpen()
    {
        var talk = s_talk.Value;
        if (talk?.GetField("talknpc", Static)?.GetValue(null) is not Component npc || !npc) return false;
        return npc.GetType().GetField("opendia")?.GetValue(npc) is GameObject panel && panel && panel.activeSelf;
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
        SceneManager.LoadScene(SceneManager.GetActiveScene().name);
    }

    /// <summary>The way home of the stage's buttons to the named menu screen, or a plain load of the menus.</summary>
    public static void NavigateHome(string screen)
    {
        var home = s_buttons.Value?.GetMethods(Static).FirstOrDefault(m => m.Name == "NavigateHome" && m.GetParameters().Length == 1 && m.GetParameters()[0].ParameterType.IsEnum);
        if (home is not null && Enum.TryParse(home.GetParameters()[0].ParameterType, screen, out var value))
        {
            home.Invoke(null, new[] { value });
            return;
        }
        Time.timeScale = 1f;
        Bantaro.Platform.Audio.AudioListener.pause = false;
        SurvivalManager.StartSurvivalOnLoad = false;
        if (SceneManager.CanLoadScene("MainMenu")) SceneManager.LoadScene("MainMenu");
        else Log.Warning("SurvivalManager: there is no \"MainMenu\" scene to return to.");
    }
}
