/*
 * Clones the leaderboard button into a second button and builds a hidden panel that reports, arc
 * by arc, whether the save counts it as complete. Create does all the wiring once: it copies the
 * button, strips what the copy inherited, then adds a separate controller object that holds this
 * component and calls BuildPanel. After that, a click runs Open, which rewrites the report from
 * the current save before showing the panel. LateUpdate copies the leaderboard button's active
 * state to the clone. CreateImage and CreateText are the static building blocks for the panel.
 */
using System.Numerics;
using Bantaro.Game.Core;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.Graphics;
using Bantaro.Platform.Text;
using Bantaro.Platform.UI;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Game.Stages;

/// <summary>
/// The main menu's achievements button, made beside the leaderboard button, and its panel that tells which
/// statues are unlocked and leads to the gallery. The two buttons are shown and hidden together.
/// </summary>
public class AchievementMenu : Behaviour
{
    /// <summary>
    /// Doubles as the mark that the button already exists: Create looks for a child of this name
    /// and stops if it finds one, so the name given to the copy and the name searched for must stay
    /// the same.
    /// </summary>
    public const string ButtonName = "AchievementButton";
    public const string GalleryScene = "Achievement";
    public const string Locked = "LOCKED - complete Levels 1, 2, and 3";
    /// <summary>
    /// Distance in the parent's layout units by which the copy sits to the left of its source: a
    /// leaderboard button at x = -40 puts the achievements button at x = -152.
    /// </summary>
    public const float ButtonSpacing = 112f;
    public static readonly (string en, string tl) Caption = ("Achievements", "Mga Tagumpay");

    public GameObject? panel;
    public Text? progressText;
    public GameObject? leaderboardIcon;
    public GameObject? achievementIcon;

    /// <summary>
    /// Does nothing when the button is missing or destroyed, has no parent, or already has an
    /// achievements sibling, so a repeated call under the same parent adds no second button or
    /// controller.
    /// </summary>
    public static void Create(Button? leaderboardButton, Sprite? achievementSprite)
    {
        if (leaderboardButton is null || !leaderboardButton) return;
        var source = leaderboardButton.transform;
        var parent = source.parent;
        if (parent is null || !parent || parent.Find(ButtonName) is not null) return;

        var copy = Instantiate(leaderboardButton.gameObject, parent, false);
        copy.name = ButtonName;
        copy.transform.SetSiblingIndex(source.GetSiblingIndex() + 1);
        if (source is RectTransform from && copy.transform is RectTransform to)
        {
            to.anchorMin = from.anchorMin;
            to.anchorMax = from.anchorMax;
            to.pivot = from.pivot;
            to.sizeDelta = from.sizeDelta;
            to.anchoredPosition = from.anchoredPosition - new Vector2(ButtonSpacing, 0f);
        }
        // Starts the copy in the source's state, so the two agree before the first LateUpdate.
        copy.SetActive(leaderboardButton.gameObject.activeSelf);

        var button = copy.GetComponent<Button>()!;
        // A new event drops the listeners held by the copied one. Open is added to this event at
        // the end, so the replacement has to come before that step.
        button.onClick = new Button.ButtonClickedEvent();
        // A copied content binding would still call the leaderboard's action when the copy wakes: remove it now.
        foreach (var binding in copy.GetComponents<ClickBinding>()) DestroyImmediate(binding);
        // A copied caption would repeat the leaderboard's; it names the achievements instead.
        foreach (var caption in copy.GetComponentsInChildren<LocalizedText>(true))
        {
            caption.englishText = Caption.en;
            caption.tagalogText = Caption.tl;
            caption.Refresh();
        }
        // Only the alpha of the button's own background goes to zero. The Image component stays in
        // place, and the visible picture is the child named "Image" below.
        if (copy.GetComponent<Image>() is { } own && own)
        {
            var c = own.color;
            own.color = new Color(c.r, c.g, c.b, 0f);
        }
        if (achievementSprite && copy.transform.Find("Image") is { } child && child.gameObject.GetComponent<Image>() is { } icon && icon)
        {
            icon.sprite = achievementSprite;
            icon.preserveAspect = true;
        }

        var canvas = leaderboardButton.gameObject.GetComponentInParent<Canvas>();
        // The component sits on its own object, not on the copied button: a hidden button would
        // stop its own LateUpdate and could then never show itself again.
        var controller = new GameObject("AchievementMenuController");
        if (canvas) controller.transform.SetParent(canvas!.transform, false);
        var menu = controller.AddComponent<AchievementMenu>();
        menu.leaderboardIcon = leaderboardButton.gameObject;
        menu.achievementIcon = copy;
        // Must follow the AddComponent above, because the panel's buttons are bound to this
        // instance's ViewGallery and Close.
        menu.BuildPanel(canvas);
        button.onClick.AddListener(menu.Open);
    }

    public void BuildPanel(Canvas? canvas)
    {
        // Without a canvas the panel hangs under the controller itself.
        var root = canvas ? canvas!.transform : transform;
        panel = CreateImage("AchievementPanel", root, new Color(0.06f, 0.08f, 0.22f, 0.97f));
        Fill(panel, 0.14f, 0.12f, 0.86f, 0.88f);
        LocalizedText.Attach(CreateText("Title", panel.transform, "ACHIEVEMENTS", 42, new Vector2(0.08f, 0.79f), new Vector2(0.92f, 0.96f)), "ACHIEVEMENTS", "MGA TAGUMPAY");
        // Starts empty because Open fills it. Its lower edge at 0.15 leaves room for the buttons,
        // which end at 0.13 of the panel's height.
        progressText = CreateText("Progress", panel.transform, "", 25, new Vector2(0.08f, 0.15f), new Vector2(0.92f, 0.78f));
        progressText.alignment = TextAlignment.TopLeft;
        PanelButton("View", new Color(0.12f, 0.55f, 0.26f, 1f), 0.18f, 0.45f, ("VIEW", "TINGNAN"), ViewGallery);
        PanelButton("Close", new Color(0.85f, 0.16f, 0.16f, 1f), 0.55f, 0.82f, ("CLOSE", "ISARA"), Close);
        panel.SetActive(false);
    }

