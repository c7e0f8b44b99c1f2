/*
 * Plays through the inventory screen as a user would, pressing cells and buttons and then checking
 * the player record, the labels and the written save file. The constructor stocks one record with
 * weapons, gear, a buff item and a paper, and Open returns the script that fills the tabs from it.
 * Cells are addressed by position, so the order in which the constructor adds items decides which
 * item a test touches. A cell must be clicked before an action button is used, because the actions
 * work on the selected item, and several tests then call the action methods directly to show that
 * they refuse without the button's help.
 */
using Bantaro.Game.Core;
using Bantaro.Game.Items;
using Bantaro.Game.Tests.Core;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Tests.Items;

[Collection("Engine")]
public class InventoryScreenTests : IDisposable
{
    private readonly GameRun _run = new();
    private readonly Playerdata _data;
    private readonly SaveGame _save;

    public InventoryScreenTests()
    {
        _data = DataAsset.CreateInstance<Playerdata>();
        _data.Gold = 1000;
        _data.energyRefillStock = 2;
        // Order and numbers matter to the tests: cell 0 is Kalis, 1 Kampilan and 2 Aklat, and on
        // the gear tab Anting, Perlas and Singsing. The Boy character makes the Book unusable, and
        // 1000 gold covers three upgrades at 300 only if the price does not grow.
        var c = _data.CharacterInfo;
        c.Character = CharacterInfo.CharacterType.Boy;
        c.inventoryweap.Add(new WeaponData { ItemID = "kalis", Itemname = "Kalis", type = "Sword", price = 600, rarity = 2, damage = 18, upgradeprice = 300 });
        c.inventoryweap.Add(new WeaponData { ItemID = "kampilan", Itemname = "Kampilan", type = "Claymore", price = 100, rarity = 4, damage = 30, upgradeprice = 300 });
        c.inventoryweap.Add(new WeaponData { ItemID = "aklat", Itemname = "Aklat", type = "Book", price = 999, rarity = 3, upgradeprice = 300 });
        c.inventorygear.Add(new GearData { ItemID = "anting", Itemname = "Anting", type = "Pendant", price = 400, defense = 8, health = 60, rarity = 2, upgradeprice = 300 });
        c.inventorygear.Add(new GearData { ItemID = "perlas", Itemname = "Perlas", type = "Pendant", price = 400, defense = 4, health = 20, rarity = 2, upgradeprice = 300 });
        c.inventorygear.Add(new GearData { ItemID = "singsing", Itemname = "Singsing", type = "Ring", price = 500, damage = 5, rarity = 5, upgradeprice = 300 });
        c.inventoryUsables.Add(new UsableData { ItemID = "charm", Itemname = "Attack Charm", rarity = 2, buffID = "AttackBuff" });
        c.inventoryFindables.Add(new FindableData { ItemID = "paper", Itemname = "Old Letter", rarity = 1 });
        c.weaponequiped = new WeaponData { ItemID = "kalis", Itemname = "Kalis", type = "Sword" }; // a separate copy, as after loading a save
        _save = _run.AddSaveGame(_data);
    }

    public void Dispose() => _run.Dispose();

    private InventoryScript Open()
    {
        InventoryScreen.Open();
        _run.Engine.Run(2);
        return InventoryScript.Invscript!;
    }

    /// <summary>
    /// Looks the child up at the moment of the call. Ask again after an action or a tab change
    /// instead of keeping the result, as the container may have been filled anew.
    /// </summary>
    private static InventoryItem Cell(InventoryScript s, int i) => s.Container!.GetChild(i).GetComponent<InventoryItem>()!;
    private static void Click(Component c) => Pointer.Press(c.GetComponent<Button>()!);
    private static string Caption(Button b) => b.GetComponentInChildren<Text>(true)!.text;

