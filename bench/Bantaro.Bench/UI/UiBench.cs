/*
 * Builds one synthetic canvas and times layout and hit testing on it, then times the text layouter
 * alone on a long string. The timed parts share a stopwatch that is reset between figures, and
 * each prints an average. They depend on their order: untimed rounds come first, the hit test is
 * then timed by itself on the unchanged canvas, and only afterwards does a label start to change.
 */
using System.Diagnostics;
using System.Numerics;
using Bantaro.Platform;
using Bantaro.Platform.Graphics;
using Bantaro.Platform.Text;
using Bantaro.Platform.UI;
using UText = Bantaro.Platform.UI.Text;

namespace Bantaro.Bench.UI;

/// <summary>
/// UI costs: a canvas of 500 elements and 200 texts laid out and hit-tested every frame (target under 1 ms
/// after the first frame), and re-laying a 2,000-character text (target under 0.5 ms).
/// </summary>
public static class UiBench
{
    public static void Run()
    {
        var engine = Engine.Start(new EngineOptions
        {
            ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"),
            DataDir = Path.Combine(Path.GetTempPath(), "bantaro-bench"),
            LogToFile = false,
        });
        Screen.SetSize(1280, 720);
        var root = new GameObject("Canvas", typeof(RectTransform));
        root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.matchWidthOrHeight = 0.5f;
        root.AddComponent<GraphicRaycaster>();
        // A fixed seed gives the same element positions and the same hit-test points on each run,
        // so figures can be compared.
        var rng = new Random(7);
        var panels = new List<RectTransform>();
        // Fifty panels tile the canvas in ten columns and five rows. The row uses integer
        // division: panel 23 starts at x 0.3 and y 0.4.
        for (int i = 0; i < 50; i++)
        {
            var panel = Make(root.transform, $"Panel{i}", (i % 10) / 10f, (i / 10) / 5f, 0.1f, 0.2f);
            panel.gameObject.AddComponent<Image>().color = new Color(0.2f, 0.3f, 0.4f);
            panels.Add(panel);
        }
        // Nine images go to each panel, which with the panels makes the 500 elements. Starting at
        // no more than 0.8 with a size of 0.2 keeps each inside its panel. Every third one is also
        // a button, 150 in all.
        for (int i = 0; i < 450; i++)
        {
            var e = Make(panels[i % 50], $"E{i}", (float)rng.NextDouble() * 0.8f, (float)rng.NextDouble() * 0.8f, 0.2f, 0.2f);
            var img = e.gameObject.AddComponent<Image>();
            if (i % 3 == 0) e.gameObject.AddComponent<Button>().targetGraphic = img;
        }
        for (int i = 0; i < 200; i++)
        {
            var t = Make(panels[i % 50], $"T{i}", 0.05f, (i % 4) * 0.25f, 0.9f, 0.2f).gameObject.AddComponent<UText>();
            t.text = $"Label {i}: Ang kasaysayan ng Pilipinas";
            // Even-numbered texts search for a size between 8 and 14 while odd ones stay at 14, so
            // both paths are in the figure.
            t.fontSize = 14; t.enableAutoSizing = i % 2 == 0; t.fontSizeMin = 8; t.fontSizeMax = 14;
            // Keeps the labels out of the hit test, which then concerns the images only.
            t.raycastTarget = false;
        }
        var ui = engine.System<UISystem>();
        var hits = new List<RaycastResult>();
        // The first frames build meshes and rasterise glyphs; the figure is for the frames after.
        for (int f = 0; f < 300; f++) { ui.LayoutNow(); ui.RaycastAll(new Vector2(rng.Next(1280), rng.Next(720)), hits); }
        const int Frames = 300;
        var sw = new Stopwatch();
        for (int f = 0; f < Frames; f++)
        {
            // Start and Stop add up over the rounds, so dividing by Frames gives the mean.
            sw.Start();
            ui.LayoutNow();
            ui.RaycastAll(new Vector2(rng.Next(1280), rng.Next(720)), hits);
            sw.Stop();
        }
        Console.WriteLine($"UI: layout + hit test, 500 elements and 200 texts: {sw.Elapsed.TotalMilliseconds / Frames:F3} ms a frame (target < 1 ms)");
        sw.Reset();
        // The point is drawn before the clock starts and no layout is run, so this is the hit test
        // alone.
        for (int f = 0; f < Frames; f++) { var p = new Vector2(rng.Next(1280), rng.Next(720)); sw.Start(); ui.RaycastAll(p, hits); sw.Stop(); }
        Console.WriteLine($"UI: of which one hit test: {sw.Elapsed.TotalMilliseconds / Frames:F3} ms");

        // The same canvas while one text changes every frame (a cooldown label).
        var counter = root.GetComponentsInChildren<UText>()[0];
        sw.Reset();
        for (int f = 0; f < Frames; f++)
        {
            // Each round's digit differs from the last, so there is always a change to lay out. It
            // is assigned outside the timed span, which holds only the layout call.
            counter.text = (f % 10).ToString();
            sw.Start();
            ui.LayoutNow();
            sw.Stop();
        }
        Console.WriteLine($"UI: same, one text changing each frame: {sw.Elapsed.TotalMilliseconds / Frames:F3} ms a frame");

        // The phrase has 56 characters, so 40 copies make 2,240, enough to cut exactly 2,000.
        var text = string.Concat(Enumerable.Repeat("Ang kasaysayan ng Pilipinas, mula sa sinaunang panahon. ", 40))[..2000];
        var layout = new TextLayout();
        var s = new TextSettings { font = Font.Default, fontSize = 16, wordWrap = true };
        var box = new Rect(0, 0, 600, 4000);
        // Untimed rounds, so that first-use costs stay out of the average.
        for (int i = 0; i < 50; i++) layout.Layout(text, s, box);
        const int Runs = 500;
        sw.Reset();
        for (int i = 0; i < Runs; i++)
        {
            // Alternates between 16 and 16.25, so after the first run no call has the same
            // settings as the one before and an unchanged result cannot simply be reused.
            s.fontSize = 16 + (i & 1) * 0.25f;
            sw.Start();
            layout.Layout(text, s, box);
            sw.Stop();
        }
        Console.WriteLine($"Text: re-layout of 2,000 characters: {sw.Elapsed.TotalMilliseconds / Runs:F3} ms (target < 0.5 ms)");
        engine.Quit();
    }

    /// <summary>
    /// Places a child by fractions of its parent. With both offsets at zero the rectangle is
    /// exactly the span between the anchors: x 0.3 and w 0.1 cover 0.3 to 0.4 of the parent's
    /// width.
    /// </summary>
    private static RectTransform Make(Transform parent, string name, float x, float y, float w, float h)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent, false);
        // The cast holds because the object was created with a RectTransform as its transform.
        var rt = (RectTransform)go.transform;
        rt.anchorMin = new Vector2(x, y);
        rt.anchorMax = new Vector2(x + w, y + h);
        rt.offsetMin = Vector2.Zero;
        rt.offsetMax = Vector2.Zero;
        return rt;
    }
}
