/*
 * Uses the temporary data folder as content root too when no other is given, and quits the engine
 * before deleting that folder.
 */
using Bantaro.Platform;

namespace Bantaro.Game.Tests.Player;

/// <summary>A fresh engine in a temporary data folder for one test, removed afterwards.</summary>
internal sealed class TestEngine : IDisposable
{
    private readonly DirectoryInfo _dir;
    public Engine Engine { get; }

    private TestEngine(string? contentRoot)
    {
        _dir = Directory.CreateTempSubdirectory("bantaro-player-");
        Engine = Engine.Start(new EngineOptions { DataDir = _dir.FullName, ContentRoot = contentRoot ?? _dir.FullName, LogToFile = false });
    }

    public static TestEngine Start(string? contentRoot = null) => new(contentRoot);

    public void Dispose()
    {
        Engine.Quit();
        // An IOException leaves the folder behind instead of failing the test.
        try { _dir.Delete(true); } catch (IOException) { }
    }
}
