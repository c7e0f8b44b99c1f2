/*
 * Checks how pointer input becomes events on objects: hover, press, click, drag and drop. A test
 * places images on a canvas, adds one of the small handler classes below, lets a frame pass, and
 * moves the fixture's pointer. The handlers only write down what they receive, so most checks
 * compare a log that must match in content and order. Hits are also tested directly through
 * UISystem.Raycast, which decides the object that events start from.
 */
using Bantaro.Platform.Input;
using System.Numerics;
using Bantaro.Platform.UI;

namespace Bantaro.Platform.Tests.UI;

[Collection("Engine")]
public class PointerEventTests
{
    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public readonly List<string> log = new();
        public GameObject? pressed;
        /// <summary>
        /// Keeps the object the press was assigned to, which is the handler's object and not
        /// necessarily the graphic that was hit.
        /// </summary>
        public void OnPointerDown(PointerEventData e) { log.Add("down"); pressed = e.pointerPress; }
        public void OnPointerUp(PointerEventData e) => log.Add("up");
        public void OnPointerClick(PointerEventData e) => log.Add("click");
        public void OnPointerEnter(PointerEventData e) => log.Add("enter");
        public void OnPointerExit(PointerEventData e) => log.Add("exit");
    }

    private sealed class Dragger : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> log = new();
        public bool noThreshold;
        public Vector2 total;
        /// <summary>
        /// This arrives at the press, before any movement, so clearing the threshold here already
        /// counts for the first move.
        /// </summary>
        public void OnInitializePotentialDrag(PointerEventData e) { log.Add("init"); if (noThreshold) e.useDragThreshold = false; }
        public void OnBeginDrag(PointerEventData e) => log.Add("begin");
        /// <summary>
        /// The deltas are summed so that a test can compare the whole distance reported with the
        /// distance moved.
        /// </summary>
        public void OnDrag(PointerEventData e) { log.Add("drag"); total += e.delta; }
        public void OnEndDrag(PointerEventData e) => log.Add("end");
    }

    private sealed class Dropper : Behaviour, IDropHandler
    {
        public GameObject? dropped;
        /// <summary>
        /// In a drop, pointerDrag is the object that was being dragged, not the one dropped on.
        /// </summary>
        public void OnDrop(PointerEventData e) => dropped = e.pointerDrag;
    }

    [Fact]
    public void A_press_and_release_that_fall_between_two_frames_still_click_and_key_presses_are_kept_the_same_way()
    {
        var f = new UiFixture();
        var canvas = UiFixture.Canvas();
        var rec = UiFixture.Image(canvas.transform, "Button", 0.4f, 0.4f, 0.6f, 0.6f).gameObject.AddComponent<Recorder>();
        f.Frame();
        var at = UiFixture.Centre((RectTransform)rec.transform);
        // Hovering first puts "enter" in the log before the press.
        f.Pointer(at, false);
        Touchscreen.current.SetTouch(0, at, true);
        Touchscreen.current.SetTouch(0, at, false);   // both before the next poll, as a quick click on a slow frame
        // Two frames are run because a press and a release set before one poll may take a frame
        // each, as the keyboard part below shows.
        f.Frame();
        f.Frame();
        Assert.Equal(new[] { "enter", "down", "up", "click" }, rec.log);

        var kb = Keyboard.current;
        kb.SetKey(Key.Enter, true);
        kb.SetKey(Key.Enter, false);
        f.Frame();
        // The key is already up again, yet the first frame still reports the press and the second
        // the release. Code that asks once per frame thus misses neither.
        Assert.True(kb.enterKey.wasPressedThisFrame);
        f.Frame();
        Assert.True(kb.enterKey.wasReleasedThisFrame);
        Assert.False(kb.enterKey.isPressed);
    }

    [Fact]
    public void Events_bubble_from_the_hit_graphic_to_the_first_handler_above()
    {
        var f = new UiFixture();
        var canvas = UiFixture.Canvas();
        var panel = UiFixture.Image(canvas.transform, "Panel", 0.2f, 0.2f, 0.8f, 0.8f);
        var rec = panel.gameObject.AddComponent<Recorder>();
        var label = UiFixture.Image(panel.transform, "Icon", 0.4f, 0.4f, 0.6f, 0.6f); // a target without handlers
        f.Frame();
        var at = UiFixture.Centre(label.rectTransform);
        f.Click(at);
        Assert.Equal(new[] { "enter", "down", "up", "click" }, rec.log);
        // The icon was hit, but the press belongs to the panel, the first object above it with a
        // handler.
        Assert.Same(panel.gameObject, rec.pressed);

        // A graphic that is not a pointer target lets the press through to what lies under it.
        label.raycastTarget = false;
        // The icon now has a handler of its own, so an empty log proves that it was skipped as a
        // target and not merely for lack of a handler.
        var sub = label.gameObject.AddComponent<Recorder>();
        rec.log.Clear();
        f.Click(at);
        Assert.DoesNotContain("down", sub.log);
        Assert.DoesNotContain("click", sub.log);
        Assert.Contains("click", rec.log);

        // Pressing, leaving and releasing elsewhere is no click.
        rec.log.Clear();
        f.Pointer(at, true);
        f.Pointer(new Vector2(5, 5), true);
        f.Pointer(new Vector2(5, 5), false);
        // There is no "enter", as the pointer was already over the panel from the click before.
        // The release still goes to the pressed object, although the pointer has left it.
        Assert.Equal(new[] { "down", "exit", "up" }, rec.log);
    }

    [Fact]
    public void Sorting_order_and_canvas_groups_decide_what_is_hit()
    {
        var f = new UiFixture();
        var low = UiFixture.Canvas("Low", 0);
        var lowImg = UiFixture.Image(low.transform, "Under", 0, 0, 1, 1);
        var high = UiFixture.Canvas("High", 32761);
        var backdrop = UiFixture.Image(high.transform, "Backdrop", 0, 0, 1, 1);
        // This canvas has the highest sorting order and covers the screen, but without a raycaster
        // it can neither be hit nor block what is below.
        var noRay = UiFixture.Canvas("NoRaycaster", 40000, raycaster: false);
        UiFixture.Image(noRay.transform, "Ghost", 0, 0, 1, 1);
        f.Frame();
        var ui = f.Engine.System<UISystem>();
        Assert.Same(backdrop.gameObject, ui.Raycast(new Vector2(640, 360)).gameObject);
        var all = new List<RaycastResult>();
        ui.RaycastAll(new Vector2(640, 360), all);
        // The list runs from the topmost hit down.
        Assert.Equal(new[] { backdrop.gameObject, lowImg.gameObject }, all.Select(r => r.gameObject));

        var group = high.gameObject.AddComponent<CanvasGroup>();
        // Switching this off for the group takes the whole canvas out of hit testing, so the lower
        // image is found.
        group.blocksRaycasts = false;
        f.Frame();
        Assert.Same(lowImg.gameObject, ui.Raycast(new Vector2(640, 360)).gameObject);
        high.gameObject.SetActive(false);
        f.Frame();
        Assert.Same(lowImg.gameObject, ui.Raycast(new Vector2(640, 360)).gameObject);
        f.Pointer(new Vector2(640, 360), false);
        Assert.True(EventSystem.current!.IsPointerOverGameObject());
        low.gameObject.SetActive(false);
        f.Frame();
        // The pointer is sent again after the last canvas is gone, so that the check reads a fresh
        // hover result.
        f.Pointer(new Vector2(640, 360), false);
        Assert.False(EventSystem.current!.IsPointerOverGameObject());
    }

    [Fact]
    public void Drag_begins_after_the_threshold_and_drops_on_the_target_under_the_pointer()
    {
        var f = new UiFixture();
        var canvas = UiFixture.Canvas();
        var tile = UiFixture.Image(canvas.transform, "Tile", 0.1f, 0.1f, 0.2f, 0.2f);
        var drag = tile.gameObject.AddComponent<Dragger>();
        var clicks = tile.gameObject.AddComponent<Recorder>();
        var slot = UiFixture.Image(canvas.transform, "Slot", 0.6f, 0.6f, 0.8f, 0.8f);
        var drop = slot.gameObject.AddComponent<Dropper>();
        f.Frame();
        var start = UiFixture.Centre(tile.rectTransform);
        f.Pointer(start, true);
        // A movement of 5 pixels only leaves the drag prepared: "init" was logged at the press and
        // nothing follows.
        f.Pointer(start + new Vector2(5, 0), true); // below the 10 px threshold
        Assert.Equal(new[] { "init" }, drag.log);
        // While dragging the tile would hide the slot; tiles usually turn hits off for the drag.
        tile.raycastTarget = false;
        var end = UiFixture.Centre(slot.rectTransform);
        // At 30 pixels the threshold is passed, so this move gives both "begin" and the first
        // "drag"; the next gives the second.
        f.Pointer(start + new Vector2(30, 0), true);
        f.Pointer(end, true);
        f.Pointer(end, false);
        Assert.Equal(new[] { "init", "begin", "drag", "drag", "end" }, drag.log);
        Assert.Same(tile.gameObject, drop.dropped);
        Assert.DoesNotContain("click", clicks.log);
        // The 5 pixel step came before the drag and is not reported, so the sum starts from that
        // point and not from the press.
        Assert.Equal(end - (start + new Vector2(5, 0)), drag.total);

        // With the threshold switched off, the first movement begins the drag.
        tile.raycastTarget = true;
        drag.log.Clear(); drag.noThreshold = true;
        f.Frame();
        f.Pointer(start, true);
        f.Pointer(start + new Vector2(1, 0), true);
        f.Pointer(start + new Vector2(1, 0), false);
        // One pixel is enough now, and the same move that begins the drag also reports it.
        Assert.Equal(new[] { "init", "begin", "drag", "end" }, drag.log);
    }
}
