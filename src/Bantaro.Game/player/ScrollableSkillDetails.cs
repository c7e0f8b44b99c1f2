/*
 * Build moves an existing label into a masked scroll area and adds a scrollbar and a hint around
 * it. Pointer events and scroll changes then feed three fields that IsInteracting combines, and
 * the hold icon polls that to decide whether to delay hiding. The size is recomputed from the
 * parent on enable and every late update, while enabling also returns the text to its top and
 * disabling clears the interaction state.
 */
using System.Numerics;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.Text;
using Bantaro.Platform.UI;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Game.Player;

/// <summary>
/// The skills card as a vertical scroll view, and whether the player is using it (hovering, pressing, or
/// scrolled within the last quarter second), so the hold icon keeps it up while it is being read.
/// </summary>
public class ScrollableSkillDetails : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    public bool hovered;
    public bool pressed;
    /// <summary>
    /// Unscaled time until which the last scroll movement still counts as interaction.
    /// </summary>
    public float scrolledUntil;
    public ScrollRect? scroll;
    public RectTransform? card;

    public const float ScrollGrace = 0.25f;
    public const float MaxWidth = 440f, MaxHeight = 320f;

    public static readonly Color TrackColor = new(1f, 1f, 1f, 0.15f);
    public static readonly Color HandleColor = new(1f, 0.78f, 0.3f, 1f);
    public static readonly Color HintColor = new(1f, 0.82f, 0.4f, 1f);

    public bool IsInteracting => hovered || pressed || Time.unscaledTime < scrolledUntil;

    /// <summary>The card's size inside a parent of the given size: 32 narrower than it up to 440, 80 % of its height up to 320.</summary>
    public static Vector2 CardSize(float parentWidth, float parentHeight)
        => new(MathF.Min(parentWidth - 32f, MaxWidth), MathF.Min(parentHeight * 0.8f, MaxHeight));

    /// <summary>
    /// Call it once per card, as each call adds a new reading area, track and hint; the label
    /// passed in is reparented, not copied.
    /// </summary>
    public void Build(Text label)
    {
        card = (RectTransform)transform;
        if (GetComponent<Image>() is { } own) own.raycastTarget = true;

        var area = UiBuild.Rect("Reading area", card);
        // The margins reserve room for the other parts: 38 at the bottom clears the hint, which
        // ends at 34, and 40 on the right clears the track, which begins 27 from the edge.
        area.offsetMin = new Vector2(20, 38);
        area.offsetMax = new Vector2(-40, -20);
        UiBuild.Image(area, new Color(1f, 1f, 1f, 0.001f));
        area.gameObject.AddComponent<RectMask2D>();
        scroll = area.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = area;
        scroll.horizontal = false;
        scroll.vertical = true;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        scroll.scrollSensitivity = 32f;

        var content = label.rectTransform;
        content.SetParent(area, false);
        // Anchored to the top edge and stretched across the width, with a top pivot, the text
        // grows downwards as the fitter sets its height, so its first line stays in place.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.anchoredPosition = Vector2.Zero;
        content.sizeDelta = Vector2.Zero;
        label.raycastTarget = true;
        // Overflow lets the text run to its full height; the area's mask does the clipping.
        label.overflowMode = TextOverflow.Overflow;
        var fit = label.gameObject.GetComponent<ContentSizeFitter>() ?? label.gameObject.AddComponent<ContentSizeFitter>();
        fit.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = content;
        // Covers scrolling that leaves neither hover nor press set, such as movement continuing
        // after a finger lifts: a change at 10 s counts until 10.25 s.
        scroll.onValueChanged.AddListener(_ => scrolledUntil = Time.unscaledTime + ScrollGrace);

        var track = UiBuild.Rect("Scroll track", card, 1f, 0f, 1f, 1f);
        track.offsetMin = new Vector2(-27, 38);
        track.offsetMax = new Vector2(-13, -20);
        UiBuild.Image(track, TrackColor);
        var handle = UiBuild.Rect("Handle", track);
        var handleImage = UiBuild.Image(handle, HandleColor);
        var bar = track.gameObject.AddComponent<Scrollbar>();
        bar.handleRect = handle;
        bar.targetGraphic = handleImage;
        bar.direction = Scrollbar.Direction.BottomToTop;
        scroll.verticalScrollbar = bar;
        scroll.verticalScrollbarVisibility = ScrollRect.ScrollbarVisibility.AutoHide;

        var hintRect = UiBuild.Rect("Scroll hint", card, 0f, 0f, 1f, 0f);
        hintRect.offsetMin = new Vector2(20, 4);
        hintRect.offsetMax = new Vector2(-20, 34);
        var hint = hintRect.gameObject.AddComponent<Text>();
        hint.text = "Swipe or scroll to read";
        hint.fontSize = 18;
        hint.color = HintColor;
        hint.alignment = TextAlignment.Center;
        // Keeps the hint from catching pointer rays meant for the card.
        hint.raycastTarget = false;

        Resize();
    }

    /// <summary>
    /// A 400 by 300 parent gives a 368 by 240 card. sizeDelta equals the real size only while the
    /// card's anchors coincide; with stretched anchors it would be added to the parent's size.
    /// Without a RectTransform parent nothing changes.
    /// </summary>
    public void Resize()
    {
        if (transform is not RectTransform rt || rt.parent is not RectTransform parent) return;
        var r = parent.rect;
        rt.sizeDelta = CardSize(r.width, r.height);
    }

    protected override void OnEnable()
    {
        Resize();
        // Enabling can come before Build, when there is nothing to scroll yet.
        if (!scroll) return;
        // The normalised position depends on the content height, so the layout is brought up to
        // date before the view jumps to the top (1).
        if (scroll!.content is { } content) LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        scroll.StopMovement();
        scroll.verticalNormalizedPosition = 1f;
    }

    protected override void LateUpdate() => Resize();

    /// <summary>
    /// A card hidden under the pointer may get no exit or up event; stale flags would make it count
    /// as in use when next shown.
    /// </summary>
    protected override void OnDisable()
    {
        hovered = false;
        pressed = false;
        scrolledUntil = 0f;
    }

    public void OnPointerEnter(PointerEventData eventData) => hovered = true;
    public void OnPointerExit(PointerEventData eventData) => hovered = false;
    public void OnPointerDown(PointerEventData eventData) => pressed = true;
    /// <summary>
    /// Clears hover as well, so a lifted finger leaves no hover behind; a mouse still over the card
    /// counts again only after its next enter or press.
    /// </summary>
    public void OnPointerUp(PointerEventData eventData) { hovered = false; pressed = false; }
}
