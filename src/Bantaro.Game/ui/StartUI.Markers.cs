/*
 * Draws an arc's progress on the adventure map from the save record. RefreshCompletionIndicators
 * walks the serialized entries, has RefreshArcFlags show as many flags as the arc has completed
 * difficulties, and shows the connector once all three levels are done. Marker styling and flag
 * creation happen on an entry's first refresh and are remembered in the entry, since the refresh
 * runs each frame from LateUpdate. An entry's marker is styled before its connector is measured,
 * because the connector's ends depend on the marker's size.
 */
using System.Numerics;
using Bantaro.Game.Core;
using Bantaro.Game.Stages;
using Bantaro.Platform;
using Bantaro.Platform.Text;
using Bantaro.Platform.UI;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Game.UI;

// The adventure map's completion markers: up to three difficulty flags per arc and a connector to the next arc.
public partial class StartUI
{
    /// <summary>
    /// In the order the flags are shown: a count of 2 lights Easy and Medium. RefreshArcFlags
    /// relies on there being three.
    /// </summary>
    private static readonly string[] FlagNames = { "Easy completed", "Medium completed", "Hard completed" };

    public void RefreshCompletionIndicators()
    {
        if (lines is null) return;
        // The record StartUI holds comes first, then the save service's live one. With neither,
        // the counts are 0 and the connectors are hidden.
        var record = data ?? (SaveGame.Instance ? SaveGame.Instance!.playerData : null);
        foreach (var entry in lines)
        {
            if (entry is null) continue;
            var stage = record?.StageCompleted?.FirstOrDefault(s => s is not null && s.Arcnumber == entry.arcNumber);
            int count = stage is null ? 0 : ArcCompletionFlags.Count(stage);
            // The connector needs all three levels, while the flags go by the count alone.
            bool allDone = stage is not null && stage.level1 && stage.level2 && stage.level3;
            RefreshArcFlags(entry, count);
            if (!entry.line) continue;
            bool show = allDone && entry.marker && entry.nextMarker;
            // SetActive is called only on a change, as this runs each frame. Positioning is
            // skipped while the map itself is hidden.
            if (entry.line!.activeSelf != show) entry.line.SetActive(show);
            if (show && entry.line.activeInHierarchy) PositionCompletionLine(entry);
        }
    }

    public void RefreshArcFlags(completelines entry, int count)
    {
        // Styling adds four accent objects, so the mark keeps them from piling up frame after
        // frame.
        if (entry.marker && !entry.markerStyled) { StyleArcMarker(entry); entry.markerStyled = true; }
        if (!entry.flag) return;
        // The three flags are made on first use. The scene's own flag becomes the first and the
        // other two are copies of it, placed under the same parent.
        if (entry.difficultyFlags is null)
        {
            if (entry.flag!.transform is not RectTransform) return;
            var parent = entry.flag.transform.parent;
            var flags = new GameObject?[3];
            for (int i = 0; i < 3; i++)
            {
                var go = i == 0 ? entry.flag : Instantiate(entry.flag, parent, false);
                go.name = "Arc " + entry.arcNumber + " - " + FlagNames[i];
                var rt = (RectTransform)go.transform;
                rt.anchorMin = rt.anchorMax = new Vector2(1, 0.5f);
                rt.pivot = new Vector2(0, 0.5f);
                // Measured from the right edge of the parent: the flags start at 10, 46 and 82 and
                // are 34 wide, which leaves gaps of 2.
                rt.anchoredPosition = new Vector2(10 + 36 * i, 0);
                rt.sizeDelta = new Vector2(34, 30);
                rt.localScale = Vector3.One;
                foreach (var g in go.GetComponentsInChildren<Graphic>(true)) g.raycastTarget = false;
                if (go.GetComponent<Image>() is { } img) img.preserveAspect = true;
                flags[i] = go;
            }
            entry.difficultyFlags = flags;
        }
        for (int i = 0; i < 3; i++)
        {
            var f = entry.difficultyFlags[i];
            if (!f) continue;
            bool on = i < count;
            if (f!.activeSelf != on) f.SetActive(on);
        }
    }

    public void PositionCompletionLine(completelines entry)
    {
        // The caller must have checked line, marker and nextMarker; they are used here without a
        // null test.
        if (entry.line!.transform is not RectTransform rt || rt.parent is null) return;
        if (entry.line.GetComponent<Image>() is { } img) { img.color = new Color(0.12f, 0.8f, 0.95f, 0.75f); img.raycastTarget = false; }
        var parent = rt.parent;
        Vector2 a = CentreIn(entry.marker!, parent), b = CentreIn(entry.nextMarker!, parent);
        var d = b - a;
        float len = d.Length();
        // Markers at the same spot have no direction; the zero vector avoids dividing by zero, and
        // the width below then comes out as 0.
        var dir = len > 0.00001f ? d / len : Vector2.Zero;
        float ra = Radius(entry.marker!), rb = Radius(entry.nextMarker!);
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
        rt.localScale = Vector3.One;
        // The midpoint between the two marker edges, not the centres. With centres at 0 and 200
        // and radii 35 and 25 it is 105, and the width is 140, so the line runs from 35 to 175.
        var mid = ((a + b) + (ra - rb) * dir) / 2;
        rt.localPosition = new Vector3(mid.X, mid.Y, 0);
        rt.localEulerAngles = new Vector3(0, 0, MathF.Atan2(d.Y, d.X) * 180f / MathF.PI);
        rt.sizeDelta = new Vector2(MathF.Max(0, len - ra - rb), 2);
    }

