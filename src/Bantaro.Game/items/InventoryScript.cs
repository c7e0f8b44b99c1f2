/*
 * Fills the item grid from the player's record and carries out what the action buttons ask for.
 * Each tab has an Initialize method that empties the grid, adds one cell per item and binds the
 * shared buttons to that tab's actions. Touching a cell shows its details, sets which buttons are
 * visible and enabled, and remembers the item in selectedItem, artifacts or usable; findables are
 * only described. The actions then work on the remembered item, change the record, save it and
 * rebuild the grid. The energy-refill card is a separate cell that borrows the Equip button as its
 * "Use" button.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Bantaro.Game.Core;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.Graphics;
using Bantaro.Platform.Text;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Items;

/// <summary>
/// Builds the inventory grid from the live record and runs its actions: equip, unequip, sell, assign a buff
/// item, upgrade, and use an energy-refill card. It keeps no copy of the inventory; every change is saved at once.
/// </summary>
public class InventoryScript : Behaviour
{
    /// <summary>
    /// The instance InventoryManager falls back on when it was given no script; Awake destroys a
    /// second copy.
    /// </summary>
    [ClearOnReset] public static InventoryScript? Invscript;

    public InventoryItem? inventoryitem;
    public RectTransform? Container;
    public UIDescription? description;
    public Button? equipbutton;
    public Text? equiptext;
    public Button? Sell, Unequip, Upgrade, Hotkey, Hotkeyoff;
    public Text? sellLabel;
    public stats? statsscript;
    public Upgradeitem? upgradescript;
    public SaveGame? saveGame;
    /// <summary>
    /// The live record itself, fetched again on each enable, so changes made through it are what
    /// SaveRecord writes.
    /// </summary>
    public Playerdata? data;
    /// <summary>
    /// The last weapon, gear and buff item touched. The buttons act on these, and a completed sale
    /// clears the weapon or gear so that a second press finds nothing to sell.
    /// </summary>
    public WeaponData? selectedItem;
    public GearData? artifacts;
    public UsableData? usable;

    /// <summary>Sixty percent of a non-negative price, truncated, in 64-bit arithmetic.</summary>
    public static int CalculateSellValueOf(int price) => (int)((long)Math.Max(0, price) * 60 / 100);

    /// <summary>
    /// For example, a price of 99 gives 5940 / 100 = 59, and a price of -5 gives 0.
    /// </summary>
    public int CalculateSellValue(int price) => CalculateSellValueOf(price);

    /// <summary>The boy cannot hold a book and the girl cannot hold a sword; other types suit both.</summary>
    public static bool CanUse(CharacterInfo.CharacterType character, string? weaponType) =>
        !(character == CharacterInfo.CharacterType.Boy && weaponType == "Book") &&
        !(character == CharacterInfo.CharacterType.Girl && weaponType == "Sword");

    /// <summary>
    /// Compares by ItemID and not by reference, so two entries with one ID both count as equipped.
    /// An empty slot matches nothing.
    /// </summary>
    public static bool SameItem(ItemData? slot, ItemData? item) => slot is not null && item is not null && slot.ItemID == item.ItemID;

    protected override void Awake()
    {
        if (Invscript && Invscript != this) { Destroy(gameObject); return; }
        Invscript = this;
        if (!sellLabel && Sell) sellLabel = UiBuild.FirstText(Sell);
    }

    protected override void OnDestroy() { if (Invscript == this) Invscript = null; }

    /// <summary>
    /// Runs at each opening: it lays out the button row, fetches the record and fills the weapons
    /// tab, which is the tab InventoryManager selects.
    /// </summary>
    protected override void OnEnable()
    {
        StartCoroutine(ConfigureActionRow());
        var save = saveGame ? saveGame : SaveGame.Instance;
        data = save ? save!.playerData : null;
        if (!data) Log.Error("no data in Invscript");
        else Log.Info(string.Format("Inv Script: {0}", data!.CharacterInfo.inventoryweap.Count));
        InitializeInventory();
    }

    /// <summary>
    /// Null without a record; the Initialize methods then stop with the grid already emptied.
    /// </summary>
    private CharacterInfo? Info => data ? data!.CharacterInfo : null;

    // ---- tabs ----

    public void InitializeInventory()
    {
        // Comes first because it also strips the Equip button's listeners; binding before it would
        // be undone.
        DestroyAllItems();
        UiBuild.Show(Hotkey, false);
        var info = Info;
        if (info is null) return;
        foreach (var w in info.inventoryweap)
        {
            var item = w;
            AddCell(item, GameLanguage.LevelBadge(item.level), item.rarity, SameItem(info.weaponequiped, item), _ => OnItemClick(item));
        }
        if (info.inventoryweap.Count > 0)
        {
            // The tabs share these buttons, so each binds its own methods: here Equip and Sell
            // work on selectedItem, on the artifacts tab on artifacts.
            Rebind(equipbutton, EquipSelectedItem);
            Rebind(Sell, SellItem);
        }
    }

    public void InitializeArtifacts()
    {
        DestroyAllItems();
        UiBuild.Show(Hotkey, false);
        var info = Info;
        if (info is null) return;
        foreach (var g in info.inventorygear)
        {
            var item = g;
            // Gear has two slots, and the type decides which one is compared, so a ring is never
            // checked against the pendant slot.
            bool equipped = (item.type == "Pendant" && SameItem(info.PendantEquiped, item)) || (item.type == "Ring" && SameItem(info.RingEquiped, item));
            AddCell(item, GameLanguage.LevelBadge(item.level), item.rarity, equipped, _ => OnItemClick(item));
        }
        if (info.inventorygear.Count > 0)
        {
            Rebind(equipbutton, EquipSelectedItemartif);
            Rebind(Unequip, Unequipitem);
            Rebind(Sell, SellItemArtif);
        }
    }

    public void InitializeConsumable()
    {
        DestroyAllItems();
        UiBuild.Show(Hotkey, true);
        // Added before the record's items, so the card takes the first place in the grid.
        AddEnergyRefillCard();
        // Hidden until the refill card is touched, the one thing on this tab that uses it.
        UiBuild.Show(equipbutton, false);
        var info = Info;
        if (info is null) return;
        foreach (var u in info.inventoryUsables)
        {
            var item = u;
            AddCell(item, ItemUi.Name(item), item.rarity, SameItem(info.UsableEquipped, item), cell => OnItemClick(item, cell));
        }
        foreach (var f in info.inventoryFindables)
        {
            var item = f;
            // Findables have no slot in the record, so their cells are never marked as equipped.
            AddCell(item, ItemUi.Name(item), item.rarity, false, cell => OnItemClick2(item, cell));
        }
        if (info.inventoryUsables.Count > 0)
        {
            Rebind(Hotkey, hotkeyonHandler);
            Rebind(Hotkeyoff, hotkeyoffHandler);
        }
    }

    private void AddCell(ItemData item, string text, int rarity, bool equipped, Action<InventoryItem> click)
    {
        if (!inventoryitem || !Container) return;
        var cell = Instantiate(inventoryitem!, Container!);
        // Activated before setEquiped, because waking runs the cell's Awake, which switches the
        // border off.
        cell.gameObject.SetActive(true);
        if (equipped) cell.setEquiped();
        // The callback tests the cell first, so an icon arriving after a rebuild has destroyed the
        // cell is dropped.
        ItemIconResolver.Resolve(this, item, sprite => { if (cell) cell.setData(sprite, text, rarity); });
        if (cell.GetComponent<Button>() is { } b && b)
        {
            b.onClick.RemoveAllListeners();
            b.onClick.AddListener(() => click(cell));
        }
    }

    public void DestroyAllItems()
    {
        if (Container)
        {
            // Counts down because detaching a child shortens the list; counting up would skip
            // every second cell.
            for (int i = Container!.childCount - 1; i >= 0; i--)
            {
                var c = Container.GetChild(i).gameObject;
                c.SetActive(false);
                // Out of the grid at once, so the rebuilt layout and the next build never see it.
                c.transform.SetParent(null, false);
                // Destruction only takes effect at the end of the frame, which is why the cell is
                // hidden and detached first.
                Destroy(c);
            }
            // Recomputes the layout now, so the content does not keep the height of the removed
            // rows until the next pass.
            LayoutRebuilder.ForceRebuildLayoutImmediate(Container);
        }
        if (description) description!.ResetDescription();
        Log.Info("Consumable items added and layout rebuilt.");
        Log.Info("All inventory items destroyed");
        // Keeps the previous tab's action, or the refill card's "Use", from staying on the button.
        // Whoever calls this has to bind Equip again.
        if (equipbutton) equipbutton!.onClick.RemoveAllListeners();
    }

    // ---- the energy-refill card ----

    public void AddEnergyRefillCard()
    {
        // No card without a record or with an empty stock.
        if (!data || data!.energyRefillStock <= 0) return;
        var def = EnergyRefill.Item;
        if (!def || !inventoryitem || !Container) return;
        var cell = Instantiate(inventoryitem!, Container!);
        cell.gameObject.SetActive(true);
        // Filled straight from the definition, with no icon lookup; a stock of 3 adds " x3" to the
        // name.
        cell.setData(def!.sprite, ItemUi.Name(def) + " x" + data.energyRefillStock, def.rarity);
        if (cell.GetComponent<Button>() is { } b && b)
        {
            b.onClick.RemoveAllListeners();
            b.onClick.AddListener(() => OnRefillClick(def));
        }
    }

    /// <summary>
    /// Turns the Equip button into "Use" and hides the other actions. The caption lasts until
    /// SetEquip writes a new one for the next weapon or gear touched.
    /// </summary>
    private void OnRefillClick(Core.Items def)
    {
        if (description) description!.ShowDescription(def.sprite, ItemUi.Name(def), ItemUi.English ? def.DescriptionEN : def.DescriptionTL, def.rarity);
        UiBuild.Show(Upgrade, false);
        UiBuild.Show(Unequip, false);
        UiBuild.Show(Sell, false);
        UiBuild.Show(Hotkey, false);
        UiBuild.Show(Hotkeyoff, false);
        if (!equipbutton) return;
        equipbutton!.gameObject.SetActive(true);
        equipbutton.interactable = true;
        if (equiptext) { equiptext!.text = "Use"; SmallCaption(equiptext, 16); }
        equipbutton.onClick.RemoveAllListeners();
        equipbutton.onClick.AddListener(() => UseRefill(def));
    }

    /// <summary>Uses one card: a life is added and the card consumed, or the card is kept and the reason shown.</summary>
    public void UseRefill(Core.Items def)
    {
        // The stock is checked again at the moment of the press, so the subtraction below cannot
        // take it under zero.
        if (!data || data!.energyRefillStock <= 0) return;
        var energy = Energymanager.Instance;
        // The life is added first, and only a successful call costs a card.
        if (energy && energy!.TryAddLife())
        {
            data.energyRefillStock -= 1;
            SaveRecord();
            // Rebuilt after the count has changed, so the card shows the new number or disappears
            // with the last one.
            InitializeConsumable();
            return;
        }
        // A manager that refused the life is taken to mean full energy; having no manager at all
        // leads to the "unavailable" text instead.
        if (energy)
        {
            NotYetAvailablePanel.ShowNotice("ENERGY FULL", "Your energy is already full.\nYour refill has not been consumed.");
            if (description) description!.ShowDescription(def.sprite, ItemUi.Name(def), ItemUi.T("Energy is already full. Your refill was kept.", "Puno na ang enerhiya. Naitabi ang iyong Pampuno ng Enerhiya."), def.rarity);
        }
        else if (description) description!.ShowDescription(def.sprite, ItemUi.Name(def), ItemUi.T("Energy is unavailable. Try again from the main menu.", "Hindi magamit ang enerhiya. Subukang muli mula sa pangunahing menu."), def.rarity);
    }

    // ---- touching an item ----

    private static string Describe(ItemData item) => ItemUi.English ? item.DescriptionEN ?? "" : item.DescriptionTL ?? "";

    private void ShowDetails(ItemData item, int rarity)
    {
        string text = Describe(item);
        // The details are written from the icon callback, so picture and text appear together.
        ItemIconResolver.Resolve(this, item, sprite => { if (description) description!.ShowDescription(sprite, ItemUi.Name(item), text, rarity); });
    }

    public void OnItemClick(WeaponData item)
    {
        ShowDetails(item, item.rarity);
        var info = Info;
        bool equipped = SameItem(info?.weaponequiped, item);
        // Without a record the weapon counts as usable, since there is no character to test it
        // against.
        bool usableByCharacter = info is null || CanUse(info.Character, item.type);
        UiBuild.Show(Unequip, false);
        UiBuild.Show(Hotkey, false);
        UiBuild.Show(Hotkeyoff, false);
        // Being equipped is tested first, so a weapon already in the slot reads "Equipped" even
        // when CanUse would refuse it.
        if (equipped) SetEquip(false, "Equipped");
        else if (!usableByCharacter) SetEquip(false, "Cannot Equip");
        else SetEquip(true, "Equip");
        // Sell stays visible but disabled for the equipped weapon; SellItem makes the same check
        // again.
        SetButton(Sell, true, !equipped);
        UiBuild.Show(Upgrade, equipped || usableByCharacter);
        if (statsscript) statsscript!.Weapon(item.CritDamage, item.CritRate, item.damage);
        ShowSellValue(item.price);
        selectedItem = item;
        // Reads selectedItem at the time of the press, so after a sale it passes null and
        // OpenUpgrade does nothing.
        Rebind(Upgrade, () => upgradeweap(selectedItem));
    }

    public void OnItemClick(GearData item)
    {
        ShowDetails(item, item.rarity);
        var info = Info;
        UiBuild.Show(Hotkey, false);
        UiBuild.Show(Hotkeyoff, false);
        UiBuild.Show(Upgrade, true);
        if (item.type is "Pendant" or "Ring")
        {
            bool equipped = item.type == "Pendant" ? SameItem(info?.PendantEquiped, item) : SameItem(info?.RingEquiped, item);
            SetEquip(!equipped, equipped ? "Equipped" : "Equip");
            SetButton(Sell, true, !equipped);
            // Unequip is enabled exactly when Equip and Sell are disabled.
            SetButton(Unequip, true, equipped);
            if (statsscript)
            {
                // A pendant shows defense and health, a ring its critical values and damage.
                if (item.type == "Pendant") statsscript!.Pendant(item.defense, item.health);
                else statsscript!.Ring(item.critdamage, item.critrate, item.damage);
            }
        }
        ShowSellValue(item.price);
        artifacts = item;
        Rebind(Upgrade, () => upgradeartif(item));
    }

    public void OnItemClick(UsableData item, InventoryItem newItem)
    {
        ShowDetails(item, item.rarity);
        bool assigned = SameItem(Info?.UsableEquipped, item);
        HideItemActions();
        // Only one of the pair is shown, since both are built in the same place in the row.
        UiBuild.Show(Hotkey, !assigned);
        UiBuild.Show(Hotkeyoff, assigned);
        usable = item;
    }

    /// <summary>
    /// Findables can only be looked at, so every action button is hidden.
    /// </summary>
    public void OnItemClick2(FindableData item, InventoryItem newItem)
    {
        ShowDetails(item, item.rarity);
        HideItemActions();
        UiBuild.Show(Hotkey, false);
        UiBuild.Show(Hotkeyoff, false);
    }

    private void HideItemActions()
    {
        UiBuild.Show(equipbutton, false);
        UiBuild.Show(Sell, false);
        UiBuild.Show(Unequip, false);
        UiBuild.Show(Upgrade, false);
    }

    public void ShowSellValue(int price)
    {
        sellLabel ??= UiBuild.FirstText(Sell);
        if (!sellLabel) return;
        // For a price of 250 the second line reads "150 Gold"; the caption's language follows
        // ItemUi.
        sellLabel!.text = ItemUi.T("Sell", "Ibenta") + "\n" + CalculateSellValue(price).ToString("N0", CultureInfo.CurrentCulture) + " Gold";
        SmallCaption(sellLabel, 12);
    }

    // ---- actions ----

    public void EquipSelectedItem()
    {
        if (selectedItem is null) return;
        Equip(selectedItem);
        SetEquip(false, "Equipped");
        // Rebuilt after the slot has changed, which moves the border to the new weapon.
        InitializeInventory();
    }

    /// <summary>
    /// Puts the list's own object in the slot, without a copy, and saves. It leaves buttons and
    /// grid alone; EquipSelectedItem takes care of those.
    /// </summary>
    public void Equip(WeaponData item)
    {
        var info = Info;
        if (info is null) return;
        info.weaponequiped = item;
        SaveRecord();
    }

    public void SellItem()
    {
        var info = Info;
        // Remove stands last because it both tests and changes the list: gold is paid only if the
        // weapon was really taken out, and an equipped weapon never gets that far.
        if (selectedItem is null || info is null || SameItem(info.weaponequiped, selectedItem) || !info.inventoryweap.Remove(selectedItem)) return;
        data!.Gold += CalculateSellValue(selectedItem.price);
        InitializeInventory();
        SaveRecord();
        // Cleared last, because the price is still needed above.
        selectedItem = null;
    }

    public void EquipSelectedItemartif()
    {
        if (artifacts is null) return;
        Equipartif(artifacts);
        SetEquip(false, "Equipped");
        SetButton(Sell, true, false);
        SetButton(Unequip, true, true);
        InitializeArtifacts();
    }

    /// <summary>
    /// Fills the slot that matches the type; gear of another type leaves both slots unchanged.
    /// </summary>
    public void Equipartif(GearData item)
    {
        var info = Info;
        if (info is null) return;
        if (item.type == "Pendant") info.PendantEquiped = item;
        else if (item.type == "Ring") info.RingEquiped = item;
        SaveRecord();
        SetButton(Unequip, true, true);
    }

    /// <summary>
    /// Empties the slot by the type of the gear last touched without comparing IDs, so it relies on
    /// the button being enabled only for the equipped piece.
    /// </summary>
    public void Unequipitem()
    {
        var info = Info;
        if (artifacts is null || info is null) return;
        if (artifacts.type == "Pendant") info.PendantEquiped = null;
        else if (artifacts.type == "Ring") info.RingEquiped = null;
        SaveRecord();
        SetEquip(true, "Equip");
        SetButton(Sell, true, true);
        SetButton(Unequip, true, false);
        InitializeArtifacts();
    }

    public void SellItemArtif()
    {
        var info = Info;
        // Follows the same order as SellItem, but tests both slots before the gear may leave the
        // list.
        if (artifacts is null || info is null || SameItem(info.PendantEquiped, artifacts) || SameItem(info.RingEquiped, artifacts)
            || !info.inventorygear.Remove(artifacts)) return;
        data!.Gold += CalculateSellValue(artifacts.price);
        InitializeArtifacts();
        SaveRecord();
        artifacts = null;
    }

    public void hotkeyonHandler()
    {
        if (usable is null) return;
        // The slot is written and saved before the rebuild, so the new cell gets its border.
        equipusable(usable);
        UiBuild.Show(Hotkeyoff, true);
        UiBuild.Show(Hotkey, false);
        UiBuild.Show(Sell, false);
        InitializeConsumable();
    }

    public void equipusable(UsableData usables)
    {
        var info = Info;
        if (info is null) return;
        // There is a single slot, so assigning one buff item replaces the one before.
        info.UsableEquipped = usables;
        SaveRecord();
    }

    public void hotkeyoffHandler()
    {
        // The argument goes unused: unequipusable just empties the slot, so it also works when no
        // item has been touched.
        unequipusable(usable!);
        UiBuild.Show(Hotkeyoff, false);
        UiBuild.Show(Hotkey, true);
        UiBuild.Show(Sell, false);
        InitializeConsumable();
    }

    public void unequipusable(UsableData usables)
    {
        var info = Info;
        if (info is null) return;
        info.UsableEquipped = null;
        SaveRecord();
    }

    public void upgradeweap(WeaponData? item) => OpenUpgrade(item);
    public void upgradeartif(GearData? item) => OpenUpgrade(item);

    private void OpenUpgrade(ItemData? item)
    {
        if (item is null || !upgradescript) return;
        // Set before activation, so the dialog already has its item when it wakes.
        upgradescript!.itembase = item;
        upgradescript.gameObject.SetActive(true);
    }

    // ---- pieces ----

    private void SaveRecord()
    {
        // Prefers the reference handed over at build time and falls back to the global one; with
        // no save or no record nothing is written.
        var save = saveGame ? saveGame : SaveGame.Instance;
        if (save && data) save!.SaveData(data!);
    }

    private void SetEquip(bool on, string caption)
    {
        if (!equipbutton) return;
        // Shows the button again as well, since the consumables tab hides it.
        equipbutton!.gameObject.SetActive(true);
        equipbutton.interactable = on;
        equiptext ??= UiBuild.FirstText(equipbutton);
        if (equiptext) equiptext!.text = caption;
    }

    private static void SetButton(Button? b, bool shown, bool on)
    {
        if (!b) return;
        b!.gameObject.SetActive(shown);
        b.interactable = on;
    }

    private static void Rebind(Button? b, Action action)
    {
        if (!b) return;
        // Clearing first keeps one action per button; otherwise each rebuild would add another
        // listener, and one press would run the action several times.
        b!.onClick.RemoveAllListeners();
        b.onClick.AddListener(action);
    }

    private static void SmallCaption(Text t, float size)
    {
        t.enableAutoSizing = true;
        // The text shrinks from the given size down to 9, and what still does not fit ends in an
        // ellipsis on one line.
        t.fontSizeMin = 9;
        t.fontSizeMax = size;
        t.fontSize = size;
        t.enableWordWrapping = false;
        t.overflowMode = TextOverflow.Ellipsis;
    }

    /// <summary>Lays the Equip button's row out as one even row of buttons along the bottom of its parent.</summary>
    private IEnumerator ConfigureActionRow()
    {
        if (!equipbutton || equipbutton!.transform.parent is not RectTransform row) yield break;
        foreach (var g in row.GetComponents<LayoutGroup>())
        {
            g.enabled = false;
            // An object holds only one layout group, so any other kind has to go before a
            // horizontal one can be added.
            if (g is not HorizontalLayoutGroup) Destroy(g);
        }
        // Destroy completes at the end of the frame, so the new group can only be added in the
        // next one.
        yield return null;
        // The row may have been destroyed during the frame just waited.
        if (!row) yield break;
        // A fitter would keep resizing the row and override the anchors placed on the next line.
        if (row.GetComponent<ContentSizeFitter>() is { } fitter && fitter) fitter.enabled = false;
        UiBuild.Place(row, 0.05f, 0.035f, 0.95f, 0.15f);
        var h = row.GetComponent<HorizontalLayoutGroup>() ?? row.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.enabled = true;
        h.spacing = 10;
        h.padding = new RectOffset();
        h.childAlignment = TextAnchor.MiddleCenter;
        // The group sizes the buttons and skips inactive ones, so those shown share the width: in
        // a row 600 wide, four buttons get (600 - 3 * 10) / 4 = 142.5 each.
        h.childControlWidth = h.childControlHeight = true;
        h.childForceExpandWidth = h.childForceExpandHeight = true;
        h.childScaleWidth = h.childScaleHeight = false;
        // Includes hidden buttons, so they already fit when a later touch shows them.
        for (int i = 0; i < row.childCount; i++)
        {
            var child = row.GetChild(i);
            if (child.GetComponent<Button>() is not { } b || !b) continue;
            child.localScale = Vector3.One;
            var le = child.GetComponent<LayoutElement>() ?? child.gameObject.AddComponent<LayoutElement>();
            le.ignoreLayout = false;
            // Zero minimum and preferred sizes with equal flexible weights make the buttons
            // equally wide, however long their captions are.
            le.preferredWidth = le.minWidth = le.preferredHeight = le.minHeight = 0;
            le.flexibleWidth = le.flexibleHeight = 1;
            foreach (var inner in child.GetComponentsInChildren<RectTransform>(true))
            {
                // The search also returns the button's own rect, which the layout group places, so
                // it is skipped.
                if (inner == child) continue;
                inner.localScale = Vector3.One;
                inner.anchorMin = Vector2.Zero;
                inner.anchorMax = Vector2.One;
                // Stretches the label over the button with a margin of 6 units at the sides and 3
                // at top and bottom.
                inner.offsetMin = new Vector2(6, 3);
                inner.offsetMax = new Vector2(-6, -3);
            }
            foreach (var t in child.GetComponentsInChildren<Text>(true))
            {
                SmallCaption(t, 16);
                t.alignment = TextAlignment.Center;
                // The caption takes no touches itself, leaving them to the button beneath.
                t.raycastTarget = false;
            }
        }
    }
}
