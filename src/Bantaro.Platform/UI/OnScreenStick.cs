/*
 * Turns a pointer drag into a stick value: the press records where handle and pointer start in the
 * parent's space, each drag offsets the handle from there, and release puts it back and sends
 * zero.
 */
using System.Numerics;

namespace Bantaro.Platform.UI;

/// <summary>A stick dragged by a pointer within a movement range; feeds a gamepad stick with the deflection (-1..1).</summary>
public sealed class OnScreenStick : OnScreenControl, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public float movementRange = 50f;
    private Vector2 _start, _pointerStart;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (transform is not RectTransform rt || rt.parent is not RectTransform p) return;
        _start = rt.anchoredPosition;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(p, eventData.position, eventData.pressEventCamera, out _pointerStart);
    }

    public void OnDrag(PointerEventData eventData)
    {
        // A range of zero is refused because the deflection is divided by it below.
        if (transform is not RectTransform rt || rt.parent is not RectTransform p || movementRange <= 0) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(p, eventData.position, eventData.pressEventCamera, out var now)) return;
        var d = now - _pointerStart;
        // Capping the length keeps the direction: with range 50, an offset of (60, 80) becomes
        // (30, 40) and sends (0.6, 0.8).
        if (d.Length() > movementRange) d = Vector2.Normalize(d) * movementRange;
        rt.anchoredPosition = _start + d;
        SendValueToControl(d / movementRange);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (transform is RectTransform rt) rt.anchoredPosition = _start;
        SendValueToControl(Vector2.Zero);
    }
}
