namespace Bantaro.Game.Player;

/// <summary>What the server accepts as a player's new health.</summary>
public static class HealthReportRules
{
    /// <summary>
    /// Only the character's owner or the server may report, and only a finite value from 0 to the maximum;
    /// anything else would let a peer write any number (or NaN, which never dies) into the replicated health.
    /// </summary>
    public static bool Accept(ulong sender, ulong owner, ulong serverClientId, float value, float maxHealth, out string refusal)
    {
        if (sender != owner && sender != serverClientId)
        {
            refusal = $"client {sender} does not own this character";
            return false;
        }
        if (!float.IsFinite(value) || value < 0f || value > MathF.Max(maxHealth, 0f))
        {
            refusal = $"health {value} is outside 0 to {maxHealth}";
            return false;
        }
        refusal = "";
        return true;
    }

    /// <summary>The value a peer sends after a hit: never below 0, so a lethal hit stays within what the server accepts.</summary>
    public static float ClampForReport(float health, float maxHealth) => Math.Clamp(health, 0f, MathF.Max(maxHealth, 0f));
}
