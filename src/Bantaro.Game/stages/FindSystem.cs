/*
 * Keeps the list of found items, draws it as clickable icons and shows the chosen one in the
 * reader. founditem is the way in: it adds the item, notes its inventory record, joins a completed
 * set of paper pieces, then redraws and opens the reader. collectedItems drives the icons by
 * index, so each change to it needs RefreshItems afterwards. FoundItems, in contrast, only stops
 * the same quest item from being counted twice.
 */
using Bantaro.Game.Core;
using Bantaro.Game.Items;
using Bantaro.Platform;
using Bantaro.Platform.Graphics;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Stages;

/// <summary>
/// The level's found items as icons, with the parchment reader. Torn pieces of a paper are joined into one
/// restored paper as soon as the last piece is found; the inventory gets the same swap only when every piece's
/// own record is known to be there, so a record of something else is never taken away.
/// </summary>
public class FindSystem : Behaviour
{
    [ClearOnReset] public static FindSystem? Instance;

    public List<QuestItem> FoundItems = new();
    public List<Image> imgitem = new();
    public UIDescription? description;
    public GameObject? opencontainer;
    public List<ItemBase> collectedItems = new();
    public List<Finadables> restoredPapers = new();
    /// <summary>
    /// Links a found piece to the exact inventory record matched to it, so that a swap removes that
    /// record and not another with the same name.
    /// </summary>
    public Dictionary<ItemBase, FindableData> awardedItems = new();

    protected override void Awake()
    {
        if (Instance && Instance != this)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        CloseContainer();
        if (description) description!.ConfigureScrollReader(opencontainer);
    }

    protected override void Start() => RefreshItems();

    protected override void OnDestroy()
    {
        // The papers made by RestorePaper are held here and destroyed together with this object.
        foreach (var paper in restoredPapers)
            if (paper) Destroy(paper);
        restoredPapers.Clear();
        // A duplicate destroyed in Awake also gets here, and must not clear the reference to the
        // surviving instance.
        if (Instance == this) Instance = null;
    }

    private static List<FindableData>? Inventory()
    {
        var save = SaveGame.Instance;
        if (!save || !save!.playerData) return null;
        return save.playerData!.CharacterInfo?.inventoryFindables;
    }

    public void founditem(QuestItem? item)
    {
        if (!item || !item!.item || FoundItems.Contains(item)) return;
        var definition = item.item!;
        FoundItems.Add(item);
        collectedItems.Add(definition);

        var inventory = Inventory();
        var piece = definition as Finadables;
        // Only the newest record is compared, so the piece's record must already be last in the
        // inventory when this runs. Otherwise the piece stays unlinked and the inventory swap is
        // skipped.
        if (piece is not null && inventory is { Count: > 0 } && inventory[^1].Itemname == piece.Itemname)
            awardedItems[piece] = inventory[^1];

        Finadables? restored = null;
        if (Finadables.CompletePaperParts(collectedItems, piece) is { } parts)
        {
            restored = Finadables.RestorePaper(parts);
            restoredPapers.Add(restored);
            // Read before the pieces are removed, so the restored paper takes the first part's
            // place: [A, p1, B, p2] becomes [A, paper, B].
            int at = collectedItems.IndexOf(parts[0]);
            // All or nothing: one piece without a record still in the inventory leaves every
            // record alone, though the icons are joined all the same.
            bool awarded = inventory is not null
                && parts.All(p => awardedItems.TryGetValue(p, out var record) && inventory.Contains(record));
            foreach (var p in parts)
            {
                collectedItems.Remove(p);
                if (awarded && awardedItems.TryGetValue(p, out var record)) inventory!.Remove(record);
                awardedItems.Remove(p);
            }
            // Removing pieces that stood earlier can leave the index past the end: in [p2, A, p1]
            // it is 2, but only A remains, so it is cut to 1.
            if (at < 0 || at > collectedItems.Count) at = collectedItems.Count;
            collectedItems.Insert(at, restored);
            if (awarded) SaveGame.Instance!.playerData!.CharacterInfo.AddItem(restored);
        }
        RefreshItems();
        var shown = (ItemBase?)restored ?? definition;
        OnItemClick(shown, SpriteFor(shown));
    }

    public void RefreshItems()
    {
        for (int k = 0; k < imgitem.Count; k++)
        {
            var slot = imgitem[k];
            if (!slot) continue;
            var button = slot.GetComponent<Button>();
            // Icons are reused on each refresh; without this, old listeners would pile up and one
            // click would open several items.
            if (button) button!.onClick.RemoveAllListeners();
            bool shown = k < collectedItems.Count;
            var item = shown ? collectedItems[k] : null;
            slot.gameObject.SetActive(shown);
            slot.sprite = shown ? SpriteFor(item) : null;
            if (description) description!.StylePaperIcon(slot, item as Finadables);
            if (shown && button)
            {
                // Declared inside the loop so that each listener keeps its own icon's sprite.
                var sprite = slot.sprite;
                button!.onClick.AddListener(() => OnItemClick(item!, sprite));
            }
        }
    }

    public static Sprite? SpriteFor(ItemBase? item)
    {
        if (item is null || !item) return null;
        // A sprite set on the item wins; the resource path is only the fallback, and null means
        // neither gave one.
        if (item.sprite) return item.sprite;
        if (string.IsNullOrEmpty(item.SpritePath)) return null;
        var loaded = Resources.Load<Sprite>("Sprite/" + item.SpritePath);
        return loaded ? loaded : null;
    }

    public void OnItemClick(ItemBase item, Sprite? sp)
    {
        if (opencontainer) opencontainer!.SetActive(true);
        if (description) description!.ResetDescription();
        bool english = GameLanguage.English;
        string name = Items.ItemUi.Name(item);
        if (item is Finadables paper && restoredPapers.Contains(paper)) name += english ? " - Complete paper" : " - Buong papel";
        if (!description) return;
        description!.ShowDescription(sp, name, english ? item.DescriptionEN : item.DescriptionTL, item.rarity);
        description.SetReaderPaperPart(item as Finadables);
    }

    public void CloseContainer()
    {
        if (description) description!.ResetDescription();
        if (opencontainer) opencontainer!.SetActive(false);
    }
}
