using System.Diagnostics;
using Bantaro.Game.Core;
using Bantaro.Platform;

namespace Bantaro.Bench.Core;

/// <summary>
/// The main thread's share of a full save (player.txt and the account copy are not both written here: no
/// account is signed in) of a played record, 200 saves a frame apart, with the writes in the frame and on the
/// worker thread as the program does them.
/// </summary>
public static class SaveBench
{
    private const double GoalMs = 2.0;

    public static void Run()
    {
        foreach (bool background in new[] { false, true })
        {
            var dir = Directory.CreateTempSubdirectory("bantaro-bench-save-").FullName;
            try
            {
                var engine = Engine.Start(new EngineOptions { DataDir = dir, LogToFile = false, BackgroundSaves = background });
                Log.ConsoleEnabled = false;
                var save = new GameObject("Save_load").AddComponent<SaveGame>();
                save.playerData = PlayedRecord();
                engine.Run(2);
                var samples = new List<double>();
                for (int i = 0; i < 220; i++)
                {
                    save.playerData.Gold = i;
                    var sw = Stopwatch.StartNew();
                    save.SaveData(save.playerData);
                    if (i >= 20) samples.Add(sw.Elapsed.TotalMilliseconds);
                    engine.Step(1f / 60f);
                    Thread.Sleep(16); // a frame's drawing, during which the worker writes
                }
                SaveGame.WaitForSaves();
                samples.Sort();
                double p95 = samples[(int)(samples.Count * 0.95)];
                // The goal is the program's way (writes on the worker thread); the other is shown to compare.
                Console.WriteLine(background
                    ? $"save on the main thread, writes on the worker thread (as the program saves): p95 {p95:F2} ms, median {samples[samples.Count / 2]:F2} ms (goal {GoalMs} ms, ratio {p95 / GoalMs:F2}) {(p95 <= GoalMs ? "ok" : "OVER")}"
                    : $"save on the main thread, writes in the frame (to compare): p95 {p95:F2} ms, median {samples[samples.Count / 2]:F2} ms");
                engine.Quit();
            }
            finally
            {
                Log.ConsoleEnabled = true;
                try { Directory.Delete(dir, true); } catch (IOException) { }
            }
        }
    }

    private static Playerdata PlayedRecord()
    {
        var r = DataAsset.CreateInstance<Playerdata>();
        r._id = ""; r.name = "Lakan"; r.Points = 4200; r.Level = 12; r.IsStarted = true;
        var c = r.CharacterInfo;
        c.SelectGirl();
        for (int i = 0; i < 30; i++)
        {
            c.inventoryweap.Add(new WeaponData { ItemID = "w" + i, Itemname = "Aklat " + i, itemType = "Weapon", damage = 10 + i, type = "Book", upgradeprice = 300 });
            c.inventoryUsables.Add(new UsableData { ItemID = "u" + i, buffID = "AttackBuff", rarity = 2 });
        }
        for (int arc = 1; arc <= 10; arc++) r.StageCompleted.Add(new Playerdata.CompletedStage { Arcnumber = arc, level1 = arc < 4 });
        return r;
    }
}
