namespace Bantaro.Platform.Text;

/// <summary>Style flags of a text.</summary>
[Flags]
public enum FontStyles
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
}

/// <summary>Where lines sit in the text's rectangle: three vertical bands by three horizontal positions.</summary>
public enum TextAlignment
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
    MidlineLeft = Left, Midline = Center, MidlineRight = Right,
}

/// <summary>What happens to text that does not fit its rectangle.</summary>
public enum TextOverflow
{
    /// <summary>Drawn beyond the rectangle.</summary>
    Overflow,
    /// <summary>Cut at the last line that fits, ending in "…".</summary>
    Ellipsis,
    /// <summary>Drawn whole but clipped to the rectangle.</summary>
    Masking,
    /// <summary>Lines that do not fit are left out.</summary>
    Truncate,
    /// <summary>Split into pages that each fit; one page is shown.</summary>
    Page,
}
