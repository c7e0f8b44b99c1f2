#pragma warning disable CS8981 // the game's own lower-case type names

namespace Bantaro.Game.Core;

/// <summary>A consumable definition (potions and the energy-refill card).</summary>
public class Items : ItemBase
{
    public enum type { HealthRegen = 0, StrengthPotion = 1, ConsPotion = 2, DexPotion = 3, EnergyRefill = 4 }

    public int value;
    public type potiontype;
    public int stock;
    public bool hotkeyedon;
}
