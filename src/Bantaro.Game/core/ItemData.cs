namespace Bantaro.Game.Core;

/// <summary>
/// The common part of every inventory record. Only these records are saved; definitions stay in content.
/// Field order is the save format: base fields first, then each kind's own.
/// </summary>
[Serializable]
public class ItemData
{
    public string? ItemID;
    public string? Itemname;
    public string? itemType;
    public string? SpritePath;
    public string? prefabPath;
    public int price;
    public bool onshop;
    public int level;
    public string? DescriptionEN;
    public string? DescriptionTL;
    public string? ImageUrl;
}
