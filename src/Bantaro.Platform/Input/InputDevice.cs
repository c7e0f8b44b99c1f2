namespace Bantaro.Platform.Input;

/// <summary>A device and its controls, looked up by name (case does not matter).</summary>
public abstract class InputDevice
{
    private readonly Dictionary<string, InputControl> _controls = new(StringComparer.OrdinalIgnoreCase);

    public abstract string layout { get; }
    public IEnumerable<InputControl> allControls => _controls.Values;

    protected ButtonControl Button(string name, params string[] aliases)
    {
        var c = new ButtonControl(this, name);
        Add(c, name, aliases);
        return c;
    }

    protected Vector2Control Vector(string name, bool clampToUnit, params string[] aliases)
    {
        var c = new Vector2Control(this, name, clampToUnit);
        Add(c, name, aliases);
        return c;
    }

    protected void Add(InputControl c, string name, params string[] aliases)
    {
        _controls[name] = c;
        foreach (var a in aliases) _controls[a] = c;
        _distinct = null;
    }

    // Each control once (aliases share one), made when the controls change rather than every poll.
    private InputControl[]? _distinct;

    /// <summary>A control by its path below the device ("leftStick", "primaryTouch/press").</summary>
    public InputControl? TryGetChildControl(string path) => _controls.TryGetValue(path.Trim('/'), out var c) ? c : null;

    internal void Commit()
    {
        _distinct ??= _controls.Values.Distinct().ToArray();
        foreach (var c in _distinct) c.Commit();
    }
}
