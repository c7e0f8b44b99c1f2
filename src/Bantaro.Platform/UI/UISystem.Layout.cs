/*
 * Rebuilds the frame's layers from the active canvases and world labels. Collect returns the old
 * layers to a pool, walks each root canvas depth first and sorts the result. Walk carries alpha,
 * clip and raycast state down the hierarchy, adds drawable items to the layer, and fills the
 * shared lists of clips, fitters, arrangers, rectangles and fading graphics along the way. A
 * nested canvas that overrides sorting gets its own layer, while world labels share one.
 */
using Bantaro.Platform.Rendering;
using System.Numerics;

namespace Bantaro.Platform.UI;

/// <summary>
/// Collecting the frame's UI: the active canvases walked into layers (sorting order, clipping, groups,
/// blocking) and the world-space labels, far ones first.
/// </summary>
public sealed partial class UISystem
{
    private void Collect()
    {
        // Layers are reused with their item lists emptied, so NewLayer and CollectWorldTexts must
        // set the other fields again.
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
        // List.Sort is not stable, so seq breaks ties: canvases of equal sorting order keep the
        // order in which they were reached.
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
        // This layer has no canvas, so code that reads canvas from a layer must expect null here.
        // The lowest sorting order puts it first.
        l.canvas = null!; l.sortingOrder = int.MinValue; l.seq = seq; l.world = true; l.camera = cam; l.raycast = false;
        // Without a camera a pooled layer keeps its earlier projection; PrepareMesh tests the
        // camera before using it.
        if (cam is not null) l.projection = cam.Projection();
        var camPos = cam?.transform.position ?? Vector3.Zero;
        _byDistance.Clear();
        // Squared distance sorts the same way without a root: labels 2 and 5 units away give 4 and
        // 25, and 25 is drawn first.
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
        // A raycaster on any enclosing canvas counts, so a nested canvas needs none of its own.
        for (Canvas? k = c; k is not null; k = k.parentCanvas)
            if (k.GetComponent<GraphicRaycaster>() is { } r && r.isActiveAndEnabled) return true;
        return false;
    }

    private void Walk(Transform t, Layer layer, float alpha, int clip, bool interactable, bool blocks, ref int seq, bool isLayerRoot)
    {
        var go = t.gameObject;
        // The object's own flag is enough: the walk starts at active canvases and skips the whole
        // subtree of an inactive object.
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
                        // Restarts on the same object with isLayerRoot true, so this canvas is not
                        // split off again. Clip -1 frees the new layer from the outer masks, while
                        // alpha and blocking still carry over.
                        var nested = NewLayer(canvas, seq++);
                        Walk(t, nested, alpha, -1, interactable, blocks, ref seq, true);
                        return;
                    }
                    break;
                case CanvasGroup cg when cg.enabled:
                    // Group alphas multiply down the tree, so 0.5 inside 0.5 gives 0.25;
                    // ignoreParentGroups starts afresh from the group's own values.
                    alpha = cg.ignoreParentGroups ? cg.alpha : alpha * cg.alpha;
                    interactable = cg.ignoreParentGroups ? cg.interactable : interactable && cg.interactable;
                    blocks = cg.ignoreParentGroups ? cg.blocksRaycasts : blocks && cg.blocksRaycasts;
                    break;
                case RectMask2D m when m.enabled:
                    _clips.Add(new ClipNode { rect = m.rectTransform, padding = m.padding, parent = clip });
                    // The new node replaces clip, so it applies to this object's own graphic as
                    // well as its children.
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
        // A Mask adds its node in the loop without changing clip, so its own graphic keeps the
        // outer clip and only the children take the new one.
        if (go.GetComponent<Mask>() is { enabled: true }) childClip = _clips.Count - 1;
        if (graphic is not null)
        {
            if (graphic.IsFading) _fading.Add(graphic);
            if (!maskHidesGraphic)
                layer.items.Add(new Item { graphic = graphic, alpha = alpha, clip = graphic is MaskableGraphic { maskable: false } ? -1 : ownClip, hittable = blocks && graphic.raycastTarget });
            else if (blocks && graphic.raycastTarget)
                layer.items.Add(new Item { graphic = graphic, alpha = 0f, clip = ownClip, hittable = true });
        }
        // Children follow their parent's item, and later siblings follow earlier ones, so they
        // draw on top. seq goes by reference to keep layer numbers unique across the walk.
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), layer, alpha, childClip, interactable, blocks, ref seq, false);
    }
}
