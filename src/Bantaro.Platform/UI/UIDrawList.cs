using Bantaro.Platform.Graphics;

namespace Bantaro.Platform.UI;

/// <summary>
/// Everything the canvases draw this frame, back to front: vertices in screen pixels (y up from the bottom)
/// and commands of indexed triangles sharing a texture and a clip rectangle. The back end only renders it.
/// </summary>
public sealed class UIDrawList
{
    public UIVertex[] vertices = new UIVertex[4096];
    public int vertexCount;
    public int[] indices = new int[8192];
    public int indexCount;
    public readonly List<UIDrawCommand> commands = new();

    public void Clear() { vertexCount = 0; indexCount = 0; commands.Clear(); }

    internal void EnsureCapacity(int moreVerts, int moreIndices)
    {
        if (vertexCount + moreVerts > vertices.Length) Array.Resize(ref vertices, Math.Max(vertices.Length * 2, vertexCount + moreVerts));
        if (indexCount + moreIndices > indices.Length) Array.Resize(ref indices, Math.Max(indices.Length * 2, indexCount + moreIndices));
    }
}
