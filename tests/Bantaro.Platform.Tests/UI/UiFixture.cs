/*
 * Starts an engine, sizes its screen and supplies the helpers that UI tests use to build objects
 * and feed the pointer. Static helpers create objects in the running engine, so a fixture must be
 * constructed first. The engine advances only when a frame is stepped, and the pointer helpers do
 * that themselves.
 */
using System.Numerics;
using Bantaro.Platform.Input;
using Bantaro.Platform.UI;

namespace Bantaro.Platform.Tests.UI;

/// <summary>A fresh engine with a 1280 x 720 screen and helpers to build canvases and press the pointer.</summary>
internal sealed class UiFixture
{
    public Engine Engine { get; }

    public UiFixture(int width = 1280, int height = 720)
    {
        Engine = Engine.Start(new EngineOptions
        {
            ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"),
            DataDir = Path.Combine(Path.GetTempPath(), "bantaro-ui-tests"),
            LogToFile = false,
        });
        Screen.SetSize(width, height);
    }

    public static Canvas Canvas(string name = "Canvas", int order = 0, bool raycaster = true, bool scaler = true)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = order;
        if (scaler)
        {
            var s = go.AddComponent<CanvasScaler>();
            s.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
            // The reference matches the default screen size, so one canvas unit is one pixel
            // unless a test picks another size.
            s.referenceResolution = new Vector2(1280, 720);
            s.matchWidthOrHeight = 0.5f;
        }
        if (raycaster) go.AddComponent<GraphicRaycaster>();
        return c;
    }

    public static RectTransform Rect(Transform parent, string name, float x0, float y0, float x1, float y1)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent, false);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = new Vector2(x0, y0);
        rt.anchorMax = new Vector2(x1, y1);
        // With zero offsets the edges sit on the anchors: 0.3 to 0.7 across a 1280-wide parent
        // gives 512.
        rt.offsetMin = Vector2.Zero;
        rt.offsetMax = Vector2.Zero;
        return rt;
    }

    public static Image Image(Transform parent, string name, float x0, float y0, float x1, float y1)
        => Rect(parent, name, x0, y0, x1, y1).gameObject.AddComponent<Image>();

    public void Frame() => Engine.Step(1f / 60f);

    /// <summary>
    /// A touch that is not down still moves the pointer, which is how tests hover.
    /// </summary>
    public void Pointer(Vector2 screen, bool down) { Touchscreen.current.SetTouch(0, screen, down); Frame(); }

    /// <summary>
    /// Takes three frames: hover, press, release.
    /// </summary>
    public void Click(Vector2 screen) { Pointer(screen, false); Pointer(screen, true); Pointer(screen, false); }

    /// <summary>
    /// Corners 0 and 2 are diagonal opposites, so their average is the middle.
    /// </summary>
    public static Vector2 Centre(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
    }
}
