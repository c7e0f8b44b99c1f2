/*
 * Pointer and selection events set flags, currentSelectionState ranks those flags into one state,
 * and Refresh starts a fade when that state differs from the one last applied. Update repeats the
 * check each frame, because a canvas group further up can change without an event reaching this
 * widget. Derived widgets that override the lifecycle or pointer methods need to call the base
 * versions to keep the state and tint working.
 */
namespace Bantaro.Platform.UI;

/// <summary>
/// Base of widgets the pointer presses: interactable flag, a target graphic tinted by the state
/// (normal, highlighted, pressed, selected, disabled) with a colour multiplier and a fade.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    public enum Transition { None, ColorTint, SpriteSwap, Animation }
    public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

    private bool _interactable = true;
    private ColorBlock _colors = ColorBlock.defaultColorBlock;
    private Graphic? _target;
    private bool _pointerInside, _pointerDown, _hasSelection;
    /// <summary>
    /// The state last handled by Refresh. The value -1 matches no state, so storing it forces the
    /// next Refresh to apply the tint again.
    /// </summary>
    private SelectionState _applied = (SelectionState)(-1);

    public Transition transition = Transition.ColorTint;
    public Navigation navigation = Navigation.defaultNavigation;

    /// <summary>
    /// Turning interaction off also drops a press in progress, so the widget does not come back as
    /// pressed when it is turned on again.
    /// </summary>
    public bool interactable { get => _interactable; set { if (_interactable != value) { _interactable = value; if (!value) _pointerDown = false; Refresh(false); } } }
    /// <summary>
    /// The state itself has not changed, so it is invalidated first; otherwise Refresh would return
    /// early and leave the old tint showing.
    /// </summary>
    public ColorBlock colors { get => _colors; set { _colors = value; _applied = (SelectionState)(-1); Refresh(true); } }
    public Graphic? targetGraphic { get => _target; set { _target = value; _applied = (SelectionState)(-1); Refresh(true); } }
    /// <summary>
    /// Null when the target is some other kind of graphic.
    /// </summary>
    public Image? image { get => _target as Image; set => targetGraphic = value; }

    /// <summary>The state the tint shows now.</summary>
    public SelectionState currentSelectionState
    {
        get
        {
            // Order decides: disabled hides everything else, and pressed outranks selected, which
            // outranks highlighted. A press still shows after the pointer slides off, until it is
            // released.
            if (!IsInteractable()) return SelectionState.Disabled;
            if (_pointerDown && _pointerInside) return SelectionState.Pressed;
            if (_pointerDown) return SelectionState.Pressed;
            if (_hasSelection) return SelectionState.Selected;
            if (_pointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>Interactable and not inside a canvas group that turned interaction off.</summary>
    public bool IsInteractable()
    {
        if (!_interactable) return false;
        // Starts at this object and climbs. The first enabled group that is not interactable
        // blocks the widget, while a group that ignores its parents ends the search, so a blocking
        // group above it has no effect.
        for (var t = transform; t is not null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g is not null && g.enabled)
            {
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) break;
            }
        }
        return true;
    }

    protected internal override void Awake()
    {
        // A target assigned beforehand is kept; otherwise the graphic on the same object is used.
        if (_target is null) _target = GetComponent<Graphic>();
    }

    protected internal override void OnEnable() { _applied = (SelectionState)(-1); Refresh(true); }
    /// <summary>
    /// The pointer flags are cleared so that a press or hover from before does not show when the
    /// widget is enabled again. The selection flag stays.
    /// </summary>
    protected internal override void OnDisable() { _pointerDown = false; _pointerInside = false; Refresh(true); }

    protected internal override void Update() => Refresh(false);

    private void Refresh(bool instant)
    {
        // Returns before the state is recorded, so a later Refresh can still apply it.
        if (!IsAlive || !IsAttached) return;
        var s = currentSelectionState;
        if (s == _applied) return;
        _applied = s;
        if (transition != Transition.ColorTint || _target is null || !_target.IsAlive) return;
        var c = s switch
        {
            SelectionState.Highlighted => _colors.highlightedColor,
            SelectionState.Pressed => _colors.pressedColor,
            SelectionState.Selected => _colors.selectedColor,
            SelectionState.Disabled => _colors.disabledColor,
            _ => _colors.normalColor,
        };
        _target.CrossFadeColor(c * _colors.colorMultiplier, instant ? 0f : _colors.fadeDuration, true, true);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        // Other buttons and blocked widgets neither press nor take the selection.
        if (eventData.button != PointerEventData.InputButton.Left || !IsInteractable()) return;
        _pointerDown = true;
        EventSystem.current?.SetSelectedGameObject(gameObject, eventData);
        Refresh(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData) { _pointerDown = false; Refresh(false); }
    public virtual void OnPointerEnter(PointerEventData eventData) { _pointerInside = true; Refresh(false); }
    public virtual void OnPointerExit(PointerEventData eventData) { _pointerInside = false; Refresh(false); }
    public virtual void OnSelect(BaseEventData eventData) { _hasSelection = true; Refresh(false); }
    public virtual void OnDeselect(BaseEventData eventData) { _hasSelection = false; Refresh(false); }

    public virtual void Select() => EventSystem.current?.SetSelectedGameObject(gameObject);
}
