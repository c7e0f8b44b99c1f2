namespace Bantaro.Game.Core;

/// <summary>A pendant or a ring in the inventory.</summary>
[Serializable]
public class GearData : ItemData
{
    public int damage;
    public double critrate;
    public double critdamage;
    public int defense;
    public int health;
    public float moveSpeed;
    public int rarity;
    public string? type;
    public int upgradeprice;
}
