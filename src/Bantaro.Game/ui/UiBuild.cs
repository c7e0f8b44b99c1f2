using System.Numerics;
using Bantaro.Platform;
using Bantaro.Platform.Text;
using Bantaro.Platform.UI;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Game.UI;

/// <summary>Small builders for screens made in code: rectangles placed by anchor fractions, labels, images, buttons.</summary>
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
    public static Text? ButtonLabel(Button? button) => button ? button!.GetComponentInChildren<Text>(true) : null;
}
