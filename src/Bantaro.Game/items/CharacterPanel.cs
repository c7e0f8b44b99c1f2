/*
 * Fills the character tab from the saved player data each time the tab is enabled. OnEnable
 * re-lays the panel, picks the data, then writes the texts and the pictures; changetext and
 * ChangeImage can be called again on their own to refresh after a change. Both read the data field
 * that OnEnable sets, so they show nothing new before it has run. Equipment icons arrive through a
 * callback from the icon resolver rather than as a return value.
 */
using Bantaro.Game.Core;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.Graphics;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Items;

/// <summary>
/// The character tab of the inventory: picture, level, experience, points, the totals with the equipped
/// items and the three attributes, and the equipped icons on their rarity colours.
/// </summary>
public class CharacterPanel : Behaviour
{
    public SaveGame? saveGame;
    public Playerdata? data;
    public Text? level, Exp, upgradepoints;
    public Text? Attack, defense, maxhp, C_rate, C_damage;
    public Text? Str, Dex, Cons;
    public Image? CharacterImage;
    public List<Sprite> charactersprites = new();
    public Image? weapon, pendant, ring;
    public Image? weaponbg, pendantbg, ringbg;
    public GameObject? Upgrade;
    public GameObject? ToggleUI, buttonback;

    /// <summary>The texts of the totals: attack, defense, max health, crit rate and crit damage including the equipment.</summary>
    public readonly record struct Totals(int Attack, int Defense, int MaxHealth, string CritRate, string CritDamage);

    /// <summary>
    /// Adds base values and equipment, an empty slot counting as 0. Weapon and ring feed attack and
    /// both crit values, the pendant only defense and health. Base attack 10 with a weapon of 5 and
    /// a ring of 3 gives 18.
    /// </summary>
    public static Totals TotalsOf(CharacterInfo c)
    {
        var w = c.weaponequiped;
        var r = c.RingEquiped;
        var p = c.PendantEquiped;
        return new Totals(
            (w?.damage ?? 0) + c.Attack + (r?.damage ?? 0),
            c.defense + (p?.defense ?? 0),
            c.Health + (p?.health ?? 0),
            ItemUi.Percent(c.CritRate + (w?.CritRate ?? 0) + (r?.critrate ?? 0)),
            ItemUi.Percent(c.CritDamage + (w?.CritDamage ?? 0) + (r?.critdamage ?? 0)));
    }

    protected override void OnEnable()
    {
        CharacterPanelLayout.Apply(gameObject);
        // A save assigned in the scene wins over the shared instance; with neither, data becomes
        // null and the two calls below cope with that.
        var save = saveGame ? saveGame : SaveGame.Instance;
        data = save ? save!.playerData : null;
        changetext();
        ChangeImage();
    }

    public Playerdata? GetPlayerdata() => data;

    public void changetext()
    {
        // Without data the texts keep what they last showed.
        if (!data) return;
        var c = data!.CharacterInfo;
        var t = TotalsOf(c);
        UiBuild.SetText(level, "Level: " + data.Level);
        UiBuild.SetText(C_rate, t.CritRate);
        UiBuild.SetText(C_damage, t.CritDamage);
        UiBuild.SetText(Attack, t.Attack.ToString());
        UiBuild.SetText(maxhp, t.MaxHealth.ToString());
        UiBuild.SetText(defense, t.Defense.ToString());
        UiBuild.SetText(Exp, data.Exp + "/" + data.MaxExp);
        UiBuild.SetText(upgradepoints, "Points: " + data.upgradepoints);
        UiBuild.SetText(Str, c.Str.ToString());
        UiBuild.SetText(Dex, c.Dex.ToString());
        UiBuild.SetText(Cons, c.Cons.ToString());
    }

    public void ChangeImage()
    {
        // Icons are blanked before the data check because ShowSlot returns early for an empty
        // slot, and a removed item's icon would otherwise stay visible.
        foreach (var icon in new[] { weapon, pendant, ring })
        {
            if (!icon) continue;
            icon!.sprite = null;
            icon.color = new Color(0, 0, 0, 0);
            icon.preserveAspect = true;
        }
        if (!data) return;
        var c = data!.CharacterInfo;
        // Boy takes the first sprite and any other character type the second; a list too short for
        // the index leaves the picture as it is.
        int index = c.Character == CharacterInfo.CharacterType.Boy ? 0 : 1;
        if (CharacterImage && index < charactersprites.Count) CharacterImage!.sprite = charactersprites[index];
        ShowSlot(c.weaponequiped, c.weaponequiped?.rarity ?? 0, weapon, weaponbg);
        ShowSlot(c.PendantEquiped, c.PendantEquiped?.rarity ?? 0, pendant, pendantbg);
        ShowSlot(c.RingEquiped, c.RingEquiped?.rarity ?? 0, ring, ringbg);
    }

    private void ShowSlot(ItemData? item, int rarity, Image? icon, Image? bg)
    {
        if (item is null) return;
        if (bg) bg!.color = ItemUi.RarityColor(rarity);
        ItemIconResolver.Resolve(this, item, s => SetEquipmentIcon(icon, s));
    }

    /// <summary>
    /// A null sprite also sets alpha to 0, so an icon that could not be found leaves only the slot
    /// background showing.
    /// </summary>
    public static void SetEquipmentIcon(Image? image, Sprite? sprite)
    {
        if (!image) return;
        image!.sprite = sprite;
        image.color = sprite is not null ? Color.white : new Color(0, 0, 0, 0);
    }

    public void openupgradepanel()
    {
        if (Upgrade) Upgrade!.SetActive(true);
        if (ToggleUI) ToggleUI!.SetActive(false);
        if (buttonback) buttonback!.SetActive(false);
    }
}
