/*
 * Turns an existing pause menu object into one card built in code, and keeps that card's stage
 * text and size current. Awake calls Build, which collects the known scene buttons, hides the
 * other content, creates the card and moves the buttons onto it. Build stores the card and its two
 * stage labels in fields, and RefreshStage and Fit return early until those are set. RefreshStage
 * runs at the end of Build and again on each enable, so a reopened menu reads the stage afresh,
 * while Fit runs from LateUpdate. StageDetails supplies the card's size, its scale and the English
 * stage lines.
 */
using System.Numerics;
using Bantaro.Game.Core;
using Bantaro.Game.Stages;
using Bantaro.Platform;
using Bantaro.Platform.Graphics;
using Bantaro.Platform.Text;
using Bantaro.Platform.UI;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Game.UI;

/// <summary>
/// Rebuilds the stage's editor-made pause menu into one dark card: title, current stage, the four scene
/// buttons as framed buttons, and "EDIT CONTROLS". The card follows the safe area.
/// </summary>
public class PauseMenuStyle : Behaviour
{
    public Font? actionFont;
    public Sprite? buttonFrame;
    public Color ivory = new(0.96f, 0.93f, 0.83f, 1f);
    public RectTransform? card;
    public Text? stageText, arcNameText;

    public const int SortingOrder = 50;
    /// <summary>
    /// Object names that Build matches exactly, including case. Layout handles the last one through
    /// its default case, so a name added here without its own case would land on top of SHOP.
    /// </summary>
    private static readonly string[] SceneButtons = { "back", "Home", "Restart", "Shopbutton" };

    // Each button's place on the card (x, y, w, h from the card's top-left), label and tint.
    private static (string label, string labelTL, float x, float y, float w, float h, Color tint) Layout(string name) => name switch
    {
        "back" => ("RESUME", "ITULOY", 40, 168, 520, 72, new Color(1f, 0.83f, 0.43f, 1f)),
        "Home" => ("HOME", "TAHANAN", 40, 252, 248, 72, Color.white),
        "Restart" => ("RESTART", "ULITIN", 312, 252, 248, 72, Color.white),
        _ => ("SHOP", "TINDAHAN", 40, 338, 248, 54, Color.white),
    };

    protected override void Awake() => Build();

    protected override void OnEnable()
    {
        // Before Build has run there are no labels to fill, and Build ends with its own
        // RefreshStage.
        if (card) RefreshStage();
    }

    /// <summary>
    /// Checked each frame because the safe area, the window size and the canvas scale can change
    /// while the menu is open.
    /// </summary>
    protected override void LateUpdate() => Fit();

