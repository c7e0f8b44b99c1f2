/*
 * Forwards to the current engine and stores nothing itself, so values follow whichever engine is
 * current.
 */
namespace Bantaro.Platform;

/// <summary>Game time of the current engine. Scaled values stand still while <see cref="timeScale"/> is 0.</summary>
public static class Time
{
    private static Engine E => Engine.Current;
    /// <summary>
    /// Inside a fixed step this is the step length, so the same movement code works in both kinds
    /// of update.
    /// </summary>
    public static float deltaTime => E.inFixedStep ? E.fixedDeltaTime : E.deltaTime;
    public static float unscaledDeltaTime => E.unscaledDeltaTime;
    public static float fixedDeltaTime { get => E.fixedDeltaTime; set => E.fixedDeltaTime = value; }
    public static float fixedUnscaledDeltaTime => E.fixedDeltaTime;
    /// <summary>
    /// Negative scales become 0, so game time cannot be made to run backwards here.
    /// </summary>
    public static float timeScale { get => E.timeScale; set => E.timeScale = Math.Max(0f, value); }
    public static float time => (float)E.gameTime;
    public static double timeAsDouble => E.gameTime;
    public static float unscaledTime => (float)E.unscaledTime;
    public static double unscaledTimeAsDouble => E.unscaledTime;
    public static float realtimeSinceStartup => (float)E.RealTime;
    public static double realtimeSinceStartupAsDouble => E.RealTime;
    public static int frameCount => E.frameCount;
    /// <summary>
    /// Subtracts as doubles before narrowing, which keeps short spans precise late in a long
    /// session.
    /// </summary>
    public static float timeSinceLevelLoad => (float)(E.gameTime - E.levelLoadTime);
}
