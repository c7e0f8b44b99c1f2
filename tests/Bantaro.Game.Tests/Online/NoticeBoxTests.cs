/*
 * Exercises the notice box as a player meets it: static calls create or refill one panel, and a
 * simulated click dismisses it. The tests reach the parts by their path under the panel, such as
 * Backdrop/Card/BackButton, so renaming or moving an object there breaks them. The engine is
 * booted directly, with no gateway or store.
 */
using System.Numerics;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Tests.Online;

[Collection("Engine")]
public class NoticeBoxTests : IDisposable
{
    /// <summary>
    /// Booted anew for each test, so every test begins without a panel object in the scene.
    /// </summary>
    private readonly Engine _engine = TestEngine.Boot(Directory.CreateTempSubdirectory("bantaro-notice-").FullName);
    public void Dispose() => _engine.Quit();

    private static int PanelObjects() => EngineObject.FindObjectsOfType<NotYetAvailablePanel>(true).Length;

    /// <summary>
    /// Sends a left click straight to the object's handlers, without a raycast, so it shows that
    /// the button reacts but not that it can be hit on screen.
    /// </summary>
    private static void Click(GameObject target) =>
        ExecuteEvents.Execute<IPointerClickHandler>(target, new PointerEventData { button = PointerEventData.InputButton.Left }, (h, d) => h.OnPointerClick((PointerEventData)d));

    [Fact]
    public void One_box_shows_the_latest_notice_and_one_press_hides_it()
    {
        NotYetAvailablePanel.Hide(); // before any notice: nothing is created
        Assert.Equal(0, PanelObjects());

        NotYetAvailablePanel.ShowNotice("First", "one");
        // The second notice must overwrite the first in the same panel: there is no queue, so
        // "First" is not shown again after the dismissal.
        NotYetAvailablePanel.ShowNotice("GOLD RECEIVED", "line one\nline two");
        var p = NotYetAvailablePanel.instance!;
        Assert.Equal(1, PanelObjects());
        Assert.True(p.overlay!.activeSelf);
        Assert.Equal(("GOLD RECEIVED", "line one\nline two", "OK"), (p.titleText!.text, p.messageText!.text, p.dismissText!.text));

        Click(p.transform.Find("Backdrop/Card/BackButton")!.gameObject);
        // Dismissing only switches the overlay off. The panel and its text fields live on and are
        // reused by the calls below.
        Assert.False(p.overlay.activeSelf);

        NotYetAvailablePanel.Show("Achievements");
        Assert.Equal(("NOT YET AVAILABLE", "Achievements is still being worked on. Check back soon!", "Back"), (p.titleText.text, p.messageText.text, p.dismissText.text));
        // An empty feature name is replaced by "This feature", so the sentence still reads
        // properly.
        NotYetAvailablePanel.Show("");
        Assert.Equal("This feature is still being worked on. Check back soon!", p.messageText.text);
        // A null message becomes an empty text, and the button label returns from "Back" to "OK".
        NotYetAvailablePanel.ShowNotice("T", null);
        Assert.Equal(("", "OK"), (p.messageText.text, p.dismissText.text));
    }

    [Fact]
    public void The_box_lies_above_every_other_screen_and_is_laid_out_by_anchors()
    {
        NotYetAvailablePanel.ShowNotice("T", "M");
        var p = NotYetAvailablePanel.instance!;
        var canvas = p.GetComponent<Canvas>()!;
        var scaler = p.GetComponent<CanvasScaler>()!;
        Assert.Equal((RenderMode.ScreenSpaceOverlay, 32761), (canvas.renderMode, canvas.sortingOrder));
        Assert.Equal((new Vector2(1280, 720), 0.5f), (scaler.referenceResolution, scaler.matchWidthOrHeight));
        Assert.NotNull(p.GetComponent<GraphicRaycaster>());

        // Anchors are fractions of the parent, not of the screen. The card spans 0.28 to 0.72 of
        // the width, which is 563.2 of the 1280 reference units, and the button takes 0.40 of
        // that, about 225.
        var expected = new (string path, Vector2 min, Vector2 max)[]
        {
            ("Backdrop", new(0, 0), new(1, 1)),
            ("Backdrop/Card", new(0.28f, 0.32f), new(0.72f, 0.68f)),
            ("Backdrop/Card/Title", new(0.06f, 0.62f), new(0.94f, 0.90f)),
            ("Backdrop/Card/Message", new(0.08f, 0.28f), new(0.92f, 0.62f)),
            ("Backdrop/Card/BackButton", new(0.30f, 0.08f), new(0.70f, 0.24f)),
            ("Backdrop/Card/BackButton/Label", new(0, 0), new(1, 1)),
        };
        foreach (var (path, min, max) in expected)
        {
            var rt = (RectTransform)p.transform.Find(path)!;
            // Zero offsets put each edge exactly on its anchor, so the layout scales with the
            // parent and no fixed size creeps in.
            Assert.Equal((min, max, Vector2.Zero, Vector2.Zero), (rt.anchorMin, rt.anchorMax, rt.offsetMin, rt.offsetMax));
        }
        Assert.Equal(NotYetAvailablePanel.BackdropColor, p.overlay!.GetComponent<Image>()!.color);
        Assert.Equal((30f, 18f, Bantaro.Platform.Text.FontStyles.Bold), (p.titleText!.fontSize, p.titleText.fontSizeMin, p.titleText.fontStyle));
        Assert.Equal((20f, 13f), (p.messageText!.fontSize, p.messageText.fontSizeMin));
        Assert.Equal(new Color(1f, 0.82f, 0.28f, 1f), p.titleText.color);
    }

    [Fact]
    public void The_button_brightens_under_the_pointer_and_darkens_while_pressed()
    {
        NotYetAvailablePanel.ShowNotice("T", "M");
        var button = NotYetAvailablePanel.instance!.transform.Find("Backdrop/Card/BackButton")!.GetComponent<Button>()!;
        var c = NotYetAvailablePanel.ButtonColor;
        // Members the panel does not set must keep these values; a colour block filled from
        // scratch could leave the multiplier or the fade at zero.
        var defaults = ColorBlock.defaultColorBlock;
        var colors = button.colors;
        // The button tints its target graphic, so the colours below show only if that is the image
        // on the same object.
        Assert.Same(button.GetComponent<Image>(), button.targetGraphic);
        Assert.Equal(c, button.GetComponent<Image>()!.color);
        // Each channel is scaled while alpha stays 1: a channel of 0.4 becomes 0.46 under the
        // pointer and 0.3 while pressed.
        Assert.Equal((c, new Color(c.r * 1.15f, c.g * 1.15f, c.b * 1.15f, 1f), new Color(c.r * 0.75f, c.g * 0.75f, c.b * 0.75f, 1f)),
            (colors.normalColor, colors.highlightedColor, colors.pressedColor));
        Assert.Equal((defaults.selectedColor, defaults.disabledColor, defaults.colorMultiplier, defaults.fadeDuration),
            (colors.selectedColor, colors.disabledColor, colors.colorMultiplier, colors.fadeDuration));
    }

    [Fact]
    public void A_notice_stays_on_screen_across_a_scene_change()
    {
        NotYetAvailablePanel.ShowNotice("T", "M");
        _engine.ReplaceActiveScene("Next");
        // One frame is run so that the removal of the old scene's objects has taken effect before
        // the check.
        _engine.Step(0f);
        // A destroyed panel would compare equal to null, so the first half proves that it survived
        // and the second that it is still showing.
        Assert.True(NotYetAvailablePanel.instance != null && NotYetAvailablePanel.instance.overlay!.activeSelf);
    }
}
