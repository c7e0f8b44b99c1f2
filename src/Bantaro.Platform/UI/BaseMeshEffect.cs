namespace Bantaro.Platform.UI;

/// <summary>Rewrites the mesh of the graphic on the same object after it was filled (outlines, shadows, custom effects).</summary>
public abstract class BaseMeshEffect : Behaviour
{
    public Graphic? graphic => GetComponent<Graphic>();

    public abstract void ModifyMesh(VertexHelper vh);

    protected internal override void OnEnable() => graphic?.SetVerticesDirty();
    protected internal override void OnDisable() => graphic?.SetVerticesDirty();
}
