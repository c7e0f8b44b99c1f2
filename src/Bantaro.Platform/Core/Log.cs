namespace Bantaro.Platform;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>
/// The engine log: console and a log file in the data folder. Messages carry their own class prefix
/// ("SaveGame: saved."). Debug lines are dropped unless <see cref="DebugEnabled"/> is set. The file is capped:
/// past <see cref="MaxFileBytes"/> it is renamed to NAME.1 (the older NAME.1 goes to NAME.2, the oldest is
/// dropped) and a new file is started, so a flood of lines never fills the disk.
/// </summary>
public static class Log
{
    private static readonly object s_lock = new();
    private static readonly object s_listenerLock = new();
    private static StreamWriter? s_file;
    private static string? s_path;
    private static long s_written;

    /// <summary>Size at which the log file is rotated.</summary>
    public static long MaxFileBytes { get; set; } = 8 * 1024 * 1024;
    /// <summary>How many rotated files are kept beside the current one.</summary>
    public const int KeptFiles = 2;

    /// <summary>Every line logged, for tests and the in-game network log.</summary>
    public static event Action<LogLevel, string>? Message;

    public static bool DebugEnabled { get; set; }
    public static bool ConsoleEnabled { get; set; } = true;
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public static void Debug(string message) { if (DebugEnabled) Write(LogLevel.Debug, message); }
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception e, string where) => Write(LogLevel.Error, $"{where}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    /// <summary>Sends the log to a file (appended); null closes it.</summary>
    public static void OpenFile(string? path)
    {
        lock (s_lock)
        {
            s_file?.Dispose();
            s_file = null;
            s_path = path;
            if (path is null) return;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                s_written = stream.CanSeek ? stream.Length : 0;
                s_file = new StreamWriter(stream) { AutoFlush = true };
            }
            catch (Exception e) { Console.Error.WriteLine($"Log: cannot open {path}: {e.Message}"); }
        }
    }

    // Under the lock: moves the full file aside and opens a new one.
    private static void Rotate()
    {
        var path = s_path!;
        s_file!.Dispose();
        s_file = null;
        try
        {
            File.Delete($"{path}.{KeptFiles}");
            for (int i = KeptFiles - 1; i >= 1; i--)
                if (File.Exists($"{path}.{i}")) File.Move($"{path}.{i}", $"{path}.{i + 1}");
            File.Move(path, path + ".1");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Log: cannot rotate {path} ({e.Message}); starting it again.");
            try { File.Delete(path); } catch (Exception) { }
        }
        s_written = 0;
        try { s_file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true }; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Console.Error.WriteLine($"Log: cannot open {path}: {e.Message}"); }
    }

    private static void Write(LogLevel level, string message)
    {
        string tag = level switch { LogLevel.Debug => "DEBUG", LogLevel.Info => "INFO", LogLevel.Warning => "WARN", _ => "ERROR" };
        string line = $"[{tag}] {message}";
        lock (s_lock)
        {
            if (ConsoleEnabled && level >= ConsoleLevel)
            {
                if (level >= LogLevel.Warning) Console.Error.WriteLine(line); else Console.WriteLine(line);
            }
            if (s_file is not null)
            {
                try
                {
                    if (s_written >= MaxFileBytes && s_path is not null) Rotate();
                    var stamped = $"{DateTime.UtcNow:O} {line}";
                    s_file?.WriteLine(stamped);
                    s_written += System.Text.Encoding.UTF8.GetByteCount(stamped) + 1;
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException)
                {
                    // A full disk or a lost file must not turn every log line into a crash of whoever logged.
                    var broken = s_file;
                    s_file = null;
                    try { broken?.Dispose(); } catch (Exception) { }
                    Console.Error.WriteLine($"Log: the log file can no longer be written ({e.Message}); logging to the console only.");
                }
            }
        }
        var handlers = Message;
        if (handlers is null) return;
        // Listeners hear one line at a time, whatever thread logged it, so a listener that collects lines
        // needs no lock of its own against another logging thread.
        lock (s_listenerLock)
        {
            foreach (Action<LogLevel, string> h in handlers.GetInvocationList())
            {
                // Logging from inside a listener's failure would recurse; the console is enough.
                try { h(level, message); }
                catch (Exception e) { Console.Error.WriteLine($"Log: a listener failed: {e.GetType().Name}: {e.Message}"); }
            }
        }
    }
}
