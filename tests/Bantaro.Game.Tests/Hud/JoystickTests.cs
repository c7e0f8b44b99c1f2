/*
 * Drives the on-screen movement stick and its layout editor through a running engine with made-up
 * pointer events. Stick builds a stock on-screen stick and lets TouchJoystick.Upgrade replace it;
 * the tests then send pointer calls and step the engine before reading the gamepad value. The
 * editor tests open JoystickEditor, change its draft and close it with or without saving. Pad,
 * editor and tests meet in shared state: the stored JoystickLayout, Time.timeScale and
 * JoystickEditor.instance.
 */
using System.Numerics;
using Bantaro.Game.Tests.Player;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.Input;
using Bantaro.Platform.UI;
using static Bantaro.Game.Tests.Hud.HudFixture;

namespace Bantaro.Game.Tests.Hud;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which matters here because time scale,
/// gamepad and editor instance are static.
/// </summary>
[Collection("Engine")]
public class JoystickTests
{
    /// <summary>
    /// Upgrade puts the TouchJoystick on the parent of the stock stick, so the component is fetched
    /// from the pad. It recognises the stock stick by its control path, which therefore has to be
    /// set before the call.
    /// </summary>
    private static TouchJoystick Stick()
    {
        var canvas = Canvas();
        var pad = new GameObject("Movement", typeof(RectTransform));
        pad.transform.SetParent(canvas.transform, false);
        var stock = new GameObject("Stick", typeof(RectTransform));
        stock.transform.SetParent(pad.transform, false);
        stock.AddComponent<OnScreenStick>().controlPath = TouchJoystick.StickPath;
        TouchJoystick.Upgrade(canvas);
        return pad.GetComponent<TouchJoystick>()!;
    }

    /// <summary>
    /// Works from the layout's rectangle, so a test can touch the middle of the pad wherever the
    /// layout puts it.
    /// </summary>
    private static Vector2 Centre(TouchJoystick j)
    {
        var r = j.layout.GetRect(Screen.safeArea);
        return r.center;
    }

    private static Vector2 StickValue => Gamepad.current.leftStick.ReadValue();

    [Fact]
    public void The_default_pad_sits_in_the_lower_left_and_a_drag_beyond_the_rim_sends_a_unit_value()
    {
        using var run = TestEngine.Start();
        var j = Stick();
        run.Engine.Step(0.02f);
        Assert.Equal(172.8f, j.pad!.sizeDelta.X, 2); // 0.24 x 720 at scale 1
        Assert.Equal(new Vector2(28, 28), j.pad.anchoredPosition);
        var c = Centre(j);
        j.OnPointerDown(Pointer(1, c));
        // 500 pixels is far past the rim: the value is limited to 1 and the thumb stops one radius
        // from the centre.
        j.OnDrag(Pointer(1, c + new Vector2(500, 0)));
        run.Engine.Step(0.02f);
        Assert.Equal(1f, StickValue.X, 3);
        Assert.Equal(j.radius, j.thumb!.anchoredPosition.X, 3);
        j.OnPointerDown(Pointer(2, c)); // a second finger is ignored
        j.OnPointerUp(Pointer(2, c));
        // The pad still belongs to finger 1, so neither the press nor the release of finger 2 let
        // go of it.
        Assert.Equal(1, j.pointer);
        j.OnPointerUp(Pointer(1, c));
        run.Engine.Step(0.02f);
        Assert.Equal(Vector2.Zero, StickValue);
        Assert.Equal(Vector2.Zero, j.thumb.anchoredPosition);
    }

    /// <summary>
    /// Time scale 0 is what counts as paused here. The release happens while the engine steps, not
    /// at the moment the scale changes, and the later press by finger 3 must leave the pointer
    /// empty.
    /// </summary>
    [Fact]
    public void Pausing_releases_a_held_stick_and_a_touch_while_paused_does_not_grab_it()
    {
        using var run = TestEngine.Start();
        var j = Stick();
        run.Engine.Step(0.02f);
        var c = Centre(j);
        j.OnPointerDown(Pointer(1, c));
        j.OnDrag(Pointer(1, c + new Vector2(0, 30)));
        run.Engine.Step(0.02f);
        Assert.True(StickValue.Y > 0);
        Time.timeScale = 0f;
        run.Engine.Step(0.02f);
        run.Engine.Step(0.02f);
        Assert.Null(j.pointer);
        Assert.Equal(Vector2.Zero, StickValue);
        j.OnPointerDown(Pointer(3, c));
        Assert.Null(j.pointer);
    }

