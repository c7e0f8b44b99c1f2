/*
 * Builds a card with scrolling text in code and keeps its wording in step with the language and
 * the remote content. Create adds a button to the settings panel, while ShowScoringGuide attaches
 * a reusable controller under a results panel; both lead to Show. Show builds the overlay on first
 * use, and RewriteTexts then fills every label, as it does again on a language or content change.
 * LateUpdate follows the current FirebaseManager and refits the card to the screen's safe area
 * while it is open.
 */
using System.Numerics;
using Bantaro.Game.Core;
using Bantaro.Game.Online;
using Bantaro.Game.Stages;
using Bantaro.Platform;
using Bantaro.Platform.Text;
using Bantaro.Platform.UI;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Game.UI;

/// <summary>
/// The about card of the settings (built-in or remote about text, the scoring guide, the credits) and, under a
/// results panel, the same card holding only the scoring guide.
/// </summary>
public class AboutBantaro : Behaviour
{
    public const string ControllerName = "Scoring guide controller";
    public const int SortingOrder = 2000;

    public static readonly Color Navy = MenuPalette.Navy;
    public static readonly Color Cream = MenuPalette.Cream;
    public static readonly Color Gold = MenuPalette.Gold;

    public const string AboutEnglish = "<b>Learn through adventure</b>\nBantaro combines adventure and combat with questions about Philippine history. Explore its regions, complete objectives, and learn as you progress.\n\n<b>How to play</b>\nChoose Adventure and select an available level on the map. Follow the objectives, answer scroll questions, collect quest items, and defeat enemies. Complete the objectives to continue your journey.\n\n<b>Answer the scrolls</b>\nChoose the correct answer or arrange the word tiles. Each question allows up to three wrong answers. A correct answer can award gold once during the current level run.\n\n<b>Your journey</b>\nUse the pause menu to resume, restart, or return to the Adventure map. Settings lets you adjust music and sound effects, choose English or Filipino, and sync your progress.";
    public const string AboutFilipino = "<b>Matuto sa pakikipagsapalaran</b>\nPinagsasama ng Bantaro ang pakikipagsapalaran, labanan at mga tanong tungkol sa kasaysayan ng Pilipinas. Tuklasin ang mga rehiyon at tapusin ang mga layunin habang natututo.\n\n<b>Paano maglaro</b>\nPiliin ang Pakikipagsapalaran at isang bukas na antas sa mapa. Sundin ang mga layunin, sagutin ang mga tanong sa balumbon, kunin ang mga gamit ng misyon at talunin ang mga kalaban upang makapagpatuloy.\n\n<b>Sagutin ang mga balumbon</b>\nPiliin ang tamang sagot o ayusin ang mga piyesa ng salita. Hanggang tatlong maling sagot ang pinapayagan sa bawat tanong. Maaaring makakuha ng ginto nang isang beses sa tamang sagot sa kasalukuyang paglalaro ng antas.\n\n<b>Ang iyong paglalakbay</b>\nGamitin ang menu ng paghinto upang magpatuloy, magsimulang muli o bumalik sa mapa ng Pakikipagsapalaran. Sa Mga Setting, ayusin ang musika at tunog, pumili ng English o Filipino, at itabi ang iyong progreso sa cloud.";

    public GameObject? overlay;
    public RectTransform? safeArea;
    public Text? buttonLabel;
    public Text? title;
    public Text? version;
    public Text? body;
    public Text? backLabel;
    public ScrollRect? scroll;
    /// <summary>
    /// The gateway whose content changes are being followed, or null. OnDisable clears it, so the
    /// first LateUpdate after a new enable subscribes again.
    /// </summary>
    internal FirebaseManager? contentSource;
    /// <summary>
    /// Has to be set before the first Show, because Build uses it to choose the layout and the back
    /// button.
    /// </summary>
    public bool scoringOnly;
    private bool listening;

    public static string AppVersion => typeof(AboutBantaro).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";

