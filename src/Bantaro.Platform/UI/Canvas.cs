using Bantaro.Platform.Rendering;
using System.Numerics;
using Bantaro.Platform.Graphics;

namespace Bantaro.Platform.UI;

/// <summary>
/// The root of a UI tree. A root screen-space canvas covers the screen: its rectangle is the screen divided by
/// the scale factor, so children laid out in reference units land on real pixels. Canvases draw in sorting
/// order; a nested canvas draws inside its parent unless it overrides sorting.
/// </summary>
public sealed class Canvas : Behaviour
{
    private int _sortingOrder;
    private float _scaleFactor = 1f;
    internal int registrationIndex;

    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    /// <summary>For camera and world canvases: the camera that shows them (conversions use it).</summary>
    public Camera? worldCamera;
    public float planeDistance = 100f;
    public float referencePixelsPerUnit = 100f;
    public bool pixelPerfect;

    public int sortingOrder { get => _sortingOrder; set => _sortingOrder = value; }
    /// <summary>A nested canvas with this set draws at its own sorting order instead of inside its parent.</summary>
    public bool overrideSorting { get; set; }

    public RectTransform? rectTransform => transform as RectTransform;

    /// <summary>The canvas above this one, if any.</summary>
    public Canvas? parentCanvas
    {
        get
        {
            for (var t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c && c.isActiveAndEnabled) return c;
            return null;
        }
    }

    public bool isRootCanvas => parentCanvas is null;
    public Canvas rootCanvas { get { var c = this; while (c.parentCanvas is { } p) c = p; return c; } }

    /// <summary>Units to pixels: set by the scaler on a root canvas; nested canvases use their root's.</summary>
    public float scaleFactor
    {
        get => isRootCanvas ? _scaleFactor : rootCanvas._scaleFactor;
        set { if (value > 0 && float.IsFinite(value) && _scaleFactor != value) { _scaleFactor = value; DriveRoot(); } }
    }

    /// <summary>The canvas's area in screen pixels.</summary>
    public Rect pixelRect => renderMode == RenderMode.WorldSpace ? default : new Rect(0, 0, Screen.width, Screen.height);

    /// <summary>
    /// The camera conversions through this canvas use: only world canvases need one. Camera canvases are laid
    /// out over the screen like overlays here.
    /// </summary>
    internal Camera? EventCamera => renderMode == RenderMode.WorldSpace ? worldCamera : null;

    protected internal override void Awake()
    {
        if (transform is not RectTransform) gameObject.AddComponent<RectTransform>();
    }

    protected internal override void OnEnable()
    {
        Engine.Current.System<UISystem>().Register(this);
        DriveRoot();
    }

    protected internal override void OnDisable() => Engine.Current.FindSystem<UISystem>()?.Unregister(this);

    /// <summary>Lays out every canvas now (fitters, groups and texts), as the frame's layout step would.</summary>
    public static void ForceUpdateCanvases() => Engine.Current.System<UISystem>().LayoutNow();

    /// <summary>Places a root screen-space canvas over the screen at its scale.</summary>
    internal void DriveRoot()
    {
        if (!IsAlive || renderMode == RenderMode.WorldSpace || transform is not RectTransform rt || !isRootCanvas) return;
        var scaler = GetComponent<CanvasScaler>();
        if (scaler is not null && scaler.enabled) _scaleFactor = scaler.ComputeScaleFactor(Screen.width, Screen.height);
        float s = _scaleFactor;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.Zero;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(Screen.width / s, Screen.height / s);
        if (rt.localScale != new Vector3(s, s, s)) rt.localScale = new Vector3(s, s, s);
        if (rt.localRotation != Quaternion.Identity) rt.localRotation = Quaternion.Identity;
        var pos = new Vector3(Screen.width * 0.5f, Screen.height * 0.5f, 0f);
        if (rt.parent is null) { if (rt.localPosition != pos) rt.localPosition = pos; }
        else if (rt.position != pos) rt.position = pos;
    }
}
