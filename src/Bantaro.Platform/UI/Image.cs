/*
 * Turns a rectangle, a sprite and a colour into quads or a triangle fan, and decides whether a
 * pointer hit counts. The setters of drawing state mark the graphic dirty; OnPopulateMesh reads
 * that state and hands the rectangle to Sliced, to Filled or to a single quad. Drawing, texture,
 * preferred size and hit test take the sprite from ActiveSprite, so a missing or dead sprite gives
 * the white texture and a preferred size of 0. PixelsPerUnit converts sprite pixels to local units
 * for borders and sizes alike. UV rectangles are packed with the minimum in X, Y and the maximum
 * in Z, W.
 */
using Bantaro.Platform.Rendering;
using System.Numerics;
using Bantaro.Platform.Graphics;

namespace Bantaro.Platform.UI;

/// <summary>Shows a sprite (or a plain colour without one): simple, nine-sliced by the sprite's borders, or filled.</summary>
public class Image : MaskableGraphic
{
    public enum Type { Simple, Sliced, Tiled, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }
    public enum OriginHorizontal { Left, Right }
    public enum OriginVertical { Bottom, Top }
    /// <summary>
    /// Radial compares fillOrigin with the bare numbers 1, 2 and 3, so the order of these values
    /// must not change.
    /// </summary>
    public enum Origin360 { Bottom, Right, Top, Left }

    private Sprite? _sprite, _overrideSprite;
    private Type _type;
    private FillMethod _fillMethod = FillMethod.Radial360;
    private float _fillAmount = 1f;
    /// <summary>
    /// An index whose meaning depends on the fill method: a side for the straight fills, a corner
    /// for Radial90, an edge for Radial180, a direction for Radial360.
    /// </summary>
    private int _fillOrigin;
    private bool _fillClockwise = true, _fillCenter = true, _preserveAspect;
    private float _ppuMultiplier = 1f;

