/*
 * Lays out the level-complete panel afresh and adds a block with the score's breakdown and totals,
 * plus a button that opens the scoring guide. Show does this in one pass, using Place for children
 * already there, and Row and Text for the new labels. The score should be recorded before Show is
 * called, because the two totals are filled in by LevelScore.Record. Texts are picked in the
 * player's language at build time and are not updated later.
 */
using System.Globalization;
using Bantaro.Game.Core;
using Bantaro.Game.Enemies;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.Text;
using Bantaro.Platform.UI;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Game.Stages;

/// <summary>Builds, once per panel, the score block of the level-complete panel and its button to the scoring guide.</summary>
public static class LevelScoreSummary
{
    public const string BlockName = "Score Details";
    private static readonly Color ValueColor = new(1f, 0.82f, 0.38f, 1f);

    public static void Show(GameObject? complete, LevelScore? score)
    {
        if (!complete || score is null) return;
        var parent = complete!.transform.Find("Panel") ?? complete.transform;
        // The block's own name marks a finished panel, so a second call returns before it moves or
        // adds anything, even with a different score.
        if (parent.Find(BlockName) is not null) return;

        // The numbers are xMin, yMin, xMax, yMax as fractions of the parent. Together these moves
        // keep the band from 0.40 to 0.84 free for the score block, and Place passes over any
        // child that is missing.
        Place(parent.Find("text")?.gameObject, 0.15f, 0.86f, 0.85f, 0.96f);
        Place(parent.Find("text (1)")?.gameObject, 0.25f, 0.32f, 0.75f, 0.38f);
        Place(parent.Find("Rewards")?.gameObject, 0.25f, 0.18f, 0.75f, 0.32f);
        Place(parent.Find("Home")?.gameObject, 0.24f, 0.04f, 0.42f, 0.13f);
        Place(parent.Find("Continue")?.gameObject, 0.52f, 0.04f, 0.70f, 0.13f);
        Place(parent.Find("text (2)")?.gameObject, 0.25f, 0.135f, 0.75f, 0.175f);

        var block = UiBuild.Rect(BlockName, parent, 0.23f, 0.40f, 0.77f, 0.84f);
        block.gameObject.layer = complete.layer;
        // The background ignores raycasts, so it does not catch clicks.
        UiBuild.Image(block, new Color(0.035f, 0.065f, 0.1f, 0.95f), raycast: false);

        Text(block, "Heading", Heading(), 0.05f, 0.85f, 0.95f, 0.98f, true);
        var inv = CultureInfo.InvariantCulture;
        // Each kind is worth one point apiece, so the count and the points added are the same
        // number.
        Row(block, 0, GameLanguage.Pick("Enemies defeated: ", "Kalabang natalo: ") + score.DefeatedEnemies.ToString(inv), "+" + score.DefeatedEnemies.ToString(inv));
        Row(block, 1, GameLanguage.Pick("Questions correct: ", "Tamang sagot: ") + score.CompletedQuestions.ToString(inv), "+" + score.CompletedQuestions.ToString(inv));
        Row(block, 2, GameLanguage.Pick("Quest items collected: ", "Nakuhang gamit ng misyon: ") + score.CollectedItems.ToString(inv), "+" + score.CollectedItems.ToString(inv));
        Row(block, 3, GameLanguage.Pick("LEVEL SCORE", "PUNTOS SA ANTAS"), "+" + score.EarnedPoints.ToString(inv));
        Row(block, 4, GameLanguage.Pick("Previous total", "Dating kabuuan"), score.PreviousTotal.ToString(inv));
        Row(block, 5, GameLanguage.Pick("SAVED TOTAL", "NAITABING KABUUAN"), score.SavedTotal.ToString(inv));
        Text(block, "Rule", GameLanguage.Pick("1 point per enemy, question, or quest item. Saved on this device.",
            "1 puntos bawat kalaban, tanong o gamit ng misyon. Nakatabi sa aparatong ito."), 0.05f, 0.01f, 0.95f, 0.10f, false);

        // Starts at 0.79, just right of the block, which ends at 0.77.
        var guide = UiBuild.Rect("Scoring Guide Button", parent, 0.79f, 0.44f, 0.97f, 0.52f);
        var image = UiBuild.Image(guide, new Color(30 / 255f, 43 / 255f, 67 / 255f, 1f));
        var outline = guide.gameObject.AddComponent<Outline>();
        outline.effectColor = new Color(209 / 255f, 167 / 255f, 83 / 255f, 1f);
        outline.effectDistance = new System.Numerics.Vector2(1, -1);
        var button = guide.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        var owner = parent;
        button.onClick.AddListener(() => AboutBantaro.ShowScoringGuide(owner));
        var label = Text(guide, "Label", GameLanguage.Pick("Scoring", "Puntos"), 0.06f, 0.06f, 0.94f, 0.94f, true);
        // Text made this bold label with size 34; both the maximum and the size are lowered, as
        // auto sizing works up to the maximum.
        label.fontSizeMax = 24;
        label.fontSize = 24;
        label.alignment = TextAlignment.Center;
        label.color = new Color(249 / 255f, 239 / 255f, 216 / 255f, 1f);
    }

