/*
 * Restyling starts from a static call: ApplyHeader climbs from a given object to find the header,
 * or Apply takes a toggle directly. Apply attaches this component and at once runs Build, which
 * gathers or creates the parts of the tab and subscribes Refresh to the toggle. From then on each
 * change of the toggle recolours the surface and caption through Refresh, until OnDestroy
 * unsubscribes. The styled tabs share one generated white sprite, so their colour comes from each
 * surface's own Image colour.
 */
using System.Numerics;
using Bantaro.Game.Core;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.Graphics;
using Bantaro.Platform.Text;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Items;

/// <summary>
/// Restyles the inventory header and its tab toggles at run time: a rounded navy or gold surface, a gold
/// underline, the icon and a caption. A toggle is styled once; its look then follows its on / off state.
/// </summary>
public class InventoryTabStyle : Behaviour
{
    public static readonly Color Navy = new(0.10f, 0.14f, 0.29f, 1f);
    public static readonly Color Gold = new(0.76f, 0.59f, 0.29f, 1f);
    public static readonly Color Ivory = new(0.96f, 0.93f, 0.83f, 1f);
    /// <summary>
    /// SurfaceAlpha is written for this size: its centre of 16 is half of it, so the two must
    /// change together.
    /// </summary>
    public const int SurfaceSize = 32;

    [ClearOnReset] private static Sprite? roundedSurface;

    public Toggle? toggle;
    public Image? surface;
    public Image? icon;
    public Text? label;
    /// <summary>
    /// Set only when Build found a toggle; OnDestroy uses it to remove the same listener.
    /// </summary>
    private Action<bool>? refreshHandler;

    /// <summary>Styles the header found above <paramref name="origin"/>; placements are re-applied on every call.</summary>
    public static void ApplyHeader(GameObject? origin)
    {
        if (!origin) return;
        Transform? ancestor = origin!.transform.parent;
        Transform? group = null;
        // The climb begins at the parent, so origin itself is not searched. It stops at the
        // nearest ancestor that has a "bg/toggroup" path; reaching the root without one leaves
        // group null and nothing is changed.
        while (ancestor is not null && ancestor)
        {
            group = ancestor.Find("bg/toggroup");
            if (group is not null && group) break;
            ancestor = ancestor.parent;
        }
        if (ancestor is null || !ancestor || group is null || !group) return;

        var backdrop = ancestor.Find("PanelBackdrop");
        if (backdrop is not null && backdrop)
        {
            Rect(backdrop.gameObject, 0.0127f, 0, 0.9885f, 1);
            backdrop.SetAsFirstSibling();
        }
        GoldWalletHUD.SetInventoryHeader(group.parent as RectTransform);
        Rect(group.gameObject, 0.32f, 0.04f, 0.7f, 0.96f);
        var inv = group.Find("Inventory toggle");
        var chr = group.Find("Charinfo toggle");
        // Apply does nothing on a tab that already has the component, while Rect runs each time.
        // The tabs take 0 to 0.47 and 0.53 to 1, leaving a gap of 0.06.
        if (inv is not null && inv) { Apply(inv.gameObject, "Inventory", false); Rect(inv.gameObject, 0, 0, 0.47f, 1); }
        if (chr is not null && chr) { Apply(chr.gameObject, "Character", false); Rect(chr.gameObject, 0.53f, 0, 1, 1); }
    }

    // The tabs' captions in Filipino; the English caption stays the tab's name.
    private static readonly Dictionary<string, string> CaptionsTL = new()
    {
        ["Inventory"] = "Imbentaryo", ["Character"] = "Tauhan", ["Weapons"] = "Sandata", ["Consumables"] = "Gamit", ["Artifacts"] = "Agimat",
    };

    public static void Apply(GameObject? target, string caption, bool category)
    {
        // The component itself marks a styled toggle, so a later call with another caption or
        // category has no effect.
        if (!target || target!.GetComponent<InventoryTabStyle>()) return;
        target.AddComponent<InventoryTabStyle>().Build(caption, category);
    }

    public static void Rect(GameObject? target, float x0, float y0, float x1, float y1)
    {
        if (target) UiBuild.Place(target!.transform, x0, y0, x1, y1);
    }

    /// <summary>A square with corners rounded at radius 7 and a one-pixel soft edge, shared for the run.</summary>
    public static Sprite GetRoundedSurface()
    {
        if (roundedSurface is not null && roundedSurface) return roundedSurface;
        var tex = new Texture2D(SurfaceSize, SurfaceSize) { name = "Inventory tab rounded surface", filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp };
        for (int r = 0; r < SurfaceSize; r++)
            for (int c = 0; c < SurfaceSize; c++)
                tex.SetPixel(c, r, new Color(1, 1, 1, SurfaceAlpha(r, c)));
        tex.Apply();
        // The 8-pixel borders hold the whole corner curve, since only rows and columns 0 to 6 and
        // 25 to 31 are affected by it. Sliced drawing can therefore stretch the middle without
        // distorting the corners.
        roundedSurface = Sprite.Create(tex, new Rect(0, 0, SurfaceSize, SurfaceSize), new Vector2(0.5f, 0.5f), 100f, new Vector4(8, 8, 8, 8));
        roundedSurface.name = tex.name;
        return roundedSurface;
    }

