namespace Bantaro.Platform.Tests;

/// <summary>A fresh engine on its own temporary data folder (and optionally a content root), removed afterwards.</summary>
public sealed class TestEngine : IDisposable
{
    public Engine Engine { get; }
    public string DataDir { get; }
    private readonly bool _ownsData;

    public TestEngine(string? contentRoot = null, string? dataDir = null)
    {
        _ownsData = dataDir is null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("bantaro-test-").FullName;
        Engine = Engine.Start(new EngineOptions { DataDir = DataDir, ContentRoot = contentRoot, LogToFile = false });
    }

    /// <summary>Lines logged while the returned scope is open.</summary>
    public static LogCapture CaptureLog() => new();

    public void Dispose()
    {
        if (Engine.HasCurrent && ReferenceEquals(Engine.Current, Engine)) Engine.Quit();
        if (_ownsData) try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}

public sealed class LogCapture : IDisposable
{
    public List<(LogLevel level, string text)> Lines { get; } = new();
    public LogCapture() { Log.Message += OnMessage; }
    private void OnMessage(LogLevel level, string text) { lock (Lines) Lines.Add((level, text)); }
    // Other tests log from their own threads while this one reads, so reads take a copy under the lock.
    public IEnumerable<string> At(LogLevel level) { lock (Lines) return Lines.Where(l => l.level == level).Select(l => l.text).ToList(); }
    public void Dispose() => Log.Message -= OnMessage;
}
