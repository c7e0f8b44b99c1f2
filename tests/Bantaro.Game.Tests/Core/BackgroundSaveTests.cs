using System.Text.Json;
using Bantaro.Game.Core;
using Bantaro.Game.Stages;
using Bantaro.Platform;

namespace Bantaro.Game.Tests.Core;

/// <summary>Saves written on the worker thread, as the program writes them.</summary>
[Collection("Engine")]
public class BackgroundSaveTests : IDisposable
{
    private readonly GameRun _run = new();
    public void Dispose() => _run.Dispose();

    private static int Gold(string saved) => JsonDocument.Parse(saved).RootElement.GetProperty("Gold").GetInt32();

    [Fact]
    public void Readers_of_the_save_see_the_newest_record_and_quitting_finishes_the_writes()
    {
        _run.Start(backgroundSaves: true);
        var save = _run.AddSaveGame();
        var record = save.playerData!;
        for (int gold = 1; gold <= 20; gold++) { record.Gold = gold; save.SaveData(record); }
        // Asking for the path waits for the writes asked before.
        Assert.Equal(20, Gold(File.ReadAllText(SaveGame.GetPlayerFilePath())));

        record.Gold = 21;
        save.SaveData(record);
        _run.Start(); // the next launch
        Assert.Equal(21, Gold(File.ReadAllText(_run.PlayerFile)));
        Assert.Empty(Directory.GetFiles(_run.DataDir, "*.tmp"));
    }

    [Fact]
    public void A_write_that_fails_on_the_worker_is_told_to_the_caller_and_the_level_score_rolls_back()
    {
        _run.Start(backgroundSaves: true);
        var save = _run.AddSaveGame();
        var record = save.playerData!;
        record.Points = 100;
        // Something that is not a file stands where player.txt belongs.
        Directory.CreateDirectory(_run.PlayerFile);
        File.WriteAllText(Path.Combine(_run.PlayerFile, "keep.txt"), "keep");

        var written = save.SaveDataAsync(record);
        Assert.ThrowsAny<IOException>(() => written.GetAwaiter().GetResult());

        var score = new LevelScore { DefeatedEnemies = 3 };
        score.Record(record, save.SaveDataAsync);
        Assert.Equal(103, record.Points);
        SaveGame.WaitForSaves();
        // The failure comes back on the main thread, at the start of a frame.
        for (int frame = 0; frame < 200 && score.IsRecorded; frame++) { Thread.Sleep(2); _run.Engine.Run(1); }
        Assert.Equal((100, false), (record.Points, score.IsRecorded));
        Assert.Equal("keep", File.ReadAllText(Path.Combine(_run.PlayerFile, "keep.txt")));
        Assert.Empty(Directory.GetFiles(_run.DataDir, "*.tmp"));
    }
}
