/*
 * Holds an image in one array, indexed y * width + x, that callers read and write pixel by pixel
 * or whole. The pixel setters leave Version alone, so a batch of edits counts as one change when
 * Apply raises it. Color32 is the stored form, and its conversions to and from Color sit behind
 * the float-based accessors.
 */
namespace Bantaro.Platform.Graphics;

/// <summary>A CPU-side RGBA image (row 0 at the bottom, as texture coordinates run). Apply() makes the back end upload it.</summary>
public sealed class Texture2D : Texture
{
    private int _width, _height;
    private Color32[] _pixels;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        _width = width; _height = height;
        _pixels = new Color32[width * height];
    }

    public override int width => _width;
    public override int height => _height;

    /// <summary>The pixels, row by row from the bottom row up.</summary>
    public ReadOnlySpan<Color32> Pixels => _pixels;

    /// <summary>
    /// Coordinates outside the image read the nearest edge pixel, whereas the setters below ignore
    /// them.
    /// </summary>
    public Color GetPixel(int x, int y) => _pixels[Math.Clamp(y, 0, _height - 1) * _width + Math.Clamp(x, 0, _width - 1)].ToColor();
    /// <summary>
    /// The cast to uint turns a negative coordinate into a huge one (-1 becomes 4294967295), so one
    /// comparison checks both ends of the range.
    /// </summary>
    public void SetPixel(int x, int y, Color c) { if ((uint)x < (uint)_width && (uint)y < (uint)_height) _pixels[y * _width + x] = Color32.From(c); }
    public void SetPixel32(int x, int y, Color32 c) { if ((uint)x < (uint)_width && (uint)y < (uint)_height) _pixels[y * _width + x] = c; }

    public void SetPixels(Color[] colors)
    {
        if (colors.Length != _pixels.Length) throw new ArgumentException("Pixel count does not match the texture size.");
        for (int i = 0; i < colors.Length; i++) _pixels[i] = Color32.From(colors[i]);
    }

    public void SetPixels32(Color32[] colors)
    {
        if (colors.Length != _pixels.Length) throw new ArgumentException("Pixel count does not match the texture size.");
        // The values are copied, so the caller may go on using its array without touching the
        // texture.
        colors.CopyTo(_pixels, 0);
    }

    public Color32[] GetPixels32() => (Color32[])_pixels.Clone();

    public void Reinitialize(int width, int height)
    {
        // The earlier contents are dropped and the new pixels start as all zeros, which is
        // transparent. Version rises here, so the new size is noticed without a call to Apply.
        _width = width; _height = height; _pixels = new Color32[width * height]; Version++;
    }

    /// <summary>Marks the pixels for upload.</summary>
    public void Apply() => Version++;

    /// <summary>Alpha at a texture coordinate (0..1), for hit testing.</summary>
    public float AlphaAt(float u, float v)
    {
        // On a width of 4, u = 0.5 picks column 2; u = 1 gives 4, which the clamp brings back to
        // column 3.
        int x = Math.Clamp((int)(u * _width), 0, _width - 1), y = Math.Clamp((int)(v * _height), 0, _height - 1);
        return _pixels[y * _width + x].a / 255f;
    }

    private static Texture2D? s_white;
    /// <summary>A 4x4 opaque white texture shared by plain images.</summary>
    public static Texture2D whiteTexture
    {
        get
        {
            // The texture is built on first use and built again if the cached one is no longer
            // alive, so callers should read the property instead of keeping its result.
            if (s_white is null || !s_white.IsAlive)
            {
                s_white = new Texture2D(4, 4) { name = "White" };
                var px = new Color32[16];
                Array.Fill(px, new Color32(255, 255, 255, 255));
                s_white.SetPixels32(px);
                s_white.Apply();
            }
            return s_white;
        }
    }
}

/// <summary>An RGBA pixel with byte channels.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte r, g, b, a;
    public Color32(byte r, byte g, byte b, byte a) { this.r = r; this.g = g; this.b = b; this.a = a; }
    public static Color32 From(Color c) => new(B(c.r), B(c.g), B(c.b), B(c.a));
    public Color ToColor() => new(r / 255f, g / 255f, b / 255f, a / 255f);
    /// <summary>
    /// Clamping comes before the cast because a byte would wrap: 1.2 scales to 306, which is stored
    /// as 255 and not 50.
    /// </summary>
    private static byte B(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
    public bool Equals(Color32 o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override bool Equals(object? obj) => obj is Color32 c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static implicit operator Color(Color32 c) => c.ToColor();
    public static implicit operator Color32(Color c) => From(c);
}
