/*
 * Layout and Preferred both start with Prepare, which parses the text and picks a font and glyph
 * for each character, and skips that work when its inputs are unchanged. BuildLines then scales
 * the em-based advances to one font size and breaks the text into lines with baselines; auto-size
 * calls it repeatedly through Fits. Place turns the lines of the latest BuildLines call into
 * positioned glyphs, after applying the line limit, overflow mode and alignment. The per-character
 * arrays and the line list are shared by these steps and overwritten on each call, so one instance
 * must not be used by two threads at once.
 */
using System.Numerics;
using Bantaro.Platform.Graphics;

namespace Bantaro.Platform.Text;

/// <summary>
/// Lays out a text in a rectangle from the font's own metrics: wrapping, auto-size, alignment, overflow,
/// pages, spacing and rich-text styles. The result depends only on the text, the settings and the rectangle,
/// never on the screen, so headless layout and the window agree. An instance reuses its buffers; keep one per text.
/// </summary>
public sealed class TextLayout
{
    /// <summary>
    /// Slack for float rounding, so a line measuring 100.0005 still fits a width of 100.
    /// </summary>
    private const float Eps = 0.001f;
    private const int Ellipsis = 0x2026;

    private readonly List<StyledChar> _chars = new();
    /// <summary>
    /// Compared by reference: an equal string in another object is merely parsed again.
    /// </summary>
    private string? _parsedText;
    private bool _parsedRich;
    private FontStyles _parsedStyle;
    private Font? _resolvedFor;
    private int _fallbackCount;

    // per character, independent of size
    private Font[] _charFont = Array.Empty<Font>();
    private int[] _glyph = Array.Empty<int>();
    /// <summary>
    /// Advances in ems; BuildLines multiplies them by the character's size, so trying another size
    /// needs no new font lookups.
    /// </summary>
    private float[] _advEm = Array.Empty<float>();
    private bool[] _missing = Array.Empty<bool>();
    private bool[] _synthBold = Array.Empty<bool>();
    // per character at the size being tried
    private float[] _size = Array.Empty<float>();
    private float[] _adv = Array.Empty<float>();

    private readonly List<Line> _lines = new();

    public List<PlacedGlyph> glyphs { get; } = new();
    public int lineCount { get; private set; }
    public int visibleLineCount { get; private set; }
    public int pageCount { get; private set; } = 1;
    public int characterCount => _chars.Count;
    public float usedFontSize { get; private set; }
    /// <summary>The text did not fit (before overflow handling cut or paged it).</summary>
    public bool isOverflowing { get; private set; }
    /// <summary>Size of the laid-out text block (visible lines).</summary>
    public Vector2 renderedSize { get; private set; }
    /// <summary>Lower-left corner of the visible block in local units.</summary>
    public Vector2 renderedMin { get; private set; }
    /// <summary>Whether the overflow mode asks for clipping to the rectangle.</summary>
    public bool clip { get; private set; }
    public IReadOnlyList<StyledChar> characters => _chars;

    /// <summary>
    /// A value type: code that changes a line taken from _lines has to store it back, or the change
    /// is lost.
    /// </summary>
    private struct Line
    {
        public int start, end; // [start, end) in _chars, trailing spaces included in end
        public int visibleEnd; // end without trailing spaces
        public float width, maxSize, lineHeight;
        public bool paragraph;
        public bool ellipsis;
        public float baseline; // relative to the top of the text, negative downwards
        public float ascent, descent;
    }

