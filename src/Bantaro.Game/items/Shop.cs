/*
 * Sells goods for gold from three sources that share one card container and one selection.
 * Enabling the panel takes the save record, builds the local cards, then asks the gateway for the
 * remote entries, whose cards follow when its callback runs. A card's tap goes to SelectLocal or
 * SelectRemote, which fill the selected fields; the Buy button calls FocusItem, which reads them
 * and picks BuyLocal, BuyRefill or BuyRemote. Names in the inventory decide what counts as owned,
 * both when a card is built and again at the moment of buying. Disabling stops the refill refresh
 * and empties the container, so the next enabling starts without old cards.
 */
using Bantaro.Game.Core;
using Bantaro.Game.Online;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.Graphics;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Items;

/// <summary>
/// The shop panel: local goods, one energy-refill card and the remote shop items as cards; a tap shows the
/// details and selects, Buy buys the selection. Every opening rebuilds the cards from the current record.
/// </summary>
public class Shop : Behaviour
{
    /// <summary>
    /// White with alpha 0.68, so an owned item's picture keeps its hues and only turns partly
    /// see-through.
    /// </summary>
    public static readonly Color DimmedIconTint = new(1, 1, 1, 0.68f);

    /// <summary>
    /// The template that is cloned for local, refill and remote cards alike; without it, or without
    /// Container, no card is built.
    /// </summary>
    public ItemShop? itemShop;
    public RectTransform? Container;
    public UIDescription? description;
    public Text? kwarta;
    public Button? Buy;
    /// <summary>
    /// Outlives a closing of the panel, unlike the cards; BuildLocalCards also adds the refill
    /// definition to it.
    /// </summary>
    public List<ItemBase> items = new();
    /// <summary>
    /// Taken from the save service at each enabling. While it is null nothing counts as owned, and
    /// the buying methods return without doing anything.
    /// </summary>
    public Playerdata? data;
    public ItemBase? selectedItem;
    public FirebaseManager.ShopItemEntry? selectedRemoteItem;
    /// <summary>
    /// Tells FocusItem which selection field to read. Selecting one kind leaves the other kind's
    /// field as it was, so a non-null selectedItem or selectedRemoteItem alone does not prove it is
    /// the current choice.
    /// </summary>
    public bool selectedIsRemote;
    public ItemShop? selectedItemshop;
    public ShopBrowserUI? browserUI;
    /// <summary>
    /// Set only while the cards are up; null makes RefreshRefill return at once.
    /// </summary>
    public ItemShop? refillCard;

    /// <summary>The clock the refill allowance is read against; tests set it.</summary>
    public Func<DateTime> utcNow = () => DateTime.UtcNow;

    /// <summary>
    /// Must have run before cards are built or a notice is shown, since those steps use browserUI
    /// without a null check.
    /// </summary>
    protected override void Awake()
    {
        browserUI = GetComponent<ShopBrowserUI>() ?? gameObject.AddComponent<ShopBrowserUI>();
        browserUI.Configure(Container, description);
    }

    protected override void OnEnable()
    {
        GoldWalletHUD.SetShopHeader(transform.Find("buttons") as RectTransform);
        ClearSelection();
        // Has to come before BuildLocalCards, which asks this record what is already owned.
        data = SaveGame.Instance ? SaveGame.Instance!.playerData : null;
        BuildLocalCards();
        if (kwarta && data)
        {
            // The amount is written and then its label is hidden, together with a sibling named
            // "Text" if that reads "Coins:" (spaces around it and letter case are ignored).
            kwarta!.text = data!.Gold.ToString();
            kwarta.gameObject.SetActive(false);
            if (kwarta.transform.parent?.Find("Text") is { } coins && coins && coins.GetComponent<Text>() is { } ct && ct
                && string.Equals(ct.text.Trim(), "Coins:", StringComparison.OrdinalIgnoreCase))
                coins.gameObject.SetActive(false);
        }
    }

