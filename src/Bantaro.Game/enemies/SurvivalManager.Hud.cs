/*
 * Builds the Survival HUD from code and holds the helpers that make its canvas, panels, texts and
 * buttons. BuildHud creates the kill counter and clock, the difficulty popup, the game-over panel
 * and the ready panel under one canvas, stores them in fields shared with the rest of
 * SurvivalManager, and leaves them hidden for other code to show. The help overlay is made only
 * when ShowSurvivalInfo first runs. SurvivalLoaderRunner uses the same helpers for its loading
 * screen.
 */
using System.Numerics;
using Bantaro.Game.Online;
using Bantaro.Platform;
using Bantaro.Platform.Text;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Enemies;

/// <summary>The Survival session's on-screen parts, built in code once per component, all English.</summary>
public partial class SurvivalManager
{
    public static readonly Color HudPanelColor = new(0f, 0f, 0f, 0.45f);
    public static readonly Color PopupColor = new(0.55f, 0.08f, 0.08f, 0.92f);
    public static readonly Color OverlayColor = new(0f, 0f, 0f, 0.78f);
    public static readonly Color CardColor = new(0.075f, 0.065f, 0.2f, 1f);
    public static readonly Color ButtonColor = new(0.39f, 0.35f, 0.72f, 1f);

    private static readonly Color TitleGold = new(1f, 0.82f, 0.28f, 1f);
    private static readonly Color SubtitleColor = new(0.85f, 0.85f, 0.9f, 1f);
    private static readonly Color BodyColor = new(0.9f, 0.9f, 0.95f, 1f);
    private static readonly Color GreyButton = new(0.35f, 0.35f, 0.35f, 1f);
    private static readonly Color HelpButton = new(0.35f, 0.4f, 0.55f, 1f);
    private static readonly Color StartButton = new(0.16f, 0.55f, 0.25f, 1f);

    /// <summary>
    /// Lower than SurvivalLoaderRunner.OverlaySortingOrder, so the loading overlay covers the HUD.
    /// </summary>
    public const int HudSortingOrder = 5000;

    /// <summary>
    /// The 10 seconds here and in the ready card's subtitle are plain text, so a change of pace
    /// means editing both by hand.
    /// </summary>
    public const string InfoBody =
        "Mobs spawn continuously around you - there's no set number to clear, it never ends on its own.\n\n" +
        "Every kill adds to your score (shown top-left).\n\n" +
        "Every 10 seconds, enemy damage goes up (x2, then x3, and so on) - a banner warns you when it happens.\n\n" +
        "The run ends when you die. Your kill count and time survived are shown, with options to try again or return to the menu.";

    /// <summary>The root canvas of the parts, once built.</summary>
    public GameObject? hudRoot;

