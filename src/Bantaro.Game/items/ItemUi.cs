using System.Numerics;
using Bantaro.Game.Core;
using Bantaro.Platform;
using Bantaro.Platform.Text;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Items;

/// <summary>Small building blocks shared by the item screens that lay themselves out in code.</summary>
internal static class ItemUi
{
    public const string FontPath = "Fonts & Materials/LiberationSans SDF";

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

    /// <summary>A new rectangle under the parent on the parent's layer, placed by anchor fractions with zero offsets.</summary>
    public static RectTransform Child(string name, Transform parent, float x0, float y0, float x1, float y1)
    {
        var go = new GameObject(name, typeof(RectTransform)) { layer = parent.gameObject.layer };
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        Anchor(rt, x0, y0, x1, y1);
        return rt;
    }

    /// <summary>Scale 1, the given anchors and zero offsets; anything that is not a rectangle is left alone.</summary>
    public static void Place(Transform? t, float x0, float y0, float x1, float y1)
    {
        if (t is RectTransform rt && rt) Anchor(rt, x0, y0, x1, y1);
    }

    private static void Anchor(RectTransform rt, float x0, float y0, float x1, float y1)
    {
        rt.localScale = Vector3.One;
        rt.anchorMin = new Vector2(x0, y0);
        rt.anchorMax = new Vector2(x1, y1);
        rt.offsetMin = Vector2.Zero;
        rt.offsetMax = Vector2.Zero;
    }

    public static Image Panel(RectTransform rt, Color color, bool raycast = true)
    {
        var img = rt.gameObject.GetComponent<Image>() ?? rt.gameObject.AddComponent<Image>();
        img.color = color;
        img.raycastTarget = raycast;
        return img;
    }

    /// <summary>A single-line label: auto-sized from the given size down to the minimum, ellipsis on overflow, not a touch target.</summary>
    public static Text Label(RectTransform rt, string text, float size, float minSize, Color color, TextAlignment alignment = TextAlignment.Center)
    {
        var label = rt.gameObject.GetComponent<Text>() ?? rt.gameObject.AddComponent<Text>();
        label.font = Font.LoadResource(FontPath);
        label.text = text;
        label.fontSize = size;
        label.fontSizeMax = size;
        label.fontSizeMin = minSize;
        label.enableAutoSizing = true;
        label.enableWordWrapping = false;
        label.overflowMode = TextOverflow.Ellipsis;
        label.alignment = alignment;
        label.color = color;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>An image button with a centred white caption on a child "Label".</summary>
    public static Button Button(RectTransform parent, string name, string caption, float x0, float y0, float x1, float y1, Color color, Action? click, float captionSize = 22)
    {
        var rt = Child(name, parent, x0, y0, x1, y1);
        var img = Panel(rt, Color.white);
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        SetColors(b, color);
        Label(Child("Label", rt, 0, 0, 1, 1), caption, captionSize, 10, Color.white);
        if (click is not null) b.onClick.AddListener(click);
        return b;
    }

    public static void SetColors(Button b, Color color)
    {
        var c = b.colors;
        c.normalColor = color;
        c.selectedColor = color;
        c.highlightedColor = Toward(color, 0.18f);
        c.pressedColor = new Color(color.r * 0.78f, color.g * 0.78f, color.b * 0.78f, color.a + (1 - color.a) * 0.22f);
        c.colorMultiplier = 1;
        b.colors = c;
    }

    public static Color Toward(Color c, float t) => new(c.r + (1 - c.r) * t, c.g + (1 - c.g) * t, c.b + (1 - c.b) * t, c.a + (1 - c.a) * t);

    /// <summary>The text on the object or, failing that, the first one below it (inactive ones included).</summary>
    public static Text? FirstText(Component? c) => c ? c!.GetComponentInChildren<Text>(true) : null;

    public static void SetText(Text? t, string value) { if (t) t!.text = value; }

    public static void Show(Component? c, bool on) { if (c) c!.gameObject.SetActive(on); }
}
