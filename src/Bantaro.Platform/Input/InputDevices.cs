/*
 * Holds one instance of each device and turns a binding path into one of their controls.
 * FindControl picks the device by the layout in angle brackets and leaves the rest to that
 * device's own lookup; a malformed path, unknown layout or unknown control gives null rather than
 * an exception.
 */
namespace Bantaro.Platform.Input;

/// <summary>The devices of one engine run, shared by every action set.</summary>
public sealed class InputDevices
{
    public Gamepad gamepad { get; } = new();
    public Keyboard keyboard { get; } = new();
    public Mouse mouse { get; } = new();
    public Touchscreen touchscreen { get; } = new();

    public IEnumerable<InputDevice> all { get { yield return gamepad; yield return keyboard; yield return mouse; yield return touchscreen; } }

    /// <summary>A control by path: "&lt;Gamepad&gt;/leftStick", "&lt;Touchscreen&gt;/primaryTouch/press", "&lt;Keyboard&gt;/space".</summary>
    public InputControl? FindControl(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        var p = path.Trim();
        if (!p.StartsWith('<')) return null;
        int close = p.IndexOf('>');
        if (close < 0) return null;
        var layout = p[1..close];
        var rest = p[(close + 1)..].TrimStart('/');
        // The layout pointer is another name for the touchscreen, so such a path does not reach
        // the mouse.
        InputDevice? device = layout.ToLowerInvariant() switch
        {
            "gamepad" => gamepad,
            "keyboard" => keyboard,
            "mouse" => mouse,
            "touchscreen" => touchscreen,
            "pointer" => touchscreen,
            _ => null,
        };
        return device?.TryGetChildControl(rest);
    }
}
