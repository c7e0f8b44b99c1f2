/*
 * Turns touches on a pad into a stick value for an on-screen control. Upgrade switches off the
 * matching stock sticks and configures one joystick on their parent. Pointer events then claim a
 * finger, move the thumb and send a value, while Update re-fits the pad each frame and watches for
 * the editor and for pauses. The pointer field ties these together: while it is set, other fingers
 * are ignored and the pad keeps its place, and Release is the one way back to rest.
 */
using System.Numerics;
using Bantaro.Platform;
using Bantaro.Platform.Graphics;
using Bantaro.Platform.Input;
using Bantaro.Platform.Rendering;
using Bantaro.Platform.UI;

namespace Bantaro.Game.UI;

/// <summary>
/// The movement stick drawn in code, in place of the HUD's stock stick: it feeds the same control, sits where
/// the stored layout puts it inside the safe area, and lets go while the game is paused or the layout editor is open.
/// </summary>
public class TouchJoystick : OnScreenControl, IPointerDownHandler, IDragHandler, IPointerUpHandler, IInitializePotentialDragHandler
{
    public const string StickPath = "<Gamepad>/leftStick";
    public static readonly Color HeldTint = new(1.18f, 1.18f, 1.18f, 1f);

    public string path = "";
    public RectTransform? pad;
    public RectTransform? thumb;
    public JoystickArtwork? artwork;
    public JoystickArtwork? thumbArtwork;
    public Canvas? canvas;
    /// <summary>
    /// Id of the finger holding the stick, or null when it is free.
    /// </summary>
    public int? pointer;
    /// <summary>
    /// Thumb travel in canvas units; it stays 0 until Fit has run, and OnDrag ignores input until
    /// then.
    /// </summary>
    public float radius;
    public JoystickLayout layout = JoystickLayout.Default;
    /// <summary>
    /// The editor's state in the previous frame, kept so that Update can notice it closing.
    /// </summary>
    public bool wasEditing;

    /// <summary>Replaces every stock left stick under the HUD with a touch joystick on the stick's parent.</summary>
    public static void Upgrade(GameObject? hud)
    {
        if (!hud) return;
        foreach (var stick in hud!.GetComponentsInChildren<OnScreenStick>(true))
        {
            if (stick.controlPath != StickPath) continue;
            // A parent that already has a joystick is skipped, so repeated calls or two sticks
            // under one parent do not add a second.
            if (stick.transform.parent is not RectTransform parent || parent.GetComponent<TouchJoystick>() is not null) continue;
            string binding = stick.controlPath;
            stick.enabled = false;
            stick.gameObject.SetActive(false);
            parent.gameObject.AddComponent<TouchJoystick>().Configure(parent, binding);
        }
    }

    public void Configure(RectTransform baseRect, string binding)
    {
        pad = baseRect;
        canvas = GetComponentInParent<Canvas>();
        // Anchors and pivot sit at the lower left because Fit places the pad by that corner.
        pad.anchorMin = pad.anchorMax = pad.pivot = Vector2.Zero;
        pad.localScale = Vector3.One;
        // The image is fully transparent and serves only as the touch area; the two artworks take
        // no raycasts.
        var hit = GetComponent<Image>() ?? gameObject.AddComponent<Image>();
        hit.sprite = null;
        hit.color = new Color(0, 0, 0, 0);
        hit.raycastTarget = true;
        hit.alphaHitTestMinimumThreshold = 0f;
        artwork = CreateArtwork("Movement pad", pad, false);
        thumbArtwork = CreateArtwork("Movement thumb", pad, true);
        thumb = thumbArtwork.rectTransform;
        thumb.anchorMin = thumb.anchorMax = thumb.pivot = new Vector2(0.5f, 0.5f);
        path = binding;
        controlPath = binding;
        layout = JoystickLayout.Load();
        // Fit comes last because it needs the pad, canvas, thumb and layout set above.
        Fit();
    }

