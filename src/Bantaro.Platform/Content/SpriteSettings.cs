using System.Numerics;

namespace Bantaro.Platform.Content;

/// <summary>
/// The optional sidecar of a PNG sprite, "&lt;name&gt;.sprite.json": nine-slice borders in pixels (left, bottom,
/// right, top), the pivot as a fraction of the image, and pixels per unit.
/// </summary>
public sealed class SpriteSettings
{
    public Vector4 border;
    public Vector2 pivot = new(0.5f, 0.5f);
    public float pixelsPerUnit = 100f;
}
