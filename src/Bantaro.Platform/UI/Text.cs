using System.Numerics;
using Bantaro.Platform.Graphics;
using Bantaro.Platform.Text;

namespace Bantaro.Platform.UI;

/// <summary>
/// A text element: laid out from the font's metrics in its rectangle (size, auto-size, style, alignment,
/// wrapping, overflow, pages, margins, spacing, rich text) and drawn from the glyph atlas at the size it takes on
/// screen. Characters no font has draw a replacement box.
/// </summary>
public class Text : MaskableGraphic
{
    private string _text = "";
    private readonly TextSettings _s = new();
    private readonly TextLayout _layout = new();
    private bool _textDirty = true;
    private int _laidRectVersion = -1;
    private Vector2 _laidSize = new(float.NaN, float.NaN);
    private int _atlasGeneration = -1;
    private float _meshScale = -1f;
    private Color _outlineColor = Color.black;
    private float _outlineWidth;
    private readonly TextLayout _measure = new();

    public Text() { _s.font = null; }

    public string text
    {
        get => _text;
        set { var v = value ?? ""; if (!string.Equals(_text, v, StringComparison.Ordinal)) { _text = v; Dirty(); } }
    }

    public void SetText(string value) => text = value;

    /// <summary>The font; none means the default font. A destroyed font falls back to the default too.</summary>
    public Font? font { get => _s.font; set { if (!ReferenceEquals(_s.font, value)) { _s.font = value; Dirty(); } } }
    public float fontSize { get => _s.fontSize; set { if (_s.fontSize != value && float.IsFinite(value) && value > 0) { _s.fontSize = value; Dirty(); } } }
    public bool enableAutoSizing { get => _s.autoSize; set { if (_s.autoSize != value) { _s.autoSize = value; Dirty(); } } }
    public float fontSizeMin { get => _s.fontSizeMin; set { if (_s.fontSizeMin != value && value > 0) { _s.fontSizeMin = value; Dirty(); } } }
    public float fontSizeMax { get => _s.fontSizeMax; set { if (_s.fontSizeMax != value && value > 0) { _s.fontSizeMax = value; Dirty(); } } }
    public FontStyles fontStyle { get => _s.style; set { if (_s.style != value) { _s.style = value; Dirty(); } } }
    public TextAlignment alignment { get => _s.alignment; set { if (_s.alignment != value) { _s.alignment = value; Dirty(); } } }
    public bool enableWordWrapping { get => _s.wordWrap; set { if (_s.wordWrap != value) { _s.wordWrap = value; Dirty(); } } }
    public TextOverflow overflowMode { get => _s.overflow; set { if (_s.overflow != value) { _s.overflow = value; Dirty(); } } }
    /// <summary>Page shown in page mode, from 1.</summary>
    public int pageToDisplay { get => _s.page; set { if (_s.page != value) { _s.page = value; Dirty(); } } }
    /// <summary>Insets: left, top, right, bottom.</summary>
    public Vector4 margin { get => _s.margin; set { if (_s.margin != value) { _s.margin = value; Dirty(); } } }
    public float characterSpacing { get => _s.characterSpacing; set { if (_s.characterSpacing != value) { _s.characterSpacing = value; Dirty(); } } }
    public float lineSpacing { get => _s.lineSpacing; set { if (_s.lineSpacing != value) { _s.lineSpacing = value; Dirty(); } } }
    public float paragraphSpacing { get => _s.paragraphSpacing; set { if (_s.paragraphSpacing != value) { _s.paragraphSpacing = value; Dirty(); } } }
    public int maxVisibleLines { get => _s.maxVisibleLines; set { var v = value <= 0 ? int.MaxValue : value; if (_s.maxVisibleLines != v) { _s.maxVisibleLines = v; Dirty(); } } }
    public bool richText { get => _s.richText; set { if (_s.richText != value) { _s.richText = value; Dirty(); } } }
    /// <summary>Outline drawn around the glyphs, as a fraction of the font size (0: none).</summary>
    public float outlineWidth { get => _outlineWidth; set { _outlineWidth = MathF.Max(0f, value); SetVerticesDirty(); } }
    public Color outlineColor { get => _outlineColor; set { _outlineColor = value; SetVerticesDirty(); } }

