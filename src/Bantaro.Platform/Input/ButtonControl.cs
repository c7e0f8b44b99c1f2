using System.Numerics;

namespace Bantaro.Platform.Input;

/// <summary>
/// A button or trigger: pressed at half actuation or more. A press that is fed and released again before the
/// next poll is kept: that poll shows it pressed, the one after released.
/// </summary>
public sealed class ButtonControl : InputControl
{
    private readonly Dictionary<object, float> _sources = new();
    private float _value, _previous;
    private int _pressFrame = -1, _releaseFrame = -1;
    private bool _pressSincePoll;

    internal ButtonControl(InputDevice device, string name) : base(device, name) { }

    public float value => _value;
    public bool isPressed => _value >= 0.5f;
    public bool wasPressedThisFrame => _pressFrame == InputSystem.updateCount;
    public bool wasReleasedThisFrame => _releaseFrame == InputSystem.updateCount;
    public override float magnitude => _value;
    public float ReadValue() => _value;

    /// <summary>Feeds the button from a source (keys, pad, on-screen control); seen from the next poll.</summary>
    public void SetValue(float v, object? source = null)
    {
        float clamped = Math.Clamp(float.IsFinite(v) ? v : 0f, 0f, 1f);
        _sources[source ?? this] = clamped;
        if (clamped >= 0.5f && _value < 0.5f) _pressSincePoll = true;
    }
    public void SetPressed(bool pressed, object? source = null) => SetValue(pressed ? 1f : 0f, source);

    /// <summary>The value the next poll commits: the highest its sources fed since the last one.</summary>
    public float fedValue
    {
        get
        {
            float v = 0f;
            foreach (var s in _sources.Values) v = MathF.Max(v, s);
            return v;
        }
    }

    internal override void Commit()
    {
        _previous = _value;
        float v = fedValue;
        if (_pressSincePoll && v < 0.5f) v = 1f;
        _pressSincePoll = false;
        _value = v;
        if (_value >= 0.5f && _previous < 0.5f) _pressFrame = InputSystem.updateCount;
        if (_value < 0.5f && _previous >= 0.5f) _releaseFrame = InputSystem.updateCount;
    }

    internal override Vector2 ReadVector() => new(_value, 0f);
}
