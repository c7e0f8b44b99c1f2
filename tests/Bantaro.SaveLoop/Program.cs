using Bantaro.Game.Core;
using Bantaro.Platform;

namespace Bantaro.SaveLoop;

/// <summary>
/// Saves the player record over and over, as the program saves it (on the worker thread), until it is killed:
/// the tests kill it at random moments and check what it leaves on the disk. Usage: Bantaro.SaveLoop DATA_DIR.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1) { Console.Error.WriteLine("usage: Bantaro.SaveLoop DATA_DIR"); return 2; }
        var engine = Engine.Start(new EngineOptions { DataDir = args[0], LogToFile = false, BackgroundSaves = true });
        Log.ConsoleEnabled = false;
        var save = new GameObject("Save_load").AddComponent<SaveGame>();
        save.playerData = DataAsset.CreateInstance<Playerdata>();
        var record = save.playerData;
        record.name = "Lakan";
        // Long enough that a kill falls inside a write often.
        for (int i = 0; i < 200; i++) record.StageCompleted.Add(new Playerdata.CompletedStage { Arcnumber = i });
        for (int gold = 1; ; gold++)
        {
            record.Gold = gold;
            save.SaveData(record);
            engine.Step(1f / 60f);
            if (gold == 1) { SaveGame.WaitForSaves(); Console.WriteLine("saving"); Console.Out.Flush(); }
        }
    }
}
