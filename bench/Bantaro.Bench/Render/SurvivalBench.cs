using Bantaro.Game.Enemies;
using Bantaro.Game.Player;
using Bantaro.Game.Stages;
using Bantaro.Platform;
using Bantaro.Platform.Content;

namespace Bantaro.Bench.Render;

/// <summary>
/// The Survival arena in its own process (so its memory is its own): entered from the main menu, its frames,
/// then grown to its full crowd (the player kept alive meanwhile, as a player who keeps fighting) and measured
/// again, with the resident memory at full crowd and the process's peak.
/// </summary>
public static class SurvivalBench
{
    public const string Arena = "5-1(1)";
    private const double MemoryGoalMb = 300;

    public static void Run() => StageBench.InWindow(frame =>
    {
        // The arena ships in a chapter pack: opened first (installed as downloaded), as the chapter loader leaves it.
        var loader = ArcPackLoader.EnsureInstance();
        var pack = loader.catalog!.Find(Arena)!;
        var bundle = Path.Combine(Engine.Current.DataDir, ArcPackLoader.PacksFolder, pack.sha256 + ".bundle");
        if (!ScenePack.TryOpen(bundle, out var opened, out var error)) { Console.WriteLine($"Survival: the pack did not open: {error}"); return; }
        loader.loaded[pack.id!] = opened!;
        StageBench.Measure($"Survival {Arena}", frame, () => { SurvivalManager.StartSurvivalOnLoad = true; SurvivalLoader.LoadScene(Arena); }, Arena);
        var survival = EngineObject.FindObjectOfType<SurvivalManager>();
        int cap = survival ? survival!.maxConcurrentEnemies : 0;
        double KeepAlive()
        {
            foreach (var p in EngineObject.FindObjectsOfType<playerstate>()) p.currenthealth = p.maxhealth;
            return frame();
        }
        // The ready screen's start, as the player taps it; then the crowd grows one every few seconds to its full size.
        for (int i = 0; i < 1200 && survival && !(survival!.readyPanel && survival.readyPanel!.activeSelf); i++) KeepAlive();
        if (survival) survival!.OnStartClicked();
        int Crowd() => survival ? survival!.spawnedEnemies.Count(e => e) : 0;
        for (int i = 0; i < 7200 && Crowd() < cap; i++) KeepAlive();
        if (survival && !survival!.running) Console.WriteLine($"Survival: the run ended after {survival.elapsed:F0} s");
        StageBench.Measure($"Survival {Arena} with its full crowd of {Crowd()} (of {cap}; {Enemies()} enemies in the arena)", KeepAlive, load: null);
        double rss = StageBench.ResidentMb();
        var gc = GC.GetGCMemoryInfo();
        Console.WriteLine($"Survival resident memory at full crowd {rss:F0} MB (goal {MemoryGoalMb} MB, ratio {rss / MemoryGoalMb:F2}) {(rss <= MemoryGoalMb ? "ok" : "OVER")}; peak {StageBench.PeakMb():F0} MB; " +
                          $"of it the managed heap {gc.HeapSizeBytes / 1048576.0:F0} MB in use, {gc.TotalCommittedBytes / 1048576.0:F0} MB committed");
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        Console.WriteLine($"  after a full compacting collection: resident {StageBench.ResidentMb():F0} MB, managed heap {GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0:F0} MB");
    });

    private static int Enemies() => GameObject.FindGameObjectsWithTag("Enemy").Length;
}