    private void Prepare(string? text, TextSettings s)
    {
        var font = Font.OrDefault(s.font);
        var fallbacks = Font.Fallbacks;
        bool reparse = !ReferenceEquals(text, _parsedText) || _parsedRich != s.richText || _parsedStyle != s.style;
        if (reparse)
        {
            RichText.Parse(text, s.richText, _chars, s.style);
            _parsedText = text; _parsedRich = s.richText; _parsedStyle = s.style;
        }
        // The number of fallbacks is part of the check because a character that was missing may be
        // found once a font is added.
        if (!reparse && ReferenceEquals(_resolvedFor, font) && _fallbackCount == fallbacks.Count) return;
        _resolvedFor = font; _fallbackCount = fallbacks.Count;
        int n = _chars.Count;
        // The arrays only grow, so they can be longer than the text; loops must stop at
        // _chars.Count. Nothing is copied across, since the loop below refills the lookup arrays
        // and BuildLines refills the sizes and advances.
        if (_charFont.Length < n)
        {
            int cap = Math.Max(n, _charFont.Length * 2);
            _charFont = new Font[cap]; _glyph = new int[cap]; _advEm = new float[cap]; _missing = new bool[cap];
            _synthBold = new bool[cap]; _size = new float[cap]; _adv = new float[cap];
        }
        for (int i = 0; i < n; i++) Resolve(i, _chars[i].codepoint, _chars[i].bold, font, fallbacks);
    }

    /// <summary>
    /// Fills the size-independent entries of character i. Glyph 0 means the face has no glyph for
    /// it, which leads first to the fallbacks and then to a replacement box.
    /// </summary>
    private void Resolve(int i, int cp, bool bold, Font font, IReadOnlyList<Font> fallbacks)
    {
        var f = bold ? font.bold : font;
        _synthBold[i] = bold && !font.hasBoldFace;
        _missing[i] = false;
        if (cp == '\n' || cp == '\r' || cp == '\t' || cp == 0x200B)
        {
            _charFont[i] = f; _glyph[i] = 0;
            // Line breaks and the zero-width space take no width. A tab is four spaces wide
            // wherever it stands; there are no tab stops.
            _advEm[i] = cp == '\t' ? SpaceEm(f) * 4f : 0f;
            return;
        }
        int g = f.face?.GlyphIndex(cp) ?? 0;
        if (g == 0 && cp != ' ')
        {
            foreach (var fb in fallbacks)
            {
                int fg = fb.face?.GlyphIndex(cp) ?? 0;
                // A fallback supplies its regular face, so bold has to be synthesised even if the
                // main font has a bold face.
                if (fg != 0) { f = fb; g = fg; _synthBold[i] = bold; break; }
            }
        }
        _charFont[i] = f;
        _glyph[i] = g;
        // A space or no-break space without a glyph is given a space's width instead of a
        // replacement box.
        if (g == 0 && cp != ' ' && cp != 0xA0) { _missing[i] = true; _advEm[i] = 0.6f; }
        else if (g == 0) _advEm[i] = SpaceEm(f);
        else _advEm[i] = f.face!.Advance(g);
    }

    private static float SpaceEm(Font f)
    {
        int g = f.face?.GlyphIndex(' ') ?? 0;
        return g == 0 ? 0.28f : f.face!.Advance(g);
    }

    /// <summary>
    /// The no-break space 0xA0 is left out on purpose: lines neither wrap after it nor trim it from
    /// their end.
    /// </summary>
    private static bool IsBreakSpace(int cp) => cp == ' ' || cp == '\t' || cp == 0x200B;

    /// <summary>Lays out the text in a rectangle (local units). Returns this for chaining.</summary>
    public TextLayout Layout(string? text, TextSettings s, Rect rect)
    {
        Prepare(text, s);
        float availW = MathF.Max(0f, rect.width - s.margin.X - s.margin.Z);
        float availH = MathF.Max(0f, rect.height - s.margin.Y - s.margin.W);
        float size = s.fontSize;
        if (s.autoSize)
        {
            // Min and Max let the two limits be given in either order.
            float lo = MathF.Min(s.fontSizeMin, s.fontSizeMax), hi = MathF.Max(s.fontSizeMin, s.fontSizeMax);
            if (Fits(hi, s, availW, availH)) size = hi;
            else if (!Fits(lo, s, availW, availH)) size = lo;
            else
            {
                // Here lo always fits and hi never does. Each step halves the gap: from 18 to 72
                // it is 54, and after 12 steps about 0.013.
                for (int it = 0; it < 12 && hi - lo > 0.01f; it++)
                {
                    float mid = (lo + hi) * 0.5f;
                    if (Fits(mid, s, availW, availH)) lo = mid; else hi = mid;
                }
                // Rounding down keeps the result from exceeding the size that was found to fit.
                size = MathF.Floor(lo * 100f) / 100f;
            }
        }
        // The last size tried may have been a rejected one, so the lines and advances must be
        // rebuilt before Place reads them.
        BuildLines(size, s, s.wordWrap ? availW : float.PositiveInfinity);
        usedFontSize = size;
        Place(s, rect, availW, availH);
        return this;
    }

