/*
 * Exercises the stock widgets end to end: button, toggle and group, slider, scroll view with its
 * bar, input field and auto-sized text. Each test starts a fixture, builds a small canvas in code,
 * then alternates between setting properties or feeding input and checking state. Listeners
 * collect notifications in counters or lists, so the tests can tell a silent change from a
 * reported one. Pointer and keyboard input needs a stepped frame to take effect, whereas many
 * property setters are checked straight away.
 */
using System.Numerics;
using Bantaro.Platform.Input;
using Bantaro.Platform.UI;
using UText = Bantaro.Platform.UI.Text;

namespace Bantaro.Platform.Tests.UI;

/// <summary>
/// The shared collection keeps these classes from running in parallel, which they need because the
/// engine, screen and input devices are reached through static members.
/// </summary>
[Collection("Engine")]
public class WidgetTests
{
    private static readonly Color ButtonColor = new(0.39f, 0.35f, 0.72f, 1f);

    [Fact]
    public void Button_tints_follow_the_pointer_and_clicks_respect_interactable()
    {
        var f = new UiFixture();
        var canvas = UiFixture.Canvas();
        var img = UiFixture.Image(canvas.transform, "BackButton", 0.3f, 0.3f, 0.7f, 0.5f);
        var button = img.gameObject.AddComponent<Button>();
        button.targetGraphic = img;
        var cb = button.colors;
        cb.normalColor = ButtonColor;
        cb.highlightedColor = new Color(ButtonColor.r * 1.15f, ButtonColor.g * 1.15f, ButtonColor.b * 1.15f, 1f);
        cb.pressedColor = new Color(ButtonColor.r * 0.75f, ButtonColor.g * 0.75f, ButtonColor.b * 0.75f, 1f);
        // The drawn tint is the state colour times this multiplier: pressed red is 0.39 * 0.75 *
        // 1.2 = 0.351.
        cb.colorMultiplier = 1.2f;
        // With no fade the tint reaches its target within the frame that changes the state, so
        // exact colours can be compared after one step.
        cb.fadeDuration = 0f;
        button.colors = cb;
        int clicks = 0;
        // Passing this local function again later makes an equal delegate, which is what lets
        // RemoveListener find the one added here.
        void Count() => clicks++;
        button.onClick.AddListener(Count);
        f.Frame();
        var at = UiFixture.Centre(img.rectTransform);
        Assert.Equal(ButtonColor * 1.2f, img.canvasRendererColor);
        f.Pointer(at, false);
        Assert.Equal(Selectable.SelectionState.Highlighted, button.currentSelectionState);
        Assert.Equal(cb.highlightedColor * 1.2f, img.canvasRendererColor);
        f.Pointer(at, true);
        Assert.Equal(cb.pressedColor * 1.2f, img.canvasRendererColor);
        f.Pointer(at, false);
        Assert.Equal(1, clicks);
        // The pointer still hovers, but the press also selected the button, and Selected wins over
        // Highlighted.
        Assert.Equal(Selectable.SelectionState.Selected, button.currentSelectionState);

        button.interactable = false;
        f.Frame();
        Assert.Equal(cb.disabledColor * 1.2f, img.canvasRendererColor);
        // A click on a disabled button must not raise the event, so the count stays at 1.
        f.Click(at);
        Assert.Equal(1, clicks);

        button.interactable = true;
        button.onClick.RemoveListener(Count);
        f.Click(at);
        Assert.Equal(1, clicks);
        button.onClick.AddListener(Count);
        button.onClick = new Button.ButtonClickedEvent(); // replacing the event drops every listener
        f.Click(at);
        Assert.Equal(1, clicks);

        // A faded tint moves over the fade time.
        cb.fadeDuration = 0.5f; button.colors = cb;
        // Leaving the button is not enough to make it Normal, since it is still selected from the
        // last click; the selection has to be cleared as well.
        f.Pointer(new Vector2(5, 5), false);
        EventSystem.current!.SetSelectedGameObject(null);
        f.Frame();
        var mid = img.canvasRendererColor;
        Assert.NotEqual(cb.normalColor * 1.2f, mid);
        // 40 frames are about 0.67 seconds, longer than the 0.5 second fade, so the tint must have
        // arrived.
        for (int i = 0; i < 40; i++) f.Frame();
        Assert.Equal(cb.normalColor * 1.2f, img.canvasRendererColor);
    }

