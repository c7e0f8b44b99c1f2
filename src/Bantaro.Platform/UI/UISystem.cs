using Bantaro.Platform.Rendering;
using System.Numerics;
using Bantaro.Platform.Graphics;
using Bantaro.Platform.Input;

namespace Bantaro.Platform.UI;

/// <summary>
/// Runs the UI of an engine: pointer events at the start of the frame (from the touch screen, which the mouse
/// drives on desktop), and after the frame's callbacks the layout of every canvas (scalers, fitters, groups,
/// texts), size-changed callbacks and the draw list with the hit-test list. Headless runs do all of it too.
/// </summary>
public sealed partial class UISystem : EngineSystem
{
    private readonly List<Canvas> _canvases = new();
    private int _registrations;
    private readonly UIDrawList _drawList = new();
    private readonly List<Layer> _layers = new();
    private readonly List<Layer> _layerPool = new();
    private readonly List<ClipNode> _clips = new();
    private readonly List<ContentSizeFitter> _fitters = new();
    private readonly List<Behaviour> _arrangers = new();
    private readonly List<RectTransform> _rects = new();
    private readonly List<Graphic> _fading = new();
    private readonly List<Canvas> _roots = new();
    private readonly Dictionary<int, PointerState> _pointers = new();
    private readonly List<RaycastResult> _hits = new();
    private int _lastScreenW, _lastScreenH;

    public override int Order => 100;

    /// <summary>The draw list of the last layout, back to front.</summary>
    public UIDrawList drawList => _drawList;

    private sealed class Layer
    {
        public Canvas canvas = null!;
        public int sortingOrder, seq;
        public bool raycast;
        public Camera? camera;
        public bool world;
        /// <summary>The camera's view taken once a layout for the world layer's points.</summary>
        public Camera.ScreenProjection projection;
        public readonly List<Item> items = new();
    }

    private struct Item
    {
        public Graphic graphic;
        public float alpha;
        public int clip;
        public bool hittable;
    }

    private struct ClipNode
    {
        public RectTransform rect;
        public Vector4 padding;
        public int parent;
        public Rect screen;
        public bool valid;
    }

    private sealed class PointerState
    {
        public readonly PointerEventData data = new();
        public bool wasDown;
        public bool seen;
    }

    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.registrationIndex = _registrations++;
        _canvases.Add(c);
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    private readonly List<Text> _worldTexts = new();
    internal void RegisterWorldText(Text t) { if (!_worldTexts.Contains(t)) _worldTexts.Add(t); }
    internal void UnregisterWorldText(Text t) => _worldTexts.Remove(t);

    // ---- the frame ----

    private KeyboardNavigation? _keys;
    /// <summary>Tab, Enter, Escape and the arrows through the panel in front.</summary>
    public KeyboardNavigation keys => _keys ??= new KeyboardNavigation(this);

    public override void Poll()
    {
        if (_canvases.Count == 0 && _pointers.Count == 0) return;
        bool pressed = ProcessPointers();
        keys.Step(pressed);
    }

    public override void AfterLateUpdate() => LayoutNow();

    /// <summary>Lays out every canvas and rebuilds the draw and hit lists.</summary>
    public void LayoutNow()
    {
        if (Screen.width != _lastScreenW || Screen.height != _lastScreenH)
        {
            _lastScreenW = Screen.width; _lastScreenH = Screen.height;
        }
        _canvases.RemoveAll(c => !c.IsAlive);
        foreach (var c in RootCanvases()) c.DriveRoot();

        Collect();
        // Sizes bottom-up (fitters), then placement top-down (groups and aspect fitters).
        for (int i = _fitters.Count - 1; i >= 0; i--) SafeLayout(_fitters[i]);
        foreach (var a in _arrangers) SafeLayout(a);
        NotifySizes();
        foreach (var g in _fading) g.TickTint();
        BuildDrawList();
    }

    private static void SafeLayout(Behaviour b)
    {
        try
        {
            switch (b)
            {
                case ContentSizeFitter f: f.Fit(); break;
                case LayoutGroup g: g.Arrange(); break;
                case AspectRatioFitter a: a.Fit(); break;
            }
        }
        catch (Exception e) { Log.Exception(e, $"{b.GetType().Name} layout"); }
    }

    private void NotifySizes()
    {
        foreach (var rt in _rects)
        {
            if (!rt.IsAlive) continue;
            var size = rt.rect.size;
            if (size == rt.notifiedSize) continue;
            bool first = float.IsNaN(rt.notifiedSize.X);
            rt.notifiedSize = size;
            if (first) continue;
            foreach (var c in rt.gameObject.AllComponents.ToArray())
                if (c is Behaviour b && b.isActiveAndEnabled && !(c is Transform))
                    MethodInvoker.TryInvoke(b, "OnRectTransformDimensionsChange", null);
        }
    }

    public override void Shutdown()
    {
        _canvases.Clear();
        _pointers.Clear();
        _layers.Clear();
        _keys = null;
    }
}
