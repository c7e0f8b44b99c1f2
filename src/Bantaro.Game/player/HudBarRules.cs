using Bantaro.Game.Core;

namespace Bantaro.Game.Player;

/// <summary>What the health and experience bars show for a pair of values.</summary>
public static class HudBarRules
{
    /// <summary>The bar's fill: the share of the maximum, 0 when there is no maximum.</summary>
    public static float Fill(float value, float max) => max > 0 ? value / max : 0f;

    /// <summary>
    /// The health label: both numbers taken up to the next whole number, the current one held within 0 and the
    /// maximum, so a sliver of health still reads as alive and an overheal never shows above the maximum.
    /// </summary>
    public static string HealthLabel(float max, float current)
    {
        float top = MathF.Max(max, 0f);
        float shown = Math.Clamp(float.IsNaN(current) ? 0f : current, 0f, top);
        return (int)MathF.Ceiling(shown) + "/" + (int)MathF.Ceiling(top);
    }

    public static string ExperienceLabel(float exp, float max)
        => exp.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + "/" + max.ToString("0", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The level-up card at t seconds: its alpha, its scale, and whether the animation has ended.</summary>
    public static (float alpha, float scale, bool done) LevelUpCard(float t)
    {
        if (t >= LevelUpSeconds) return (0f, 1f, true);
        float alpha = Math.Clamp(MathF.Min(t / 0.2f, (LevelUpSeconds - t) / 0.4f), 0f, 1f);
        float scale = 0.9f + 0.1f * MathF.Min(t / 0.2f, 1f);
        return (alpha, scale, false);
    }

    public const float LevelUpSeconds = 3f;

    /// <summary>The level-up card's heading, in the player's language.</summary>
    public static string LevelUpHeading => GameLanguage.Pick("LEVEL UP!", "TUMAAS ANG ANTAS!");

    public static string LevelUpMessage(int level, int points) =>
        GameLanguage.Pick("LEVEL ", "ANTAS ") + level + "\n<size=26>+" + points + GameLanguage.Pick(" upgrade points", " puntos sa pagpapahusay") + "</size>";
}
