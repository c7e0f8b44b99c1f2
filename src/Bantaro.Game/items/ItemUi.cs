using System.Numerics;
using Bantaro.Game.Core;
using Bantaro.Platform;
using Bantaro.Platform.Text;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Items;

/// <summary>The item screens' texts and colours: names in the player's language, rarity backdrops, percentages.</summary>
internal static class ItemUi
{
    public static bool English => GameLanguage.English;

    public static string T(string en, string tl) => GameLanguage.Pick(en, tl);

    /// <summary>An item's name as the player reads it: its Filipino name where it has one.</summary>
    public static string Name(Core.ItemBase? item) => item is null ? "" : GameLanguage.PickOrEnglish(item.Itemname, item.ItemnameTL);

    /// <summary>An inventory record's name as the player reads it, from the shipped definition with the same id.</summary>
    public static string Name(Core.ItemData? item)
    {
        if (item is null) return "";
        if (GameLanguage.English || string.IsNullOrEmpty(item.ItemID)) return item.Itemname ?? "";
        var def = Resources.LoadAll<Core.ItemBase>("Items").FirstOrDefault(d => d && d.ItemID == item.ItemID);
        return def is null ? item.Itemname ?? "" : GameLanguage.PickOrEnglish(item.Itemname, def.ItemnameTL);
    }

    /// <summary>The backdrop colour of an item of the given rarity; unknown rarities share the rarity-3 blue.</summary>
    public static Color RarityColor(int rarity) => rarity switch
    {
        1 => new Color(0.902f, 0.902f, 0.902f, 1f),
        2 => new Color(0.435f, 1f, 0.435f, 1f),
        4 => new Color(0.757f, 0.435f, 1f, 1f),
        5 => new Color(0.992f, 1f, 0.435f, 1f),
        _ => new Color(0.435f, 0.824f, 1f, 1f),
    };

    /// <summary>A fraction shown as a whole percentage ("0" format, midpoint away from zero like the text formatter).</summary>
    public static string Percent(double fraction) => (fraction * 100).ToString("0") + "%";
}
