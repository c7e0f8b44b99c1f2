/*
 * Measures the running game in a real window, one place at a time, and prints each figure beside
 * its goal. One session and one window serve the whole run: a local function steps and draws a
 * single frame, and every measurement is made by calling it over and over. A measurement may first
 * load a scene, timing that, and then collects frame times. Levels are entered from the menu, so
 * the menu is loaded again after each one. The window must be open before the session starts, and
 * the temporary data folder lives as long as the run.
 */
using System.Diagnostics;
using Bantaro.Desktop;
using Bantaro.Desktop.Passes;
using Bantaro.Game.Enemies;
using Bantaro.Game.Stages;
using Bantaro.Platform;
using Raylib_cs;

namespace Bantaro.Bench.Render;

/// <summary>
/// The game itself in a 1280 x 720 window (run under xvfb-run; with LIBGL_ALWAYS_SOFTWARE=1 for a machine
/// without a graphics card): the main menu, each level entered from the menu as the adventure map enters it,
/// and a Survival arena with its crowd. For each: the load to its first full frame, the slowest of its first
/// 120 frames, the frame-stats figure after its first 60 frames, and at the end the peak resident memory.
/// </summary>
public static class StageBench
{
    /// <summary>
    /// All in milliseconds. Only FrameGoalMs decides the "ok" or "OVER" verdict; the other two are
    /// printed as ratios.
    /// </summary>
    private const double FrameGoalMs = 16.7, LoadGoalMs = 200, EarlyGoalMs = 33;
    /// <summary>
    /// At 1/60 s a step this is six seconds of game time for each measurement.
    /// </summary>
    private const int Frames = 360;

    /// <summary>
    /// Each name is both what the loader is asked for and what the active scene must be called
    /// before the load counts as done.
    /// </summary>
    public static string[] Levels = { "1-1", "1-2", "1-3", "2-1", "3-1", "4-1", "5-1" };
    public const string SurvivalArena = "5-1(1)";

