using Bantaro.Platform.Graphics;

namespace Bantaro.Platform.Rendering;

/// <summary>The text colour of a style's state.</summary>
public sealed class GUIStyleState
{
    public Color textColor = Color.white;
}

/// <summary>How an immediate-mode label is drawn: font size in pixels, alignment and colour.</summary>
public sealed class GUIStyle
{
    public int fontSize = 14;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public GUIStyleState normal = new();
    public bool wordWrap;

    public GUIStyle() { }
    public GUIStyle(GUIStyle other) { fontSize = other.fontSize; alignment = other.alignment; normal = new GUIStyleState { textColor = other.normal.textColor }; wordWrap = other.wordWrap; }
}
