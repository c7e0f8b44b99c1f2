using Bantaro.Game.Core;
using Bantaro.Game.Online;
using Bantaro.Game.Tests.Online;
using Bantaro.Platform;
using Bantaro.Platform.Cloud;

namespace Bantaro.Game.Tests.Admin;

/// <summary>
/// The gateway on an in-memory store with a signed-in account holding the admin right, its record loaded
/// (ten arcs, nothing completed) and the admin canvas made as a menu makes it.
/// </summary>
internal sealed class AdminFixture : IDisposable
{
    public readonly GatewayRun Run = new();
    public readonly string Uid;
    public readonly SaveGame Save;
    public Playerdata Record => Save.playerData!;

    public AdminFixture(bool grant = true, bool switchOn = true)
    {
        Uid = Run.AddPlayer("admin@example.com", "Admin");
        if (grant) Grant(Uid, true);
        if (switchOn) Switch(true);
        Run.SignInDirect("admin@example.com");
        var record = DataAsset.CreateInstance<Playerdata>();
        record._id = Uid;
        record.Gold = 40;
        record.CharacterInfo.Health = 500;
        for (int arc = 1; arc <= 10; arc++) record.StageCompleted.Add(new Playerdata.CompletedStage { Arcnumber = arc });
        Save = Run.AddSaveGame(record);
    }

    public void Grant(string uid, bool on) =>
        Run.Db.Set(FirebaseManager.RoleDoc(uid), new Dictionary<string, object?> { ["canUseCheatButton"] = on });

    public void Switch(bool on) =>
        Run.Db.Set(FirebaseManager.FlagsDoc, new Dictionary<string, object?> { ["showCheatButton"] = on });

    /// <summary>Reads the signed-in account's right into the gateway, as signing in does.</summary>
    public void ReadEligibility() => Run.RunToEnd(done => Run.Gateway.FetchCanUseCheatButton(_ => done()));

    public AdminPanel Canvas()
    {
        AdminCanvasPersist.Ensure();
        return AdminPanel.Instance!;
    }

    public void Dispose() => Run.Dispose();
}