    private void Build()
    {
        // The card doubles as the "already built" mark; a second pass would nest another card and
        // restyle the moved buttons.
        if (card) return;
        var found = new List<Button>();
        // The search includes inactive objects, so a scene button that starts hidden is still
        // found.
        foreach (var b in GetComponentsInChildren<Button>(true))
            if (Array.IndexOf(SceneButtons, b.gameObject.name) >= 0 && !found.Contains(b)) found.Add(b);
        // The buttons are lifted to the root first, because the next loop switches off the root's
        // other children and would take any button nested inside them along.
        foreach (var b in found) b.transform.SetParent(transform, false);
        foreach (var child in Children(transform))
            if (child.GetComponent<Button>() is null) child.gameObject.SetActive(false);

        var root = (RectTransform)transform;
        UiBuild.Anchor(root, 0, 0, 1, 1);
        var canvas = GetComponent<Canvas>() ?? gameObject.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        // The menu's own sorting order lifts it above canvases with a lower one, whatever its
        // place in the hierarchy. A nested canvas needs its own raycaster for its buttons to
        // receive pointers.
        canvas.sortingOrder = SortingOrder;
        if (GetComponent<GraphicRaycaster>() is null) gameObject.AddComponent<GraphicRaycaster>();
        var dim = GetComponent<Image>() ?? gameObject.AddComponent<Image>();
        dim.color = new Color(0.02f, 0.03f, 0.08f, 0.68f);
        // The dimmed backdrop catches pointers beside the card, so they don't fall through to the
        // UI underneath.
        dim.raycastTarget = true;

        card = UiBuild.Rect("Pause card", root, 0.5f, 0.5f, 0.5f, 0.5f);
        card.sizeDelta = new Vector2(StageDetails.CardWidth, StageDetails.CardHeight);
        UiBuild.Image(card, new Color(0.09f, 0.12f, 0.25f, 0.99f));
        UiBuild.Image(Place(card, "Gold border", 0, 0, 600, 5), new Color(0.85f, 0.65f, 0.3f, 1f), raycast: false);
        CardText(card, "PAUSE MENU", 28, 36, 544, 50, 30, ivory, "NAKAHINTO ANG LARO");
        CardText(card, "Return to your adventure when you're ready.", 28, 82, 544, 28, 15, new Color(0.73f, 0.77f, 0.86f, 1f),
            "Bumalik sa iyong pakikipagsapalaran kapag handa ka na.");
        stageText = CardText(card, "CURRENT STAGE", 28, 112, 544, 30, 20, new Color(1f, 0.79f, 0.36f, 1f));
        arcNameText = CardText(card, "", 28, 140, 544, 24, 15, new Color(0.82f, 0.85f, 0.92f, 1f));

        foreach (var button in found)
        {
            var (label, labelTL, x, y, w, h, tint) = Layout(button.gameObject.name);
            if (button.gameObject.name is "Home" or "Restart")
            {
                // Home and Restart get a fresh event, which drops the handlers they came with so
                // that one click runs one action. "back" and "Shopbutton" keep their existing
                // handlers.
                button.onClick = new Button.ButtonClickedEvent();
                if (button.gameObject.name == "Home") button.onClick.AddListener(Buttons.NavigateHome);
                else button.onClick.AddListener(Buttons.RestartCurrentStage);
                button.interactable = true;
            }
            var rt = (RectTransform)button.transform;
            rt.SetParent(card, false);
            PlaceAt(rt, x, y, w, h);
            rt.localScale = Vector3.One;
            // The old captions and icons are hidden before CardText adds the new label; in the
            // other order this loop would hide the new label too.
            foreach (var child in Children(rt)) child.gameObject.SetActive(false);
            var image = button.GetComponent<Image>() ?? button.gameObject.AddComponent<Image>();
            image.enabled = true;
            image.sprite = buttonFrame;
            image.type = Image.Type.Simple;
            image.color = tint;
            image.raycastTarget = true;
            button.targetGraphic = image;
            var colors = button.colors;
            colors.normalColor = Color.white;
            colors.highlightedColor = new Color(1.15f, 1.15f, 1.15f, 1f);
            colors.selectedColor = new Color(1.15f, 1.15f, 1.15f, 1f);
            colors.pressedColor = new Color(0.72f, 0.72f, 0.72f, 1f);
            colors.disabledColor = new Color(0.5f, 0.5f, 0.5f, 0.6f);
            colors.colorMultiplier = 1f;
            button.colors = colors;
            CardText(rt, label, 12, 8, w - 24, h - 16, 22, Color.white, labelTL);
        }

        var edit = Place(card, "Edit Controls", 312, 338, 248, 54);
        var editImage = UiBuild.Image(edit, new Color(0.22f, 0.29f, 0.39f, 1f));
        var editButton = edit.gameObject.AddComponent<Button>();
        editButton.targetGraphic = editImage;
        // The second argument is the HUD mock-up switch: the settings panel passes true, the pause
        // menu false.
        editButton.onClick.AddListener(() => JoystickEditor.Open(gameObject, false));
        CardText(edit, "EDIT CONTROLS", 12, 8, 224, 38, 22, ivory, "AYUSIN ANG KONTROL");

        RefreshStage();
        Fit();
    }

    private static List<Transform> Children(Transform t)
    {
        // Copies the children into a list, so a caller may change the hierarchy while it walks the
        // result.
        var list = new List<Transform>();
        for (int i = 0; i < t.childCount; i++) list.Add(t.GetChild(i));
        return list;
    }

