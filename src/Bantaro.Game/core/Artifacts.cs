/*
 * Holds the stats of a pendant or ring, which CharacterInfo.AddItem copies into a GearData record
 * with the type as text.
 */
#pragma warning disable CS8981 // the game's own lower-case type names

namespace Bantaro.Game.Core;

/// <summary>A pendant or ring definition.</summary>
public class Artifacts : ItemBase
{
    public enum artifactstype { Pendant = 0, Ring = 1 }

    public int damage;
    public double critrate;
    public double critdamage;
    public int defense;
    public int health;
    public float moveSpeed;
    public artifactstype type;
}
