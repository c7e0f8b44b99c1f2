using Bantaro.Platform.Graphics;

namespace Bantaro.Platform.UI;

/// <summary>A run of triangles of one texture, clipped to a screen rectangle when <see cref="clipped"/>.</summary>
public struct UIDrawCommand
{
    public Texture texture;
    public int indexStart, indexCount;
    public Rect clip;
    public bool clipped;
}