    protected override void OnDisable()
    {
        // Ends the one-second repeat that BuildLocalCards started; the next enabling starts a new
        // one.
        CancelInvoke(nameof(RefreshRefill));
        refillCard = null;
        if (Container)
            for (int i = Container!.childCount - 1; i >= 0; i--)
            {
                // Goes from the last child to the first because detaching shortens the list: with
                // three cards the indexes 2, 1, 0 reach each of them, while counting upwards would
                // skip one.
                var c = Container.GetChild(i).gameObject;
                c.transform.SetParent(null, false);
                Destroy(c);
            }
        if (description) description!.ResetDescription();
        if (Buy) Buy!.onClick.RemoveAllListeners();
        if (browserUI) browserUI!.ClearItems();
    }

    /// <summary>
    /// Hiding the panel is enough to close it, as OnDisable does the clearing.
    /// </summary>
    public void back() => gameObject.SetActive(false);

    private void ClearSelection()
    {
        selectedIsRemote = false;
        selectedItem = null;
        selectedRemoteItem = null;
        selectedItemshop = null;
    }

    // ---- cards ----

    private void BuildLocalCards()
    {
        var refill = EnergyRefill.Item;
        // The list survives between openings, so without the Contains test the second opening
        // would show two refill cards.
        if (refill && !items.Contains(refill!)) items.Add(refill!);
        // Clears first so that one press of Buy runs FocusItem once.
        if (Buy) { Buy!.onClick.RemoveAllListeners(); Buy.onClick.AddListener(FocusItem); }
        foreach (var def in items)
        {
            if (!def || !itemShop || !Container) continue;
            var card = Instantiate(itemShop!, Container!);
            card.gameObject.SetActive(true);
            var item = def;
            // The refill takes its own path: it is never marked as owned, and its picture and text
            // come from the RefreshRefill call after the loop.
            if (ReferenceEquals(def, refill))
            {
                refillCard = card;
                browserUI!.Register(card.gameObject, def.Itemname, "Consumables");
                Bind(card, () => SelectLocal(item, card));
                continue;
            }
            card.setData(LocalSprite(def), ItemUi.Name(def), def.rarity);
            browserUI!.Register(card.gameObject, def.Itemname, LocalCategory(def));
            // Ownership is tested with the definition's Itemname, not with the translated name the
            // card shows.
            if (Owned(def.Itemname)) MarkSoldOut(card, ItemUi.Name(def), def.rarity);
            else Bind(card, () => SelectLocal(item, card));
        }
        // Fills the refill card now, since the repeating call below first fires after one second.
        RefreshRefill();
        var gateway = FirebaseManager.Instance;
        if (gateway) StartCoroutine(gateway!.FetchShopItems(BuildRemoteCards));
        InvokeRepeating(nameof(RefreshRefill), 1f, 1f);
    }

    /// <summary>
    /// Rewrites the refill card from the allowance left at utcNow: with 2 left the English name
    /// ends in " (2/3 today)". The 3 is fixed text here, so a changed daily limit needs both
    /// strings changed too.
    /// </summary>
    public void RefreshRefill()
    {
        var def = EnergyRefill.Item;
        if (!refillCard || !def || !data) return;
        int n = EnergyRefill.Remaining(data!, utcNow());
        refillCard!.setData(def!.sprite, ItemUi.Name(def) + ItemUi.T(" (" + n + "/3 today)", " (" + n + "/3 ngayon)"), def.rarity);
    }

    private void BuildRemoteCards(List<FirebaseManager.ShopItemEntry>? entries)
    {
        // The answer may come after the panel was closed, when new cards would land in a container
        // already emptied; a null list leaves just the local cards.
        if (entries is null || !gameObject.activeInHierarchy) return;
        foreach (var e in entries)
        {
            if (!itemShop || !Container) return;
            var entry = e;
            var card = Instantiate(itemShop!, Container!);
            card.gameObject.SetActive(true);
            string display = DisplayName(entry);
            bool owned = Owned(entry.name);
            // Shows name and rarity at once with no picture; the load below supplies the sprite
            // when it has one.
            card.setData(null, display, entry.rarity);
            browserUI!.Register(card.gameObject, entry.name, entry.category);
            if (owned) Dim(card);
            if (entry.comingSoon && !owned) card.ShowComingSoonBadge();
            StartCoroutine(RemoteSpriteLoader.LoadSprite(entry.imageUrl, sprite =>
            {
                // The card can be destroyed while its picture is still loading.
                if (!card) return;
                card.setData(sprite, display, entry.rarity);
                if (owned) Dim(card);
            }));
            if (owned) MarkSoldOut(card, entry.name ?? "", entry.rarity);
            else Bind(card, () => SelectRemote(entry, card));
        }
    }