    public Sprite? sprite { get => _sprite; set { if (!ReferenceEquals(_sprite, value)) { _sprite = value; SetAllDirty(); } } }
    /// <summary>
    /// Reading falls back to sprite, so setting null ends the override.
    /// </summary>
    [Json.NotContent] public Sprite? overrideSprite { get => _overrideSprite ?? _sprite; set { _overrideSprite = value; SetAllDirty(); } }
    public Type type { get => _type; set { if (_type != value) { _type = value; SetVerticesDirty(); } } }
    /// <summary>
    /// A new method resets the origin to 0, since the same number means another place there. Set
    /// fillMethod before fillOrigin, or the origin is lost.
    /// </summary>
    public FillMethod fillMethod { get => _fillMethod; set { if (_fillMethod != value) { _fillMethod = value; _fillOrigin = 0; SetVerticesDirty(); } } }
    /// <summary>
    /// NaN and both infinities become 0, the rest is clamped to 0..1. Without the finite check a
    /// NaN would pass through Clamp and, being unequal to itself, would dirty the mesh on each set.
    /// </summary>
    public float fillAmount { get => _fillAmount; set { var v = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f); if (_fillAmount != v) { _fillAmount = v; SetVerticesDirty(); } } }
    public int fillOrigin { get => _fillOrigin; set { if (_fillOrigin != value) { _fillOrigin = value; SetVerticesDirty(); } } }
    public bool fillClockwise { get => _fillClockwise; set { _fillClockwise = value; SetVerticesDirty(); } }
    public bool fillCenter { get => _fillCenter; set { _fillCenter = value; SetVerticesDirty(); } }
    public bool preserveAspect { get => _preserveAspect; set { if (_preserveAspect != value) { _preserveAspect = value; SetVerticesDirty(); } } }
    /// <summary>
    /// Kept at 0.01 or more because sizes and borders are divided by it.
    /// </summary>
    public float pixelsPerUnitMultiplier { get => _ppuMultiplier; set { _ppuMultiplier = MathF.Max(0.01f, value); SetVerticesDirty(); } }
    /// <summary>Pointer hits need at least this alpha in the sprite at the hit point (0: the whole rectangle hits).</summary>
    public float alphaHitTestMinimumThreshold { get; set; }

    /// <summary>A sprite resource, or the plain white sprite (with a warning) when the content has none by that path.</summary>
    public static Sprite LoadSprite(string resourcePath)
    {
        // An empty path skips the lookup but still ends in the warning and the white sprite.
        var s = string.IsNullOrEmpty(resourcePath) ? null : Resources.Load<Sprite>(resourcePath);
        if (s is not null) return s;
        Log.Warning($"Image: no sprite \"{resourcePath}\" in the content; using the plain sprite.");
        return Sprite.White;
    }

    public bool hasBorder => ActiveSprite is { } s && s.border != Vector4.Zero;

    /// <summary>
    /// The sprite and its texture must both be alive. A dead override yields null here and does not
    /// fall back to sprite, because overrideSprite falls back on null alone.
    /// </summary>
    private Sprite? ActiveSprite => overrideSprite is { } s && s.IsAlive && s.texture is not null && s.texture.IsAlive ? s : null;

    public override Texture mainTexture => ActiveSprite?.texture ?? Texture2D.whiteTexture;

    /// <summary>
    /// Sprite pixels per local unit. A sprite of 200 pixels per unit on a canvas with reference 100
    /// and multiplier 1 gives 2, so 64 pixels cover 32 units. Without a sprite or a canvas the
    /// missing value counts as 100.
    /// </summary>
    private float PixelsPerUnit
    {
        get
        {
            var s = ActiveSprite;
            float spritePpu = s?.pixelsPerUnit ?? 100f;
            float refPpu = canvas?.referencePixelsPerUnit ?? 100f;
            return spritePpu / MathF.Max(0.0001f, refPpu) * _ppuMultiplier;
        }
    }

    public void SetNativeSize()
    {
        var s = ActiveSprite;
        if (s is null) return;
        float ppu = PixelsPerUnit;
        var rt = rectTransform;
        // With both anchors at one point sizeDelta is the size itself; with stretched anchors it
        // would be added to the span between them.
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(s.rect.width / ppu, s.rect.height / ppu);
    }

    /// <summary>
    /// A sliced sprite asks for its left and right borders alone, the least width at which they
    /// draw unshrunk: borders of 10 and 10 pixels at 2 pixels per unit give 10. Other types ask for
    /// the full sprite width.
    /// </summary>
    public override float preferredWidth => ActiveSprite is { } s ? (type == Type.Sliced ? (s.border.X + s.border.Z) : s.rect.width) / PixelsPerUnit : 0f;
    public override float preferredHeight => ActiveSprite is { } s ? (type == Type.Sliced ? (s.border.Y + s.border.W) : s.rect.height) / PixelsPerUnit : 0f;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var s = ActiveSprite;
        var r = GetPixelAdjustedRect();
        var uv = s?.UV ?? new Vector4(0, 0, 1, 1);
        Color32 c = color;
        switch (_type)
        {
            // A sliced image without a sprite or borders falls through to the plain quad below.
            // This branch takes the whole rectangle and ignores preserveAspect.
            case Type.Sliced when s is not null && s.border != Vector4.Zero:
                Sliced(vh, r, s, uv, c);
                break;
            case Type.Filled:
                Filled(vh, AspectRect(r, s), uv, c);
                break;
            default:
                var ar = AspectRect(r, s);
                vh.AddQuad(ar.min, ar.max, c, new Vector2(uv.X, uv.Y), new Vector2(uv.Z, uv.W));
                break;
        }
    }

    /// <summary>
    /// Fits the sprite's proportions inside r, with the pivot sharing out the spare room. A square
    /// sprite in a 200 by 100 rectangle has aspect 1 against 2, so the width becomes 100; pivot X
    /// 0.5 moves it 50 to the right. Zero heights return r unchanged, which avoids dividing by
    /// them.
    /// </summary>
    private Rect AspectRect(Rect r, Sprite? s)
    {
        if (!_preserveAspect || s is null || s.rect.height <= 0 || r.height <= 0) return r;
        float spriteAspect = s.rect.width / s.rect.height, rectAspect = r.width / r.height;
        if (spriteAspect > rectAspect)
        {
            float h = r.width / spriteAspect;
            return new Rect(r.x, r.y + (r.height - h) * rectTransform.pivot.Y, r.width, h);
        }
        float w = r.height * spriteAspect;
        return new Rect(r.x + (r.width - w) * rectTransform.pivot.X, r.y, w, r.height);
    }

    private void Sliced(VertexHelper vh, Rect r, Sprite s, Vector4 uv, Color32 c)
    {
        float ppu = PixelsPerUnit;
        var b = s.border / ppu; // left, bottom, right, top in local units
        // Borders larger than the rectangle shrink proportionally instead of crossing over.
        float sx = b.X + b.Z > r.width && b.X + b.Z > 0 ? r.width / (b.X + b.Z) : 1f;
        // The two axes shrink independently. Top and bottom borders of 30 in a height of 40 give
        // 40 / 60, so both become 20 and the middle row has no height.
        float sy = b.Y + b.W > r.height && b.Y + b.W > 0 ? r.height / (b.Y + b.W) : 1f;
        b = new Vector4(b.X * sx, b.Y * sy, b.Z * sx, b.W * sy);
        var tex = s.texture;
        // Texture fractions come from the unshrunk border, so a squeezed corner still shows all of
        // its art, only smaller.
        float uL = s.border.X / tex.width, uR = s.border.Z / tex.width, vB = s.border.Y / tex.height, vT = s.border.W / tex.height;
        // Four grid lines on each axis bound three columns and three rows; xs pairs with us and ys
        // with vs by index.
        float[] xs = { r.x, r.x + b.X, r.xMax - b.Z, r.xMax };
        float[] ys = { r.y, r.y + b.Y, r.yMax - b.W, r.yMax };
        float[] us = { uv.X, uv.X + uL, uv.Z - uR, uv.Z };
        float[] vs = { uv.Y, uv.Y + vB, uv.W - vT, uv.W };
        for (int ix = 0; ix < 3; ix++)
            for (int iy = 0; iy < 3; iy++)
            {
                if (ix == 1 && iy == 1 && !_fillCenter) continue;
                // Cells without area, from a zero border or a squeezed middle, add no quad.
                if (xs[ix + 1] - xs[ix] <= 0 || ys[iy + 1] - ys[iy] <= 0) continue;
                vh.AddQuad(new Vector2(xs[ix], ys[iy]), new Vector2(xs[ix + 1], ys[iy + 1]), c, new Vector2(us[ix], vs[iy]), new Vector2(us[ix + 1], vs[iy + 1]));
            }
    }

    private void Filled(VertexHelper vh, Rect r, Vector4 uv, Color32 c)
    {
        // Returning here leaves the mesh empty, as OnPopulateMesh has already cleared it.
        if (_fillAmount <= 0f) return;
        switch (_fillMethod)
        {
            case FillMethod.Horizontal:
            {
                // The UV span is cut by the same share as the width, so the picture is revealed
                // rather than squashed: 0.25 of a 200 wide rectangle draws 50 units with a quarter
                // of the UV width.
                float w = r.width * _fillAmount, du = (uv.Z - uv.X) * _fillAmount;
                if (_fillOrigin == (int)OriginHorizontal.Right)
                    vh.AddQuad(new Vector2(r.xMax - w, r.y), r.max, c, new Vector2(uv.Z - du, uv.Y), new Vector2(uv.Z, uv.W));
                else
                    vh.AddQuad(r.min, new Vector2(r.x + w, r.yMax), c, new Vector2(uv.X, uv.Y), new Vector2(uv.X + du, uv.W));
                return;
            }
            case FillMethod.Vertical:
            {
                float h = r.height * _fillAmount, dv = (uv.W - uv.Y) * _fillAmount;
                if (_fillOrigin == (int)OriginVertical.Top)
                    vh.AddQuad(new Vector2(r.x, r.yMax - h), r.max, c, new Vector2(uv.X, uv.W - dv), new Vector2(uv.Z, uv.W));
                else
                    vh.AddQuad(r.min, new Vector2(r.xMax, r.y + h), c, new Vector2(uv.X, uv.Y), new Vector2(uv.Z, uv.Y + dv));
                return;
            }
            default:
                Radial(vh, r, uv, c);
                return;
        }
    }

    // A fan from the centre over the filled angle, cut by the rectangle's edges.
    private void Radial(VertexHelper vh, Rect r, Vector4 uv, Color32 c)
    {
        float total = _fillMethod switch { FillMethod.Radial90 => 90f, FillMethod.Radial180 => 180f, _ => 360f };
        // The fan's hub is a corner for 90 degrees, the middle of an edge for 180 and the centre
        // for 360.
        Vector2 centre = _fillMethod == FillMethod.Radial90 ? Corner90(r) : _fillMethod == FillMethod.Radial180 ? Edge180(r) : r.center;
        float start = _fillMethod switch
        {
            FillMethod.Radial360 => _fillOrigin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f },
            FillMethod.Radial180 => _fillOrigin switch { 1 => 90f, 2 => 0f, 3 => 270f, _ => 180f },
            _ => _fillOrigin switch { 1 => 90f, 2 => 0f, 3 => 270f, _ => 90f },
        };
        // Angles run counter-clockwise from the right, so a clockwise fill is a negative sweep.
        // Radial360 from the top (origin 2) at 0.25 starts at 90 and sweeps -90, ending at the
        // right.
        float sweep = total * _fillAmount * (_fillClockwise ? -1f : 1f);
        if (_fillMethod == FillMethod.Radial180 || _fillMethod == FillMethod.Radial90) { /* sweep from the start edge */ }
        // One step spans at most 6 degrees, so a sweep of 90 takes 15 steps; tiny sweeps still get
        // 2.
        int steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweep) / 6f));
        // Indices are relative to the vertices already in the helper. The hub is ci, and the rim
        // point of step i is ci + i + 1.
        int ci = vh.currentVertCount;
        vh.AddVert(new Vector3(centre, 0), c, UvAt(centre, r, uv));
        for (int i = 0; i <= steps; i++)
        {
            float a = (start + sweep * i / steps) * MathF.PI / 180f;
            var p = RayToRect(centre, new Vector2(MathF.Cos(a), MathF.Sin(a)), r);
            vh.AddVert(new Vector3(p, 0), c, UvAt(p, r, uv));
            if (i > 0)
            {
                // The rim order is swapped for the opposite sweep, so the triangles wind the same
                // way in both directions.
                if (_fillClockwise) vh.AddTriangle(ci, ci + i, ci + i + 1);
                else vh.AddTriangle(ci, ci + i + 1, ci + i);
            }
        }
    }

    private Vector2 Corner90(Rect r) => _fillOrigin switch { 1 => new(r.x, r.yMax), 2 => r.max, 3 => new(r.xMax, r.y), _ => r.min };
    /// <summary>
    /// Numbered bottom, left, top, right, unlike Origin360, where 1 is right and 3 is left.
    /// </summary>
    private Vector2 Edge180(Rect r) => _fillOrigin switch { 1 => new(r.x, r.center.Y), 2 => new(r.center.X, r.yMax), 3 => new(r.xMax, r.center.Y), _ => new(r.center.X, r.y) };

    private static Vector2 UvAt(Vector2 p, Rect r, Vector4 uv)
        => new(uv.X + (uv.Z - uv.X) * (r.width > 0 ? (p.X - r.x) / r.width : 0), uv.Y + (uv.W - uv.Y) * (r.height > 0 ? (p.Y - r.y) / r.height : 0));

    /// <summary>
    /// Distance along d to the nearest side it heads for, which is where the ray leaves the
    /// rectangle. From the centre of a 4 by 2 rectangle at 45 degrees the top comes first, so the
    /// point lies 1 right and 1 up. Near-zero components are skipped to avoid dividing by them.
    /// </summary>
    private static Vector2 RayToRect(Vector2 o, Vector2 d, Rect r)
    {
        float t = float.PositiveInfinity;
        if (d.X > 1e-6f) t = MathF.Min(t, (r.xMax - o.X) / d.X);
        if (d.X < -1e-6f) t = MathF.Min(t, (r.x - o.X) / d.X);
        if (d.Y > 1e-6f) t = MathF.Min(t, (r.yMax - o.Y) / d.Y);
        if (d.Y < -1e-6f) t = MathF.Min(t, (r.y - o.Y) / d.Y);
        // With no side ahead, or one already behind, the point stays at the origin.
        if (!float.IsFinite(t) || t < 0) t = 0;
        return o + d * t;
    }

    public override bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        if (alphaHitTestMinimumThreshold <= 0f) return true;
        var s = ActiveSprite;
        if (s is null) return true;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, screenPoint, eventCamera, out var local)) return false;
        var r = GetPixelAdjustedRect();
        if (r.width <= 0 || r.height <= 0) return false;
        // The hit point becomes a fraction of the rectangle, then the same fraction of the
        // sprite's UV span.
        float fx = (local.X - r.x) / r.width, fy = (local.Y - r.y) / r.height;
        var uv = s.UV;
        // If the texture's alpha cannot be read, the hit counts, as it does without a threshold.
        try { return s.texture.AlphaAt(uv.X + (uv.Z - uv.X) * fx, uv.Y + (uv.W - uv.Y) * fy) >= alphaHitTestMinimumThreshold; }
        catch (Exception) { return true; }
    }
}
