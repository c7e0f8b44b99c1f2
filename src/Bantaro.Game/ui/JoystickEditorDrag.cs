/*
 * Sits on the pad preview, where the pointer events arrive, and passes them on unchanged while its
 * editor exists; the editor decides which pointer counts.
 */
using Bantaro.Platform;
using Bantaro.Platform.UI;

namespace Bantaro.Game.UI;

/// <summary>Hands the editor's pad preview's pointer events (down, drag, up) to its editor.</summary>
public class JoystickEditorDrag : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, IInitializePotentialDragHandler
{
    public JoystickEditor? editor;

    /// <summary>
    /// Without the threshold the pad follows from the first movement.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;
    public void OnPointerDown(PointerEventData eventData) { if (editor) editor!.PointerDown(eventData); }
    public void OnDrag(PointerEventData eventData) { if (editor) editor!.Drag(eventData); }
    public void OnPointerUp(PointerEventData eventData) { if (editor) editor!.PointerUp(eventData); }
}
