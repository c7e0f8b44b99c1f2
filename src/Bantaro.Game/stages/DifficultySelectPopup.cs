/*
 * Builds a modal canvas in code that lets the player pick a story difficulty for one level. Show
 * reads the saved completion for the arc and level, turns it into unlock flags and lays out a card
 * with three option buttons, a close button and an info button. An unlocked option leads to
 * Choose, which stores the difficulty, destroys the popup and then runs the caller's callback. The
 * private helpers at the end build the rectangles, images, labels and small buttons that Show and
 * ShowInfo place by anchor fractions of their parent.
 */
using System.Numerics;
using Bantaro.Game.Core;
using Bantaro.Game.Enemies;
using Bantaro.Platform;
using Bantaro.Platform.Text;
using Bantaro.Platform.UI;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Game.Stages;

/// <summary>
/// The story difficulty choice before a level: Easy always, Normal once the level is cleared, Hard once it is
/// cleared on Normal or above. Its texts are in the player's language; built per call and destroyed whole.
/// </summary>
public static class DifficultySelectPopup
{
    /// <summary>
    /// Just under 32767, the largest signed 16-bit value, so canvases with a lower order draw
    /// beneath the popup.
    /// </summary>
    public const int SortingOrder = 32763;
    /// <summary>
    /// The percentages are plain text, not read from the balance values, so a balance change means
    /// editing this string and its Tagalog counterpart together.
    /// </summary>
    public const string InfoBody = "<b>Easy</b> - enemies deal 30% less damage and have 25% less health.\n\n<b>Normal</b> - default balance, no changes.\n\n<b>Hard</b> - enemies deal 50% more damage and have 40% more health.\n\nOnly affects Story Mode. Survival Mode and multiplayer are unaffected.";
    public const string InfoBodyTL = "<b>Madali</b> - 30% mas mahina ang tama ng mga kalaban at 25% mas kaunti ang kanilang buhay.\n\n<b>Katamtaman</b> - karaniwang timbang, walang pagbabago.\n\n<b>Mahirap</b> - 50% mas malakas ang tama ng mga kalaban at 40% mas marami ang kanilang buhay.\n\nSa Pakikipagsapalaran lamang ito. Hindi apektado ang Pananatiling Buhay at ang Maramihang Manlalaro.";

    /// <summary>A difficulty's name as the player reads it.</summary>
    public static string Shown(string option) => option switch
    {
        "Easy" => GameLanguage.Pick("Easy", "Madali"),
        "Normal" => GameLanguage.Pick("Normal", "Katamtaman"),
        "Hard" => GameLanguage.Pick("Hard", "Mahirap"),
        _ => option,
    };

    public static bool IsLevelCleared(int arcNumber, int levelNumber, out int highestDifficultyCompleted)
    {
        // With no save loaded the records are null, which the overload below reports as not
        // cleared, leaving just Easy open.
        var records = SaveGame.Instance && SaveGame.Instance!.playerData is { } pd ? pd.StageCompleted : null;
        return IsLevelCleared(records, arcNumber, levelNumber, out highestDifficultyCompleted);
    }

    /// <summary>
    /// Works on a passed list, so the lookup does not depend on the save singleton. If an arc has
    /// several records, the first one counts.
    /// </summary>
    public static bool IsLevelCleared(IReadOnlyList<Playerdata.CompletedStage>? records, int arcNumber, int levelNumber, out int highest)
    {
        // -1 means nothing completed and stays below both thresholds in Unlocks, where 0 opens
        // Normal and 1 opens Hard.
        highest = -1;
        var r = records?.FirstOrDefault(s => s is not null && s.Arcnumber == arcNumber);
        // This range check is what lets the last arm of the switch below stand for level 3 alone.
        if (r is null || levelNumber < 1 || levelNumber > 3) return false;
        (bool done, highest) = levelNumber switch
        {
            1 => (r.level1, r.level1HighestDifficultyCompleted),
            2 => (r.level2, r.level2HighestDifficultyCompleted),
            _ => (r.level3, r.level3HighestDifficultyCompleted),
        };
        return done;
    }

    /// <summary>Easy, Normal, Hard unlocked for a level's completion.</summary>
    public static (bool easy, bool normal, bool hard) Unlocks(bool cleared, int highest) => (true, cleared && highest >= 0, cleared && highest >= 1);

    /// <summary>A locked option's colour: 60 % of the way to grey, and faded.</summary>
    public static Color LockedColor(Color c) =>
        new(c.r + (0.5f - c.r) * 0.6f, c.g + (0.5f - c.g) * 0.6f, c.b + (0.5f - c.b) * 0.6f, (c.a + (1 - c.a) * 0.6f) * 0.7f);

