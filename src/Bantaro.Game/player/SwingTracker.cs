namespace Bantaro.Game.Player;

/// <summary>
/// The boy's once-per-swing rule. A swing is one stretch during which the weapon's hit box stays on; each enemy
/// is hit at most once in it, whether the engine's contact or the per-step sweep reports it first.
/// </summary>
public sealed class SwingTracker<T> where T : class
{
    private readonly HashSet<T> _hit = new(ReferenceEqualityComparer.Instance);

    /// <summary>The hit box was on at the previous physics step.</summary>
    public bool wasActive;

    public int HitCount => _hit.Count;

    /// <summary>Starts a new swing: nobody has been hit in it yet.</summary>
    public void BeginSwing()
    {
        _hit.Clear();
        wasActive = true;
    }

    /// <summary>Runs at each physics step; a hit box found on after being off starts a new swing.</summary>
    public void Step(bool hitBoxOn)
    {
        if (!hitBoxOn)
        {
            wasActive = false;
            return;
        }
        if (!wasActive) BeginSwing();
        wasActive = true;
    }

    /// <summary>True the first time an enemy is reported in this swing, false after that.</summary>
    public bool TryHit(T enemy) => _hit.Add(enemy);
}
