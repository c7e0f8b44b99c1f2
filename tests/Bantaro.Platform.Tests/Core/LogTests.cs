namespace Bantaro.Platform.Tests.Core;

// The log file is one for the process, so these share the engine tests' collection.
[Collection("Engine")]
public class LogTests
{
    [Fact]
    public void Logging_never_throws_when_a_listener_fails_or_the_file_cannot_be_written()
    {
        var heard = new List<string>();
        Action<LogLevel, string> failing = (_, _) => throw new InvalidOperationException("listener broke");
        Action<LogLevel, string> listening = (_, m) => { lock (heard) heard.Add(m); };
        Log.Message += failing;
        Log.Message += listening;
        try
        {
            Log.Info("LogTests: first");
            if (File.Exists("/dev/full")) Log.OpenFile("/dev/full"); // every write fails: the disk is full
            Log.Warning("LogTests: second");
            Log.Error("LogTests: third");
        }
        finally
        {
            Log.Message -= failing;
            Log.Message -= listening;
            Log.OpenFile(null);
        }
        lock (heard) Assert.Equal(new[] { "LogTests: first", "LogTests: second", "LogTests: third" }, heard.Where(m => m.StartsWith("LogTests:")));
    }
}