    /// <summary>
    /// Hover moves each channel 20% of the way to 1 and press scales the colour channels to 80%, so
    /// 0.2 becomes 0.36 and 0.16. The disabled colour equals the normal one because a locked option
    /// arrives here already greyed by LockedColor.
    /// </summary>
    public static ColorBlock OptionColors(Color c)
    {
        var block = ColorBlock.defaultColorBlock;
        block.normalColor = c;
        block.highlightedColor = new Color(c.r + (1 - c.r) * 0.2f, c.g + (1 - c.g) * 0.2f, c.b + (1 - c.b) * 0.2f, c.a + (1 - c.a) * 0.2f);
        block.pressedColor = new Color(c.r * 0.8f, c.g * 0.8f, c.b * 0.8f, c.a + (1 - c.a) * 0.2f);
        block.disabledColor = c;
        return block;
    }

    /// <summary>
    /// Returns the popup's root, which owns everything built here, so destroying it removes the
    /// whole popup, including an open info overlay.
    /// </summary>
    public static GameObject Show(int arcNumber, int levelNumber, Action? onConfirmed)
    {
        bool cleared = IsLevelCleared(arcNumber, levelNumber, out int highest);
        // A level cleared with highest 0 opens Easy and Normal; highest 1 or more opens Hard as
        // well. Easy's flag is dropped because it is true in every case.
        var (_, normal, hard) = Unlocks(cleared, highest);
        var root = new GameObject("DifficultySelectPopup");
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = SortingOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280, 720);
        scaler.matchWidthOrHeight = 0.5f;
        root.AddComponent<GraphicRaycaster>();