    /// <summary>Width and height the text wants: unwrapped width, and height when wrapped to the given width.</summary>
    public Vector2 Preferred(string? text, TextSettings s, float width)
    {
        // Overwrites the line buffers and the characters, but leaves the glyphs and measurements
        // of the last Layout as they were.
        Prepare(text, s);
        float size = s.autoSize ? MathF.Max(s.fontSizeMin, s.fontSizeMax) : s.fontSize;
        // Without wrapping only '\n' ends a line, so the widest line here is the wanted width. The
        // second build then gives the height.
        BuildLines(size, s, float.PositiveInfinity);
        float w = 0f;
        foreach (var l in _lines) w = MathF.Max(w, l.width);
        float availW = MathF.Max(0f, width - s.margin.X - s.margin.Z);
        BuildLines(size, s, s.wordWrap && width > 0 && float.IsFinite(width) ? availW : float.PositiveInfinity);
        float h = BlockHeight(0, _lines.Count);
        return new Vector2(w + s.margin.X + s.margin.Z, h + s.margin.Y + s.margin.W);
    }

    private bool Fits(float size, TextSettings s, float availW, float availH)
    {
        BuildLines(size, s, s.wordWrap ? availW : float.PositiveInfinity);
        int count = Math.Min(_lines.Count, Math.Max(1, s.maxVisibleLines));
        if (BlockHeight(0, count) > availH + Eps) return false;
        if (_lines.Count > s.maxVisibleLines) return false;
        // Needed even with wrapping, as a single character can be wider than the box.
        foreach (var l in _lines) if (l.width > availW + Eps) return false;
        return true;
    }

