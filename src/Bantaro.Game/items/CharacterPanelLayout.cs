/*
 * Moves the character panel's existing objects into a new arrangement by setting their anchors as
 * fractions of the parent. Apply finds objects by name from the panel downwards, first switching
 * off the automatic layout, then placing the info area, the two stat columns and the totals with
 * the upgrade button. Place does the positioning for all of them, while ArrangeRows and LeftAlign
 * handle the lists of texts. The code keeps no state and creates at most one object, the upgrade
 * label, which it looks up by name before making it.
 */
using System.Numerics;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.Text;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Items;

/// <summary>Re-lays the editor-made character panel at run time; idempotent, missing objects are skipped.</summary>
public static class CharacterPanelLayout
{
    /// <summary>
    /// Slots and SlotIcons are read with the same index, as are Rows and RowValues, so entries must
    /// stay paired. The strings are object names used in Find, so changing one without renaming the
    /// object makes that part be skipped.
    /// </summary>
    private static readonly string[] Slots = { "weapon", "Pendant", "Ring" };
    private static readonly string[] SlotIcons = { "Weapon Sprite", "Pendant Sprite", "Ring Sprite" };
    private static readonly string[] Rows = { "Strength", "Constitution", "Dexterity" };
    private static readonly string[] RowValues = { "str", "cons", "dex" };

    public static void Apply(GameObject? root)
    {
        if (!root) return;
        InventoryTabStyle.ApplyHeader(root);
        var panel = root!.transform.Find("Panel");
        if (panel is null || !panel) return;
        // Layout groups and size fitters set rectangles themselves and would override the anchors
        // set below, so they go off first, inactive children included.
        foreach (var g in panel.GetComponentsInChildren<LayoutGroup>(true)) g.enabled = false;
        foreach (var f in panel.GetComponentsInChildren<ContentSizeFitter>(true)) f.enabled = false;
        foreach (var t in panel.GetComponentsInChildren<Text>(true))
        {
            // Auto sizing shrinks a long text from 22 down to 10 on one line, and the ellipsis
            // takes over once 10 is still too wide.
            t.fontSize = t.fontSizeMax = 22;
            t.fontSizeMin = 10;
            t.enableAutoSizing = true;
            t.enableWordWrapping = false;
            t.overflowMode = TextOverflow.Ellipsis;
            t.raycastTarget = false;
        }
        Place(panel, 0.025f, 0.035f, 0.975f, 0.92f);
        if (panel.GetComponent<Image>() is { } pi && pi) pi.color = new Color(0.1f, 0.13f, 0.32f, 1f);

        var info = panel.Find("Character info");
        if (info is not null && info)
        {
            Place(info, 0.035f, 0.55f, 0.965f, 0.96f);
            var img = info.Find("Image");
            Place(img, 0, 0, 0.19f, 1);
            if (img is not null && img && img.GetComponent<Image>() is { } ci && ci) ci.preserveAspect = true;
            Place(info.Find("Info"), 0.22f, 0.2f, 0.49f, 0.86f);
            Place(info.Find("Info/level"), 0, 0.52f, 1, 1);
            Place(info.Find("Info/Exp"), 0, 0, 1, 0.42f);
            Place(info.Find("Info/Exp/Exp"), 0, 0, 0.25f, 1);
            Place(info.Find("Info/Exp/ExpPercentage"), 0.26f, 0, 1, 1);
            Place(info.Find("Equipped"), 0.55f, 0.04f, 1, 0.96f);
            for (int i = 0; i < 3; i++)
            {
                var slot = info.Find("Equipped/" + Slots[i]);
                if (slot is null || !slot) continue;
                // Thirds of the width with a small gap: slot 1 runs from 0.333 + 0.015 = 0.348 to
                // 0.667 - 0.025 = 0.642.
                Place(slot, i / 3f + 0.015f, 0.08f, (i + 1) / 3f - 0.025f, 0.72f);
                if (slot.GetComponent<Image>() is { } si && si) si.color = new Color(0.22f, 0.3f, 0.49f, 1f);
                for (int k = 0; k < slot.childCount; k++)
                {
                    var c = slot.GetChild(k);
                    // The caption is recognised by its Text component, not by name; anchors above
                    // 1 put it over the slot, in the space left above 0.72.
                    if (c.GetComponent<Text>() is { } caption && caption) Place(c, -0.05f, 1.05f, 1.05f, 1.4f);
                }
                Place(slot.Find(SlotIcons[i]), 0.08f, 0.08f, 0.92f, 0.92f);
            }
        }
        var statsA = panel.Find("Stats");
        Place(statsA, 0.055f, 0.07f, 0.34f, 0.49f);
        ArrangeRows(statsA?.gameObject);
        var statsB = panel.Find("Stats (1)");
        Place(statsB, 0.36f, 0.07f, 0.46f, 0.49f);
        ArrangeRows(statsB?.gameObject);

        var sum = panel.Find("Sumstats");
        if (sum is null || !sum) return;
        Place(sum, 0.55f, 0.06f, 0.95f, 0.48f);
        for (int i = 0; i < 3; i++)
        {
            var row = sum.Find(Rows[i]);
            if (row is null || !row) continue;
            // Rows step down by 0.23 and are 0.2 high: row 0 covers 0.79 to 0.99 and row 2 covers
            // 0.33 to 0.53, which leaves the bottom 0.24 for the points.
            Place(row, 0, 0.79f - 0.23f * i, 0.73f, 0.99f - 0.23f * i);
            LeftAlign(row);
            // The value is a child of its row but sits to the right of it: 1.3 of a row 0.73 wide
            // ends at about 0.95 of the parent.
            Place(row.Find(RowValues[i]), 1.02f, 0, 1.3f, 1);
        }
        var points = sum.Find("points");
        // The upgrade button is a child of the points text, so without the points there is nothing
        // left to place.
        if (points is null || !points) return;
        Place(points, 0, 0, 0.47f, 0.24f);
        LeftAlign(points);
        var upgrade = points.Find("Upgrade");
        if (upgrade is null || !upgrade) return;
        // Also outside its parent: 1.13 to 2.13 of a width of 0.47 is about 0.53 to 1.0 of the
        // totals area.
        Place(upgrade, 1.13f, 0, 2.13f, 1);
        var oldImage = upgrade.Find("Image");
        if (oldImage is not null && oldImage) oldImage.gameObject.SetActive(false);
        // Restyled only when both components exist, since the button needs the image as the
        // graphic it tints.
        if (upgrade.GetComponent<Image>() is { } ui && ui && upgrade.GetComponent<Button>() is { } button && button)
        {
            ui.sprite = null;
            ui.color = new Color(0.93f, 0.71f, 0.25f, 1f);
            button.targetGraphic = ui;
            button.transition = Selectable.Transition.ColorTint;
            var c = button.colors;
            c.normalColor = Color.white;
            c.highlightedColor = c.selectedColor = new Color(1f, 0.94f, 0.78f, 1f);
            c.pressedColor = new Color(0.72f, 0.72f, 0.72f, 1f);
            button.colors = c;
        }
        var label = upgrade.Find("Upgrade label");
        // Finding the label from an earlier run keeps a second call from adding another one on
        // top.
        if (label is null || !label)
        {
            var rt = UiBuild.Rect("Upgrade label", upgrade, 0.05f, 0.08f, 0.95f, 0.92f);
            var t = UiBuild.LineLabel(rt, "Upgrade", 18, 10, new Color(0.1f, 0.13f, 0.25f, 1f));
            if (points.GetComponent<Text>() is { } pt && pt && pt.font is not null) t.font = pt.font;
        }
        else Place(label, 0.05f, 0.08f, 0.95f, 0.92f);
    }