    /// <summary>
    /// For display only: registering, ownership and the inventory go by the plain name, so "Sword
    /// (Coming Soon)" is still looked up as "Sword".
    /// </summary>
    public static string DisplayName(FirebaseManager.ShopItemEntry e) => e.comingSoon ? e.name + " (Coming Soon)" : e.name ?? "";

    /// <summary>
    /// Gives the category a local card is registered under. Core.Items is written with its prefix
    /// because plain Items means the enclosing namespace here.
    /// </summary>
    public static string LocalCategory(ItemBase def) => def switch
    {
        Weapons => "Weapons",
        Artifacts => "Gear",
        Core.Items => "Consumables",
        usable => "Usables",
        Finadables => "Findables",
        _ => "Other",
    };

    /// <summary>
    /// A definition without a path gives null, and its card is then built without a picture.
    /// </summary>
    private static Sprite? LocalSprite(ItemBase def) => string.IsNullOrEmpty(def.SpritePath) ? null : Resources.Load<Sprite>("Sprite/" + def.SpritePath);

    /// <summary>
    /// Replaces earlier listeners, so a card has a single select action; a card without a Button is
    /// left alone and cannot be selected.
    /// </summary>
    private static void Bind(ItemShop card, Action select)
    {
        if (card.GetComponent<Button>() is not { } b || !b) return;
        b.onClick.RemoveAllListeners();
        b.onClick.AddListener(select);
    }

    private static void Dim(ItemShop card) { if (card.itemImage) card.itemImage!.color = DimmedIconTint; }

    /// <summary>
    /// Used for cards owned when built and for those just bought. It passes the card's present
    /// sprite back in, because setData takes picture, name and rarity together, then dims the icon
    /// and disables the button so the card can't be selected again.
    /// </summary>
    public void MarkSoldOut(ItemShop card, string baseName, int rarity)
    {
        card.setData(card.itemImage ? card.itemImage!.sprite : null, baseName + " (Owned)", rarity);
        Dim(card);
        card.ShowSoldBadge();
        if (card.GetComponent<Button>() is { } b && b) { b.onClick.RemoveAllListeners(); b.interactable = false; }
    }

    /// <summary>Whether any inventory record carries the name (exact comparison); local and remote goods share it.</summary>
    public static bool Owns(Playerdata? data, string? name)
    {
        // An empty name is never owned; without this test a null name would match an inventory
        // record that has no name.
        if (!data || string.IsNullOrEmpty(name)) return false;
        var c = data!.CharacterInfo;
        return c.inventoryweap.Any(i => i.Itemname == name) || c.inventorygear.Any(i => i.Itemname == name)
            || c.inventoryConsumable.Any(i => i.Itemname == name) || c.inventoryUsables.Any(i => i.Itemname == name)
            || c.inventoryFindables.Any(i => i.Itemname == name);
    }

    private bool Owned(string? name) => Owns(data, name);

    // ---- selecting and buying ----

    private static bool English => ItemUi.English;

    public void SelectLocal(ItemBase def, ItemShop card)
    {
        Log.Info("Itembase " + def.Itemname);
        // The refill carries its sprite on the definition itself, while other local goods load
        // theirs by path.
        var sprite = ReferenceEquals(def, EnergyRefill.Item) ? def.sprite : LocalSprite(def);
        if (description) description!.ShowDescription(sprite, ItemUi.Name(def), English ? def.DescriptionEN : def.DescriptionTL, def.price, def.rarity, LocalStats(def));
        selectedIsRemote = false;
        selectedItem = def;
        selectedItemshop = card;
    }

