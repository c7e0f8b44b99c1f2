using Bantaro.Game.Core;
using Bantaro.Game.Online;
using Bantaro.Platform;

namespace Bantaro.Game.Tests.Core;

/// <summary>
/// A fresh engine on a temporary data folder, restartable on the same folder to stand for the next launch
/// of the game. Content is the project's own content folder copied beside the tests.
/// </summary>
internal sealed class GameRun : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("bantaro-run-");

    public GameRun() { Start(); }

    public string DataDir => _dir.FullName;
    public Engine Engine { get; private set; } = null!;
    public string PlayerFile => Path.Combine(DataDir, "player.txt");

    /// <summary>Ends the current engine and starts a new one on the same data folder (saving as the program does, if asked).</summary>
    public Engine Start(bool backgroundSaves = false)
    {
        if (Engine.HasCurrent) Engine.Current.Quit();
        Engine = TestEngine.Boot(DataDir, backgroundSaves: backgroundSaves);
        return Engine;
    }

    /// <summary>The save service on its "Save_load" object, with a new player record asset.</summary>
    public SaveGame AddSaveGame(Playerdata? record = null)
    {
        var go = new GameObject("Save_load");
        var save = go.AddComponent<SaveGame>();
        save.playerData = record ?? DataAsset.CreateInstance<Playerdata>();
        return save;
    }

    /// <summary>The save service from its shipped template, holding the shipped player record and catalogue.</summary>
    public SaveGame AddShippedSaveGame()
    {
        var template = Resources.Load<GameObject>("Services/Save_load") ?? throw new InvalidOperationException("no Services/Save_load template");
        return EngineObject.Instantiate(template).GetComponent<SaveGame>()!;
    }

    /// <summary>The energy service with a maximum set before it wakes, as content sets it.</summary>
    public Energymanager AddEnergy(int maxEnergy = 3)
    {
        var go = new GameObject("Energy");
        go.SetActive(false);
        var e = go.AddComponent<Energymanager>();
        e.maxEnergy = maxEnergy;
        go.SetActive(true);
        return e;
    }

    /// <summary>A gateway that is ready and signed in as the given account.</summary>
    public FakeGateway AddGateway(string? uid, bool verified = true)
    {
        var gateway = new GameObject("Firebase").AddComponent<FakeGateway>();
        gateway.ready = true;
        gateway.Uid = uid;
        gateway.Verified = verified;
        return gateway;
    }

    public void Dispose()
    {
        if (Engine.HasCurrent) Engine.Current.Quit();
        try { _dir.Delete(true); } catch (IOException) { }
    }
}

/// <summary>A gateway with a service behind it, as far as the save service uses one.</summary>
internal sealed class FakeGateway : FirebaseManager
{
    public string? Uid;
    public bool Verified;
    public readonly List<(string json, int version)> Backups = new();
    /// <summary>When false, backups stay pending until <see cref="Complete"/>.</summary>
    public bool AnswerAtOnce = true;
    private readonly List<Action<bool, string>> _pending = new();

    public override string? CurrentUid => Uid;
    public override bool IsEmailVerified => Verified;

    // No service behind it: start-up only ends.
    protected override System.Collections.IEnumerator InitializeFirebase()
    {
        InitializationComplete = true;
        yield break;
    }

    public override System.Collections.IEnumerator BackupToCloud(string saveJson, int saveVersion, Action<bool, string>? onComplete)
    {
        Backups.Add((saveJson, saveVersion));
        if (AnswerAtOnce) onComplete?.Invoke(true, "ok");
        else if (onComplete is not null) _pending.Add(onComplete);
        yield break;
    }

    public void Complete(bool ok, string message)
    {
        foreach (var c in _pending) c(ok, message);
        _pending.Clear();
    }
}
