/*
 * Checks the drawing components by their numbers instead of by rendered pictures: material
 * overrides, primitive meshes, renderer bounds, trails, camera mapping, and per-engine fog and
 * labels. Most tests start a TestEngine, build objects, step it where time matters, and compare
 * the results; the mesh test needs no engine. Vectors that pass through rotation or projection are
 * compared with Vec3Near, which allows a small distance. RenderSettings, GUI and Camera.main are
 * static, so the class belongs to the "Engine" collection.
 */
using System.Numerics;
using Bantaro.Platform.Graphics;
using Bantaro.Platform.Rendering;
using Bantaro.Platform.Tests.Animation;

namespace Bantaro.Platform.Tests.Rendering;

[Collection("Engine")]
public class RenderingTests
{
    private static Material Mat(params (string name, Color c)[] colors)
    {
        var m = new Material { name = "Shared" };
        foreach (var (n, c) in colors) m.SetColor(n, c);
        return m;
    }

    [Fact]
    public void Per_slot_overrides_change_what_is_drawn_and_leave_the_shared_material_alone()
    {
        using var t = new TestEngine();
        var shared = Mat(("_BaseColor", new Color(0.2f, 0.5f, 0.1f, 0.8f)), ("_Color", Color.white));
        var a = Primitives.Create(PrimitiveType.Cube, "A").GetComponent<MeshRenderer>()!;
        var b = Primitives.Create(PrimitiveType.Cube, "B").GetComponent<MeshRenderer>()!;
        a.sharedMaterials = new[] { shared, shared };
        b.sharedMaterial = shared;

        var block = new MaterialPropertyBlock();
        // Reads slot 1 before changing it, so that overrides already there would be kept when the
        // block is set back.
        a.GetPropertyBlock(block, 1);
        block.SetColor("_BaseColor", Color.red);
        a.SetPropertyBlock(block, 1);
        block.SetColor("_BaseColor", Color.green); // the renderer kept its own copy

        // Slot 1 is red although the block now says green; slot 0 and renderer B still draw the
        // shared colour.
        Assert.Equal(Color.red, a.GetDrawColor(1));
        Assert.Equal(new Color(0.2f, 0.5f, 0.1f, 0.8f), a.GetDrawColor(0));
        Assert.Equal(new Color(0.2f, 0.5f, 0.1f, 0.8f), b.GetDrawColor(0));
        Assert.Equal(new Color(0.2f, 0.5f, 0.1f, 0.8f), shared.GetColor("_BaseColor"));
        Assert.Same(shared, a.sharedMaterials[1]);
        Assert.True(a.HasPropertyBlock());
        Assert.False(b.HasPropertyBlock());

        var read = new MaterialPropertyBlock();
        a.GetPropertyBlock(read, 1);
        Assert.Equal(Color.red, read.GetColor("_BaseColor"));
        // Reading into a used block replaces its contents: the red from slot 1 must not remain
        // when slot 0 has no overrides.
        a.GetPropertyBlock(read, 0);
        Assert.True(read.isEmpty);
    }

    [Fact]
    public void A_slot_override_wins_over_a_renderer_wide_one_and_the_own_material_is_a_copy()
    {
        using var t = new TestEngine();
        var shared = Mat(("_Color", Color.white));
        var r = Primitives.Create(PrimitiveType.Sphere).GetComponent<MeshRenderer>()!;
        r.sharedMaterial = shared;
        var all = new MaterialPropertyBlock(); all.SetColor("_Color", Color.blue);
        r.SetPropertyBlock(all);
        Assert.Equal(Color.blue, r.GetDrawColor(0));
        var one = new MaterialPropertyBlock(); one.SetColor("_Color", Color.yellow);
        // Both blocks now set _Color, and the one for the slot decides.
        r.SetPropertyBlock(one, 0);
        Assert.Equal(Color.yellow, r.GetDrawColor(0));

        // The first read of material gives this renderer its own copy, and later reads return that
        // same copy. Painting it black therefore leaves the shared material white for other users.
        var own = r.material!;
        own.SetColor("_Color", Color.black);
        Assert.NotSame(shared, own);
        Assert.Equal(Color.white, shared.GetColor("_Color"));
        Assert.Same(own, r.material);
    }

    /// <summary>
    /// Sizes are full extents in local units: capsule and cylinder are twice as tall as wide, the
    /// plane lies flat in XZ and the quad stands in XY.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveType.Cube, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Capsule, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Cylinder, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Plane, 10f, 0f, 10f)]
    [InlineData(PrimitiveType.Quad, 1f, 1f, 0f)]
    public void Primitives_have_their_sizes_and_every_triangle_faces_out_clockwise(PrimitiveType type, float x, float y, float z)
    {
        var fine = Mesh.GetPrimitive(type);
        // OfType drops a null, so a primitive without a coarse version is checked only once.
        foreach (var m in new[] { fine, fine.Coarse }.OfType<Mesh>()) // the far-away version too
        {
            // Six sides across a round shape span a little less than its diameter one way.
            Assert.Equal(new Vector3(x, y, z), m.bounds.size, new Vec3Near(ReferenceEquals(m, fine) ? 0.02f : 0.15f));
            var v = m.vertices; var n = m.normals; var tri = m.triangles;
            for (int i = 0; i < tri.Length; i += 3)
            {
                // The cross product of the two edges must point against the summed corner normals.
                // For example, corners (0,0,0), (0,1,0), (1,0,0) give (0,0,-1), which passes with
                // normals along +Z; swapping the last two corners gives (0,0,1) and fails.
                var rh = Vector3.Cross(v[tri[i + 1]] - v[tri[i]], v[tri[i + 2]] - v[tri[i]]);
                if (rh.LengthSquared() < 1e-12f) continue; // degenerate at a pole
                Assert.True(Vector3.Dot(rh, n[tri[i]] + n[tri[i + 1]] + n[tri[i + 2]]) < 0, $"{m.name} triangle {i / 3} winds the wrong way");
            }
        }
    }

