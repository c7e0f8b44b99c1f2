/*
 * Boots the game against a temporary data directory, opens the main menu and times three scene
 * loads in the order 1-1, 1-2, 1-1, so the last one repeats a level whose code has already run.
 * After each load it single-steps five frames with their own timings, then returns to the menu
 * before the next round. The log's console output is switched off during the run and restored in
 * the finally block, which also removes the directory.
 */
using System.Diagnostics;
using Bantaro.Game;
using Bantaro.Platform;

namespace Bantaro.Bench.Core;

/// <summary>
/// Where a level's load goes, without drawing: the scene's reading and activation, then each of its first
/// frames, the first time a level is entered (code still being compiled) and again.
/// </summary>
public static class LoadBench
{
    public static void Run()
    {
        var dir = Directory.CreateTempSubdirectory("bantaro-bench-load-").FullName;
        try
        {
            var engine = GameBootstrap.Boot(new EngineOptions { DataDir = dir, LogToFile = false });
            Log.ConsoleEnabled = false;
            GameBootstrap.OpenFirstScene("MainMenu");
            bool warm = Environment.GetEnvironmentVariable("BANTARO_BENCH_WARMUP") == "1";
            var warming = warm ? Bantaro.Desktop.CodeWarmup.Start() : null;
            // Runs across the 30 menu frames and is read after Result, so the printed warm-up time
            // includes at least those frames.
            var clock = Stopwatch.StartNew();
            engine.Run(30);
            if (warming is not null) Console.WriteLine($"warm-up: {warming.Result} methods compiled in {clock.Elapsed.TotalMilliseconds:F0} ms");
            foreach (var (scene, round) in new[] { ("1-1", "first"), ("1-2", "first"), ("1-1", "again") })
            {
                var sw = Stopwatch.StartNew();
                SceneManager.LoadScene(scene);
                double load = sw.Elapsed.TotalMilliseconds;
                var frames = new List<double>();
                for (int i = 0; i < 5; i++)
                {
                    sw.Restart();
                    engine.Step(1f / 60f);
                    frames.Add(sw.Elapsed.TotalMilliseconds);
                }
                Console.WriteLine($"load {scene} ({round} time): reading and activating {load:F1} ms, first frames {string.Join(", ", frames.Select(f => f.ToString("F1")))} ms");
                // Leaving for the menu and stepping ten frames happens outside the timings, so the
                // next load starts from the menu rather than from a level.
                SceneManager.LoadScene("MainMenu");
                engine.Run(10);
            }
            GameBootstrap.Shutdown();
        }
        finally
        {
            Log.ConsoleEnabled = true;
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
