using System.Numerics;

namespace Bantaro.Platform.Rendering;

/// <summary>
/// Triangles with normals and texture coordinates, in the left-handed world's convention: a triangle's front is
/// the side from which its corners run clockwise. The back end uploads it once per <see cref="Version"/>.
/// </summary>
public sealed class Mesh : Asset
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private int[] _triangles = Array.Empty<int>();

    public Vector3[] vertices { get => (Vector3[])_vertices.Clone(); set { _vertices = (Vector3[])value.Clone(); Changed(); } }
    public Vector3[] normals { get => (Vector3[])_normals.Clone(); set { _normals = (Vector3[])value.Clone(); Changed(); } }
    public Vector2[] uv { get => (Vector2[])_uv.Clone(); set { _uv = (Vector2[])value.Clone(); Changed(); } }
    public int[] triangles { get => (int[])_triangles.Clone(); set { _triangles = (int[])value.Clone(); Changed(); } }

    internal ReadOnlySpan<Vector3> Vertices => _vertices;
    internal ReadOnlySpan<Vector3> Normals => _normals;
    internal ReadOnlySpan<Vector2> UV => _uv;
    internal ReadOnlySpan<int> Triangles => _triangles;

    public int vertexCount => _vertices.Length;
    public Bounds bounds { get; private set; }
    /// <summary>Bumped on every change so the back end uploads again.</summary>
    public int Version { get; private set; }
    /// <summary>Which built-in shape this is, when it is one.</summary>
    public PrimitiveType? Primitive { get; internal set; }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { bounds = default; return; }
        Vector3 lo = _vertices[0], hi = _vertices[0];
        foreach (var v in _vertices) { lo = Vector3.Min(lo, v); hi = Vector3.Max(hi, v); }
        var b = new Bounds(); b.SetMinMax(lo, hi); bounds = b;
    }

    /// <summary>Smooth normals from the triangles.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (int i = 0; i + 2 < _triangles.Length; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            // Clockwise fronts: the outward normal is the opposite of the right-hand cross product.
            var f = -Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        _normals = n;
        Changed();
    }

    private void Changed() { Version++; RecalculateBounds(); }

    internal void Set(Vector3[] v, Vector3[] n, Vector2[] uv, int[] tris)
    {
        _vertices = v; _normals = n; _uv = uv; _triangles = tris;
        Changed();
    }

    private static readonly Dictionary<PrimitiveType, Mesh> s_primitives = new();
    private static readonly Dictionary<PrimitiveType, Mesh> s_coarse = new();

    /// <summary>A coarser version of a built-in shape for far away (the back end's level of detail); null for other meshes.</summary>
    public Mesh? Coarse
    {
        get
        {
            if (Primitive is not { } p || p is PrimitiveType.Cube or PrimitiveType.Quad or PrimitiveType.Plane) return null;
            lock (s_coarse)
            {
                if (s_coarse.TryGetValue(p, out var m) && m.IsAlive) return m;
                m = PrimitiveMeshes.Build(p, low: true);
                m.name = p + " (coarse)";
                s_coarse[p] = m;
                return m;
            }
        }
    }

    /// <summary>The shared mesh of a built-in shape.</summary>
    public static Mesh GetPrimitive(PrimitiveType type)
    {
        lock (s_primitives)
        {
            if (s_primitives.TryGetValue(type, out var m) && m.IsAlive) return m;
            m = PrimitiveMeshes.Build(type);
            m.name = type.ToString();
            m.Primitive = type;
            s_primitives[type] = m;
            return m;
        }
    }
}