    [Fact]
    public void The_pad_reloads_the_stored_layout_when_the_editor_closes_with_save_and_keeps_it_on_cancel()
    {
        using var run = TestEngine.Start();
        var j = Stick();
        run.Engine.Step(0.02f);
        var before = j.pad!.anchoredPosition;

        JoystickEditor.Open(null, false);
        run.Engine.Step(0.02f);
        // The live pad hides its artwork while the editor is open, so that two pads are not seen
        // at once.
        Assert.False(j.artwork!.enabled);
        var editor = JoystickEditor.instance!;
        // Move takes the wanted lower left corner in pixels. The draft is separate from the pad's
        // own layout, so closing without saving leaves the pad where it was.
        editor.draft.Move(new Vector2(600, 200), Screen.safeArea);
        editor.Close(false);
        run.Engine.Step(0.02f);
        Assert.Equal(before, j.pad.anchoredPosition);
        Assert.True(j.artwork.enabled);

        JoystickEditor.Open(null, false);
        run.Engine.Step(0.02f);
        JoystickEditor.instance!.draft.Move(new Vector2(600, 200), Screen.safeArea);
        JoystickEditor.instance.Close(true);
        run.Engine.Step(0.02f);
        // The point (600, 200) comes back unchanged because the whole pad fits there: 200 + 172.8
        // stays below the limit of 0.75 x 720 = 540.
        Assert.Equal(new Vector2(600, 200), j.pad.anchoredPosition);
        Assert.True(JoystickLayout.Load().custom);
    }

    [Fact]
    public void Opened_from_the_pause_card_the_editor_hides_it_and_gives_it_back_exactly_with_time_still_stopped()
    {
        using var run = TestEngine.Start();
        var pause = Canvas("Pause menu");
        var group = pause.AddComponent<CanvasGroup>();
        // Values other than the defaults, so that a close which merely switched the group fully on
        // would be caught.
        group.alpha = 0.8f;
        group.interactable = false;
        Time.timeScale = 0f;
        JoystickEditor.Open(pause, false);
        // If this call took note of the group again, it would record the hidden state and Close
        // would bring back an invisible card.
        JoystickEditor.Open(pause, false); // a second open does nothing
        Assert.Single(EngineObject.FindObjectsOfType<JoystickEditor>());
        Assert.Equal((0f, false, false), (group.alpha, group.interactable, group.blocksRaycasts));
        Assert.Null(JoystickEditor.instance!.transform.Find("Safe area/Control layout preview"));
        JoystickEditor.instance.Close(false);
        Assert.Equal((0.8f, false, true), (group.alpha, group.interactable, group.blocksRaycasts));
        // Time was already stopped before the editor opened, so closing must not start it.
        Assert.Equal(0f, Time.timeScale);
        Assert.False(JoystickEditor.IsOpen);
    }

    [Fact]
    public void Opened_from_the_settings_the_editor_stops_time_shows_the_mock_up_and_reset_changes_only_the_draft()
    {
        using var run = TestEngine.Start();
        // Differs from the default in size, position and the custom flag, so a reset that reached
        // the store would show.
        var stored = JoystickLayout.Default with { size = 1.4f, custom = true, x = 0.5f };
        stored.Save();
        JoystickEditor.Open(null, true);
        var editor = JoystickEditor.instance!;
        Assert.Equal(0f, Time.timeScale);
        Assert.NotNull(editor.transform.Find("Safe area/Control layout preview/HUD preview"));
        Assert.Equal("SIZE 140%", editor.sizeLabel!.text);
        editor.ResetDraft();
        Assert.Equal(1f, editor.sizeSlider!.value);
        editor.Close(false);
        Assert.Equal(1f, Time.timeScale);
        // Resetting and then cancelling keeps the stored 1.4; the second round below saves after
        // the reset, and only then does the default replace it.
        Assert.Equal(1.4f, JoystickLayout.Load().size);

        JoystickEditor.Open(null, true);
        JoystickEditor.instance!.ResetDraft();
        JoystickEditor.instance.Close(true);
        Assert.Equal(JoystickLayout.Default, JoystickLayout.Load());
    }

    [Fact]
    public void Dragging_the_preview_stops_at_the_control_area_and_the_slider_ends_a_drag()
    {
        using var run = TestEngine.Start();
        JoystickEditor.Open(null, true);
        var editor = JoystickEditor.instance!;
        var r = editor.draft.GetRect(Screen.safeArea);
        editor.PointerDown(Pointer(1, r.center));
        editor.PointerDown(Pointer(2, r.center)); // ignored
        editor.Drag(Pointer(1, new Vector2(5000, 5000)));
        var moved = editor.draft.GetRect(Screen.safeArea);
        // The drag aims far outside, and the top edge stops at 75 % of the height, 540 pixels.
        Assert.Equal(720 * 0.75f, moved.y + moved.height, 2);
        Assert.Equal(new Vector2(moved.x, moved.y), editor.preview!.anchoredPosition);
        // Setting the slider's value raises its change handler, which drops the pointer still held
        // from the drag and rewrites the label.
        editor.sizeSlider!.value = 1.6f;
        Assert.Null(editor.pointer);
        Assert.Equal("SIZE 160%", editor.sizeLabel!.text);
        editor.sizeSlider.value = 0.7f;
        Assert.Equal("SIZE 70%", editor.sizeLabel.text);
    }

    [Fact]
    public void The_settings_card_opens_the_editor_with_the_HUD_mock_up()
    {
        using var run = TestEngine.Start();
        var settings = Canvas("Settings");
        SettingsPanelStyle.OpenControlsEditor(settings);
        Assert.True(JoystickEditor.IsOpen);
        Assert.NotNull(JoystickEditor.instance!.transform.Find("Safe area/Control layout preview"));
        // The settings canvas had no CanvasGroup of its own; opening the editor adds one and hides
        // the card through it.
        Assert.Equal(0f, settings.GetComponent<CanvasGroup>()!.alpha);
    }
}
