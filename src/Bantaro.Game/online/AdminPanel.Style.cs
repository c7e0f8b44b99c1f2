/*
 * Restyles the panel's existing objects in one pass and enables or disables the stage buttons to
 * suit the scene. Restyle handles texts, rows and buttons first, then CompactColumns splits the
 * stat columns and shrinks their rows, and last the panel is hidden. Objects are recognised by
 * name and, inside columns and rows, by child index, so the hierarchy must keep the names and
 * order these methods expect. RefreshGameplayButtons changes colours that Restyle also sets, so it
 * has to run after it to have a lasting effect.
 */
using System.Numerics;
using Bantaro.Game.Stages;
using Bantaro.Platform;
using Bantaro.Platform.Text;
using Bantaro.Platform.UI;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Game.Online;

/// <summary>The panel's one-time restyle and the gameplay-only buttons.</summary>
public partial class AdminPanel
{
    /// <summary>
    /// Compared exactly with the button object's name, not its caption, so these must match the
    /// names given when the buttons are built.
    /// </summary>
    public static readonly string[] GameplayButtons = { "Skip To Next Stage Button", "Complete Lvl1 Button", "Complete Lvl2 Button", "Complete Lvl3 Button" };
    private static readonly Color DisabledButtonColor = new(0.12f, 0.14f, 0.18f, 1f);
    private static readonly Color DisabledLabelColor = new(0.38f, 0.40f, 0.44f, 1f);
    private static readonly Color ApplyLabelColor = new(0.08f, 0.12f, 0.25f, 1f);
    private static readonly Color ColumnColor = new(0.09f, 0.13f, 0.25f, 0.96f);

    /// <summary>
    /// Keyed by object name. A button missing here, such as "Close Button", keeps the caption it
    /// has.
    /// </summary>
    private static readonly Dictionary<string, string> ActionLabels = new()
    {
        ["Apply Button"] = "APPLY CHANGES\nSave all values",
        ["Unlock All Stages Button"] = "UNLOCK ALL\nEvery arc and difficulty",
        ["Skip To Next Stage Button"] = "SKIP CURRENT STAGE\nGameplay scenes only",
        ["Complete Lvl1 Button"] = "COMPLETE LEVEL 1\nFor entered arc",
        ["Complete Lvl2 Button"] = "COMPLETE LEVEL 2\nFor entered arc",
        ["Complete Lvl3 Button"] = "COMPLETE LEVEL 3\nFor entered arc",
    };

    /// <summary>
    /// Asks for inactive children too, because the panel is hidden most of the time its buttons are
    /// styled or refreshed; without a panel the loops simply have nothing to do.
    /// </summary>
    private IEnumerable<Button> Buttons() => panel ? panel!.GetComponentsInChildren<Button>(true) : Enumerable.Empty<Button>();

    /// <summary>The stage buttons work only where the scene holds a portal (a gameplay stage).</summary>
    public void RefreshGameplayButtons()
    {
        bool inStage = FindObjectOfType<Portal>(true) is not null;
        foreach (var button in Buttons())
        {
            if (Array.IndexOf(GameplayButtons, button.gameObject.name) < 0) continue;
            button.interactable = inStage;
            var colours = button.colors;
            // Replaces the half-transparent disabled colour from StyleButtons with an opaque dark
            // one, for the stage buttons only.
            colours.disabledColor = DisabledButtonColor;
            button.colors = colours;
            var label = button.GetComponentInChildren<Text>(true);
            if (label) label!.color = inStage ? Color.white : DisabledLabelColor;
        }
    }

    /// <summary>
    /// The order matters: StyleRows gives the rows 48 units and StyleTexts sizes 25 and 26, and
    /// CompactColumns then lowers column rows to 36 and their texts to 21. Run the other way round,
    /// the larger values would win.
    /// </summary>
    private void Restyle()
    {
        if (!panel) return;
        if (panel!.transform is RectTransform rt)
        {
            rt.anchorMin = new Vector2(0.1f, 0.04f);
            rt.anchorMax = new Vector2(0.9f, 0.96f);
            rt.offsetMin = Vector2.Zero;
            rt.offsetMax = Vector2.Zero;
        }
        var image = panel.GetComponent<Image>();
        if (image) image!.color = new Color(0.025f, 0.045f, 0.1f, 0.98f);
        StyleTexts();
        StyleRows();
        StyleButtons();
        if (arcToUnlockInput && arcToUnlockInput!.placeholder is Text hint) hint.text = "Enter arc number";
        CompactColumns();
        // Hidden last, so the panel starts closed once it has been styled.
        panel.SetActive(false);
    }

