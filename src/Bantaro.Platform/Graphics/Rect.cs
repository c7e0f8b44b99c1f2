/*
 * Keeps a corner plus a size and works out the far edges on each read, so changing x or y moves
 * the area without resizing it. MinMax goes the other way, from edges to size, and Intersect
 * builds its result through it. Equality compares the four stored floats exactly, with no
 * tolerance.
 */
using System.Numerics;

namespace Bantaro.Platform.Graphics;

/// <summary>An axis-aligned rectangle: x, y of its minimum corner, width and height.</summary>
public struct Rect : IEquatable<Rect>
{
    public float x, y, width, height;
    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }
    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 min => new(x, y);
    public Vector2 max => new(xMax, yMax);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width / 2f, y + height / 2f);
    public Vector2 position => new(x, y);
    /// <summary>
    /// The minimum edges are inside and the maximum edges are not, so a point at x = 10 is outside
    /// a rectangle spanning 0 to 10.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X < xMax && p.Y >= y && p.Y < yMax;
    public bool Overlaps(Rect o) => o.xMax > x && o.x < xMax && o.yMax > y && o.y < yMax;
    public static Rect MinMax(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);
    /// <summary>
    /// Raising the far edges to at least the near ones gives disjoint inputs a zero size instead of
    /// a negative one: x ranges 0..2 and 5..8 give a = 5, c = 2 and width 0.
    /// </summary>
    public Rect Intersect(Rect o) { float a = MathF.Max(x, o.x), b = MathF.Max(y, o.y), c = MathF.Min(xMax, o.xMax), d = MathF.Min(yMax, o.yMax); return MinMax(a, b, MathF.Max(a, c), MathF.Max(b, d)); }
    public bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public override string ToString() => $"(x:{x:F2}, y:{y:F2}, width:{width:F2}, height:{height:F2})";
}
