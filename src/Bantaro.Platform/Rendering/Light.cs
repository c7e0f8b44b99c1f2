namespace Bantaro.Platform.Rendering;

/// <summary>A light. The first enabled directional light shades lit materials along its forward direction.</summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    public float range = 10f;

    protected internal override void OnEnable() => Engine.Current.System<RenderWorld>().lights.Add(this);
    protected internal override void OnDisable() => Engine.Current.FindSystem<RenderWorld>()?.lights.Remove(this);
}
