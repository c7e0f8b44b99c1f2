/*
 * Shows a single message box over the game through static calls. Show and ShowNotice get the panel
 * from EnsurePanel, overwrite its three texts and switch the overlay on; Hide, which the button
 * also calls, only switches it off, so the same objects serve again. EnsurePanel creates a root
 * that survives scene loads, and Build fills it once, leaving the overlay inactive until a text is
 * ready.
 */
using System.Numerics;
using Bantaro.Game.Core;
using Bantaro.Game.Stages;
using Bantaro.Platform;
using Bantaro.Platform.Text;
using Bantaro.Platform.UI;

namespace Bantaro.Game.UI;

/// <summary>
/// The game-wide notice box: a dimmed backdrop over every screen with a card holding a title, a message and
/// one dismiss button. Built in code on first use and kept for the whole run; a later notice replaces the
/// one showing, nothing is queued. The texts are shown exactly as given.
/// </summary>
public sealed class NotYetAvailablePanel : Behaviour
{
    [ClearOnReset] public static NotYetAvailablePanel? instance;

    public static readonly Color CardColor = new(0.075f, 0.065f, 0.2f, 1f);
    public static readonly Color BackdropColor = new(0f, 0f, 0f, 0.72f);
    public static readonly Color ButtonColor = new(0.39f, 0.35f, 0.72f, 1f);

    /// <summary>
    /// Above the log-out dialog's 2100, so a notice covers that dialog too.
    /// </summary>
    public const int SortingOrder = 32761;
    internal const string DefaultTitle = "NOT YET AVAILABLE";

    /// <summary>
    /// The backdrop, which is the parent of the card: switching it toggles the whole box while the
    /// root stays active. Build also takes it as the sign that the box exists.
    /// </summary>
    public GameObject? overlay;
    public Text? titleText;
    public Text? messageText;
    public Text? dismissText;

    /// <summary>
    /// A null title or message shows as empty. The button text is set each time because an earlier
    /// Show may have left its own wording there.
    /// </summary>
    public static void ShowNotice(string? title, string? message)
    {
        var panel = EnsurePanel();
        if (panel.titleText) panel.titleText!.text = title ?? "";
        if (panel.messageText) panel.messageText!.text = message ?? "";
        if (panel.dismissText) panel.dismissText!.text = "OK";
        panel.ShowOverlay();
    }

    /// <summary>
    /// The language is picked at the time of the call and does not follow a later switch. A feature
    /// name goes in front, so "Trading" reads "Trading is still being worked on. Check back soon!";
    /// null or empty gives the general sentence.
    /// </summary>
    public static void Show(string? featureName)
    {
        var panel = EnsurePanel();
        if (panel.dismissText) panel.dismissText!.text = GameLanguage.Pick("Back", "Bumalik");
        if (panel.titleText) panel.titleText!.text = GameLanguage.Pick(DefaultTitle, "HINDI PA MAGAGAMIT");
        if (panel.messageText)
            panel.messageText!.text = string.IsNullOrEmpty(featureName)
                ? GameLanguage.Pick("This feature is still being worked on. Check back soon!", "Ginagawa pa ang bahaging ito. Bumalik ka muli!")
                : featureName + GameLanguage.Pick(" is still being worked on. Check back soon!", ": ginagawa pa ito. Bumalik ka muli!");
        panel.ShowOverlay();
    }

    /// <summary>
    /// Does nothing when no panel has been built, and does not create one.
    /// </summary>
    public static void Hide()
    {
        if (instance && instance!.overlay) instance.overlay!.SetActive(false);
    }

    private void ShowOverlay()
    {
        if (!overlay) return;
        overlay!.SetActive(true);
        overlay.transform.SetAsLastSibling();
    }

    private static NotYetAvailablePanel EnsurePanel()
    {
        // A destroyed panel tests false, so a new one is built in its place.
        if (instance) return instance!;
        var root = new GameObject("NotYetAvailablePanel", typeof(RectTransform));
        DontDestroyOnLoad(root);
        var panel = root.AddComponent<NotYetAvailablePanel>();
        instance = panel;
        panel.Build();
        return panel;
    }

    private void Build()
    {
        if (overlay) return;
        UiBuild.OverlayCanvas(gameObject, SortingOrder);

        var backdrop = Child("Backdrop", gameObject, new Vector2(0, 0), new Vector2(1, 1));
        backdrop.AddComponent<Image>().color = BackdropColor;
        overlay = backdrop;

        // Anchors are fractions of the parent: the card takes 44% of the backdrop's width and 36%
        // of its height, centred.
        var card = Child("Card", backdrop, new Vector2(0.28f, 0.32f), new Vector2(0.72f, 0.68f));
        card.AddComponent<Image>().color = CardColor;

        titleText = Label(Child("Title", card, new Vector2(0.06f, 0.62f), new Vector2(0.94f, 0.90f)), DefaultTitle, 30, 18, bold: true, new Color(1f, 0.82f, 0.28f, 1f));
        messageText = Label(Child("Message", card, new Vector2(0.08f, 0.28f), new Vector2(0.92f, 0.62f)), "", 20, 13, bold: false, new Color(0.85f, 0.85f, 0.9f, 1f));

        var buttonObject = Child("BackButton", card, new Vector2(0.30f, 0.08f), new Vector2(0.70f, 0.24f));
        var image = buttonObject.AddComponent<Image>();
        image.color = ButtonColor;
        var button = buttonObject.AddComponent<Button>();
        button.targetGraphic = image;
        var colors = button.colors;
        colors.normalColor = ButtonColor;
        colors.highlightedColor = Scaled(ButtonColor, 1.15f);
        colors.pressedColor = Scaled(ButtonColor, 0.75f);
        button.colors = colors;
        button.onClick.AddListener(Hide);
        dismissText = Label(Child("Label", buttonObject, new Vector2(0, 0), new Vector2(1, 1)), "Back", 20, 12, bold: true, Color.white);

        backdrop.SetActive(false);
    }

    /// <summary>
    /// Alpha is fixed at 1 and nothing is clamped; with ButtonColor the largest result is 0.72 *
    /// 1.15 = 0.828, still in range.
    /// </summary>
    private static Color Scaled(Color c, float factor) => new(c.r * factor, c.g * factor, c.b * factor, 1f);

    /// <summary>
    /// Zero offsets make the rectangle match its anchors exactly, so the layout scales with the
    /// parent. They are set after parenting, and the parent's layer is copied to the child.
    /// </summary>
    private static GameObject Child(string name, GameObject parent, Vector2 anchorMin, Vector2 anchorMax)
    {
        var go = new GameObject(name, typeof(RectTransform)) { layer = parent.layer };
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent.transform, false);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.offsetMin = Vector2.Zero;
        rt.offsetMax = Vector2.Zero;
        return go;
    }

    /// <summary>
    /// Size is the upper limit and minSize the lower one for automatic sizing, so a long message
    /// shrinks from 20 to 13 at the least.
    /// </summary>
    private static Text Label(GameObject go, string text, float size, float minSize, bool bold, Color color)
    {
        var label = go.AddComponent<Text>();
        label.color = Color.white;
        label.text = text;
        label.fontSize = size;
        label.enableAutoSizing = true;
        label.fontSizeMin = minSize;
        label.fontSizeMax = size;
        label.alignment = TextAlignment.Center;
        if (bold) label.fontStyle = FontStyles.Bold;
        label.color = color;
        return label;
    }
}
