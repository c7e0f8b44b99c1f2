using System.Numerics;

namespace Bantaro.Platform.Input;

/// <summary>
/// One control of a device (a button, a stick, a position). Several sources may feed it at once (keys, a real
/// pad, on-screen controls); the value seen this frame is the strongest of them, fixed when the frame's input is polled.
/// </summary>
public abstract class InputControl
{
    protected InputControl(InputDevice device, string name) { this.device = device; this.name = name; }
    public InputDevice device { get; }
    public string name { get; }
    public string path => $"<{device.layout}>/{name}";
    /// <summary>How far the control is actuated now (0 at rest).</summary>
    public abstract float magnitude { get; }
    internal abstract void Commit();
    internal abstract Vector2 ReadVector();
    public override string ToString() => path;
}

/// <summary>A button or trigger: pressed at half actuation or more.</summary>
public sealed class ButtonControl : InputControl
{
    private readonly Dictionary<object, float> _sources = new();
    private float _value, _previous;
    private int _pressFrame = -1, _releaseFrame = -1;

    internal ButtonControl(InputDevice device, string name) : base(device, name) { }

    public float value => _value;
    public bool isPressed => _value >= 0.5f;
    public bool wasPressedThisFrame => _pressFrame == InputSystem.updateCount;
    public bool wasReleasedThisFrame => _releaseFrame == InputSystem.updateCount;
    public override float magnitude => _value;
    public float ReadValue() => _value;

    /// <summary>Feeds the button from a source (keys, pad, on-screen control); seen from the next poll.</summary>
    public void SetValue(float v, object? source = null) => _sources[source ?? this] = Math.Clamp(float.IsFinite(v) ? v : 0f, 0f, 1f);
    public void SetPressed(bool pressed, object? source = null) => SetValue(pressed ? 1f : 0f, source);

    internal override void Commit()
    {
        _previous = _value;
        float v = 0f;
        foreach (var s in _sources.Values) v = MathF.Max(v, s);
        _value = v;
        if (_value >= 0.5f && _previous < 0.5f) _pressFrame = InputSystem.updateCount;
        if (_value < 0.5f && _previous >= 0.5f) _releaseFrame = InputSystem.updateCount;
    }

    internal override Vector2 ReadVector() => new(_value, 0f);
}

/// <summary>A two-axis control: a stick, a position, a delta.</summary>
public sealed class Vector2Control : InputControl
{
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
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) v = Vector2.Zero;
        if (_clampToUnit && v.LengthSquared() > 1f) v = Vector2.Normalize(v);
        _sources[source ?? this] = v;
    }

    internal override void Commit()
    {
        // Positions take the latest source; sticks the strongest.
        Vector2 best = Vector2.Zero;
        foreach (var s in _sources.Values) if (s.LengthSquared() > best.LengthSquared()) best = s;
        if (!_clampToUnit && _sources.TryGetValue(this, out var own)) best = own;
        _value = best;
    }

    internal override Vector2 ReadVector() => _value;
}
