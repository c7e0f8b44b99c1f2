namespace Bantaro.Platform.UI;

/// <summary>
/// The scene's UI event hub: the selected object, pointer-over queries and UI raycasts. Pointer events run
/// every frame in the UI system; when a scene has no event system one is made on first use.
/// </summary>
public sealed class EventSystem : Behaviour
{
    [ClearOnReset] private static EventSystem? s_current;
    private GameObject? _selected;

    /// <summary>Pixels a pointer moves before a press turns into a drag.</summary>
    public int pixelDragThreshold = 10;
    public bool sendNavigationEvents = true;

    public static EventSystem? current
    {
        get
        {
            if (s_current is not null && s_current.IsAlive) return s_current;
            if (Engine.Current.IsShutDown) return null;
            s_current = EngineObject.FindObjectOfType<EventSystem>();
            if (s_current is null)
            {
                var go = new GameObject("EventSystem");
                s_current = go.AddComponent<EventSystem>();
                DontDestroyOnLoad(go);
            }
            return s_current;
        }
        set => s_current = value;
    }

    protected internal override void OnEnable() { if (s_current is null || !s_current.IsAlive || !s_current.isActiveAndEnabled) s_current = this; }
    protected internal override void OnDisable() { if (ReferenceEquals(s_current, this)) s_current = null; }

    public GameObject? currentSelectedGameObject => _selected is not null && _selected.IsAlive ? _selected : null;
    public bool alreadySelecting { get; private set; }

    public void SetSelectedGameObject(GameObject? selected) => SetSelectedGameObject(selected, new BaseEventData());

    public void SetSelectedGameObject(GameObject? selected, BaseEventData data)
    {
        if (alreadySelecting) return;
        if (ReferenceEquals(selected, currentSelectedGameObject)) return;
        alreadySelecting = true;
        try
        {
            ExecuteEvents.Execute(currentSelectedGameObject, data, ExecuteEvents.deselectHandler);
            _selected = selected;
            ExecuteEvents.Execute(selected, data, ExecuteEvents.selectHandler);
        }
        finally { alreadySelecting = false; }
    }

    /// <summary>Whether a pointer is over a UI graphic that takes hits (any pointer when id is negative).</summary>
    public bool IsPointerOverGameObject(int pointerId = -1) => Engine.Current.System<UISystem>().IsPointerOverUI(pointerId);

    /// <summary>Every hittable graphic under the event's position, nearest first, through all canvases' raycasters.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
        => Engine.Current.System<UISystem>().RaycastAll(eventData.position, results);
}
