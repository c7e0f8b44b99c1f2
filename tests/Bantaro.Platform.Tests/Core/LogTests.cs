/*
 * Checks that logging survives a failing listener or an unwritable file, and that rotation keeps
 * the log files bounded. Both tests change static settings of Log, so each undoes its changes in a
 * finally block.
 */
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
        // Added first on purpose: in a plain multicast call its exception would keep the second
        // listener from being reached.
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
        // The prefix filters out lines logged by other code; what remains must match in order and
        // number.
        lock (heard) Assert.Equal(new[] { "LogTests: first", "LogTests: second", "LogTests: third" }, heard.Where(m => m.StartsWith("LogTests:")));
    }

    [Fact]
    public void The_log_file_is_rotated_at_its_cap_and_only_two_old_files_are_kept()
    {
        var dir = Directory.CreateTempSubdirectory("bantaro-log-").FullName;
        var path = Path.Combine(dir, "bantaro.log");
        long cap = Log.MaxFileBytes;
        Log.MaxFileBytes = 4096;
        bool console = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        try
        {
            Log.OpenFile(path);
            // At 57 characters or more each, these lines exceed 114,000 bytes, over 27 times the
            // cap, so old files must be dropped repeatedly.
            for (int i = 0; i < 2000; i++) Log.Warning($"LogTests: flood line {i:D5} from a peer that will not stop");
        }
        finally
        {
            Log.OpenFile(null);
            Log.MaxFileBytes = cap;
            Log.ConsoleEnabled = console;
        }
        Assert.Equal(new[] { "bantaro.log", "bantaro.log.1", "bantaro.log.2" }, Directory.GetFiles(dir).Select(Path.GetFileName).Order());
        // The 200 bytes of slack let a file pass the cap by about one line.
        foreach (var f in Directory.GetFiles(dir)) Assert.True(new FileInfo(f).Length < 4096 + 200, f);
        Assert.Contains("flood line 01999", File.ReadAllText(path)); // the newest lines are in the current file
    }
}
