/*
 * Turns touch and mouse state into UI events, using the layers, items and clips that the last
 * layout left behind. Poll calls ProcessPointers, which keeps one PointerState per pointer id and
 * runs Process on it. Process raycasts once, then goes through press, hover, drag, release and
 * scroll in that order, and the steps share the pointer's PointerEventData. Hit tests walk the
 * layout lists backwards, so the first result is the one in front. As layout runs after the
 * frame's callbacks, pointers are tested against what the previous frame laid out.
 */
using Bantaro.Platform.Rendering;
using System.Numerics;
using Bantaro.Platform.Input;

namespace Bantaro.Platform.UI;

/// <summary>
/// Hit testing against the last layout, and the pointer events: hover, press, click, drag and drop, scroll.
/// </summary>
public sealed partial class UISystem
{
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
                // A negative clip index means the item is not clipped.
                if (item.clip >= 0 && !_clips[item.clip].screen.Contains(screenPoint)) continue;
                var rt = g.rectTransform;
                var pad = g.raycastPadding;
                Vector2 local;
                // The cached bounds and inverse hold only without a camera and while both version
                // numbers match those of the rect transform. A graphic moved or resized since the
                // layout takes the slower conversion below.
                if (layer.camera is null && g.worldVersion == rt.version && g.worldRectVersion == rt.rectVersion)
                {
                    // Cached screen bounds and inverse from the last layout: most graphics are rejected here.
                    var b = g.screenBounds;
                    // Bounds may reject a point only when there is no padding, because negative
                    // padding makes the hit area larger than the graphic.
                    if (pad == Vector4.Zero && (screenPoint.X < b.x || screenPoint.X > b.xMax || screenPoint.Y < b.y || screenPoint.Y > b.yMax)) continue;
                    var l3 = Vector3.Transform(new Vector3(screenPoint, 0f), g.worldInverse);
                    local = new Vector2(l3.X, l3.Y);
                }
                else if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, screenPoint, layer.camera, out local)) continue;
                var r = rt.rect;
                // Positive padding shrinks the hit area and negative padding grows it; the edges
                // count as inside. With x from 0 to 100, pad.X 10 and pad.Z 20, local x hits from
                // 10 to 80.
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
        // An exception from a graphic's own test is logged and counts as a miss, so the graphics
        // behind it are still tested.
        try { return g.Raycast(p, cam); }
        catch (Exception e) { Log.Exception(e, $"{g.GetType().Name}.Raycast"); return false; }
    }

    /// <summary>The nearest hittable graphic under a screen point, or an invalid result.</summary>
    public RaycastResult Raycast(Vector2 screenPoint)
    {
        // The _hits list is shared with Process and refilled by each call, so take results out of
        // it before anything can raycast again.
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
            // Pointer 0 is processed even when up, which keeps hover and scroll working without a
            // press. Another id is processed while down, and once more after lifting because its
            // state is still stored, so that its release is delivered.
            if (!down && !_pointers.ContainsKey(id) && id != 0) continue;
            var pos = id == 0 ? ts.position.value : ts.TouchPosition(id);
            // Starting at the current position makes the first delta zero instead of a jump from
            // the origin.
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
        // The delta must be taken before the stored position is overwritten.
        d.delta = pos - d.position;
        d.position = pos;
        d.button = PointerEventData.InputButton.Left;
        d.scrollDelta = scroll;
        RaycastAll(pos, _hits);
        // The hit is copied out here because a handler that calls Raycast refills _hits.
        var hit = _hits.Count > 0 ? _hits[0] : default;
        d.pointerCurrentRaycast = hit;
        var target = hit.gameObject;

        // Press and release are edges against the previous frame, so wasDown is updated only after
        // both have been handled.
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
        // The chain runs from the target up to its root. Moving from one child of a panel to a
        // sibling exits the first and enters the second, while the panel, being in both chains,
        // gets neither event.
        for (var t = target?.transform; t is not null; t = t.parent) newChain.Add(t.gameObject);
        foreach (var old in d.hovered.ToArray())
            if (!newChain.Contains(old)) { ExecuteEvents.Execute(old, d, ExecuteEvents.pointerExitHandler); d.hovered.Remove(old); }
        d.pointerEnter = target;
        // Walking backwards enters parents before their children.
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
        // An object that handles clicks but not pointer down still becomes the pressed object
        // through the fallback, so it can be clicked on release.
        var press = ExecuteEvents.ExecuteHierarchy(target, d, ExecuteEvents.pointerDownHandler)
                    ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);
        float now = Time.unscaledTime;
        // The gap is measured from the previous press, on the same object. Presses at 1.0, 1.2 and
        // 1.6 seconds count 1, 2 and 1, since the last gap is 0.4.
        if (press is not null && ReferenceEquals(press, d.lastPress) && now - d.clickTime < 0.3f) d.clickCount++;
        else d.clickCount = 1;
        d.clickTime = now;
        d.pointerPress = press;
        d.rawPointerPress = target;
        d.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(target);
        // Sent before any movement is judged, so a handler can clear useDragThreshold and have the
        // drag begin at the first motion.
        if (d.pointerDrag is not null) ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.initializePotentialDrag);
        if (es is not null && selectable is not null) es.SetSelectedGameObject(selectable, d);
    }

    private void DragStep(PointerEventData d)
    {
        if (d.pointerDrag is null || !d.pointerDrag.IsAlive) return;
        if (!d.dragging)
        {
            float threshold = EventSystem.current?.pixelDragThreshold ?? 10;
            // Squared lengths avoid a root: with threshold 10, a move of (6, 8) gives 100 >= 100
            // and starts the drag.
            bool moved = (d.position - d.pressPosition).LengthSquared() >= threshold * threshold;
            if (moved || (!d.useDragThreshold && d.delta != Vector2.Zero))
            {
                ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.beginDragHandler);
                d.dragging = true;
                // When another object takes the drag, such as a list around a button, the pressed
                // one gets its pointer up now and loses the click. If both are the same object,
                // the press stays and a click can still follow.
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
        // A click needs the release to land on the same click handler that was pressed.
        if (d.pointerPress is not null && d.eligibleForClick && ReferenceEquals(clickHandler, d.pointerPress))
            ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.pointerClickHandler);
        // Drop goes to what lies under the pointer and comes before end drag, while pointerDrag is
        // still set for the receiver to read.
        if (d.dragging && target is not null) ExecuteEvents.ExecuteHierarchy(target, d, ExecuteEvents.dropHandler);
        if (d.dragging && d.pointerDrag is not null) ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.endDragHandler);
        // Kept for the click count of the next press, so it must be stored before pointerPress is
        // cleared. After a drag that took the press away it is null, and counting restarts at 1.
        d.lastPress = d.pointerPress;
        d.eligibleForClick = false;
        d.pointerPress = null;
        d.rawPointerPress = null;
        d.pointerDrag = null;
        d.dragging = false;
    }
}