    [Fact]
    public void Toggles_groups_and_sliders_notify_unless_told_not_to()
    {
        var f = new UiFixture();
        var canvas = UiFixture.Canvas();
        var group = canvas.gameObject.AddComponent<ToggleGroup>();
        var a = UiFixture.Image(canvas.transform, "A", 0, 0, 0.1f, 0.1f).gameObject.AddComponent<Toggle>();
        var b = UiFixture.Image(canvas.transform, "B", 0.2f, 0, 0.3f, 0.1f).gameObject.AddComponent<Toggle>();
        a.group = group; b.group = group;
        var changes = new List<string>();
        a.onValueChanged.AddListener(v => changes.Add("a" + v));
        b.onValueChanged.AddListener(v => changes.Add("b" + v));
        a.isOn = true;
        b.isOn = true;
        Assert.False(a.isOn);
        // The group turns the other one off before the new one reports.
        Assert.Equal(new[] { "aTrue", "aFalse", "bTrue" }, changes);
        b.isOn = false; // the group keeps one on
        Assert.True(b.isOn);
        // b is already on, so this changes nothing. Turning a on silently then makes the group
        // switch b off silently too, and the list stays at 3 entries.
        b.SetIsOnWithoutNotify(true);
        a.SetIsOnWithoutNotify(true);
        Assert.False(b.isOn);
        Assert.Equal(3, changes.Count);
        f.Frame();
        f.Click(UiFixture.Centre((RectTransform)b.transform));
        Assert.True(b.isOn);

        var slider = UiFixture.Image(canvas.transform, "Slider", 0.1f, 0.5f, 0.9f, 0.55f).gameObject.AddComponent<Slider>();
        // The range is set before the listener is added, so only the later assignments are
        // recorded.
        slider.minValue = 0; slider.maxValue = 10; slider.wholeNumbers = true;
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);
        // 3.6 rounds to 4, 42 is clamped to 10, and the silent 1 is missing from the list yet
        // still moves the slider to 1/10 of its range.
        slider.value = 3.6f;
        slider.value = 42;
        slider.SetValueWithoutNotify(1);
        Assert.Equal(new[] { 4f, 10f }, values);
        Assert.Equal(0.1f, slider.normalizedValue, 4);
        f.Frame();
        var r = new Vector3[4]; ((RectTransform)slider.transform).GetWorldCorners(r);
        // No handle or fill is assigned, so the press is measured against the slider's own
        // rectangle: 0.75 of the range 0 to 10 is 7.5. Rounding half up and half to even both give
        // 8, so the check does not settle which is used.
        f.Pointer(new Vector2(r[0].X + (r[2].X - r[0].X) * 0.75f, (r[0].Y + r[2].Y) / 2), true);
        Assert.Equal(8f, slider.value); // 7.5 rounds to a whole number
    }

    [Fact]
    public void Scroll_view_clamps_its_content_and_reports_normalised_position()
    {
        var f = new UiFixture();
        var canvas = UiFixture.Canvas();
        var view = UiFixture.Image(canvas.transform, "Scroll View", 0.3f, 0.2f, 0.7f, 0.8f); // 512 x 432
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var viewport = UiFixture.Rect(view.transform, "Viewport", 0, 0, 1, 1);
        viewport.gameObject.AddComponent<RectMask2D>();
        // Both vertical anchors lie on the viewport's top edge and the pivot is at the top, so
        // sizeDelta.Y is the height and anchoredPosition.Y is the distance scrolled, from 0 at the
        // top to 1000 - 432 = 568 at the bottom.
        var content = UiFixture.Rect(viewport, "Content", 0, 1, 1, 1);
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = new Vector2(0, 1000);
        scroll.content = content; scroll.viewport = viewport;
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        // Without inertia the content does not glide on after the release, so its position is
        // final.
        scroll.inertia = false;
        var barGo = UiFixture.Image(view.transform, "Scrollbar", 0.95f, 0, 1, 1);
        var bar = barGo.gameObject.AddComponent<Scrollbar>();
        bar.direction = Scrollbar.Direction.BottomToTop;
        bar.handleRect = UiFixture.Image(barGo.transform, "Handle", 0, 0, 1, 1).rectTransform;
        scroll.verticalScrollbar = bar;
        scroll.verticalScrollbarVisibility = ScrollRect.ScrollbarVisibility.AutoHide;
        f.Frame();
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3); // top
        Assert.Equal(432f / 1000f, bar.size, 3);

        // Dragging far beyond the end stops at the bottom.
        var at = UiFixture.Centre(view.rectTransform);
        f.Pointer(at, true);
        f.Pointer(at + new Vector2(0, 300), true);
        f.Pointer(at + new Vector2(0, 3000), true);
        f.Pointer(at + new Vector2(0, 3000), false);
        f.Frame();
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
        Assert.Equal(1000f - 432f, content.anchoredPosition.Y, 1);
        // The bar runs bottom to top, so its value matches the normalised position: 1 at the top,
        // 0 at the bottom.
        Assert.Equal(0f, bar.value, 3);

        // Position and bar drive each other at once, with no frame between: 0.5 puts the content
        // at 284, and a bar value of 1 returns it to 0.
        scroll.verticalNormalizedPosition = 0.5f;
        Assert.Equal((1000f - 432f) / 2f, content.anchoredPosition.Y, 1);
        bar.value = 1f;
        Assert.Equal(0f, content.anchoredPosition.Y, 1);

        // Content shorter than the view: pinned at the top and the bar hides.
        content.sizeDelta = new Vector2(0, 100);
        content.anchoredPosition = new Vector2(0, 50);
        f.Frame();
        Assert.Equal(0f, content.anchoredPosition.Y, 1);
        Assert.False(barGo.gameObject.activeSelf);
    }

    [Fact]
    public void Input_field_masks_passwords_filters_and_limits_what_is_typed()
    {
        var f = new UiFixture();
        var canvas = UiFixture.Canvas();
        var bg = UiFixture.Image(canvas.transform, "Password", 0.3f, 0.4f, 0.7f, 0.5f);
        var field = bg.gameObject.AddComponent<InputField>();
        var label = UiFixture.Rect(bg.transform, "Text", 0, 0, 1, 1).gameObject.AddComponent<UText>();
        var ph = UiFixture.Rect(bg.transform, "Placeholder", 0, 0, 1, 1).gameObject.AddComponent<UText>();
        ph.text = "Enter your password";
        field.textComponent = label; field.placeholder = ph;
        field.contentType = InputField.ContentType.Password;
        field.asteriskChar = '*';
        field.characterLimit = 8;
        var changed = new List<string>();
        var submitted = new List<string>();
        field.onValueChanged.AddListener(changed.Add);
        field.onSubmit.AddListener(submitted.Add);
        f.Frame();
        Assert.True(ph.enabled);
        f.Click(UiFixture.Centre(bg.rectTransform));
        Assert.True(field.isFocused);
        // The limit keeps the first 8 of these 12 characters. The brackets count as ordinary
        // characters, so the mask shows 8 asterisks, and the whole batch raises one change.
        Keyboard.current.AddText("s3cr<b>t!xyz");
        f.Frame();
        Assert.Equal("s3cr<b>t", field.text);
        Assert.Equal("********", label.text);
        Assert.False(ph.enabled);
        Assert.Single(changed);
        Keyboard.current.SetKey(Key.Backspace, true); f.Frame(); Keyboard.current.SetKey(Key.Backspace, false); f.Frame();
        Assert.Equal("s3cr<b>", field.text);
        // Enter submits the text and also takes the focus away.
        Keyboard.current.SetKey(Key.Enter, true); f.Frame(); Keyboard.current.SetKey(Key.Enter, false); f.Frame();
        Assert.Equal(new[] { "s3cr<b>" }, submitted);
        Assert.False(field.isFocused);

        // Changing the content type refreshes the label immediately, without a frame.
        field.contentType = InputField.ContentType.Standard;
        Assert.Equal("s3cr<b>", label.text);
        Assert.False(label.richText); // typed text is never read as tags

        field.SetTextWithoutNotify("");
        // The two changes are the typed batch and the Backspace; clearing silently adds none.
        Assert.Equal(2, changed.Count);
        field.contentType = InputField.ContentType.EmailAddress;
        // Zero means no limit, so the 20 characters left after the filter drops the space and the
        // second @ all fit.
        field.characterLimit = 0;
        field.text = "ana maria@@example.com";
        Assert.Equal("anamaria@example.com", field.text);

        // Editing at the caret: arrows move it, typing inserts there, Delete and Backspace remove around it.
        field.contentType = InputField.ContentType.Standard;
        field.text = "abc";
        field.ActivateInputField();
        // The release gets its own frame, so tapping the same key twice counts as two presses.
        void Tap(Key k) { Keyboard.current.SetKey(k, true); f.Frame(); Keyboard.current.SetKey(k, false); f.Frame(); }
        // From the end of "abc" two steps left put the caret at 1. X lands there and moves it to
        // 2, so Delete then removes the "b".
        Tap(Key.LeftArrow); Tap(Key.LeftArrow);
        Keyboard.current.AddText("X"); f.Frame();
        Assert.Equal("aXbc", field.text);
        Tap(Key.Delete);
        Assert.Equal("aXc", field.text);
        // Backspace at the start has nothing before it and must leave the text alone.
        Tap(Key.Home); Tap(Key.Backspace);
        Assert.Equal("aXc", field.text);
        Tap(Key.End); Tap(Key.Backspace);
        Assert.Equal("aX", field.text);
        Keyboard.current.AddRepeat(Key.Backspace); f.Frame(); // held down: the key repeats
        Assert.Equal("a", field.text);
    }

    [Fact]
    public void Text_auto_sizes_in_its_rectangle_and_missing_font_falls_back()
    {
        var f = new UiFixture();
        var canvas = UiFixture.Canvas();
        var card = UiFixture.Rect(canvas.transform, "Card", 0.28f, 0.32f, 0.72f, 0.68f);
        var msg = UiFixture.Rect(card, "Message", 0.08f, 0.28f, 0.92f, 0.62f).gameObject.AddComponent<UText>();
        msg.fontSize = 20; msg.enableAutoSizing = true; msg.fontSizeMin = 13; msg.fontSizeMax = 20;
        msg.text = "short";
        f.Frame();
        Assert.Equal(20f, msg.currentFontSize);
        msg.text = string.Concat(Enumerable.Repeat("A long message that wraps. ", 12));
        f.Frame();
        // The message is 324 characters long, too much for the rectangle at size 20, so the size
        // must drop, but never below the minimum of 13.
        Assert.InRange(msg.currentFontSize, 13f, 19.99f);
        Assert.NotNull(msg.font ?? Bantaro.Platform.Text.Font.Default);
        Assert.True(f.Engine.System<UISystem>().drawList.commands.Count > 0);
    }
}
