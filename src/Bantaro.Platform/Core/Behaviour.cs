using System.Collections;

namespace Bantaro.Platform;

/// <summary>
/// A component with an enabled flag, lifecycle callbacks and routines. Override only the callbacks needed;
/// the engine skips the every-frame ones a type does not override.
/// </summary>
public abstract partial class Behaviour : Component
{
    private bool _enabled = true;

    internal bool awoken;
    internal bool started;
    internal bool enabledCalled;
    internal bool destroyCalled;
    internal int frameCallbacks = -1; // which every-frame callbacks the type overrides, found on first use
    internal readonly List<Routine> routines = new();
    internal readonly List<Engine.TimedCall> invokes = new();

    /// <summary>Enabling runs the enable callback at once, disabling the disable callback (when the object is active).</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsAttached && IsAlive) Engine.Current.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && IsAttached && gameObject.activeInHierarchy && awoken;

    /// <summary>Runs once when the component is created (or its object first becomes active).</summary>
    protected internal virtual void Awake() { }
    /// <summary>Runs each time the component becomes enabled and active.</summary>
    protected internal virtual void OnEnable() { }
    /// <summary>Runs once, in the frame after creation, before the first every-frame callback.</summary>
    protected internal virtual void Start() { }
    /// <summary>Runs every frame while enabled and active.</summary>
    protected internal virtual void Update() { }
    /// <summary>Runs every fixed step (0.02 s of game time) while enabled and active.</summary>
    protected internal virtual void FixedUpdate() { }
    /// <summary>Runs every frame after routines have been resumed.</summary>
    protected internal virtual void LateUpdate() { }
    /// <summary>Runs each time the component stops being enabled and active.</summary>
    protected internal virtual void OnDisable() { }
    /// <summary>Runs once when the component or its object is destroyed (only if it was created awake).</summary>
    protected internal virtual void OnDestroy() { }
    /// <summary>Runs when the window gains or loses focus.</summary>
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    /// <summary>Runs when the application is paused or resumed.</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }
    /// <summary>Runs once when the program is about to quit.</summary>
    protected internal virtual void OnApplicationQuit() { }

    // ---- routines ----

    /// <summary>Starts a routine hosted here. Its first step runs inside this call.</summary>
    public Routine StartCoroutine(IEnumerator routine) => Engine.Current.Routines.Start(this, routine);

    /// <summary>Starts a routine by method name (a method without arguments returning IEnumerator).</summary>
    public Routine? StartCoroutine(string methodName)
    {
        var m = GetType().GetMethod(methodName, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
        if (m is null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
        {
            Log.Warning($"{GetType().Name}: no routine named {methodName}.");
            return null;
        }
        return StartCoroutine((IEnumerator)m.Invoke(this, null)!);
    }

    public void StopCoroutine(Routine? routine) { if (routine is not null) Engine.Current.Routines.Stop(routine); }
    public void StopCoroutine(IEnumerator? routine) { if (routine is not null) Engine.Current.Routines.Stop(this, routine); }
    public void StopAllCoroutines() => Engine.Current.Routines.StopAll(this);

    // ---- delayed and repeating calls (game time) ----

    /// <summary>Calls a method of this component by name after a delay of game time.</summary>
    public void Invoke(string methodName, float delay) => Engine.Current.AddTimedCall(this, methodName, null, delay, -1f);
    public void InvokeRepeating(string methodName, float delay, float rate) => Engine.Current.AddTimedCall(this, methodName, null, delay, rate);
    public void Invoke(Action action, float delay) => Engine.Current.AddTimedCall(this, action.Method.Name, action, delay, -1f);
    public void CancelInvoke() => invokes.Clear();
    public void CancelInvoke(string methodName) => invokes.RemoveAll(c => c.Method == methodName);
    public bool IsInvoking(string methodName) => invokes.Exists(c => c.Method == methodName);
    public bool IsInvoking() => invokes.Count > 0;
}