    private void StyleTexts()
    {
        foreach (var t in panel!.GetComponentsInChildren<Text>(true))
        {
            // The named cases go first and continue the outer loop, so a text called "Label" gets
            // size 26 even inside a button or input field. A title already assigned is kept.
            switch (t.gameObject.name)
            {
                case "Title": titleText ??= t; t.fontSize = 42; continue;
                case "Heading": t.fontSize = 30; continue;
                case "Label": t.fontSize = 26; t.fontStyle |= FontStyles.Bold; t.enableAutoSizing = false; continue;
            }
            if (t.GetComponentInParent<InputField>() is not null) { t.fontSize = 25; t.enableAutoSizing = false; }
            else if (t.GetComponentInParent<Button>() is not null)
            {
                // Captions shrink from 28 down to 16 as needed, which lets the two-line texts fit
                // narrow buttons.
                t.enableAutoSizing = true; t.fontSizeMin = 16; t.fontSizeMax = 28; t.fontSize = 28; t.fontStyle |= FontStyles.Bold;
            }
        }
    }

    private void StyleRows()
    {
        foreach (var e in panel!.GetComponentsInChildren<LayoutElement>(true))
        {
            string name = e.gameObject.name;
            // Must be tested before the general ending below, which "Button Row" also matches;
            // otherwise button rows would get 48 units instead of 60 and no width control.
            if (name == "Button Row")
            {
                e.minHeight = e.preferredHeight = 60;
                var row = e.GetComponent<HorizontalLayoutGroup>();
                if (row)
                {
                    row!.spacing = 12;
                    row.childForceExpandWidth = true;
                    row.childControlWidth = true;
                }
            }
            else if (name.EndsWith(" Row", StringComparison.Ordinal)) e.minHeight = e.preferredHeight = 48;
        }
    }

    private void StyleButtons()
    {
        foreach (var button in Buttons())
        {
            var image = button.GetComponent<Image>();
            // A button without an image is skipped entirely, so its caption and label colour stay
            // unchanged as well.
            if (!image) continue;
            string name = button.gameObject.name;
            // The tint is multiplied with the image's own colour, so the image has to be white for
            // the button to show the exact colours set below.
            image!.color = Color.white;
            button.targetGraphic = image;
            button.transition = Selectable.Transition.ColorTint;
            var baseColour = name switch
            {
                "Close Button" => new Color(0.78f, 0.20f, 0.20f, 1f),
                "Apply Button" => new Color(0.93f, 0.71f, 0.25f, 1f),
                _ => new Color(0.16f, 0.27f, 0.48f, 1f),
            };
            var colours = button.colors;
            colours.normalColor = baseColour;
            // Moves each channel 28% of the way to white: a blue button's red of 0.16 becomes
            // about 0.40. Pressed goes 30% towards black, so the gold button's red of 0.93 becomes
            // about 0.65.
            colours.highlightedColor = colours.selectedColor = Color.Lerp(baseColour, Color.white, 0.28f);
            colours.pressedColor = Color.Lerp(baseColour, Color.black, 0.30f);
            colours.disabledColor = new Color(baseColour.r, baseColour.g, baseColour.b, 0.5f);
            colours.colorMultiplier = 1f;
            button.colors = colours;
            var label = button.GetComponentInChildren<Text>(true);
            if (label)
            {
                if (ActionLabels.TryGetValue(name, out var text)) label!.text = text;
                label!.color = name == "Apply Button" ? ApplyLabelColor : Color.white;
                label.enableWordWrapping = true;
                label.alignment = TextAlignment.Center;
            }
            if (name == "Close Button" && button.transform is RectTransform crt) crt.sizeDelta = new Vector2(52, 52);
        }
    }

