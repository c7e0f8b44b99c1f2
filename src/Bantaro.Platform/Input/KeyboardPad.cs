using System.Numerics;

namespace Bantaro.Platform.Input;

/// <summary>
/// The keyboard's share of the virtual gamepad: WASD or the arrows as the left stick and the play keys as its
/// buttons (J attack, K and L the skills, I the item, Space or either Shift the dodge, Escape the start button).
/// Fed at every poll from the keyboard's state, so a window, a script and a headless test that press keys all
/// drive the same controls.
/// </summary>
public static class KeyboardPad
{
    private static readonly object Source = new();

    /// <summary>The play keys and the pad buttons they press.</summary>
    public static readonly (Key key, Func<Gamepad, ButtonControl> button)[] Buttons =
    {
        (Key.J, p => p.leftShoulder),
        (Key.K, p => p.buttonEast),
        (Key.L, p => p.buttonNorth),
        (Key.I, p => p.buttonWest),
        (Key.Space, p => p.rightShoulder),
        (Key.LeftShift, p => p.rightShoulder),
        (Key.RightShift, p => p.rightShoulder),
        (Key.Escape, p => p.startButton),
    };

    /// <summary>The stick of the held movement keys, of unit length or zero.</summary>
    public static Vector2 Stick(Keyboard kb)
    {
        bool Held(Key a, Key b) => kb[a].isPressed || kb[b].isPressed;
        var v = new Vector2((Held(Key.D, Key.RightArrow) ? 1 : 0) - (Held(Key.A, Key.LeftArrow) ? 1 : 0),
                            (Held(Key.W, Key.UpArrow) ? 1 : 0) - (Held(Key.S, Key.DownArrow) ? 1 : 0));
        return v == Vector2.Zero ? v : Vector2.Normalize(v);
    }

    /// <summary>Feeds the pad from the keyboard as it was committed at this poll.</summary>
    internal static void Feed(Keyboard kb, Gamepad pad)
    {
        pad.leftStick.SetValue(Stick(kb), Source);
        var held = new Dictionary<ButtonControl, bool>();
        foreach (var (key, button) in Buttons)
        {
            var b = button(pad);
            held[b] = (held.TryGetValue(b, out var h) && h) || kb[key].isPressed;
        }
        foreach (var (b, down) in held) b.SetPressed(down, Source);
    }
}
