namespace Bantaro.Platform.Rendering;

/// <summary>A mesh renderer that holds its own mesh. Characters here are rigid parts moved by the animator, so it draws like a mesh renderer.</summary>
public sealed class SkinnedMeshRenderer : MeshRenderer
{
    [SerializeField] private Mesh? m_Mesh;
    public string primitive = "";

    public Mesh? sharedMesh
    {
        get => m_Mesh ?? (primitive.Length > 0 && Enum.TryParse<PrimitiveType>(primitive, true, out var p) ? m_Mesh = Mesh.GetPrimitive(p) : null);
        set => m_Mesh = value;
    }

    public override Mesh? DrawMesh => sharedMesh ?? base.DrawMesh;
}
