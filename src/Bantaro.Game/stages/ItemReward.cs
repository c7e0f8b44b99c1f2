/*
 * Fills one loot row through Setup, skipping any widget that is not assigned and taking the
 * background colour from the rarity number.
 */
using Bantaro.Platform;
using Bantaro.Platform.Graphics;
using Bantaro.Platform.UI;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Game.Stages;

/// <summary>One row of a loot list: the item's name and sprite on a rarity-coloured background.</summary>
public class ItemReward : Behaviour
{
    public Text? itemname;
    public Image? bg;
    public Image? Image;

    public void Setup(string? name, Sprite? img, int rarity)
    {
        if (itemname) itemname!.text = name ?? "";
        if (Image) Image!.sprite = img;
        if (bg) bg!.color = getrareritycolor(rarity);
    }

    /// <summary>
    /// Rarity 3 has no arm of its own: it shares the light blue default with every number outside 1
    /// to 5, so no value throws.
    /// </summary>
    public static Color getrareritycolor(int rarity) => rarity switch
    {
        1 => new Color(0.902f, 0.902f, 0.902f, 1f),
        2 => new Color(0.435f, 1f, 0.435f, 1f),
        4 => new Color(0.757f, 0.435f, 1f, 1f),
        5 => new Color(0.992f, 1f, 0.435f, 1f),
        _ => new Color(0.435f, 0.824f, 1f, 1f),
    };
}
