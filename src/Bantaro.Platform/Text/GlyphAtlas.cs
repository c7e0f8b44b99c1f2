using Bantaro.Platform.Graphics;

namespace Bantaro.Platform.Text;

/// <summary>
/// The texture that holds every rasterised glyph, packed in shelves. Glyphs are rasterised at the size they
/// take on screen, so text stays crisp at every canvas scale. When the texture is full it grows; past the
/// largest size it starts over and <see cref="Generation"/> changes so texts rebuild their quads.
/// </summary>
public sealed class GlyphAtlas
{
    private const int Padding = 1;
    private const int MaxSize = 4096;
    private readonly Dictionary<(int face, int glyph, int halfPx), GlyphEntry> _entries = new();
    private readonly object _lock = new();
    private int _shelfY, _shelfHeight, _cursorX;

    public static GlyphAtlas Shared { get; } = new(1024);

    public Texture2D texture { get; private set; }
    /// <summary>Changes when the atlas was cleared; quads made before then are stale.</summary>
    public int Generation { get; private set; }
    public int GlyphCount { get { lock (_lock) return _entries.Count; } }

    public GlyphAtlas(int size)
    {
        texture = NewTexture(size);
        ReserveWhite();
    }

    /// <summary>uv of a small opaque block, for the solid parts of text (replacement boxes, underlines).</summary>
    public System.Numerics.Vector2 WhiteUV { get; private set; }

    // An opaque 4x4 block in the top-left corner lets solid quads share the glyphs' texture.
    private void ReserveWhite()
    {
        int size = texture.width;
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++) texture.SetPixel32(x + Padding, size - 1 - (y + Padding), new Color32(255, 255, 255, 255));
        texture.Apply();
        WhiteUV = new System.Numerics.Vector2((Padding + 2f) / size, (size - Padding - 2f) / size);
        _shelfY = Padding; _shelfHeight = 4; _cursorX = Padding + 4 + Padding;
    }

    private static Texture2D NewTexture(int size)
    {
        var t = new Texture2D(size, size) { name = "GlyphAtlas", filterMode = FilterMode.Bilinear };
        // Transparent white, so the colour comes from the vertex and the coverage from alpha.
        var px = new Color32[size * size];
        Array.Fill(px, new Color32(255, 255, 255, 0));
        t.SetPixels32(px);
        t.Apply();
        return t;
    }

    /// <summary>The quad of a glyph at a pixel size, rasterising it on first use.</summary>
    internal GlyphEntry Get(FontFace face, int glyph, float pixelsPerEm)
    {
        int halfPx = Math.Clamp((int)MathF.Round(pixelsPerEm * 2f), 2, 1024);
        var key = (face.Id, glyph, halfPx);
        lock (_lock)
        {
            if (_entries.TryGetValue(key, out var e)) return e;
            var bmp = face.Rasterize(glyph, halfPx / 2f);
            e = Place(bmp, halfPx / 2f);
            _entries[key] = e;
            return e;
        }
    }

    private GlyphEntry Place(GlyphBitmap bmp, float px)
    {
        if (bmp.Width == 0) return new GlyphEntry(0, 0, 0, 0, default, px, Generation);
        int size = texture.width;
        if (bmp.Width + Padding * 2 > size || bmp.Height + Padding * 2 > size) return new GlyphEntry(0, 0, 0, 0, default, px, Generation);
        if (_cursorX + bmp.Width + Padding > size) { _shelfY += _shelfHeight + Padding; _shelfHeight = 0; _cursorX = Padding; }
        if (_shelfY + bmp.Height + Padding > size)
        {
            Grow();
            return Place(bmp, px);
        }
        int x = _cursorX, y = _shelfY;
        // Texture rows run bottom up; the bitmap's run top down.
        for (int row = 0; row < bmp.Height; row++)
        {
            int ty = size - 1 - (y + row);
            for (int col = 0; col < bmp.Width; col++)
            {
                byte a = bmp.Coverage[row * bmp.Width + col];
                if (a != 0) texture.SetPixel32(x + col, ty, new Color32(255, 255, 255, a));
            }
        }
        texture.Apply();
        _cursorX += bmp.Width + Padding;
        _shelfHeight = Math.Max(_shelfHeight, bmp.Height);
        float inv = 1f / size;
        // uv: (uMin, vMin, uMax, vMax) with v from the bottom.
        var uv = new System.Numerics.Vector4(x * inv, (size - y - bmp.Height) * inv, (x + bmp.Width) * inv, (size - y) * inv);
        return new GlyphEntry(bmp.Width, bmp.Height, bmp.OffsetX, bmp.OffsetY, uv, px, Generation);
    }

    private void Grow()
    {
        int size = texture.width;
        if (size < MaxSize)
        {
            // A larger texture; glyphs are rasterised again on demand, so earlier quads are stale (new generation).
            _entries.Clear();
            texture = NewTexture(size * 2);
        }
        else
        {
            _entries.Clear();
            var px = new Color32[size * size];
            Array.Fill(px, new Color32(255, 255, 255, 0));
            texture.SetPixels32(px);
            texture.Apply();
        }
        Generation++;
        ReserveWhite();
    }
}

/// <summary>A glyph in the atlas: bitmap size and offset in pixels at <see cref="PixelSize"/>, and its uv rectangle.</summary>
internal readonly record struct GlyphEntry(int Width, int Height, int OffsetX, int OffsetY, System.Numerics.Vector4 UV, float PixelSize, int Generation);
