namespace Bantaro.Platform.UI;

/// <summary>Holds its gamepad button down while a pointer presses it.</summary>
public sealed class OnScreenButton : OnScreenControl, IPointerDownHandler, IPointerUpHandler
{
    public void OnPointerDown(PointerEventData eventData) => SendValueToControl(1f);
    public void OnPointerUp(PointerEventData eventData) => SendValueToControl(0f);
}
