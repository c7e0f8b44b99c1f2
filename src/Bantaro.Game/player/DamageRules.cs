using System.Globalization;

namespace Bantaro.Game.Player;

/// <summary>
/// The numbers of a hit, free of scenes: critical test, defense and the floor at zero. <see cref="Combatsystem"/>
/// finds the target and writes the result; everything that decides the amount lives here.
/// </summary>
public static class DamageRules
{
    /// <summary>The part of a hit that defense absorbs: defense ÷ 1.5 in single precision, cut toward zero.</summary>
    public static int DefenseReduction(int defense) => (int)(defense / 1.5f);

    /// <summary>
    /// The critical-hit test. <paramref name="roll"/> is a uniform value in [0, 1]; a hit crits when the roll is at
    /// or below the clamped rate. A crit scales by 1 + crit damage (negative counts as 0), rounded half to even.
    /// </summary>
    public static int CritTest(int damage, float critRate, float critDamage, float roll, out bool critted)
    {
        critted = roll <= Math.Clamp(critRate, 0f, 1f);
        if (!critted) return damage;
        float x = (MathF.Max(critDamage, 0f) + 1f) * damage;
        return (int)MathF.Round(x, MidpointRounding.ToEven);
    }

    /// <summary>A player's hit on an enemy: critical test, defense, floor at zero, then the multiplier.</summary>
    public static float PlayerHit(int damage, float critDamage, float critRate, float multiplier, int defense, float roll, out bool critted)
    {
        int d = CritTest(damage, critRate, critDamage, roll, out critted);
        return Math.Max(d - DefenseReduction(defense), 0) * multiplier;
    }

    /// <summary>A hit on the player (or a pet's hit): no crit; the warrior's resolve comes off after defense.</summary>
    public static float IncomingHit(float damage, int defense, bool warriorsResolve)
    {
        float final = Math.Max((int)damage - DefenseReduction(defense), 0);
        return warriorsResolve ? CharacterPassiveRules.ReduceIncomingDamage(final) : final;
    }

    /// <summary>The pop-up text of a hit: the amount with no decimal places.</summary>
    public static string PopupText(float amount) => amount.ToString("F0", CultureInfo.InvariantCulture);
}
