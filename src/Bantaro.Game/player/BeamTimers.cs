namespace Bantaro.Game.Player;

/// <summary>
/// The beam's per-object hit clock: a hit at the first in-contact step and then every interval while the
/// object stays; leaving forgets it. The contact-start hit is the beam's own and does not touch the clock.
/// </summary>
public sealed class BeamTimers<T> where T : notnull
{
    private readonly Dictionary<T, float> _next = new();

    public float damageInterval = 0.5f;

    public IReadOnlyDictionary<T, float> nextDamageTime => _next;

    /// <summary>One physics step in contact at game time <paramref name="now"/>; true when it deals a hit.</summary>
    public bool Stay(T obj, float now)
    {
        if (!_next.TryGetValue(obj, out float due)) _next[obj] = due = 0f;
        if (now < due) return false;
        _next[obj] = now + damageInterval;
        return true;
    }

    public void Exit(T obj) => _next.Remove(obj);
}
