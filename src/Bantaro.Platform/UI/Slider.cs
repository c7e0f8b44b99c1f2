/*
 * Holds a value between two limits and shows it through the anchors of the fill and handle.
 * Presses and drags go through UpdateDrag to normalizedValue and on to Set, which clamps, redraws
 * and notifies; changing a limit or the rounding also goes through Set, but quietly.
 */
using System.Numerics;

namespace Bantaro.Platform.UI;

/// <summary>A value in a range, set by pressing or dragging along it; moves its fill and handle.</summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }
    public sealed class SliderEvent : UIEvent<float> { }

    private float _min, _max = 1f, _value;
    private bool _whole;
    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public Direction direction = Direction.LeftToRight;
    public SliderEvent onValueChanged = new();

    /// <summary>
    /// The current value is fitted to the new limit without calling listeners, even if that changes
    /// it.
    /// </summary>
    public float minValue { get => _min; set { _min = value; Set(_value, false); } }
    public float maxValue { get => _max; set { _max = value; Set(_value, false); } }
    public bool wholeNumbers { get => _whole; set { _whole = value; Set(_value, false); } }
    public float value { get => _value; set => Set(value, true); }

    public float normalizedValue
    {
        // Limits may run backwards: from 20 to 10, a value of 18 gives -2 / -10 = 0.2. Equal
        // limits give 0 instead of a division by zero.
        get => MathF.Abs(_max - _min) < 1e-9f ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => this.value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private float Clamp(float v)
    {
        if (!float.IsFinite(v)) v = _min;
        // The limits are sorted because Math.Clamp throws when the lower one is greater than the
        // upper.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        return _whole ? MathF.Round(v) : v;
    }

    private void Set(float v, bool notify)
    {
        v = Clamp(v);
        // Compared after clamping and rounding, so dragging on past an end raises no further
        // events.
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    protected internal override void OnEnable() { base.OnEnable(); UpdateVisuals(); }

    private int Axis => direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    private bool Reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    private void UpdateVisuals()
    {
        float n = normalizedValue;
        if (fillRect is not null && fillRect.IsAlive)
        {
            Vector2 amin = Vector2.Zero, amax = Vector2.One;
            // The fill grows from the starting end: at 0.3 it spans 0 to 0.3, or 0.7 to 1 when
            // reversed.
            if (Reversed) { if (Axis == 0) amin.X = 1 - n; else amin.Y = 1 - n; }
            else { if (Axis == 0) amax.X = n; else amax.Y = n; }
            fillRect.anchorMin = amin; fillRect.anchorMax = amax;
        }
        if (handleRect is not null && handleRect.IsAlive)
        {
            float p = Reversed ? 1 - n : n;
            Vector2 amin = Vector2.Zero, amax = Vector2.One;
            // Both anchors meet at one point along the axis, so the handle is placed by the value
            // but not stretched by it.
            if (Axis == 0) { amin.X = amax.X = p; } else { amin.Y = amax.Y = p; }
            handleRect.anchorMin = amin; handleRect.anchorMax = amax;
        }
    }

    private void UpdateDrag(PointerEventData e)
    {
        // The handle's parent is the track when there is one, then the fill's parent, then the
        // slider itself.
        var area = (handleRect?.parent as RectTransform) ?? (fillRect?.parent as RectTransform) ?? (RectTransform)transform;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, e.position, e.pressEventCamera, out var local)) return;
        var r = area.rect;
        float size = Axis == 0 ? r.width : r.height;
        if (size <= 0) return;
        // Local points are relative to the pivot, so the low edge is subtracted: 50 in a 200 wide
        // area with a centred pivot gives (50 + 100) / 200 = 0.75. The normalizedValue setter
        // clamps points beyond the ends.
        float t = Axis == 0 ? (local.X - r.x) / size : (local.Y - r.y) / size;
        normalizedValue = Reversed ? 1 - t : t;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        // The base call handles the pressed state and selection; then the value jumps to the
        // pressed point without waiting for a drag.
        base.OnPointerDown(eventData);
        if (IsInteractable()) UpdateDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData) { if (IsInteractable()) UpdateDrag(eventData); }
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;
}