    /// <summary>
    /// Distance is measured from an inner square reaching 9 pixels each way from the centre, and
    /// alpha is 7 minus it, clamped. At row 16, column 0 gives 15.5 - 9 = 6.5, so alpha 0.5; column
    /// 1 gives 5.5, so 1. At row 0, column 0 the distance is about 9.19, so alpha 0.
    /// </summary>
    public static float SurfaceAlpha(int row, int column)
    {
        float dx = MathF.Max(MathF.Abs(column + 0.5f - 16) - 9, 0);
        float dy = MathF.Max(MathF.Abs(row + 0.5f - 16) - 9, 0);
        return Math.Clamp(7 - MathF.Sqrt(dx * dx + dy * dy), 0, 1);
    }

    /// <summary>
    /// Meant to run once per component, as Apply ensures; another run would subscribe Refresh
    /// again. Toggle, "Checkmark" and "Background" are each optional, and a missing one just skips
    /// its step.
    /// </summary>
    public void Build(string caption, bool category)
    {
        toggle = GetComponent<Toggle>();
        surface = GetComponent<Image>() ?? gameObject.AddComponent<Image>();
        surface.sprite = GetRoundedSurface();
        surface.type = Image.Type.Sliced;
        surface.raycastTarget = true;
        if (toggle)
        {
            toggle!.targetGraphic = surface;
            toggle.transition = Selectable.Transition.ColorTint;
        }
        var check = transform.Find("Checkmark");
        if (check is not null && check && check.GetComponent<Image>() is { } underline && underline)
        {
            // Without a sprite the checkmark becomes a plain coloured strip, 0.03 of the tab's
            // height.
            underline.sprite = null;
            underline.color = new Color(1f, 0.8f, 0.39f, 1f);
            underline.raycastTarget = false;
            Rect(check.gameObject, 0.14f, 0.025f, 0.86f, 0.055f);
        }
        var bg = transform.Find("Background");
        icon = bg is not null && bg ? bg.GetComponent<Image>() : null;
        if (icon)
        {
            if (category) Rect(icon!.gameObject, 0.25f, 0.34f, 0.75f, 0.91f);
            else Rect(icon!.gameObject, 0.3f, 0.34f, 0.7f, 0.91f);
            icon.preserveAspect = true;
            icon.raycastTarget = false;
            icon.color = Color.white;
        }
        // The caption fits between the underline, which ends at 0.055, and the icon, which starts
        // at 0.34. Its language is picked here only; Refresh does not change the text.
        var rt = UiBuild.Rect("Tab label", transform, 0.04f, 0.09f, 0.96f, 0.32f);
        label = UiBuild.LineLabel(rt, GameLanguage.Pick(caption, CaptionsTL.TryGetValue(caption, out var tl) ? tl : caption), category ? 16 : 18, 9, Ivory);
        if (toggle)
        {
            refreshHandler = Refresh;
            toggle!.onValueChanged.AddListener(refreshHandler);
            // Subscribing does not run the handler, so the current state has to be applied by
            // hand.
            Refresh(toggle.isOn);
        }
    }

    public void Refresh(bool selected)
    {
        if (surface) surface!.color = selected ? Gold : Navy;
        if (toggle)
        {
            var c = toggle!.colors;
            // These are tints over the surface colour, so the normal one is white and leaves Gold
            // or Navy as set above. Pressed scales Gold's red from 0.76 to about 0.61.
            c.normalColor = new Color(1, 1, 1, 1);
            c.highlightedColor = new Color(1.15f, 1.15f, 1.15f, 1);
            c.pressedColor = new Color(0.8f, 0.8f, 0.8f, 1);
            c.selectedColor = new Color(1.15f, 1.15f, 1.15f, 1);
            c.disabledColor = new Color(0.22f, 0.24f, 0.3f, 0.6f);
            c.colorMultiplier = 1;
            c.fadeDuration = 0.12f;
            toggle.colors = c;
        }
        // The zero duration resets the tint at once, so an earlier one does not linger over the
        // new surface colour.
        if (surface) surface!.CrossFadeColor(Color.white, 0, true, true);
        if (label) label!.color = selected ? Navy : Ivory;
        // Without the ink shader the icon keeps its own colours; the caption carries the state.
    }

    protected override void OnDestroy()
    {
        if (toggle && refreshHandler is not null) toggle!.onValueChanged.RemoveListener(refreshHandler);
    }
}
