namespace Bantaro.Platform.UI;

/// <summary>Keyboard and pad navigation between selectables (kept as data; the toolkit moves no selection by keys).</summary>
public struct Navigation
{
    public enum Mode { None, Horizontal, Vertical, Automatic, Explicit }
    public Mode mode;
    public static Navigation defaultNavigation => new() { mode = Mode.Automatic };
}