    private void BuildLines(float baseSize, TextSettings s, float wrapWidth)
    {
        _lines.Clear();
        int n = _chars.Count;
        // Spacing is in hundredths of the size: 10 at size 36 adds 3.6 units per character.
        float spacing = s.characterSpacing * 0.01f;
        for (int i = 0; i < n; i++)
        {
            var c = _chars[i];
            // An absolute size from a tag ignores the base size, so auto-size does not shrink it.
            float sz = c.size > 0 ? c.size : baseSize * c.sizeScale;
            _size[i] = sz;
            float adv = _advEm[i] * sz;
            // Glyph indexes only have meaning within one face, so a pair from two fonts has no
            // kerning.
            if (i > 0 && _glyph[i] != 0 && _glyph[i - 1] != 0 && ReferenceEquals(_charFont[i], _charFont[i - 1]))
                adv += _charFont[i].face!.Kerning(_glyph[i - 1], _glyph[i]) * sz;
            if (c.codepoint != '\n' && c.codepoint != '\r') adv += spacing * sz;
            if (_synthBold[i] && !_missing[i]) adv += sz * 0.02f;
            _adv[i] = adv;
        }

        // lastBreak is the index just after the latest space where this line may break, or -1 when
        // there is none.
        int lineStart = 0, lastBreak = -1;
        float x = 0f;
        for (int i = 0; i < n; i++)
        {
            int cp = _chars[i].codepoint;
            if (cp == '\n')
            {
                // The '\n' belongs to neither line. A text ending in one therefore gets a last,
                // empty line.
                CloseLine(lineStart, i, true, baseSize);
                lineStart = i + 1; x = 0f; lastBreak = -1;
                continue;
            }
            if (cp == '\r') continue;
            bool space = IsBreakSpace(cp);
            // Spaces never start a wrap; they hang past the edge and are trimmed by CloseLine.
            // Requiring i > lineStart puts at least one character on every wrapped line, even at
            // width 0.
            if (!space && i > lineStart && x + _adv[i] > wrapWidth + Eps)
            {
                if (lastBreak > lineStart && lastBreak <= i)
                {
                    // With width 50 and ten units per character, "abc defg" overflows at e. The
                    // line closes after the space, and x restarts at 10 for the d already passed,
                    // before e is added.
                    CloseLine(lineStart, lastBreak, false, baseSize);
                    lineStart = lastBreak;
                    x = 0f;
                    for (int k = lineStart; k < i; k++) x += _adv[k];
                }
                else if (!_chars[i].noBreak || !_chars[i - 1].noBreak || lastBreak < 0)
                {
                    // With no space to break at, the line is cut right before this character, even
                    // inside a nobr run.
                    CloseLine(lineStart, i, false, baseSize);
                    lineStart = i; x = 0f;
                }
                lastBreak = -1;
            }
            x += _adv[i];
            if (space && !_chars[i].noBreak) lastBreak = i + 1;
        }
        // Runs for empty text too, so there is always at least one line.
        CloseLine(lineStart, n, false, baseSize);

        // Baselines from the top. A line set larger than the one above it (a small caption over a big number)
        // moves down far enough that its ascent clears the line above.
        float baseline = 0f, prevDescent = 0f;
        for (int k = 0; k < _lines.Count; k++)
        {
            var l = _lines[k];
            var f = Font.OrDefault(s.font);
            l.ascent = f.ascender * l.maxSize;
            l.descent = f.descender * l.maxSize;
            float lineSpacing = s.lineSpacing * 0.01f * baseSize;
            // Y points up, so Min picks the lower candidate. With ascender 0.8, descender -0.2,
            // line height 1 and no gaps, a size 20 line has its baseline at -16. A size 60 line
            // below it would land at -36, but clearing the line above needs -16 - 4 - 48 = -68.
            if (k == 0) baseline = -l.ascent;
            else baseline = MathF.Min(baseline, _lines[k - 1].baseline + prevDescent - l.ascent - f.lineGap * l.maxSize - lineSpacing);
            l.baseline = baseline;
            // A line's own height sets the distance to the next line, not its own position.
            float lh = (l.lineHeight > 0 ? l.lineHeight : 1f) * f.lineHeight * l.maxSize + lineSpacing;
            if (l.paragraph) lh += s.paragraphSpacing * 0.01f * baseSize;
            baseline -= lh;
            prevDescent = l.descent;
            _lines[k] = l;
        }
    }

    /// <summary>
    /// Measures the characters [start, end) and appends them as a line; BuildLines sets the
    /// baseline afterwards. Trailing spaces add no width, so they do not disturb alignment, yet
    /// their size still counts towards the line's height.
    /// </summary>
    private void CloseLine(int start, int end, bool paragraph, float baseSize)
    {
        int visibleEnd = end;
        while (visibleEnd > start && (IsBreakSpace(_chars[visibleEnd - 1].codepoint) || _chars[visibleEnd - 1].codepoint == '\r')) visibleEnd--;
        float w = 0f, maxSize = 0f, lh = 0f;
        for (int i = start; i < end; i++)
        {
            if (i < visibleEnd) w += _adv[i];
            maxSize = MathF.Max(maxSize, _size[i]);
            // The last line-height tag on the line wins.
            if (_chars[i].lineHeight > 0) lh = _chars[i].lineHeight;
        }
        // A blank line has no characters to measure and takes the base size, so it keeps its
        // height.
        if (maxSize <= 0) maxSize = end > start ? _size[start] : baseSize;
        if (maxSize <= 0) maxSize = baseSize;
        _lines.Add(new Line { start = start, end = end, visibleEnd = visibleEnd, width = w, maxSize = maxSize, lineHeight = lh, paragraph = paragraph });
    }

    /// <summary>
    /// Distance from the ascent of the first line to the descent of the last, so it also works for
    /// a block in the middle of the text. A count running past the end is cut to the last line.
    /// </summary>
    private float BlockHeight(int first, int count)
    {
        if (count <= 0 || first >= _lines.Count) return 0f;
        var a = _lines[first];
        var b = _lines[Math.Min(_lines.Count, first + count) - 1];
        float top = a.baseline + a.ascent;
        float bottom = b.baseline + b.descent;
        return top - bottom;
    }

