using System.Globalization;

namespace Bantaro.Game.Player;

/// <summary>How a skill cooldown counts down and what its overlay on the HUD button shows.</summary>
public static class CooldownRules
{
    public const string WaitText = "WAIT";

    /// <summary>Starts a cooldown of the given length.</summary>
    public static void Start(ref bool onCooldown, ref float timer, float duration)
    {
        onCooldown = true;
        timer = duration;
    }

    /// <summary>Counts a running cooldown down by a frame; true on the frame it finishes (timer at or below 0).</summary>
    public static bool Tick(ref bool onCooldown, ref float timer, float deltaTime)
    {
        if (!onCooldown) return false;
        timer -= deltaTime;
        if (timer > 0f) return false;
        onCooldown = false;
        return true;
    }

    /// <summary>The overlay fill: seconds left over the whole length.</summary>
    public static float Fill(float timer, float duration) => duration == 0f ? 0f : timer / duration;

    /// <summary>
    /// The overlay of a skill button: the seconds left rounded up while cooling, "WAIT" while an attack plays,
    /// else empty and hidden. Read after the tick, so a finished cooldown never shows 0.
    /// </summary>
    public static (string text, bool shown) Overlay(bool onCooldown, float timer, bool isAttacking)
    {
        if (onCooldown) return (MathF.Ceiling(timer).ToString(CultureInfo.InvariantCulture), true);
        return isAttacking ? (WaitText, true) : ("", false);
    }
}
