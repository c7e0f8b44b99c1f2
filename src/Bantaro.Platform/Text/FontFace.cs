using StbTrueTypeSharp;

namespace Bantaro.Platform.Text;

/// <summary>
/// One parsed TTF face: glyph lookup, metrics in font units and rasterising. Immutable after loading, so
/// layout gives the same numbers headless and in the window.
/// </summary>
internal sealed class FontFace
{
    private static int s_nextId;
    private readonly StbTrueType.stbtt_fontinfo? _info;
    private readonly byte[] _data;
    private readonly Dictionary<int, int> _glyphOfCodepoint = new();
    private readonly Dictionary<int, float> _advanceOfGlyph = new();
    private readonly Dictionary<long, float> _kern = new();
    private readonly object _lock = new();

    public int Id { get; } = Interlocked.Increment(ref s_nextId);
    public string Name { get; }
    /// <summary>Font units per em; metrics divide by it to become fractions of the font size.</summary>
    public float UnitsPerEm { get; }
    public float Ascent { get; }
    public float Descent { get; }
    public float LineGap { get; }
    public bool HasKerning { get; }

    private FontFace(string name, byte[] data, StbTrueType.stbtt_fontinfo info)
    {
        Name = name;
        _data = data;
        _info = info;
        int asc, desc, gap;
        unsafe { StbTrueType.stbtt_GetFontVMetrics(info, &asc, &desc, &gap); }
        // Scale for 1 em = 1 unit of size: stb's ScaleForMappingEmToPixels(1).
        float em = 1f / StbTrueType.stbtt_ScaleForMappingEmToPixels(info, 1f);
        UnitsPerEm = em;
        Ascent = asc / em; Descent = desc / em; LineGap = gap / em;
        HasKerning = StbTrueType.stbtt_GetKerningTableLength(info) > 0;
    }

    /// <summary>Parses TTF bytes; null when they are not a font stb can read.</summary>
    public static FontFace? TryCreate(string name, byte[] data)
    {
        try
        {
            if (!LooksLikeFont(data)) return null;
            var info = StbTrueType.CreateFont(data, 0);
            if (info is null) return null;
            if (StbTrueType.stbtt_FindGlyphIndex(info, 'A') == 0 && StbTrueType.stbtt_FindGlyphIndex(info, '0') == 0) return null;
            return new FontFace(name, data, info);
        }
        catch (Exception) { return null; }
    }

    /// <summary>
    /// Checks the table directory before the rasteriser sees the bytes: the rasteriser trusts every offset it
    /// reads, so a file that is not a font (or is cut short) would crash the process instead of failing.
    /// </summary>
    internal static bool LooksLikeFont(byte[] d)
    {
        if (d.Length < 12) return false;
        uint tag = Be32(d, 0);
        if (tag != 0x00010000 && tag != 0x74727565 /* true */) return false;
        int numTables = (d[4] << 8) | d[5];
        if (numTables == 0 || 12 + numTables * 16 > d.Length) return false;
        var needed = new HashSet<string> { "cmap", "head", "hhea", "hmtx", "loca", "glyf", "maxp" };
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + i * 16;
            var name = System.Text.Encoding.ASCII.GetString(d, rec, 4);
            long off = Be32(d, rec + 8), len = Be32(d, rec + 12);
            if (off + len > d.Length) return false;
            needed.Remove(name);
        }
        return needed.Count == 0;
    }

    private static uint Be32(byte[] d, int i) => (uint)(d[i] << 24 | d[i + 1] << 16 | d[i + 2] << 8 | d[i + 3]);

    /// <summary>Glyph index of a code point; 0 when the face lacks it.</summary>
    public int GlyphIndex(int codepoint)
    {
        lock (_lock)
        {
            if (_glyphOfCodepoint.TryGetValue(codepoint, out var g)) return g;
            g = StbTrueType.stbtt_FindGlyphIndex(_info!, codepoint);
            _glyphOfCodepoint[codepoint] = g;
            return g;
        }
    }

    /// <summary>Advance of a glyph as a fraction of the font size.</summary>
    public float Advance(int glyph)
    {
        lock (_lock)
        {
            if (_advanceOfGlyph.TryGetValue(glyph, out var a)) return a;
            int adv, lsb;
            unsafe { StbTrueType.stbtt_GetGlyphHMetrics(_info!, glyph, &adv, &lsb); }
            a = adv / UnitsPerEm;
            _advanceOfGlyph[glyph] = a;
            return a;
        }
    }

    /// <summary>Kerning between two glyphs as a fraction of the font size.</summary>
    public float Kerning(int left, int right)
    {
        if (!HasKerning || left == 0 || right == 0) return 0f;
        long key = ((long)left << 32) | (uint)right;
        lock (_lock)
        {
            if (_kern.TryGetValue(key, out var k)) return k;
            k = StbTrueType.stbtt_GetGlyphKernAdvance(_info!, left, right) / UnitsPerEm;
            _kern[key] = k;
            return k;
        }
    }

    /// <summary>
    /// Rasterises a glyph at a pixel size (pixels per em). Returns the coverage bitmap (rows top down) and its
    /// box relative to the pen position on the baseline, in pixels with y up.
    /// </summary>
    public GlyphBitmap Rasterize(int glyph, float pixelsPerEm)
    {
        lock (_lock)
        {
            float scale = StbTrueType.stbtt_ScaleForMappingEmToPixels(_info!, pixelsPerEm);
            int x0, y0, x1, y1;
            unsafe { StbTrueType.stbtt_GetGlyphBitmapBox(_info!, glyph, scale, scale, &x0, &y0, &x1, &y1); }
            int w = x1 - x0, h = y1 - y0;
            if (w <= 0 || h <= 0) return new GlyphBitmap(0, 0, 0, 0, Array.Empty<byte>());
            var pixels = new byte[w * h];
            unsafe
            {
                fixed (byte* p = pixels) StbTrueType.stbtt_MakeGlyphBitmap(_info!, p, w, h, w, scale, scale, glyph);
            }
            // stb's box has y down from the baseline; flip to y up.
            return new GlyphBitmap(w, h, x0, -y1, pixels);
        }
    }

    public int DataLength => _data.Length;
}

/// <summary>A rasterised glyph: size, offset of its lower-left corner from the pen (y up), coverage rows top down.</summary>
internal readonly record struct GlyphBitmap(int Width, int Height, int OffsetX, int OffsetY, byte[] Coverage);
