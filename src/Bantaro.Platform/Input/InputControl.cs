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
