/*
 * Measures two separate things, each with its own engine: the cost of updating 200 animated
 * characters, and the speed of drawing a stage of primitives in a real window. The animator part
 * builds a small controller in code and needs no display. The stage part is skipped when DISPLAY
 * is unset; otherwise it opens a window, fills the scene, draws 30 warm-up and 300 timed frames,
 * and saves a picture of the last one. Wall time gives the frame rate, while three stopwatches
 * split a frame into engine, drawing and finishing.
 */
using System.Diagnostics;
using System.Numerics;
using Bantaro.Desktop.Render3D;
using Bantaro.Platform;
using Bantaro.Platform.Animation;
using Bantaro.Platform.Rendering;
using Raylib_cs;
using Material = Bantaro.Platform.Rendering.Material;
using Shader = Bantaro.Platform.Rendering.Shader;

namespace Bantaro.Bench.Render;

/// <summary>
/// Animator updates for 200 characters of six moving parts, and the frame rate of a stage of 2,000 primitives
/// drawn at 1280 x 720 (needs a display: run under xvfb-run).
/// </summary>
public static class RenderBench
{
    public static void Run()
    {
        Animators();
        Stage();
    }

    private static void Animators()
    {
        var engine = Engine.Start(new EngineOptions { DataDir = Path.Combine(Path.GetTempPath(), "bantaro-bench"), LogToFile = false });
        // This is the method below that builds an animation controller, not the physics component
        // of that name. The 200 characters share the one result.
        var controller = CharacterController();
        var anims = new List<Animator>();
        for (int i = 0; i < 200; i++)
        {
            var root = new GameObject("Character " + i);
            // The children carry the names that the clips' tracks use as paths, so a name changed
            // in one place must be changed in the other.
            foreach (var part in Parts) new GameObject(part).transform.SetParent(root.transform, false);
            var a = root.AddComponent<Animator>();
            a.runtimeAnimatorController = controller;
            anims.Add(a);
        }
        engine.Run(10);
        var system = engine.System<AnimatorSystem>();
        var sw = new Stopwatch();
        const int frames = 600;
        for (int f = 0; f < frames; f++)
        {
            // Twice per simulated second the attack trigger fires and Running flips: true at
            // frames 0, 60 and 120, false at 30 and 90. This keeps transitions and blends in the
            // measured work instead of a steady idle.
            if (f % 30 == 0) foreach (var a in anims) { a.SetTrigger("Attack"); a.SetBool("Running", f % 60 == 0); }
            engine.Step(1f / 60f);
            sw.Start();
            // The animator system is called directly so that it can be timed by itself; the engine
            // step before it is left out of the figure.
            system.AfterUpdate();
            sw.Stop();
        }
        double ms = sw.Elapsed.TotalMilliseconds / frames;
        Console.WriteLine($"animators: 200 characters x 6 parts: {ms:F3} ms a frame (budget 1 ms) {(ms < 1 ? "ok" : "OVER")}");
    }

    /// <summary>
    /// Body must stay first: it gets the position track, and the parts after it get rotation tracks
    /// through Skip(1).
    /// </summary>
    private static readonly string[] Parts = { "Body", "Head", "ArmL", "ArmR", "LegL", "LegR" };

    private static AnimatorController CharacterController()
    {
        // Packs three keys into a flat array of x, y, z triples, one triple per time. Positions
        // vary in y and angles in x, so 1 and 1.05 for the body give (0, 1, 0), (0, 1.05, 0), (0,
        // 1, 0). Ending on the starting value lets a looping clip repeat without a jump.
        AnimationTrack T(string path, string prop, float a, float b) => new()
        {
            path = path, property = prop, times = new[] { 0f, 0.25f, 0.5f },
            values = prop == "localPosition" ? new[] { 0, a, 0, 0, b, 0, 0, a, 0f } : new[] { a, 0, 0, b, 0, 0, a, 0, 0f },
        };
        var c = new AnimatorController { name = "Bench" };
        c.parameters.Add(new AnimatorControllerParameter { name = "Attack", type = "Trigger" });
        c.parameters.Add(new AnimatorControllerParameter { name = "Running", type = "Bool" });
        // The number is the swing in degrees to either side, so limbs in Run go from -40 to 40 and
        // back. Attack alone does not loop, since its state is left by exit time.
        foreach (var (name, amp) in new[] { ("Idle", 10f), ("Run", 40f), ("Attack", 90f) })
        {
            var clip = new AnimationClip { name = name, length = 0.5f, loop = name != "Attack" };
            clip.tracks.Add(T("Body", "localPosition", 1f, 1.05f));
            foreach (var p in Parts.Skip(1)) clip.tracks.Add(T(p, "localEulerAngles", -amp, amp));
            c.clips.Add(clip);
        }
        var layer = new AnimatorControllerLayer { name = "Base Layer", defaultState = "Idle" };
        // States and clips are tied by name, so these three must match the clip names above.
        foreach (var n in new[] { "Idle", "Run", "Attack" }) layer.states.Add(new AnimatorState { name = n, clip = n });
        layer.transitions.Add(new AnimatorStateTransition { from = "Idle", to = "Attack", duration = 0.1f, conditions = { new AnimatorCondition { parameter = "Attack", mode = "If" } } });
        // Has no condition: the state ends by its exit time, which is how a character gets back to
        // Idle after the trigger is spent.
        layer.transitions.Add(new AnimatorStateTransition { from = "Attack", to = "Idle", hasExitTime = true, exitTime = 0.9f, duration = 0.1f });
        layer.transitions.Add(new AnimatorStateTransition { from = "Idle", to = "Run", duration = 0.1f, conditions = { new AnimatorCondition { parameter = "Running", mode = "If" } } });
        layer.transitions.Add(new AnimatorStateTransition { from = "Run", to = "Idle", duration = 0.1f, conditions = { new AnimatorCondition { parameter = "Running", mode = "IfNot" } } });
        c.layers.Add(layer);
        return c;
    }

