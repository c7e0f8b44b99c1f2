/*
 * Builds a floor with crates, a circling player and a crowd of mobs cloned from one template, then
 * times whole engine steps with 100 and then 400 mobs. Each run uses its own temporary data
 * directory and fixed seeds, warms up for 180 frames and samples 600. While sampling it also
 * tallies what the mobs are doing and how much memory the thread allocates. Afterwards the mobs'
 * own Update is called directly to show its share of the frame. The order matters: crates and mobs
 * exist before the navigation component is added, and the direct calls come after sampling because
 * they advance the mobs without an engine step.
 */
using System.Diagnostics;
using System.Numerics;
using Bantaro.Game.Enemies;
using Bantaro.Platform;
using Bantaro.Platform.Navigation;
using Bantaro.Platform.Physics;

namespace Bantaro.Bench.Enemies;

/// <summary>
/// 100 and 400 mobs around one moving player on a built stage (60 x 60 m floor, 40 crates, the mesh built and the
/// actors set down by the stage's navigation component): each frame every mob looks, then chases, attacks or
/// wanders. Measured: the whole frame step (enemy logic, their animators, navigation, physics), with the
/// enemies' own per-frame work shown apart.
/// </summary>
public static class EnemyBench
{
    private const int Crates = 40, Frames = 600;

    public static void Run()
    {
        Run(100, 2.0);
        Run(400, 4.0);
    }

