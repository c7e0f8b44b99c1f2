using Bantaro.Platform;
using Bantaro.Platform.UI;

namespace Bantaro.Game.UI;

/// <summary>
/// The notice box's dismiss button: tints its image for the pointer's state and calls its action on a click
/// released over it.
/// </summary>
internal sealed class NoticeButton : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public Image? targetGraphic;
    public Color normalColor, highlightedColor, pressedColor;
    public Action? onClick;

    private bool _inside, _down;

    /// <summary>The colour the image shows now.</summary>
    public Color CurrentColor => _down ? pressedColor : _inside ? highlightedColor : normalColor;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !isActiveAndEnabled) return;
        onClick?.Invoke();
    }

    public void OnPointerDown(PointerEventData eventData) { _down = true; Apply(); }
    public void OnPointerUp(PointerEventData eventData) { _down = false; Apply(); }
    public void OnPointerEnter(PointerEventData eventData) { _inside = true; Apply(); }
    public void OnPointerExit(PointerEventData eventData) { _inside = false; Apply(); }

    protected override void OnDisable()
    {
        _inside = _down = false;
        Apply();
    }

    internal void Apply()
    {
        if (targetGraphic) targetGraphic!.color = CurrentColor;
    }
}
