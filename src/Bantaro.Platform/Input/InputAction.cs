/*
 * Turns the readings of the bound controls into one Vector2 and decides at each poll which
 * callbacks that value raises. AddBinding resolves controls, Enable sets the baseline and joins
 * the InputSystem, and the system then calls Evaluate until Disable leaves it. Evaluate compares
 * the reading from ReadBound with _lastValue and _actuated, kept from the poll before, and Raise
 * hands the handlers a snapshot. A handler may disable the action in the middle of this, so
 * _enabled is checked again between steps.
 */
using System.Numerics;

namespace Bantaro.Platform.Input;

/// <summary>
/// A named action bound to controls. Buttons start and perform on press and cancel on release; values start on
/// leaving rest, perform on every change and cancel back at rest; pass-through actions perform on every change.
/// </summary>
public sealed class InputAction
{
    private readonly List<(InputBinding binding, InputControl control, List<InputProcessor> processors)> _bound = new();
    private bool _enabled;
    /// <summary>
    /// _value is what callers read now; _lastValue is the reading of the poll before, kept only to
    /// detect a change.
    /// </summary>
    private Vector2 _value, _lastValue;
    private bool _actuated;
    /// <summary>
    /// Poll numbers of the latest press, release and perform. The WasXThisFrame queries compare
    /// them with InputSystem.updateCount, which counts up from 0, so -1 means it has not happened
    /// yet.
    /// </summary>
    private int _pressUpdate = -1, _releaseUpdate = -1, _performUpdate = -1;
    private InputControl? _activeControl;

    public InputAction(string name, InputActionType type = InputActionType.Value, string? expectedControlType = null, string? id = null, bool initialStateCheck = false)
    {
        this.name = name; this.type = type; this.expectedControlType = expectedControlType ?? "";
        this.id = id ?? Guid.NewGuid().ToString();
        this.initialStateCheck = initialStateCheck;
    }

    public string name { get; }
    public string id { get; }
    public InputActionType type { get; }
    public string expectedControlType { get; }
    public bool initialStateCheck { get; }
    public InputActionMap? actionMap { get; internal set; }
    public bool enabled => _enabled;
    public InputActionPhase phase { get; private set; } = InputActionPhase.Disabled;
    /// <summary>
    /// Builds a new list of struct copies on every call, so changing an element does not alter the
    /// action.
    /// </summary>
    public IReadOnlyList<InputBinding> bindings => _bound.Select(b => b.binding).ToList();
    public InputControl? activeControl => _activeControl;

    public event Action<CallbackContext>? started;
    public event Action<CallbackContext>? performed;
    public event Action<CallbackContext>? canceled;

    /// <summary>Adds a binding; throws <see cref="FormatException"/> when its path or processors are not understood.</summary>
    public void AddBinding(InputBinding binding)
    {
        // The path is resolved once, here, and the control is kept. Control and processors are
        // both obtained before the list is touched, so a refused binding leaves the action as it
        // was.
        var control = InputSystem.devices.FindControl(binding.path ?? "")
            ?? throw new FormatException($"unknown control path \"{binding.path}\"");
        var processors = InputProcessor.ParseList(binding.processors);
        binding.action = name;
        _bound.Add((binding, control, processors));
    }

    public void AddBinding(string path, string? processors = null) => AddBinding(new InputBinding(path, name, processors));

    public void Enable()
    {
        if (_enabled) return;
        _enabled = true;
        phase = InputActionPhase.Waiting;
        // With initialStateCheck the baseline is rest, so a control already held raises started at
        // the next Evaluate. Without it the present reading is the baseline: a held button raises
        // started only after it is released and pressed again.
        var (v, _) = ReadBound();
        if (initialStateCheck) { _lastValue = Vector2.Zero; _actuated = false; }
        else { _lastValue = v; _actuated = IsActuated(v); _value = v; }
        Engine.Current.System<InputSystem>().Add(this);
    }

    public void Disable()
    {
        if (!_enabled) return;
        Engine.Current.FindSystem<InputSystem>()?.Remove(this);
        // Taken before the state is cleared, so that an action disabled while held still tells its
        // handlers that it ended. _enabled is already false when they run, so a nested Disable
        // returns at once.
        bool inProgress = phase is InputActionPhase.Started or InputActionPhase.Performed;
        _enabled = false;
        if (inProgress) { _value = Vector2.Zero; Raise(canceled, InputActionPhase.Canceled); }
        phase = InputActionPhase.Disabled;
        _actuated = false;
        _value = Vector2.Zero;
    }

    private (Vector2 value, InputControl? control) ReadBound()
    {
        // The longest processed vector wins and a tie keeps the earlier binding. With all controls
        // at rest, the first binding's control is reported.
        Vector2 best = Vector2.Zero; InputControl? control = null; bool any = false;
        foreach (var (_, c, procs) in _bound)
        {
            var v = c.ReadVector();
            foreach (var p in procs) v = p.Process(v);
            // In a pass-through action a Vector2Control replaces the earlier choice whatever its
            // length: a stick at (0.2, 0) bound after one at (1, 0) wins.
            if (!any || v.LengthSquared() > best.LengthSquared() || (type == InputActionType.PassThrough && c is Vector2Control))
            {
                best = v; control = c; any = true;
            }
        }
        return (best, control);
    }

    /// <summary>
    /// Length lets any direction press a button, so (0, -0.6) counts as well as (0.6, 0). Other
    /// types leave rest above a length of about 0.00001.
    /// </summary>
    private bool IsActuated(Vector2 v) => type == InputActionType.Button ? v.X >= 0.5f || v.Length() >= 0.5f : v.LengthSquared() > 1e-10f;