    /// <summary>
    /// The selection is set without waiting for the picture, so Buy can act on it while the details
    /// are still loading. A failed load passes a null sprite and the details appear all the same.
    /// </summary>
    public void SelectRemote(FirebaseManager.ShopItemEntry entry, ItemShop card)
    {
        Log.Info("Remote shop item " + entry.name);
        string? text = English ? entry.descriptionEN : entry.descriptionTL;
        StartCoroutine(RemoteSpriteLoader.LoadSprite(entry.imageUrl, sprite =>
        {
            if (description) description!.ShowDescription(sprite, DisplayName(entry), text, entry.price, entry.rarity, RemoteStats(entry));
        }));
        selectedIsRemote = true;
        selectedRemoteItem = entry;
        selectedItemshop = card;
    }

    /// <summary>
    /// Buy's only listener. The refill is recognised by reference, as it may be bought repeatedly
    /// and so must skip BuyLocal's ownership test.
    /// </summary>
    public void FocusItem()
    {
        if (selectedIsRemote) { BuyRemote(selectedRemoteItem, selectedItemshop); return; }
        if (selectedItem is null) { Log.Info("No item selected."); return; }
        if (ReferenceEquals(selectedItem, EnergyRefill.Item)) BuyRefill(selectedItem as Core.Items);
        else BuyLocal(selectedItem, selectedItemshop);
        Log.Info("Focused");
    }

    /// <summary>
    /// Checks ownership, then gold, before it changes anything. A price equal to the gold is
    /// accepted: 500 gold buys a 500-gold item and leaves 0, while 499 brings up the notice and
    /// keeps the selection.
    /// </summary>
    private void BuyLocal(ItemBase? def, ItemShop? card)
    {
        if (def is null || !card || !data) return;
        if (Owned(def.Itemname)) { Log.Info("\"" + def.Itemname + "\" is already owned."); ClearSelection(); return; }
        if (data!.Gold < def.price) { NotEnoughGold(def.price); return; }
        data.Gold -= def.price;
        Log.Info("Gold deducted. Current Gold: " + data.Gold);
        UiBuild.SetText(kwarta, data.Gold.ToString());
        data.CharacterInfo.AddItem(def);
        MarkSoldOut(card!, ItemUi.Name(def), def.rarity);
        ClearSelection();
        Log.Info("Succesfully bougth non potion");
    }

    /// <summary>
    /// TryBuy decides and supplies the message for success and refusal alike; the record is saved
    /// only on success. The selection stays, so Buy can be pressed again for another refill.
    /// </summary>
    private void BuyRefill(Core.Items? item)
    {
        if (!data) return;
        bool ok = EnergyRefill.TryBuy(data!, item, utcNow(), out var message);
        if (ok && SaveGame.Instance) SaveGame.Instance!.SaveData(data!);
        UiBuild.SetText(kwarta, data!.Gold.ToString());
        RefreshRefill();
        browserUI!.ShowNotice(ok ? "REFILL PURCHASED" : "CANNOT BUY REFILL", message);
    }

    private void BuyRemote(FirebaseManager.ShopItemEntry? entry, ItemShop? card)
    {
        if (entry is null || !card || !data) return;
        // Such a card can be selected to read its details, so the refusal has to happen here.
        if (entry.comingSoon) { Log.Info("\"" + entry.name + "\" isn't available for purchase yet."); return; }
        if (Owned(entry.name)) { Log.Info("\"" + entry.name + "\" is already owned."); ClearSelection(); return; }
        if (data!.Gold < entry.price) { NotEnoughGold(entry.price); return; }
        // Adding comes before paying because it can refuse an unknown category; the gold is then
        // untouched.
        if (!data.CharacterInfo.AddRemoteItem(entry))
        {
            Log.Error("Shop: could not buy \"" + entry.name + "\" - unrecognized category \"" + entry.category + "\"");
            return;
        }
        data.Gold -= entry.price;
        UiBuild.SetText(kwarta, data.Gold.ToString());
        MarkSoldOut(card!, entry.name ?? "", entry.rarity);
        ClearSelection();
        Log.Info("Successfully bought remote item: " + entry.name);
    }

