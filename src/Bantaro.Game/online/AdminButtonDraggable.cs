using System.Numerics;
using Bantaro.Platform;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Online;

/// <summary>Lets the player drag the element it sits on, kept wholly inside its parent's rectangle.</summary>
public class AdminButtonDraggable : Behaviour, IBeginDragHandler, IDragHandler
{
    private RectTransform? _rect;
    private Canvas? _canvas;
    private Vector2 _offset;

    protected override void Awake()
    {
        _rect = transform as RectTransform;
        _canvas = GetComponentInParent<Canvas>();
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!TryPointer(eventData, out var point)) return;
        _offset = _rect!.anchoredPosition - point;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!TryPointer(eventData, out var point)) return;
        var parent = (RectTransform)_rect!.parent!;
        _rect.anchoredPosition = DragRules.Clamp(point + _offset, parent.rect.min, parent.rect.max, _rect.rect.size, AnchorCentre(parent), _rect.pivot);
    }

    /// <summary>The clamp for a centre-pivoted element whose anchored position is measured from the parent's origin.</summary>
    public static Vector2 Clamp(Vector2 wanted, Bantaro.Platform.Graphics.Rect parent, Vector2 size)
        => DragRules.Clamp(wanted, parent.min, parent.max, size, Vector2.Zero, new Vector2(0.5f, 0.5f));

    // The point in the parent that the anchored position is measured from (the middle of the anchor box).
    private Vector2 AnchorCentre(RectTransform parent)
    {
        var a = (_rect!.anchorMin + _rect.anchorMax) * 0.5f;
        return parent.rect.min + parent.rect.size * a;
    }

    private bool TryPointer(PointerEventData eventData, out Vector2 point)
    {
        point = default;
        if (!_rect || !_canvas || _rect!.parent is not RectTransform parent) return false;
        return RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, eventData.position, eventData.pressEventCamera, out point);
    }
}
