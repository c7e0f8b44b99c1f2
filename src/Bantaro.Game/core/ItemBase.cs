using Bantaro.Platform;
using Bantaro.Platform.Content;
using Bantaro.Platform.Graphics;

namespace Bantaro.Game.Core;

/// <summary>
/// Base of every item definition. Definitions are shared, read-only content; the inventory holds
/// <see cref="ItemData"/> records built from them.
/// </summary>
public class ItemBase : DataAsset
{
    public string? ItemID;
    public string? Itemname;
    /// <summary>The name shown in Filipino; optional (names that read the same have none). Itemname stays the key.</summary>
    public string? ItemnameTL;
    public Sprite? sprite;
    public GameObject? Weapon3d;
    [ResourcePath(typeof(Sprite), "Sprite/")] public string? SpritePath;
    public string? prefabPath;
    public int price;
    public bool onshop;
    public int level;
    public string? DescriptionTL;
    public string? DescriptionEN;
    public float dropchance;
    public int rarity;

    /// <summary>
    /// Content may name the sprite and template by path only; resolve them once so the inventory and the
    /// shop see the same assets as a definition made with direct references.
    /// </summary>
    public override void OnEnable()
    {
        if (!sprite && !string.IsNullOrEmpty(SpritePath)) sprite = Resources.Load<Sprite>("Sprite/" + SpritePath);
        if (!Weapon3d && !string.IsNullOrEmpty(prefabPath)) Weapon3d = Resources.Load<GameObject>("Prefabs/" + prefabPath);
    }

    public override void OnBeforeSerialize()
    {
        SpritePath = sprite ? sprite!.name : null;
        prefabPath = Weapon3d ? Weapon3d!.name : null;
    }

    public override void OnAfterDeserialize() { }
}
