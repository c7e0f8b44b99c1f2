/*
 * Builds and updates the collapsible quest card that replaces the level's objective panel.
 * QuestManager calls Configure from its Start; it hides the old panel, builds the header and three
 * rows and reads the saved collapsed state. From then on Refresh runs in LateUpdate and after a
 * Toggle: it parses the manager's progress texts, which are still written although their panel is
 * hidden, lays out the rows that have a total, then sizes and places the card. Collapsed, the card
 * takes its place and width from the minimap if UnderMinimap finds one.
 */
using System.Globalization;
using System.Numerics;
using Bantaro.Game.Core;
using Bantaro.Game.Enemies;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.Rendering;
using Bantaro.Platform.Text;
using Bantaro.Platform.UI;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Game.Stages;

/// <summary>
/// The compact objective card at the left edge: a header that collapses it and one row per objective with its
/// counter and bar. It takes the place of the level's own objective panel and reads that panel's progress texts,
/// so the manager keeps one way of counting. Collapsed, it tucks itself under the minimap.
/// </summary>
public class QuestTrackerUI : Behaviour
{
    public const string CollapsedKey = "QuestTracker.Collapsed";

    public QuestManager? source;
    public RectTransform? card, body, header;
    public MinimapController? minimapController;
    public float nextMapSearch;
    public Vector3[] mapCorners = new Vector3[4];
    public Text? heading, toggleLabel;
    public bool collapsed;
    /// <summary>
    /// rows, labels, counters and bars share one index: 0 for the manager's first objective, 1 for
    /// the second, 2 for the third.
    /// </summary>
    public RectTransform?[] rows = new RectTransform?[3];
    public Text?[] labels = new Text?[3];
    public Text?[] counters = new Text?[3];
    public Image?[] bars = new Image?[3];
    public Color gold = new(1f, 0.82f, 0.4f, 1f);
    public Color ivory = new(0.96f, 0.93f, 0.83f, 1f);

    public static readonly Color Done = new(0.48f, 0.86f, 0.65f, 1f);
    public const float Width = 320f, HeaderHeight = 44f, RowPitch = 52f;