    public static void Create(GameObject? settings)
    {
        // An existing component means the button is already there, so a repeated call adds no
        // second one.
        if (!settings || settings!.GetComponent<AboutBantaro>() is not null) return;
        var bg = settings.GetComponentsInChildren<RectTransform>(true).LastOrDefault(r => r.gameObject.name == "Settings bg");
        if (bg is null) return;
        var about = settings.AddComponent<AboutBantaro>();
        var button = MadeButton(bg, "About Bantaro", 0.05f, 0.035f, 0.32f, 0.13f, about.Show, out about.buttonLabel);
        _ = button;
        // The overlay does not exist yet, so this call only words the button just made, in the
        // current language.
        about.RewriteTexts();
    }

    public static void ShowScoringGuide(Transform? owner)
    {
        if (owner is null) return;
        // The controller is found again by its object name among the owner's children, so
        // reopening the guide reuses the same card instead of stacking a new one.
        var found = owner.Find(ControllerName);
        AboutBantaro? about = found is not null ? found.GetComponent<AboutBantaro>() : null;
        if (about is null)
        {
            var go = new GameObject(ControllerName);
            go.layer = owner.gameObject.layer;
            go.transform.SetParent(owner, false);
            about = go.AddComponent<AboutBantaro>();
            about.scoringOnly = true;
        }
        about.Show();
    }

    /// <summary>Remote text never formats: angle brackets become look-alike quotes.</summary>
    public static string Defuse(string text) => text.Replace("<", "‹").Replace(">", "›");

    /// <summary>
    /// Assembles the rich text for the card. The scoring-only card gets just the guide. Otherwise a
    /// non-blank remote text replaces the built-in one, the guide follows, and credits come last if
    /// they are not blank. Only remote strings pass through Defuse, so the bold tags written here
    /// still format while a remote "&lt;b&gt;" shows as "‹b›".
    /// </summary>
    public static string ReadingText(bool english, bool scoringOnly, string? remoteAbout, string? credits)
    {
        if (scoringOnly) return ScoringGuide.Text(english);
        string text = english ? AboutEnglish : AboutFilipino;
        if (!string.IsNullOrWhiteSpace(remoteAbout)) text = Defuse(remoteAbout!);
        text += "\n\n" + ScoringGuide.Text(english);
        if (!string.IsNullOrWhiteSpace(credits))
            text += "\n\n<b>" + (english ? "Developers & credits" : "Mga developer at pagkilala") + "</b>\n" + Defuse(credits!);
        return text;
    }

    protected override void OnEnable()
    {
        ButtonStart.OnLanguageChanged += RewriteTexts;
        // Tells OnDestroy whether OnDisable still has to release the event handlers.
        listening = true;
    }

    protected override void OnDisable()
    {
        // Both events are static and would keep calling this component after it is gone, so the
        // handlers are removed here.
        ButtonStart.OnLanguageChanged -= RewriteTexts;
        if (contentSource) FirebaseManager.OnGameContentNamesChanged -= RewriteTexts;
        contentSource = null;
        listening = false;
        // Build gives the overlay no parent, so disabling this component's object does not hide
        // it; it is hidden here and destroyed in OnDestroy.
        if (overlay) overlay!.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (listening) OnDisable();
        if (overlay) Destroy(overlay);
    }

    protected override void LateUpdate()
    {
        var current = FirebaseManager.Instance;
        // True when the gateway instance was replaced, appeared or vanished, or when the one
        // followed has been destroyed but is still referenced.
        if (!ReferenceEquals(contentSource, current) || (contentSource is not null && !contentSource))
        {
            // Removing before adding keeps a single subscription however often the gateway
            // changes. Removing a handler that is not there does nothing.
            FirebaseManager.OnGameContentNamesChanged -= RewriteTexts;
            contentSource = current;
            if (current) FirebaseManager.OnGameContentNamesChanged += RewriteTexts;
            RewriteTexts();
        }
        if (overlay && overlay!.activeSelf) FitSafeArea();
    }

