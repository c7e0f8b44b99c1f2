/*
 * Draws one tinted quad showing the uv rectangle's part of a texture, and marks its vertices dirty
 * only when the texture or that rectangle really changes.
 */
using Bantaro.Platform.Graphics;

namespace Bantaro.Platform.UI;

/// <summary>Shows a texture (a render texture, a video frame, a made texture) through a uv rectangle.</summary>
public sealed class RawImage : MaskableGraphic
{
    private Texture? _texture;
    private Rect _uvRect = new(0, 0, 1, 1);

    public Texture? texture { get => _texture; set { if (!ReferenceEquals(_texture, value)) { _texture = value; SetVerticesDirty(); } } }
    public Rect uvRect { get => _uvRect; set { if (_uvRect != value) { _uvRect = value; SetVerticesDirty(); } } }

    /// <summary>
    /// A destroyed texture falls back to white just as a missing one does.
    /// </summary>
    public override Texture mainTexture => _texture is { } t && t.IsAlive ? t : Texture2D.whiteTexture;

    /// <summary>
    /// Only the shown part counts: a 256-wide texture with uv width 0.5 prefers 128.
    /// </summary>
    public override float preferredWidth => _texture is { } t ? t.width * _uvRect.width : 0f;
    public override float preferredHeight => _texture is { } t ? t.height * _uvRect.height : 0f;

    public void SetNativeSize()
    {
        if (_texture is null) return;
        var rt = rectTransform;
        // With the anchors together their span is zero, so sizeDelta is the whole size.
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new System.Numerics.Vector2(_texture.width * _uvRect.width, _texture.height * _uvRect.height);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = GetPixelAdjustedRect();
        vh.AddQuad(r.min, r.max, color, _uvRect.min, _uvRect.max);
    }
}
