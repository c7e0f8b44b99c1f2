/*
 * Covers text drawn in the world without a canvas, and loading of font and sprite resources. The
 * label tests place a main camera and labels, step a frame, and compare the UI system's draw list
 * with screen positions. The last class checks that a direct load gives null for a missing
 * resource, while the loaders used by widgets fall back and log a warning.
 */
using System.Numerics;
using Bantaro.Platform.Rendering;
using Bantaro.Platform.UI;
using UText = Bantaro.Platform.UI.Text;

namespace Bantaro.Platform.Tests.UI;

[Collection("Engine")]
public class WorldTextTests
{
    [Fact]
    public void A_label_outside_canvases_is_drawn_where_the_main_camera_sees_it()
    {
        var f = new UiFixture();
        // The tag marks this as the main camera, the one through which labels outside canvases are
        // drawn.
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.AddComponent<Camera>();
        camGo.transform.position = new Vector3(0, 0, -10);

        var label = new GameObject("Mob Name", typeof(RectTransform));
        var rt = (RectTransform)label.transform;
        // The pivot is at the bottom centre, so the rectangle stands on y = 2 and extends upwards
        // from there.
        rt.pivot = new Vector2(0.5f, 0f);
        rt.sizeDelta = new Vector2(4f, 0.5f);
        label.transform.position = new Vector3(0, 2, 0);
        var t = label.AddComponent<UText>();
        t.text = "Goblin"; t.fontSize = 3; t.enableAutoSizing = true; t.fontSizeMin = 1.5f; t.fontSizeMax = 3;
        t.alignment = Bantaro.Platform.Text.TextAlignment.Center; t.enableWordWrapping = false;
        t.overflowMode = Bantaro.Platform.Text.TextOverflow.Ellipsis;
        t.outlineWidth = 0.15f; t.raycastTarget = false;
        f.Frame();
        var dl = f.Engine.System<UISystem>().drawList;
        Assert.True(dl.vertexCount > 0);
        float minY = float.MaxValue, sumX = 0;
        // The average X should lie near 640, half of 1280. Screen Y grows upwards, so the lowest
        // vertex above 360 puts the whole label in the upper half.
        for (int i = 0; i < dl.vertexCount; i++) { minY = MathF.Min(minY, dl.vertices[i].position.Y); sumX += dl.vertices[i].position.X; }
        Assert.InRange(sumX / dl.vertexCount, 600f, 680f); // centred on the screen
        Assert.True(minY > 360f); // above the centre line: the label stands 2 units up

        // Behind the camera it is not drawn.
        label.transform.position = new Vector3(0, 2, -20);
        f.Frame();
        Assert.Equal(0, f.Engine.System<UISystem>().drawList.vertexCount);
    }

    [Fact]
    public void Labels_land_where_the_camera_projects_their_points_and_far_ones_draw_first()
    {
        var f = new UiFixture();
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        camGo.transform.position = new Vector3(3, 6, -12);
        // Turning both camera and labels makes the comparison cover rotation as well as position.
        camGo.transform.rotation = MathX.Euler(new Vector3(20, -10, 0));
        UText Label(string text, Vector3 at)
        {
            var go = new GameObject(text, typeof(RectTransform));
            ((RectTransform)go.transform).sizeDelta = new Vector2(3f, 0.5f);
            go.transform.position = at;
            go.transform.rotation = MathX.Euler(new Vector3(0, 30, 0));
            var t = go.AddComponent<UText>();
            t.text = text; t.fontSize = 1; t.enableWordWrapping = false; t.raycastTarget = false;
            return t;
        }
        // The near label is created first, yet its vertices are expected last, so the order must
        // come from distance and not from creation.
        var near = Label("Near", new Vector3(0, 1, 0));
        var far = Label("Far", new Vector3(2, 1, 25));
        f.Frame();
        var dl = f.Engine.System<UISystem>().drawList;
        int farCount = far.mesh.Vertices.Count;
        // The two meshes account for the entire draw list, which lets the offsets below find each
        // label's vertices.
        Assert.True(farCount > 0 && dl.vertexCount == farCount + near.mesh.Vertices.Count);
        // The first argument's mesh is matched vertex by vertex from the given offset. Each local
        // position goes to world space and through the camera, and must agree within 0.01, depth
        // included.
        void Check(UText t, int first)
        {
            var m = t.rectTransform.localToWorldMatrix;
            for (int i = 0; i < t.mesh.Vertices.Count; i++)
            {
                var expected = cam.WorldToScreenPoint(Vector3.Transform(t.mesh.Vertices[i].position, m));
                Assert.True(Vector3.Distance(expected, dl.vertices[first + i].position) < 0.01f, $"{t.text} vertex {i}: {dl.vertices[first + i].position} not {expected}");
            }
        }
        Check(far, 0);
        Check(near, farCount);
    }
}

[Collection("Engine")]
public class FontResourceTests
{
    [Fact]
    public void The_font_resource_of_the_screens_is_liberation_sans_regular()
    {
        // The fixture is not used further, but starting it gives the engine its content folder
        // before anything is loaded.
        _ = new UiFixture();
        var f = Bantaro.Platform.Resources.Load<Bantaro.Platform.Text.Font>("Fonts & Materials/LiberationSans SDF");
        Assert.NotNull(f);
        Assert.Equal("LiberationSans-Regular", f!.name);
        // A second load must return the same instance, not a new font.
        Assert.Same(f, Bantaro.Platform.Resources.Load<Bantaro.Platform.Text.Font>("Fonts & Materials/LiberationSans SDF"));
        Assert.Null(Bantaro.Platform.Resources.Load<Bantaro.Platform.Text.Font>("Fonts & Materials/Nope"));

        // Missing resources fall back to the default font and the plain sprite, with a warning each.
        var warnings = new List<string>();
        void OnLog(LogLevel level, string message) { if (level == LogLevel.Warning) warnings.Add(message); }
        Log.Message += OnLog;
        try
        {
            Assert.Same(Bantaro.Platform.Text.Font.Default, Bantaro.Platform.Text.Font.LoadResource("Fonts & Materials/Nope"));
            Assert.Same(Bantaro.Platform.Graphics.Sprite.White, Image.LoadSprite("Sprite/none"));
            Assert.True(Image.LoadSprite("UI/Frame").border.X > 0);
        }
        finally { Log.Message -= OnLog; }
        Assert.Contains(warnings, w => w.Contains("Nope"));
        Assert.Contains(warnings, w => w.Contains("Sprite/none"));
    }
}