    [Fact]
    public void Weapons_show_their_level_and_the_equipped_one_by_id()
    {
        var s = Open();
        Assert.Equal(3, s.Container!.childCount);
        Assert.Equal("LVL. 0", Cell(s, 0).lvl!.text);
        // The equipped Kalis is a different object from the one in the list, so the border can
        // only come from comparing ItemID, not references.
        Assert.True(Cell(s, 0).border!.enabled);
        Assert.False(Cell(s, 1).border!.enabled);
        // The label lies on the cell, and as a raycast target it could take the press meant for
        // the cell's button.
        Assert.False(Cell(s, 0).lvl!.raycastTarget);
    }

    [Fact]
    public void Touching_a_weapon_sets_the_actions_by_equipped_and_by_character()
    {
        var s = Open();

        Click(Cell(s, 0));
        Assert.Equal("Equipped", s.equiptext!.text);
        Assert.False(s.equipbutton!.interactable);
        Assert.False(s.Sell!.interactable);
        Assert.True(s.Upgrade!.gameObject.activeSelf);
        // The Sell button is off, so the method is called directly: it has to refuse the equipped
        // weapon by itself, leaving 3 weapons.
        s.SellItem();
        Assert.Equal(3, _data.CharacterInfo.inventoryweap.Count);

        // A Book is refused for this character, yet it can still be sold: 999 × 0.6 = 599.4, cut
        // to 599. Its damage is zero, and the attack row is shown all the same.
        Click(Cell(s, 2));
        Assert.Equal("Cannot Equip", s.equiptext!.text);
        Assert.False(s.equipbutton.interactable);
        Assert.True(s.Sell.interactable);
        Assert.False(s.Upgrade.gameObject.activeSelf);
        Assert.Equal("Sell\n599 Gold", s.sellLabel!.text);
        Assert.Equal(new[] { "Attack: 0" }, s.statsscript!.Rows());

        Click(Cell(s, 1));
        Assert.Equal("Equip", s.equiptext.text);
        Assert.True(s.equipbutton.interactable);
        Assert.Equal(new[] { "Attack: 30" }, s.statsscript.Rows());
    }

    [Fact]
    public void Equipping_saves_and_a_sale_pays_sixty_percent_once()
    {
        var s = Open();
        Click(Cell(s, 1));
        Pointer.Press(s.equipbutton!);
        Assert.Equal("kampilan", _data.CharacterInfo.weaponequiped!.ItemID);
        // Reading also proves that equipping saved, since ReadAllText throws when the file does
        // not exist.
        Assert.Contains("kampilan", File.ReadAllText(_run.PlayerFile));
        Assert.True(Cell(s, 1).border!.enabled);

        Click(Cell(s, 0)); // Kalis is no longer equipped and can be sold
        Pointer.Press(s.Sell!);
        // Kalis costs 600, so the sale adds 360 to the 1000 gold.
        Assert.Equal(1360, _data.Gold);
        Assert.Equal(2, _data.CharacterInfo.inventoryweap.Count);
        Assert.Null(s.selectedItem);
        // The sale cleared the selection, so a second sale or an equip finds nothing to act on.
        // Without that, the same weapon could be paid for twice or equipped after leaving the
        // list.
        s.SellItem();
        s.EquipSelectedItem();
        Assert.Equal(1360, _data.Gold);
        Assert.Equal("kampilan", _data.CharacterInfo.weaponequiped!.ItemID);
        // The replacement brings both JSON spacings to one form, so the check does not depend on
        // how the serializer formats its output.
        Assert.Contains("\"Gold\": 1360", File.ReadAllText(_run.PlayerFile).Replace("\"Gold\":1360", "\"Gold\": 1360"));
    }

