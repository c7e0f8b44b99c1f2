/*
 * Builds the admin canvas in code: a panel with stat columns, an arc row and two rows of action
 * buttons, and beside it the floating button that toggles the panel. Fill creates the objects from
 * top to bottom and stores the input fields in AdminPanel, using Column, Row, ButtonRow and Action
 * for the repeated parts. Sizes, captions and colours set here are partly provisional, because
 * AdminPanel's restyle finds the objects by name and child position and overwrites them. Renaming
 * or reordering objects here therefore means checking that code too.
 */
using System.Numerics;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.Text;
using Bantaro.Platform.UI;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Game.Online;

/// <summary>
/// The standard content of the admin canvas: the floating admin button (gate and drag) and the admin panel
/// with its rows, fields and buttons, every button bound to its action. The panel restyles itself on creation.
/// </summary>
internal static class AdminCanvasBuild
{
    private static readonly Color ButtonColor = new(0.16f, 0.27f, 0.48f, 1f);

    public static void Fill(GameObject canvasObject)
    {
        var canvas = UiBuild.OverlayCanvas(canvasObject, 900);
        var root = canvas.transform;
        using (Engine.Current.BeginConstruction())
        {
            var host = UiBuild.Rect("Admin", root);
            var panelHost = host.gameObject;
            // Anchors are left, bottom, right and top as fractions of the parent, so the panel
            // covers 80% of the width and 92% of the height.
            var panelRoot = UiBuild.Rect("Panel", host, 0.1f, 0.04f, 0.9f, 0.96f);
            UiBuild.Image(panelRoot, new Color(0.025f, 0.045f, 0.1f, 0.98f));
            // The component sits on the host and not on the panel it controls, so the panel object
            // can be deactivated while AdminPanel stays active.
            var admin = panelHost.AddComponent<AdminPanel>();
            admin.panel = panelRoot.gameObject;

            UiBuild.Label(panelRoot, "Title", AdminPanel.TitleDefault, 42, 0.08f, 0.91f, 0.92f, 0.99f);
            var close = UiBuild.Button(panelRoot, "Close Button", "X", ButtonColor, 28, 1, 1, 1, 1, admin.Close);
            var crt = (RectTransform)close.transform;
            // With pivot and anchor both in the top right corner, the offset leaves a gap of 8
            // units to each edge, and the button grows left and down when the restyle sets its
            // size.
            crt.pivot = new Vector2(1, 1);
            crt.anchoredPosition = new Vector2(-8, -8);

            // The restyle falls back on the path "FullContent/Stat Columns" when fullContent is
            // not set, so both names matter.
            var full = UiBuild.Rect("FullContent", panelRoot, 0.02f, 0.02f, 0.98f, 0.9f);
            admin.fullContent = full.gameObject;
            var layout = full.gameObject.AddComponent<VerticalLayoutGroup>();
            layout.spacing = 8;
            layout.childControlWidth = layout.childControlHeight = true;
            layout.childForceExpandHeight = false;

            var columns = UiBuild.Rect("Stat Columns", full);
            var columnsRow = columns.gameObject.AddComponent<HorizontalLayoutGroup>();
            columnsRow.spacing = 8;
            columnsRow.childControlWidth = columnsRow.childControlHeight = true;
            // The only flexible height in this layout, so the columns take whatever the arc row
            // and button rows leave over.
            columns.gameObject.AddComponent<LayoutElement>().flexibleHeight = 1;

            // The heading becomes child 0 and the rows follow from 1, so Upgrade Points is child
            // 5, the index from which CompactColumns moves rows to a new column.
            var progress = Column(columns, "Player Progress");
            admin.levelInput = Row(progress, "Level", "Level");
            admin.expInput = Row(progress, "Exp", "Exp");
            admin.maxExpInput = Row(progress, "Max Exp", "Max Exp");
            admin.goldInput = Row(progress, "Gold", "Gold");
            admin.upgradePointsInput = Row(progress, "Upgrade Points", "Points");

            // Heading plus twelve rows: children 1 to 5 (Health to Crit Rate) stay here, and Crit
            // Damage, child 6, is the first of seven that CompactColumns moves out.
            var combat = Column(columns, "Combat Stats");
            admin.healthInput = Row(combat, "Health", "Health");
            admin.defenseInput = Row(combat, "Defense", "Defense");
            admin.attackInput = Row(combat, "Attack", "Attack");
            admin.attackSpeedInput = Row(combat, "Attack Speed", "Atk Speed");
            admin.critRateInput = Row(combat, "Crit Rate", "Crit Rate");
            admin.critDamageInput = Row(combat, "Crit Damage", "Crit Dmg");
            admin.shieldInput = Row(combat, "Shield", "Shield");
            admin.speedInput = Row(combat, "Speed", "Speed");
            admin.regenInput = Row(combat, "Regen", "Regen");
            admin.strInput = Row(combat, "Str", "Str");
            admin.consInput = Row(combat, "Cons", "Cons");
            admin.dexInput = Row(combat, "Dex", "Dex");

            // Placed under the full content and not in a column, so it keeps the 48 unit row
            // height when the column rows are compacted to 36.
            admin.arcToUnlockInput = Row(full, "Arc", "Arc");
            var actions = ButtonRow(full);
            Action(actions, "Apply Button", admin.Apply);
            Action(actions, "Unlock All Stages Button", admin.UnlockAllStages);
            Action(actions, "Skip To Next Stage Button", admin.SkipToNextStage);
            var levels = ButtonRow(full);
            Action(levels, "Complete Lvl1 Button", admin.CompleteLevel1ForArc);
            Action(levels, "Complete Lvl2 Button", admin.CompleteLevel2ForArc);
            Action(levels, "Complete Lvl3 Button", admin.CompleteLevel3ForArc);

            // A child of the canvas root and not of the panel, so it remains when the panel is
            // hidden and is not touched by the panel's button styling.
            var button = UiBuild.Button(root, "Admin Button", "ADMIN", new Color(0.55f, 0.12f, 0.12f, 0.95f), 20, 1, 0, 1, 0, admin.ToggleOpen);
            var brt = (RectTransform)button.transform;
            brt.sizeDelta = new Vector2(96, 48);
            // Replaces the bottom right anchor passed above. With both anchors on one point,
            // sizeDelta is the real size, 96 by 48, and the position is measured from the centre
            // of the canvas.
            brt.anchorMin = brt.anchorMax = new Vector2(0.5f, 0.5f);
            brt.anchoredPosition = new Vector2(560, -300);
            button.gameObject.AddComponent<AdminButtonGate>();
            button.gameObject.AddComponent<AdminButtonDraggable>();
        }
    }

