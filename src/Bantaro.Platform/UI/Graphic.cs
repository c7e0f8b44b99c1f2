using Bantaro.Platform.Rendering;
using System.Numerics;
using Bantaro.Platform.Graphics;

namespace Bantaro.Platform.UI;

/// <summary>
/// Base of everything drawn on a canvas. A graphic fills a mesh in its rectangle's local units
/// (<see cref="OnPopulateMesh"/>); mesh effects on the same object may rewrite it; the UI system transforms it
/// to the screen and draws it in hierarchy order. Hit tests use the same rectangle.
/// </summary>
public abstract class Graphic : Behaviour
{
    private Color _color = Color.white;
    private bool _raycastTarget = true;
    private Color _tint = Color.white;
    private Color _tintFrom = Color.white, _tintTo = Color.white;
    private float _tintTime, _tintDuration;
    private bool _tintIgnoreTimeScale;

    internal bool meshDirty = true;
    // The rectangle the mesh was filled for: a new size (anchors moved, size set in code) fills it again.
    internal int builtRectVersion = -1;
    internal int meshVersion;
    internal readonly VertexHelper mesh = new();
    // Screen-space copy of the mesh, redone when the mesh or the transform changes.
    internal UIVertex[] worldVerts = Array.Empty<UIVertex>();
    internal int worldVersion = -1, worldRectVersion = -1, worldMeshVersion = -1;
    internal Matrix4x4 worldMatrix = Matrix4x4.Identity;
    // Screen-space inverse and bounds of the rectangle, for cheap hit tests on screen canvases.
    internal Matrix4x4 worldInverse = Matrix4x4.Identity;
    internal Rect screenBounds;
    internal float worldScale = -1f;
    internal bool layoutDirty = true;

    private static readonly List<BaseMeshEffect> s_effects = new();

    public Color color { get => _color; set { if (_color != value) { _color = value; SetVerticesDirty(); } } }
    public bool raycastTarget { get => _raycastTarget; set => _raycastTarget = value; }
    /// <summary>Extra area around the rectangle for hits: left, bottom, right, top (negative grows it).</summary>
    public Vector4 raycastPadding { get; set; }

    public RectTransform rectTransform
    {
        get
        {
            if (transform is RectTransform rt) return rt;
            return gameObject.AddComponent<RectTransform>();
        }
    }

    /// <summary>The nearest enabled canvas above (or on) this object.</summary>
    public Canvas? canvas => gameObject.GetComponentInParent<Canvas>();

    /// <summary>The texture the mesh's uvs refer to.</summary>
    public virtual Texture mainTexture => Texture2D.whiteTexture;

    /// <summary>The colour the transitions drive (tints of buttons), multiplied with <see cref="color"/> when drawn.</summary>
    public Color canvasRendererColor => _tint;

    /// <summary>Draw-time colour: <see cref="color"/> times the transition tint.</summary>
    internal Color DrawColor => _color * _tint;

    protected internal override void Awake()
    {
        if (transform is not RectTransform) gameObject.AddComponent<RectTransform>();
    }

    protected internal override void OnEnable() => SetAllDirty();
    protected internal override void OnDisable() => SetLayoutDirty();

    public virtual void SetVerticesDirty() { meshDirty = true; }
    public virtual void SetLayoutDirty() { layoutDirty = true; }
    public virtual void SetMaterialDirty() { }
    public void SetAllDirty() { SetVerticesDirty(); SetLayoutDirty(); }

    /// <summary>Fills the mesh for the current rectangle. The default is one quad in the graphic's colour.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = GetPixelAdjustedRect();
        vh.AddQuad(r.min, r.max, color, Vector2.Zero, Vector2.One);
    }

    /// <summary>The rectangle used for the mesh (the local rectangle).</summary>
    public Rect GetPixelAdjustedRect() => rectTransform.rect;

    /// <summary>Rebuilds the mesh now: fill, then every enabled mesh effect on the object.</summary>
    public void Rebuild()
    {
        meshDirty = false;
        builtRectVersion = rectTransform.rectVersion;
        try { OnPopulateMesh(mesh); }
        catch (Exception e) { mesh.Clear(); Log.Exception(e, $"{GetType().Name}.OnPopulateMesh"); }
        s_effects.Clear();
        foreach (var c in gameObject.AllComponents)
            if (c is BaseMeshEffect fx && fx.IsAlive && fx.enabled) s_effects.Add(fx);
        foreach (var fx in s_effects.ToArray())
        {
            try { fx.ModifyMesh(mesh); }
            catch (Exception e) { Log.Exception(e, $"{fx.GetType().Name}.ModifyMesh"); }
        }
        meshVersion++;
    }

    /// <summary>Whether a screen point hits this graphic beyond its rectangle test (alpha, shape). Default yes.</summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera) => true;

    /// <summary>Fades the transition tint to a colour over a duration (0: at once).</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        if (!useAlpha) target.a = _tint.a;
        if (duration <= 0f || !isActiveAndEnabled) { _tint = target; _tintDuration = 0f; return; }
        _tintFrom = _tint; _tintTo = target; _tintTime = 0f; _tintDuration = duration; _tintIgnoreTimeScale = ignoreTimeScale;
    }

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
        => CrossFadeColor(new Color(_tint.r, _tint.g, _tint.b, alpha), duration, ignoreTimeScale, true);

    /// <summary>Advances a running tint fade; called by the UI system once a frame.</summary>
    internal void TickTint()
    {
        if (_tintDuration <= 0f) return;
        _tintTime += _tintIgnoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;
        float t = Math.Clamp(_tintTime / _tintDuration, 0f, 1f);
        _tint = Color.Lerp(_tintFrom, _tintTo, t);
        if (t >= 1f) _tintDuration = 0f;
    }

    internal bool IsFading => _tintDuration > 0f;

    // ---- layout element defaults (images and texts override) ----
    public virtual float minWidth => 0f;
    public virtual float minHeight => 0f;
    public virtual float preferredWidth => 0f;
    public virtual float preferredHeight => 0f;
    public virtual float flexibleWidth => -1f;
    public virtual float flexibleHeight => -1f;
}
