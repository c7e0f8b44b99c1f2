using System.Collections.Concurrent;

namespace Bantaro.Services;

/// <summary>
/// Per-key waits between requests (mails per account or address). Ended waits are forgotten, and the list
/// holds at most <see cref="Capacity"/> keys: when that many waits run at once, a new key waits as if it had
/// asked already, so a flood of made-up addresses costs no more memory and sends no mail.
/// </summary>
public sealed class Cooldowns
{
    private readonly ConcurrentDictionary<string, DateTime> _until = new();
    private int _added;

    public int Capacity { get; init; } = 10_000;
    public int Count => _until.Count;

    /// <summary>Starts a wait when none runs and returns zero; otherwise returns the time left of the running one.</summary>
    public TimeSpan TryStart(string key, TimeSpan length, DateTime now)
    {
        while (true)
        {
            if (_until.TryGetValue(key, out var until) && until > now) return until - now;
            if (until == default)
            {
                if ((Interlocked.Increment(ref _added) & 255) == 0 || _until.Count >= Capacity) Forget(now);
                if (_until.Count >= Capacity) return length;
                if (_until.TryAdd(key, now + length)) return TimeSpan.Zero;
            }
            else if (_until.TryUpdate(key, now + length, until)) return TimeSpan.Zero;
        }
    }

    private void Forget(DateTime now)
    {
        foreach (var kv in _until)
            if (kv.Value <= now) _until.TryRemove(kv);
    }
}
