/*
 * Builds the inventory and character pages in code as one overlay, then shows or hides that
 * overlay as a whole. Open creates the object and runs Build on first use, and afterwards only
 * switches it on; Close resets the tabs and switches it off, so the built tree is kept. Build
 * creates both pages inactive, fills in the fields of their components, and only then lets the
 * inventory page wake. Two static helpers build the upgrade dialog and the character panel and
 * return the wired component. The four numbers in the layout calls are fractions of the parent:
 * left, bottom, right, top.
 */
using System.Numerics;
using Bantaro.Game.Core;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.Graphics;
using Bantaro.Platform.Text;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Items;

/// <summary>
/// The inventory screen with its character tab as one overlay, built in code: the header toggles, the item
/// tabs, the grid, the details with the action row, the upgrade dialog, the character panel and its
/// attribute dialog. <see cref="Open"/> is the way in from the menus; Back closes it.
/// </summary>
public class InventoryScreen : Behaviour
{
    /// <summary>
    /// Lower than GoldWalletHUD's 100, so the gold badge stays visible on top of this screen.
    /// </summary>
    public const int SortingOrder = 40;

    [ClearOnReset] public static InventoryScreen? instance;

    public GameObject? inventoryPage;
    public GameObject? characterPage;
    public InventoryManager? manager;
    public CharacterPanel? characterPanel;

    /// <summary>Shows the screen on its weapons tab, building it on first use.</summary>
    public static InventoryScreen Open()
    {
        if (!instance)
        {
            var root = new GameObject("Inventory screen", typeof(RectTransform));
            UiBuild.OverlayCanvas(root, SortingOrder);
            instance = root.AddComponent<InventoryScreen>();
            // Called before Open returns, so callers already find the pages, the manager and the
            // character panel filled in.
            instance.Build();
        }
        instance!.gameObject.SetActive(true);
        return instance;
    }

    /// <summary>
    /// Does nothing if the screen was never opened. The grid is emptied while the screen is still
    /// active; switching it off then brings InventoryManager.OnDisable, which repeats the reset.
    /// </summary>
    public static void Close()
    {
        if (!instance) return;
        if (instance!.manager) instance.manager!.Closeinv();
        instance.gameObject.SetActive(false);
    }

    protected override void OnDestroy() { if (instance == this) instance = null; }