    /// <summary>
    /// Reads a counter as the manager writes it ("done/total"). Texts left as the editor wrote them, or with no
    /// total, give no row.
    /// </summary>
    public static bool TryParseProgress(string? text, out int done, out int total)
    {
        done = total = 0;
        if (string.IsNullOrEmpty(text)) return false;
        int slash = text.IndexOf('/');
        // A missing slash gives -1 and a leading one 0, so both fail here. "3/5" gives 3 and 5,
        // while "3/0" parses but is refused by the total check.
        if (slash < 1) return false;
        return int.TryParse(text.AsSpan(0, slash), NumberStyles.Integer, CultureInfo.InvariantCulture, out done)
            && int.TryParse(text.AsSpan(slash + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out total)
            && total > 0;
    }

    /// <summary>The share of the bar that is filled, 0 to 1; a count beyond its total reads as full.</summary>
    public static float Fill(int done, int total) => total <= 0 ? 0f : Math.Clamp(done / (float)total, 0f, 1f);

    /// <summary>Card height: the header alone collapsed, the header and every shown row expanded.</summary>
    public static float CardHeight(bool collapsed, int shownRows) => collapsed ? HeaderHeight : 56f + RowPitch * shownRows;

    /// <summary>The card's scale for a parent of the given width: a third of the screen at most, never tiny.</summary>
    public static float CardScale(float parentWidth) => Math.Clamp(parentWidth * 0.34f / Width, 0.1f, 1f);

    protected override void LateUpdate()
    {
        if (card) Refresh();
    }

    public void Configure(QuestManager? manager)
    {
        // Set first, because the labels built below take their font from source.
        source = manager;
        if (!manager || !manager!.SideTitle) return;
        var titleParent = manager.SideTitle!.transform.parent;
        var oldPanel = titleParent ? titleParent!.parent : null;
        // The panel is taken to be the grandparent of SideTitle. It must lie strictly below this
        // transform, since hiding the transform itself would also hide the new card; otherwise the
        // method leaves with card unset, the level's panel stays and LateUpdate does nothing.
        if (oldPanel is null || !oldPanel || oldPanel == transform || !oldPanel.IsChildOf(transform)) return;
        oldPanel.gameObject.SetActive(false);

        card = Rect("Quest tracker", transform);
        var canvas = card.gameObject.AddComponent<Canvas>();
        // The card sorts by its own order, and a canvas of its own needs its own raycaster for the
        // header button to get touches.
        canvas.overrideSorting = true;
        canvas.sortingOrder = 20;
        card.gameObject.AddComponent<GraphicRaycaster>();
        card.anchorMin = card.anchorMax = new Vector2(0f, 0.7f);
        card.pivot = new Vector2(0f, 1f);
        UiBuild.Image(card, new Color(0.07f, 0.09f, 0.19f, 0.94f), false);

        header = Rect("Toggle quests", card);
        Place(header, 0, 0, Width, HeaderHeight);
        var headerImage = UiBuild.Image(header, new Color(0.14f, 0.17f, 0.3f, 1f));
        var button = header.gameObject.AddComponent<Button>();
        button.targetGraphic = headerImage;
        var colors = button.colors;
        colors.highlightedColor = new Color(1.2f, 1.2f, 1.2f, 1f);
        colors.pressedColor = new Color(0.75f, 0.75f, 0.75f, 1f);
        button.colors = colors;
        button.onClick.AddListener(Toggle);
        heading = Label("Heading", header, 16, gold);
        toggleLabel = Label("Action", header, 12, ivory);
        toggleLabel.alignment = TextAlignment.MidlineRight;

        body = Rect("Objectives", card);
        // 162 is the top gap of 6 and three rows of RowPitch, 52 each.
        Place(body, 0, HeaderHeight, Width, 162);
        for (int i = 0; i < 3; i++)
        {
            var row = Rect("Objective " + (i + 1).ToString(CultureInfo.InvariantCulture), body);
            rows[i] = row;
            var description = Label("Description", row, 15, ivory);
            description.enableWordWrapping = true;
            // Columns in a row: description from 14 to 232, counter from 240 to 304, and the track
            // below both from 14 to 304.
            Place(description.rectTransform, 14, 0, 218, 40);
            labels[i] = description;
            var counter = Label("Progress", row, 14, gold);
            counter.alignment = TextAlignment.MidlineRight;
            Place(counter.rectTransform, 240, 0, 64, 40);
            counters[i] = counter;
            var track = Rect("Progress track", row);
            Place(track, 14, 42, 290, 3);
            UiBuild.Image(track, new Color(0.25f, 0.28f, 0.38f, 1f), false);
            bars[i] = UiBuild.Image(Rect("Progress fill", track), gold, false);
        }

        collapsed = PlayerPrefs.GetInt(CollapsedKey, 0) == 1;
        Refresh();
    }

    public void Toggle()
    {
        collapsed = !collapsed;
        PlayerPrefs.SetInt(CollapsedKey, collapsed ? 1 : 0);
        Refresh();
    }

    public void Refresh()
    {
        if (!card) return;
        if (VideoManager.IsPresenting || SurvivalManager.StartSurvivalOnLoad || SurvivalManager.IsSurvivalMode)
        {
            // Only the card is switched off; this component sits outside it and keeps refreshing,
            // so the card can return once none of these states holds.
            SetShown(card!.gameObject, false);
            return;
        }
        bool english = GameLanguage.English;
        int shown = 0;
        for (int j = 0; j < 3; j++)
        {
            var row = rows[j];
            if (!row) continue;
            string progress = ProgressText(j);
            bool visible = TryParseProgress(progress, out int done, out int total);
            SetShown(row!.gameObject, visible);
            if (!visible) continue;
            // Position follows the visible rows, not the objective number, so a hidden row leaves
            // no gap: with objectives 1 and 3 shown, they sit at 6 and 58.
            Place(row, 0, 6 + RowPitch * shown, Width, 48);
            shown++;
            SetText(labels[j], Description(j, english));
            SetText(counters[j], progress);
            var tint = done < total ? gold : Done;
            if (counters[j]) counters[j]!.color = tint;
            if (bars[j] is { } bar && bar)
            {
                bar.color = tint;
                var fill = bar.rectTransform;
                // The right anchor is the filled share of the track, so 2 of 5 gives 0.4.
                fill.anchorMax = new Vector2(Fill(done, total), 1f);
            }
        }
        SetShown(card!.gameObject, shown > 0);

        SetText(heading, english ? "QUESTS" : "MGA MISYON");
        SetText(toggleLabel, collapsed
            ? (english ? "SHOW +" : "BUKSAN +")
            : (english ? "HIDE -" : "ITAGO -"));
        if (body) SetShown(body!.gameObject, !collapsed);

        float width = Width;
        var parent = card.parent as RectTransform;
        // A parent 800 wide gives 800 * 0.34 / 320 = 0.85; from about 941 up the scale stays 1.
        float s = CardScale(parent is not null ? parent.rect.width : Screen.width);
        card.localScale = new Vector3(s, s, 1f);
        var enclosing = parent is not null ? parent.gameObject.GetComponentInParent<Canvas>() : null;
        // Screen.safeArea is in pixels and positions are in canvas units, hence the division: a
        // left inset of 88 at scale 2 becomes 44, plus the margin of 12. The floor of 0.01 rules
        // out dividing by zero.
        float c = enclosing ? MathF.Max(enclosing!.scaleFactor, 0.01f) : 1f;
        // The default place is set on each refresh, which undoes the minimap placement below when
        // the card is expanded or the map goes away.
        card.anchorMin = card.anchorMax = new Vector2(0f, 0.7f);
        card.anchoredPosition = new Vector2(Screen.safeArea.x / c + 12f, -4f);

        if (collapsed && parent is not null && UnderMinimap(parent, s, out var left, out float mapWidth))
        {
            // UnderMinimap returns a point measured from the parent's pivot, so the anchors move
            // there to make anchoredPosition use the same origin.
            card.anchorMin = card.anchorMax = parent.pivot;
            card.anchoredPosition = new Vector2(left.X, left.Y - 4f * s);
            // The card is drawn scaled by s, so its own width has to be larger: a map 200 wide at
            // 0.8 needs 250.
            width = mapWidth / s;
        }
        card.sizeDelta = new Vector2(width, CardHeight(collapsed, shown));

        if (header) Place(header!, 0, 0, width, HeaderHeight);
        // The action label gets 44% of the width, at most 82, and 26 covers the side margins and
        // the gap. At 320 the heading spans 10 to 222 and the action 228 to 310; a very narrow
        // card keeps a heading width of 1.
        float t = MathF.Min(0.44f * width, 82f);
        if (heading) Place(heading!.rectTransform, 10, 0, MathF.Max(width - t - 26f, 1f), HeaderHeight);
        if (toggleLabel) Place(toggleLabel!.rectTransform, width - t - 10f, 0, t, HeaderHeight);
    }

    /// <summary>Where the minimap's bottom edge lies in the card parent's space, when a minimap is on screen.</summary>
    private bool UnderMinimap(RectTransform parent, float s, out Vector2 left, out float width)
    {
        left = default;
        width = 0f;
        // While no minimap is known, the scene is searched at most once a second rather than on
        // each refresh.
        if (!minimapController && Time.realtimeSinceStartup >= nextMapSearch)
        {
            minimapController = FindObjectOfType<MinimapController>();
            nextMapSearch = Time.realtimeSinceStartup + 1f;
        }
        if (!minimapController || minimapController!.minimapRect is not { } map || !map || !map.gameObject.activeInHierarchy) return false;
        map.GetWorldCorners(mapCorners);
        var mapCanvas = map.gameObject.GetComponentInParent<Canvas>();
        var cardCanvas = parent.gameObject.GetComponentInParent<Canvas>();
        // Corners 0 and 3 are the bottom left and bottom right. They go through screen space
        // because the map and the card may lie on different canvases.
        var bottomLeft = RectTransformUtility.WorldToScreenPoint(CameraOf(mapCanvas), mapCorners[0]);
        var bottomRight = RectTransformUtility.WorldToScreenPoint(CameraOf(mapCanvas), mapCorners[3]);
        var cam = CameraOf(cardCanvas);
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, bottomLeft, cam, out left)
            || !RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, bottomRight, cam, out var right)
            || right.X <= left.X) return false;
        width = right.X - left.X;
        return s > 0;
    }

    /// <summary>
    /// Overlay canvases draw without a camera, and the conversions expect null for them; the mode
    /// is read from the root because a nested canvas follows it.
    /// </summary>
    private static Camera? CameraOf(Canvas? canvas) =>
        canvas && canvas!.rootCanvas.renderMode != RenderMode.ScreenSpaceOverlay ? canvas.rootCanvas.worldCamera : null;

    private string ProgressText(int objective)
    {
        var text = objective switch { 0 => source?.Progress1, 1 => source?.Progress2, _ => source?.Progress3 };
        return text ? text!.text ?? "" : "";
    }

    private string Description(int objective, bool english)
    {
        if (!source) return "";
        var m = source!;
        return objective switch
        {
            0 => english ? m.DescriptionEN1 : m.DescriptionTL1,
            1 => english ? m.DescriptionEN2 : m.DescriptionTL2,
            _ => english ? m.DescriptionEN3 : m.DescriptionTL3,
        } ?? "";
    }

    /// <summary>Writes a text only when it changes, so a refresh every frame rebuilds nothing.</summary>
    internal static void SetText(Text? target, string value)
    {
        if (target && target!.text != value) target.text = value;
    }

    private static void SetShown(GameObject go, bool shown)
    {
        if (go.activeSelf != shown) go.SetActive(shown);
    }

    public static RectTransform Rect(string name, Transform parent) => UiBuild.Rect(name, parent);

    public static void Place(RectTransform rect, float x, float y, float width, float height)
    {
        // Coordinates run from the parent's top left corner with y downwards, hence the minus: y =
        // 44 lies 44 below the top edge.
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0f, 1f);
        rect.anchoredPosition = new Vector2(x, -y);
        rect.sizeDelta = new Vector2(width, height);
    }

    public Text Label(string name, Transform parent, float size, Color color)
    {
        var t = ObjectiveLabel(source, name, parent, size, 11, color);
        // One line by default; Configure turns wrapping back on for the descriptions.
        t.enableWordWrapping = false;
        t.overflowMode = TextOverflow.Ellipsis;
        return t;
    }

    /// <summary>An auto-sized label left at mid-line in the level's own objective font, not catching touches.</summary>
    internal static Text ObjectiveLabel(QuestManager? source, string name, Transform parent, float size, float smallest, Color color)
    {
        var t = Rect(name, parent).gameObject.AddComponent<Text>();
        var font = source && source!.SideTitle ? source.SideTitle!.font : null;
        t.font = font ?? Resources.Load<Font>(UiBuild.FontPath);
        t.fontSize = size;
        t.fontSizeMax = size;
        t.fontSizeMin = smallest;
        t.enableAutoSizing = true;
        t.alignment = TextAlignment.MidlineLeft;
        t.color = color;
        t.raycastTarget = false;
        return t;
    }
}