    /// <summary>
    /// The limit affects nothing but the printed ratio and the ok or OVER verdict; a slow run still
    /// finishes normally.
    /// </summary>
    private static void Run(int count, double limitMs)
    {
        var dataDir = Directory.CreateTempSubdirectory("bantaro-bench-").FullName;
        try
        {
            var engine = Engine.Start(new EngineOptions { DataDir = dataDir, ContentRoot = Path.Combine(dataDir, "none"), LogToFile = false });
            Log.ConsoleEnabled = false;
            EnemyRandom.Seed(7);
            var rng = new Random(42);
            // The crates draw from the same generator as the mobs below, so changing the number of
            // crates or the order of draws also moves the mobs.
            Stage(rng);
            var player = new GameObject("Player") { tag = "Player" };
            var mover = player.AddComponent<CharacterController>();
            mover.center = new Vector3(0, 1, 0);
            var template = MobTemplate();
            var mobs = new List<Enemy>();
            for (int i = 0; i < count; i++)
            {
                // Picks a random direction and a distance of 4 to 28 m, which keeps mobs off the
                // player's start and inside the floor's 30 m half width. A second draw of 0.5, for
                // example, gives 16 m.
                float ang = rng.NextSingle() * MathF.Tau, r = 4 + rng.NextSingle() * 24;
                var go = EngineObject.Instantiate(template, new Vector3(MathF.Cos(ang) * r, 0, MathF.Sin(ang) * r), Quaternion.Identity);
                mobs.Add(go.GetComponent<Enemy>()!);
            }
            var build = Stopwatch.StartNew();
            new GameObject("Navigation").AddComponent<Arc8Navigation>();
            double buildMs = build.Elapsed.TotalMilliseconds;

            int frame = 0;
            // Warm-up and measurement share the frame counter, so sampling starts at t = 3 s with
            // the player still on its course. At 3 m/s, turning 0.4 radians a second, an unblocked
            // player walks a circle of 7.5 m radius in about 15.7 s. The second move presses it
            // down onto the floor.
            void Frame()
            {
                const float dt = 1f / 60f;
                float t = frame * dt;
                mover.Move(new Vector3(MathF.Cos(t * 0.4f), 0, MathF.Sin(t * 0.4f)) * 3f * dt);
                mover.Move(new Vector3(0, -0.1f, 0));
                engine.Step(dt);
                frame++;
            }
            for (int i = 0; i < 180; i++) Frame();
            // Collects what the setup and warm-up left behind, so that garbage is not charged to
            // the sampled frames.
            GC.Collect();
            GC.WaitForPendingFinalizers();

            var samples = new List<double>();
            int gcBefore = GC.CollectionCount(0);
            long allocBefore = GC.GetAllocatedBytesForCurrentThread();
            int chasing = 0, attacking = 0, wandering = 0;
            for (int i = 0; i < Frames; i++)
            {
                var sw = Stopwatch.StartNew();
                Frame();
                samples.Add(sw.Elapsed.TotalMilliseconds);
                // Runs after the sample is taken, so the tally costs no measured time. A mob
                // counts once at most: attacking wins over having a target, and a target wins over
                // running. A sum of 30,000 over 600 frames prints as 50.0 mobs.
                foreach (var m in mobs)
                {
                    if (m.isAttacking) attacking++;
                    else if (m.target) chasing++;
                    else if (m.isRunning) wandering++;
                }
            }
            int collections = GC.CollectionCount(0) - gcBefore;
            double allocPerFrame = (GC.GetAllocatedBytesForCurrentThread() - allocBefore) / (double)Frames / 1024.0;
            // Called once the collection and allocation figures are read, so its 200 extra rounds
            // do not enter them.
            double logic = EnemyLogicOnly(mobs);
            samples.Sort();
            Console.WriteLine($"  stage build with actors set down: {buildMs:0.0} ms");
            Console.WriteLine($"  per frame on average: {chasing / (double)Frames:0.0} mobs chasing, {attacking / (double)Frames:0.0} attacking, {wandering / (double)Frames:0.0} walking a trip");
            Console.WriteLine($"  garbage: {allocPerFrame:0.0} KiB a frame, {collections} young collections in {Frames} frames");
            Console.WriteLine($"  of which the enemies' own updates (look, chase, wander, health): {logic:0.000} ms");
            double avg = samples.Average();
            // The samples are sorted by now, so the p95 is element 570 of 600 and the maximum is
            // the last one.
            Console.WriteLine($"frame: {count} enemies with navigation: {avg:0.000} ms (limit {limitMs} ms, ratio {avg / limitMs:0.00}) {(avg <= limitMs ? "ok" : "OVER")} (p95 {samples[(int)(samples.Count * 0.95)]:0.000} ms, max {samples[^1]:0.000} ms)");
            engine.Quit();
        }
        finally
        {
            Log.ConsoleEnabled = true;
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    /// <summary>The enemies' own frame work, timed by calling their update the way the engine does, 200 times.</summary>
    private static double EnemyLogicOnly(List<Enemy> mobs)
    {
        // Update is looked up by name as a non-public instance method. If it were renamed or made
        // public the lookup would give null and creating the delegates would throw.
        var update = typeof(Enemy).GetMethod("Update", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        // Delegates bound to their mob avoid the cost of a reflection Invoke on each call, which
        // would otherwise swell the figure.
        var call = mobs.Select(m => (Action)Delegate.CreateDelegate(typeof(Action), m, update)).ToArray();
        var sw = Stopwatch.StartNew();
        const int rounds = 200;
        for (int r = 0; r < rounds; r++)
            foreach (var c in call) c();
        // Milliseconds for one pass over the whole list, not for one mob: 100 ms in total gives
        // 0.5 ms.
        return sw.Elapsed.TotalMilliseconds / rounds;
    }

    /// <summary>
    /// The floor box is 1 m thick and centred at -0.5, so its top lies at y = 0, and crates 1.5 m
    /// high centred at 0.75 stand on it.
    /// </summary>
    private static void Stage(Random rng)
    {
        Box(new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60));
        for (int i = 0; i < Crates; i++)
        {
            var p = new Vector3(rng.NextSingle() * 54 - 27, 0.75f, rng.NextSingle() * 54 - 27);
            // Keeps crates off the player's start at the origin: one drawn at (1, 0.75, 1) moves
            // to x = 9.
            if (p.Length() < 4) p.X += 8;
            Box(p, new Vector3(1.5f, 1.5f, 1.5f));
        }
    }

    private static void Box(Vector3 at, Vector3 size)
    {
        var go = new GameObject("Box");
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = size;
    }

    private static GameObject MobTemplate()
    {
        var mob = DataAsset.CreateInstance<MobSO>();
        mob.Mobname = "Asong Gubat";
        mob.health = 80;
        mob.damage = 6;
        mob.type = MobSO.Mobtype.melee;
        var t = GameObject.CreateTemplate("Wolf");
        t.tag = "Enemy";
        var agent = t.AddComponent<NavMeshAgent>();
        agent.speed = 4f;
        // Stopping at 1.2 m is closer than the attack radius of 1.6 m set below, so an agent that
        // has come to rest by its target is within reach to attack.
        agent.stoppingDistance = 1.2f;
        var body = t.AddComponent<CapsuleCollider>();
        body.center = new Vector3(0, 0.6f, 0);
        body.height = 1.2f;
        var e = t.AddComponent<Enemy>();
        e.mob = mob;
        e.Attackradius = 1.6f;
        e.lookradius = 10f;
        e.mobNameType = Enemy.MobNameType.Wolf;
        t.AddComponent<EnemyAnimator>();
        return t;
    }
}
