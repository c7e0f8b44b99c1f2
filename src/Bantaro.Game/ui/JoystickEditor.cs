/*
 * Lets the player edit a draft layout on an overlay canvas of its own. Open freezes time, records
 * and hides the calling panel, loads the draft and calls Build. The slider and the pointer events
 * passed on by JoystickEditorDrag change the draft, and Refresh redraws the pad and read-out from
 * it. Close saves the draft if asked, then Restore gives back the time scale and the panel.
 * Restore also runs from OnDisable, so it guards itself against a second run.
 */
using System.Numerics;
using Bantaro.Platform;
using Bantaro.Platform.Graphics;
using Bantaro.Platform.Input;
using Bantaro.Platform.UI;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Game.UI;

/// <summary>
/// The full-screen joystick layout editor: the player drags the pad and sets its size on a copy of the stored
/// layout, which is written only on Save. Time stands still while it is open; the panel that opened it is
/// hidden and given back exactly as it was.
/// </summary>
public class JoystickEditor : Behaviour
{
    [ClearOnReset] public static JoystickEditor? instance;
    public static bool IsOpen => instance;

    public static readonly Color Navy = new(23f / 255f, 34f / 255f, 54f / 255f, 1f);
    public static readonly Color Gold = new(209f / 255f, 167f / 255f, 83f / 255f, 1f);
    public const int SortingOrder = 32000;

    public JoystickLayout draft;
    public RectTransform? safeRoot;
    public RectTransform? preview;
    public Slider? sizeSlider;
    public Text? sizeLabel;
    public CanvasGroup? source;
    public float sourceAlpha;
    public bool sourceInteractable, sourceBlocks;
    public float previousTime;
    public bool restored;
    /// <summary>
    /// The id of the pointer holding the pad, or null when none does. While it is set, other
    /// pointers are ignored.
    /// </summary>
    public int? pointer;
    /// <summary>
    /// From the pad's lower left corner to the point where it was grabbed, so the pad does not jump
    /// under the finger.
    /// </summary>
    public Vector2 dragOffset;

    public static void Open(GameObject? origin, bool settingsPreview)
    {
        // A second editor would record the frozen time scale 0 as the one to give back, and time
        // would stay stopped.
        if (instance) return;
        var root = new GameObject("Joystick editor", typeof(RectTransform));
        var canvas = root.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = SortingOrder;
        root.AddComponent<GraphicRaycaster>();
        var editor = root.AddComponent<JoystickEditor>();
        instance = editor;
        editor.previousTime = Time.timeScale;
        Time.timeScale = 0f;
        if (origin)
        {
            // The panel is hidden through a CanvasGroup, not deactivated, so its object stays
            // active. The three values are copied before they are overwritten, because Restore
            // needs them.
            var group = origin!.GetComponent<CanvasGroup>() ?? origin.AddComponent<CanvasGroup>();
            editor.source = group;
            editor.sourceAlpha = group.alpha;
            editor.sourceInteractable = group.interactable;
            editor.sourceBlocks = group.blocksRaycasts;
            group.alpha = 0f;
            group.blocksRaycasts = false;
            group.interactable = false;
        }
        // Must come before Build, which sets the slider and places the pad from the draft.
        editor.draft = JoystickLayout.Load();
        editor.Build(settingsPreview);
    }

