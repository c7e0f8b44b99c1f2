/*
 * Checks ray and overlap queries against scenes whose answers can be worked out by hand, and
 * against a brute-force search over random scenes. Each test starts an engine, places colliders
 * and then queries through the static Physics class. Most overlap results are compared by sorted
 * name, while ray hits in the first test are compared in returned order. Because the query
 * settings are static, the classes share one collection and do not run in parallel.
 */
using System.Numerics;
using Bantaro.Platform.Physics;
using static Bantaro.Platform.Tests.Physics.PhysicsScene;

namespace Bantaro.Platform.Tests.Physics;

using Physics = Bantaro.Platform.Physics.Physics;

[Collection("Engine")]
public class QueryTests
{
    [Fact]
    public void RaycastAll_returns_every_hit_nearest_first_and_leaves_out_triggers_when_asked()
    {
        using var t = new TestEngine();
        Box(new Vector3(0, 0, 0), new Vector3(4, 1, 4), name: "ground");          // top at 0.5
        Box(new Vector3(0, 3, 0), new Vector3(1, 1, 1), name: "crate");           // top at 3.5
        Box(new Vector3(0, 6, 0), new Vector3(3, 1, 3), trigger: true, name: "zone"); // top at 6.5
        Sphere(new Vector3(0, 10, 0), 1f, "ball");                                 // top at 11
        var down = -Vector3.UnitY;
        var from = new Vector3(0, 20, 0);

        var all = Physics.RaycastAll(from, down, 40f, Physics.AllLayers, QueryTriggerInteraction.Collide);
        Assert.Equal(new[] { "ball", "zone", "crate", "ground" }, all.Select(h => h.collider.name));
        // Each distance is 20 minus the height of the top: 20 - 11 = 9, 20 - 6.5 = 13.5, 20 - 3.5
        // = 16.5 and 20 - 0.5 = 19.5.
        Assert.Equal(new[] { 9f, 13.5f, 16.5f, 19.5f }, all.Select(h => MathF.Round(h.distance, 3)));
        Assert.All(all, h => Assert.True(Vector3.Distance(h.normal, Vector3.UnitY) < 1e-4f));
        Assert.Equal(new Vector3(0, 3.5f, 0), all[2].point);

        var solid = Physics.RaycastAll(from, down, 40f, Physics.AllLayers, QueryTriggerInteraction.Ignore);
        Assert.Equal(new[] { "ball", "crate", "ground" }, solid.Select(h => h.collider.name));

        // This static default applies when a call passes no trigger option, as the next one does;
        // the zone drops out and three solids remain.
        Physics.queriesHitTriggers = false;
        Assert.Equal(3, Physics.RaycastAll(from, down, 40f).Length);
        // Must be back on for the next query, which counts the zone at 13.5 as its second hit
        // within 15 units.
        Physics.queriesHitTriggers = true;

        Assert.Equal(2, Physics.RaycastAll(from, down, 15f).Length);         // the length limits hits
        Assert.True(Physics.Raycast(from, down, out var first));
        Assert.Equal("ball", first.collider.name);
        Assert.Empty(Physics.RaycastAll(new Vector3(0, 0, 0), down, 5f));     // starting inside hits nothing from inside
    }

