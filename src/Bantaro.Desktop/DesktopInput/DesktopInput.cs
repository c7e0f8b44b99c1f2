using System.Numerics;
using Bantaro.Platform.Input;
using Raylib_cs;

namespace Bantaro.Desktop.DesktopInput;

/// <summary>
/// Feeds the platform's devices from the window once a frame, before the engine steps: keys (and typed text),
/// the mouse as the primary touch, a right-button drag as the look stick and a real gamepad where one is
/// connected (the keys' share of the pad is the platform's <see cref="KeyboardPad"/>).
/// </summary>
public static class DesktopInputFeed
{
    private static readonly object Keys = new();
    private static readonly object Pad = new();
    private static readonly object MouseLook = new();

    private static readonly (KeyboardKey raylib, Key key)[] s_keys = BuildKeys();
    private static readonly Dictionary<KeyboardKey, Key> s_byRaylib = s_keys.ToDictionary(p => p.raylib, p => p.key);
    private static readonly (KeyboardKey raylib, Key key)[] s_repeating =
        { (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Left, Key.LeftArrow), (KeyboardKey.Right, Key.RightArrow) };

    /// <summary>The pad control Escape also feeds (the keyboard pad's start button).</summary>
    public const string EscapeTwin = "<Gamepad>/start";

    /// <summary>How much of the look stick one pixel of right-button drag per frame gives.</summary>
    public const float LookPerPixel = 0.05f;

