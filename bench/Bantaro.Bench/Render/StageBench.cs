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
/// The chapter packs that ship are put on the device first, as a player who downloaded them has them; of each
/// arc the level with the most draws (then objects) is measured, found by entering each level briefly.
/// </summary>
public static class StageBench
{
    private const double FrameGoalMs = 16.7, LoadGoalMs = 200, EarlyGoalMs = 33;
    private const int Frames = 360;

    public const int Arcs = 10;
    private static readonly Stopwatch s_update = new(), s_draw = new(), s_present = new();

    public static void Run() => InWindow(frame =>
    {
        Measure("main menu", frame, load: null);
        var only = Environment.GetEnvironmentVariable("BANTARO_BENCH_LEVELS");
        // 1-1 first, as a player's first level after the start (its load is then the one that counts).
        if (string.IsNullOrWhiteSpace(only))
        {
            Measure("1-1", frame, () => ArcPackLoader.LoadScene("1-1", null), "1-1");
            Back(frame);
        }
        var levels = string.IsNullOrWhiteSpace(only) ? HeaviestOfEachArc(frame).Where(l => l != "1-1").ToList() : only.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
        foreach (var level in levels)
        {
            Measure(level, frame, () => ArcPackLoader.LoadScene(level, null), level);
            Back(frame);
        }
    });

