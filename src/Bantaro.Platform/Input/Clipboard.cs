namespace Bantaro.Platform.Input;

/// <summary>The system clipboard's text, behind an interface so headless runs and tests use their own.</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text; empty when it holds none.</summary>
    string GetText();
    void SetText(string text);
}

/// <summary>The clipboard text fields copy to and paste from. The desktop program puts the window's clipboard here.</summary>
public static class Clipboard
{
    private static IClipboard s_current = new MemoryClipboard();

    public static IClipboard current { get => s_current; set => s_current = value ?? new MemoryClipboard(); }
}

/// <summary>A clipboard kept in memory (headless runs and tests).</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string _text = "";
    public string GetText() => _text;
    public void SetText(string text) => _text = text ?? "";
}
