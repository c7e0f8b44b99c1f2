/*
 * Draws one cell of the item grid: setData fills in the icon, label and rarity colour, while a
 * single border serves as the mark for both equipped and selected.
 */
using Bantaro.Platform;
using Bantaro.Platform.Graphics;
using Bantaro.Platform.Text;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Items;

/// <summary>One cell of the inventory grid: icon, level or name, rarity background and the equipped border.</summary>
public class InventoryItem : Behaviour
{
    public Image? bg;
    public Image? itemImage;
    public Image? border;
    public Text? lvl;

    /// <summary>
    /// Switches the border off, so setEquiped must be called after the cell has woken or its mark
    /// is lost.
    /// </summary>
    protected override void Awake()
    {
        if (lvl)
        {
            lvl!.enableAutoSizing = true;
            lvl.fontSizeMin = 10;
            lvl.fontSizeMax = 24;
            lvl.enableWordWrapping = false;
            lvl.overflowMode = TextOverflow.Ellipsis;
            lvl.raycastTarget = false;
        }
        if (border) border!.enabled = false;
        if (itemImage) itemImage!.preserveAspect = true;
    }

    public void setData(Sprite? sprite, string text, int rarity)
    {
        // Without a sprite the image is disabled, since it would otherwise draw a plain box.
        if (itemImage) { itemImage!.sprite = sprite; itemImage.enabled = sprite is not null; }
        if (lvl) lvl!.text = text;
        if (bg) bg!.color = ItemUi.RarityColor(rarity);
    }

    public void setEquiped() { if (border) border!.enabled = true; }
    public void select() { if (border) border!.enabled = true; }
    /// <summary>
    /// Clears the equipped mark as well, because both share the border.
    /// </summary>
    public void deselect() { if (border) border!.enabled = false; }
}
