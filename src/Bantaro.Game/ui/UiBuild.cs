using System.Numerics;
using Bantaro.Platform;
using Bantaro.Platform.Text;
using Bantaro.Platform.UI;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Game.UI;

/// <summary>
/// The builders for screens made in code: rectangles placed by anchor fractions, images, labels, buttons and
/// input fields, and the small edits screens make to them afterwards.
/// </summary>
public static class UiBuild
{
    public const string FontPath = "Fonts & Materials/LiberationSans SDF";

    /// <summary>A new object with a rectangle under the parent, on the parent's layer, filling the anchor fractions.</summary>
    public static RectTransform Rect(string name, Transform? parent, float xMin = 0, float yMin = 0, float xMax = 1, float yMax = 1)
    {
        var go = new GameObject(name);
        if (parent is not null) go.layer = parent.gameObject.layer;
        var rt = go.AddComponent<RectTransform>();
        if (parent is not null) rt.SetParent(parent, false);
        Anchor(rt, xMin, yMin, xMax, yMax);
        return rt;
    }

    /// <summary>Anchors a rectangle to fractions of its parent with zero offsets.</summary>
    public static void Anchor(RectTransform rt, float xMin, float yMin, float xMax, float yMax)
    {
        rt.anchorMin = new Vector2(xMin, yMin);
        rt.anchorMax = new Vector2(xMax, yMax);
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = Vector2.Zero;
        rt.localScale = Vector3.One;
    }

    /// <summary>A full-screen overlay canvas scaled from 1280 x 720, width and height weighted equally.</summary>
    public static Canvas OverlayCanvas(GameObject go, int sortingOrder)
    {
        if (go.GetComponent<RectTransform>() is null) go.AddComponent<RectTransform>();
        var canvas = go.GetComponent<Canvas>() ?? go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = sortingOrder;
        var scaler = go.GetComponent<CanvasScaler>() ?? go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280, 720);
        scaler.screenMatchMode = CanvasScaler.ScreenMatchMode.MatchWidthOrHeight;
        scaler.matchWidthOrHeight = 0.5f;
        if (go.GetComponent<GraphicRaycaster>() is null) go.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    public static Image Image(RectTransform rt, Color color, bool raycast = true)
    {
        var img = rt.gameObject.GetComponent<Image>() ?? rt.gameObject.AddComponent<Image>();
        img.color = color;
        img.raycastTarget = raycast;
        return img;
    }

    /// <summary>A white, centred, auto-sized label that does not catch touches.</summary>
    public static Text Label(Transform parent, string name, string value, float size, float xMin = 0, float yMin = 0, float xMax = 1, float yMax = 1)
    {
        var rt = Rect(name, parent, xMin, yMin, xMax, yMax);
        var t = rt.gameObject.AddComponent<Text>();
        var font = Resources.Load<Font>(FontPath);
        if (font) t.font = font;
        t.text = value;
        t.color = Color.white;
        t.alignment = TextAlignment.Center;
        t.raycastTarget = false;
        t.enableAutoSizing = true;
        t.fontSizeMin = Math.Min(16, size);
        t.fontSizeMax = size;
        t.fontSize = size;
        return t;
    }

    /// <summary>A button with a coloured image as its target and a label of the given size.</summary>
    public static Button Button(Transform parent, string name, string label, Color color, float labelSize, float xMin, float yMin, float xMax, float yMax, Action onClick)
    {
        var rt = Rect(name, parent, xMin, yMin, xMax, yMax);
        var img = Image(rt, color);
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = img;
        button.onClick.AddListener(onClick);
        Label(rt, "Text", label, labelSize, 0.04f, 0.05f, 0.96f, 0.95f);
        return button;
    }

    /// <summary>The first label of a button (its child "Text").</summary>
    public static Text? ButtonLabel(Button? button) => FirstText(button);