        // Created before the card so that the card draws over it.
        var backdrop = Rect("Backdrop", root.transform, 0, 0, 1, 1);
        Img(backdrop, new Color(0, 0, 0, 0.75f));
        var card = Centred("Card", root.transform, new Vector2(520, 320));
        Img(card, new Color(0.08f, 0.1f, 0.22f, 0.98f));
        Label(card, "Title", GameLanguage.Pick("Choose Difficulty", "Piliin ang Hirap"), 32, 18, 0.17f, 0.75f, 0.81f, 0.95f);
        // Closing destroys the popup without touching the current difficulty or calling
        // onConfirmed.
        SmallButton(card, "CloseButton", "X", new Color(0.55f, 0.2f, 0.2f, 1), new Color(0.64f, 0.36f, 0.36f, 1), new Color(0.44f, 0.16f, 0.16f, 1),
            0.05f, 0.75f, 0.15f, 0.95f, () => EngineObject.Destroy(root));
        SmallButton(card, "InfoButton", "?", new Color(0.35f, 0.4f, 0.55f, 1), new Color(0.48f, 0.52f, 0.64f, 1), new Color(0.28f, 0.32f, 0.44f, 1),
            0.83f, 0.75f, 0.95f, 0.95f, () => ShowInfo(root));
        // The numbers 0, 1 and 2 passed to Choose follow the same scale as the saved highest
        // difficulty that Unlocks compares against.
        CreateOptionButton(card, "Easy", new Color(0.2f, 0.55f, 0.25f, 1), (0.06f, 0.52f, 0.94f, 0.7f), true, "", () => Choose(root, 0, onConfirmed));
        CreateOptionButton(card, "Normal", new Color(0.16f, 0.2f, 0.4f, 1), (0.06f, 0.31f, 0.94f, 0.49f), normal, GameLanguage.Pick("Beat this level on Easy first", "Tapusin muna ang antas na ito sa Madali"), () => Choose(root, 1, onConfirmed));
        CreateOptionButton(card, "Hard", new Color(0.6f, 0.18f, 0.18f, 1), (0.06f, 0.1f, 0.94f, 0.28f), hard, GameLanguage.Pick("Beat this level on Normal first", "Tapusin muna ang antas na ito sa Katamtaman"), () => Choose(root, 2, onConfirmed));
        return root;
    }

    public static void Choose(GameObject root, int difficulty, Action? onConfirmed)
    {
        // Set before the callback runs, so whatever onConfirmed starts already sees the chosen
        // difficulty.
        DifficultyManager.CurrentDifficulty = difficulty;
        if (root) EngineObject.Destroy(root);
        onConfirmed?.Invoke();
    }

    /// <summary>
    /// The label is the English key: it names the object and is matched by Shown, so pass "Easy",
    /// "Normal" or "Hard" and not a translated name.
    /// </summary>
    public static Button CreateOptionButton(RectTransform parent, string label, Color color, (float x0, float y0, float x1, float y1) a, bool unlocked, string lockedHint, Action onClick)
    {
        // For a locked Normal, red goes from 0.16 to 0.364 and alpha from 1 to 0.7.
        var c = unlocked ? color : LockedColor(color);
        var rt = Rect(label + "Button", parent, a.x0, a.y0, a.x1, a.y1);
        var img = Img(rt, c);
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = img;
        button.colors = OptionColors(c);
        button.interactable = unlocked;
        // A locked button gets no listener at all, besides being non-interactable.
        if (unlocked) button.onClick.AddListener(onClick);
        // A locked Hard reads "Hard (Locked - Beat this level on Normal first)" in English; the
        // hint is ignored when the option is unlocked.
        var text = Label(rt, "Text", unlocked ? Shown(label) : Shown(label) + GameLanguage.Pick(" (Locked - ", " (Sarado - ") + lockedHint + ")", 26, 12, 0, 0, 1, 1);
        // a two-line locked text keeps clear of the button's edges
        text.rectTransform.offsetMin = new Vector2(12, 5);
        text.rectTransform.offsetMax = new Vector2(-12, -5);
        return button;
    }

    public static void ShowInfo(GameObject? popupRoot)
    {
        // Covers a null root as well as one already destroyed.
        if (!popupRoot) return;
        // Parented to the popup's root and added last, so it covers the difficulty card and goes
        // away with the popup.
        var overlay = Rect("InfoOverlay", popupRoot!.transform, 0, 0, 1, 1);
        Img(overlay, new Color(0, 0, 0, 0.55f));
        var card = Centred("InfoCard", overlay, new Vector2(560, 340));
        Img(card, new Color(0.06f, 0.08f, 0.18f, 0.99f));
        Label(card, "Title", GameLanguage.Pick("What each difficulty does", "Ano ang dulot ng bawat hirap"), 26, 16, 0.06f, 0.82f, 0.94f, 0.96f);
        var body = Label(card, "Body", GameLanguage.Pick(InfoBody, InfoBodyTL), 20, 12, 0.08f, 0.22f, 0.92f, 0.8f);
        body.alignment = TextAlignment.TopLeft;
        body.fontStyle = FontStyles.Normal;
        var close = SmallButton(card, "CloseButton", GameLanguage.Pick("Close", "Isara"), new Color(0.16f, 0.2f, 0.4f, 1), new Color(0.328f, 0.36f, 0.52f, 1), new Color(0.128f, 0.16f, 0.32f, 1),
            0.32f, 0.05f, 0.68f, 0.18f, () => EngineObject.Destroy(overlay.gameObject));
        // SmallButton labels start at 26, so both the size and the auto-sizing maximum are
        // lowered; the minimum stays 14.
        var t = close.GetComponentInChildren<Text>(); if (t is not null) { t.fontSize = 22; t.fontSizeMax = 22; }
    }

    private static Button SmallButton(RectTransform parent, string name, string text, Color normal, Color hi, Color pressed, float x0, float y0, float x1, float y1, Action click)
    {
        var rt = Rect(name, parent, x0, y0, x1, y1);
        var img = Img(rt, Color.white);
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        var colors = ColorBlock.defaultColorBlock;
        colors.normalColor = normal; colors.highlightedColor = hi; colors.pressedColor = pressed;
        b.colors = colors;
        b.onClick.AddListener(click);
        Label(rt, "Text", text, 26, 14, 0, 0, 1, 1);
        return b;
    }

    private static RectTransform Rect(string name, Transform parent, float x0, float y0, float x1, float y1)
    {
        var go = new GameObject(name);
        go.layer = parent.gameObject.layer;
        var rt = go.AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.anchorMin = new Vector2(x0, y0); rt.anchorMax = new Vector2(x1, y1);
        // Zero offsets make the rectangle fill exactly the area between its anchors.
        rt.offsetMin = rt.offsetMax = Vector2.Zero;
        return rt;
    }

    private static RectTransform Centred(string name, Transform parent, Vector2 size)
    {
        // Both anchors sit on the parent's centre, so sizeDelta is the full size and not an
        // addition to a stretched area.
        var rt = Rect(name, parent, 0.5f, 0.5f, 0.5f, 0.5f);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        return rt;
    }

    private static Image Img(RectTransform rt, Color c) { var i = rt.gameObject.AddComponent<Image>(); i.color = c; return i; }

    private static Text Label(RectTransform parent, string name, string text, float size, float min, float x0, float y0, float x1, float y1)
    {
        var rt = Rect(name, parent, x0, y0, x1, y1);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.alignment = TextAlignment.Center;
        t.color = Color.white;
        t.fontStyle = FontStyles.Bold;
        t.fontSize = size; t.fontSizeMax = size; t.fontSizeMin = min;
        t.enableAutoSizing = true;
        // Lets taps pass through the label to the button beneath it.
        t.raycastTarget = false;
        return t;
    }
}