    private void Build()
    {
        var root = (RectTransform)transform;
        ScreenParts.Image(root, "PanelBackdrop", 0, 0, 1, 1, ScreenParts.Page, raycast: true);
        // The header takes the top 12 percent of the screen, and both pages below end at 0.88 to
        // meet it.
        var bg = ScreenParts.Image(root, "bg", 0, 0.88f, 1, 1, new Color(0.05f, 0.07f, 0.14f, 1f)).rectTransform;
        // The group makes the two header toggles exclusive, so one page is chosen at a time.
        var headerGroup = UiBuild.Rect("toggroup", bg, 0.32f, 0.04f, 0.7f, 0.96f).gameObject.AddComponent<ToggleGroup>();
        var headerRt = (RectTransform)headerGroup.transform;
        var invToggle = ScreenParts.Toggle(headerRt, "Inventory toggle", 0, 0, 0.47f, 1, headerGroup, null);
        var charToggle = ScreenParts.Toggle(headerRt, "Charinfo toggle", 0.53f, 0, 1, 1, headerGroup, null);
        var back = ScreenParts.Button(bg, "Back", "Back", 0.015f, 0.18f, 0.12f, 0.82f, Close);
        if (UiBuild.FirstText(back) is { } backLabel) Bantaro.Game.UI.LocalizedText.Attach(backLabel, "Back", "Bumalik");

        // The inventory page.
        var inv = UiBuild.Rect("Inventory", root, 0, 0, 1, 0.88f);
        inventoryPage = inv.gameObject;
        // Inactive from the start, so the components added below do not wake before their fields
        // are set; InventoryScript.OnEnable, for one, reads its container and buttons at once.
        inv.gameObject.SetActive(false);
        var tabs = UiBuild.Rect("Tabs", inv, 0.02f, 0.86f, 0.5f, 0.99f);
        var tabGroup = tabs.gameObject.AddComponent<ToggleGroup>();
        // InventoryManager picks the tab by these object names, so renaming a toggle here also
        // means changing the comparisons there.
        var weaponTab = ScreenParts.Toggle(tabs, "Weapon", 0, 0, 0.32f, 1, tabGroup, Resources.Load<Sprite>("Sprite/Kalis"));
        var consumableTab = ScreenParts.Toggle(tabs, "Consumable", 0.34f, 0, 0.66f, 1, tabGroup, Resources.Load<Sprite>("Sprite/HerbalTonic"));
        var artifactTab = ScreenParts.Toggle(tabs, "Artifacts", 0.68f, 0, 1, 1, tabGroup, Resources.Load<Sprite>("Sprite/AntingAnting"));

        // The returned rect is the scrolled content, which InventoryScript later fills with cells
        // as its Container.
        var grid = ScreenParts.Scroll(inv, "Grid", 0.02f, 0.03f, 0.5f, 0.84f, out _);
        var layout = grid.gameObject.AddComponent<GridLayoutGroup>();
        layout.cellSize = new Vector2(112, 128);
        layout.spacing = new Vector2(12, 12);
        layout.padding = new RectOffset(12, 12, 12, 12);
        var fitter = grid.gameObject.AddComponent<ContentSizeFitter>();
        // Lets the content grow in height with its rows, which gives the scroll view something to
        // scroll.
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;

        // The template that InventoryScript copies for each item. It hangs under the page and not
        // under the grid, because DestroyAllItems removes every child of the grid. Its size
        // repeats the grid's cell size.
        var cell = UiBuild.Rect("Cell", inv, 0, 0, 0, 0);
        cell.sizeDelta = new Vector2(112, 128);
        var cellBg = UiBuild.Image(cell, Color.white);
        cell.gameObject.AddComponent<Button>().targetGraphic = cellBg;
        var item = cell.gameObject.AddComponent<InventoryItem>();
        item.bg = cellBg;
        item.itemImage = ScreenParts.Image(cell, "Icon", 0.1f, 0.26f, 0.9f, 0.94f, Color.white);
        // The mark is a strip along the bottom 5 percent of the cell, not a full frame.
        var border = ScreenParts.Image(cell, "Border", 0, 0, 1, 0.05f, new Color(1f, 0.8f, 0.39f, 1f));
        item.border = border;
        var lvl = ScreenParts.Text(cell, "Level", "", 0.04f, 0.04f, 0.96f, 0.25f, 20, TextAlignment.Center);
        lvl.color = new Color(0.1f, 0.13f, 0.25f, 1f);
        item.lvl = lvl;
        // The template itself stays hidden; InventoryScript activates each copy it makes.
        cell.gameObject.SetActive(false);

        var details = ScreenParts.Details(inv, "Details", 0.52f, 0.03f, 0.98f, 0.99f, withPrice: false);
        var card = (RectTransform)details.Container!.transform;
        var statsList = ScreenParts.Stats(card, 0.63f, 0.2f, 0.96f, 0.72f);
        // Five equal places of 0.2 each for six buttons: Hotkey and Hotkeyoff share the last one
        // and are meant to take turns there. InventoryScript.ConfigureActionRow later hands the
        // spacing to a horizontal layout.
        var row = UiBuild.Rect("Actions", card, 0.05f, 0.035f, 0.95f, 0.15f);
        var equip = ScreenParts.Button(row, "Equip", "Equip", 0, 0, 0.2f, 1);
        var sell = ScreenParts.Button(row, "Sell", "Sell", 0.2f, 0, 0.4f, 1);
        var unequip = ScreenParts.Button(row, "Unequip", "Unequip", 0.4f, 0, 0.6f, 1);
        var upgrade = ScreenParts.Button(row, "Upgrade", "Upgrade", 0.6f, 0, 0.8f, 1);
        var hotkey = ScreenParts.Button(row, "Hotkey", "Assign", 0.8f, 0, 1, 1);
        var hotkeyOff = ScreenParts.Button(row, "Hotkeyoff", "Remove", 0.8f, 0, 1, 1);
        hotkeyOff.gameObject.SetActive(false);

        // Built after the grid and the details, so as a later sibling it is drawn over them.
        var dialog = BuildUpgradeDialog(inv);

        var script = inv.gameObject.AddComponent<InventoryScript>();
        script.inventoryitem = item;
        script.Container = grid;
        script.description = details;
        script.equipbutton = equip;
        script.equiptext = UiBuild.FirstText(equip);
        script.Sell = sell;
        script.Unequip = unequip;
        script.Upgrade = upgrade;
        script.Hotkey = hotkey;
        script.Hotkeyoff = hotkeyOff;
        script.statsscript = statsList;
        script.upgradescript = dialog;
        // Taken once at build time; InventoryScript falls back to SaveGame.Instance when this
        // reference is empty or destroyed.
        script.saveGame = SaveGame.Instance;
        manager = inv.gameObject.AddComponent<InventoryManager>();
        manager.inventoryScript = script;
        // The order matters: InventoryManager switches on the first entry at each opening and
        // reset, so the weapons tab has to lead.
        manager.togglelist = new List<Toggle> { weaponTab, consumableTab, artifactTab };

        // The character page.
        var chr = UiBuild.Rect("Character", root, 0, 0, 1, 0.88f);
        characterPage = chr.gameObject;
        // Inactive for the same reason as the inventory page: CharacterPanel gets its fields
        // before it can wake.
        chr.gameObject.SetActive(false);
        characterPanel = BuildCharacterPanel(chr, headerGroup.gameObject, back.gameObject);

        var profile = gameObject.AddComponent<Playerdatahandler>();
        profile.charinfo = characterPage;
        profile.inventory = inventoryPage;
        profile.togglelist = new List<Toggle> { invToggle, charToggle };
        // Re-enabled so it hooks the toggles it was just given.
        profile.enabled = false;
        profile.enabled = true;
        // Must follow the re-enabling above, so that the handler is already listening when the
        // toggle changes.
        invToggle.isOn = true;
        // From here InventoryScript and InventoryManager can wake, so all their fields have to be
        // set before this point.
        inventoryPage.SetActive(true);
    }

