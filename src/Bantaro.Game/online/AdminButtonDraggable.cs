using System.Numerics;
using Bantaro.Platform;
using Bantaro.Platform.Graphics;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Online;

/// <summary>Lets the player drag a rectangle around, its centre kept half its size inside its parent.</summary>
public class AdminButtonDraggable : Behaviour, IBeginDragHandler, IDragHandler
{
    public RectTransform? rectTransform;
    public Canvas? canvas;
    public Vector2 pointerOffset;

    protected override void Awake()
    {
        rectTransform = transform as RectTransform;
        canvas = GetComponentInParent<Canvas>();
    }

    private RectTransform? Parent => rectTransform ? rectTransform!.parent as RectTransform : null;

    public void OnBeginDrag(PointerEventData eventData)
    {
        var parent = Parent;
        if (!rectTransform || !canvas || parent is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, eventData.position, eventData.pressEventCamera, out var local)) return;
        pointerOffset = rectTransform!.anchoredPosition - local;
    }

    public void OnDrag(PointerEventData eventData)
    {
        var parent = Parent;
        if (!rectTransform || !canvas || parent is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, eventData.position, eventData.pressEventCamera, out var local)) return;
        rectTransform!.anchoredPosition = Clamp(local + pointerOffset, parent.rect, rectTransform.rect.size);
    }

    /// <summary>Keeps each axis between the parent's edges moved in by half the own size; the lower edge wins in a parent too small.</summary>
    public static Vector2 Clamp(Vector2 wanted, Rect parent, Vector2 size)
    {
        static float Axis(float v, float min, float max, float half) => MathF.Max(min + half, MathF.Min(v, max - half));
        return new Vector2(Axis(wanted.X, parent.xMin, parent.xMax, size.X / 2f), Axis(wanted.Y, parent.yMin, parent.yMax, size.Y / 2f));
    }
}