    public void Show()
    {
        if (!overlay) Build();
        // Must follow Build, since RewriteTexts returns early while there is no overlay. The
        // rewrite also picks up any change made while the card was closed.
        RewriteTexts();
        overlay!.SetActive(true);
        FitSafeArea();
        // The text's height comes from its size fitter during layout. Forcing that layout now lets
        // the next line scroll to the top (1) against the new height instead of the old one.
        Canvas.ForceUpdateCanvases();
        if (scroll) scroll!.verticalNormalizedPosition = 1f;
    }

    /// <summary>
    /// Safe to call before the card is built: the settings button is reworded first, and the rest
    /// waits until an overlay exists. It serves as the handler for both the language and the
    /// content events, and Show and LateUpdate call it directly.
    /// </summary>
    public void RewriteTexts()
    {
        bool english = GameLanguage.English;
        if (buttonLabel) buttonLabel!.text = english ? "About Bantaro" : "Tungkol sa Bantaro";
        if (!overlay) return;
        var gateway = FirebaseManager.Instance;
        if (scoringOnly)
        {
            if (title) title!.text = english ? "SCORING GUIDE" : "GABAY SA PUNTOS";
            if (version) version!.text = english ? "Adventure completion score" : "Puntos sa pagtatapos ng Pakikipagsapalaran";
            if (backLabel) backLabel!.text = english ? "Back to Results" : "Bumalik sa Resulta";
        }
        else
        {
            if (title) title!.text = english ? "ABOUT BANTARO" : "TUNGKOL SA BANTARO";
            if (version) version!.text = (english ? "Version " : "Bersyon ") + AppVersion;
            if (backLabel) backLabel!.text = "X";
        }
        // Without a gateway both remote strings are null and ReadingText falls back to the
        // built-in text without credits.
        string? remote = gateway ? (english ? gateway!.AboutTextEnglish : gateway!.AboutTextFilipino) : null;
        string? credits = gateway ? gateway!.AboutCredits : null;
        if (body) body!.text = ReadingText(english, scoringOnly, remote, credits);
    }

    private void FitSafeArea()
    {
        if (!safeArea) return;
        var s = Screen.safeArea;
        // At least 1, so a screen reported as zero-sized causes no division by zero.
        float w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        // Turns pixels into anchor fractions: on a 2400-pixel-wide screen with a safe area from
        // 120 to 2280, the anchors become 0.05 and 0.95. The card inside is anchored in fractions
        // too, so it shrinks along with it.
        safeArea!.anchorMin = new Vector2(s.x / w, s.y / h);
        safeArea.anchorMax = new Vector2(s.xMax / w, s.yMax / h);
    }

