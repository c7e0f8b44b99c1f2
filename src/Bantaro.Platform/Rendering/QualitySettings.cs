namespace Bantaro.Platform;

/// <summary>
/// Drawing quality the player can choose. Anti-aliasing is 0 (off), 2 or 4 samples a pixel; it is kept in the
/// preferences once chosen, and until then follows <see cref="defaultAntiAliasing"/>, which the window sets
/// from what the machine can draw (off when the drawing is done in software).
/// </summary>
public static class QualitySettings
{
    public const string AntiAliasingKey = "antiAliasing";
    public static readonly int[] AntiAliasingChoices = { 0, 2, 4 };

    /// <summary>The sample count used while the player has not chosen one.</summary>
    public static int defaultAntiAliasing { get; set; }

    public static int antiAliasing
    {
        get => Nearest(PlayerPrefs.HasKey(AntiAliasingKey) ? PlayerPrefs.GetInt(AntiAliasingKey, defaultAntiAliasing) : defaultAntiAliasing);
        set { PlayerPrefs.SetInt(AntiAliasingKey, Nearest(value)); PlayerPrefs.Save(); }
    }

    /// <summary>The next choice after the current one, wrapping round (the settings button steps through them).</summary>
    public static int NextAntiAliasing(int current)
    {
        int i = Array.IndexOf(AntiAliasingChoices, Nearest(current));
        return AntiAliasingChoices[(i + 1) % AntiAliasingChoices.Length];
    }

    /// <summary>A stored or asked-for count as one of the choices: anything below 2 is off, above 4 is 4.</summary>
    public static int Nearest(int samples) => samples < 2 ? 0 : samples < 4 ? 2 : 4;
}
