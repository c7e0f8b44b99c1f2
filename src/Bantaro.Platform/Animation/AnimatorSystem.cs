/*
 * Keeps animators in a list where each one remembers its own slot, so adding and removing need no
 * search. Removal leaves a null hole, which AfterUpdate skips and Compact later squeezes out once
 * the frame's loop is over.
 */
namespace Bantaro.Platform.Animation;

/// <summary>Steps every enabled animator once a frame, after the every-frame callbacks and routines.</summary>
public sealed class AnimatorSystem : EngineSystem
{
    private readonly List<Animator?> _animators = new();
    private readonly HashSet<string> _warned = new();
    private int _holes;

    public int Count => _animators.Count - _holes;

    internal void Add(Animator a)
    {
        if (a.systemSlot >= 0) return;
        a.systemSlot = _animators.Count;
        _animators.Add(a);
    }

    internal void Remove(Animator a)
    {
        if (a.systemSlot < 0) return;
        // Nulling the entry instead of removing it keeps other animators' slots valid, even when
        // this runs during AfterUpdate's loop.
        if (a.systemSlot < _animators.Count && ReferenceEquals(_animators[a.systemSlot], a)) { _animators[a.systemSlot] = null; _holes++; }
        a.systemSlot = -1;
    }

    internal void WarnOnce(string key, string message) { if (_warned.Add(key)) Log.Warning(message); }

    public override void AfterUpdate()
    {
        float scaled = Time.deltaTime, unscaled = Time.unscaledDeltaTime;
        // Fixed before the loop, so animators added during it wait for the next pass.
        int n = _animators.Count;
        for (int i = 0; i < n; i++)
        {
            var a = _animators[i];
            if (a is null || !a.IsAlive || !a.isActiveAndEnabled) continue;
            try { a.Update(a.updateMode == AnimatorUpdateMode.UnscaledTime ? unscaled : scaled); }
            catch (Exception e) { Log.Exception(e, $"Animator on {a.gameObject.name}"); }
        }
        // With 17 holes, 33 slots are compacted (34 > 33) but 34 are not.
        if (_holes > 16 && _holes * 2 > _animators.Count) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            if (a is null) continue;
            a.systemSlot = w;
            _animators[w++] = a;
        }
        _animators.RemoveRange(w, _animators.Count - w);
        _holes = 0;
    }
}
