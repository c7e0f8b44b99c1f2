/*
 * Shows one item with its level, price and stats, and upgrades it when asked. The caller puts the
 * item in itembase; OnEnable fetches the player record and setdata draws the dialog, so itembase
 * must be set before activation or setdata called again. upgradeitem passes both to the static
 * Apply, which changes gold and item together or not at all, then saves and redraws. close
 * refreshes the matching inventory list and lets go of the item.
 */
using Bantaro.Game.Core;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Items;

/// <summary>
/// Raises a weapon, pendant or ring by one level for gold. Rare, Epic and Legendary items also grow their
/// stats and their next price; the record is saved after every upgrade.
/// </summary>
public class Upgradeitem : Behaviour
{
    /// <summary>What one upgrade adds at a rarity. The critical steps are single-precision values added to doubles.</summary>
    public readonly record struct Step(int Damage, float CritRate, float CritDamage, int Defense, int Health, int Price);

    /// <summary>
    /// Other rarities give an all-zero step: the upgrade still costs gold and raises the level, but
    /// stats and price stay as they are.
    /// </summary>
    public static Step StepFor(int rarity) => rarity switch
    {
        3 => new Step(2, 0.01f, 0.05f, 2, 10, 20),
        4 => new Step(10, 0.05f, 0.05f, 2, 40, 100),
        5 => new Step(2, 0.01f, 0.09f, 2, 50, 150),
        _ => default,
    };

    public ItemData? itembase;
    public Playerdata? Playerdata;
    public Image? itemsprite;
    public Text? itemname, leveltext, price;
    public Image? itembg;
    public stats? itemstats;
    public Button? upgradebutton, closer;

    protected override void OnEnable()
    {
        Playerdata = SaveGame.Instance ? SaveGame.Instance!.playerData : null;
        setdata();
    }

    public Color getrareritycolor(int rarity) => ItemUi.RarityColor(rarity);

    public void setdata()
    {
        // Nothing is drawn without an item, which is the state close leaves behind.
        if (itembase is null) return;
        // The sprite arrives through a callback, so the image is checked when that runs rather
        // than here.
        ItemIconResolver.Resolve(this, itembase, s => { if (itemsprite) itemsprite!.sprite = s; });
        UiBuild.SetText(itemname, itembase.Itemname ?? "");
        UiBuild.SetText(leveltext, "lvl. " + itembase.level);
        int rarity, cost;
        switch (itembase)
        {
            case WeaponData w: rarity = w.rarity; cost = w.upgradeprice; break;
            case GearData g: rarity = g.rarity; cost = g.upgradeprice; break;
            // Items that are neither weapon nor gear have no price here, so they show just icon,
            // name and level.
            default: return;
        }
        // Without a player record this is false, which gives a red price and a disabled button.
        // Gold equal to the price is enough.
        bool affordable = Playerdata && Playerdata!.Gold >= cost;
        if (itembg) itembg!.color = getrareritycolor(rarity);
        if (price) { price!.text = cost.ToString(); price.color = affordable ? Color.white : new Color(1, 0, 0, 1); }
        if (upgradebutton) upgradebutton!.interactable = affordable;
        if (!itemstats) return;
        if (itembase is WeaponData wd) itemstats!.Weapon(wd.CritDamage, wd.CritRate, wd.damage);
        else if (itembase is GearData { type: "Ring" } ring) itemstats!.Ring(ring.critdamage, ring.critrate, ring.damage);
        else if (itembase is GearData { type: "Pendant" } pendant) itemstats!.Pendant(pendant.defense, pendant.health);
    }

    public void upgradeitem()
    {
        if (itembase is null || !Playerdata) return;
        // A refused upgrade ends here, before saving. After a successful one the redraw is needed
        // because gold, price and level have changed.
        if (!Apply(Playerdata!, itembase)) return;
        if (SaveGame.Instance) SaveGame.Instance!.SaveData(Playerdata!);
        setdata();
    }

    /// <summary>One upgrade of the entry paid from the record's gold; false when the gold does not reach the price.</summary>
    public static bool Apply(Playerdata data, ItemData item)
    {
        var info = data.CharacterInfo;
        switch (item)
        {
            case WeaponData w:
            {
                // Checked before anything is written, so false leaves record and item untouched. A
                // rarity 4 weapon priced 100 with 250 gold leaves 150 gold, 10 more damage and a
                // price of 200, so the next upgrade is refused.
                if (data.Gold < w.upgradeprice) return false;
                data.Gold -= w.upgradeprice;
                w.level += 1;
                var s = StepFor(w.rarity);
                w.damage += s.Damage;
                w.CritRate += s.CritRate;
                w.CritDamage += s.CritDamage;
                w.upgradeprice += s.Price;
                // The equipped entry may be a separate object with the same ItemID; pointing it at
                // the upgraded one keeps both in step. The gear branches do the same.
                if (info.weaponequiped is { } eq && eq.ItemID == w.ItemID) info.weaponequiped = w;
                return true;
            }
            case GearData g:
            {
                if (data.Gold < g.upgradeprice) return false;
                data.Gold -= g.upgradeprice;
                g.level += 1;
                var s = StepFor(g.rarity);
                // Rings grow the attack values and pendants the defensive ones; each uses its own
                // part of the same step.
                if (g.type == "Ring")
                {
                    g.damage += s.Damage;
                    g.critrate += s.CritRate;
                    g.critdamage += s.CritDamage;
                    g.upgradeprice += s.Price;
                    if (info.RingEquiped is { } r && r.ItemID == g.ItemID) info.RingEquiped = g;
                }
                else if (g.type == "Pendant")
                {
                    g.defense += s.Defense;
                    g.health += s.Health;
                    g.upgradeprice += s.Price;
                    if (info.PendantEquiped is { } p && p.ItemID == g.ItemID) info.PendantEquiped = g;
                }
                return true;
            }
            default:
                return false;
        }
    }

    public void close()
    {
        gameObject.SetActive(false);
        var inv = InventoryScript.Invscript;
        // The item's type decides which inventory list is rebuilt, so itembase is cleared only
        // after this.
        if (itembase is WeaponData) { Log.Info("Exiting weap"); if (inv) inv!.InitializeInventory(); }
        else if (itembase is GearData) { Log.Info("Exiting gear"); if (inv) inv!.InitializeArtifacts(); }
        itembase = null;
    }
}
