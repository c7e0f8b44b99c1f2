/*
 * Walks the help guide through its buttons in one running engine: open, page forward, change
 * language, close, reopen, then rebuild after destruction. Buttons are found by object name and
 * pressed through Pointer, so the test covers the wiring as well as the page logic.
 */
using Bantaro.Game.Multiplayer;
using Bantaro.Game.Tests.Player;
using Bantaro.Platform;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Tests.Multiplayer;

[Collection("Engine")]
public class HelpOverlayTests
{
    /// <summary>
    /// Inactive children are searched too, since the panel starts hidden; Single fails on a missing
    /// or duplicated name.
    /// </summary>
    private static Button ButtonNamed(MultiplayerHelp help, string name) => help.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.name == name);

    [Fact]
    public void The_guide_opens_at_page_one_pages_within_its_three_and_is_built_once_per_scene()
    {
        using var run = TestEngine.Start();
        // Pins the language first, because the titles below are compared as English text.
        PlayerPrefs.SetInt("language", 0);
        var help = MultiplayerHelp.Ensure();
        Assert.Same(help, MultiplayerHelp.Ensure());
        Assert.False(help.panel!.activeSelf);

        Pointer.Press(ButtonNamed(help, "Help"));
        Assert.True(help.panel.activeSelf);
        Assert.Equal("1 / 3", help.pageLabel!.text);
        Assert.Equal("1. CONNECT YOUR DEVICES", help.title!.text);
        Assert.False(help.previous!.interactable);
        Pointer.Press(help.next!);
        Pointer.Press(help.next);
        Assert.Equal("3 / 3", help.pageLabel.text);
        Assert.False(help.next!.interactable);
        // Sets a page beyond the end directly, bypassing the disabled button, to show that
        // ShowPage clamps 7 back to the third page.
        help.page = 7;
        help.ShowPage();
        Assert.Equal("3 / 3", help.pageLabel.text);

        PlayerPrefs.SetInt("language", 1);                           // page texts follow at the next page, buttons keep theirs
        Pointer.Press(help.previous);
        Assert.Equal("2. GUMAWA O SUMALI SA LOBBY", help.title.text);
        Assert.Equal("NEXT", help.next.GetComponentInChildren<Text>()!.text);

        Pointer.Press(ButtonNamed(help, "Close"));
        Assert.False(help.panel.activeSelf);
        Pointer.Press(ButtonNamed(help, "Help"));
        Assert.Equal("1 / 3", help.pageLabel.text);

        // The engine step lets the destruction take effect before Ensure is asked for a new guide.
        Object.Destroy(help.gameObject);                             // a new scene gets its own
        run.Engine.Step(0.02f);
        Assert.NotSame(help, MultiplayerHelp.Ensure());
    }

    private sealed class Object : EngineObject { }
}