    /// <summary>
    /// Splits the two long stat columns in four so every row fits the panel's height. Moved rows keep the order
    /// they had in their source column.
    /// </summary>
    private void CompactColumns()
    {
        // With the standard rows at 48 units, the combat column needs 30 for the heading, 576 for
        // twelve rows, 36 for spacing and 12 for padding, 654 in all. After the split its longer
        // half has seven rows of 36 and needs 315.
        var columns = fullContent ? fullContent!.transform.Find("Stat Columns") : panel!.transform.Find("FullContent/Stat Columns");
        if (columns is null || columns.childCount < 2) return;
        var first = columns.GetChild(0);
        var second = columns.GetChild(1);
        // Fewer children would leave nothing at index 5 or 6 to move. Returning here also skips
        // the compacting, so such rows keep their larger size.
        if (first.childCount < 6 || second.childCount < 7) return;
        var progress2 = NewColumn(columns, "Player Progress 2");
        var combat2 = NewColumn(columns, "Combat Stats 2");
        // New columns are appended, giving first, second, progress2, combat2 when there were two.
        // Moving progress2 to index 1 puts each new column directly after its source, and combat2
        // then belongs at 3.
        progress2.SetSiblingIndex(1);
        combat2.SetSiblingIndex(3);
        MoveRows(first, progress2, 5);
        MoveRows(second, combat2, 6);
        foreach (var column in new[] { first, progress2, second, combat2 })
            for (int i = 0; i < column.childCount; i++)
            {
                var row = column.GetChild(i);
                if (!row.gameObject.name.EndsWith(" Row", StringComparison.Ordinal)) continue;
                CompactRow(row);
            }
    }

    private static void MoveRows(Transform from, Transform to, int firstIndex)
    {
        // Rows are collected before any is moved, because SetParent takes a row out of the source
        // and shifts the later indexes: moving child 6 inside the first loop would make the old
        // child 7 the new 6, and it would be skipped.
        var moving = new List<Transform>();
        for (int i = firstIndex; i < from.childCount; i++)
            if (from.GetChild(i).gameObject.name.EndsWith(" Row", StringComparison.Ordinal)) moving.Add(from.GetChild(i));
        foreach (var row in moving) row.SetParent(to, false);
    }

    private static Transform NewColumn(Transform parent, string name)
    {
        var go = new GameObject(name) { layer = parent.gameObject.layer };
        var rt = go.AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        go.AddComponent<Image>().color = ColumnColor;
        var layout = go.AddComponent<VerticalLayoutGroup>();
        layout.padding = new RectOffset(6, 6, 6, 6);
        layout.spacing = 3;
        layout.childControlWidth = layout.childControlHeight = true;
        layout.childForceExpandWidth = true;
        layout.childForceExpandHeight = false;
        go.AddComponent<LayoutElement>().flexibleWidth = 1;
        // An empty block as high as the heading of a source column, so the rows of both start at
        // the same height. Its name does not end in " Row", so it is neither moved nor compacted.
        var spacer = new GameObject("Heading Spacer") { layer = go.layer };
        spacer.AddComponent<RectTransform>().SetParent(rt, false);
        spacer.AddComponent<LayoutElement>().preferredHeight = 30;
        return rt;
    }

    private static void CompactRow(Transform row)
    {
        var e = row.GetComponent<LayoutElement>() ?? row.gameObject.AddComponent<LayoutElement>();
        e.minHeight = e.preferredHeight = 36;
        // A row without both a label and a value only gets the new height.
        if (row.childCount < 2) return;
        var label = row.GetChild(0).GetComponent<LayoutElement>() ?? row.GetChild(0).gameObject.AddComponent<LayoutElement>();
        // The label is fixed at 96 units, while the value starts from 75, can shrink to 60 and
        // takes the spare width.
        label.minWidth = label.preferredWidth = 96;
        label.flexibleWidth = 0;
        var value = row.GetChild(1).GetComponent<LayoutElement>() ?? row.GetChild(1).gameObject.AddComponent<LayoutElement>();
        value.minWidth = 60; value.preferredWidth = 75; value.flexibleWidth = 1;
        foreach (var t in row.GetChild(0).GetComponentsInChildren<Text>(true)) t.fontSize = 21;
        // Covers each text below the field, so a placeholder shrinks together with the typed
        // value.
        foreach (var t in row.GetChild(1).GetComponentsInChildren<Text>(true)) t.fontSize = 21;
    }
}
