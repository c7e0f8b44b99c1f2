/*
 * Holds an on/off state that changes only in Set, which checks the group's rule, stores the value,
 * lets the group turn off the others, refreshes the graphic and then raises the event. Clicks,
 * submits and both public setters end there. The toggle joins its group's list when enabled and
 * leaves it when disabled.
 */
namespace Bantaro.Platform.UI;

/// <summary>An on/off switch: a click flips it (unless its group forbids turning the last one off); shows its check graphic when on.</summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    public sealed class ToggleEvent : UIEvent<bool> { }
    public enum ToggleTransition { None, Fade }

    private bool _isOn;
    private ToggleGroup? _group;
    public Graphic? graphic;
    public ToggleTransition toggleTransition = ToggleTransition.Fade;
    public ToggleEvent onValueChanged = new();

    public bool isOn { get => _isOn; set => Set(value, true); }

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            _group?.UnregisterToggle(this);
            _group = value;
            if (_group is not null && isActiveAndEnabled) _group.RegisterToggle(this);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) { UpdateGraphic(); return; }
        // With allowSwitchOff false, the last active toggle on refuses to go off and returns
        // before any event is raised.
        if (!value && _group is not null && !_group.allowSwitchOff && _group.IsOnlyOn(this) && isActiveAndEnabled) return;
        _isOn = value;
        // _isOn is already true here, so the group counts two toggles on and IsOnlyOn lets the old
        // one go off; storing the value after this call would leave both on.
        if (value && _group is not null) _group.NotifyToggleOn(this, notify);
        UpdateGraphic();
        if (notify) onValueChanged.Invoke(_isOn);
    }

    private void UpdateGraphic()
    {
        if (graphic is null || !graphic.IsAlive) return;
        graphic.CrossFadeAlpha(_isOn ? 1f : 0f, 0f, true);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        _group?.RegisterToggle(this);
        UpdateGraphic();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        _group?.UnregisterToggle(this);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !isActiveAndEnabled || !IsInteractable()) return;
        isOn = !isOn;
    }

    public void OnSubmit(BaseEventData eventData) { if (IsInteractable()) isOn = !isOn; }
}