    /// <summary>
    /// Creates the whole card once, inactive and without final wording; Show then fills and
    /// activates it. Positions are fractions of the parent, given as left, bottom, right, top.
    /// </summary>
    private void Build()
    {
        var root = new GameObject("About Bantaro panel");
        UiBuild.OverlayCanvas(root, SortingOrder);
        overlay = root;
        var dimmer = UiBuild.Rect("Dimmer", root.transform);
        UiBuild.Image(dimmer, new Color(0, 0, 0, 0.78f));
        safeArea = UiBuild.Rect("Safe area", dimmer);
        var card = UiBuild.Rect("Card", safeArea, 0.12f, 0.07f, 0.88f, 0.93f);
        UiBuild.Image(card, Navy);
        var o = card.gameObject.AddComponent<Outline>(); o.effectColor = Gold; o.effectDistance = new Vector2(2, -2);
        title = Label(card, "Title", 34, 0.07f, 0.85f, 0.84f, 0.96f);
        title.fontStyle = FontStyles.Bold; title.color = Gold;
        version = Label(card, "Version", 18, 0.08f, 0.785f, 0.92f, 0.85f);
        // The scoring card ends its text at 0.18 to leave room for the wide back button, whose top
        // is at 0.135. The about card closes from its top corner and can use the space down to
        // 0.08.
        float bottom = scoringOnly ? 0.18f : 0.08f;
        var area = UiBuild.Rect("Reading area", card, 0.08f, bottom, 0.90f, 0.76f);
        // Fully transparent, but it gives the scroll area a graphic to receive drags, because
        // Style turns raycasts off for the text itself.
        UiBuild.Image(area, new Color(0, 0, 0, 0));
        area.gameObject.AddComponent<RectMask2D>();
        var textRt = UiBuild.Rect("About text", area, 0, 1, 1, 1);
        // Anchored and pivoted at the top edge, so the text grows downwards as the fitter sets its
        // height.
        textRt.pivot = new Vector2(0.5f, 1);
        body = textRt.gameObject.AddComponent<Text>();
        Style(body, 23);
        // Undoes the auto-sizing that Style has just switched on, so it has to come after it. The
        // body keeps size 23 and gets taller and scrolls instead of shrinking to fit.
        body.enableAutoSizing = false;
        body.alignment = TextAlignment.TopLeft;
        body.enableWordWrapping = true;
        body.paragraphSpacing = 12;
        var fitter = textRt.gameObject.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var track = UiBuild.Rect("Scroll track", card, 0.925f, bottom, 0.935f, 0.76f);
        UiBuild.Image(track, new Color(1, 1, 1, 0.12f));
        var bar = track.gameObject.AddComponent<Scrollbar>();
        bar.direction = Scrollbar.Direction.BottomToTop;
        var handle = UiBuild.Rect("Handle", track);
        bar.handleRect = handle;
        bar.targetGraphic = UiBuild.Image(handle, Gold);
        scroll = area.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = area;
        scroll.content = textRt;
        scroll.horizontal = false;
        scroll.vertical = true;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        scroll.scrollSensitivity = 28;
        scroll.verticalScrollbar = bar;
        if (scoringOnly) MadeButton(card, "Back to Results", 0.32f, 0.04f, 0.68f, 0.135f, Hide, out backLabel);
        else MadeButton(card, "Close about", 0.88f, 0.86f, 0.97f, 0.96f, Hide, out backLabel);
        root.SetActive(false);
    }

    private void Hide() { if (overlay) overlay!.SetActive(false); }

    private static Text Label(RectTransform parent, string name, float size, float x0, float y0, float x1, float y1)
    {
        var rt = UiBuild.Rect(name, parent, x0, y0, x1, y1);
        var t = rt.gameObject.AddComponent<Text>();
        Style(t, size);
        return t;
    }

    /// <summary>
    /// Sets the shared defaults, including centring, cream colour and no raycasts. Callers that
    /// want something else override it afterwards, as the gold title does.
    /// </summary>
    internal static void Style(Text t, float size)
    {
        var font = Resources.Load<Font>(UiBuild.FontPath);
        if (font) t.font = font;
        t.fontSize = size;
        t.fontSizeMax = size;
        // Never above the maximum: size 34 may shrink to 14, while size 10 stays at 10.
        t.fontSizeMin = Math.Min(14, size);
        t.enableAutoSizing = true;
        t.alignment = TextAlignment.Center;
        t.color = Cream;
        t.raycastTarget = false;
    }

    private static Button MadeButton(RectTransform parent, string name, float x0, float y0, float x1, float y1, Action click, out Text? label)
    {
        var rt = UiBuild.Rect(name, parent, x0, y0, x1, y1);
        var img = UiBuild.Image(rt, Navy);
        var o = rt.gameObject.AddComponent<Outline>(); o.effectColor = Gold; o.effectDistance = new Vector2(1, -1);
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = img;
        var colors = ColorBlock.defaultColorBlock;
        // These tints multiply the button's own colour, so 1.35 brightens the navy on hover and
        // 0.75 darkens it on press.
        colors.highlightedColor = new Color(1.35f, 1.35f, 1.35f, 1);
        colors.pressedColor = new Color(0.75f, 0.75f, 0.75f, 1);
        button.colors = colors;
        button.onClick.AddListener(click);
        label = Label(rt, "Label", 24, 0.04f, 0.06f, 0.96f, 0.94f);
        // Placeholder wording from the object's name; RewriteTexts replaces it through the label
        // handed back to the caller.
        label.text = name;
        return button;
    }
}
