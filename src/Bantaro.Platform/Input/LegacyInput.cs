/*
 * Answers per-frame questions about keys, named axes, named buttons and the mouse by reading the
 * current devices at each call. It keeps no state, so its answers change only when those devices
 * do. Button queries first map a name or number to a control, and one that has no control reads as
 * not pressed.
 */
using System.Numerics;

namespace Bantaro.Platform.Input;

/// <summary>Key and axis queries by name for the few places that read keys directly.</summary>
public static class LegacyInput
{
    public static bool GetKey(Key key) => Keyboard.current[key].isPressed;
    public static bool GetKeyDown(Key key) => Keyboard.current[key].wasPressedThisFrame;
    public static bool GetKeyUp(Key key) => Keyboard.current[key].wasReleasedThisFrame;

    /// <summary>"Horizontal" and "Vertical" from WASD, the arrows and the left stick; "Mouse X"/"Mouse Y" from the mouse delta.</summary>
    public static float GetAxis(string name)
    {
        var k = Keyboard.current;
        float Keys(Key neg, Key neg2, Key pos, Key pos2) => (k[pos].isPressed || k[pos2].isPressed ? 1f : 0f) - (k[neg].isPressed || k[neg2].isPressed ? 1f : 0f);
        // Keys and stick are added and then clamped, because KeyboardPad also feeds the held
        // movement keys into the stick. D alone gives 1 + 1, clamped to 1; D with A cancels to 0.
        // Names match case-sensitively, and an unknown one gives 0.
        return name switch
        {
            "Horizontal" => Math.Clamp(Keys(Key.A, Key.LeftArrow, Key.D, Key.RightArrow) + Gamepad.current.leftStick.x, -1f, 1f),
            "Vertical" => Math.Clamp(Keys(Key.S, Key.DownArrow, Key.W, Key.UpArrow) + Gamepad.current.leftStick.y, -1f, 1f),
            "Mouse X" => Mouse.current.delta.x * 0.1f,
            "Mouse Y" => Mouse.current.delta.y * 0.1f,
            _ => 0f,
        };
    }

    /// <summary>
    /// Drops the size and keeps the direction: 0.3 becomes 1, -0.5 becomes -1, and 0 stays 0.
    /// </summary>
    public static float GetAxisRaw(string name) => MathF.Sign(GetAxis(name)) * (MathF.Abs(GetAxis(name)) > 0 ? 1 : 0);

    /// <summary>
    /// Returns the control, not its state, so the held, pressed and released queries share one name
    /// table.
    /// </summary>
    private static ButtonControl? Named(string button) => button switch
    {
        "Jump" => Keyboard.current.spaceKey,
        "Submit" => Keyboard.current.enterKey,
        "Cancel" => Keyboard.current.escapeKey,
        "Fire1" => Mouse.current.leftButton,
        "Fire2" => Mouse.current.rightButton,
        _ => null,
    };

    public static bool GetButton(string name) => Named(name)?.isPressed ?? false;
    public static bool GetButtonDown(string name) => Named(name)?.wasPressedThisFrame ?? false;
    public static bool GetButtonUp(string name) => Named(name)?.wasReleasedThisFrame ?? false;

    public static Vector3 mousePosition => new(Mouse.current.position.value, 0f);
    public static bool GetMouseButton(int button) => MouseButton(button)?.isPressed ?? false;
    public static bool GetMouseButtonDown(int button) => MouseButton(button)?.wasPressedThisFrame ?? false;
    public static bool GetMouseButtonUp(int button) => MouseButton(button)?.wasReleasedThisFrame ?? false;
    private static ButtonControl? MouseButton(int b) => b switch { 0 => Mouse.current.leftButton, 1 => Mouse.current.rightButton, 2 => Mouse.current.middleButton, _ => null };

    /// <summary>
    /// Counts by walking the touches committed at the last poll.
    /// </summary>
    public static int touchCount => Touchscreen.current.activeTouches.Count();
    public static bool anyKey => Keyboard.current.anyKeyPressed;
}
