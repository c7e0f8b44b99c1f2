using System.Collections.Concurrent;
using Bantaro.Platform.Cloud;

namespace Bantaro.Platform.Tests.Cloud;

/// <summary>Fast settings, temporary folders and a main-thread stand-in for listener tests.</summary>
internal static class CloudTestKit
{
    public static CloudSettings Fast(Func<DateTime>? clock = null) => new()
    {
        PasswordIterations = 1000,
        ListenerPollInterval = TimeSpan.FromMilliseconds(25),
        UtcNow = clock ?? (() => DateTime.UtcNow),
    };

    public static string TempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "bantaro-cloud-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static Dictionary<string, object?> Fields(params (string key, object? value)[] pairs) =>
        pairs.ToDictionary(p => p.key, p => p.value);

    /// <summary>Stands in for the main thread: posted work is queued and run by the test.</summary>
    public sealed class Queue
    {
        private readonly BlockingCollection<Action> _posted = new();
        public Action<Action> Post => a => _posted.Add(a);

        /// <summary>Runs posted work until one item ran or the time ran out; false on time-out.</summary>
        public bool RunOne(int timeoutMs = 5000)
        {
            if (!_posted.TryTake(out var a, timeoutMs)) return false;
            a();
            return true;
        }

        public int RunPending()
        {
            int n = 0;
            while (_posted.TryTake(out var a)) { a(); n++; }
            return n;
        }
    }
}

/// <summary>A clock that tests move by hand.</summary>
internal sealed class FakeClock
{
    public DateTime Now = new(2026, 12, 1, 8, 0, 0, DateTimeKind.Utc);
    public DateTime Read() => Now;
}
