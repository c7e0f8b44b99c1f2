/*
 * Delivers UI events to components according to the handler interface they implement.
 * GetEventHandler climbs the transform parents to the nearest object that CanHandleEvent accepts,
 * ExecuteHierarchy hands that object to Execute, and Execute calls the matching components on it.
 * The static delegates tie each interface to its method, so passing one also fixes the type
 * argument T.
 */
namespace Bantaro.Platform.UI;

/// <summary>Sends UI events to the handlers on an object or the first object above it that has one.</summary>
public static class ExecuteEvents
{
    /// <summary>Calls the handlers of type T on the object itself. Returns whether any ran.</summary>
    public static bool Execute<T>(GameObject? target, BaseEventData data, Action<T, BaseEventData> call) where T : class, IEventSystemHandler
    {
        // A missing, destroyed or inactive target counts as having no handlers, so EventSystem can
        // pass an empty selection unchecked.
        if (target is null || !target.IsAlive || !target.activeInHierarchy) return false;
        bool any = false;
        // Loops over a copy, because a handler may add or remove components while the loop runs.
        foreach (var c in target.AllComponents.ToArray())
        {
            // Tested just before each call, since an earlier handler may have destroyed a
            // component that is still in the copy.
            if (c is not T h || !c.IsAlive) continue;
            if (c is Behaviour b && !b.isActiveAndEnabled) continue;
            // Set before the call, so a handler that throws still counts as run; its exception is
            // logged and the remaining handlers still get the event.
            any = true;
            try { call(h, data); }
            catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.{typeof(T).Name}"); }
        }
        return any;
    }

    /// <summary>Bubbles: runs the handlers on the first object from target upwards that has one; returns that object.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? target, BaseEventData data, Action<T, BaseEventData> call) where T : class, IEventSystemHandler
    {
        var handler = GetEventHandler<T>(target);
        if (handler is null) return null;
        // The event stops at this object. It is returned even if its handler throws, as the result
        // of Execute is ignored.
        Execute(handler, data, call);
        return handler;
    }

    /// <summary>The first object from target upwards with an enabled handler of type T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? target) where T : class, IEventSystemHandler
    {
        // Starts at the target itself, so a label without a click handler resolves to the button
        // above it. Objects whose handlers are all disabled are passed over.
        for (var t = target?.transform; t is not null; t = t.parent)
            if (CanHandleEvent<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    /// <summary>
    /// Keep these tests in step with those in Execute; otherwise GetEventHandler could choose an
    /// object on which Execute then calls nothing.
    /// </summary>
    public static bool CanHandleEvent<T>(GameObject go) where T : class, IEventSystemHandler
    {
        if (!go.IsAlive || !go.activeInHierarchy) return false;
        foreach (var c in go.AllComponents)
            if (c is T && c.IsAlive && (c is not Behaviour b || b.isActiveAndEnabled)) return true;
        return false;
    }

    /// <summary>
    /// The pointer delegates need a PointerEventData. Given a plain BaseEventData the cast throws,
    /// and Execute logs that without the handler having run.
    /// </summary>
    public static readonly Action<IPointerEnterHandler, BaseEventData> pointerEnterHandler = (h, d) => h.OnPointerEnter((PointerEventData)d);
    public static readonly Action<IPointerExitHandler, BaseEventData> pointerExitHandler = (h, d) => h.OnPointerExit((PointerEventData)d);
    public static readonly Action<IPointerDownHandler, BaseEventData> pointerDownHandler = (h, d) => h.OnPointerDown((PointerEventData)d);
    public static readonly Action<IPointerUpHandler, BaseEventData> pointerUpHandler = (h, d) => h.OnPointerUp((PointerEventData)d);
    public static readonly Action<IPointerClickHandler, BaseEventData> pointerClickHandler = (h, d) => h.OnPointerClick((PointerEventData)d);
    public static readonly Action<IInitializePotentialDragHandler, BaseEventData> initializePotentialDrag = (h, d) => h.OnInitializePotentialDrag((PointerEventData)d);
    public static readonly Action<IBeginDragHandler, BaseEventData> beginDragHandler = (h, d) => h.OnBeginDrag((PointerEventData)d);
    public static readonly Action<IDragHandler, BaseEventData> dragHandler = (h, d) => h.OnDrag((PointerEventData)d);
    public static readonly Action<IEndDragHandler, BaseEventData> endDragHandler = (h, d) => h.OnEndDrag((PointerEventData)d);
    public static readonly Action<IDropHandler, BaseEventData> dropHandler = (h, d) => h.OnDrop((PointerEventData)d);
    public static readonly Action<IScrollHandler, BaseEventData> scrollHandler = (h, d) => h.OnScroll((PointerEventData)d);
    /// <summary>
    /// The delegates from here on take the base data as it is, which lets EventSystem send
    /// selection changes with a plain BaseEventData.
    /// </summary>
    public static readonly Action<ISelectHandler, BaseEventData> selectHandler = (h, d) => h.OnSelect(d);
    public static readonly Action<IDeselectHandler, BaseEventData> deselectHandler = (h, d) => h.OnDeselect(d);
    public static readonly Action<ISubmitHandler, BaseEventData> submitHandler = (h, d) => h.OnSubmit(d);
    public static readonly Action<IUpdateSelectedHandler, BaseEventData> updateSelectedHandler = (h, d) => h.OnUpdateSelected(d);
}
