using Bantaro.Game;
using Bantaro.Platform;

namespace Bantaro.Desktop;

/// <summary>One run of the game: the engine, the local services and the first scene.</summary>
public sealed class GameSession : IDisposable
{
    public Engine Engine { get; }
    public bool Started { get; }
    /// <summary>Why the first scene could not be opened, or null.</summary>
    public string? StartError { get; }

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
        var error = GameBootstrap.OpenFirstScene(cmd.Scene);
        if (error is not null) Log.Error($"Bantaro: {error}");
        // A window stays up to show the error; a headless run has nothing to show and stops.
        return new GameSession(engine, error is null || !headless, error);
    }

    public void Dispose()
    {
        GameBootstrap.Shutdown();
    }
}
