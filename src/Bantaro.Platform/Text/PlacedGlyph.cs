namespace Bantaro.Platform.Text;

/// <summary>A character placed by layout: pen position on the baseline (local units, y up), size and style.</summary>
public struct PlacedGlyph
{
    public int codepoint;
    /// <summary>The font whose face holds the glyph (the bold face or a fallback where one was needed).</summary>
    public Font font;
    internal int glyph;
    public float x, y, size, advance;
    /// <summary>Bold asked for but the font has no bold face: drawn heavier.</summary>
    public bool syntheticBold;
    public bool italic;
    /// <summary>No font has this character: a replacement box is drawn.</summary>
    public bool missing;
    public Color color;
    public bool hasColor;
    public int line;
}
