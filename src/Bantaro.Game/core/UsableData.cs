namespace Bantaro.Game.Core;

/// <summary>A buff item in the inventory; <see cref="buffID"/> names the buff asset under "Buff/".</summary>
[Serializable]
public class UsableData : ItemData
{
    public int rarity;
    public string? buffID;
}
