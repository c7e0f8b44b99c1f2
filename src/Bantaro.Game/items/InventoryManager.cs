/*
 * Turns the tab toggles into rebuilds of the item grid: the toggle switched on tells
 * InventoryScript to clear the grid and fill it with its kind of item. OnEnable styles the tabs
 * and selects the first, Start hooks the listeners once, and OnDisable resets everything for the
 * next opening. The toggles' object names choose the tab, so they must match the strings compared
 * here.
 */
using Bantaro.Platform;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Items;

/// <summary>The inventory panel's tabs: styles them, rebuilds the shown tab, and starts every opening on the weapons tab.</summary>
public class InventoryManager : Behaviour
{
    [ClearOnReset] public static InventoryManager? Invman;

    public InventoryScript? inventoryScript;
    public List<Toggle> togglelist = new();

    protected override void Awake()
    {
        // A second manager removes itself, and the first stays registered.
        if (Invman && Invman != this) { Destroy(gameObject); return; }
        Invman = this;
    }

    protected override void OnEnable()
    {
        foreach (var t in togglelist)
        {
            if (!t) continue;
            InventoryTabStyle.ApplyHeader(t.gameObject);
            string name = t.gameObject.name;
            InventoryTabStyle.Apply(t.gameObject, name == "Weapon" ? "Weapons" : name == "Consumable" ? "Consumables" : "Artifacts", true);
        }
        if (togglelist.Count > 0 && togglelist[0]) togglelist[0].isOn = true;
    }

    /// <summary>
    /// Runs after the first OnEnable, so selecting the first tab there triggers no rebuild; the
    /// first fill comes from InventoryScript.OnEnable.
    /// </summary>
    protected override void Start()
    {
        inventoryScript ??= InventoryScript.Invscript;
        foreach (var t in togglelist)
        {
            if (!t) continue;
            string name = t.gameObject.name;
            t.onValueChanged.AddListener(on =>
            {
                // The toggle being switched off raises this event too; ignoring it keeps a tab
                // change to one rebuild.
                if (!on || !inventoryScript) return;
                if (name == "Weapon") inventoryScript!.InitializeInventory();
                else if (name == "Consumable") inventoryScript!.InitializeConsumable();
                else if (name == "Artifacts") inventoryScript!.InitializeArtifacts();
            });
        }
    }

    protected override void OnDisable() => ResetTabs();

    protected override void OnDestroy() { if (Invman == this) Invman = null; }

    public void Closeinv()
    {
        Log.Info("Close Inventory");
        ResetTabs();
    }

    private void ResetTabs()
    {
        var script = inventoryScript ?? InventoryScript.Invscript;
        if (script) script!.DestroyAllItems();
        // If the first tab is already on, no event follows and the grid stays empty until
        // InventoryScript.OnEnable fills it at the next opening.
        if (togglelist.Count > 0 && togglelist[0]) togglelist[0].isOn = true;
    }
}
