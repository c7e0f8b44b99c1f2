/*
 * Keeps a value and a size, both held in 0..1, and shows them by setting the handle's anchors
 * within its parent. OnBeginDrag notes where the handle was grabbed, and OnDrag turns the
 * pointer's place into a value that goes through Set, the common path for clamping, stepping,
 * redrawing and notifying.
 */
using System.Numerics;

namespace Bantaro.Platform.UI;

/// <summary>A bar whose handle shows a position (value 0..1) and a visible fraction (size); dragging moves the value.</summary>
public class Scrollbar : Selectable, IDragHandler, IBeginDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }
    public sealed class ScrollEvent : UIEvent<float> { }

    private float _value, _size = 0.2f;
    private Vector2 _grabOffset;
    public RectTransform? handleRect;
    public Direction direction = Direction.LeftToRight;
    public int numberOfSteps;
    public ScrollEvent onValueChanged = new();

    public float value { get => _value; set => Set(value, true); }
    public float size { get => _size; set { _size = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f); UpdateVisuals(); } }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        v = Math.Clamp(float.IsFinite(v) ? v : 0f, 0f, 1f);
        // Steps include both ends: with 5 steps the value snaps to quarters, so 0.6 becomes
        // Round(2.4) / 4 = 0.5. Counts of 0 and 1 leave it continuous.
        if (numberOfSteps > 1) v = MathF.Round(v * (numberOfSteps - 1)) / (numberOfSteps - 1);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    private int Axis => direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    private bool Reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    protected internal override void OnEnable() { base.OnEnable(); UpdateVisuals(); }

    private void UpdateVisuals()
    {
        if (handleRect is null || !handleRect.IsAlive) return;
        // The handle's low edge travels over what its size leaves free: value 0.5 and size 0.2
        // give anchors 0.4 to 0.6. Reversed, value 0 gives 0.8 to 1.
        float start = _value * (1 - _size);
        if (Reversed) start = 1 - _size - start;
        Vector2 amin = Vector2.Zero, amax = Vector2.One;
        if (Axis == 0) { amin.X = start; amax.X = start + _size; } else { amin.Y = start; amax.Y = start + _size; }
        handleRect.anchorMin = amin; handleRect.anchorMax = amax;
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnBeginDrag(PointerEventData eventData)
    {
        // Remembering the distance from the handle's centre keeps the handle from jumping to the
        // pointer when a drag starts.
        _grabOffset = Vector2.Zero;
        if (handleRect is not null && RectTransformUtility.ScreenPointToLocalPointInRectangle(handleRect, eventData.position, eventData.pressEventCamera, out var p))
            _grabOffset = p - handleRect.rect.center;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsInteractable() || handleRect?.parent is not RectTransform area) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, eventData.position, eventData.pressEventCamera, out var local)) return;
        var r = area.rect;
        local -= _grabOffset;
        float span = (Axis == 0 ? r.width : r.height) * (1 - _size);
        // A handle that fills the bar has nowhere to go, and the division below would fail.
        if (span <= 0) return;
        // Half the handle is subtracted because the pointer stands for its centre: 100 units into
        // a 200 wide area with size 0.2 gives (100 - 20) / 160 = 0.5. Set clamps a result beyond
        // the ends.
        float t = Axis == 0 ? (local.X - r.x - r.width * _size * 0.5f) / span : (local.Y - r.y - r.height * _size * 0.5f) / span;
        value = Reversed ? 1 - t : t;
    }
}
