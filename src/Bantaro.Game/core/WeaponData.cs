/*
 * Serializable inventory record of a weapon, keeping its type as text, not an enum.
 */
namespace Bantaro.Game.Core;

[Serializable]
public class WeaponData : ItemData
{
    public int damage;
    public double CritRate;
    public double CritDamage;
    public int rarity;
    public string? type;
    public int range;
    public int upgradeprice;
}