    /// <summary>
    /// Arcade is tested first, so it wins even when a level manager exists. Arc 2, level 3 gives
    /// "ARC 2 / LEVEL 3 - " and the difficulty; with neither object a general heading is used.
    /// </summary>
    public static string Heading()
    {
        if (Arcadesystem.arcadesysteminstance) return GameLanguage.Pick("ARCADE SCORE", "PUNTOS SA ARKADA");
        var level = levelmanager.managelevel;
        if (level)
            return GameLanguage.Pick("ARC ", "YUGTO ") + level!.currentArc.ToString(CultureInfo.InvariantCulture) + GameLanguage.Pick(" / LEVEL ", " / ANTAS ")
                + level.currentLevel.ToString(CultureInfo.InvariantCulture) + " - " + DifficultySelectPopup.Shown(DifficultyManager.CurrentDifficultyName);
        return GameLanguage.Pick("SCORE DETAILS", "DETALYE NG PUNTOS");
    }

    public static void Place(GameObject? obj, float xMin, float yMin, float xMax, float yMax)
    {
        if (!obj || obj!.transform is not RectTransform rt) return;
        UiBuild.Anchor(rt, xMin, yMin, xMax, yMax);
    }

    /// <summary>
    /// Builds a single-line label that shrinks from 34 (bold) or 28 down to 12 to fit its box, and
    /// ends in an ellipsis if it is still too long. The alignment and colour set here are defaults
    /// that callers change on the returned text.
    /// </summary>
    public static Text Text(Transform parent, string name, string value, float xMin, float yMin, float xMax, float yMax, bool bold)
    {
        var rt = UiBuild.Rect(name, parent, xMin, yMin, xMax, yMax);
        var t = rt.gameObject.AddComponent<Text>();
        var font = Resources.Load<Font>(UiBuild.FontPath);
        // Without the font resource the component keeps the font it came with.
        if (font) t.font = font;
        t.text = value;
        float size = bold ? 34 : 28;
        t.fontSize = size;
        t.fontSizeMax = size;
        t.fontSizeMin = 12;
        t.enableAutoSizing = true;
        t.fontStyle = bold ? FontStyles.Bold : FontStyles.Normal;
        t.enableWordWrapping = false;
        t.overflowMode = TextOverflow.Ellipsis;
        t.alignment = TextAlignment.MidlineLeft;
        t.color = Color.white;
        t.raycastTarget = false;
        return t;
    }

    public static void Row(Transform parent, int row, string label, string value)
    {
        // Rows go downwards in steps of 0.12 with a height of 0.11, leaving a gap of 0.01. Row 0
        // spans 0.73 to 0.84 and row 5 spans 0.13 to 0.24, just above the rule text that ends at
        // 0.10; a row 6 would overlap it.
        float yMax = 0.84f - 0.12f * row;
        float yMin = yMax - 0.11f;
        // Rows 3 and 5 hold the level score and the saved total, so reordering the rows in Show
        // means changing these numbers too.
        bool bold = row is 3 or 5;
        var inv = CultureInfo.InvariantCulture;
        Text(parent, "Label " + row.ToString(inv), label, 0.05f, yMin, 0.78f, yMax, bold);
        var v = Text(parent, "Value " + row.ToString(inv), value, 0.79f, yMin, 0.95f, yMax, bold);
        v.alignment = TextAlignment.MidlineRight;
        v.color = ValueColor;
    }
}
