using System.Numerics;
using Bantaro.Platform.Graphics;

namespace Bantaro.Platform.UI;

/// <summary>Builds a graphic's mesh: vertices with colour and uv, joined into triangles by index.</summary>
public sealed class VertexHelper
{
    private readonly List<UIVertex> _verts = new();
    private readonly List<int> _indices = new();

    public int currentVertCount => _verts.Count;
    public int currentIndexCount => _indices.Count;

    public void Clear() { _verts.Clear(); _indices.Clear(); }

    public void AddVert(Vector3 position, Color32 color, Vector2 uv0) => _verts.Add(new UIVertex(position, color, uv0));
    public void AddVert(UIVertex v) => _verts.Add(v);

    /// <summary>Adds a triangle of three vertex indices; indices out of range are refused.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        int n = _verts.Count;
        if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n)
            throw new ArgumentOutOfRangeException(nameof(a), "A triangle refers to a vertex that was not added.");
        _indices.Add(a); _indices.Add(b); _indices.Add(c);
    }

    /// <summary>Adds four vertices (bottom-left, top-left, top-right, bottom-right) as two triangles.</summary>
    public void AddUIVertexQuad(UIVertex[] quad)
    {
        int start = _verts.Count;
        for (int i = 0; i < 4; i++) _verts.Add(quad[i]);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    internal void AddQuad(Vector2 min, Vector2 max, Color32 c, Vector2 uvMin, Vector2 uvMax)
    {
        int start = _verts.Count;
        _verts.Add(new UIVertex(new Vector3(min.X, min.Y, 0), c, new Vector2(uvMin.X, uvMin.Y)));
        _verts.Add(new UIVertex(new Vector3(min.X, max.Y, 0), c, new Vector2(uvMin.X, uvMax.Y)));
        _verts.Add(new UIVertex(new Vector3(max.X, max.Y, 0), c, new Vector2(uvMax.X, uvMax.Y)));
        _verts.Add(new UIVertex(new Vector3(max.X, min.Y, 0), c, new Vector2(uvMax.X, uvMin.Y)));
        _indices.Add(start); _indices.Add(start + 1); _indices.Add(start + 2);
        _indices.Add(start + 2); _indices.Add(start + 3); _indices.Add(start);
    }

    public void PopulateUIVertex(ref UIVertex vertex, int i) => vertex = _verts[i];
    public void SetUIVertex(UIVertex vertex, int i) => _verts[i] = vertex;

    /// <summary>The mesh as a triangle list (three vertices per triangle), the form mesh effects rewrite.</summary>
    public void GetUIVertexStream(List<UIVertex> stream)
    {
        stream.Clear();
        foreach (var i in _indices) stream.Add(_verts[i]);
    }

    /// <summary>Replaces the mesh with a triangle list.</summary>
    public void AddUIVertexTriangleStream(List<UIVertex> stream)
    {
        if (stream.Count % 3 != 0) throw new ArgumentException("A triangle stream holds three vertices per triangle.", nameof(stream));
        int start = _verts.Count;
        _verts.AddRange(stream);
        for (int i = 0; i < stream.Count; i++) _indices.Add(start + i);
    }

    internal List<UIVertex> Vertices => _verts;
    internal List<int> Indices => _indices;
}