    private static float Radius(RectTransform m) =>
        MathF.Max(m.rect.width * m.localScale.X, m.rect.height * m.localScale.Y) / 2 + 3;

    private static Vector2 CentreIn(RectTransform marker, Transform space)
    {
        // Goes through world space, because the marker and the line may have different parents.
        // The rectangle's centre is used, so an off-centre pivot doesn't shift the result.
        var world = marker.TransformPoint(new Vector3(marker.rect.center.X, marker.rect.center.Y, 0));
        var local = space.InverseTransformPoint(world);
        return new Vector2(local.X, local.Y);
    }

    public void StyleArcMarker(completelines entry)
    {
        var m = entry.marker!;
        // Changing the anchors and size can move the marker, so its map position is saved here and
        // put back afterwards.
        var pos = m.localPosition;
        // Stretched anchors are collapsed to their midpoint; with both anchors equal, sizeDelta is
        // the marker's actual size.
        var mid = (m.anchorMin + m.anchorMax) / 2;
        m.anchorMin = m.anchorMax = mid;
        m.sizeDelta = new Vector2(64, 62);
        m.localScale = Vector3.One;
        m.localPosition = pos;
        var img = m.gameObject.GetComponent<Image>() ?? m.gameObject.AddComponent<Image>();
        img.sprite = null;
        img.color = new Color(0.025f, 0.055f, 0.105f, 0.98f);
        var outline = m.gameObject.GetComponent<Outline>() ?? m.gameObject.AddComponent<Outline>();
        outline.effectColor = new Color(0.12f, 0.75f, 0.95f, 0.55f);
        outline.effectDistance = new Vector2(1, -1);
        var accent = new Color(0.25f, 0.92f, 1, 1);
        // A rail of 20 by 3 and an edge of 3 by 12 form a corner bracket at the top left and again
        // at the bottom right.
        AddMarkerAccent(m, "Top left rail", new Vector2(0, 1), new Vector2(0, 1), new Vector2(20, 3), accent);
        AddMarkerAccent(m, "Top left edge", new Vector2(0, 1), new Vector2(0, 1), new Vector2(3, 12), accent);
        AddMarkerAccent(m, "Bottom right rail", new Vector2(1, 0), new Vector2(1, 0), new Vector2(20, 3), accent);
        AddMarkerAccent(m, "Bottom right edge", new Vector2(1, 0), new Vector2(1, 0), new Vector2(3, 12), accent);
        if (m.gameObject.GetComponent<Button>() is { } button)
        {
            button.targetGraphic = img;
            button.transition = Selectable.Transition.ColorTint;
            var def = ColorBlock.defaultColorBlock;
            // The tint multiplies the near-black marker colour, so values above 1 are needed for a
            // visible highlight: blue 0.105 times 3.5 is about 0.37.
            def.highlightedColor = new Color(2.0f, 3.0f, 3.5f, 1);
            def.pressedColor = new Color(0.6f, 1.8f, 2.4f, 1);
            def.selectedColor = new Color(2.0f, 3.0f, 3.5f, 1);
            def.disabledColor = new Color(0.4f, 0.4f, 0.4f, 0.65f);
            button.colors = def;
        }
        var label = m.GetComponentsInChildren<Text>(true).FirstOrDefault();
        if (label is null) return;
        var font = Resources.Load<Font>(UiBuild.FontPath);
        if (font) label.font = font;
        // ArcMarkerText returns size and colour tags, which would show as plain characters without
        // rich text.
        label.richText = true;
        label.text = ArcMarkerText(entry.arcNumber);
        label.color = new Color(0.9f, 0.98f, 1, 1);
        label.fontStyle = FontStyles.Bold;
        label.enableAutoSizing = true;
        label.fontSizeMin = 22;
        label.fontSizeMax = 28;
        label.alignment = TextAlignment.Center;
        label.raycastTarget = false;
        label.enableWordWrapping = false;
        var lrt = label.rectTransform;
        lrt.anchorMin = Vector2.Zero;
        lrt.anchorMax = Vector2.One;
        lrt.offsetMin = new Vector2(10, 8);
        lrt.offsetMax = new Vector2(-10, -8);
        lrt.localScale = Vector3.One;
    }

    /// <summary>
    /// Arc 3 gives a small coloured caption above "03"; the number is padded to two digits.
    /// </summary>
    public static string ArcMarkerText(int arc) =>
        "<size=10><color=#65DCEB>" + GameLanguage.Pick("ARC", "YUGTO") + "</color></size>\n" + arc.ToString("00", System.Globalization.CultureInfo.InvariantCulture);

    public static Image AddMarkerAccent(RectTransform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 size, Color color)
    {
        var rt = UiBuild.Rect(name, parent);
        // Callers pass the same corner as anchor and pivot, which keeps the bar inside the marker.
        // It takes no pointers, so clicks reach the marker's button.
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = pivot;
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = size;
        return UiBuild.Image(rt, color, false);
    }
}
