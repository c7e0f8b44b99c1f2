using System.Numerics;

namespace Bantaro.Platform.Text;

/// <summary>Everything that decides where a text's glyphs go, apart from the text and the rectangle.</summary>
public sealed class TextSettings
{
    public Font? font;
    public float fontSize = 36f;
    public bool autoSize;
    public float fontSizeMin = 18f, fontSizeMax = 72f;
    public FontStyles style;
    public TextAlignment alignment = TextAlignment.TopLeft;
    public bool wordWrap = true;
    public TextOverflow overflow = TextOverflow.Overflow;
    /// <summary>Page shown in page mode, from 1.</summary>
    public int page = 1;
    /// <summary>Insets: left, top, right, bottom.</summary>
    public Vector4 margin;
    /// <summary>Extra space between characters, in hundredths of the font size.</summary>
    public float characterSpacing;
    /// <summary>Extra space between lines, in hundredths of the font size.</summary>
    public float lineSpacing;
    /// <summary>Extra space after a line break, in hundredths of the font size.</summary>
    public float paragraphSpacing;
    public int maxVisibleLines = int.MaxValue;
    public bool richText = true;
}
