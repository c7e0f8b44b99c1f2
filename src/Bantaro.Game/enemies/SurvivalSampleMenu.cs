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

    public static void LaunchRandomSurvivalMap()
    {
        if (PickArena(SurvivalArenaScenes) is not { } name) return;
        SurvivalManager.StartSurvivalOnLoad = true;
        SurvivalLoader.LoadScene(name);
    }
}