    public static JoystickArtwork CreateArtwork(string name, RectTransform parent, bool isThumb)
    {
        var go = new GameObject(name, typeof(RectTransform)) { layer = parent.gameObject.layer };
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        var art = go.AddComponent<JoystickArtwork>();
        art.IsThumb = isThumb;
        art.color = Color.white;
        art.raycastTarget = false;
        art.SetAllDirty();
        UiBuild.Anchor(rt, 0, 0, 1, 1);
        return art;
    }

    /// <summary>The pad's screen square for the layout, as canvas units and a local place under its parent.</summary>
    public void Fit()
    {
        // A held stick is not moved or resized, so the value under the finger cannot jump.
        if (!pad || !canvas || pointer is not null) return;
        // The lower bound keeps the division below from blowing up on a zero scale.
        float k = MathF.Max(canvas!.scaleFactor, 0.01f);
        var r = layout.GetRect(Screen.safeArea);
        float s = r.width / k;
        pad!.sizeDelta = new Vector2(s, s);
        if (pad.parent is RectTransform parent)
        {
            var cam = canvas.renderMode == RenderMode.ScreenSpaceOverlay ? null : canvas.worldCamera;
            // The local point is measured from the parent's pivot; subtracting rect.min makes it
            // relative to the lower-left corner, where the pad is anchored.
            if (RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, new Vector2(r.x, r.y), cam, out var local))
                pad.anchoredPosition = local - parent.rect.min;
        }
        // A 300-pixel square at scale 1.5 gives s = 200, a thumb of 80 and a radius of 60. At full
        // travel the thumb's edge reaches 60 + 40 = 100, exactly the pad's edge.
        if (thumb) thumb!.sizeDelta = new Vector2(0.4f * s, 0.4f * s);
        radius = 0.3f * s;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        layout = JoystickLayout.Load();
    }

    protected override void OnDisable()
    {
        // Releasing comes first so that the zero value is sent before the base class does its own
        // disabling.
        Release();
        base.OnDisable();
    }

    protected override void OnApplicationPause(bool paused) { if (paused) Release(); }
    protected override void OnApplicationFocus(bool hasFocus) { if (!hasFocus) Release(); }

    protected override void Update()
    {
        bool open = JoystickEditor.IsOpen;
        if ((open || Time.timeScale == 0f) && pointer is not null) Release();
        // The layout is read again in the frame the editor is seen closed, and the Fit below
        // applies it at once.
        if (wasEditing && !open) layout = JoystickLayout.Load();
        wasEditing = open;
        if (artwork) artwork!.enabled = !open;
        if (thumbArtwork) thumbArtwork!.enabled = !open;
        Fit();
    }

    /// <summary>
    /// Without a drag threshold, small thumb movements count from the start.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (pointer is not null || JoystickEditor.IsOpen || Time.timeScale == 0f) return;
        if (eventData.button != PointerEventData.InputButton.Left) return;
        pointer = eventData.pointerId;
        if (artwork) artwork!.color = HeldTint;
        // The press itself already deflects the stick, before any movement.
        OnDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (JoystickEditor.IsOpen || pointer is null || pointer != eventData.pointerId || radius <= 0f || !pad) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(pad!, eventData.position, eventData.pressEventCamera, out var local)) return;
        // The pad's pivot is its lower-left corner, so the centre is subtracted to get a
        // deflection.
        var d = local - pad!.rect.center;
        // The direction is kept and the length capped. With radius 60, an offset of (90, 0)
        // becomes (60, 0) and sends (1, 0), while (30, 0) sends (0.5, 0).
        if (d.Length() > radius) d = Vector2.Normalize(d) * radius;
        if (thumb) thumb!.anchoredPosition = d;
        SendValueToControl(d / radius);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (pointer is not null && pointer == eventData.pointerId) Release();
    }

    /// <summary>
    /// Frees the finger, centres the thumb and sends zero, so the character does not keep walking
    /// on the last value. It can be called when nothing is held.
    /// </summary>
    public void Release()
    {
        pointer = null;
        if (thumb) thumb!.anchoredPosition = Vector2.Zero;
        if (artwork) artwork!.color = Color.white;
        if (control is not null) SendValueToControl(Vector2.Zero);
    }
}
