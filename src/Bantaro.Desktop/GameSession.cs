using Bantaro.Game;
using Bantaro.Game.Core;
using Bantaro.Platform;
using Bantaro.Platform.Net;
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
        });
        Log.Info($"Bantaro: data folder {engine.DataDir}, content {engine.ContentRoot}.");
        if (cmd.Service is not null) GameSettings.UseService(cmd.Service);
        var local = StartLocalServiceIfNeeded(engine);
        var error = GameBootstrap.OpenFirstScene(cmd.Scene);
        if (error is not null) Log.Error($"Bantaro: {error}");
        if (cmd.Host) NetworkManager.StartFromArgs(new[] { "--host" });
        else if (cmd.Join is not null) NetworkManager.StartFromArgs(new[] { "--join", cmd.Join });
        // A window stays up to show the error; a headless run has nothing to show and stops.
        return new GameSession(engine, error is null || !headless, error) { _localService = local };
    }

    // With no service address configured, the game's web service runs inside the program on a loopback port.
    private static LocalServiceHandle? StartLocalServiceIfNeeded(Engine engine)
    {
        if (!string.IsNullOrWhiteSpace(GameSettings.Current.serviceAddress)) return null;
        try
        {
            var handle = LocalServiceHost.Start(engine.DataDir);
            GameSettings.UseLocalService(handle.BaseUrl);
            Log.Info($"Bantaro: local game service at {handle.BaseUrl}.");
            return handle;
        }
        catch (Exception e)
        {
            Log.Warning($"Bantaro: the local game service could not start ({e.Message}); online features are unavailable.");
            return null;
        }
    }

    public void Dispose()
    {
        GameBootstrap.Shutdown();
        _localService?.Dispose();
    }
}