    private void Build(bool settingsPreview)
    {
        var root = (RectTransform)transform;
        UiBuild.Image(root, new Color(0.02f, 0.03f, 0.06f, 0.45f));
        safeRoot = Rect(root, "Safe area", 0, 0, 1, 1);

        // The mock screen fills the lower three quarters, under the toolbar. Without it, whatever
        // lies behind shows through the half-transparent backdrop.
        if (settingsPreview)
        {
            var mock = Rect(safeRoot, "Control layout preview", 0, 0, 1, 0.75f);
            UiBuild.Image(mock, new Color(0.06f, 0.1f, 0.15f, 0.96f));
            Label(mock, "CONTROL LAYOUT PREVIEW", 0.25f, 0.68f, 0.75f, 0.83f, 26);
            Label(mock, "Position your movement joystick in the space below.", 0.15f, 0.56f, 0.85f, 0.69f, 20);
            var health = Rect(mock, "HUD preview", 0.38f, 0.06f, 0.62f, 0.12f);
            UiBuild.Image(health, new Color(0.18f, 0.52f, 0.37f, 1f));
            Label(health, "HEALTH", 0, 0, 1, 1, 16);
            Label(mock, "ATTACK / SKILLS", 0.76f, 0.1f, 0.97f, 0.26f, 22);
        }

        var bar = Rect(safeRoot, "Editor toolbar", 0, 0.76f, 1, 1);
        UiBuild.Image(bar, Navy);
        Label(bar, "EDIT JOYSTICK", 0.02f, 0.61f, 0.35f, 0.95f, 28);
        Label(bar, "Drag the pad below. Adjust its size, then Save.", 0.02f, 0.4f, 0.98f, 0.63f, 18);
        Action(bar, "RESET", 0.44f, 0.65f, 0.6f, 0.94f, ResetDraft);
        Action(bar, "CANCEL", 0.63f, 0.65f, 0.79f, 0.94f, () => Close(false));
        Action(bar, "SAVE", 0.82f, 0.65f, 0.98f, 0.94f, () => Close(true));
        sizeLabel = Label(bar, "", 0.02f, 0.04f, 0.25f, 0.36f, 22);

        var sliderRect = Rect(bar, "Size slider", 0.28f, 0.06f, 0.95f, 0.34f);
        UiBuild.Image(sliderRect, new Color(0.24f, 0.3f, 0.4f, 1f));
        var handle = Rect(sliderRect, "Handle", 0, 0, 0, 1);
        // The handle's anchors coincide in x and span the full height, so this means 28 units wide
        // and exactly as tall as the slider.
        handle.sizeDelta = new Vector2(28, 0);
        var handleImage = UiBuild.Image(handle, Gold);
        sizeSlider = sliderRect.gameObject.AddComponent<Slider>();
        sizeSlider.handleRect = handle;
        sizeSlider.targetGraphic = handleImage;
        sizeSlider.minValue = JoystickLayout.MinSize;
        sizeSlider.maxValue = JoystickLayout.MaxSize;
        // The range is set before the value, and the listener is added after it, so building the
        // slider does not run OnSize.
        sizeSlider.SetValueWithoutNotify(draft.size);
        sizeSlider.onValueChanged.AddListener(OnSize);

        preview = Rect(root, "Drag joystick", 0, 0, 0, 0);
        // Anchors and pivot at the lower left corner let Refresh use the layout rectangle's
        // position directly. This relies on the canvas having no CanvasScaler, so that its units
        // match screen pixels.
        preview.pivot = Vector2.Zero;
        var pad = preview.gameObject.AddComponent<JoystickArtwork>();
        pad.color = Color.white;
        pad.raycastTarget = true;
        var thumbRect = Rect(preview, "Thumb", 0.3f, 0.3f, 0.7f, 0.7f);
        var thumb = thumbRect.gameObject.AddComponent<JoystickArtwork>();
        thumb.IsThumb = true;
        // Presses on the thumb then land on the pad beneath, which carries the drag component.
        thumb.raycastTarget = false;
        preview.gameObject.AddComponent<JoystickEditorDrag>().editor = this;

        Refresh();
    }

    /// <summary>
    /// Changes the draft alone; the stored layout stays until Save. The slider moves without
    /// notifying, so OnSize does not run.
    /// </summary>
    public void ResetDraft()
    {
        draft = JoystickLayout.Default;
        if (sizeSlider) sizeSlider!.SetValueWithoutNotify(1f);
        pointer = null;
        Refresh();
    }

    private void OnSize(float value)
    {
        draft.size = value;
        // A new size changes the pad's rectangle and makes dragOffset stale, so a running drag
        // ends and the pad must be pressed again.
        pointer = null;
        Refresh();
    }