    [Fact]
    public void Equipping_a_pendant_replaces_the_pendant_only_and_the_equipped_one_cannot_be_sold()
    {
        var s = Open();
        // Sets the ring straight in the record, so the later pendant swap can be seen to leave the
        // other slot alone. InitializeArtifacts then builds the gear cells from the changed
        // record.
        _data.CharacterInfo.RingEquiped = _data.CharacterInfo.inventorygear[2];
        s.InitializeArtifacts();
        Click(Cell(s, 0));
        Pointer.Press(s.equipbutton!);
        Click(Cell(s, 1));
        Assert.Equal("Equip", s.equiptext!.text);
        // Perlas is selected while Anting is worn. Unequip follows the selected piece, not whether
        // the slot is occupied, so it stays off.
        Assert.False(s.Unequip!.interactable);
        Pointer.Press(s.equipbutton);
        Assert.Equal("perlas", _data.CharacterInfo.PendantEquiped!.ItemID);
        Assert.Equal("singsing", _data.CharacterInfo.RingEquiped!.ItemID);

        s.SellItemArtif();
        Assert.Equal(3, _data.CharacterInfo.inventorygear.Count);
        Click(Cell(s, 1));
        Assert.False(s.Sell!.interactable);
        Assert.True(s.Unequip.interactable);
        Pointer.Press(s.Unequip);
        Assert.Null(_data.CharacterInfo.PendantEquiped);
        // Singsing has only damage, so the rows for its zero values are left out.
        Assert.Equal(new[] { "Attack: 5" }, Rows(s, 2));
    }

    /// <summary>
    /// Clicking changes the selection, so this helper also alters what a following action would
    /// work on.
    /// </summary>
    private static List<string> Rows(InventoryScript s, int cell)
    {
        Click(Cell(s, cell));
        return s.statsscript!.Rows();
    }

    [Fact]
    public void The_refill_card_is_used_only_below_full_energy()
    {
        // The energy service is added before the screen opens. With it missing, the same press
        // ends in a different message and keeps the refill.
        var energy = _run.AddEnergy();
        var s = Open();
        s.InitializeConsumable();
        var card = Cell(s, 0);
        Assert.Equal("Energy Refill x2", card.lvl!.text);
        Assert.False(s.equipbutton!.gameObject.activeSelf);

        Click(card);
        Assert.Equal("Use", s.equiptext!.text);
        Assert.False(s.Sell!.gameObject.activeSelf);
        Pointer.Press(s.equipbutton);
        // At full energy the press is refused, and the stock stays at 2 so that no refill is
        // wasted.
        Assert.Equal(2, _data.energyRefillStock);
        Assert.Equal("ENERGY FULL", NotYetAvailablePanel.instance!.titleText!.text);
        Assert.Equal("Energy is already full. Your refill was kept.", s.description!.description!.text);
        // Closes the notice before the next press. Single throws unless exactly one button has
        // that name, so a renamed button fails here.
        Pointer.Press(NotYetAvailablePanel.instance.GetComponentsInChildren<Button>().Single(b => b.name == "BackButton"));

        // Spending energy first is what makes the refill usable: the press then takes the stock
        // from 2 to 1 and leaves energy at 3.
        energy.UseEnergy();
        Click(Cell(s, 0));
        Pointer.Press(s.equipbutton);
        Assert.Equal(1, _data.energyRefillStock);
        Assert.Equal(3, energy.currentEnergy);
        Assert.Equal("Energy Refill x1", Cell(s, 0).lvl!.text);
        Assert.Contains("\"energyRefillStock\":1", File.ReadAllText(_run.PlayerFile).Replace(" ", ""));
    }

    [Fact]
    public void Without_the_energy_service_a_refill_is_kept_and_no_card_shows_at_zero_stock()
    {
        var s = Open();
        s.InitializeConsumable();
        Click(Cell(s, 0));
        Pointer.Press(s.equipbutton!);
        Assert.Equal(2, _data.energyRefillStock);
        Assert.Equal("Energy is unavailable. Try again from the main menu.", s.description!.description!.text);

        // An empty stock removes the refill card, so the other cells move up: usables first, then
        // findables.
        _data.energyRefillStock = 0;
        s.InitializeConsumable();
        Assert.Equal("Attack Charm", Cell(s, 0).lvl!.text);
        Assert.Equal("Old Letter", Cell(s, 1).lvl!.text);
    }