    /// <summary>
    /// Expects data to be set; both callers return earlier when it is not.
    /// </summary>
    private void NotEnoughGold(int price)
    {
        Log.Info("Don't have enough money");
        browserUI!.ShowNotice("NOT ENOUGH GOLD", "You have " + data!.Gold + " gold.\nThis item costs " + price + " gold.");
    }

    // ---- stats texts ----

    public static string RarityName(int rarity) => rarity switch
    {
        1 => "Common", 2 => "Uncommon", 3 => "Rare", 4 => "Epic", 5 => "Legendary", _ => "Unknown",
    };

    /// <summary>
    /// Midpoints round away from zero: 0.125 becomes 12.5 and shows "13%", where the default
    /// rounding to even would give 12.
    /// </summary>
    private static string Pct(double f) => Math.Round(f * 100, MidpointRounding.AwayFromZero) + "%";

    // A weapon's and a gear piece's lines read the same whether the item comes from the game's own list or the shop service.
    private static void WeaponLines(List<string> lines, int damage, double critRate, double critDamage, int range)
    {
        lines.Add("Damage: " + damage);
        lines.Add("Critical Rate: " + Pct(critRate));
        lines.Add("Critical Damage: " + Pct(critDamage));
        lines.Add("Range: " + range);
    }

    private static void GearLines(List<string> lines, int damage, int defense, int health, float moveSpeed, double critRate, double critDamage)
    {
        lines.Add("Damage: " + damage);
        lines.Add("Defense: " + defense);
        lines.Add("Health: " + health);
        // Shown as a whole number, so 2.5 reads "3".
        lines.Add("Move Speed: " + Math.Round(moveSpeed, MidpointRounding.AwayFromZero));
        lines.Add("Critical Rate: " + Pct(critRate));
        lines.Add("Critical Damage: " + Pct(critDamage));
    }

    /// <summary>
    /// Starts with level and rarity, then adds the lines of the first matching type; a definition
    /// that matches no case keeps just those two.
    /// </summary>
    public static string LocalStats(ItemBase def)
    {
        var lines = new List<string> { "Level: " + def.level, "Rarity: " + RarityName(def.rarity) };
        switch (def)
        {
            case Weapons w:
                lines.Add("Type: " + w.type);
                WeaponLines(lines, w.damage, w.CritRate, w.CritDamage, w.range);
                break;
            case Artifacts a:
                lines.Add("Type: " + a.type);
                GearLines(lines, a.damage, a.defense, a.health, a.moveSpeed, a.critrate, a.critdamage);
                break;
            case Core.Items i:
                lines.Add("Effect: " + i.potiontype);
                lines.Add("Value: " + i.value);
                break;
            case usable u:
                // A blank buff still gets a line, "None"; RemoteStats leaves the line out instead.
                lines.Add("Buff: " + (string.IsNullOrWhiteSpace(u.buffname) ? "None" : u.buffname));
                break;
        }
        return string.Join("\n", lines);
    }

    public static string RemoteStats(FirebaseManager.ShopItemEntry e)
    {
        var lines = new List<string> { "Category: " + e.category, "Rarity: " + RarityName(e.rarity) };
        // Matched by lower-case fragments, so "Weapon" and "weapons" both get the weapon lines and
        // "Artifacts" gets the gear lines. A null category becomes empty text and adds no further
        // lines.
        var c = (e.category ?? "").ToLowerInvariant();
        if (c.Contains("weapon"))
        {
            if (!string.IsNullOrWhiteSpace(e.weaponType)) lines.Add("Type: " + e.weaponType);
            WeaponLines(lines, e.damage, e.critRate, e.critDamage, e.range);
        }
        else if (c.Contains("gear") || c.Contains("artifact"))
        {
            if (!string.IsNullOrWhiteSpace(e.gearType)) lines.Add("Type: " + e.gearType);
            GearLines(lines, e.damage, e.defense, e.health, e.moveSpeed, e.critRate, e.critDamage);
        }
        else if (c.Contains("usable") && !string.IsNullOrWhiteSpace(e.buffID)) lines.Add("Buff: " + e.buffID);
        return string.Join("\n", lines);
    }
}
