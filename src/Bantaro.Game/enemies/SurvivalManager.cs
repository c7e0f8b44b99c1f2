using Bantaro.Game.Core;
using Bantaro.Platform;

namespace Bantaro.Game.Enemies;

/// <summary>The Survival run's flags that the rest of the game reads.</summary>
public static class SurvivalManager
{
    [ClearOnReset] private static bool s_active;
    private static readonly Func<bool> s_probe = () => s_active;

    /// <summary>The game was started in Survival mode.</summary>
    [ClearOnReset] public static bool IsSurvivalMode;

    /// <summary>The next scene load starts a Survival session.</summary>
    [ClearOnReset] public static bool StartSurvivalOnLoad;

    /// <summary>
    /// A Survival session is running (still true on its game-over card). The core's play-session probe says
    /// the same, so the lives and the player's death agree with the enemies whichever of the two is asked.
    /// </summary>
    public static bool IsSurvivalActive
    {
        get => s_active || (PlaySession.SurvivalRunning is { } probe && probe != s_probe && probe());
        set
        {
            s_active = value;
            if (value && PlaySession.SurvivalRunning is null) PlaySession.SurvivalRunning = s_probe;
        }
    }
}