    /// <summary>The size the text was last laid out at (differs from <see cref="fontSize"/> when auto-sizing).</summary>
    public float currentFontSize { get { EnsureLayout(); return _layout.usedFontSize; } }
    public int pageCount { get { EnsureLayout(); return _layout.pageCount; } }
    public int lineCount { get { EnsureLayout(); return _layout.lineCount; } }
    public int characterCount { get { EnsureLayout(); return _layout.characterCount; } }
    public bool isTextOverflowing { get { EnsureLayout(); return _layout.isOverflowing; } }
    public Vector2 renderedSize { get { EnsureLayout(); return _layout.renderedSize; } }
    public float renderedWidth => renderedSize.X;
    public float renderedHeight => renderedSize.Y;
    /// <summary>The laid-out characters, for tests and tools.</summary>
    public IReadOnlyList<PlacedGlyph> glyphs { get { EnsureLayout(); return _layout.glyphs; } }
    internal bool ClipToRect { get { EnsureLayout(); return _layout.clip; } }

    public override Texture mainTexture => GlyphAtlas.Shared.texture;

    public override float preferredWidth => _measure.Preferred(_text, _s, float.PositiveInfinity).X;
    public override float preferredHeight => _measure.Preferred(_text, _s, rectTransform.rect.width).Y;
    public override float flexibleWidth => -1f;

    /// <summary>Width and height the text wants: unwrapped width, and height when wrapped to the given width.</summary>
    public Vector2 GetPreferredValues(string? value, float width = float.PositiveInfinity, float height = float.PositiveInfinity)
        => _measure.Preferred(value ?? "", _s, width);
    public Vector2 GetPreferredValues() => GetPreferredValues(_text, rectTransform.rect.width);

    /// <summary>Lays out and rebuilds the mesh now instead of at the frame's layout step.</summary>
    public void ForceMeshUpdate() { _textDirty = true; EnsureLayout(); Rebuild(); }

    private void Dirty() { _textDirty = true; SetAllDirty(); }

    internal void EnsureLayout()
    {
        var rt = rectTransform;
        var size = rt.rect.size;
        if (!_textDirty && _laidRectVersion == rt.rectVersion && size == _laidSize) return;
        _textDirty = false;
        _laidRectVersion = rt.rectVersion;
        _laidSize = size;
        _layout.Layout(_text, _s, rt.rect);
        meshDirty = true;
    }

    /// <summary>Pixels per local unit on screen, which decides the size glyphs are rasterised at.</summary>
    internal float ScreenScale()
    {
        var c = canvas;
        if (c is null || c.rootCanvas.renderMode == RenderMode.WorldSpace)
        {
            // In the world: pixels per unit where the camera sees it, in steps so a moving label is not
            // rasterised again every frame.
            var cam = c?.rootCanvas.worldCamera ?? Rendering.Camera.main;
            if (cam is null) return 16f;
            var p = transform.position;
            var a = cam.WorldToScreenPoint(p);
            var b = cam.WorldToScreenPoint(p + transform.right);
            float px = new Vector2(b.X - a.X, b.Y - a.Y).Length();
            if (!float.IsFinite(px) || a.Z <= 0) return 16f;
            return Math.Clamp(MathF.Pow(2f, MathF.Round(MathF.Log2(MathF.Max(px, 1f)) * 2f) / 2f), 1f, 512f);
        }
        return MathF.Max(0.05f, MathF.Abs(transform.lossyScale.X));
    }

