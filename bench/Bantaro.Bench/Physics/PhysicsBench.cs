/*
 * Sets out a seeded floor with obstacles, then times three things on it: building the navigation
 * mesh, finding a path between opposite corners, and a crowd chasing a moving target. The mesh
 * must be built before the rest, because both the path search and the placing of chasers query it.
 * The chase runs twice, first with navigation agents and then with character controllers that
 * follow paths they request themselves. Both runs continue with the same engine, obstacles and
 * random generator, and each removes its objects at the end. Limits are compared in the printed
 * report and do not stop the run.
 */
using System.Diagnostics;
using System.Numerics;
using Bantaro.Platform;
using Bantaro.Platform.Navigation;
using Bantaro.Platform.Physics;

namespace Bantaro.Bench.Physics;

using Physics = Bantaro.Platform.Physics.Physics;

/// <summary>
/// 200 movers chasing one target on a 120 x 120 m floor with 300 box obstacles: the navigation build, one path
/// across the floor, and the per-frame cost of the physics step plus navigation (with each chaser's look query
/// and destination update, as enemies do), once with agents and once with character movers.
/// </summary>
public static class PhysicsBench
{
    private const int Movers = 200, Obstacles = 300;

    public static void Run()
    {
        var dataDir = Directory.CreateTempSubdirectory("bantaro-bench-").FullName;
        try
        {
            var engine = Engine.Start(new EngineOptions { DataDir = dataDir, ContentRoot = Path.Combine(dataDir, "none"), LogToFile = false });
            Log.ConsoleEnabled = false;
            var rng = new Random(42);
            Floor(rng);
            var surface = new GameObject("nav").AddComponent<NavMeshSurface>();

            // build
            var times = new List<double>();
            for (int i = 0; i < 5; i++)
            {
                var sw = Stopwatch.StartNew();
                surface.BuildNavMesh();
                times.Add(sw.Elapsed.TotalMilliseconds);
            }
            times.Sort();
            // With five sorted times, index 2 is the median, so a slow first build does not decide
            // the result.
            Report("navigation build 120 x 120 m, 300 boxes", times[2], 150, $"(median of 5; {surface.navMeshData?.walkableCellCount} walkable cells)");

            // a path across
            var path = new NavMeshPath();
            // Moves points 2 m in from two opposite floor corners onto the mesh, searching up to 5
            // m, so the path starts and ends on walkable ground.
            NavMesh.SamplePosition(new Vector3(-58, 0, -58), out var a, 5, NavMesh.AllAreas);
            NavMesh.SamplePosition(new Vector3(58, 0, 58), out var b, 5, NavMesh.AllAreas);
            // let the runtime finish optimising the search code before timing it
            for (int round = 0; round < 3; round++)
            {
                for (int i = 0; i < 100; i++) NavMesh.CalculatePath(a.position, b.position, NavMesh.AllAreas, path);
                Thread.Sleep(150);
            }
            var psw = Stopwatch.StartNew();
            const int paths = 200;
            // The one path object is refilled by each query, so the status and corner count
            // reported below are those of the last.
            for (int i = 0; i < paths; i++) NavMesh.CalculatePath(a.position, b.position, NavMesh.AllAreas, path);
            Report("path corner to corner", psw.Elapsed.TotalMilliseconds / paths, 0.3, $"({path.status}, {path.corners.Length} corners)");

            // The agent run draws an extra random number per chaser for its speed, so the order of
            // these two calls affects where the second crowd starts.
            RunChase(engine, rng, agents: true);
            RunChase(engine, rng, agents: false);
            engine.Quit();
        }
        finally
        {
            Log.ConsoleEnabled = true;
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Obstacles are 1 to 4 m along each side and 2 m high, centred at y = 1 to stand on the
    /// floor's top at y = 0. Position, size and turn are drawn in that order, so adding or moving a
    /// draw changes the whole layout.
    /// </summary>
    private static void Floor(Random rng)
    {
        Box(new Vector3(0, -0.5f, 0), new Vector3(120, 1, 120), "floor");
        for (int i = 0; i < Obstacles; i++)
        {
            var p = new Vector3(rng.NextSingle() * 110 - 55, 1, rng.NextSingle() * 110 - 55);
            // Clears the square around the origin where the target starts: an obstacle at x = -5
            // goes to 7, one at 5 goes to 17.
            if (MathF.Abs(p.X) < 6 && MathF.Abs(p.Z) < 6) p.X += 12;
            Box(p, new Vector3(1 + rng.NextSingle() * 3, 2, 1 + rng.NextSingle() * 3), "obstacle").transform.rotation = MathX.Euler(0, rng.NextSingle() * 90, 0);
        }
    }

    private static BoxCollider Box(Vector3 c, Vector3 size, string name)
    {
        var go = new GameObject(name);
        go.transform.position = c;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    /// <summary>
    /// Places 200 chasers on a ring, warms up for 120 frames and times 600. Three stopwatches are
    /// started and stopped around the look queries, the steering and the engine step, and add up
    /// over the frames, so their totals are divided by 600 at the end.
    /// </summary>
    private static void RunChase(Engine engine, Random rng, bool agents)
    {
        var target = new GameObject("target") { tag = "Player" };
        var targetMover = target.AddComponent<CharacterController>();
        targetMover.center = new Vector3(0, 1, 0);
        var chasers = new List<GameObject>();
        for (int i = 0; i < Movers; i++)
        {
            float ang = rng.NextSingle() * MathF.Tau, r = 20 + rng.NextSingle() * 35;
            // The ring spans 20 to 55 m from the centre. A point inside an obstacle is moved to
            // walkable ground within 6 m, so chasers do not begin stuck in a box.
            NavMesh.SamplePosition(new Vector3(MathF.Cos(ang) * r, 0, MathF.Sin(ang) * r), out var hit, 6, NavMesh.AllAreas);
            var go = new GameObject("chaser") { tag = "Enemy" };
            go.transform.position = hit.position;
            if (agents)
            {
                var cap = go.AddComponent<CapsuleCollider>();
                cap.center = new Vector3(0, 1, 0);
                var ag = go.AddComponent<NavMeshAgent>();
                ag.speed = 3.5f + rng.NextSingle();
                ag.stoppingDistance = 1.5f;
            }
            else
            {
                var cc = go.AddComponent<CharacterController>();
                cc.center = new Vector3(0, 1, 0);
            }
            chasers.Add(go);
        }
        var paths = chasers.Select(_ => new NavMeshPath()).ToArray();
        // For each mover, the index of the path corner it is heading for; agents do not use it.
        var corner = new int[Movers];
        int frame = 0;
        var lookWatch = new Stopwatch();
        // Shared by the chasers' queries, so looking allocates no result array; one query can
        // return at most 64 colliders.
        var lookBuffer = new Collider[64];
        var destWatch = new Stopwatch();
        var stepWatch = new Stopwatch();
        void Frame()
        {
            float dt = 1f / 60f;
            float t = frame * dt;
            // At 4 m/s and 0.3 radians a second an unblocked target follows a circle of about 13.3
            // m radius, so the goal changes from frame to frame and the chasers keep having to
            // replan.
            targetMover.Move(new Vector3(MathF.Cos(t * 0.3f), 0, MathF.Sin(t * 0.3f)) * 4f * dt);
            targetMover.Move(new Vector3(0, -0.1f, 0));
            var goal = target.transform.position;
            for (int i = 0; i < chasers.Count; i++)
            {
                var go = chasers[i];
                lookWatch.Start();
                // the enemies' own query: into a kept buffer
                _ = Physics.OverlapSphereNonAlloc(go.transform.position, 10f, lookBuffer);
                lookWatch.Stop();
                destWatch.Start();
                if (agents) go.GetComponent<NavMeshAgent>()!.SetDestination(goal);
                else
                {
                    // movers steer along their own path, refreshed a few at a time
                    if ((frame + i) % 60 == 0) { NavMesh.CalculatePath(go.transform.position, goal, NavMesh.AllAreas, paths[i]); corner[i] = 1; }
                    // Refreshing is spread by index, so 3 or 4 of the 200 movers search in a
                    // frame: frame 0 serves 0, 60, 120 and 180. Steering restarts at corner 1,
                    // passing over the first entry, so a path with fewer than two corners gives no
                    // steering.
                    var cs = paths[i].cornerList;
                    var cc = go.GetComponent<CharacterController>()!;
                    if (corner[i] < cs.Count)
                    {
                        // Height is dropped so that a corner slightly above or below the mover
                        // still counts as reached. A step is about 0.067 m, well under the 0.3 m
                        // tolerance, so a mover does not jump past a corner. Testing the length
                        // first also keeps a zero vector out of Normalize.
                        var d = cs[corner[i]] - go.transform.position; d.Y = 0;
                        if (d.Length() < 0.3f) corner[i]++;
                        else cc.Move(Vector3.Normalize(d) * 4f * dt);
                    }
                    cc.Move(new Vector3(0, -0.1f, 0));
                }
                destWatch.Stop();
            }
            stepWatch.Start();
            engine.Step(dt);
            stepWatch.Stop();
            frame++;
        }
        // Two seconds of warm-up also cover the 60 frames needed for each mover to have asked for
        // its first path.
        for (int i = 0; i < 120; i++) Frame();
        // the builds above left large garbage; collect it now rather than in the middle of the timing
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var samples = new List<double>();
        // Drops the time gathered in the warm-up, so the totals match the 600 frames they are
        // divided by.
        lookWatch.Reset(); destWatch.Reset(); stepWatch.Reset();
        // processor time as well as wall time: on a busy machine the wall clock also counts waiting for a core
        var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        int gc0 = GC.CollectionCount(0), gc2 = GC.CollectionCount(2);
        for (int i = 0; i < 600; i++)
        {
            var sw = Stopwatch.StartNew();
            Frame();
            samples.Add(sw.Elapsed.TotalMilliseconds);
        }
        // Counts the processor time of the whole process, including other threads, so it can
        // exceed the wall time of a frame.
        double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalMilliseconds / 600;
        // Must be found before the sort below, which loses the order of the frames.
        int slowest = samples.IndexOf(samples.Max());
        Console.WriteLine($"  slowest frame #{slowest}; collections: {GC.CollectionCount(0) - gc0} young, {GC.CollectionCount(2) - gc2} full");
        samples.Sort();
        string what = agents ? "frame: 200 agents chasing (step + navigation + look queries)" : "frame: 200 character movers chasing (moves + step + look queries)";
        double look = lookWatch.Elapsed.TotalMilliseconds / 600;
        Console.WriteLine($"  of which the chasers' 200 look queries (game logic, radius 10): {look:0.000} ms; destinations or own moves {destWatch.Elapsed.TotalMilliseconds / 600:0.000} ms; engine step {stepWatch.Elapsed.TotalMilliseconds / 600:0.000} ms");
        // Subtracts the average look time from the average frame, so the two reports show the cost
        // with and without game logic against the same 2 ms limit.
        Report(what + " without the look queries", samples.Average() - look, 2, "");
        Report(what, samples.Average(), 2, $"(p95 {samples[(int)(samples.Count * 0.95)]:0.000} ms, max {samples[^1]:0.000} ms; processor time {cpuMs:0.000} ms a frame)");
        foreach (var go in chasers) EngineObject.Destroy(go);
        EngineObject.Destroy(target);
        // Steps once after the Destroy calls, so the engine has run a frame before another chase
        // or the shutdown follows.
        engine.Step(1f / 60f);
    }

    private static void Report(string what, double ms, double limit, string extra)
        => Console.WriteLine($"{what}: {ms:0.000} ms (limit {limit} ms) {(ms <= limit ? "ok" : "OVER")} {extra}");
}