    [Fact]
    public void Rays_hit_rotated_boxes_and_capsules_at_the_right_point()
    {
        using var t = new TestEngine();
        var rot = MathX.Euler(0, 45, 0);
        // Turned by 45 degrees, the box points an edge at the origin, half a diagonal (the square
        // root of 2) from its centre, so the ray meets it at about 8.586.
        Box(new Vector3(10, 0, 0), new Vector3(2, 2, 2), rot, "diamond");
        var go = new GameObject("pillar");
        go.transform.position = new Vector3(0, 0, 10);
        var cap = go.AddComponent<CapsuleCollider>();
        cap.radius = 1f; cap.height = 4f; cap.direction = 2;  // lying along z
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 100f));
        Assert.Equal(10f - MathF.Sqrt(2f), hit.distance, 3);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f));
        Assert.Equal("pillar", hit.collider.name);
        Assert.Equal(8f, hit.distance, 3);                   // height 4 includes the caps: the tip is at z 8
        // From above, the ray meets the capsule's round side, 1 unit over its axis: 5 - 1 = 4.
        Assert.True(Physics.Raycast(new Vector3(0, 5, 10), -Vector3.UnitY, out hit, 100f));
        Assert.Equal(4f, hit.distance, 3);
    }

    [Fact]
    public void Overlaps_honour_layer_masks_triggers_and_orientation()
    {
        using var t = new TestEngine();
        LayerMask.SetLayerName(8, "Enemy");
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(5, LayerMask.NameToLayer("UI"));
        Assert.Equal(-1, LayerMask.NameToLayer("Nope"));
        // Layer 8 gives 256 and layer 0 gives 1, so the mask is 257; the unknown name adds no bit.
        Assert.Equal((1 << 8) | 1, LayerMask.GetMask("Enemy", "Default", "Nope"));

        Sphere(new Vector3(2, 0, 0), 0.5f, "a");
        Sphere(new Vector3(-2, 0, 0), 0.5f, "enemy", layer: 8);
        Sphere(new Vector3(0, 2, 0), 0.5f, "zone", trigger: true);
        Sphere(new Vector3(5, 0, 0), 0.5f, "far");

        // Sorts by name, so these checks cover which colliders are found and not their order.
        string[] Names(Collider[] cs) => cs.Select(c => c.name).OrderBy(n => n).ToArray();
        // The three near spheres begin 1.5 units from the origin and "far" begins at 4.5, so a
        // radius of 2 reaches three, and 1.4 below reaches none.
        Assert.Equal(new[] { "a", "enemy", "zone" }, Names(Physics.OverlapSphere(Vector3.Zero, 2f)));
        // Compared unsorted, since the reused-array check below relies on a repeatable order.
        Assert.Equal(Physics.OverlapSphere(Vector3.Zero, 2f), Physics.OverlapSphere(Vector3.Zero, 2f));  // same order each time
        Assert.Equal(new[] { "enemy" }, Names(Physics.OverlapSphere(Vector3.Zero, 2f, LayerMask.GetMask("Enemy"))));
        Assert.Equal(new[] { "a", "enemy" }, Names(Physics.OverlapSphere(Vector3.Zero, 2f, Physics.AllLayers, QueryTriggerInteraction.Ignore)));
        Assert.Empty(Physics.OverlapSphere(Vector3.Zero, 1.4f));

        // a long thin box along x reaches a and enemy; turned 90 degrees it reaches the zone only
        var half = new Vector3(2f, 0.1f, 0.1f);
        Assert.Equal(new[] { "a", "enemy" }, Names(Physics.OverlapBox(Vector3.Zero, half, Quaternion.Identity)));
        // The turn about z swings the long side from x to y, where the zone begins at 1.5.
        Assert.Equal(new[] { "zone" }, Names(Physics.OverlapBox(Vector3.Zero, half, MathX.Euler(0, 0, 90))));

        // into a reused array: as many as fit, in the same order
        var buffer = new Collider[2];
        // Three colliders match but the array holds two, so the count returned is the number
        // written.
        Assert.Equal(2, Physics.OverlapSphereNonAlloc(Vector3.Zero, 2f, buffer));
        Assert.Equal(Physics.OverlapSphere(Vector3.Zero, 2f).Take(2), buffer);
        // Only one slot is filled this time, so only buffer[0] is checked.
        Assert.Equal(1, Physics.OverlapBoxNonAlloc(Vector3.Zero, half, buffer, MathX.Euler(0, 0, 90)));
        Assert.Equal("zone", buffer[0].name);
    }

    [Fact]
    public void Broad_phase_finds_the_same_colliders_as_checking_all_of_them()
    {
        using var t = new TestEngine();
        // A fixed seed repeats the same scene and queries on each run. Adding, removing or
        // reordering a draw changes everything generated after it.
        var rng = new Random(7);
        var all = new List<Collider>();
        // Even numbers make turned boxes and odd ones spheres. The number in the name keeps it
        // unique, which comparing by name depends on.
        Collider Add(int i, float span)
        {
            var p = new Vector3(rng.NextSingle() * span - span / 2, rng.NextSingle() * 4, rng.NextSingle() * span - span / 2);
            return i % 2 == 0
                ? Box(p, new Vector3(0.5f + rng.NextSingle() * 6, 1, 0.5f + rng.NextSingle() * 6), MathX.Euler(0, rng.NextSingle() * 360, 0), $"b{i}")
                : Sphere(p, 0.2f + rng.NextSingle() * 3, $"s{i}");
        }
        // Runs 60 random spheres and rays, each compared with a plain loop over the colliders in
        // all. A collider missing from that list would show up as a false mismatch.
        void Check(float span)
        {
            for (int q = 0; q < 60; q++)
            {
                var c = new Vector3(rng.NextSingle() * span - span / 2, rng.NextSingle() * 4, rng.NextSingle() * span - span / 2);
                float r = 0.5f + rng.NextSingle() * 10;
                // The reference asks each collider for its closest point and accepts it within the
                // radius; the small margin absorbs rounding.
                var expected = all.Where(col => Vector3.Distance(col.ClosestPoint(c), c) <= r + 1e-3f).Select(x => x.name).OrderBy(x => x).ToArray();
                var got = Physics.OverlapSphere(c, r).Select(x => x.name).OrderBy(x => x).ToArray();
                Assert.Equal(expected, got);

                var dir = Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, 0, rng.NextSingle() - 0.5f));
                var ray = new Ray(c + new Vector3(0, 0.5f, 0), dir);
                // Tests the colliders one by one with the same ray and length, bypassing the
                // scene-wide query.
                var brute = all.Select(col => col.Raycast(ray, out var h, 150f) ? h.collider.name : null).Where(n => n is not null).OrderBy(n => n).ToArray();
                var hits = Physics.RaycastAll(ray, 150f).Select(h => h.collider.name).OrderBy(n => n).ToArray();
                Assert.Equal(brute, hits);
            }
        }
        for (int i = 0; i < 400; i++) all.Add(Add(i, 200));
        all.Add(Box(new Vector3(0, -1, 0), new Vector3(300, 1, 300), name: "floor")); // one large entry
        // Runs a frame so that physics takes in the new colliders before the queries.
        t.Engine.Run(1);
        Check(220);

        // Colliders that join or move after the queries, into cells never used and beyond the area used so far,
        // are found as well (the broad phase's cell table follows them).
        for (int i = 400; i < 480; i++) all.Add(Add(i, 500));
        // The first 40 began within 100 units of the centre on x and z and move by up to 150, so
        // they can end up to 250 away.
        for (int i = 0; i < 40; i++) all[i].transform.position += new Vector3(rng.NextSingle() * 300 - 150, 0, rng.NextSingle() * 300 - 150);
        t.Engine.Run(1);
        // Query centres now reach 260 units out, past the whole area where colliders can be.
        Check(520);
    }

    [Fact]
    public void Queries_with_bad_input_find_nothing()
    {
        using var t = new TestEngine();
        Sphere(Vector3.Zero, 1f);
        // A zero direction gives the ray nowhere to go; the sphere lies below its origin.
        Assert.False(Physics.Raycast(Vector3.Zero + new Vector3(0, 5, 0), Vector3.Zero));
        // Only the origin is bad here: with a real x of 0, this ray would hit the sphere.
        Assert.False(Physics.Raycast(new Vector3(float.NaN, 5, 0), -Vector3.UnitY));
        Assert.Empty(Physics.OverlapSphere(Vector3.Zero, float.NaN));
        Assert.Empty(Physics.OverlapSphere(Vector3.Zero, -1f));
    }
}