    private static RectTransform Column(Transform parent, string title)
    {
        var rt = UiBuild.Rect(title, parent);
        UiBuild.Image(rt, new Color(0.09f, 0.13f, 0.25f, 0.96f));
        var layout = rt.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.padding = new RectOffset(6, 6, 6, 6);
        layout.spacing = 3;
        layout.childControlWidth = layout.childControlHeight = true;
        layout.childForceExpandHeight = false;
        // Equal flexible widths let the columns share the spare width evenly.
        rt.gameObject.AddComponent<LayoutElement>().flexibleWidth = 1;
        var heading = UiBuild.Label(rt, "Heading", title.ToUpperInvariant(), 30);
        heading.gameObject.AddComponent<LayoutElement>().preferredHeight = 30;
        return rt;
    }

    private static InputField Row(Transform parent, string name, string label)
    {
        // The " Row" ending is what the restyle looks for when it sizes, moves and compacts rows;
        // the caption in label can differ, as in "Upgrade Points" shown as "Points".
        var row = UiBuild.Rect(name + " Row", parent);
        // Left empty on purpose of lookup: StyleRows walks the LayoutElements, so a row without
        // one would get no height there.
        row.gameObject.AddComponent<LayoutElement>();
        var h = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.spacing = 6;
        h.childControlWidth = h.childControlHeight = true;
        h.childForceExpandWidth = false;
        // Label first, field second: CompactRow takes child 0 as the label and child 1 as the
        // value.
        var text = UiBuild.Label(row, "Label", label, 26);
        text.alignment = TextAlignment.Left;
        text.gameObject.AddComponent<LayoutElement>().preferredWidth = 150;
        var field = UiBuild.Input(row, name + " Input", "", 25);
        field.gameObject.AddComponent<LayoutElement>().flexibleWidth = 1;
        return field;
    }

    private static RectTransform ButtonRow(Transform parent)
    {
        var row = UiBuild.Rect("Button Row", parent);
        row.gameObject.AddComponent<LayoutElement>();
        var h = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        // Width control and spacing are set later by StyleRows, which recognises the row by its
        // exact name.
        h.childControlHeight = true;
        return row;
    }

    /// <summary>
    /// The object name doubles as a first caption; StyleButtons uses that name to look up the final
    /// two-line text and the colour.
    /// </summary>
    private static void Action(Transform row, string name, Action onClick) =>
        UiBuild.Button(row, name, name, ButtonColor, 28, 0, 0, 1, 1, onClick);
}