    private void Place(TextSettings s, Rect rect, float availW, float availH)
    {
        glyphs.Clear();
        lineCount = _lines.Count;
        clip = s.overflow == TextOverflow.Masking;
        int first = 0, count = _lines.Count;
        bool cutByLines = count > s.maxVisibleLines;
        // A limit of zero or less shows no lines.
        if (cutByLines) count = Math.Max(0, s.maxVisibleLines);
        bool tooWide = false;
        foreach (var l in _lines) if (l.width > availW + Eps) tooWide = true;
        isOverflowing = cutByLines || tooWide || BlockHeight(0, count) > availH + Eps;
        pageCount = 1;

        if (s.overflow == TextOverflow.Page)
        {
            // Pages of as many lines as fit; a line taller than the box gets a page of its own.
            var starts = new List<int> { 0 };
            int pageStart = 0;
            // Line k opens a new page when it no longer fits together with the lines since
            // pageStart. With five equal lines and room for three, starts is 0 and 3, and page 2
            // shows two lines.
            for (int k = 1; k < count; k++)
                if (BlockHeight(pageStart, k - pageStart + 1) > availH + Eps) { starts.Add(k); pageStart = k; }
            pageCount = starts.Count;
            // Page numbers outside the range show the first or last page.
            int p = Math.Clamp(s.page, 1, pageCount) - 1;
            first = starts[p];
            count = (p + 1 < starts.Count ? starts[p + 1] : count) - first;
        }
        else if (s.overflow is TextOverflow.Truncate or TextOverflow.Ellipsis)
        {
            int fit = 0;
            while (fit < count && BlockHeight(0, fit + 1) <= availH + Eps) fit++;
            // One line is kept even when the box is too low for it, so the text does not vanish.
            if (fit == 0 && count > 0) fit = 1;
            // Compared with all lines, so lines dropped by maxVisibleLines also bring an ellipsis.
            bool cut = fit < _lines.Count;
            count = fit;
            if (s.overflow == TextOverflow.Ellipsis)
            {
                // Every shown line that is too wide gets its own ellipsis, not only the last.
                for (int k = 0; k < count; k++)
                    if (_lines[k].width > availW + Eps || (cut && k == count - 1)) ApplyEllipsis(k, availW, s);
            }
        }
        visibleLineCount = count;

        float blockH = BlockHeight(first, count);
        float top;
        // Relies on the order of the enum, in rows of three: Right is 5, so 5 / 3 = 1 is the
        // middle band and 5 % 3 = 2 the right side.
        int v = (int)s.alignment / 3;
        float innerTop = rect.yMax - s.margin.Y, innerBottom = rect.y + s.margin.W;
        if (v == 0) top = innerTop;
        else if (v == 1) top = (innerTop + innerBottom) * 0.5f + blockH * 0.5f;
        else top = innerBottom + blockH;
        int h = (int)s.alignment % 3;
        float left = rect.x + s.margin.X;
        // Brings the first shown line to the top. It is 0 on the first page; a page starting at
        // baseline -76 with ascent 16 moves up by 60.
        float shift = count > 0 ? -(_lines[first].baseline + _lines[first].ascent) : 0f;
        float maxW = 0f;
        for (int k = first; k < first + count; k++)
        {
            var l = _lines[k];
            // The line's width leaves out the ellipsis, so it is added here to align both as one.
            float w = l.width + (l.ellipsis ? EllipsisWidth(k, s) : 0f);
            maxW = MathF.Max(maxW, w);
            float x = h == 0 ? left : h == 1 ? left + (availW - w) * 0.5f : left + availW - w;
            float y = top + l.baseline + shift;
            for (int i = l.start; i < l.visibleEnd; i++)
            {
                var c = _chars[i];
                if (!IsBreakSpace(c.codepoint) && c.codepoint != '\r' && c.codepoint != ' ' && c.codepoint != 0xA0)
                    glyphs.Add(Glyph(i, x, y, k));
                x += _adv[i];
            }
            if (l.ellipsis) AddEllipsis(l, x, y, k, s);
        }
        renderedSize = new Vector2(maxW, blockH);
        float minX = h == 0 ? left : h == 1 ? left + (availW - maxW) * 0.5f : left + availW - maxW;
        renderedMin = new Vector2(minX, top - blockH);
    }

