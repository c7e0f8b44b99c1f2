/*
 * Checks where rectangles end up on the screen: canvas scaling, anchors with pivot and size,
 * nested resizing, and layout groups with a fitter. Each test creates a UiFixture first, because
 * canvases and rectangles live in its engine, and then compares world corners, which are in screen
 * pixels, with worked values. Changes to anchors and offsets show at once in a rectangle, while
 * the screen size and layout groups are checked after a frame. Corner 0 is the bottom left, 1 the
 * top left and 2 the top right.
 */
using System.Numerics;
using Bantaro.Platform.UI;

namespace Bantaro.Platform.Tests.UI;

[Collection("Engine")]
public class LayoutTests
{
    [Theory]
    // reference 1280x720, match 0.5: scale = 2^((log2(w/1280) + log2(h/720)) / 2)
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(640, 360, 0.5f)]
    [InlineData(2560, 720, 1.41421356f)]
    [InlineData(1280, 1440, 1.41421356f)]
    [InlineData(2400, 1080, 1.6770510f)]
    public void Scaler_weights_width_and_height_equally(int w, int h, float expected)
    {
        var f = new UiFixture(w, h);
        var canvas = UiFixture.Canvas();
        // For 2560x720 the logarithms are 1 and 0, their mean is 0.5, and 2^0.5 is 1.4142.
        Assert.Equal(expected, canvas.scaleFactor, 4);
        var rt = canvas.rectTransform!;
        // The canvas measures itself in its own units, so its size times the scale gives back the
        // screen.
        Assert.Equal(w / expected, rt.rect.width, 2);
        Assert.Equal(h / expected, rt.rect.height, 2);
        // A full-stretch child covers exactly the screen in pixels.
        var child = UiFixture.Rect(canvas.transform, "Full", 0, 0, 1, 1);
        var c = new Vector3[4];
        child.GetWorldCorners(c);
        Assert.Equal(0f, c[0].X, 2); Assert.Equal(0f, c[0].Y, 2);
        Assert.Equal(w, c[2].X, 1); Assert.Equal(h, c[2].Y, 1);
        _ = f;
    }

    [Fact]
    public void Scaler_modes_expand_shrink_and_constant()
    {
        var r = new Vector2(1280, 720);
        // The width ratio is 1920 / 1280 = 1.5 and the height ratio 1200 / 720 = 1.6667. Expand
        // takes the smaller, so the reference area fits; Shrink takes the larger.
        Assert.Equal(1.5f, CanvasScaler.Compute(CanvasScaler.ScaleMode.ScaleWithScreenSize, r, CanvasScaler.ScreenMatchMode.Expand, 0, 1, 1920, 1200), 4);
        Assert.Equal(1.6667f, CanvasScaler.Compute(CanvasScaler.ScaleMode.ScaleWithScreenSize, r, CanvasScaler.ScreenMatchMode.Shrink, 0, 1, 1920, 1200), 3);
        // Constant pixel size returns the given factor 2 whatever the screen is.
        Assert.Equal(2f, CanvasScaler.Compute(CanvasScaler.ScaleMode.ConstantPixelSize, r, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0, 2f, 1920, 1200));
        // A match of 0 looks at the width alone, so the low height of 300 has no effect.
        Assert.Equal(1.5f, CanvasScaler.Compute(CanvasScaler.ScaleMode.ScaleWithScreenSize, r, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0f, 1, 1920, 300), 4);
    }

    /// <summary>
    /// In the first row the anchors span 0.44 of 1280 = 563.2 from x = 0.28 * 1280 = 358.4. In the
    /// third, anchor and pivot are both the top right corner, so the right edge is 1280 - 10 = 1270
    /// and the left 1170. In the last, a size delta of -40 on a stretched width gives 1240, centred
    /// from x = 20.
    /// </summary>
    [Theory]
    // anchors (min x, min y, max x, max y), pivot, anchored position, size delta -> expected rect in the 1280x720 canvas (x, y, w, h)
    [InlineData(0.28f, 0.32f, 0.72f, 0.68f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 358.4f, 230.4f, 563.2f, 259.2f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 10f, 20f, 100f, 50f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 100f, 50f, 1170f, 660f, 100f, 50f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 540f, 310f, 200f, 100f)]
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 0f, -40f, 80f, 20f, 0f, 1240f, 80f)]
    public void Anchors_pivot_position_and_size_place_the_rectangle(float ax0, float ay0, float ax1, float ay1, float px, float py,
        float apx, float apy, float sdx, float sdy, float ex, float ey, float ew, float eh)
    {
        _ = new UiFixture();
        var canvas = UiFixture.Canvas();
        var go = new GameObject("R", typeof(RectTransform));
        go.transform.SetParent(canvas.transform, false);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = new(ax0, ay0); rt.anchorMax = new(ax1, ay1); rt.pivot = new(px, py);
        rt.anchoredPosition = new(apx, apy); rt.sizeDelta = new(sdx, sdy);
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        Assert.Equal(ex, c[0].X, 2); Assert.Equal(ey, c[0].Y, 2);
        Assert.Equal(ew, c[2].X - c[0].X, 2); Assert.Equal(eh, c[2].Y - c[0].Y, 2);
    }

    [Fact]
    public void Children_follow_parent_resizes_offsets_and_screen_changes()
    {
        var f = new UiFixture();
        var canvas = UiFixture.Canvas();
        var panel = UiFixture.Rect(canvas.transform, "Panel", 0.25f, 0.25f, 0.75f, 0.75f);
        var inner = UiFixture.Rect(panel, "Inner", 0, 0, 1, 1);
        inner.offsetMin = new Vector2(10, 10); inner.offsetMax = new Vector2(-10, -10);
        // The panel is half the canvas, 640x360, and the insets take 10 from each side.
        Assert.Equal(new Vector2(620, 340), inner.rect.size);
        Assert.Equal(new Vector2(10, 10), inner.offsetMin);
        panel.anchorMax = new Vector2(1, 1);
        // The panel is now 960x540, and the child follows without a frame in between.
        Assert.Equal(new Vector2(940, 520), inner.rect.size);
        Assert.Equal(UiFixture.Centre(panel), UiFixture.Centre(inner));

        Screen.SetSize(1920, 1080);
        // The new scale is expected only after a frame has run.
        f.Frame();
        var c = new Vector3[4];
        canvas.rectTransform!.GetWorldCorners(c);
        Assert.Equal(new Vector3(0, 0, 0), c[0]);
        Assert.Equal(1.5f, canvas.scaleFactor, 3);
        panel.GetWorldCorners(c);
        Assert.Equal(480f, c[0].X, 1);
        inner.GetWorldCorners(c);
        Assert.Equal(480f + 15f, c[0].X, 1); // (0.25 * 1280 + 10) * 1.5
        Assert.Equal(1920f - 15f, c[2].X, 1);

        // Re-parenting with the world pose kept keeps the pivot where it was and updates the anchored position.
        var before = inner.position;
        inner.SetParent(canvas.transform, true);
        Assert.Equal(before, inner.position);
        // The pivot stays at (800, 450) in canvas units, the middle of the panel. The anchors now
        // refer to the canvas, whose middle is (640, 360), so the position becomes (160, 90).
        Assert.Equal(new Vector2(160, 90), inner.anchoredPosition, new Vec2Comparer());

        // A rotated, scaled rectangle still converts screen points into its local space.
        var rot = UiFixture.Rect(canvas.transform, "Rot", 0.5f, 0.5f, 0.5f, 0.5f);
        rot.sizeDelta = new Vector2(100, 100);
        rot.localEulerAngles = new Vector3(0, 0, 90);
        rot.localScale = new Vector3(2, 2, 1);
        // The point is 60 pixels above the centre. Dividing by the canvas scale 1.5 and the
        // rectangle's own scale 2 leaves 20 units, and undoing the quarter turn maps up to local
        // +X.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rot, new Vector2(960, 540 + 60), null, out var local));
        Assert.Equal(20f, local.X, 2);
        Assert.Equal(0f, local.Y, 2);
    }

    [Fact]
    public void Layout_groups_fitters_and_size_callbacks_run_headless()
    {
        var f = new UiFixture();
        var canvas = UiFixture.Canvas();
        var list = UiFixture.Rect(canvas.transform, "List", 0, 0, 0.5f, 1);
        var v = list.gameObject.AddComponent<VerticalLayoutGroup>();
        v.spacing = 10; v.padding = new RectOffset(5, 5, 20, 0);
        // Heights are left to the items, which keep their 40, while the group sets their widths.
        v.childControlHeight = false; v.childForceExpandHeight = false; v.childControlWidth = true;
        for (int i = 0; i < 3; i++) UiFixture.Rect(list, "Item" + i, 0, 0, 0, 0).sizeDelta = new Vector2(50, 40);
        var fitter = list.gameObject.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        list.anchorMax = new Vector2(0.5f, 0); // height now comes from the fitter alone
        var watcher = list.gameObject.AddComponent<SizeWatcher>();
        f.Frame();
        // Top padding 20, three items of 40 and two gaps of 10 make 160.
        Assert.Equal(20 + 40 * 3 + 20, list.rect.height, 2);
        var item1 = (RectTransform)list.GetChild(1);
        Assert.Equal(list.rect.width - 10, item1.rect.width, 2);
        var corners = new Vector3[4];
        item1.GetWorldCorners(corners);
        var top = new Vector3[4]; list.GetWorldCorners(top);
        // The second item starts below the padding, the first item and one gap, 70 under the
        // list's top.
        Assert.Equal(top[1].Y - 20 - 40 - 10, corners[1].Y, 2);
        // Settling in the first frame does not reach the watcher; the later width change does,
        // exactly once.
        Assert.Equal(0, watcher.calls);
        list.anchorMax = new Vector2(0.6f, 0);
        f.Frame();
        Assert.Equal(1, watcher.calls);

        var grid = UiFixture.Rect(canvas.transform, "Grid", 0.5f, 0, 1, 1).gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(100, 100); grid.spacing = new Vector2(10, 10);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount; grid.constraintCount = 3;
        for (int i = 0; i < 5; i++) UiFixture.Rect(grid.transform, "Cell" + i, 0, 0, 0, 0);
        f.Frame();
        var cell4 = (RectTransform)grid.transform.GetChild(4);
        Assert.Equal(new Vector2(100, 100), cell4.rect.size);
        var gc = new Vector3[4]; ((RectTransform)grid.transform).GetWorldCorners(gc);
        var cc = new Vector3[4]; cell4.GetWorldCorners(cc);
        // With three columns, index 4 is the second cell of the second row: one cell and one gap
        // to the right, 110. Its bottom lies two cells and a gap below the grid's top, 210.
        Assert.Equal(110f, cc[0].X - gc[0].X, 2);
        Assert.Equal(-210f, cc[0].Y - gc[1].Y, 2);
    }

    private sealed class Vec2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.01f;
        /// <summary>
        /// Vectors that count as equal may differ slightly, so they need the same hash; a constant
        /// ensures that.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    private sealed class SizeWatcher : Behaviour
    {
        public int calls;
        /// <summary>
        /// This overrides nothing and belongs to no interface, so it is reached by its name;
        /// renaming it would leave the count at 0.
        /// </summary>
        public void OnRectTransformDimensionsChange() => calls++;
    }
}
