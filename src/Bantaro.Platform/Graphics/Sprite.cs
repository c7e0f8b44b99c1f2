using System.Numerics;

namespace Bantaro.Platform.Graphics;

/// <summary>A rectangle of a texture with a pivot, a pixels-per-unit scale and nine-slice borders (left, bottom, right, top in pixels).</summary>
public sealed class Sprite : Asset
{
    public Texture2D texture { get; private set; } = null!;
    /// <summary>Area of the texture in pixels (x, y from the bottom left, width, height).</summary>
    public Rect rect { get; private set; }
    /// <summary>Pivot as a fraction of the rectangle.</summary>
    public Vector2 pivot { get; private set; }
    public float pixelsPerUnit { get; private set; } = 100f;
    public Vector4 border { get; private set; }

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
        => new() { texture = texture, rect = rect, pivot = pivot, pixelsPerUnit = pixelsPerUnit, border = border, name = texture.name };

    public static Sprite Create(Texture2D texture) => Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));

    /// <summary>Texture coordinates of the rectangle: (uMin, vMin, uMax, vMax).</summary>
    public Vector4 UV => new(rect.x / texture.width, rect.y / texture.height, rect.xMax / texture.width, rect.yMax / texture.height);

    private static Sprite? s_white;
    /// <summary>The built-in plain white sprite.</summary>
    public static Sprite White
    {
        get
        {
            if (s_white is null || !s_white.IsAlive || !s_white.texture.IsAlive)
                s_white = Create(Texture2D.whiteTexture, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 100f, new Vector4(1, 1, 1, 1));
            s_white.name = "UISprite";
            return s_white;
        }
    }
}
