using System.Globalization;
using Bantaro.Game.Core;
using Bantaro.Platform;
using Bantaro.Platform.Graphics;
using Bantaro.Platform.Net;

namespace Bantaro.Game.Stages;

/// <summary>
/// The level's grant service: adds item definitions to the live player record and shows a toast for each item
/// and for coin rewards. Nothing here saves; the portal's saves carry the grants to the save file.
/// </summary>
public class ManageTreasure : NetworkBehaviour
{
    public SaveGame? saveGame;
    public GameObject? collectedpref;
    public Transform? parent;
    public Sprite? coinSprite;

    [ClearOnReset] public static ManageTreasure? Instance;

    protected override void Awake()
    {
        if (Instance && Instance != this)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
    }

    public void SetTreasure(List<ItemBase> items)
    {
        Log.Info("SetTreasure: " + string.Join(", ", items.Select(i => i ? i.Itemname : "")));
        foreach (var definition in items) Grant(definition);
    }

    public void SetTreasure(ItemBase item)
    {
        Log.Info("SetTreasure: " + (item ? item.Itemname : ""));
        Grant(item);
    }

    private void Grant(ItemBase? definition)
    {
        if (!definition) return;
        var sprite = LoadSprite(definition!.SpritePath);
        Toast(sprite, definition.rarity, Items.ItemUi.Name(definition));
        if (SaveGame.Instance is { } save && save && save.playerData is { } record && record)
            record.CharacterInfo.AddItem(definition);
    }

    /// <summary>A coin toast; the caller adds the gold itself.</summary>
    public void addcoins(int valuecoins) => Toast(coinSprite, 1, valuecoins.ToString(CultureInfo.InvariantCulture));

    private void Toast(Sprite? sprite, int rarity, string label)
    {
        if (!collectedpref) return;
        var toast = parent is not null ? Instantiate(collectedpref!, parent, false) : Instantiate(collectedpref!);
        toast.SetActive(true);
        var c = toast.GetComponent<collected>();
        if (c) c!.Setup(sprite, rarity, label);
    }

    internal static Sprite? LoadSprite(string? spritePath) =>
        string.IsNullOrEmpty(spritePath) ? null : Resources.Load<Sprite>("Sprite/" + spritePath);
}
