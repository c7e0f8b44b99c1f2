namespace Bantaro.Platform.Input;

/// <summary>
/// Polls the devices once a frame (first thing in the frame) and then runs every enabled action, raising their
/// started, performed and canceled callbacks on the main thread.
/// </summary>
public sealed class InputSystem : EngineSystem
{
    [ClearOnReset] private static InputDevices? s_devices;
    [ClearOnReset] private static int s_updateCount;
    private readonly List<InputAction> _enabled = new();

    public override int Order => -1000;

    /// <summary>The devices of this run (created on first use).</summary>
    public static InputDevices devices
    {
        get
        {
            if (s_devices is null) { s_devices = new InputDevices(); _ = Engine.Current.System<InputSystem>(); }
            return s_devices;
        }
    }

    /// <summary>Counts polls; "this frame" for presses means the last poll.</summary>
    public static int updateCount => s_updateCount;

    /// <summary>Raised after the devices were polled and before actions run; hosts feed devices here or before the step.</summary>
    public event Action? BeforeUpdate;

    public override void Poll() => Update();

    /// <summary>Commits what the sources fed and runs the enabled actions (tests call this to step input alone).</summary>
    public void Update()
    {
        try { BeforeUpdate?.Invoke(); } catch (Exception e) { Log.Exception(e, "InputSystem.BeforeUpdate"); }
        s_updateCount++;
        var d = devices;
        foreach (var dev in d.all) if (dev != d.gamepad) dev.Commit();
        // The play keys press the pad in the same poll as the keys themselves.
        KeyboardPad.Feed(d.keyboard, d.gamepad);
        d.gamepad.Commit();
        d.keyboard.CommitText();
        d.touchscreen.CommitTouches();
        foreach (var a in _enabled.ToArray()) a.Evaluate();
    }

    /// <summary>Whether an enabled action has a binding to the control at this path ("&lt;Gamepad&gt;/start").</summary>
    public bool IsReadByEnabledAction(string controlPath)
    {
        var control = devices.FindControl(controlPath);
        if (control is null) return false;
        foreach (var a in _enabled)
            foreach (var b in a.bindings)
                if (ReferenceEquals(devices.FindControl(b.path ?? ""), control)) return true;
        return false;
    }

    internal void Add(InputAction a) { if (!_enabled.Contains(a)) _enabled.Add(a); }
    internal void Remove(InputAction a) => _enabled.Remove(a);

    public override void Shutdown() => _enabled.Clear();
}
