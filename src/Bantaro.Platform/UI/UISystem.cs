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
public sealed class UISystem : EngineSystem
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

    // ---- collection ----

    private void Collect()
    {
        foreach (var l in _layers) { l.items.Clear(); _layerPool.Add(l); }
        _layers.Clear();
        _clips.Clear();
        _fitters.Clear();
        _arrangers.Clear();
        _rects.Clear();
        _fading.Clear();
        int seq = 0;
        foreach (var c in RootCanvases())
        {
            var layer = NewLayer(c, seq++);
            Walk(c.transform, layer, 1f, -1, true, true, ref seq, true);
        }
        CollectWorldTexts(seq);
        _layers.Sort((a, b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.seq.CompareTo(b.seq));
    }

    /// <summary>The active root canvases in the order they were registered (a list reused every frame).</summary>
    private List<Canvas> RootCanvases()
    {
        _roots.Clear();
        foreach (var c in _canvases) if (c.isActiveAndEnabled && c.isRootCanvas) _roots.Add(c);
        _roots.Sort(static (a, b) => a.registrationIndex.CompareTo(b.registrationIndex));
        return _roots;
    }

    private readonly List<(float distSq, Text text)> _byDistance = new();
    private static readonly Comparison<(float distSq, Text text)> FarFirst = static (a, b) => b.distSq.CompareTo(a.distSq);

    // Labels in the 3D world draw under every canvas, far ones first.
    private void CollectWorldTexts(int seq)
    {
        // Texts made first and put under a canvas afterwards are the canvas's to draw.
        _worldTexts.RemoveAll(t => !t.IsAlive || !t.IsWorldLabel);
        if (_worldTexts.Count == 0) return;
        var cam = Camera.main;
        Layer l;
        if (_layerPool.Count > 0) { l = _layerPool[^1]; _layerPool.RemoveAt(_layerPool.Count - 1); }
        else l = new Layer();
        l.canvas = null!; l.sortingOrder = int.MinValue; l.seq = seq; l.world = true; l.camera = cam; l.raycast = false;
        if (cam is not null) l.projection = cam.Projection();
        var camPos = cam?.transform.position ?? Vector3.Zero;
        _byDistance.Clear();
        foreach (var t in _worldTexts) _byDistance.Add((Vector3.DistanceSquared(t.transform.position, camPos), t));
        _byDistance.Sort(FarFirst);
        foreach (var (_, t) in _byDistance)
        {
            if (!t.isActiveAndEnabled || !t.IsWorldLabel) continue;
            if (t.transform is RectTransform rt) _rects.Add(rt);
            l.items.Add(new Item { graphic = t, alpha = 1f, clip = -1, hittable = false });
        }
        _layers.Add(l);
    }

    private Layer NewLayer(Canvas c, int seq)
    {
        Layer l;
        if (_layerPool.Count > 0) { l = _layerPool[^1]; _layerPool.RemoveAt(_layerPool.Count - 1); }
        else l = new Layer();
        l.canvas = c;
        l.sortingOrder = c.sortingOrder;
        l.seq = seq;
        l.world = c.rootCanvas.renderMode == RenderMode.WorldSpace;
        l.camera = l.world ? (c.rootCanvas.worldCamera ?? Camera.main) : c.rootCanvas.EventCamera;
        l.raycast = HasRaycaster(c);
        if (l.world && l.camera is not null) l.projection = l.camera.Projection();
        _layers.Add(l);
        return l;
    }

    private static bool HasRaycaster(Canvas c)
    {
        for (Canvas? k = c; k is not null; k = k.parentCanvas)
            if (k.GetComponent<GraphicRaycaster>() is { } r && r.isActiveAndEnabled) return true;
        return false;
    }

    private void Walk(Transform t, Layer layer, float alpha, int clip, bool interactable, bool blocks, ref int seq, bool isLayerRoot)
    {
        var go = t.gameObject;
        if (!go.activeSelf) return;
        Graphic? graphic = null;
        bool maskHidesGraphic = false;
        var components = go.AllComponents;
        for (int ci = 0; ci < components.Count; ci++)
        {
            var c = components[ci];
            if (!c.IsAlive) continue;
            switch (c)
            {
                case Canvas canvas when !isLayerRoot && canvas.enabled:
                    if (canvas.overrideSorting)
                    {
                        var nested = NewLayer(canvas, seq++);
                        Walk(t, nested, alpha, -1, interactable, blocks, ref seq, true);
                        return;
                    }
                    break;
                case CanvasGroup cg when cg.enabled:
                    alpha = cg.ignoreParentGroups ? cg.alpha : alpha * cg.alpha;
                    interactable = cg.ignoreParentGroups ? cg.interactable : interactable && cg.interactable;
                    blocks = cg.ignoreParentGroups ? cg.blocksRaycasts : blocks && cg.blocksRaycasts;
                    break;
                case RectMask2D m when m.enabled:
                    _clips.Add(new ClipNode { rect = m.rectTransform, padding = m.padding, parent = clip });
                    clip = _clips.Count - 1;
                    break;
                case Mask mk when mk.enabled && t is RectTransform mrt:
                    // The mask's own graphic is drawn outside its clip; children inside it.
                    maskHidesGraphic = !mk.showMaskGraphic;
                    _clips.Add(new ClipNode { rect = mrt, parent = clip });
                    break;
                case Graphic g when g.enabled:
                    graphic = g;
                    break;
                case ContentSizeFitter f when f.enabled: _fitters.Add(f); break;
                case LayoutGroup lg when lg.enabled: _arrangers.Add(lg); break;
                case AspectRatioFitter af when af.enabled: _arrangers.Add(af); break;
            }
        }
        if (t is RectTransform rt) _rects.Add(rt);
        int ownClip = clip;
        int childClip = clip;
        if (go.GetComponent<Mask>() is { enabled: true }) childClip = _clips.Count - 1;
        if (graphic is not null)
        {
            if (graphic.IsFading) _fading.Add(graphic);
            if (!maskHidesGraphic)
                layer.items.Add(new Item { graphic = graphic, alpha = alpha, clip = graphic is MaskableGraphic { maskable: false } ? -1 : ownClip, hittable = blocks && graphic.raycastTarget });
            else if (blocks && graphic.raycastTarget)
                layer.items.Add(new Item { graphic = graphic, alpha = 0f, clip = ownClip, hittable = true });
        }
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), layer, alpha, childClip, interactable, blocks, ref seq, false);
    }

    // ---- drawing ----

    private void BuildDrawList()
    {
        _drawList.Clear();
        for (int i = 0; i < _clips.Count; i++)
        {
            var c = _clips[i];
            c.screen = ScreenRect(c.rect, c.padding);
            c.valid = true;
            if (c.parent >= 0) c.screen = c.screen.Intersect(_clips[c.parent].screen);
            _clips[i] = c;
        }
        foreach (var layer in _layers)
        {
            foreach (ref var item in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(layer.items))
            {
                var g = item.graphic;
                if (!g.IsAlive) continue;
                PrepareMesh(g, layer);
                if (item.alpha <= 0f) continue;
                Rect clipRect = default; bool clipped = false;
                if (item.clip >= 0) { clipRect = _clips[item.clip].screen; clipped = true; }
                if (g is Text txt && txt.ClipToRect && !layer.world)
                {
                    var own = ScreenRect(g.rectTransform, default);
                    clipRect = clipped ? clipRect.Intersect(own) : own;
                    clipped = true;
                }
                if (clipped && (clipRect.width <= 0 || clipRect.height <= 0)) continue;
                Append(g, item.alpha, clipRect, clipped);
            }
        }
    }

    private static Rect ScreenRect(RectTransform rt, Vector4 padding)
    {
        var r = rt.rect;
        r = Rect.MinMax(r.x + padding.X, r.y + padding.Y, r.xMax - padding.Z, r.yMax - padding.W);
        var m = rt.localToWorldMatrix;
        var a = Vector3.Transform(new Vector3(r.x, r.y, 0), m);
        var b = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        var c = Vector3.Transform(new Vector3(r.x, r.yMax, 0), m);
        var d = Vector3.Transform(new Vector3(r.xMax, r.y, 0), m);
        float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return Rect.MinMax(minX, minY, maxX, maxY);
    }

    private void PrepareMesh(Graphic g, Layer layer)
    {
        var rt = g.rectTransform;
        if (g is Text t)
        {
            t.EnsureLayout();
            if (t.MeshStale()) g.meshDirty = true;
        }
        if (g.builtRectVersion != rt.rectVersion) g.meshDirty = true;
        if (g.meshDirty) g.Rebuild();
        if (g.worldMeshVersion == g.meshVersion && g.worldVersion == rt.version && g.worldRectVersion == rt.rectVersion && !layer.world) return;
        g.worldMeshVersion = g.meshVersion; g.worldVersion = rt.version; g.worldRectVersion = rt.rectVersion;
        var m = rt.localToWorldMatrix;
        g.worldMatrix = m;
        Matrix4x4.Invert(m, out g.worldInverse);
        g.screenBounds = ScreenRect(rt, default);
        var src = g.mesh.Vertices;
        if (g.worldVerts.Length != src.Count) g.worldVerts = new UIVertex[src.Count];
        var dst = g.worldVerts;
        var cam = layer.camera;
        // World points go to the camera in one multiply (model and view combined), then onto the screen.
        var toCamera = layer.world && cam is not null ? m * layer.projection.ToCamera : m;
        for (int i = 0; i < src.Count; i++)
        {
            var v = src[i];
            var w = Vector3.Transform(v.position, toCamera);
            if (layer.world)
            {
                // Without a camera, or behind it, a world graphic is not drawn this frame.
                w = cam is null ? new Vector3(float.NaN) : layer.projection.CameraToScreen(w);
                if (w.Z <= 0f) w = new Vector3(float.NaN);
            }
            v.position = w;
            dst[i] = v;
        }
        // Glyph quads land on whole pixels, so text drawn 1:1 from the atlas stays sharp.
        if (g is Text && !layer.world && src.Count % 4 == 0 && MathF.Abs(m.M12) < 1e-5f && MathF.Abs(m.M21) < 1e-5f && !HasEffects(g))
        {
            for (int i = 0; i + 3 < dst.Length; i += 4)
            {
                var p = dst[i].position;
                float dx = MathF.Round(p.X) - p.X, dy = MathF.Round(p.Y) - p.Y;
                for (int k = 0; k < 4; k++) dst[i + k].position += new Vector3(dx, dy, 0);
            }
        }
    }

    private static bool HasEffects(Graphic g)
    {
        var components = g.gameObject.AllComponents;
        for (int i = 0; i < components.Count; i++) if (components[i] is BaseMeshEffect fx && fx.enabled) return true;
        return false;
    }

    private void Append(Graphic g, float alpha, Rect clip, bool clipped)
    {
        var verts = g.worldVerts;
        var idx = g.mesh.Indices;
        if (verts.Length == 0 || idx.Count == 0) return;
        foreach (var v in verts) if (float.IsNaN(v.position.X)) return;
        var tex = g.mainTexture;
        var dl = _drawList;
        dl.EnsureCapacity(verts.Length, idx.Count);
        int baseV = dl.vertexCount;
        var tint = g.canvasRendererColor;
        tint.a *= alpha;
        bool plain = tint == Color.white;
        for (int i = 0; i < verts.Length; i++)
        {
            var v = verts[i];
            if (!plain)
            {
                var c = v.color;
                v.color = new Color32(Mul(c.r, tint.r), Mul(c.g, tint.g), Mul(c.b, tint.b), Mul(c.a, tint.a));
            }
            dl.vertices[baseV + i] = v;
        }
        dl.vertexCount += verts.Length;
        int start = dl.indexCount;
        for (int i = 0; i < idx.Count; i++) dl.indices[start + i] = baseV + idx[i];
        dl.indexCount += idx.Count;
        var cmds = dl.commands;
        if (cmds.Count > 0)
        {
            var last = cmds[^1];
            if (ReferenceEquals(last.texture, tex) && last.clipped == clipped && (!clipped || last.clip == clip) && last.indexStart + last.indexCount == start)
            {
                last.indexCount += idx.Count;
                cmds[^1] = last;
                return;
            }
        }
        cmds.Add(new UIDrawCommand { texture = tex, indexStart = start, indexCount = idx.Count, clip = clip, clipped = clipped });
    }

    private static byte Mul(byte c, float k) => (byte)Math.Clamp((int)MathF.Round(c * k), 0, 255);

    // ---- hit testing ----

    /// <summary>Every hittable graphic under a screen point, nearest first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        for (int li = _layers.Count - 1; li >= 0; li--)
        {
            var layer = _layers[li];
            if (!layer.raycast) continue;
            for (int i = layer.items.Count - 1; i >= 0; i--)
            {
                var item = layer.items[i];
                if (!item.hittable) continue;
                var g = item.graphic;
                if (!g.IsAlive || !g.isActiveAndEnabled || !g.raycastTarget) continue;
                if (item.clip >= 0 && !_clips[item.clip].screen.Contains(screenPoint)) continue;
                var rt = g.rectTransform;
                var pad = g.raycastPadding;
                Vector2 local;
                if (layer.camera is null && g.worldVersion == rt.version && g.worldRectVersion == rt.rectVersion)
                {
                    // Cached screen bounds and inverse from the last layout: most graphics are rejected here.
                    var b = g.screenBounds;
                    if (pad == Vector4.Zero && (screenPoint.X < b.x || screenPoint.X > b.xMax || screenPoint.Y < b.y || screenPoint.Y > b.yMax)) continue;
                    var l3 = Vector3.Transform(new Vector3(screenPoint, 0f), g.worldInverse);
                    local = new Vector2(l3.X, l3.Y);
                }
                else if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, screenPoint, layer.camera, out local)) continue;
                var r = rt.rect;
                if (local.X < r.x + pad.X || local.X > r.xMax - pad.Z || local.Y < r.y + pad.Y || local.Y > r.yMax - pad.W) continue;
                if (!SafeRaycast(g, screenPoint, layer.camera)) continue;
                results.Add(new RaycastResult
                {
                    gameObject = g.gameObject, graphic = g, canvas = layer.canvas, eventCamera = layer.camera,
                    screenPosition = screenPoint, sortingOrder = layer.sortingOrder, depth = i,
                });
            }
        }
    }

    private static bool SafeRaycast(Graphic g, Vector2 p, Camera? cam)
    {
        try { return g.Raycast(p, cam); }
        catch (Exception e) { Log.Exception(e, $"{g.GetType().Name}.Raycast"); return false; }
    }

    /// <summary>The nearest hittable graphic under a screen point, or an invalid result.</summary>
    public RaycastResult Raycast(Vector2 screenPoint)
    {
        RaycastAll(screenPoint, _hits);
        return _hits.Count > 0 ? _hits[0] : default;
    }

    /// <summary>Whether a pointer (any when negative) is over a hittable UI graphic.</summary>
    public bool IsPointerOverUI(int pointerId = -1)
    {
        foreach (var (id, p) in _pointers)
            if ((pointerId < 0 || id == pointerId) && p.seen && p.data.pointerEnter is not null && p.data.pointerEnter.IsAlive) return true;
        return false;
    }

    // ---- pointer events ----

    // True when a pointer went down this frame.
    private bool ProcessPointers()
    {
        bool anyPress = false;
        var ts = Touchscreen.current;
        foreach (var p in _pointers.Values) p.seen = false;
        var scroll = Mouse.current.scroll.value;
        for (int id = 0; id < Touchscreen.MaxTouches; id++)
        {
            bool down = ts.IsTouchDown(id);
            if (!down && !_pointers.ContainsKey(id) && id != 0) continue;
            var pos = id == 0 ? ts.position.value : ts.TouchPosition(id);
            if (!_pointers.TryGetValue(id, out var st)) { st = new PointerState(); st.data.pointerId = id; st.data.position = pos; _pointers[id] = st; }
            st.seen = true;
            if (down && !st.wasDown) anyPress = true;
            Process(st, pos, down, id == 0 ? scroll : Vector2.Zero);
            if (!down && id != 0 && !st.data.dragging) _pointers.Remove(id);
        }
        return anyPress;
    }

    private void Process(PointerState st, Vector2 pos, bool down, Vector2 scroll)
    {
        var d = st.data;
        d.Reset();
        d.delta = pos - d.position;
        d.position = pos;
        d.button = PointerEventData.InputButton.Left;
        d.scrollDelta = scroll;
        RaycastAll(pos, _hits);
        var hit = _hits.Count > 0 ? _hits[0] : default;
        d.pointerCurrentRaycast = hit;
        var target = hit.gameObject;

        bool pressed = down && !st.wasDown, released = !down && st.wasDown;
        if (pressed) Press(d, target, hit);
        UpdateHover(d, target);
        if (down) DragStep(d);
        if (released) Release(d, target);
        if (scroll != Vector2.Zero && target is not null) ExecuteEvents.ExecuteHierarchy(target, d, ExecuteEvents.scrollHandler);
        st.wasDown = down;
    }

    private void UpdateHover(PointerEventData d, GameObject? target)
    {
        if (ReferenceEquals(d.pointerEnter, target) && (target is null || target.IsAlive)) return;
        var newChain = new List<GameObject>();
        for (var t = target?.transform; t is not null; t = t.parent) newChain.Add(t.gameObject);
        foreach (var old in d.hovered.ToArray())
            if (!newChain.Contains(old)) { ExecuteEvents.Execute(old, d, ExecuteEvents.pointerExitHandler); d.hovered.Remove(old); }
        d.pointerEnter = target;
        for (int i = newChain.Count - 1; i >= 0; i--)
        {
            var go = newChain[i];
            if (d.hovered.Contains(go)) continue;
            d.hovered.Add(go);
            ExecuteEvents.Execute(go, d, ExecuteEvents.pointerEnterHandler);
        }
    }

    private void Press(PointerEventData d, GameObject? target, RaycastResult hit)
    {
        d.eligibleForClick = true;
        d.delta = Vector2.Zero;
        d.dragging = false;
        d.useDragThreshold = true;
        d.pressPosition = d.position;
        d.pointerPressRaycast = hit;
        var es = EventSystem.current;
        var selectable = ExecuteEvents.GetEventHandler<ISelectHandler>(target);
        if (es is not null && !ReferenceEquals(selectable, es.currentSelectedGameObject)) es.SetSelectedGameObject(null, d);
        d.rawPointerPress = target;
        d.pointerPress = ExecuteEvents.GetEventHandler<IPointerDownHandler>(target);
        var press = ExecuteEvents.ExecuteHierarchy(target, d, ExecuteEvents.pointerDownHandler)
                    ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);
        float now = Time.unscaledTime;
        if (press is not null && ReferenceEquals(press, d.lastPress) && now - d.clickTime < 0.3f) d.clickCount++;
        else d.clickCount = 1;
        d.clickTime = now;
        d.pointerPress = press;
        d.rawPointerPress = target;
        d.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(target);
        if (d.pointerDrag is not null) ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.initializePotentialDrag);
        if (es is not null && selectable is not null) es.SetSelectedGameObject(selectable, d);
    }

    private void DragStep(PointerEventData d)
    {
        if (d.pointerDrag is null || !d.pointerDrag.IsAlive) return;
        if (!d.dragging)
        {
            float threshold = EventSystem.current?.pixelDragThreshold ?? 10;
            bool moved = (d.position - d.pressPosition).LengthSquared() >= threshold * threshold;
            if (moved || (!d.useDragThreshold && d.delta != Vector2.Zero))
            {
                ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.beginDragHandler);
                d.dragging = true;
                if (d.pointerPress is not null && !ReferenceEquals(d.pointerPress, d.pointerDrag))
                {
                    ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.pointerUpHandler);
                    d.eligibleForClick = false;
                    d.pointerPress = null;
                    d.rawPointerPress = null;
                }
            }
        }
        if (d.dragging && d.delta != Vector2.Zero) ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.dragHandler);
    }

    private void Release(PointerEventData d, GameObject? target)
    {
        if (d.pointerPress is not null) ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.pointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);
        if (d.pointerPress is not null && d.eligibleForClick && ReferenceEquals(clickHandler, d.pointerPress))
            ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.pointerClickHandler);
        if (d.dragging && target is not null) ExecuteEvents.ExecuteHierarchy(target, d, ExecuteEvents.dropHandler);
        if (d.dragging && d.pointerDrag is not null) ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.endDragHandler);
        d.lastPress = d.pointerPress;
        d.eligibleForClick = false;
        d.pointerPress = null;
        d.rawPointerPress = null;
        d.pointerDrag = null;
        d.dragging = false;
    }

    public override void Shutdown()
    {
        _canvases.Clear();
        _pointers.Clear();
        _layers.Clear();
        _keys = null;
    }
}