    private static RectTransform Place(RectTransform parent, string name, float x, float y, float w, float h)
    {
        var rt = UiBuild.Rect(name, parent, 0, 1, 0, 1);
        PlaceAt(rt, x, y, w, h);
        return rt;
    }

    // Top-left anchored and pivoted, y measured downwards.
    private static void PlaceAt(RectTransform rt, float x, float y, float w, float h)
    {
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0, 1);
        rt.anchoredPosition = new Vector2(x, -y);
        rt.sizeDelta = new Vector2(w, h);
    }

    // A card label; with a Filipino text it shows the player's language (the card is built when it first opens).
    private Text CardText(RectTransform parent, string value, float x, float y, float w, float h, float size, Color color, string? filipino = null)
    {
        // The label's object is named after its English text, whatever language it shows.
        var t = Place(parent, value, x, y, w, h).gameObject.AddComponent<Text>();
        if (actionFont) t.font = actionFont;
        else if (Resources.Load<Font>(UiBuild.FontPath) is { } f) t.font = f;
        // The language is picked once, at build time. The stage labels pass no Filipino text
        // because RefreshStage rewrites and translates them itself.
        t.text = filipino is null ? value : GameLanguage.Pick(value, filipino);
        t.fontSize = size;
        t.enableAutoSizing = true;
        // Text too wide for its box shrinks on one line, from the given size down to 12, instead
        // of wrapping.
        t.fontSizeMin = 12;
        t.fontSizeMax = size;
        t.enableWordWrapping = false;
        t.alignment = TextAlignment.Center;
        t.raycastTarget = false;
        t.color = color;
        return t;
    }

    public void RefreshStage()
    {
        if (!stageText || !arcNameText) return;
        var manager = levelmanager.managelevel;
        // Without a level manager the zeros and null make Lines fall back to the scene's name:
        // "5-1(1)" gives "ARC 5   |   STAGE 1" and "CURRENT ADVENTURE".
        var (line, name) = StageDetails.Lines(manager, manager ? manager!.currentArc : 0, manager ? manager!.currentLevel : 0,
            manager ? manager!.stageinfo : null, SceneManager.GetActiveScene().name ?? "");
        if (!GameLanguage.English)
        {
            // The Filipino line is made by replacing words in the English one, giving "YUGTO 5   |
            // ANTAS 1", so these strings must match the wording in StageDetails.Lines.
            line = line.Replace("ARC ", "YUGTO ").Replace("STAGE ", "ANTAS ").Replace("CURRENT GAME", "KASALUKUYANG LARO");
            var entry = manager ? manager!.stageinfo?.Stages?.FirstOrDefault(e => e is not null && e.Arcnumber == manager.currentArc) : null;
            // The Filipino arc title needs a catalogue entry for the manager's arc; without one,
            // only the generic fallback text is translated and a scene name stays as it is.
            name = entry is not null ? Stages.ArcCatalogueTL.Title(entry).ToUpperInvariant() : name.Replace("CURRENT ADVENTURE", "KASALUKUYANG PAKIKIPAGSAPALARAN");
        }
        stageText!.text = line;
        arcNameText!.text = name;
    }

    public void Fit()
    {
        if (!card) return;
        var safe = Screen.safeArea;
        // Pixels per card unit. A 1280 by 720 screen with a full safe area gives the least of
        // 1.83, 1.41 and 1, so 1.
        float s = StageDetails.CardScale(safe, Screen.height);
        var canvas = GetComponent<Canvas>();
        // The canvas multiplies its contents by its scale factor, so Fit divides by it: with s = 1
        // and k = 2 the card's local scale is 0.5. The floor of 0.01 keeps the division away from
        // zero.
        float k = MathF.Max(canvas ? canvas!.scaleFactor : 1f, 0.01f);
        card!.localScale = new Vector3(s / k, s / k, 1f);
        // The card is anchored at the centre, so this is the safe area's offset from the screen's
        // centre. A safe area from x = 100 to 1280 has its centre 50 pixels to the right, which is
        // 25 units at k = 2.
        card.anchoredPosition = (safe.center - new Vector2(Screen.width / 2f, Screen.height / 2f)) / k;
    }
}
