namespace Bantaro.Game.Player;

/// <summary>The two characters' passives: the boy's resolve against hits and the girl's every-third-hit bonus.</summary>
public static class CharacterPassiveRules
{
    public const float WarriorsResolveFactor = 0.9f;
    public const float ThirdHitMultiplier = 1.25f;

    /// <summary>Counts one basic attack that hit; the third in a row returns the bonus and starts the count again.</summary>
    public static float NextBasicAttackMultiplier(ref int hits)
    {
        int n = hits + 1;
        if (n > 2)
        {
            hits = 0;
            return ThirdHitMultiplier;
        }
        hits = n;
        return 1f;
    }

    /// <summary>The boy takes 10 % less after defense; nothing positive means nothing taken.</summary>
    public static float ReduceIncomingDamage(float damage) => damage > 0f ? damage * WarriorsResolveFactor : 0f;
}