    /// <summary>Scale 1, the given anchors and zero offsets; anything that is not a rectangle is left alone.</summary>
    public static void Place(Transform? t, float x0, float y0, float x1, float y1)
    {
        if (t is RectTransform rt && rt) Anchor(rt, x0, y0, x1, y1);
    }

    /// <summary>A single-line label on the rectangle itself: auto-sized from the given size down to the minimum, ellipsis on overflow, not a touch target.</summary>
    public static Text LineLabel(RectTransform rt, string text, float size, float minSize, Color color, TextAlignment alignment = TextAlignment.Center)
    {
        var label = rt.gameObject.GetComponent<Text>() ?? rt.gameObject.AddComponent<Text>();
        label.font = Font.LoadResource(FontPath);
        label.text = text;
        label.fontSize = size;
        label.fontSizeMax = size;
        label.fontSizeMin = minSize;
        label.enableAutoSizing = true;
        label.enableWordWrapping = false;
        label.overflowMode = TextOverflow.Ellipsis;
        label.alignment = alignment;
        label.color = color;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>A white image button tinted by its colour states, with a centred white caption on a child "Label".</summary>
    public static Button TintButton(RectTransform parent, string name, string caption, float x0, float y0, float x1, float y1, Color color, Action? click, float captionSize = 22)
    {
        var rt = Rect(name, parent, x0, y0, x1, y1);
        var img = Image(rt, Color.white);
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        SetColors(b, color);
        LineLabel(Rect("Label", rt, 0, 0, 1, 1), caption, captionSize, 10, Color.white);
        if (click is not null) b.onClick.AddListener(click);
        return b;
    }

    /// <summary>The button's colour states from one colour: lighter when highlighted, darker when pressed.</summary>
    public static void SetColors(Button b, Color color)
    {
        var c = b.colors;
        c.normalColor = color;
        c.selectedColor = color;
        c.highlightedColor = Toward(color, 0.18f);
        c.pressedColor = new Color(color.r * 0.78f, color.g * 0.78f, color.b * 0.78f, color.a + (1 - color.a) * 0.22f);
        c.colorMultiplier = 1;
        b.colors = c;
    }

    public static Color Toward(Color c, float t) => new(c.r + (1 - c.r) * t, c.g + (1 - c.g) * t, c.b + (1 - c.b) * t, c.a + (1 - c.a) * t);

    public static readonly Color FieldColor = new(0.93f, 0.94f, 0.97f, 1f);

    /// <summary>A single-line field with its text and placeholder children, filling the anchor fractions.</summary>
    public static InputField Input(Transform parent, string name, string placeholder, float size, float xMin = 0, float yMin = 0, float xMax = 1, float yMax = 1)
    {
        var rt = Rect(name, parent, xMin, yMin, xMax, yMax);
        var bg = Image(rt, FieldColor);
        var field = rt.gameObject.AddComponent<InputField>();
        field.targetGraphic = bg;
        field.lineType = InputField.LineType.SingleLine;
        var text = Label(rt, "Text", "", size, 0.04f, 0.08f, 0.96f, 0.92f);
        text.color = new Color(0.08f, 0.1f, 0.16f, 1f);
        text.alignment = TextAlignment.Left;
        text.richText = false;
        var hint = Label(rt, "Placeholder", placeholder, size, 0.04f, 0.08f, 0.96f, 0.92f);
        hint.color = new Color(0.35f, 0.38f, 0.45f, 1f);
        hint.alignment = TextAlignment.Left;
        hint.fontStyle = FontStyles.Italic;
        field.textComponent = text;
        field.placeholder = hint;
        return field;
    }

    /// <summary>The text on the object or, failing that, the first one below it (inactive ones included).</summary>
    public static Text? FirstText(Component? c) => c ? c!.GetComponentInChildren<Text>(true) : null;

    public static Text? FirstText(GameObject go) => go.GetComponentInChildren<Text>(true);

    public static void SetText(Text? t, string value) { if (t) t!.text = value; }

    public static void Show(Component? c, bool on) { if (c) c!.gameObject.SetActive(on); }
}
