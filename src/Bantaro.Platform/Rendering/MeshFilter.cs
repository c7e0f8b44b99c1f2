namespace Bantaro.Platform.Rendering;

/// <summary>Holds the mesh a mesh renderer draws: a mesh asset, or a built-in shape named in content ("Cube", "Sphere"...).</summary>
public sealed class MeshFilter : Component
{
    /// <summary>A built-in shape by name; used when no mesh is set.</summary>
    public string primitive = "";
    [SerializeField] private Mesh? m_Mesh;

    public Mesh? sharedMesh
    {
        get
        {
            if (m_Mesh is not null) return m_Mesh;
            if (primitive.Length > 0 && Enum.TryParse<PrimitiveType>(primitive, true, out var p)) return m_Mesh = Mesh.GetPrimitive(p);
            return null;
        }
        set => m_Mesh = value;
    }

    public Mesh? mesh { get => sharedMesh; set => sharedMesh = value; }
}
