namespace Bantaro.Platform.Rendering;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with one material per slot.</summary>
public class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    /// <summary>The mesh drawn, or null.</summary>
    public virtual Mesh? DrawMesh
    {
        get
        {
            if (_filter is null || !_filter.IsAlive) _filter = GetComponent<MeshFilter>();
            return _filter?.sharedMesh;
        }
    }

    public override Bounds localBounds => DrawMesh?.bounds ?? default;
    public override Bounds bounds => DrawMesh is { } m ? m.bounds.Transformed(transform.localToWorldMatrix) : base.bounds;
}
