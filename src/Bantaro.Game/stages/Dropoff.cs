using Bantaro.Platform;
using Bantaro.Platform.UI;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Game.Stages;

/// <summary>A drop slot: a tile dropped on it, or tapped while this is the first free slot, snaps to it and its word joins the answer.</summary>
public class Dropoff : Behaviour, IDropHandler
{
    /// <summary>The tile placed here, until the panel is reset.</summary>
    public Draggable? occupant;

    public bool IsFree => !occupant;

    public void OnDrop(PointerEventData eventData)
    {
        Log.Info("Item Dropped");
        var dragged = eventData.pointerDrag;
        if (!dragged) return;
        Place(dragged!);
    }

    /// <summary>Puts a tile on this slot when the slot is free; false leaves the tile where it was.</summary>
    public bool Place(GameObject tile)
    {
        if (!IsFree) return false;
        if (tile.transform is RectTransform rt && transform is RectTransform slot) rt.anchoredPosition = slot.anchoredPosition;
        var label = tile.transform.Find("ItemText");
        var text = label is not null ? label.GetComponent<Text>() : null;
        if (text is null)
        {
            Log.Info("No Text Found on Dropped Item");
            return false;
        }
        occupant = tile.GetComponent<Draggable>();
        if (occupant) occupant!.canDrag = false;
        if (DropoffSystem.instance) DropoffSystem.instance!.AddResult(text.text);
        return true;
    }

    /// <summary>The first free slot of a panel, in the order the slots were made (left to right).</summary>
    public static Dropoff? FirstFree(Transform panel) => panel.GetComponentsInChildren<Dropoff>().FirstOrDefault(d => d.IsFree);
}
