namespace Bantaro.Platform.Tests.Animation;

internal static class LogCounts
{
    /// <summary>How many lines of a level hold a text.</summary>
    public static int Count(this LogCapture log, LogLevel level, string part)
    {
        lock (log.Lines) return log.Lines.Count(l => l.level == level && l.text.Contains(part, StringComparison.Ordinal));
    }
}
