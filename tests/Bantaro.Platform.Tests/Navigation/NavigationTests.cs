/*
 * Tests the navigation mesh on small worlds made of boxes: building, point sampling, path finding
 * and agent movement. Each test creates a TestEngine first, then places colliders, then builds a
 * NavMeshSurface, since queries find nothing until a build has run; the static NavMesh calls and
 * the agents then work on that result. Expected numbers follow from the box sizes and an agent
 * radius of about 0.5, which keeps walkable ground that far from edges. Agent tests also advance
 * frames through the engine, because agents move only as it runs.
 */
using System.Numerics;
using Bantaro.Platform.Navigation;
using Bantaro.Platform.Physics;

namespace Bantaro.Platform.Tests.Navigation;

[Collection("Engine")]
public class NavigationTests
{
    /// <summary>
    /// The size is the full extent, not half: a box 1 high centred at y -0.5 has its top at 0,
    /// which is how the tests put floors at height zero.
    /// </summary>
    private static BoxCollider Box(Vector3 center, Vector3 size, string name = "box")
    {
        var go = new GameObject(name);
        go.transform.position = center;
        var b = go.AddComponent<BoxCollider>();
        b.size = size;
        return b;
    }

    /// <summary>A 20 x 20 floor (top at 0) with a 4 x 4 hole in the middle, built into a surface.</summary>
    private static NavMeshSurface FloorWithHole(Action? extra = null)
    {
        // four slabs around the hole |x|,|z| < 2
        Box(new Vector3(-6, -0.5f, 0), new Vector3(8, 1, 20), "west");
        // Spans x 2 to 10 and z -10 to 10. West mirrors it, and the north and south slabs fill |x|
        // below 2, leaving only the central square open.
        Box(new Vector3(6, -0.5f, 0), new Vector3(8, 1, 20), "east");
        Box(new Vector3(0, -0.5f, -6), new Vector3(4, 1, 8), "south");
        Box(new Vector3(0, -0.5f, 6), new Vector3(4, 1, 8), "north");
        // Runs before the build so that boxes added by the caller become part of the mesh; boxes
        // placed after BuildNavMesh would not be in it.
        extra?.Invoke();
        var s = new GameObject("nav").AddComponent<NavMeshSurface>();
        // Limits the build to the box below, 40 wide around the origin, which is large enough to
        // take in an extra platform at x 15.
        s.collectObjects = CollectObjects.Volume;
        s.center = new Vector3(0, 0, 0);
        s.size = new Vector3(40, 20, 40);
        s.BuildNavMesh();
        return s;
    }

    /// <summary>
    /// Sums the straight legs between neighbouring corners; with no corner or only one, the loop
    /// does not run and the length is 0.
    /// </summary>
    private static float PathLength(Vector3[] c) { float l = 0; for (int i = 1; i < c.Length; i++) l += Vector3.Distance(c[i - 1], c[i]); return l; }

    [Fact]
    public void Build_over_a_floor_with_a_hole_keeps_the_agent_radius_from_every_edge()
    {
        using var t = new TestEngine();
        var s = FloorWithHole();
        Assert.NotNull(s.navMeshData);
        // The hole ends 2 from the centre and the radius adds 0.5, so the nearest ground is about
        // 2.5 away: outside a reach of 1.5 but inside the 3 of the next query.
        Assert.False(NavMesh.SamplePosition(new Vector3(0, 0, 0), out _, 1.5f, NavMesh.AllAreas));       // the hole
        Assert.True(NavMesh.SamplePosition(new Vector3(0, 0, 0), out var hit, 3f, NavMesh.AllAreas));
        Assert.InRange(MathF.Max(MathF.Abs(hit.position.X), MathF.Abs(hit.position.Z)), 2.45f, 2.8f);    // hole edge + radius
        Assert.Equal(0f, hit.position.Y, 3);
        Assert.True(NavMesh.SamplePosition(new Vector3(7, 3, 7), out hit, 5f, NavMesh.AllAreas));       // from above: straight down
        Assert.Equal(new Vector3(7, 0, 7), hit.position);
        // The floor ends at x 10, so walkable ground ends near 9.5, some 0.4 from the point asked
        // for and within the reach of 1.
        Assert.True(NavMesh.SamplePosition(new Vector3(9.9f, 0, 0), out hit, 1f, NavMesh.AllAreas));    // outer edge pulled in
        Assert.InRange(hit.position.X, 9.2f, 9.55f);
    }