    /// <summary>
    /// Call it once per component: another call would build a second canvas and point the fields at
    /// the new parts, leaving the old ones in place. Creation order matters, because later siblings
    /// draw in front: the ready panel covers the game-over panel, which covers the popup and the
    /// counters.
    /// </summary>
    public void BuildHud()
    {
        var root = new GameObject("SurvivalHud", typeof(RectTransform));
        // As a child of the manager, the HUD is destroyed along with it.
        root.transform.SetParent(transform, false);
        hudRoot = root;
        MakeOverlayCanvas(root, HudSortingOrder);
        var r = root.transform;

        // Counter and clock: a bare group, so touches pass between its two panels.
        var group = new GameObject("ScoreTimeGroup", typeof(RectTransform));
        var groupRect = (RectTransform)group.transform;
        groupRect.SetParent(r, false);
        Anchor(groupRect, 0f, 0f, 1f, 1f);
        scoreTimeHud = group;
        // Anchors are fractions of the parent, measured from its lower left. At 1280 x 720 this
        // panel is 0.22 x 1280, about 282 units wide, and 0.08 x 720, about 58 high.
        var scorePanel = CreatePanel("ScorePanel", groupRect, 0.02f, 0.80f, 0.24f, 0.88f, HudPanelColor);
        scorePanel.gameObject.AddComponent<AdminButtonDraggable>();
        scoreText = CreateText("ScoreText", scorePanel, SurvivalRules.KillsText(0), 26, TextAlignment.Left);
        StretchFull(scoreText.rectTransform, 12f);
        var timePanel = CreatePanel("TimePanel", groupRect, 0.76f, 0.80f, 0.98f, 0.88f, HudPanelColor);
        timePanel.gameObject.AddComponent<AdminButtonDraggable>();
        timeText = CreateText("TimeText", timePanel, "00:00", 26, TextAlignment.Right);
        StretchFull(timeText.rectTransform, 12f);
        // Hiding the group hides both panels at once, so scoreTimeHud is the one switch for
        // counter and clock.
        group.SetActive(false);

        var popup = CreatePanel("DifficultyPopup", r, 0.28f, 0.78f, 0.72f, 0.88f, PopupColor);
        difficultyPopup = popup.gameObject;
        difficultyPopupText = CreateText("Text", popup, "", 26, TextAlignment.Center);
        difficultyPopupText.fontStyle = FontStyles.Bold;
        StretchFull(difficultyPopupText.rectTransform, 8f);
        difficultyPopup.SetActive(false);

        // Spans the whole screen, so its image dims the game and lies over the HUD parts built
        // before it.
        var over = CreatePanel("SurvivalGameOver", r, 0f, 0f, 1f, 1f, OverlayColor);
        gameOverPanel = over.gameObject;
        // The card's children are placed relative to the card, not the screen: the card is 0.44 x
        // 1280, about 563 units wide, so the 0.36 of "Try Again" comes to about 203.
        var overCard = CreatePanel("Card", over, 0.28f, 0.26f, 0.72f, 0.74f, CardColor);
        var overTitle = CreateText("Title", overCard, "SURVIVAL OVER", 32, TextAlignment.Center);
        overTitle.fontStyle = FontStyles.Bold;
        overTitle.color = TitleGold;
        Anchor(overTitle.rectTransform, 0.06f, 0.74f, 0.94f, 0.94f);
        finalStatsText = CreateText("Stats", overCard, "", 22, TextAlignment.Center);
        Anchor(finalStatsText.rectTransform, 0.10f, 0.42f, 0.90f, 0.74f);
        var again = CreateButton(overCard, "Try Again");
        Anchor((RectTransform)again.transform, 0.10f, 0.10f, 0.46f, 0.30f);
        StyleButton(again, ButtonColor);
        again.onClick.AddListener(RestartRun);
        var back = CreateButton(overCard, "Back");
        Anchor((RectTransform)back.transform, 0.54f, 0.10f, 0.90f, 0.30f);
        StyleButton(back, GreyButton);
        back.onClick.AddListener(BackToMenu);
        gameOverPanel.SetActive(false);

        var ready = CreatePanel("SurvivalReady", r, 0f, 0f, 1f, 1f, OverlayColor);
        readyPanel = ready.gameObject;
        var readyCard = CreatePanel("Card", ready, 0.28f, 0.32f, 0.72f, 0.68f, CardColor);
        var readyTitle = CreateText("Title", readyCard, "SURVIVAL MODE", 30, TextAlignment.Center);
        readyTitle.fontStyle = FontStyles.Bold;
        readyTitle.color = TitleGold;
        Anchor(readyTitle.rectTransform, 0.06f, 0.62f, 0.78f, 0.88f);
        var help = CreateButton(readyCard, "?");
        Anchor((RectTransform)help.transform, 0.80f, 0.68f, 0.92f, 0.88f);
        StyleButton(help, HelpButton);
        // Passes the HUD root rather than the card, so the help overlay can fill the screen
        // instead of only the card.
        help.onClick.AddListener(() => ShowSurvivalInfo(r));
        var subtitle = CreateText("Subtitle", readyCard, "Kill mobs for score. Difficulty rises every 10 seconds.", 18, TextAlignment.Center);
        subtitle.color = SubtitleColor;
        Anchor(subtitle.rectTransform, 0.10f, 0.40f, 0.90f, 0.62f);
        var start = CreateButton(readyCard, "Start Survival");
        Anchor((RectTransform)start.transform, 0.26f, 0.14f, 0.74f, 0.34f);
        StyleButton(start, StartButton);
        start.onClick.AddListener(OnStartClicked);
        readyPanel.SetActive(false);
    }

    /// <summary>"How Survival Mode Works", built the first time it is asked for and shown again after that.</summary>
    public void ShowSurvivalInfo(Transform root)
    {
        // The root matters only when the overlay is built; a later call shows the existing one
        // wherever it was first placed.
        if (infoOverlay)
        {
            infoOverlay!.SetActive(true);
        }
        else
        {
            var overlay = CreatePanel("SurvivalInfoOverlay", root, 0f, 0f, 1f, 1f, OverlayColor);
            infoOverlay = overlay.gameObject;
            var card = CreatePanel("Card", overlay, 0.20f, 0.16f, 0.80f, 0.84f, CardColor);
            var title = CreateText("Title", card, "How Survival Mode Works", 26, TextAlignment.Center);
            title.fontStyle = FontStyles.Bold;
            title.color = TitleGold;
            Anchor(title.rectTransform, 0.06f, 0.84f, 0.94f, 0.96f);
            var body = CreateText("Body", card, InfoBody, 18, TextAlignment.TopLeft);
            body.color = BodyColor;
            Anchor(body.rectTransform, 0.08f, 0.18f, 0.92f, 0.82f);
            var close = CreateButton(card, "Close");
            Anchor((RectTransform)close.transform, 0.32f, 0.04f, 0.68f, 0.16f);
            StyleButton(close, GreyButton);
            // The handler keeps its own reference, so the button closes the overlay it sits on
            // even if the field changes later.
            var shown = infoOverlay;
            close.onClick.AddListener(() => { if (shown) shown!.SetActive(false); });
        }
        // Brings a reopened overlay back in front of siblings that have been added or reordered
        // since.
        infoOverlay!.transform.SetAsLastSibling();
    }

