/*
 * Drives the character panel and its attribute-point dialog through a running engine and compares
 * labels, buttons and the save file with a known player record. The constructor fills that record
 * and registers it with the run before a screen opens, and OpenCharacter then reaches the panel by
 * switching the inventory screen's toggle. The dialog tests follow points from preview to cancel
 * or confirm, reading both the dialog and the record, since only a confirmation may change the
 * record.
 */
using Bantaro.Game.Core;
using Bantaro.Game.Items;
using Bantaro.Game.Tests.Core;
using Bantaro.Platform;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Tests.Items;

/// <summary>
/// The tests reach screens through static instances, and xUnit does not run classes of one
/// collection in parallel, so two engine tests cannot disturb each other.
/// </summary>
[Collection("Engine")]
public class CharacterPanelTests : IDisposable
{
    private readonly GameRun _run = new();
    private readonly Playerdata _data;

    public CharacterPanelTests()
    {
        _data = DataAsset.CreateInstance<Playerdata>();
        var c = _data.CharacterInfo;
        c.Attack = 100; c.Health = 500; c.defense = 32; c.CritRate = 0.05; c.CritDamage = 0.5;
        c.weaponequiped = new WeaponData { ItemID = "w", damage = 20, CritRate = 0.1, rarity = 4, SpritePath = "Kalis" };
        _data.upgradepoints = 3;
        _run.AddSaveGame(_data);
    }

    public void Dispose() => _run.Dispose();

    private CharacterPanel OpenCharacter()
    {
        var screen = InventoryScreen.Open();
        screen.transform.Find("bg/toggroup/Charinfo toggle")!.GetComponent<Toggle>()!.isOn = true;
        _run.Engine.Run(1);
        return screen.characterPanel!;
    }

    [Fact]
    public void The_panel_shows_the_totals_and_only_the_occupied_slots()
    {
        var p = OpenCharacter();
        Assert.True(p.gameObject.activeInHierarchy);
        Assert.False(InventoryScreen.instance!.inventoryPage!.activeSelf);
        // Totals include the equipped weapon: attack 100 + 20 = 120, critical rate 0.05 + 0.1 =
        // 15%. The weapon adds no critical damage, so that stays at 50%.
        Assert.Equal("120", p.Attack!.text);
        Assert.Equal("15%", p.C_rate!.text);
        Assert.Equal("50%", p.C_damage!.text);
        Assert.Equal("Points: 3", p.upgradepoints!.text);
        Assert.Equal("Level: 1", p.level!.text);
        Assert.NotNull(p.weapon!.sprite);
        Assert.Equal(Color.white, p.weapon.color);
        Assert.Equal(0f, p.ring!.color.a);
        Assert.Equal(new Color(0.757f, 0.435f, 1f, 1f), p.weaponbg!.color);
        var slot = (RectTransform)p.transform.Find("Panel/Character info/Equipped/Ring")!;
        Assert.Equal(2 / 3f + 0.015f, slot.anchorMin.X, 4);
        Assert.Equal(1 - 0.025f, slot.anchorMax.X, 4);
        Assert.NotNull(p.transform.Find("Panel/Sumstats/points/Upgrade/Upgrade label"));
    }

    [Fact]
    public void Rows_of_a_stats_group_sit_in_even_steps_just_below_each_step()
    {
        var g = new GameObject("group", typeof(RectTransform));
        for (int i = 0; i < 4; i++) new GameObject("row" + i, typeof(RectTransform)).transform.SetParent(g.transform, false);
        CharacterPanelLayout.ArrangeRows(g);
        var second = (RectTransform)g.transform.GetChild(1);
        // Four rows give steps of 0.25, so the second row starts at 1 - 2 × 0.25 = 0.5. Its top
        // stops 0.015 short of the step's end at 0.75.
        Assert.Equal(0.5f, second.anchorMin.Y, 5);
        Assert.Equal(0.735f, second.anchorMax.Y, 5);
    }

    [Fact]
    public void Attribute_points_preview_before_confirming_and_only_a_confirmation_saves()
    {
        var p = OpenCharacter();
        p.openupgradepanel();
        _run.Engine.Run(1);
        var d = p.Upgrade!.GetComponent<Upgradestats>()!;
        Assert.False(p.ToggleUI!.activeSelf);
        Assert.False(d.button!.interactable);
        Assert.Equal("Choose an attribute using +.", d.allocationHint!.text);
        Assert.False(d.decreaseButtons[0].interactable);

        d.addstr(); d.addstr(); d.addstr();
        Assert.Equal(0, d.upgradepts);
        Assert.Equal("130", d.Attack!.text);
        Assert.All(d.increaseButtons, b => Assert.False(b.interactable));
        Assert.Equal("Changes are saved when you confirm.", d.allocationHint.text);
        d.minstr();
        Assert.Equal(1, d.upgradepts);
        // Two points are left in strength, so the third of these calls has nothing to take back
        // and must not raise the free points above 3.
        d.minstr(); d.minstr(); d.minstr();
        Assert.Equal(0, d.strpts);
        Assert.Equal(3, d.upgradepts);

        d.addDex();
        d.addCons();
        Assert.Equal("510", d.maxhp!.text);
        Assert.Equal("42", d.defense!.text);
        // The panel showed 15%, so the lower 10% here means the preview starts from the
        // character's own 5% and leaves out the weapon.
        Assert.Equal("10%", d.C_rate!.text);
        Assert.Equal(0.505, d.totalCdamage, 9);

        d.back();
        Assert.True(p.ToggleUI.activeSelf);
        Assert.Equal(0, _data.CharacterInfo.Dex);
        Assert.False(File.Exists(_run.PlayerFile));

        // The same dialog object is reused, so cancelling or reopening has to drop the earlier
        // preview and return to the 3 stored points.
        p.openupgradepanel();
        _run.Engine.Run(1);
        Assert.Equal(3, d.upgradepts);
        d.addDex();
        Pointer.Press(d.button);
        Assert.Equal(1, _data.CharacterInfo.Dex);
        Assert.Equal(510, _data.CharacterInfo.Health);
        Assert.Equal(2, _data.upgradepoints);
        Assert.True(File.Exists(_run.PlayerFile));
        Assert.Equal("Points: 2", p.upgradepoints!.text);
        // Confirmed points are final: the dexterity minus goes off although Dex is now 1, and the
        // dialog stays open for the 2 points left.
        Assert.False(d.button.interactable);
        Assert.False(d.decreaseButtons[1].interactable);
        Assert.True(d.gameObject.activeSelf);
    }

    [Fact]
    public void With_no_points_every_plus_is_off()
    {
        _data.upgradepoints = 0;
        var p = OpenCharacter();
        p.openupgradepanel();
        _run.Engine.Run(1);
        var d = p.Upgrade!.GetComponent<Upgradestats>()!;
        Assert.Equal("Level up to earn more attribute points.", d.allocationHint!.text);
        Assert.All(d.increaseButtons, b => Assert.False(b.interactable));
        // Called directly, past the button, to show that accept itself writes nothing when no
        // point was spent.
        d.accept();
        Assert.False(File.Exists(_run.PlayerFile));
    }
}
