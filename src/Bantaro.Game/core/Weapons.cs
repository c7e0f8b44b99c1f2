#pragma warning disable CS8981 // the game's own lower-case type names

namespace Bantaro.Game.Core;

/// <summary>A weapon definition; its values are copied into a <see cref="WeaponData"/> when it enters the inventory.</summary>
public class Weapons : ItemBase
{
    public enum weapontype { Sword = 0, Book = 1, Claymore = 2 }

    public int damage;
    public double CritRate;
    public double CritDamage;
    public weapontype type;
    public int range;
}
