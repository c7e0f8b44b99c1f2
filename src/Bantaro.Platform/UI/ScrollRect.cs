/*
 * Measures view and content as rectangles in the viewport's local units, and turns drags, wheel
 * steps, bar values and leftover speed into shifts of the content's anchored position, which all
 * go through Move. Offset gives the correction that the movement type then applies in full, in
 * part or not at all. During a drag OnDrag places the content while LateUpdate samples its speed;
 * after the release LateUpdate spends that speed and pulls the content back inside. A bar moves
 * the content through SetNormalized, and bars are updated without notifying, so the two do not
 * drive each other in a loop.
 */
using System.Numerics;
using Bantaro.Platform.Graphics;

namespace Bantaro.Platform.UI;

/// <summary>
/// Moves its content inside a viewport by drag and wheel, with clamped, elastic or free bounds, inertia, and
/// scrollbars that follow (hidden when the content fits, if asked).
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }
    public enum ScrollbarVisibility { Permanent, AutoHide, AutoHideAndExpandViewport }
    public sealed class ScrollRectEvent : UIEvent<Vector2> { }

    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true, vertical = true;
    public MovementType movementType = MovementType.Elastic;
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>
    /// The fraction of speed left after one second of coasting, not a loss per frame.
    /// </summary>
    public float decelerationRate = 0.135f;
    public float scrollSensitivity = 1f;
    public ScrollbarVisibility horizontalScrollbarVisibility, verticalScrollbarVisibility;
    public ScrollRectEvent onValueChanged = new();
    private Scrollbar? _hBar, _vBar;
    /// <summary>
    /// _velocity is in viewport units per second. _pointerStart and _contentStart are fixed when a
    /// drag begins; _prevPos is the content's lower corner at the end of the last LateUpdate, which
    /// the speed is measured from.
    /// </summary>
    private Vector2 _velocity, _pointerStart, _contentStart, _prevPos;
    private bool _dragging;

    public Vector2 velocity { get => _velocity; set => _velocity = value; }
    /// <summary>
    /// Falls back to this object's own rectangle when no live viewport is set, so that transform
    /// must then be a RectTransform or the cast throws.
    /// </summary>
    public RectTransform viewRect => viewport is not null && viewport.IsAlive ? viewport : (RectTransform)transform;

    public Scrollbar? horizontalScrollbar
    {
        get => _hBar;
        // The old bar is unhooked before the swap, otherwise it would go on moving the content.
        set { _hBar?.onValueChanged.RemoveListener(SetH); _hBar = value; _hBar?.onValueChanged.AddListener(SetH); }
    }

    public Scrollbar? verticalScrollbar
    {
        get => _vBar;
        set { _vBar?.onValueChanged.RemoveListener(SetV); _vBar = value; _vBar?.onValueChanged.AddListener(SetV); }
    }

    private void SetH(float v) => SetNormalized(0, v);
    private void SetV(float v) => SetNormalized(1, v);

    public void StopMovement() => _velocity = Vector2.Zero;

    // ---- bounds in the viewport's local space ----

    private Rect ViewBounds() => viewRect.rect;

    /// <summary>
    /// Takes the content's world corners into the viewport's space and boxes them, so scale or
    /// rotation between the two is accounted for. Without content the result is an empty rectangle.
    /// </summary>
    private Rect ContentBounds()
    {
        if (content is null) return default;
        var corners = new Vector3[4];
        content.GetWorldCorners(corners);
        var inv = viewRect.worldToLocalMatrix;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var c in corners)
        {
            var p = Vector3.Transform(c, inv);
            minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y); maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y);
        }
        return Rect.MinMax(minX, minY, maxX, maxY);
    }

    /// <summary>How far the content must move to sit inside the bounds rule (zero when it does).</summary>
    private Vector2 Offset(Rect view, Rect cb)
    {
        var off = Vector2.Zero;
        for (int a = 0; a < 2; a++)
        {
            float vmin = a == 0 ? view.x : view.y, vmax = a == 0 ? view.xMax : view.yMax;
            float cmin = a == 0 ? cb.x : cb.y, cmax = a == 0 ? cb.xMax : cb.yMax;
            float o = 0f;
            // Take a view from 0 to 100. Content from 20 to 320 leaves a gap at the low edge, so
            // the offset is -20; content from -250 to 50 leaves one at the high edge, so it is
            // +50; content from -50 to 250 covers the view and gives 0.
            if (cmax - cmin < vmax - vmin)
            {
                // Smaller than the view: keep it at the start (left, or top).
                o = a == 0 ? vmin - cmin : vmax - cmax;
            }
            else if (cmin > vmin) o = vmin - cmin;
            else if (cmax < vmax) o = vmax - cmax;
            if (a == 0) off.X = o; else off.Y = o;
        }
        if (!horizontal) off.X = 0; if (!vertical) off.Y = 0;
        return off;
    }

    private void Move(Vector2 delta)
    {
        // TransformNormal is used because a delta must be scaled and rotated but not translated.
        // Content without a parent takes the world delta as it is.
        if (content is null || delta == Vector2.Zero) return;
        // delta is in viewport units; content's anchored position lives in its parent's units.
        var world = Vector3.TransformNormal(new Vector3(delta, 0), viewRect.localToWorldMatrix);
        var local = content.parent is Transform p ? Vector3.TransformNormal(world, p.worldToLocalMatrix) : world;
        content.anchoredPosition += new Vector2(local.X, local.Y);
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        // The axes are set one after the other, so listeners can be called twice, and the first
        // call still carries the old vertical position.
        set { SetNormalized(0, value.X); SetNormalized(1, value.Y); }
    }

    public float horizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(0, value); }
    public float verticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(1, value); }

    private float GetNormalized(int axis)
    {
        var view = ViewBounds(); var cb = ContentBounds();
        float vs = axis == 0 ? view.width : view.height, cs = axis == 0 ? cb.width : cb.height;
        float vmin = axis == 0 ? view.x : view.y, cmin = axis == 0 ? cb.x : cb.y;
        // Content that fits has no range to divide by, so the answer is just 0 or 1, with a small
        // tolerance against rounding.
        if (cs <= vs + 0.001f) return (vmin > cmin + 0.001f) ? 1f : 0f;
        return (vmin - cmin) / (cs - vs);
    }

    private void SetNormalized(int axis, float value)
    {
        if (content is null || !float.IsFinite(value)) return;
        var view = ViewBounds(); var cb = ContentBounds();
        float vs = axis == 0 ? view.width : view.height, cs = axis == 0 ? cb.width : cb.height;
        float vmin = axis == 0 ? view.x : view.y, cmin = axis == 0 ? cb.x : cb.y;
        // The inverse of GetNormalized: with the view starting at 0 and 100 long, and content 300
        // long, a value of 0.25 puts the content's low edge at 0 - 0.25 * 200 = -50, which reads
        // back as 50 / 200 = 0.25. The value is not clamped here, so one outside 0..1 moves the
        // content past its edge.
        float target = vmin - value * (cs - vs);
        float d = target - cmin;
        if (MathF.Abs(d) < 0.0001f) return;
        Move(axis == 0 ? new Vector2(d, 0) : new Vector2(0, d));
        UpdateBars();
        onValueChanged.Invoke(normalizedPosition);
    }

    // ---- pointer ----

    public void OnInitializePotentialDrag(PointerEventData eventData) { if (eventData.button == PointerEventData.InputButton.Left) _velocity = Vector2.Zero; }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || content is null) return;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, eventData.pressEventCamera, out _pointerStart);
        // Read in the same viewport space as the pointer, so that OnDrag can add the pointer's
        // travel to it directly.
        _contentStart = ContentBounds().min;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || content is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, eventData.pressEventCamera, out var p)) return;
        // The target is worked out from the start of the drag, not from the last event, so
        // corrections made below do not add up over a long drag.
        var want = _contentStart + (p - _pointerStart);
        var delta = want - ContentBounds().min;
        if (!horizontal) delta.X = 0; if (!vertical) delta.Y = 0;
        Move(delta);
        if (movementType == MovementType.Clamped) Move(Offset(ViewBounds(), ContentBounds()));
        else if (movementType == MovementType.Elastic)
        {
            // Half of the overshoot is taken back, which feels like resistance: pulling 40 units
            // past the edge shows 20. The bounds are measured again because Move has just changed
            // them.
            var off = Offset(ViewBounds(), ContentBounds());
            Move(off * 0.5f);
        }
        UpdateBars();
        onValueChanged.Invoke(normalizedPosition);
    }

    public void OnEndDrag(PointerEventData eventData) { if (eventData.button == PointerEventData.InputButton.Left) _dragging = false; }

    public void OnScroll(PointerEventData data)
    {
        if (content is null) return;
        var d = data.scrollDelta;
        d.Y *= -1f;
        // With a single axis enabled, the stronger of the two wheel directions drives it, so a
        // sideways wheel can still scroll a vertical list.
        if (vertical && !horizontal) { if (MathF.Abs(d.X) > MathF.Abs(d.Y)) d.Y = d.X; d.X = 0; }
        if (horizontal && !vertical) { if (MathF.Abs(d.Y) > MathF.Abs(d.X)) d.X = d.Y; d.Y = 0; }
        // Wheel up (positive) brings the content above into view: the content moves down.
        Move(d * scrollSensitivity);
        if (movementType != MovementType.Unrestricted) Move(Offset(ViewBounds(), ContentBounds()));
        UpdateBars();
        onValueChanged.Invoke(normalizedPosition);
    }

    protected internal override void LateUpdate()
    {
        if (content is null) return;
        float dt = Time.unscaledDeltaTime;
        var view = ViewBounds();
        var cb = ContentBounds();
        var offset = Offset(view, cb);
        // Kept to tell whether this method itself moves the content; drags, wheel steps and
        // SetNormalized have already raised their own event.
        var before = cb.min;
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            if (movementType == MovementType.Clamped) { Move(offset); if (offset.X != 0) _velocity.X = 0; if (offset.Y != 0) _velocity.Y = 0; }
            else if (movementType == MovementType.Elastic && offset != Vector2.Zero)
            {
                // The share of the overshoot removed this frame: a step of 0.02 s with elasticity
                // 0.1 gives 0.4. It is capped at 1 so a long frame cannot throw the content past
                // the edge, and zero elasticity snaps back at once.
                float k = elasticity <= 0 ? 1f : MathF.Min(1f, dt / elasticity * 2f);
                Move(offset * k);
                // Any speed left would push against the spring, so coasting ends on both axes as
                // soon as one is out of bounds.
                _velocity = Vector2.Zero;
            }
            if (inertia && _velocity != Vector2.Zero)
            {
                // Raising the rate to the power of dt makes the slowdown independent of the frame
                // rate: at 0.135, a speed of 1000 is 135 after a second. Below 1 unit per second
                // it is cut to zero, since the decay alone would not get there.
                _velocity *= MathF.Pow(decelerationRate, dt);
                if (_velocity.LengthSquared() < 1f) _velocity = Vector2.Zero;
                Move(_velocity * dt);
                if (movementType == MovementType.Clamped) Move(Offset(ViewBounds(), ContentBounds()));
            }
            else if (!inertia) _velocity = Vector2.Zero;
        }
        if (_dragging && inertia && dt > 0)
        {
            // OnDrag has moved the content since the last LateUpdate, so the difference is the
            // drag's speed. Blending it in, by 0.2 for a 0.02 s frame, smooths jitter, and holding
            // the pointer still before release lets the speed die away.
            var now = ContentBounds().min;
            var v = (now - _prevPos) / dt;
            _velocity = Vector2.Lerp(_velocity, v, MathF.Min(1f, dt * 10f));
        }
        _prevPos = ContentBounds().min;
        if (_prevPos != before) onValueChanged.Invoke(normalizedPosition);
        UpdateBars();
    }

    private void UpdateBars()
    {
        var view = ViewBounds(); var cb = ContentBounds();
        Bar(_hBar, view.width, cb.width, GetNormalized(0), horizontalScrollbarVisibility);
        Bar(_vBar, view.height, cb.height, GetNormalized(1), verticalScrollbarVisibility);
    }

    private static void Bar(Scrollbar? bar, float view, float contentSize, float value, ScrollbarVisibility vis)
    {
        if (bar is null || !bar.IsAlive) return;
        bool needed = contentSize > view + 0.01f;
        if (vis != ScrollbarVisibility.Permanent && bar.gameObject.activeSelf != needed) bar.gameObject.SetActive(needed);
        // The handle shows the visible share: a view of 100 over content of 400 gives 0.25. Empty
        // content gives a full bar and avoids a division by zero.
        bar.size = contentSize > 0 ? Math.Clamp(view / contentSize, 0f, 1f) : 1f;
        bar.SetValueWithoutNotify(value);
    }
}
