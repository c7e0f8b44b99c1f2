using Bantaro.Platform;

namespace Bantaro.Game.Enemies;

/// <summary>The Survival run's flags that the rest of the game reads.</summary>
public static class SurvivalManager
{
    /// <summary>The game was started in Survival mode.</summary>
    [ClearOnReset] public static bool IsSurvivalMode;
    /// <summary>A Survival session is running (still true on its game-over card).</summary>
    [ClearOnReset] public static bool IsSurvivalActive;
    /// <summary>The next scene load starts a Survival session.</summary>
    [ClearOnReset] public static bool StartSurvivalOnLoad;
}
