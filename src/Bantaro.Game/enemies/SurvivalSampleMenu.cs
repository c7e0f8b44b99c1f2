using Bantaro.Platform;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Enemies;

/// <summary>The main menu's Survival button: a random arena, loaded for a Survival session.</summary>
public static class SurvivalSampleMenu
{
    public static string[] SurvivalArenaScenes = { "1-1", "2-1", "3-1", "4-1", "5-1(1)" };

    /// <summary>Takes the button over: whatever the editor wired to it is dropped.</summary>
    public static void Create(Button? survivalButton)
    {
        if (!survivalButton) return;
        survivalButton!.onClick = new Button.ButtonClickedEvent();
        survivalButton.onClick.AddListener(LaunchRandomSurvivalMap);
    }

    /// <summary>One of the names, each with the same chance; none for an empty list.</summary>
    public static string? PickArena(string[]? scenes)
        => scenes is null || scenes.Length == 0 ? null : scenes[EnemyRandom.Range(0, scenes.Length)];

    /// <summary>
    /// The arenas this install can open: those built in or in a chapter pack already on the machine. An arena
    /// whose pack was never downloaded would only show the refusal; when none can be opened the whole list stays,
    /// so the refusal still tells the player why.
    /// </summary>
    public static string[] AvailableArenas(string[] scenes, Func<string, bool> canLoad)
    {
        var open = scenes.Where(canLoad).ToArray();
        return open.Length > 0 ? open : scenes;
    }

    public static void LaunchRandomSurvivalMap()
    {
        if (PickArena(AvailableArenas(SurvivalArenaScenes, SceneManager.CanLoadScene)) is not { } name) return;
        SurvivalManager.StartSurvivalOnLoad = true;
        SurvivalLoader.LoadScene(name);
    }
}