    /// <summary>A text outside any canvas is a label in the 3D world, drawn where the main camera sees it.</summary>
    internal bool IsWorldLabel => canvas is null;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (IsWorldLabel) Engine.Current.System<UISystem>().RegisterWorldText(this);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Engine.Current.FindSystem<UISystem>()?.UnregisterWorldText(this);
    }

    /// <summary>Whether the mesh must be rebuilt because the atlas or the on-screen scale changed.</summary>
    internal bool MeshStale() => _atlasGeneration != GlyphAtlas.Shared.Generation || MathF.Abs(_meshScale - ScreenScale()) > 0.001f;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        EnsureLayout();
        var atlas = GlyphAtlas.Shared;
        for (int attempt = 0; attempt < 2; attempt++)
        {
            vh.Clear();
            int gen = atlas.Generation;
            float scale = ScreenScale();
            _meshScale = scale;
            if (_outlineWidth > 0f) AddGlyphs(vh, atlas, scale, true);
            AddGlyphs(vh, atlas, scale, false);
            _atlasGeneration = atlas.Generation;
            if (gen == atlas.Generation) return;
        }
    }

    private void AddGlyphs(VertexHelper vh, GlyphAtlas atlas, float scale, bool outline)
    {
        var baseColor = color;
        var white = atlas.WhiteUV;
        foreach (var g in _layout.glyphs)
        {
            Color c = g.hasColor ? new Color(g.color.r, g.color.g, g.color.b, g.color.a * baseColor.a) : baseColor;
            if (outline) c = new Color(_outlineColor.r, _outlineColor.g, _outlineColor.b, _outlineColor.a * c.a);
            Color32 c32 = c;
            if (g.missing)
            {
                // Replacement box: an outlined rectangle about the height of a capital.
                float w = g.size * 0.5f, h = g.size * 0.7f, t = MathF.Max(g.size * 0.06f, 1f / scale);
                float x0 = g.x + g.size * 0.05f, y0 = g.y;
                vh.AddQuad(new Vector2(x0, y0), new Vector2(x0 + w, y0 + t), c32, white, white);
                vh.AddQuad(new Vector2(x0, y0 + h - t), new Vector2(x0 + w, y0 + h), c32, white, white);
                vh.AddQuad(new Vector2(x0, y0), new Vector2(x0 + t, y0 + h), c32, white, white);
                vh.AddQuad(new Vector2(x0 + w - t, y0), new Vector2(x0 + w, y0 + h), c32, white, white);
                continue;
            }
            if (g.font.face is null) continue;
            var e = atlas.Get(g.font.face, g.glyph, g.size * scale);
            if (e.Width == 0) continue;
            float f = g.size / e.PixelSize; // local units per atlas pixel
            float gx0 = g.x + e.OffsetX * f, gy0 = g.y + e.OffsetY * f;
            float gx1 = gx0 + e.Width * f, gy1 = gy0 + e.Height * f;
            var uvMin = new Vector2(e.UV.X, e.UV.Y);
            var uvMax = new Vector2(e.UV.Z, e.UV.W);
            if (outline)
            {
                float d = _outlineWidth * g.size * 0.5f;
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4f;
                    var o = new Vector2(MathF.Cos(a), MathF.Sin(a)) * d;
                    AddGlyphQuad(vh, gx0 + o.X, gy0 + o.Y, gx1 + o.X, gy1 + o.Y, g, c32, uvMin, uvMax);
                }
                continue;
            }
            AddGlyphQuad(vh, gx0, gy0, gx1, gy1, g, c32, uvMin, uvMax);
            if (g.syntheticBold)
            {
                float d = MathF.Max(g.size * 0.035f, 0.75f / scale);
                AddGlyphQuad(vh, gx0 + d, gy0, gx1 + d, gy1, g, c32, uvMin, uvMax);
            }
        }
    }

    private static void AddGlyphQuad(VertexHelper vh, float x0, float y0, float x1, float y1, PlacedGlyph g, Color32 c, Vector2 uvMin, Vector2 uvMax)
    {
        float shearB = 0f, shearT = 0f;
        if (g.italic) { shearB = (y0 - g.y) * 0.2f; shearT = (y1 - g.y) * 0.2f; }
        int s = vh.currentVertCount;
        vh.AddVert(new Vector3(x0 + shearB, y0, 0), c, new Vector2(uvMin.X, uvMin.Y));
        vh.AddVert(new Vector3(x0 + shearT, y1, 0), c, new Vector2(uvMin.X, uvMax.Y));
        vh.AddVert(new Vector3(x1 + shearT, y1, 0), c, new Vector2(uvMax.X, uvMax.Y));
        vh.AddVert(new Vector3(x1 + shearB, y0, 0), c, new Vector2(uvMax.X, uvMin.Y));
        vh.AddTriangle(s, s + 1, s + 2);
        vh.AddTriangle(s + 2, s + 3, s);
    }
}