    /// <summary>
    /// Needs panel to be set already. The x range is a fraction of the panel's width: 0.18 to 0.45
    /// and 0.55 to 0.82 place the two buttons symmetrically about the middle.
    /// </summary>
    private void PanelButton(string objectName, Color color, float xMin, float xMax, (string en, string tl) label, Action onClick)
    {
        var go = CreateImage(objectName, panel!.transform, color);
        Fill(go, xMin, 0.03f, xMax, 0.13f);
        var button = go.AddComponent<Button>();
        button.targetGraphic = go.GetComponent<Image>();
        button.onClick.AddListener(onClick);
        LocalizedText.Attach(CreateText("Text", go.transform, label.en, 23, Vector2.Zero, Vector2.One), label.en, label.tl);
    }

    private static void Fill(GameObject go, float xMin, float yMin, float xMax, float yMax) =>
        UiBuild.Anchor((RectTransform)go.transform, xMin, yMin, xMax, yMax);

    public static GameObject CreateImage(string objectName, Transform parent, Color color)
    {
        // A new object does not take its parent's layer by itself, so it is copied here.
        var go = new GameObject(objectName, typeof(RectTransform)) { layer = parent.gameObject.layer };
        go.transform.SetParent(parent, false);
        go.AddComponent<Image>().color = color;
        return go;
    }

    public static Text CreateText(string objectName, Transform parent, string text, float size, Vector2 anchorMin, Vector2 anchorMax)
    {
        var go = new GameObject(objectName, typeof(RectTransform)) { layer = parent.gameObject.layer };
        go.transform.SetParent(parent, false);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        // With zero offsets the rectangle matches its anchors exactly, so the text box follows the
        // parent's size.
        rt.offsetMin = rt.offsetMax = Vector2.Zero;
        var t = go.AddComponent<Text>();
        var font = Resources.Load<Font>(UiBuild.FontPath);
        // If the font cannot be loaded, the component keeps the font it already has.
        if (font) t.font = font;
        t.text = text;
        t.fontSize = size;
        // The requested size is the upper limit: longer text shrinks to fit its box, down to 12.
        t.enableAutoSizing = true;
        t.fontSizeMin = 12;
        t.fontSizeMax = size;
        t.alignment = TextAlignment.Center;
        t.color = Color.white;
        // Text lies over its button's image, so it must not take the click meant for the button.
        t.raycastTarget = false;
        return t;
    }

    public const string LockedTL = "SARADO - tapusin ang Antas 1, 2 at 3";

    /// <summary>The hero whose statue each arc unlocks, in arc order (the gallery's statue data has the same names).</summary>
    public static readonly string[] Heroes = { "RAJAH KILING", "SULTAN KUDARAT", "LAPU-LAPU", "RAJAH SULAYMAN", "GABRIELA SILANG" };

    /// <summary>The panel's lines for a player record, in the player's language.</summary>
    public static string ProgressReport(Playerdata? data)
    {
        // Arc numbers start at 1 while the index into Heroes starts at 0, hence k + 1 below. For k
        // = 2 with arc 3 complete, the English entry reads "LAPU-LAPU STATUE", then "Arc 3:
        // UNLOCKED" on the next line.
        string State(int arc) => IsArcComplete(data, arc) ? GameLanguage.Pick("UNLOCKED", "BUKAS NA") : GameLanguage.Pick(Locked, LockedTL);
        return string.Join("\n\n", Heroes.Select((hero, k) =>
            GameLanguage.Pick(hero + " STATUE\nArc ", "ESTATWA NI " + hero + "\nYugto ") + (k + 1) + ": " + State(k + 1)));
    }

    /// <summary>
    /// The report is rebuilt at each opening, so it follows progress and language changes made
    /// since the last one. With no save the data is null and all arcs read as locked.
    /// </summary>
    public void Open()
    {
        var save = SaveGame.Instance;
        var data = save ? save!.playerData : null;
        if (progressText) progressText!.text = ProgressReport(data);
        if (!panel) return;
        panel!.SetActive(true);
        // Later siblings draw over earlier ones, so the panel is moved to the end to cover the
        // rest of its parent.
        panel.transform.SetAsLastSibling();
    }

    /// <summary>
    /// Missing data, a missing list and an arc without a record all count as not complete. Only the
    /// first record with the arc's number is judged; a later duplicate has no effect. The
    /// three-level rule itself is shared with the gallery through Achievementmanager.
    /// </summary>
    public static bool IsArcComplete(Playerdata? data, int arc)
    {
        if (data is null || !data || data.StageCompleted is null) return false;
        return Achievementmanager.IsArcComplete(data.StageCompleted.FirstOrDefault(s => s is not null && s.Arcnumber == arc));
    }

    public void Close()
    {
        if (panel) panel!.SetActive(false);
    }

    public void ViewGallery() => SceneManager.LoadScene(GalleryScene);

    protected override void LateUpdate()
    {
        // Either button may be destroyed before this controller, and then there is nothing left to
        // match.
        if (!leaderboardIcon || !achievementIcon) return;
        bool shown = leaderboardIcon!.activeSelf;
        if (achievementIcon!.activeSelf != shown) achievementIcon.SetActive(shown);
    }
}