    [Fact]
    public void Buff_items_are_assigned_and_taken_off_while_papers_offer_no_action()
    {
        var s = Open();
        // With no refills the charm becomes cell 0 and the paper cell 1, which the clicks below
        // rely on.
        _data.energyRefillStock = 0;
        s.InitializeConsumable();
        Click(Cell(s, 0));
        Assert.True(s.Hotkey!.gameObject.activeSelf);
        Assert.False(s.Hotkeyoff!.gameObject.activeSelf);
        Pointer.Press(s.Hotkey);
        Assert.Equal("charm", _data.CharacterInfo.UsableEquipped!.ItemID);
        Assert.True(Cell(s, 0).border!.enabled);
        // The cell is clicked again after assigning, and the actions now offer taking the charm
        // off.
        Click(Cell(s, 0));
        Assert.True(s.Hotkeyoff.gameObject.activeSelf);
        Pointer.Press(s.Hotkeyoff);
        Assert.Null(_data.CharacterInfo.UsableEquipped);

        Click(Cell(s, 1));
        foreach (var b in new[] { s.equipbutton!, s.Sell!, s.Unequip!, s.Upgrade!, s.Hotkey, s.Hotkeyoff })
            Assert.False(b.gameObject.activeSelf);
    }

    [Fact]
    public void Switching_tabs_clears_the_details_and_a_new_opening_starts_on_weapons()
    {
        var s = Open();
        Click(Cell(s, 1));
        Assert.True(s.description!.Container!.activeSelf);
        InventoryManager.Invman!.togglelist[2].isOn = true;
        Assert.False(s.description.Container.activeSelf);
        Assert.Equal(3, s.Container!.childCount);
        // The consumables tab would begin with the refill card's caption, so a level caption here
        // shows that gear is listed.
        Assert.Equal("LVL. 0", Cell(s, 0).lvl!.text);

        InventoryScreen.Close();
        _run.Engine.Run(1);
        // The reset to the weapons toggle happens on closing, not on the next opening, so it is
        // checked while the screen is shut.
        Assert.True(InventoryManager.Invman!.togglelist[0].isOn);
        Open();
        Assert.Equal("kalis", _data.CharacterInfo.inventoryweap[0].ItemID);
        Assert.True(Cell(s, 0).border!.enabled);
    }

    [Fact]
    public void The_upgrade_dialog_upgrades_the_selected_weapon_and_rebuilds_the_tab_when_closed()
    {
        var s = Open();
        Click(Cell(s, 1));
        Pointer.Press(s.Upgrade!);
        _run.Engine.Run(1);
        var dialog = s.upgradescript!;
        Assert.True(dialog.gameObject.activeSelf);
        Assert.Equal("lvl. 0", dialog.leveltext!.text);
        Assert.True(dialog.upgradebutton!.interactable);

        Pointer.Press(dialog.upgradebutton);
        // Rarity 4 adds 10 attack, 0.05 to both critical values and 100 to the price: 30 becomes
        // 40, 300 becomes 400, and gold drops from 1000 to 700.
        Assert.Equal(700, _data.Gold);
        Assert.Equal("lvl. 1", dialog.leveltext.text);
        Assert.Equal("400", dialog.price!.text);
        Assert.Equal(Color.white, dialog.price.color);
        Assert.Equal(new[] { "Attack: 40", "Critical Damage: 5%", "Critical Rate: 5%" }, dialog.itemstats!.Rows());

        // One gold short of the new price. The record was changed from outside, so setdata must be
        // called for the dialog to show it, and upgradeitem then has to refuse on its own.
        _data.Gold = 399;
        dialog.setdata();
        Assert.False(dialog.upgradebutton.interactable);
        Assert.Equal(new Color(1, 0, 0, 1), dialog.price.color);
        dialog.upgradeitem();
        Assert.Equal(399, _data.Gold);

        Pointer.Press(dialog.closer!);
        Assert.False(dialog.gameObject.activeSelf);
        Assert.Null(dialog.itembase);
        // The cell shows the new level only because closing the dialog built the tab again.
        Assert.Equal("LVL. 1", Cell(s, 1).lvl!.text);
    }
}
