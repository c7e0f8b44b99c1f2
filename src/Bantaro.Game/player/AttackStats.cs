namespace Bantaro.Game.Player;

/// <summary>The three numbers a player's hit is dealt with: attack plus ring plus weapon for each.</summary>
public readonly record struct AttackStats(float damage, float critrate, float critdamage)
{
    public static readonly AttackStats Zero = new(0f, 0f, 0f);

    public static AttackStats Sum(int attack, double critRate, double critDamage,
        int ringDamage, double ringCritRate, double ringCritDamage,
        int weaponDamage, double weaponCritRate, double weaponCritDamage)
        => new(attack + ringDamage + weaponDamage,
            (float)(critRate + ringCritRate + weaponCritRate),
            (float)(critDamage + ringCritDamage + weaponCritDamage));
}
