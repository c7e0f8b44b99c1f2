using System.Numerics;
using Bantaro.Platform;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Stages;

/// <summary>
/// A word tile: dragged onto a free slot it stays there; dropped anywhere else it goes back to where it started.
/// A tap (a press and release without dragging) puts it on the first free slot.
/// </summary>
public class Draggable : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerDownHandler, IPointerClickHandler
{
    public RectTransform? rectTransform;
    public Vector2 Position;
    public CanvasGroup? canvasGroup;
    public bool canDrag = true;

    protected override void Awake()
    {
        rectTransform = transform as RectTransform;
        canvasGroup = GetComponent<CanvasGroup>();
    }

    protected override void Start()
    {
        var p = transform.localPosition;
        Position = new Vector2(p.X, p.Y);
        if (DropoffSystem.instance) DropoffSystem.instance!.Draggables(this);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!canDrag || rectTransform is null) return;
        dragging = true;
        Position = rectTransform.anchoredPosition;
        Log.Info("Started dragging " + name);
        if (canvasGroup)
        {
            canvasGroup!.alpha = 0.8f;
            canvasGroup.blocksRaycasts = false;
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!canDrag || rectTransform is null) return;
        Log.Info("Dragging " + name);
        rectTransform.anchoredPosition += eventData.delta;
    }

    // Set between the start and the end of this tile's own drag (the slot's drop comes before the end).
    private bool dragging;

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!dragging) return;
        dragging = false;
        Log.Info("Stopped dragging " + name);
        if (canvasGroup)
        {
            canvasGroup!.alpha = 1f;
            canvasGroup.blocksRaycasts = true;
        }
        transform.localScale = Vector3.One;
        // the slot under the pointer took the tile in its drop, unless it was taken already
        var under = eventData.pointerCurrentRaycast.gameObject;
        var slot = under ? under!.GetComponent<Dropoff>() : null;
        if (slot is null || slot.occupant != this)
        {
            if (rectTransform is not null) rectTransform.anchoredPosition = Position;
            Log.Info("Resetting position to the original");
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        transform.localScale = Vector3.One;
        if (!canDrag || transform.parent is null) return;
        var slot = Dropoff.FirstFree(transform.parent);
        if (slot is not null) slot.Place(gameObject);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!canDrag) return;
        Log.Info("On pointer Down");
        transform.localScale = new Vector3(1.1f, 1.1f, 1.1f);
    }

    public void ResetPosition()
    {
        if (rectTransform is not null) rectTransform.anchoredPosition = Position;
        transform.localScale = Vector3.One;
        Log.Info("Resetting position of " + name + " to original position.");
    }

    public void TurnonDrag() => canDrag = true;
}