    internal void Evaluate()
    {
        // The system polls over a copy of its list, so an action disabled by an earlier action's
        // handler can still be called here.
        if (!_enabled) return;
        var (v, control) = ReadBound();
        _activeControl = control;
        bool act = IsActuated(v);
        _value = v;
        switch (type)
        {
            case InputActionType.PassThrough:
                // A change back to zero performs as well; this branch raises neither started nor
                // canceled.
                if (v != _lastValue) { _performUpdate = InputSystem.updateCount; Raise(performed, InputActionPhase.Performed); phase = InputActionPhase.Performed; }
                break;
            case InputActionType.Button:
                if (act && !_actuated)
                {
                    _pressUpdate = _performUpdate = InputSystem.updateCount;
                    Raise(started, InputActionPhase.Started);
                    // A started handler may have disabled the action; then performed is not raised
                    // and the phase stays Disabled.
                    if (_enabled) Raise(performed, InputActionPhase.Performed);
                    if (_enabled) phase = InputActionPhase.Performed;
                }
                else if (!act && _actuated)
                {
                    _releaseUpdate = InputSystem.updateCount;
                    Raise(canceled, InputActionPhase.Canceled);
                    if (_enabled) phase = InputActionPhase.Waiting;
                }
                break;
            default:
                if (act && !_actuated)
                {
                    _pressUpdate = _performUpdate = InputSystem.updateCount;
                    Raise(started, InputActionPhase.Started);
                    if (_enabled) Raise(performed, InputActionPhase.Performed);
                    // A value action stays in Started until it is back at rest, even though its
                    // callbacks report Performed; a button stays in Performed.
                    if (_enabled) phase = InputActionPhase.Started;
                }
                else if (act && v != _lastValue)
                {
                    _performUpdate = InputSystem.updateCount;
                    Raise(performed, InputActionPhase.Performed);
                }
                else if (!act && _actuated)
                {
                    _releaseUpdate = InputSystem.updateCount;
                    Raise(canceled, InputActionPhase.Canceled);
                    if (_enabled) phase = InputActionPhase.Waiting;
                }
                break;
        }
        _actuated = act;
        _lastValue = v;
    }

    private void Raise(Action<CallbackContext>? handlers, InputActionPhase p)
    {
        if (handlers is null) return;
        var ctx = new CallbackContext(this, p, _value, _activeControl);
        // Handlers are called one by one so that an exception in one is logged and the rest still
        // run.
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action<CallbackContext>)h)(ctx); }
            catch (Exception e) { Log.Exception(e, $"Input action {name}"); }
        }
    }

    /// <summary>The current value (zero while disabled).</summary>
    public T ReadValue<T>() where T : struct => Convert<T>(_enabled ? _value : Vector2.Zero);
    /// <summary>
    /// Boxes a Vector2 only when the expected control type says so; otherwise the result is X as a
    /// float.
    /// </summary>
    public object ReadValueAsObject() => expectedControlType.Equals("Vector2", StringComparison.OrdinalIgnoreCase) ? _value : _value.X;
    public bool IsPressed() => _enabled && IsActuated(_value);
    public bool WasPressedThisFrame() => _enabled && _pressUpdate == InputSystem.updateCount;
    public bool WasReleasedThisFrame() => _enabled && _releaseUpdate == InputSystem.updateCount;
    public bool WasPerformedThisFrame() => _enabled && _performUpdate == InputSystem.updateCount;
    public bool triggered => WasPerformedThisFrame();

    internal static T Convert<T>(Vector2 v) where T : struct
    {
        if (typeof(T) == typeof(Vector2)) return (T)(object)v;
        // A float is X, except that with X at exactly 0 it is the vector's length, without sign:
        // (0, -1) gives 1, while (0.3, 0.9) gives 0.3.
        if (typeof(T) == typeof(float)) return (T)(object)(MathF.Abs(v.Y) > MathF.Abs(v.X) && v.X == 0 ? v.Length() : v.X);
        if (typeof(T) == typeof(bool)) return (T)(object)(v.X >= 0.5f || v.Length() >= 0.5f);
        if (typeof(T) == typeof(Vector3)) return (T)(object)new Vector3(v, 0);
        throw new InvalidOperationException($"An input action cannot be read as {typeof(T).Name}.");
    }

    public override string ToString() => actionMap is null ? name : $"{actionMap.name}/{name}";

    /// <summary>What a callback receives: the action, the phase and the value at that moment.</summary>
    public readonly struct CallbackContext
    {
        /// <summary>
        /// Copied at the moment of the callback, so a context kept for later still gives that value
        /// from ReadValue.
        /// </summary>
        private readonly Vector2 _v;
        public CallbackContext(InputAction action, InputActionPhase phase, Vector2 value, InputControl? control)
        { this.action = action; this.phase = phase; _v = value; this.control = control; time = Time.realtimeSinceStartup; }
        public InputAction action { get; }
        public InputActionPhase phase { get; }
        public InputControl? control { get; }
        public double time { get; }
        public bool started => phase == InputActionPhase.Started;
        public bool performed => phase == InputActionPhase.Performed;
        public bool canceled => phase == InputActionPhase.Canceled;
        public T ReadValue<T>() where T : struct => Convert<T>(_v);
        public bool ReadValueAsButton() => _v.X >= 0.5f || _v.Length() >= 0.5f;
        public object ReadValueAsObject() => action.ReadValueAsObject();
    }
}