    /// <summary>
    /// Returns the dialog hidden. InventoryScript.OpenUpgrade sets the item and then activates the
    /// object, which is the shade itself, so the dimming and the card appear and vanish together.
    /// </summary>
    private static Upgradeitem BuildUpgradeDialog(RectTransform parent)
    {
        var shade = UiBuild.Rect("Upgrade dialog", parent, 0, 0, 1, 1);
        UiBuild.Image(shade, new Color(0.02f, 0.03f, 0.07f, 0.9f));
        var card = UiBuild.Rect("Card", shade, 0.2f, 0.08f, 0.8f, 0.92f);
        UiBuild.Image(card, ScreenParts.Card);
        // Added before the buttons, because their click handlers are methods of this component.
        var dialog = shade.gameObject.AddComponent<Upgradeitem>();
        dialog.itembg = ScreenParts.Image(card, "Backdrop", 0.05f, 0.62f, 0.3f, 0.95f, Color.white);
        dialog.itemsprite = ScreenParts.Image(card, "Icon", 0.07f, 0.64f, 0.28f, 0.93f, Color.white);
        dialog.itemsprite.preserveAspect = true;
        dialog.itemname = ScreenParts.Text(card, "Name", "", 0.34f, 0.84f, 0.95f, 0.95f, 28);
        dialog.leveltext = ScreenParts.Text(card, "Level", "", 0.34f, 0.74f, 0.95f, 0.83f, 22);
        // A fixed caption, so no field keeps it; the value beside it is the part the dialog holds
        // on to.
        ScreenParts.Text(card, "Price label", "Upgrade price", 0.34f, 0.64f, 0.7f, 0.73f, 20);
        dialog.price = ScreenParts.Text(card, "Price", "", 0.7f, 0.64f, 0.95f, 0.73f, 22);
        dialog.itemstats = ScreenParts.Stats(card, 0.05f, 0.2f, 0.95f, 0.58f);
        dialog.upgradebutton = ScreenParts.Button(card, "Upgrade", "Upgrade", 0.1f, 0.04f, 0.48f, 0.15f, dialog.upgradeitem);
        dialog.closer = ScreenParts.Button(card, "Close", "Close", 0.52f, 0.04f, 0.9f, 0.15f, dialog.close);
        shade.gameObject.SetActive(false);
        return dialog;
    }