    /// <summary>
    /// Zero offsets make the rectangle equal its anchors: 0.025 to 0.975 of a parent 1000 wide is
    /// 25 to 975. Null or a plain Transform is ignored, so callers can pass the result of Find
    /// unchecked.
    /// </summary>
    public static void Place(Transform? transform, float left, float bottom, float right, float top)
    {
        if (transform is not RectTransform rt || !rt) return;
        rt.localScale = Vector3.One;
        rt.localRotation = Quaternion.Identity;
        rt.anchorMin = new Vector2(left, bottom);
        rt.anchorMax = new Vector2(right, top);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.offsetMin = Vector2.Zero;
        rt.offsetMax = Vector2.Zero;
    }

    public static void ArrangeRows(GameObject? group)
    {
        if (!group) return;
        var t = group!.transform;
        int n = t.childCount;
        for (int i = 0; i < n; i++)
        {
            var child = t.GetChild(i);
            // Splits the height evenly from the top with a gap of 0.015: with 4 children, child 1
            // covers 0.5 to 0.735. With no children the loop does not run, so n is never a zero
            // divisor.
            Place(child, 0, 1 - (i + 1f) / n, 1, 1 - (float)i / n - 0.015f);
            LeftAlign(child);
        }
    }

    private static void LeftAlign(Transform t)
    {
        if (t.GetComponent<Text>() is { } text && text) text.alignment = TextAlignment.Left;
    }
}
