using System.Text.RegularExpressions;
using Bantaro.Game.Core;
using Bantaro.Game.Online;
using Bantaro.Platform.Cloud;
using Bantaro.Services;

namespace Bantaro.Game.Tests.Online;

/// <summary>
/// The whole road on the real SQLite store with the local web service over loopback: the service and the
/// admin command share the cloud folder, and each "device" has its own data folder.
/// </summary>
[Collection("Engine")]
public class CloudEndToEndTests : IDisposable
{
    private readonly GatewayRun _run = new(start: false);
    private readonly string _cloudDir = Directory.CreateTempSubdirectory("bantaro-cloud-").FullName;
    private readonly string _device2 = Directory.CreateTempSubdirectory("bantaro-device2-").FullName;
    private readonly LocalServiceHandle _service;

    public CloudEndToEndTests()
    {
        _service = _run.StartService(_cloudDir);
    }

    public void Dispose()
    {
        _run.Dispose();
        foreach (var d in new[] { _cloudDir, _device2 }) try { Directory.Delete(d, true); } catch (IOException) { }
    }

    private void StartDevice(string? dataDir) => _run.StartOnService(dataDir);

    private (bool ok, string? m) Await(SaveGame save, Func<Action<bool, string?>, System.Collections.IEnumerator> routine)
    {
        (bool, string?)? result = null;
        save.StartCoroutine(routine((ok, m) => result = (ok, m)));
        _run.Pump(() => result is not null, 20_000);
        return result!.Value;
    }

    private static int Admin(params string[] args)
    {
        var output = new StringWriter();
        return AdminCommand.Run(args, output);
    }

    [Fact]
    public async Task Sign_up_verify_sign_in_back_up_restore_on_another_device_and_receive_gold_once()
    {
        Assert.Equal(0, Admin("--data-dir", _cloudDir, "load-content", Path.Combine(AppContext.BaseDirectory, "content", "Cloud", "remote-content.json")));

        // Device 1: sign up; the service mails the verification link.
        StartDevice(null);
        _run.Pump(() => _run.Gateway.GetBossDisplayName(1, "local") != "local");
        Assert.Equal("Pinuno ng mga Mananalakay sa Dagat", _run.Gateway.GetBossDisplayName(1, "local"));
        var save = _run.AddSaveGame();
        Assert.Equal((true, null), Await(save, done => save.SignupFirebase("lakan@example.com", "Lakan", "secret12", done)));
        Assert.Null(_run.Gateway.CurrentUid);
        var mail = File.ReadAllText(Assert.Single(_service.Service.Outbox.List()));
        var token = Uri.UnescapeDataString(Regex.Match(mail, @"verify-email\?token=(\S+)").Groups[1].Value);

        using (var http = new HttpClient())
        {
            var page = await http.GetStringAsync(_service.BaseUrl + "/verify-email?token=" + Uri.EscapeDataString(token));
            Assert.Contains("Verify email address", page);
            var verified = await http.PostAsync(_service.BaseUrl + "/verify-email", new FormUrlEncodedContent(new Dictionary<string, string> { ["token"] = token }));
            Assert.True(verified.IsSuccessStatusCode);
        }

        // Sign in by user name, play a little, save: the backup goes to the cloud.
        Assert.Equal((true, null), Await(save, done => save.LoginFirebaseByUsername("Lakan", "secret12", done)));
        Assert.True(_run.Gateway.IsEmailVerified);
        var record = save.playerData!;
        record.Level = 5; record.Gold = 77; record.SurvivalBestKills = 12; record.Points = 340; record.IsStarted = true;
        save.SaveData(record);
        _run.Pump(() => save.SyncStatus == SaveGame.CloudSyncStatus.Synced);
        string uid = _run.Gateway.CurrentUid!;

        // Device 2: a fresh data folder signs in and gets the save back.
        StartDevice(_device2);
        save = _run.AddSaveGame();
        Assert.Null(_run.Gateway.CurrentUid);
        Assert.Equal((true, null), Await(save, done => save.LoginFirebaseByUsername("Lakan", "secret12", done)));
        record = save.playerData!;
        Assert.Equal((uid, "Lakan", 5, 77, 12, 340), (record._id, record.name, record.Level, record.Gold, record.SurvivalBestKills, record.Points));
        Assert.Contains("\"Level\":5", File.ReadAllText(Path.Combine(_device2, "player.txt")));

        // Remote shop items came with the content file.
        List<FirebaseManager.ShopItemEntry>? items = null;
        _run.RunToEnd(done => _run.Gateway.FetchShopItems(list => { items = list; done(); }));
        Assert.Equal("Kampilan ng Mactan", items![0].name);

        // Gold credited by the admin command while the game runs is applied once.
        Assert.Equal(0, Admin("--data-dir", _cloudDir, "credit-gold", "lakan@example.com", "300"));
        _run.Pump(() => save.playerData!.Gold == 377, 20_000);
        _run.Settle(600);
        Assert.Equal(377, save.playerData!.Gold);
        _run.Pump(() => _run.Doc("players", uid).GetValue("saveData") is string s && s.Contains("\"Gold\":377"));
        Assert.False(_run.Doc("players", uid).ContainsField("pendingGoldCredits"));
    }
}