    public void PointerDown(PointerEventData e)
    {
        if (pointer is not null || e.button != PointerEventData.InputButton.Left) return;
        pointer = e.pointerId;
        var r = draft.GetRect(Screen.safeArea);
        // With the pad's corner at (100, 80), a press at (130, 120) stores (30, 40). Dragging to
        // (200, 150) then asks Move for the corner (170, 110).
        dragOffset = e.position - new Vector2(r.x, r.y);
    }

    public void Drag(PointerEventData e)
    {
        if (pointer is null || pointer != e.pointerId) return;
        draft.Move(e.position - dragOffset, Screen.safeArea);
        Refresh();
    }

    public void PointerUp(PointerEventData e)
    {
        if (pointer is not null && pointer == e.pointerId) pointer = null;
    }

    /// <summary>
    /// Restore runs before the object goes. Deactivating hides the editor at once, as Destroy takes
    /// effect later, and the OnDisable it triggers finds the restoring already done.
    /// </summary>
    public void Close(bool save)
    {
        if (save) draft.Save();
        Restore();
        gameObject.SetActive(false);
        Destroy(gameObject);
    }

    /// <summary>
    /// Works once per editor; a second run could overwrite a time scale or panel state that was
    /// changed in the meantime.
    /// </summary>
    public void Restore()
    {
        if (restored) return;
        restored = true;
        if (source)
        {
            source!.alpha = sourceAlpha;
            source.interactable = sourceInteractable;
            source.blocksRaycasts = sourceBlocks;
        }
        Time.timeScale = previousTime;
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Runs every frame as well as after each edit, so the layout follows a changed screen size or
    /// safe area. It returns early on an empty screen, which would mean dividing by zero.
    /// </summary>
    public void Refresh()
    {
        if (!safeRoot || Screen.width <= 0 || Screen.height <= 0) return;
        var safe = Screen.safeArea;
        float w = Screen.width, h = Screen.height;
        safeRoot!.anchorMin = new Vector2(safe.x / w, safe.y / h);
        safeRoot.anchorMax = new Vector2((safe.x + safe.width) / w, (safe.y + safe.height) / h);
        if (preview)
        {
            var r = draft.GetRect(safe);
            preview!.anchoredPosition = new Vector2(r.x, r.y);
            preview.sizeDelta = new Vector2(r.width, r.height);
        }
        if (sizeLabel) sizeLabel!.text = SizeText(draft.size);
    }

    /// <summary>The size read-out: the factor as a whole percentage, halves to the even one.</summary>
    public static string SizeText(float size) => "SIZE " + (int)Math.Round(size * 100f, MidpointRounding.ToEven) + "%";

    protected override void Update()
    {
        Refresh();
        var keyboard = Keyboard.current;
        if (keyboard is not null && keyboard.escapeKey.wasPressedThisFrame) Close(false);
    }

    /// <summary>
    /// Covers an editor disabled by something other than Close, which would otherwise leave time
    /// frozen and the panel hidden.
    /// </summary>
    protected override void OnDisable() => Restore();

    protected override void OnApplicationFocus(bool hasFocus)
    {
        // The release may not arrive once focus is lost, and a pointer left set would make
        // PointerDown refuse every later press.
        if (!hasFocus) pointer = null;
    }

    public static RectTransform Rect(Transform parent, string name, float l, float b, float r, float t) => UiBuild.Rect(name, parent, l, b, r, t);

    public static Text Label(Transform parent, string caption, float l, float b, float r, float t, float size)
    {
        var label = UiBuild.Label(parent, caption, caption, size, l, b, r, t);
        // Keeps the smallest font size from exceeding the requested one: 22 gives 10, while 8
        // would give 8.
        label.fontSizeMin = Math.Min(10, size);
        return label;
    }

    public static Button Action(Transform parent, string caption, float l, float b, float r, float t, Action action)
    {
        var rt = Rect(parent, caption, l, b, r, t);
        var image = UiBuild.Image(rt, Gold);
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddListener(action);
        Label(rt, caption, 0.04f, 0.04f, 0.96f, 0.96f, 22).color = Navy;
        return button;
    }
}
