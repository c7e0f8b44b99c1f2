/*
 * Builds ready-wired pieces of user interface under a given parent, with positions passed as
 * fractions of that parent. The small helpers for text, images and scroll views supply the shared
 * colours and settings, and Stats and Details combine them into larger parts. Those two also fill
 * in the fields of the components they add, so a caller gets back an object whose references are
 * set. No state is kept between calls.
 */
using System.Numerics;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.Text;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Items;

/// <summary>The default scene objects of the item screens, built in code for screens opened without an editor layout.</summary>
internal static class ScreenParts
{
    public static readonly Color Page = new(0.07f, 0.09f, 0.18f, 1f);
    public static readonly Color Card = new(0.1f, 0.13f, 0.26f, 1f);
    public static readonly Color Cream = new(0.96f, 0.93f, 0.83f, 1f);
    public static readonly Color Action = new(0.22f, 0.29f, 0.5f, 1f);

    public static Text Text(RectTransform parent, string name, string text, float x0, float y0, float x1, float y1, float size, TextAlignment align = TextAlignment.Left)
        => UiBuild.LineLabel(UiBuild.Rect(name, parent, x0, y0, x1, y1), text, size, 10, Cream, align);

    public static Image Image(RectTransform parent, string name, float x0, float y0, float x1, float y1, Color color, bool raycast = false)
        => UiBuild.Image(UiBuild.Rect(name, parent, x0, y0, x1, y1), color, raycast);

    /// <summary>A toggle with the "Background" and "Checkmark" children the tab styling expects.</summary>
    public static Toggle Toggle(RectTransform parent, string name, float x0, float y0, float x1, float y1, ToggleGroup group, Bantaro.Platform.Graphics.Sprite? icon)
    {
        // InventoryTabStyle.Build finds the two children by these exact names, and a renamed child
        // would be left unstyled. The rectangles match those Build gives a non-category tab.
        var rt = UiBuild.Rect(name, parent, x0, y0, x1, y1);
        var t = rt.gameObject.AddComponent<Toggle>();
        var bg = Image(rt, "Background", 0.3f, 0.34f, 0.7f, 0.91f, Color.white);
        bg.sprite = icon;
        bg.enabled = icon is not null;
        var check = Image(rt, "Checkmark", 0.14f, 0.025f, 0.86f, 0.055f, Color.white);
        // As the toggle's graphic, the checkmark follows its on / off state.
        t.graphic = check;
        t.group = group;
        return t;
    }

    /// <summary>A vertical scroll view with a masked viewport; returns its content.</summary>
    public static RectTransform Scroll(RectTransform parent, string name, float x0, float y0, float x1, float y1, out ScrollRect scroll)
    {
        var rt = UiBuild.Rect(name, parent, x0, y0, x1, y1);
        UiBuild.Image(rt, new Color(0, 0, 0, 0.18f));
        scroll = rt.gameObject.AddComponent<ScrollRect>();
        var viewport = UiBuild.Rect("Viewport", rt, 0, 0, 1, 1);
        viewport.gameObject.AddComponent<RectMask2D>();
        // Both vertical anchors are 1, so the content is pinned to the viewport's top edge. With
        // the pivot also at the top, sizeDelta.y is its height and extra height grows downwards.
        var content = UiBuild.Rect("Content", viewport, 0, 1, 1, 1);
        content.pivot = new Vector2(0.5f, 1);
        scroll.viewport = viewport;
        scroll.content = content;
        scroll.horizontal = false;
        return content;
    }

    /// <summary>A stats list with its inactive row template.</summary>
    public static stats Stats(RectTransform parent, float x0, float y0, float x1, float y1)
    {
        var content = Scroll(parent, "Stats list", x0, y0, x1, y1, out var scroll);
        content.gameObject.AddComponent<GridLayoutGroup>();
        var list = scroll.gameObject.AddComponent<stats>();
        // The template sits under parent, not in the scrolled content, so it takes no cell in the
        // grid. Its vertical anchors coincide, which makes the 38 below its full height.
        var row = UiBuild.Rect("Stat row", parent, 0, 0, 1, 0);
        row.sizeDelta = new Vector2(0, 38);
        var rowText = UiBuild.LineLabel(UiBuild.Rect("Text", row, 0, 0, 1, 1), "", 20, 12, Cream, TextAlignment.Left);
        var stat = row.gameObject.AddComponent<Itemstats>();
        stat.text = rowText;
        // Hidden because it serves as a template; the list receives it together with the content
        // object as the parent for rows.
        row.gameObject.SetActive(false);
        list.itemstats = stat;
        list.parent = content;
        return list;
    }

    /// <summary>
    /// The Action passed on is the colour field above, while the parameter type is the System
    /// delegate.
    /// </summary>
    public static Button Button(RectTransform parent, string name, string caption, float x0, float y0, float x1, float y1, Action? click = null)
        => UiBuild.TintButton(parent, name, caption, x0, y0, x1, y1, Action, click, 18);

    /// <summary>A details panel: rarity backdrop, icon, name, description in a scroll view and a price line.</summary>
    public static UIDescription Details(RectTransform parent, string name, float x0, float y0, float x1, float y1, bool withPrice)
    {
        var host = UiBuild.Rect(name, parent, x0, y0, x1, y1);
        var d = host.gameObject.AddComponent<UIDescription>();
        var card = UiBuild.Rect("Card", host, 0, 0, 1, 1);
        UiBuild.Image(card, Card);
        // The card is a child of the object holding the component, so switching Container off
        // leaves the component's own object active.
        d.Container = card.gameObject;
        d.backgroundimage = Image(card, "Backdrop", 0.04f, 0.74f, 0.3f, 0.98f, ItemUi.RarityColor(1));
        d.ItemImage = Image(card, "Icon", 0.06f, 0.76f, 0.28f, 0.96f, Color.white);
        d.Itemname = Text(card, "Name", "", 0.33f, 0.86f, 0.96f, 0.97f, 28);
        // With a price the description spans nearly the full width, from 0.2 to 0.67 in height;
        // without one it ends at 0.6 across and covers 0.44 to 0.72.
        var content = Scroll(card, "Description", 0.04f, withPrice ? 0.2f : 0.44f, withPrice ? 0.96f : 0.6f, withPrice ? 0.67f : 0.72f, out _);
        var text = UiBuild.LineLabel(UiBuild.Rect("Text", content, 0, 0, 1, 1), "", 20, 20, Cream, TextAlignment.TopLeft);
        // LineLabel sets up a single line, so sizing and wrapping are overridden here for a
        // paragraph of fixed size.
        text.enableAutoSizing = false;
        text.enableWordWrapping = true;
        text.overflowMode = TextOverflow.Overflow;
        UiBuild.Place(text.transform, 0, 0, 1, 1);
        // The height is fixed at 600 and does not follow the length of the text.
        content.sizeDelta = new Vector2(0, 600);
        d.description = text;
        // Without a price, priceText is not assigned here.
        if (withPrice) d.priceText = Text(card, "Price", "", 0.33f, 0.77f, 0.96f, 0.85f, 24);
        return d;
    }
}
