/*
 * Gives static access to the fog and ambient light values held by the current engine's
 * RenderWorld, storing nothing itself.
 */
namespace Bantaro.Platform.Rendering;

public enum FogMode { Linear = 1, Exponential = 2, ExponentialSquared = 3 }

/// <summary>Scene-wide drawing settings of the running engine: fog and ambient light.</summary>
public static class RenderSettings
{
    /// <summary>
    /// Looked up again on each access, so reads and writes follow whichever engine is current at
    /// that moment.
    /// </summary>
    private static RenderWorld W => Engine.Current.System<RenderWorld>();
    public static bool fog { get => W.fog; set => W.fog = value; }
    public static Color fogColor { get => W.fogColor; set => W.fogColor = value; }
    /// <summary>
    /// Negative densities are stored as 0, so setting -0.5 reads back as 0.
    /// </summary>
    public static float fogDensity { get => W.fogDensity; set => W.fogDensity = Math.Max(0f, value); }
    public static FogMode fogMode { get => W.fogMode; set => W.fogMode = value; }
    public static float fogStartDistance { get => W.fogStart; set => W.fogStart = value; }
    public static float fogEndDistance { get => W.fogEnd; set => W.fogEnd = value; }
    public static Color ambientLight { get => W.ambientLight; set => W.ambientLight = value; }
}