    /// <summary>
    /// Opens the window and the game on a fresh data folder with the packs installed, and runs the body with a
    /// frame function (one whole frame: input, step, draws, present; returns its wall time in ms).
    /// </summary>
    internal static void InWindow(Action<Func<double>> body)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("stages: skipped, no display (run under xvfb-run -a)");
            return;
        }
        var dataDir = Directory.CreateTempSubdirectory("bantaro-bench-stages-").FullName;
        InstallShippedPacks(dataDir);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "Bantaro stage bench");
        try
        {
            QualitySettings.defaultAntiAliasing = 0;
            Console.WriteLine($"stages: renderer {Bantaro.Desktop.Render3D.Multisampling.RendererName()}, anti-aliasing {QualitySettings.defaultAntiAliasing}x, machine load {Load()}");
            using var session = GameSession.Start(Bantaro.Desktop.CommandLine.Parse(new[] { "--data-dir", dataDir }), headless: false);
            Log.ConsoleLevel = LogLevel.Error;
            var audio = new Bantaro.Desktop.AudioDevice.AudioDeviceUpdate();
            var passes = WindowHost.CreatePasses();
            var polls = passes.OfType<IFramePoll>().ToArray();
            double Frame()
            {
                long start = Stopwatch.GetTimestamp();
                s_update.Start();
                audio.BeforeStep(session.Engine);
                foreach (var p in polls) p.BeforeStep(session.Engine, 1280, 720);
                session.Engine.Step(1f / 60f);
                audio.AfterStep();
                s_update.Stop();
                s_draw.Start();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Bantaro.Desktop.Render3D.Render3DPass.WindowBackground);
                foreach (var p in passes) p.Draw(session.Engine, 1280, 720);
                s_draw.Stop();
                s_present.Start();
                Raylib.EndDrawing();
                s_present.Stop();
                return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            body(Frame);
        }
        finally
        {
            Raylib.CloseWindow();
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    /// <summary>1-1, and of each arc the level with the most draws (then the most objects) in its 20th frame.</summary>
    private static List<string> HeaviestOfEachArc(Func<double> frame)
    {
        var chosen = new List<string> { "1-1" };
        for (int arc = 1; arc <= Arcs; arc++)
        {
            string? best = null;
            (int draws, int objects) most = (-1, -1);
            for (int level = 1; level <= 3; level++)
            {
                string name = $"{arc}-{level}";
                ArcPackLoader.LoadScene(name, null);
                for (int i = 0; i < 600 && Bantaro.Platform.SceneManager.GetActiveScene().name != name; i++) frame();
                if (Bantaro.Platform.SceneManager.GetActiveScene().name != name) { Console.WriteLine($"stage {name}: did not load"); Back(frame); continue; }
                for (int i = 0; i < 20; i++) frame();
                var size = (Bantaro.Desktop.Render3D.Render3DPass.LastDrawCount, EngineObject.FindObjectsOfType<Bantaro.Platform.Transform>().Length);
                Console.WriteLine($"  {name}: {size.Item1} draws, {size.Item2} objects");
                if (size.CompareTo(most) > 0) { most = size; best = name; }
                Back(frame);
            }
            if (best is not null && !chosen.Contains(best)) chosen.Add(best);
        }
        Console.WriteLine($"stages: heaviest of each arc: {string.Join(", ", chosen.Skip(1))}");
        return chosen;
    }

    /// <summary>The packs that ship, saved and verified in the data folder as the download leaves them.</summary>
    private static void InstallShippedPacks(string dataDir)
    {
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        var catalog = Bantaro.Platform.Json.FieldJson.Deserialize<ArcPackCatalog>(File.ReadAllText(Path.Combine(content, "Resources", ArcPackLoader.CatalogResource + ".json")));
        var folder = Directory.CreateDirectory(Path.Combine(dataDir, ArcPackLoader.PacksFolder)).FullName;
        foreach (var pack in catalog.packs ?? Array.Empty<ArcPackEntry>())
        {
            var bundle = Path.Combine(folder, pack.sha256 + ".bundle");
            File.Copy(Path.Combine(content, "StreamingAssets", "ChapterPacks", pack.fileName!), bundle, overwrite: true);
            ArcPackCatalog.RememberVerifiedFile(bundle, pack);
        }
    }

    internal static void Back(Func<double> frame)
    {
        Bantaro.Platform.SceneManager.LoadScene("MainMenu");
        for (int i = 0; i < 30; i++) frame();
    }

    internal static void Measure(string what, Func<double> frame, Action? load, string? scene = null)
    {
        double loadMs = 0;
        if (load is not null)
        {
            var sw = Stopwatch.StartNew();
            load();
            // Until the scene is up and one frame of it is drawn.
            for (int i = 0; i < 600 && Bantaro.Platform.SceneManager.GetActiveScene().name != scene; i++) frame();
            frame();
            loadMs = sw.Elapsed.TotalMilliseconds;
            if (Bantaro.Platform.SceneManager.GetActiveScene().name != scene) { Console.WriteLine($"stage {what}: did not load"); return; }
        }
        var stats = new FrameStats();
        s_update.Reset(); s_draw.Reset(); s_present.Reset();
        var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        double early = 0;
        for (int i = 0; i < Frames; i++)
        {
            double ms = frame();
            if (i < 120) early = Math.Max(early, ms);
            if (i >= FrameStats.SkippedFrames) stats.Add(ms);
        }
        double p99 = stats.Percentile(99);
        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalMilliseconds / Frames;
        string loadPart = load is null ? "" : $"load to first full frame {loadMs:F0} ms (goal {LoadGoalMs}, ratio {loadMs / LoadGoalMs:F2}), ";
        Console.WriteLine($"stage {what}: {loadPart}slowest of the first 120 frames {early:F1} ms (goal {EarlyGoalMs}, ratio {early / EarlyGoalMs:F2}), " +
                          $"{stats.Line()} (p99 goal {FrameGoalMs}, ratio {p99 / FrameGoalMs:F2}) {(p99 <= FrameGoalMs ? "ok" : "OVER")}, {Bantaro.Desktop.Render3D.Render3DPass.LastDrawCount} draws; " +
                          $"a frame on average: update {s_update.Elapsed.TotalMilliseconds / Frames:F1} ms, draw calls {s_draw.Elapsed.TotalMilliseconds / Frames:F1} ms, present {s_present.Elapsed.TotalMilliseconds / Frames:F1} ms, processor time of all threads {cpu:F1} ms; load {Load()}");
    }

    internal static double PeakMb() => Status("VmHWM:");

    internal static double ResidentMb() => Status("VmRSS:");

    private static double Status(string field)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith(field, StringComparison.Ordinal)) return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) / 1024.0;
        return 0;
    }

    internal static string Load()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "unknown"; }
    }
}
