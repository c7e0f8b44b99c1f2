/*
 * Turns pointer events into a small state machine that Update advances in unscaled time. A press
 * records the pointer and its start time, Update fills the ring and shows the card once it is
 * full, and release or exit either cancels or schedules the hide. After that, Update keeps pushing
 * the hide time back while the card reports interaction, and Cancel is the common way back to
 * idle. The mesh and hit-test overrides keep the drawn disc and the touchable area to the same
 * basic radius.
 */
using System.Numerics;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.Rendering;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Player;

/// <summary>
/// The round passive-skill icon: holding it 2 s (real time) reveals the skills card, which then stays while the
/// player reads it and hides 1 s after the last touch. Draws its own disc and progress ring.
/// </summary>
public class PassiveSkillHold : MaskableGraphic, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public GameObject? Details { get; set; }
    public ScrollableSkillDetails? DetailsInteraction { get; set; }

    /// <summary>
    /// Id of the pointer that owns the hold, or null when nothing is pressed; while it is set,
    /// other pointers are ignored.
    /// </summary>
    public int? pointer;
    public float pressedAt;
    public float progress;
    /// <summary>
    /// Unscaled time at which the card hides; 0 means no hide is scheduled, which is why Update
    /// tests for a value above 0.
    /// </summary>
    public float hideAt;
    public bool revealed;

    public const float HoldSeconds = 2f, LingerSeconds = 1f;

    private static float Now => Time.unscaledTime;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (pointer is not null || eventData.button != PointerEventData.InputButton.Left) return;
        pointer = eventData.pointerId;
        pressedAt = Now;
        revealed = false;
        hideAt = 0f;
        // A new press hides a card that is still lingering, so it has to be earned by another full
        // hold.
        if (Details) Details!.SetActive(false);
    }

    public void OnPointerUp(PointerEventData eventData) => EndHold(eventData);
    public void OnPointerExit(PointerEventData eventData) => EndHold(eventData);

    private void EndHold(PointerEventData eventData)
    {
        // A null pointer differs from any id, so the release that follows an exit stops here and
        // cannot move the hide time again.
        if (pointer != eventData.pointerId) return;
        pointer = null;
        SetProgress(0f);
        if (!revealed) Cancel();
        else hideAt = Now + LingerSeconds;
    }

    protected override void Update()
    {
        float now = Now;
        if (pointer is not null)
        {
            // The factor 0.5 is 1 / HoldSeconds, so the two must change together: 1 s held gives
            // 0.5, 2 s gives 1.
            SetProgress(Math.Clamp((now - pressedAt) * 0.5f, 0f, 1f));
            if (!revealed && progress >= 1f && Details)
            {
                revealed = true;
                Details!.transform.SetAsLastSibling();
                Details.SetActive(true);
            }
            // No hide can happen during a hold; the linger starts only when the pointer lets go.
            return;
        }
        // Each frame of interaction moves the deadline: released at 10 s the card would hide at 11
        // s, but hovering until 10.5 s makes it about 11.5 s.
        if (revealed && DetailsInteraction && DetailsInteraction!.IsInteracting) hideAt = now + LingerSeconds;
        else if (hideAt > 0f && now >= hideAt) Cancel();
    }

    public void Cancel()
    {
        pointer = null;
        hideAt = 0f;
        revealed = false;
        SetProgress(0f);
        if (Details) Details!.SetActive(false);
    }

    protected override void OnDisable()
    {
        Cancel();
        base.OnDisable();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) Cancel();
    }

    private void SetProgress(float value)
    {
        // Skips the mesh rebuild when nothing changed, as in the frames after the ring is full.
        if (progress == value) return;
        progress = value;
        SetVerticesDirty();
    }

    /// <summary>
    /// Narrows the hit area from the rectangle to the circle inside it, so presses on the corners
    /// miss.
    /// </summary>
    public override bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, screenPoint, eventCamera, out var local)) return false;
        var r = rectTransform.rect;
        float radius = MathF.Min(r.width, r.height) / 2f;
        return Vector2.Distance(local, r.center) <= radius;
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = GetPixelAdjustedRect();
        var c = color;
        var centre = r.center;
        float radius = MathF.Min(r.width, r.height) / 2f;
        HudMesh.Disk(vh, centre, radius, HudMesh.Multiply(new Color(0, 0, 0, 1), c), repeatFirst: false);
        HudMesh.Disk(vh, centre, MathF.Max(radius - 3f, 0f), HudMesh.Multiply(new Color(0.18f, 0.08f, 0.03f, 1f), c), repeatFirst: false);
        if (progress <= 0f) return;
        // The segment count grows with the sweep, with at least one so that a barely started ring
        // still draws; half progress uses half the segments over -180 degrees.
        int n = Math.Max((int)MathF.Ceiling(progress * HudMesh.Segments), 1);
        HudMesh.Band(vh, centre, MathF.Max(radius - 8f, 0f), radius - 4f, 90f, -progress * 360f, n, new Color(c.r, c.g * 0.78f, c.b * 0.25f, c.a));
    }
}