    [Fact]
    public void Renderer_bounds_follow_the_object_and_its_scale()
    {
        using var t = new TestEngine();
        var go = Primitives.Create(PrimitiveType.Cube);
        go.transform.position = new Vector3(5, 1, -2);
        go.transform.localScale = new Vector3(2, 4, 1);
        // A quarter turn about Y swaps the X and Z extents, so the scaled 2 x 4 x 1 cube fills a
        // world box of 1 x 4 x 2.
        go.transform.rotation = MathX.Euler(0, 90, 0);
        var b = go.GetComponent<MeshRenderer>()!.bounds;
        Assert.Equal(new Vector3(5, 1, -2), b.center, new Vec3Near(1e-4f));
        Assert.Equal(new Vector3(1, 4, 2), b.size, new Vec3Near(1e-4f));
    }

    [Fact]
    public void A_trail_keeps_points_for_its_time_and_ends_at_the_object()
    {
        using var t = new TestEngine();
        var go = new GameObject("Blade");
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 0.25f;
        for (int i = 0; i < 10; i++)
        {
            go.transform.position = new Vector3(i, 0, 0);
            t.Engine.Step(0.05f);
        }
        // 0.25 s of points at 0.05 s apart, plus the head.
        Assert.InRange(trail.positionCount, 6, 7);
        Assert.Equal(new Vector3(9, 0, 0), trail.GetPosition(trail.positionCount - 1));
        // The object was at x = 4 five steps before the last one, which is 0.25 s at 0.05 s a
        // step, so points further left must have expired.
        Assert.True(trail.GetPosition(0).X >= 4f);
        trail.emitting = false;
        // Ten steps make 0.5 s, twice the trail time, so with emission off even the head point is
        // gone.
        t.Engine.Run(10, 0.05f);
        Assert.Equal(0, trail.positionCount);
    }

    [Fact]
    public void Camera_maps_world_points_to_pixels_from_the_bottom_left()
    {
        using var t = new TestEngine();
        var cam = new GameObject("Cam") { tag = "MainCamera" }.AddComponent<Camera>();
        // The 200 x 100 target fixes the pixel size, so the middle is (100, 50) whatever display
        // the test runs on.
        cam.targetTexture = new RenderTexture(200, 100);
        cam.transform.position = new Vector3(0, 0, -10);
        Assert.Same(cam, Camera.main);
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        // The third value is the distance in front of the camera: 10 units from z = -10 to the
        // origin.
        Assert.Equal(new Vector3(100, 50, 10), centre, new Vec3Near(1e-3f));
        var right = cam.WorldToScreenPoint(new Vector3(1, 1, 0));
        Assert.True(right.X > 100 && right.Y > 50); // +x is right and +y up on screen
        // The way back needs that depth in Z, since a pixel alone names a whole ray.
        Assert.Equal(new Vector3(1, 1, 0), cam.ScreenToWorldPoint(right), new Vec3Near(1e-3f));

        cam.orthographic = true; cam.orthographicSize = 5;
        // An orthographic size of 5 is half the view height, and the 2:1 target makes half the
        // width 10. The point (10, 5, 0) is therefore the top right corner, pixel (200, 100).
        Assert.Equal(new Vector3(200, 100, 10), cam.WorldToScreenPoint(new Vector3(10, 5, 0)), new Vec3Near(1e-3f));
        cam.enabled = false;
        Assert.Null(Camera.main);
    }

    [Fact]
    public void Fog_and_labels_belong_to_the_running_engine()
    {
        // The block ends this engine before the next one starts, so the last line can show that
        // the fog density falls back to 0.01 and does not carry over.
        using (var t = new TestEngine())
        {
            RenderSettings.fogDensity = 0.0005f;
            Assert.Equal(0.0005f, RenderSettings.fogDensity);
            GUI.Label(new Rect(0, 0, 100, 14), "16.7 ms (60 fps)", new GUIStyle { fontSize = 14 });
            Assert.Single(GUI.Labels);
            t.Engine.Step(0.016f);
            Assert.Empty(GUI.Labels); // a label lasts one frame
        }
        using (new TestEngine()) Assert.Equal(0.01f, RenderSettings.fogDensity);
    }

    /// <summary>
    /// Treats two vectors as equal when they lie no further apart than the given distance, for use
    /// with Assert.Equal.
    /// </summary>
    private sealed class Vec3Near : IEqualityComparer<Vector3>
    {
        private readonly float _eps;
        public Vec3Near(float eps) => _eps = eps;
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= _eps;
        /// <summary>
        /// Vectors that count as equal can differ in their coordinates, so one constant is the
        /// simple way to give equal values equal hashes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
