/*
 * Merges one two-axis value from several sources. SetValue stores each source's latest input, and
 * Commit picks one of them as the value that readers see until the next Commit.
 */
using System.Numerics;

namespace Bantaro.Platform.Input;

/// <summary>A two-axis control: a stick, a position, a delta.</summary>
public sealed class Vector2Control : InputControl
{
    /// <summary>
    /// An entry stays until its source sets it again, so a source must send zero to let go.
    /// </summary>
    private readonly Dictionary<object, Vector2> _sources = new();
    private Vector2 _value;
    private readonly bool _clampToUnit;

    internal Vector2Control(InputDevice device, string name, bool clampToUnit) : base(device, name) { _clampToUnit = clampToUnit; }

    public Vector2 value => _value;
    public float x => _value.X;
    public float y => _value.Y;
    public override float magnitude => _value.Length();
    public Vector2 ReadValue() => _value;

    public void SetValue(Vector2 v, object? source = null)
    {
        // One non-finite axis zeroes both.
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) v = Vector2.Zero;
        // Keeps the direction: (3, 4) becomes (0.6, 0.8).
        if (_clampToUnit && v.LengthSquared() > 1f) v = Vector2.Normalize(v);
        _sources[source ?? this] = v;
    }

    internal override void Commit()
    {
        // Positions take the latest source; sticks the strongest.
        Vector2 best = Vector2.Zero;
        foreach (var s in _sources.Values) if (s.LengthSquared() > best.LengthSquared()) best = s;
        // Without the unit clamp, a value set with no source wins, even when it is zero.
        if (!_clampToUnit && _sources.TryGetValue(this, out var own)) best = own;
        _value = best;
    }

    internal override Vector2 ReadVector() => _value;
}
