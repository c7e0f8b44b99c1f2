using Bantaro.Platform;
using Bantaro.Platform.UI;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Game.Stages;

/// <summary>A drop slot: a tile dropped on it snaps to it and its word joins the answer.</summary>
public class Dropoff : Behaviour, IDropHandler
{
    public void OnDrop(PointerEventData eventData)
    {
        Log.Info("Item Dropped");
        var dragged = eventData.pointerDrag;
        if (!dragged) return;
        if (dragged!.transform is RectTransform rt && transform is RectTransform slot) rt.anchoredPosition = slot.anchoredPosition;
        var label = dragged.transform.Find("ItemText");
        var text = label is not null ? label.GetComponent<Text>() : null;
        if (text is null)
        {
            Log.Info("No Text Found on Dropped Item");
            return;
        }
        if (DropoffSystem.instance) DropoffSystem.instance!.AddResult(text.text);
    }
}
