using System.Collections.Concurrent;

namespace Bantaro.Services;

/// <summary>Per-key waits between requests (mails per account or address).</summary>
public sealed class Cooldowns
{
    private readonly ConcurrentDictionary<string, DateTime> _until = new();

    /// <summary>Starts a wait when none runs and returns zero; otherwise returns the time left of the running one.</summary>
    public TimeSpan TryStart(string key, TimeSpan length, DateTime now)
    {
        while (true)
        {
            if (_until.TryGetValue(key, out var until) && until > now) return until - now;
            if (until == default ? _until.TryAdd(key, now + length) : _until.TryUpdate(key, now + length, until)) return TimeSpan.Zero;
        }
    }
}