    public static void Run()
    {
        // Tested before the folder and the window are made, so a skipped run leaves nothing to
        // clean up.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("stages: skipped, no display (run under xvfb-run -a)");
            return;
        }
        var dataDir = Directory.CreateTempSubdirectory("bantaro-bench-stages-").FullName;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "Bantaro stage bench");
        try
        {
            QualitySettings.defaultAntiAliasing = 0;
            Console.WriteLine($"stages: renderer {Bantaro.Desktop.Render3D.Multisampling.RendererName()}, anti-aliasing {QualitySettings.defaultAntiAliasing}x, machine load {Load()}");
            // Declared inside the try, so the session is disposed before the finally block closes
            // the window and deletes its data folder.
            using var session = GameSession.Start(Bantaro.Desktop.CommandLine.Parse(new[] { "--data-dir", dataDir }), headless: false);
            Log.ConsoleLevel = LogLevel.Error;
            var audio = new Bantaro.Desktop.AudioDevice.AudioDeviceUpdate();
            var passes = WindowHost.CreatePasses();
            var polls = passes.OfType<IFramePoll>().ToArray();
            // Runs one whole frame and returns its wall-clock time. The game always advances 1/60
            // s, however long the frame took, so a slow machine plays the same number of steps.
            // Devices are fed before the step so that it sees this frame's input, and sound is
            // pumped after it.
            double Frame()
            {
                long start = Stopwatch.GetTimestamp();
                audio.BeforeStep(session.Engine);
                foreach (var p in polls) p.BeforeStep(session.Engine, 1280, 720);
                session.Engine.Step(1f / 60f);
                audio.AfterStep();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Bantaro.Desktop.Render3D.Render3DPass.WindowBackground);
                foreach (var p in passes) p.Draw(session.Engine, 1280, 720);
                Raylib.EndDrawing();
                return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }

            Measure("main menu", Frame, load: null);
            foreach (var level in Levels)
            {
                Measure(level, Frame, () => ArcPackLoader.LoadScene(level, null), level);
                Back(Frame);
            }
            // The flag is set before the load is requested, so it is already there when the arena
            // comes up.
            Measure($"Survival {SurvivalArena}", Frame, () => { SurvivalManager.StartSurvivalOnLoad = true; SurvivalLoader.LoadScene(SurvivalArena); }, SurvivalArena);
            // The crowd grows to its full size (one every few seconds); then the figures again.
            var survival = EngineObject.FindObjectOfType<SurvivalManager>();
            // Without a manager the cap is 0, and the loop below ends before its first frame.
            int cap = survival ? survival!.maxConcurrentEnemies : 0;
            // Gives up after 3,600 frames, a minute of game time. The next heading prints the
            // count reached beside the cap, so a partial crowd shows.
            for (int i = 0; i < 3600 && Enemies() < cap; i++) Frame();
            Measure($"Survival {SurvivalArena} with its full crowd of {Enemies()} (of {cap})", Frame, load: null);
            Console.WriteLine($"stages: peak resident memory {PeakMb():F0} MB (goal 300 MB, ratio {PeakMb() / 300:F2})");
        }
        finally
        {
            Raylib.CloseWindow();
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    private static int Enemies() => GameObject.FindGameObjectsWithTag("Enemy").Length;

    private static void Back(Func<double> frame)
    {
        // The 30 frames after the request, half a second of game time, are not part of any figure.
        Bantaro.Platform.SceneManager.LoadScene("MainMenu");
        for (int i = 0; i < 30; i++) frame();
    }

    /// <summary>
    /// With a load, scene must be the name the active scene will have; without one, the frames
    /// start from whatever is running.
    /// </summary>
    private static void Measure(string what, Func<double> frame, Action? load, string? scene = null)
    {
        double loadMs = 0;
        if (load is not null)
        {
            var sw = Stopwatch.StartNew();
            // The clock covers the request, every frame until the name matches and one more. If
            // the name matches after three frames, four are counted.
            load();
            // Until the scene is up and one frame of it is drawn.
            for (int i = 0; i < 600 && Bantaro.Platform.SceneManager.GetActiveScene().name != scene; i++) frame();
            frame();
            loadMs = sw.Elapsed.TotalMilliseconds;
            if (Bantaro.Platform.SceneManager.GetActiveScene().name != scene) { Console.WriteLine($"stage {what}: did not load"); return; }
        }
        var stats = new FrameStats();
        double early = 0;
        for (int i = 0; i < Frames; i++)
        {
            double ms = frame();
            // The two windows overlap: the slowest frame is sought in frames 0 to 119, while the
            // statistics start at SkippedFrames and run to the end.
            if (i < 120) early = Math.Max(early, ms);
            if (i >= FrameStats.SkippedFrames) stats.Add(ms);
        }
        double p99 = stats.Percentile(99);
        string loadPart = load is null ? "" : $"load to first full frame {loadMs:F0} ms (goal {LoadGoalMs}, ratio {loadMs / LoadGoalMs:F2}), ";
        // A ratio above 1 misses its goal: a p99 of 20 ms prints 1.20 and "OVER".
        Console.WriteLine($"stage {what}: {loadPart}slowest of the first 120 frames {early:F1} ms (goal {EarlyGoalMs}, ratio {early / EarlyGoalMs:F2}), " +
                          $"{stats.Line()} (p99 goal {FrameGoalMs}, ratio {p99 / FrameGoalMs:F2}) {(p99 <= FrameGoalMs ? "ok" : "OVER")}, {Bantaro.Desktop.Render3D.Render3DPass.LastDrawCount} draws");
    }

    private static double PeakMb()
    {
        // The kernel's high-water mark is in kB, so 256000 gives 250 MB. It covers the process
        // since its start, not one stage.
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) / 1024.0;
        return 0;
    }

    /// <summary>
    /// The first field is the one-minute load average, printed so that a reader can tell when other
    /// work may have slowed the figures.
    /// </summary>
    private static string Load()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "unknown"; }
    }
}
