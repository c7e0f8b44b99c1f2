/*
 * Starts a headless engine on a uniquely named folder and collects log lines for Count until it is
 * disposed; it subscribes after Engine.Start, so lines logged during the start are not in Lines.
 */
namespace Bantaro.Platform.Tests.Animation;

/// <summary>A fresh engine for one test, with its data in a temporary folder and the log captured.</summary>
internal sealed class TestEngine : IDisposable
{
    public Engine Engine { get; }
    public List<(LogLevel level, string text)> Lines { get; } = new();
    private readonly string _dir;

    public TestEngine()
    {
        _dir = Path.Combine(Path.GetTempPath(), "bantaro-render-tests", Guid.NewGuid().ToString("N"));
        Engine = Engine.Start(new EngineOptions { DataDir = _dir, LogToFile = false, Headless = true });
        Log.Message += OnLog;
    }

    private void OnLog(LogLevel level, string text) { lock (Lines) Lines.Add((level, text)); }

    public int Count(LogLevel level, string part) { lock (Lines) return Lines.Count(l => l.level == level && l.text.Contains(part, StringComparison.Ordinal)); }

    public void Dispose()
    {
        // Log.Message outlives this object, so a handler left attached would go on collecting
        // lines from later tests.
        Log.Message -= OnLog;
        // A file still held open must not fail a test that has otherwise passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