    private static (KeyboardKey, Key)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, Key)>();
        for (int i = 0; i < 26; i++) list.Add(((KeyboardKey)((int)KeyboardKey.A + i), (Key)((int)Key.A + i)));
        for (int i = 0; i < 10; i++) list.Add(((KeyboardKey)((int)KeyboardKey.Zero + i), (Key)((int)Key.Digit0 + i)));
        for (int i = 0; i < 12; i++) list.Add(((KeyboardKey)((int)KeyboardKey.F1 + i), (Key)((int)Key.F1 + i)));
        list.AddRange(new[]
        {
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Insert, Key.Insert),
            (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End), (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
            (KeyboardKey.Left, Key.LeftArrow), (KeyboardKey.Right, Key.RightArrow), (KeyboardKey.Up, Key.UpArrow), (KeyboardKey.Down, Key.DownArrow),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift), (KeyboardKey.LeftControl, Key.LeftCtrl),
            (KeyboardKey.RightControl, Key.RightCtrl), (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.Minus, Key.Minus), (KeyboardKey.Equal, Key.Equals), (KeyboardKey.Comma, Key.Comma), (KeyboardKey.Period, Key.Period),
            (KeyboardKey.Slash, Key.Slash), (KeyboardKey.Backslash, Key.Backslash), (KeyboardKey.Semicolon, Key.Semicolon),
            (KeyboardKey.Apostrophe, Key.Quote), (KeyboardKey.LeftBracket, Key.LeftBracket), (KeyboardKey.RightBracket, Key.RightBracket),
            (KeyboardKey.Grave, Key.Backquote), (KeyboardKey.KpEnter, Key.NumpadEnter),
        });
        return list.ToArray();
    }

    /// <summary>Reads the window's devices into the platform's; call once a frame before the engine steps.</summary>
    public static void Poll(int windowHeight)
    {
        Bantaro.Platform.UI.KeyboardNavigation.escapeTwin = EscapeTwin;
        var kb = Keyboard.current;
        // Keys pressed since the last poll come from the window's queue first, so a key that went down and up
        // within one frame still reaches the platform (which keeps such a press for one poll).
        for (int q = Raylib.GetKeyPressed(); q != 0; q = Raylib.GetKeyPressed())
            if (s_byRaylib.TryGetValue((KeyboardKey)q, out var queued)) kb.SetKey(queued, true, Keys);
        foreach (var (rk, k) in s_keys) kb.SetKey(k, Raylib.IsKeyDown(rk), Keys);
        foreach (var (rk, k) in s_repeating) if (Raylib.IsKeyPressedRepeat(rk)) kb.AddRepeat(k);
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c < 0x110000 && !(c >= 0xD800 && c < 0xE000)) kb.AddText(char.ConvertFromUtf32(c));

        var m = Mouse.current;
        var mp = Raylib.GetMousePosition();
        var pos = new Vector2(mp.X, windowHeight - mp.Y);
        var md = Raylib.GetMouseDelta();
        var delta = new Vector2(md.X, -md.Y);
        m.position.SetValue(pos);
        m.delta.SetValue(delta);
        m.scroll.SetValue(Raylib.GetMouseWheelMoveV());
        bool left = Raylib.IsMouseButtonDown(MouseButton.Left), right = Raylib.IsMouseButtonDown(MouseButton.Right);
        m.leftButton.SetPressed(left);
        m.rightButton.SetPressed(right);
        m.middleButton.SetPressed(Raylib.IsMouseButtonDown(MouseButton.Middle));
        Touchscreen.current.SetTouch(0, pos, left);

        // WASD, the arrows and the play keys reach the pad through the platform's keyboard pad.
        var gp = Gamepad.current;
        gp.rightStick.SetValue(right ? Vector2.Clamp(delta * LookPerPixel, -Vector2.One, Vector2.One) : Vector2.Zero, MouseLook);

        if (Raylib.IsGamepadAvailable(0)) FeedPad(gp);
        else ClearPad(gp);
    }

    private static void FeedPad(Gamepad gp)
    {
        float Ax(GamepadAxis a) => Raylib.GetGamepadAxisMovement(0, a);
        bool B(GamepadButton b) => Raylib.IsGamepadButtonDown(0, b);
        static Vector2 Dead(Vector2 v) => v.Length() < 0.15f ? Vector2.Zero : v;
        gp.leftStick.SetValue(Dead(new Vector2(Ax(GamepadAxis.LeftX), -Ax(GamepadAxis.LeftY))), Pad);
        gp.rightStick.SetValue(Dead(new Vector2(Ax(GamepadAxis.RightX), -Ax(GamepadAxis.RightY))), Pad);
        gp.buttonSouth.SetPressed(B(GamepadButton.RightFaceDown), Pad);
        gp.buttonEast.SetPressed(B(GamepadButton.RightFaceRight), Pad);
        gp.buttonWest.SetPressed(B(GamepadButton.RightFaceLeft), Pad);
        gp.buttonNorth.SetPressed(B(GamepadButton.RightFaceUp), Pad);
        gp.leftShoulder.SetPressed(B(GamepadButton.LeftTrigger1), Pad);
        gp.rightShoulder.SetPressed(B(GamepadButton.RightTrigger1), Pad);
        gp.leftTrigger.SetValue((Ax(GamepadAxis.LeftTrigger) + 1f) * 0.5f, Pad);
        gp.rightTrigger.SetValue((Ax(GamepadAxis.RightTrigger) + 1f) * 0.5f, Pad);
        gp.startButton.SetPressed(B(GamepadButton.MiddleRight), Pad);
        gp.selectButton.SetPressed(B(GamepadButton.MiddleLeft), Pad);
        var dpad = new Vector2((B(GamepadButton.LeftFaceRight) ? 1 : 0) - (B(GamepadButton.LeftFaceLeft) ? 1 : 0), (B(GamepadButton.LeftFaceUp) ? 1 : 0) - (B(GamepadButton.LeftFaceDown) ? 1 : 0));
        gp.dpad.SetValue(dpad, Pad);
    }

    private static void ClearPad(Gamepad gp)
    {
        foreach (var c in gp.allControls)
        {
            if (c is ButtonControl b) b.SetValue(0f, Pad);
            else if (c is Vector2Control v) v.SetValue(Vector2.Zero, Pad);
        }
    }
}
