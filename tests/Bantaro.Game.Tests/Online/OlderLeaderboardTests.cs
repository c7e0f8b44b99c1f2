/*
 * Checks how the save service posts to the local web service and what the save file holds
 * afterwards. The constructor brings the service up and then starts the run on it, and the tests
 * drive a SaveGame coroutine to its end through RunOnSave. They then read the player file back
 * from disk, so they judge what was stored as well as what is in memory.
 */
using Bantaro.Game.Core;
using Bantaro.Platform.Json;

namespace Bantaro.Game.Tests.Online;

/// <summary>The save service's posts to the older leaderboard of the local web service, over loopback.</summary>
[Collection("Engine")]
public class OlderLeaderboardTests : IDisposable
{
    /// <summary>
    /// Created unstarted because the constructor must have the service running before the run
    /// starts on it.
    /// </summary>
    private readonly GatewayRun _run = new(start: false);

    public OlderLeaderboardTests()
    {
        _run.StartService();
        _run.StartOnService();
    }

    public void Dispose() => _run.Dispose();

    private void RunOnSave(SaveGame save, System.Collections.IEnumerator routine)
    {
        bool done = false;
        // The flag is set after the yielded routine has ended, so Pump returns once the whole post
        // is over and not at its first wait.
        System.Collections.IEnumerator Wrapped() { yield return routine; done = true; }
        save.StartCoroutine(Wrapped());
        _run.Pump(() => done);
    }

    [Fact]
    public void A_save_without_an_id_gets_the_service_s_id_and_keeps_the_rest_of_the_file()
    {
        var save = _run.AddSaveGame();
        save.SaveData("{\"_id\":\"\",\"name\":\"Lakan\",\"Points\":40,\"Gold\":9}");

        RunOnSave(save, save.PostExistingJsonData());

        var stored = FieldJson.Deserialize<SaveGame.JsonResponse>(File.ReadAllText(SaveGame.GetPlayerFilePath()));
        Assert.Equal(24, stored._id.Length);
        Assert.Equal(("Lakan", 40, 9), (save.playerData!.name, save.playerData.Points, save.playerData.Gold));
    }

    [Fact]
    public void The_nickname_post_saves_the_reply_or_the_name_alone_when_the_service_is_unreachable()
    {
        var save = _run.AddSaveGame();
        RunOnSave(save, save.PostPlayerData("Dayang", 0));
        var reply = File.ReadAllText(SaveGame.GetPlayerFilePath());
        Assert.Equal(24, FieldJson.Deserialize<SaveGame.JsonResponse>(reply)._id.Length);

        // Nothing is expected to answer on this loopback port, so the post fails. Points are 70
        // both in memory and in the argument, yet the file must hold 0, which shows that the name
        // alone was saved.
        save.URL = "http://127.0.0.1:1/lb/";
        save.playerData!.Points = 70;
        RunOnSave(save, save.PostPlayerData("Bagani", 70));
        var local = FieldJson.Deserialize<SaveGame.JsonResponse>(File.ReadAllText(SaveGame.GetPlayerFilePath()));
        Assert.Equal(("Bagani", 0), (local.name, local.Points));
        Assert.True(_run.Logged("Connection too slow or error encountered; saving locally."));
    }

    [Fact]
    public void Without_a_save_file_nothing_is_posted()
    {
        var save = _run.AddSaveGame();
        RunOnSave(save, save.PostExistingJsonData());
        Assert.True(_run.Logged("No JSON file found at path: "));
        Assert.False(File.Exists(SaveGame.GetPlayerFilePath()));
    }
}