    /// <summary>
    /// The line number counts from the start of the text, not of the page.
    /// </summary>
    private PlacedGlyph Glyph(int i, float x, float y, int line)
    {
        var c = _chars[i];
        return new PlacedGlyph
        {
            codepoint = c.codepoint, font = _charFont[i], glyph = _glyph[i], x = x, y = y, size = _size[i], advance = _adv[i],
            syntheticBold = _synthBold[i], italic = c.italic, missing = _missing[i], color = c.color, hasColor = c.hasColor, line = line,
        };
    }

    /// <summary>
    /// Without an ellipsis glyph in this font, three full stops stand in for it; fallback fonts are
    /// not tried.
    /// </summary>
    private (Font font, int glyph, bool dots) EllipsisGlyph(Font f)
    {
        int g = f.face?.GlyphIndex(Ellipsis) ?? 0;
        if (g != 0) return (f, g, false);
        return (f, f.face?.GlyphIndex('.') ?? 0, true);
    }

    /// <summary>
    /// Must choose the same font, size and repeat count as AddEllipsis, or the measured width will
    /// not match what is drawn.
    /// </summary>
    private float EllipsisWidth(int lineIndex, TextSettings s)
    {
        var l = _lines[lineIndex];
        int last = Math.Max(l.start, Math.Min(l.visibleEnd, _chars.Count) - 1);
        var f = l.visibleEnd > l.start ? _charFont[last] : Font.OrDefault(s.font);
        float sz = l.visibleEnd > l.start ? _size[last] : l.maxSize;
        var (ef, g, dots) = EllipsisGlyph(f);
        float adv = g == 0 ? 0.6f * sz : ef.face!.Advance(g) * sz;
        return dots ? adv * 3 : adv;
    }

    private void ApplyEllipsis(int k, float availW, TextSettings s)
    {
        var l = _lines[k];
        l.ellipsis = true;
        _lines[k] = l;
        float ew = EllipsisWidth(k, s);
        float x = 0f;
        int end = l.start;
        // Keeps characters while they and the ellipsis fit. With width 100, ten units per
        // character and an ellipsis of 12, eight stay (92), as nine would need 102. If not even
        // one fits, only the ellipsis remains.
        while (end < l.visibleEnd && x + _adv[end] + ew <= availW + Eps) { x += _adv[end]; end++; }
        // The cut line also ends before any space it now ends with.
        while (end > l.start && IsBreakSpace(_chars[end - 1].codepoint)) { end--; x -= _adv[end]; }
        l.visibleEnd = end; l.width = x;
        _lines[k] = l;
    }

    /// <summary>
    /// Starts at the pen position after the last kept character and takes over its font, size,
    /// colour and italics. If no character was kept, it uses the settings' font, the line's largest
    /// size and the text's own colour.
    /// </summary>
    private void AddEllipsis(Line l, float x, float y, int line, TextSettings s)
    {
        int last = Math.Max(l.start, l.visibleEnd - 1);
        bool any = l.visibleEnd > l.start && last < _chars.Count;
        var f = any ? _charFont[last] : Font.OrDefault(s.font);
        float sz = any ? _size[last] : l.maxSize;
        var (ef, g, dots) = EllipsisGlyph(f);
        var c = any ? _chars[last] : default;
        int reps = dots ? 3 : 1;
        for (int r = 0; r < reps; r++)
        {
            float adv = g == 0 ? 0.6f * sz : ef.face!.Advance(g) * sz;
            glyphs.Add(new PlacedGlyph
            {
                codepoint = dots ? '.' : Ellipsis, font = ef, glyph = g, x = x, y = y, size = sz, advance = adv, missing = g == 0,
                color = c.color, hasColor = c.hasColor, italic = c.italic, line = line,
            });
            x += adv;
        }
    }
}