    /// <summary>
    /// Each part made here fills its parent completely, so the method settles hierarchy, names and
    /// wiring, not positions. The header and the back button come in as objects and are passed on
    /// to both the panel and the attribute dialog.
    /// </summary>
    private static CharacterPanel BuildCharacterPanel(RectTransform page, GameObject header, GameObject back)
    {
        var panelRt = UiBuild.Rect("Panel", page, 0, 0, 1, 1);
        UiBuild.Image(panelRt, ScreenParts.Card);
        var info = UiBuild.Rect("Character info", panelRt, 0, 0, 1, 1);
        var picture = ScreenParts.Image(info, "Image", 0, 0, 1, 1, new Color(1, 1, 1, 0.1f));
        var infoBox = UiBuild.Rect("Info", info, 0, 0, 1, 1);
        var level = ScreenParts.Text(infoBox, "level", "", 0, 0, 1, 1, 30);
        var expRow = UiBuild.Rect("Exp", infoBox, 0, 0, 1, 1);
        ScreenParts.Text(expRow, "Exp", "EXP", 0, 0, 1, 1, 22);
        var exp = ScreenParts.Text(expRow, "ExpPercentage", "", 0, 0, 1, 1, 22);
        var equipped = UiBuild.Rect("Equipped", info, 0, 0, 1, 1);
        // Both arrays run in the order weapon, pendant, ring, and the assignments at the end read
        // them by index; reordering the names alone would put icons in the wrong slots.
        var icons = new Image[3];
        var bgs = new Image[3];
        string[] slots = { "weapon", "Pendant", "Ring" }, captions = { "Weapon", "Pendant", "Ring" };
        for (int i = 0; i < 3; i++)
        {
            var slot = ScreenParts.Image(equipped, slots[i], 0, 0, 1, 1, Color.white);
            bgs[i] = slot;
            ScreenParts.Text(slot.rectTransform, "Caption", captions[i], 0, 0, 1, 1, 20, TextAlignment.Center);
            icons[i] = ScreenParts.Image(slot.rectTransform, captions[i] + " Sprite", 0, 0, 1, 1, Color.white);
        }
        // Captions go under the first object and their values under the second, with matching
        // child names in each.
        var statsA = UiBuild.Rect("Stats", panelRt, 0, 0, 1, 1);
        var statsB = UiBuild.Rect("Stats (1)", panelRt, 0, 0, 1, 1);
        string[] names = { "Attack", "Defense", "Max health", "Crit rate", "Crit damage" };
        // Filled in the order of the names above, which the assignments from Attack to C_damage
        // rely on.
        var values = new Text[5];
        for (int i = 0; i < 5; i++)
        {
            ScreenParts.Text(statsA, names[i], names[i], 0, 0, 1, 1, 22);
            values[i] = ScreenParts.Text(statsB, names[i], "", 0, 0, 1, 1, 22);
        }
        var sum = UiBuild.Rect("Sumstats", panelRt, 0, 0, 1, 1);
        string[] rows = { "Strength", "Constitution", "Dexterity" }, cells = { "str", "cons", "dex" };
        var attr = new Text[3];
        for (int i = 0; i < 3; i++)
        {
            // The third row shows the caption "Vitality", while its object name stays "Dexterity"
            // and its value goes to the panel's Dex field.
            var r = ScreenParts.Text(sum, rows[i], rows[i] == "Dexterity" ? "Vitality" : rows[i], 0, 0, 1, 1, 22);
            // The value is a child of its caption's rect, so it moves and hides with it.
            attr[i] = ScreenParts.Text(r.rectTransform, cells[i], "", 0, 0, 1, 1, 22);
        }
        var points = ScreenParts.Text(sum, "points", "", 0, 0, 1, 1, 22);
        // A child of the points text, so hiding that text hides the button too.
        var upgradeRt = UiBuild.Rect("Upgrade", points.rectTransform, 0, 0, 1, 1);
        var upgradeImage = UiBuild.Image(upgradeRt, Color.white);
        // Gets its click handler only near the end, once the panel that owns the method exists.
        var upgradeButton = upgradeRt.gameObject.AddComponent<Button>();
        upgradeButton.targetGraphic = upgradeImage;

        var dialogRt = UiBuild.Rect("Attribute dialog", page, 0, 0, 1, 1);
        var dialog = dialogRt.gameObject.AddComponent<Upgradestats>();
        // Starts hidden; the panel receives this object in its Upgrade field.
        dialogRt.gameObject.SetActive(false);

        // Sits on the page object itself, so it is enabled and disabled together with the page.
        var panel = page.gameObject.AddComponent<CharacterPanel>();
        panel.saveGame = SaveGame.Instance;
        panel.level = level;
        panel.Exp = exp;
        panel.upgradepoints = points;
        panel.Attack = values[0];
        panel.defense = values[1];
        panel.maxhp = values[2];
        panel.C_rate = values[3];
        panel.C_damage = values[4];
        panel.Str = attr[0];
        panel.Cons = attr[1];
        panel.Dex = attr[2];
        panel.CharacterImage = picture;
        panel.weapon = icons[0];
        panel.pendant = icons[1];
        panel.ring = icons[2];
        panel.weaponbg = bgs[0];
        panel.pendantbg = bgs[1];
        panel.ringbg = bgs[2];
        panel.Upgrade = dialogRt.gameObject;
        panel.ToggleUI = header;
        panel.buttonback = back;
        upgradeButton.onClick.AddListener(panel.openupgradepanel);
        // The link runs both ways: the panel holds the dialog's object, and the dialog holds the
        // panel component.
        dialog.characterPanel = panel;
        dialog.ToggleUI = header;
        dialog.buttonback = back;
        return panel;
    }
}
