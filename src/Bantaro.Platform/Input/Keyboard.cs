namespace Bantaro.Platform.Input;

/// <summary>The keyboard: every key as a button (held, pressed this frame, released this frame) and the text typed this frame.</summary>
public sealed class Keyboard : InputDevice
{
    public override string layout => "Keyboard";
    public static Keyboard current => InputSystem.devices.keyboard;

    private readonly ButtonControl[] _keys;
    private readonly List<char> _pendingText = new();
    private readonly List<char> _text = new();
    private readonly HashSet<Key> _pendingRepeats = new();
    private readonly HashSet<Key> _repeats = new();

    internal Keyboard()
    {
        var names = Enum.GetValues<Key>();
        _keys = new ButtonControl[names.Length];
        foreach (var k in names)
        {
            if (k == Key.None) continue;
            var n = k.ToString();
            var aliases = new List<string>();
            if (n.StartsWith("Digit", StringComparison.Ordinal)) aliases.Add(n[5..]);
            if (n.EndsWith("Arrow", StringComparison.Ordinal)) aliases.Add(n[..^5]);
            _keys[(int)k] = Button(char.ToLowerInvariant(n[0]) + n[1..], aliases.ToArray());
        }
    }

    public ButtonControl this[Key key] => _keys[key == Key.None ? (int)Key.Space : (int)key];
    public ButtonControl escapeKey => this[Key.Escape];
    public ButtonControl spaceKey => this[Key.Space];
    public ButtonControl enterKey => this[Key.Enter];
    public ButtonControl backspaceKey => this[Key.Backspace];
    public ButtonControl leftShiftKey => this[Key.LeftShift];
    public bool anyKeyPressed => _keys.Any(k => k is not null && k.isPressed);

    /// <summary>Characters typed since the last poll (text input, not keys).</summary>
    public IReadOnlyList<char> textThisFrame => _text;

    public void SetKey(Key key, bool down, object? source = null) { if (key != Key.None) this[key].SetPressed(down, source); }
    public void AddText(char c) { if (!char.IsControl(c)) _pendingText.Add(c); }
    public void AddText(string s) { foreach (var c in s) AddText(c); }

    /// <summary>The host reports a key the system repeats while it is held (text editing keys).</summary>
    public void AddRepeat(Key key) => _pendingRepeats.Add(key);

    /// <summary>Pressed this frame, or repeated while held.</summary>
    public bool WasPressedOrRepeated(Key key) => this[key].wasPressedThisFrame || _repeats.Contains(key);

    internal void CommitText()
    {
        _text.Clear();
        _text.AddRange(_pendingText);
        _pendingText.Clear();
        _repeats.Clear();
        _repeats.UnionWith(_pendingRepeats);
        _pendingRepeats.Clear();
    }
}
