using Bantaro.Game;
using Bantaro.Game.Core;
using Bantaro.Platform;
using Bantaro.Services;

namespace Bantaro.Desktop;

/// <summary>One run of the game: the engine, the local services and the first scene.</summary>
public sealed class GameSession : IDisposable
{
    public Engine Engine { get; }
    public bool Started { get; }
    /// <summary>Why the first scene could not be opened, or null.</summary>
    public string? StartError { get; }

    private LocalServiceHandle? _localService;

    private GameSession(Engine engine, bool started, string? error) { Engine = engine; Started = started; StartError = error; }

    public static GameSession Start(CommandLine cmd, bool headless)
    {
        var engine = GameBootstrap.Boot(new EngineOptions
        {
            DataDir = cmd.DataDir,
            ContentRoot = cmd.ContentDir is null ? null : Path.GetFullPath(cmd.ContentDir),
            Headless = headless,
            BackgroundSaves = true,
        });
        Log.Info($"Bantaro: data folder {engine.DataDir}, content {engine.ContentRoot}.");
        if (cmd.Service is not null) GameSettings.UseService(cmd.Service);
        // The service starts on a worker while the first scene loads; its address is known before either.
        var local = StartLocalServiceBeside(engine);
        var error = GameBootstrap.OpenFirstScene(cmd.Scene);
        if (error is not null) Log.Error($"Bantaro: {error}");
        var service = local?.GetAwaiter().GetResult();
        if (service is not null) GameSettings.UseLocalService(service.BaseUrl);
        // The first level entered then runs compiled code instead of stopping to compile it.
        if (error is null) CodeWarmup.Start();
        if (error is null && (cmd.Host || cmd.Join is not null)) Game.Multiplayer.LanStart.Begin(cmd.Join);
        // A window stays up to show the error; a headless run has nothing to show and stops.
        return new GameSession(engine, error is null || !headless, error) { _localService = service };
    }

    // With no service address configured, the game's web service runs inside the program on a loopback port.
    private static Task<LocalServiceHandle?>? StartLocalServiceBeside(Engine engine)
    {
        if (!string.IsNullOrWhiteSpace(GameSettings.Current.serviceAddress)) return null;
        string? origin = FreeLoopbackOrigin();
        if (origin is not null) GameSettings.UseLocalService(origin);
        string dataDir = engine.DataDir;
        // The chapter packs that ship with the program are served from its content.
        string packsDir = Path.Combine(engine.ContentRoot, "StreamingAssets", "ChapterPacks");
        return Task.Run(() =>
        {
            try
            {
                var handle = LocalServiceHost.Start(dataDir, origin, packsDir: packsDir);
                Log.Info($"Bantaro: local game service at {handle.BaseUrl}.");
                return handle;
            }
            catch (Exception e)
            {
                Log.Warning($"Bantaro: the local game service could not start ({e.Message}); online features are unavailable.");
                return (LocalServiceHandle?)null;
            }
        });
    }

    /// <summary>An address on a loopback port free now, so the game knows the service's address before it listens.</summary>
    private static string? FreeLoopbackOrigin()
    {
        try
        {
            using var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
            probe.Start();
            int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            return $"http://127.0.0.1:{port}";
        }
        catch (System.Net.Sockets.SocketException) { return null; }
    }

    public void Dispose()
    {
        GameBootstrap.Shutdown();
        _localService?.Dispose();
    }
}
