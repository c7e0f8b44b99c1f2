using Bantaro.Platform;
using Bantaro.Platform.Input;
using Bantaro.Platform.UI;

namespace Bantaro.Game.UI;

/// <summary>
/// A HUD button that presses a control of the virtual gamepad while a pointer holds it, so the play actions
/// bound to that control see it like a real button. Disabling it lets go.
/// </summary>
public class OnScreenButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The gamepad control it presses, as an action binding names it ("&lt;Gamepad&gt;/buttonEast").</summary>
    public string controlPath = "";

    private ButtonControl? Control => InputSystem.devices.FindControl(controlPath) as ButtonControl;

    public void OnPointerDown(PointerEventData eventData) => Press(true);
    public void OnPointerUp(PointerEventData eventData) => Press(false);

    /// <summary>Presses or releases the control as this button.</summary>
    public void Press(bool pressed)
    {
        if (pressed && !isActiveAndEnabled) return;
        Control?.SetPressed(pressed, this);
    }

    protected override void OnDisable() => Press(false);
}
