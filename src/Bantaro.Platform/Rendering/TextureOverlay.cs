using Bantaro.Platform.Graphics;

namespace Bantaro.Platform.Rendering;

/// <summary>
/// A texture (a camera's render texture, a video frame) drawn straight over the 3D view at a rectangle given as
/// fractions of the window from the top left, without a canvas. Drawn after every camera, in creation order.
/// </summary>
public sealed class TextureOverlay : Behaviour
{
    public Texture? texture;
    /// <summary>x, y of the top-left corner and width, height, as fractions of the window.</summary>
    public Rect area = new(0.75f, 0.05f, 0.2f, 0.2f);
    public Color tint = Color.white;
    /// <summary>Width of a frame drawn around the picture, in pixels (0 for none).</summary>
    public float border = 3f;
    public Color borderColor = Color.white;

    protected internal override void OnEnable() => Engine.Current.System<RenderWorld>().overlays.Add(this);
    protected internal override void OnDisable() => Engine.Current.FindSystem<RenderWorld>()?.overlays.Remove(this);
}
