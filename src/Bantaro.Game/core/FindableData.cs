namespace Bantaro.Game.Core;

/// <summary>A collected paper (or a piece of one) in the inventory.</summary>
[Serializable]
public class FindableData : ItemData
{
    public int rarity;
}
