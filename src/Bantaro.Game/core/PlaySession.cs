namespace Bantaro.Game.Core;

/// <summary>
/// What kind of play the current scene is, as the subsystems that own each mode report it. Energy asks
/// these before it spends a life; a mode whose owner has not registered counts as not running.
/// Each delegate reads its owner's own statics, so it stays valid across engine restarts.
/// </summary>
public static class PlaySession
{
    /// <summary>Survival owns the scene or a Survival run is under way.</summary>
    public static Func<bool>? SurvivalRunning;

    /// <summary>The scene is an arcade level.</summary>
    public static Func<bool>? ArcadeLevel;

    /// <summary>A network manager exists and is listening (a LAN game is running).</summary>
    public static Func<bool>? NetworkGame;

    internal static bool Is(Func<bool>? probe) => probe is not null && probe();
}
