using System.Collections;
using Bantaro.Game.Core;
using Bantaro.Game.Online;
using Bantaro.Platform;
using Bantaro.Platform.Cloud;
using Bantaro.Services;

namespace Bantaro.Game.Tests.Online;

/// <summary>
/// A fresh engine with the gateway on a store (the in-memory one unless a data folder's is asked for), behind
/// a wrapper that can fail or hold any service call. Game time advances only when a test steps it, so every
/// time limit is driven by the test.
/// </summary>
internal sealed class GatewayRun : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("bantaro-gateway-");
    public static readonly CloudSettings FastSettings = new() { PasswordIterations = 1000, ListenerPollInterval = TimeSpan.FromMilliseconds(20) };

    public string DataDir => _dir.FullName;
    public Engine Engine { get; private set; } = null!;
    public CloudClient Client { get; private set; } = null!;
    public FaultyCloud Cloud { get; private set; } = null!;
    public FirebaseManager Gateway { get; private set; } = null!;
    public CloudDatabase Db => Client.Database;
    public double RealNow { get; set; }
    public readonly List<string> Logs = new();

    /// <param name="cloudFolder">Where cloud.db lives; null for the in-memory store.</param>
    /// <param name="status">What the dependency check answers.</param>
    public GatewayRun(string? cloudFolder = null, CloudDependencyStatus status = CloudDependencyStatus.Available, bool start = true)
    {
        if (start) Start(cloudFolder, status);
    }

    public void Start(string? cloudFolder = null, CloudDependencyStatus status = CloudDependencyStatus.Available, string? dataDir = null)
    {
        if (Engine.HasCurrent) Engine.Current.Quit();
        Client?.Dispose();
        Engine = TestEngine.Boot(dataDir ?? DataDir);
        Log.Message -= OnLog;
        Log.Message += OnLog;
        Client = cloudFolder is null
            ? CloudClient.InMemory(FastSettings)
            : new CloudClient(CloudDatabase.OpenFolder(cloudFolder, FastSettings), Path.Combine(dataDir ?? DataDir, CloudClient.SessionFileName), ownsDatabase: true);
        Cloud = new FaultyCloud(Client) { Status = status };
        var cloud = Cloud;
        CloudServices.Factory = () => new CloudServices(cloud, cloud, cloud);
        Gateway = new GameObject("FirebaseManager").AddComponent<FirebaseManager>();
        Gateway.RealTime = () => RealNow;
        Pump(() => Gateway.InitializationComplete);
    }

    private void OnLog(LogLevel type, string message) { lock (Logs) Logs.Add($"{type}: {message}"); }

    public bool Logged(string part) { lock (Logs) return Logs.Any(l => l.Contains(part, StringComparison.Ordinal)); }

    /// <summary>Runs frames without advancing game time until the condition holds (service tasks finish on other threads).</summary>
    public void Pump(Func<bool> condition, int timeoutMs = 10_000)
    {
        var until = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        while (!condition())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("The condition did not hold in time.");
            Engine.Step(0f);
            if (!condition()) Thread.Sleep(1);
        }
    }

    /// <summary>Runs frames for a while so late answers and snapshots could arrive.</summary>
    public void Settle(int ms = 150)
    {
        var until = DateTime.UtcNow.AddMilliseconds(ms);
        while (DateTime.UtcNow < until) { Engine.Step(0f); Thread.Sleep(2); }
    }

    /// <summary>Advances game time in frames of at most a quarter second.</summary>
    public void Advance(float seconds)
    {
        while (seconds > 1e-6f)
        {
            float step = MathF.Min(0.25f, seconds);
            Engine.Step(step);
            seconds -= step;
        }
    }

    /// <summary>Starts a routine on the gateway and pumps until its callback has run.</summary>
    public void RunToEnd(Func<Action, IEnumerator> routine)
    {
        bool done = false;
        Gateway.StartCoroutine(routine(() => done = true));
        Pump(() => done);
    }

    public (bool ok, string? message) SignUp(string email, string password, string username)
    {
        (bool, string?) result = default;
        RunToEnd(done => Gateway.SignUp(email, password, username, (ok, m) => { result = (ok, m); done(); }));
        return result;
    }

    public (bool ok, string? idOrReason, string? name, int points) SignInByName(string username, string password)
    {
        (bool, string?, string?, int) result = default;
        RunToEnd(done => Gateway.SignInWithUsername(username, password, (ok, id, n, p) => { result = (ok, id, n, p); done(); }));
        return result;
    }

    /// <summary>An account with its players document, made directly in the store.</summary>
    public string AddPlayer(string email, string username, bool verified = true, Dictionary<string, object?>? more = null)
    {
        var account = Db.CreateAccount(email, "secret1");
        if (verified) Db.SetEmailVerified(account.UserId, true);
        var fields = new Dictionary<string, object?> { ["username"] = username, ["email"] = email, ["points"] = 0L };
        if (more is not null) foreach (var kv in more) fields[kv.Key] = kv.Value;
        Db.Set(new DocumentRef("players", account.UserId), fields);
        return account.UserId;
    }

    /// <summary>Signs the account in directly through the account service.</summary>
    public string SignInDirect(string email, string password = "secret1") => Client.SignInAsync(email, password).GetAwaiter().GetResult().UserId;

    /// <summary>Reloads the signed-in account (its verified flag changes only then).</summary>
    public void Reload()
    {
        var task = Client.ReloadAsync();
        Pump(() => task.IsCompleted);
    }

    public DocumentSnapshot Doc(string collection, string id) => Db.Get(new DocumentRef(collection, id));

    public SaveGame AddSaveGame(Playerdata? record = null)
    {
        var save = new GameObject("Save_load").AddComponent<SaveGame>();
        save.playerData = record ?? DataAsset.CreateInstance<Playerdata>();
        return save;
    }

    /// <summary>The local web service on a folder (by default this run's data folder, whose store the gateway then shares).</summary>
    public LocalServiceHandle? Service { get; private set; }

    public LocalServiceHandle StartService(string? folder = null, TimeSpan? verificationCooldown = null)
    {
        folder ??= DataDir;
        Service = LocalServiceHost.Start(folder, options: new ServiceOptions
        {
            DataDir = folder,
            Cloud = FastSettings,
            VerificationCooldown = verificationCooldown ?? TimeSpan.FromSeconds(60),
        });
        return Service;
    }

    /// <summary>Starts the game on the service's store with the service as its web service.</summary>
    public void StartOnService(string? dataDir = null)
    {
        Start(cloudFolder: Service!.Service.Options.DataDir, dataDir: dataDir);
        GameSettings.UseLocalService(Service.BaseUrl);
    }

    public void Dispose()
    {
        Log.Message -= OnLog;
        Cloud?.ReleaseAll();
        if (Engine.HasCurrent) Engine.Current.Quit();
        Client?.Dispose();
        Service?.Dispose();
        try { _dir.Delete(true); } catch (IOException) { }
    }
}