    [Fact]
    public void Queries_outside_the_built_area_find_nothing_and_never_throw()
    {
        using var t = new TestEngine();
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 100f, NavMesh.AllAreas));   // nothing built yet
        // One path object serves all the calls, so each failure must also leave its status
        // invalid.
        var path = new NavMeshPath();
        Assert.False(NavMesh.CalculatePath(Vector3.Zero, Vector3.One, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.status);
        FloorWithHole();
        Assert.False(NavMesh.SamplePosition(new Vector3(500, 0, 500), out var hit, 12f, NavMesh.AllAreas));
        Assert.False(hit.hit);
        // NaN and a negative reach count as finding nothing. The point used with -1 lies on
        // walkable ground, so the reach alone causes that refusal.
        Assert.False(NavMesh.SamplePosition(new Vector3(float.NaN, 0, 0), out _, 12f, NavMesh.AllAreas));
        Assert.False(NavMesh.SamplePosition(new Vector3(5, 0, 5), out _, -1f, NavMesh.AllAreas));
        // Tries a bad start and a bad end separately; either one is enough to make the path
        // invalid.
        Assert.False(NavMesh.CalculatePath(new Vector3(500, 0, 500), new Vector3(5, 0, 5), NavMesh.AllAreas, path));
        Assert.False(NavMesh.CalculatePath(new Vector3(5, 0, 5), new Vector3(500, 0, 500), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.status);
        Assert.False(NavMesh.SamplePosition(new Vector3(5, 0, 5), out _, 1f, 1 << 3));            // area filter: no such ground
    }

    [Fact]
    public void Paths_are_straight_when_open_go_around_holes_and_walls_and_report_partial_for_islands()
    {
        using var t = new TestEngine();
        FloorWithHole(() =>
        {
            Box(new Vector3(15, -0.5f, 0), new Vector3(6, 1, 6), "island");  // unreachable platform
            // The wall reaches the floor's edge at z 10, so the only way past it is around its end
            // at z 0.
            Box(new Vector3(-6, 1, 5), new Vector3(0.5f, 2, 10), "wall");     // wall from z 0 to 10 at x -6
        });
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-8, 0, -8), new Vector3(8, 0, -8), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.Equal(2, path.corners.Length);                                     // open ground: one straight line

        Assert.True(NavMesh.CalculatePath(new Vector3(0, 0, -6), new Vector3(0, 0, 6), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        var c = path.corners;
        Assert.True(c.Length >= 3);
        // The straight line is 12 but crosses the hole. Passing at x 2.5 takes about 4.7 + 4 + 4.7
        // = 13.4, so 15 leaves some slack yet rules out a wide detour.
        Assert.InRange(PathLength(c), 12f, 15f);                                  // around the hole, not the long way
        for (int i = 1; i < c.Length; i++)                                        // every leg keeps about the radius off the hole
            for (float f = 0; f <= 1f; f += 0.02f)
            {
                var p = Vector3.Lerp(c[i - 1], c[i], f);
                // Distance from the point to the square hole: each axis counts only what lies
                // beyond 2. For (2.5, 0) that is dx 0.5 and dz 0, so 0.5, which passes the limit
                // of 0.375. Points are sampled along each leg because a leg can cut a corner even
                // when both its ends are clear.
                float dx = MathF.Max(0, MathF.Abs(p.X) - 2f), dz = MathF.Max(0, MathF.Abs(p.Z) - 2f);
                Assert.True(MathF.Sqrt(dx * dx + dz * dz) > 0.5f - 0.125f, $"leg {i} comes too near the hole at {p}");
            }

        Assert.True(NavMesh.CalculatePath(new Vector3(-8, 0, 8), new Vector3(-4, 0, 8), NavMesh.AllAreas, path));
        // The points are 4 apart, but the way around means at least 8 down to z 0 and 8 back,
        // hence more than 16.
        Assert.True(PathLength(path.corners) > 16f, string.Join(" ", path.corners) + " " + path.status); // around the end of the wall

        // The island starts at x 12 and the floor ends at 10. The call still returns true, so
        // callers must look at the status to tell a partial path from a complete one.
        Assert.True(NavMesh.CalculatePath(new Vector3(5, 0, 0), new Vector3(15, 0, 0), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        Assert.InRange(path.corners[^1].X, 9f, 9.6f);                             // stops at the nearest reachable edge
    }

    [Fact]
    public void Step_height_and_slope_decide_what_connects()
    {
        using var t = new TestEngine();
        Box(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 6), "floor");
        Box(new Vector3(6, 0.15f, 0), new Vector3(4, 0.3f, 6), "low step");     // 0.3 high: climbable
        Box(new Vector3(-6, 0.5f, 0), new Vector3(4, 1f, 6), "high step");      // 1.0 high: not
        var s = new GameObject("nav").AddComponent<NavMeshSurface>();
        s.BuildNavMesh();
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(Vector3.Zero, new Vector3(6, 0.3f, 0), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        // The last corner must lie on top of the step, not at floor level beneath it.
        Assert.Equal(0.3f, path.corners[^1].Y, 3);
        // The target on the high step is itself walkable ground, so the result is partial instead
        // of invalid.
        Assert.True(NavMesh.CalculatePath(Vector3.Zero, new Vector3(-6, 1f, 0), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
    }

    [Fact]
    public void Ground_heights_follow_a_ramp_smoothly()
    {
        using var t = new TestEngine();
        // a 20 degree ramp rising along +z from z = 0 at y = 0
        var rot = MathX.Euler(-20, 0, 0);
        var ramp = Box(Vector3.Zero, new Vector3(6, 0.5f, 12), "ramp");
        ramp.transform.rotation = rot;
        // Unrotated, this centre would put the top face at y 0 and z 0 to 12. Turning the offset
        // by the same rotation swings the box about the origin, so the top still passes through it
        // and its height is z * tan(20°).
        ramp.transform.position = Vector3.Transform(new Vector3(0, -0.25f, 6), rot); // top face through the origin
        new GameObject("nav").AddComponent<NavMeshSurface>().BuildNavMesh();
        float tan = MathF.Tan(20 * MathX.Deg2Rad);
        // Stays clear of both ends of the ramp, where the radius trims the ground. The odd step of
        // 0.13 makes the samples fall at varied places.
        for (float z = 2f; z < 9f; z += 0.13f)
        {
            Assert.True(NavMesh.SamplePosition(new Vector3(0, z * tan, z), out var hit, 1f, NavMesh.AllAreas), $"nothing at z {z}");
            // Uses the z of the hit, not the z asked for, because the nearest ground point may lie
            // slightly up or down the slope.
            Assert.InRange(hit.position.Y - hit.position.Z * tan, -0.03f, 0.03f);
        }
    }

    [Fact]
    public void Modifiers_leave_objects_out_and_removing_data_takes_agents_off()
    {
        using var t = new TestEngine();
        Box(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), "floor");
        var crate = Box(new Vector3(3, 1, 3), new Vector3(2, 2, 2), "actor");
        crate.gameObject.AddComponent<NavMeshModifier>().ignoreFromBuild = true;
        var child = Box(new Vector3(-3, 1, -3), new Vector3(2, 2, 2), "part");
        // Passing true keeps the world position, so the part stays at (-3, 1, -3). It has no
        // modifier of its own and must be left out through its parent's.
        child.transform.SetParent(crate.transform, true);
        var agentGo = new GameObject("walker");
        agentGo.transform.position = new Vector3(-5, 0, 5);
        var agent = agentGo.AddComponent<NavMeshAgent>();
        Assert.False(agent.isOnNavMesh);
        // No mesh exists yet, so the request is refused with false and not kept for later.
        Assert.False(agent.SetDestination(Vector3.Zero));

        var s = new GameObject("nav").AddComponent<NavMeshSurface>();
        s.BuildNavMesh();
        // A reach of only 0.1 means there must be ground directly under the crate; had the crate
        // been built in, the floor there would be cut away.
        Assert.True(NavMesh.SamplePosition(new Vector3(3, 0, 3), out var hit, 0.1f, NavMesh.AllAreas));   // under the actor
        Assert.Equal(0f, hit.position.Y, 3);
        Assert.True(NavMesh.SamplePosition(new Vector3(-3, 0, -3), out hit, 0.1f, NavMesh.AllAreas));     // and its child
        Assert.True(agent.isOnNavMesh);                                   // data added later: the agent joins it at once

        // The target is 0.4 above the floor and the agent lands at y 0: Warp snaps to the mesh. A
        // Warp that finds no ground returns false and leaves the position as it was.
        Assert.True(agent.Warp(new Vector3(5, 0.4f, -5)));
        Assert.Equal(new Vector3(5, 0, -5), agent.transform.position);
        Assert.False(agent.Warp(new Vector3(50, 0, 50)));
        Assert.Equal(new Vector3(5, 0, -5), agent.transform.position);

        s.RemoveData();
        Assert.Null(s.navMeshData);
        Assert.False(agent.isOnNavMesh);
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 5f, NavMesh.AllAreas));
    }

    [Fact]
    public void Agents_walk_around_obstacles_and_stop_within_stopping_distance_apart_from_each_other()
    {
        using var t = new TestEngine();
        Box(new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30), "floor");
        // Covers x -6 to 6 and z -0.5 to 0.5. All agents start at x -5 to 5 on one side with the
        // goal on the other, so none has a clear straight way.
        Box(new Vector3(0, 1, 0), new Vector3(12, 2, 1), "wall");
        new GameObject("nav").AddComponent<NavMeshSurface>().BuildNavMesh();
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 6; i++)
        {
            var go = new GameObject($"a{i}");
            go.transform.position = new Vector3(-5 + 2 * i, 0, -8);
            var a = go.AddComponent<NavMeshAgent>();
            a.stoppingDistance = 1.5f;
            a.speed = 4f;
            agents.Add(a);
        }
        var goal = new Vector3(0, 0, 8);
        foreach (var a in agents) Assert.True(a.SetDestination(goal));
        // Serves as a flag: it stays at MaxValue unless an agent is seen inside the wall, which
        // sets it to 0.
        float minZ = float.MaxValue;
        t.Engine.RunUntil(() =>
        {
            // Checked after stepping frames, not only at the end, since an agent that cut through
            // the wall would finish in the right place. The x limit of 5.5 lies a little inside
            // the wall's ends, so rounding them closely is not counted.
            foreach (var a in agents)
                if (MathF.Abs(a.transform.position.X) < 5.5f && MathF.Abs(a.transform.position.Z) < 0.5f) minZ = 0; // inside the wall
            return agents.All(a => a.hasPath && a.remainingDistance <= a.stoppingDistance + 0.05f && a.velocity.Length() < 0.05f);
        }, 60 * 20);
        Assert.NotEqual(0, minZ);
        foreach (var a in agents)
        {
            // Looser than the 0.05 used while running, as agents that crowd round one goal may
            // hold each other off.
            Assert.True(a.remainingDistance <= a.stoppingDistance + 0.6f, $"{a.name} stopped {a.remainingDistance} short");
            Assert.True(a.transform.position.Z > 0.5f, $"{a.name} never got past the wall: {a.transform.position}");
        }
        // Starting j after i visits each pair once and never compares an agent with itself.
        for (int i = 0; i < agents.Count; i++)
            for (int j = i + 1; j < agents.Count; j++)
                Assert.True(Vector3.Distance(agents[i].transform.position, agents[j].transform.position) > 0.6f, "agents stand inside each other");
    }

    [Fact]
    public void Agent_state_follows_the_calls()
    {
        using var t = new TestEngine();
        Box(new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30), "floor");
        new GameObject("nav").AddComponent<NavMeshSurface>().BuildNavMesh();
        var go = new GameObject("walker");
        var a = go.AddComponent<NavMeshAgent>();
        Assert.True(a.isOnNavMesh);
        Assert.False(a.hasPath);
        Assert.True(a.SetDestination(new Vector3(10, 0, 0)));
        // No frame has run since the request: with the path budget free, the path is there as soon
        // as SetDestination returns.
        Assert.True(a.hasPath);
        Assert.Equal(10f, a.remainingDistance, 2);
        // Stopping only holds the agent in place. The path is kept, so clearing the flag lets it
        // walk on without a new destination.
        a.isStopped = true;
        t.Engine.Run(30);
        Assert.Equal(Vector3.Zero, go.transform.position);
        a.isStopped = false;
        t.Engine.Run(30);
        Assert.True(go.transform.position.X > 1f);
        Assert.True(go.transform.rotation != Quaternion.Identity);         // turned towards +x
        a.ResetPath();
        Assert.False(a.hasPath);
        Assert.False(a.SetDestination(new Vector3(100, 0, 100)));           // nothing walkable near it
        a.enabled = false;
        // Disabling takes the agent off the mesh at once, and requests are refused until it is
        // enabled again.
        Assert.False(a.isOnNavMesh);
        Assert.False(a.SetDestination(Vector3.Zero));

        // a script moving the object puts the agent where it was put
        a.enabled = true;
        go.transform.position = new Vector3(-7, 0, 3);
        t.Engine.Run(1);
        Assert.Equal(new Vector3(-7, 0, 3), go.transform.position);
        // From z 3 to z 8 is 5, so the distance shows that the path starts where the script put
        // the object, not where the agent had walked to.
        Assert.True(a.SetDestination(new Vector3(-7, 0, 8)));
        Assert.Equal(5f, a.remainingDistance, 2);
    }

    [Fact]
    public void A_path_budget_leaves_late_requests_pending_until_their_turn()
    {
        using var t = new TestEngine();
        Box(new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30), "floor");
        new GameObject("nav").AddComponent<NavMeshSurface>().BuildNavMesh();
        var world = t.Engine.System<NavigationWorld>();
        world.maxPathsPerFrame = 2;
        world.pathMillisecondsPerFrame = 10_000f; // only the count limits here, however loaded the machine
        var list = Enumerable.Range(0, 5).Select(i => { var g = new GameObject($"a{i}"); g.transform.position = new Vector3(i, 0, 0); return g.AddComponent<NavMeshAgent>(); }).ToList();
        t.Engine.Run(1);
        foreach (var a in list) Assert.True(a.SetDestination(new Vector3(0, 0, 10)));
        // Five requests against a limit of two per frame: two are solved at once and three wait.
        Assert.Equal(3, list.Count(a => a.pathPending));
        // The last request is among those waiting, and its distance is unknown, so it reads as
        // infinity. A test for arrival by distance thus cannot succeed early.
        Assert.True(float.IsPositiveInfinity(list[4].remainingDistance));
        // Two more frames solve two and then the last one.
        t.Engine.Run(2);
        Assert.All(list, a => { Assert.False(a.pathPending); Assert.True(a.hasPath); });
    }
}