    /// <summary>A screen overlay canvas scaled from the 1280 x 720 reference, width and height weighted equally, that takes touches.</summary>
    internal static void MakeOverlayCanvas(GameObject root, int sortingOrder)
    {
        var canvas = root.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = sortingOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280, 720);
        scaler.screenMatchMode = CanvasScaler.ScreenMatchMode.MatchWidthOrHeight;
        // Blends the width and height ratios evenly. A 1920 x 1080 screen is 1.5 times the
        // reference both ways, so a 26-unit font is drawn at 39 pixels.
        scaler.matchWidthOrHeight = 0.5f;
        // Without a raycaster the buttons on this canvas would get no clicks or touches.
        root.AddComponent<GraphicRaycaster>();
    }

    /// <summary>
    /// Makes a coloured rectangle filling the given fractions of its parent. It takes the parent's
    /// layer, so the parent must not be null.
    /// </summary>
    public static RectTransform CreatePanel(string name, Transform parent, float xMin, float yMin, float xMax, float yMax, Color color)
    {
        var go = new GameObject(name, typeof(RectTransform)) { layer = parent.gameObject.layer };
        var rect = (RectTransform)go.transform;
        // False keeps the local values rather than the world position, so the new rectangle takes
        // on the parent's scale.
        rect.SetParent(parent, false);
        Anchor(rect, xMin, yMin, xMax, yMax);
        go.AddComponent<Image>().color = color;
        rect.SetAsLastSibling();
        return rect;
    }

    /// <summary>
    /// Leaves the rectangle at its default place and size; the caller has to follow up with Anchor
    /// or StretchFull.
    /// </summary>
    public static Text CreateText(string name, Transform parent, string text, float fontSize, TextAlignment alignment)
    {
        var go = new GameObject(name, typeof(RectTransform)) { layer = parent.gameObject.layer };
        go.transform.SetParent(parent, false);
        var label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.alignment = alignment;
        label.color = Color.white;
        return label;
    }

    /// <summary>
    /// Makes a button whose label fills it. The caller still has to place it with Anchor, colour it
    /// with StyleButton and add a click handler.
    /// </summary>
    public static Button CreateButton(Transform parent, string label)
    {
        var go = new GameObject(label + "Button", typeof(RectTransform)) { layer = parent.gameObject.layer };
        go.transform.SetParent(parent, false);
        // Gives the button a surface to click, and is the image StyleButton looks up.
        go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        var text = CreateText("Label", go.transform, label, 22, TextAlignment.Center);
        text.fontStyle = FontStyles.Bold;
        StretchFull(text.rectTransform, 0f);
        return button;
    }

    /// <summary>
    /// Derives the hover and pressed shades from one base colour. ButtonColor's blue of 0.72
    /// becomes 0.864 when highlighted and 0.54 when pressed.
    /// </summary>
    public static void StyleButton(Button button, Color color)
    {
        var image = button.GetComponent<Image>();
        if (image)
        {
            image!.color = color;
            button.targetGraphic = image;
        }
        // The colours are changed in a local and assigned back, since edits to a copied value
        // would not reach the button by themselves.
        var colors = button.colors;
        colors.normalColor = color;
        // The cap matters for channels above about 0.83, which would otherwise pass 1 when
        // brightened by a fifth.
        colors.highlightedColor = new Color(MathF.Min(color.r * 1.2f, 1f), MathF.Min(color.g * 1.2f, 1f), MathF.Min(color.b * 1.2f, 1f), 1f);
        colors.pressedColor = new Color(color.r * 0.75f, color.g * 0.75f, color.b * 0.75f, 1f);
        button.colors = colors;
    }

    /// <summary>
    /// Fills the parent except for an even margin. A padding of 12 in the 282 x 58 score panel
    /// leaves about 258 x 34 for the text.
    /// </summary>
    public static void StretchFull(RectTransform rect, float padding)
    {
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.offsetMin = new Vector2(padding, padding);
        // Negative because this offset is measured from the parent's upper right corner, so the
        // margin runs inwards.
        rect.offsetMax = new Vector2(-padding, -padding);
    }

    /// <summary>
    /// Pins the rectangle to fractions of its parent, 0 to 1 from the lower left, so it resizes
    /// with the parent.
    /// </summary>
    internal static void Anchor(RectTransform rect, float xMin, float yMin, float xMax, float yMax)
    {
        rect.anchorMin = new Vector2(xMin, yMin);
        rect.anchorMax = new Vector2(xMax, yMax);
        // Zero offsets make the edges fall exactly on the anchors; this also undoes padding set
        // earlier by StretchFull.
        rect.offsetMin = Vector2.Zero;
        rect.offsetMax = Vector2.Zero;
    }
}
