namespace Bantaro.Platform.Text;

/// <summary>One character of a text after its rich-text tags were applied.</summary>
public struct StyledChar
{
    public int codepoint;
    public bool bold, italic, noBreak;
    /// <summary>Colour from a colour tag; <see cref="hasColor"/> false means the text's own colour.</summary>
    public Color color;
    public bool hasColor;
    /// <summary>Absolute size from a size tag, or 0 to use the text size times <see cref="sizeScale"/>.</summary>
    public float size;
    public float sizeScale;
    /// <summary>Line height as a fraction of the font's own from a line-height tag, or 0 for the font's.</summary>
    public float lineHeight;
}
