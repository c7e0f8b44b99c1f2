using Bantaro.Platform;

namespace Bantaro.Game.Tests;

/// <summary>
/// The tests' engine, started as the program starts one (<see cref="GameBootstrap.Boot"/>). <see cref="Start"/>
/// gives a test its own engine in a temporary data folder that is removed afterwards; <see cref="Boot"/> starts
/// one on a data folder that the caller keeps (a run restarted on the same folder stands for the next launch).
/// </summary>
internal sealed class TestEngine : IDisposable
{
    private readonly DirectoryInfo _dir;
    public Engine Engine { get; }

    private TestEngine(string? contentRoot)
    {
        _dir = Directory.CreateTempSubdirectory("bantaro-player-");
        Engine = Boot(_dir.FullName, contentRoot ?? _dir.FullName);
    }

    public static TestEngine Start(string? contentRoot = null) => new(contentRoot);

    /// <summary>A fresh engine on the data folder; without a content root it reads the project's content copied beside the tests.</summary>
    public static Engine Boot(string dataDir, string? contentRoot = null, bool backgroundSaves = false) =>
        GameBootstrap.Boot(new EngineOptions { DataDir = dataDir, ContentRoot = contentRoot, LogToFile = false, BackgroundSaves = backgroundSaves });

    public void Dispose()
    {
        Engine.Quit();
        try { _dir.Delete(true); } catch (IOException) { }
    }
}