    private static void Stage()
    {
        // Returns before a window is opened, so machines without a display still complete the
        // animator part and there is nothing to close.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("stage: skipped, no display (run under xvfb-run -a)");
            return;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Bantaro bench");
        try
        {
            var engine = Engine.Start(new EngineOptions { DataDir = Path.Combine(Path.GetTempPath(), "bantaro-bench"), LogToFile = false, Headless = false });
            BuildStage();
            var pass = new Render3DPass();
            var sw = Stopwatch.StartNew();
            var step = new Stopwatch(); var draw = new Stopwatch(); var swap = new Stopwatch();
            const int warm = 30, frames = 300;
            for (int f = 0; f < warm + frames; f++)
            {
                // Restarts the clocks when the 30 warm-up frames are over, so the totals cover
                // exactly the 300 frames they are divided by.
                if (f == warm) { sw.Restart(); step.Reset(); draw.Reset(); swap.Reset(); }
                step.Start();
                engine.Step(1f / 60f);
                step.Stop();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                draw.Start();
                pass.Draw(engine, 1280, 720);
                draw.Stop();
                if (f == warm + frames - 1)
                {
                    // Sends raylib's queued vertices to the graphics card first, as the screen is
                    // read back before EndDrawing would do so; otherwise the picture could miss
                    // them.
                    Rlgl.DrawRenderBatchActive();
                    var img = Raylib.LoadImageFromScreen();
                    var shot = Path.Combine(Path.GetTempPath(), "bantaro-render-bench.png");
                    Raylib.ExportImage(img, shot);
                    Raylib.UnloadImage(img);
                    Console.WriteLine($"stage: picture of the last frame in {shot}");
                }
                swap.Start();
                Raylib.EndDrawing();
                swap.Stop();
            }
            Console.WriteLine($"stage: per frame {step.Elapsed.TotalMilliseconds / frames:F2} ms engine, {draw.Elapsed.TotalMilliseconds / frames:F2} ms issuing draws, {swap.Elapsed.TotalMilliseconds / frames:F2} ms finishing the frame");
            // Based on wall time, so 300 frames in 5 s give 60, which just meets the target.
            double fps = frames / sw.Elapsed.TotalSeconds;
            Console.WriteLine($"stage: 2,000 primitives ({Render3DPass.LastDrawCount} draws after merging still shapes) at 1280 x 720: {fps:F1} frames a second (target 60) {(fps >= 60 ? "ok" : "UNDER")}, machine load {LoadAverage()}");
        }
        finally { Raylib.CloseWindow(); }
    }

    /// <summary>
    /// The first field is the load average over one minute, printed because other work on the
    /// machine lowers the frame rate. Systems without this file raise an IOException subtype and
    /// get "unknown".
    /// </summary>
    private static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "unknown"; }
    }

    private static void BuildStage()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 18, -42);
        cam.transform.LookAt(new Vector3(0, 0, 5));
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.rotation = MathX.Euler(50, -30, 0);
        var floor = Primitives.Create(PrimitiveType.Plane, "Floor");
        floor.transform.localScale = new Vector3(8, 1, 8);
        var shapes = new[] { PrimitiveType.Cube, PrimitiveType.Sphere, PrimitiveType.Capsule, PrimitiveType.Cylinder };
        // Eight shared materials with hues an eighth apart. Because 8 is a multiple of the 4
        // shapes, each shape meets just two of them: cubes get 0 and 4, spheres 1 and 5. That
        // leaves eight pairings of shape and material, which matters to a renderer that merges
        // still shapes.
        var mats = Enumerable.Range(0, 8).Select(i =>
        {
            var m = new Material(Shader.Find("Lit"));
            m.SetColor("_BaseColor", Bantaro.Platform.Color.HSVToRGB(i / 8f, 0.6f, 0.9f));
            return m;
        }).ToArray();
        var rnd = new Random(7);
        // Together with the floor these make the 2,000 primitives named in the report.
        for (int i = 0; i < 1999; i++)
        {
            var go = Primitives.Create(shapes[i % shapes.Length]);
            // The upper bound of Next is exclusive, so positions are whole metres from -38 to 38;
            // shapes may land on the same spot.
            go.transform.position = new Vector3(rnd.Next(-38, 39), 0.5f, rnd.Next(-38, 39));
            go.transform.rotation = MathX.Euler(0, rnd.Next(0, 360), 0);
            go.GetComponent<MeshRenderer>()!.sharedMaterial = mats[i % mats.Length];
        }
        // Handedness marks: red at +x (right of the camera), blue at +z (away from it).
        Mark(new Vector3(6, 3, 0), Bantaro.Platform.Color.red);
        // The marks let the saved picture show a mirrored axis: with the camera at negative z
        // looking towards positive z, blue should appear farther away and red to the right.
        Mark(new Vector3(0, 3, 6), Bantaro.Platform.Color.blue);
    }

    /// <summary>
    /// Sits at a height of 3, above the shapes centred at 0.5, so that the crowd does not bury it.
    /// </summary>
    private static void Mark(Vector3 p, Bantaro.Platform.Color c)
    {
        var go = Primitives.Create(PrimitiveType.Cube, "Mark");
        go.transform.position = p;
        go.transform.localScale = new Vector3(2, 2, 2);
        var m = new Material(Shader.Find("Lit"));
        m.SetColor("_BaseColor", c);
        go.GetComponent<MeshRenderer>()!.sharedMaterial = m;
    }
}
