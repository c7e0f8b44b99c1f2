/*
 * Plays the MainMenu scene through simulated keys, typed characters and touches to check that its
 * panels work from a keyboard. OpenStartScene passes the splash and ends at the menus or the
 * sign-in form, depending on a save file. Key, Type and Click then act on the devices and step
 * frames themselves, and Shown tells whether an object is visible. The tests cover filling and
 * sending the sign-in form, Escape on each listed panel, and arrow keys inside a pop-up.
 */
using System.Collections;
using System.Numerics;
using Bantaro.Game.Online;
using Bantaro.Game.Tests.Core;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.Input;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Tests.Menus;

/// <summary>A gateway that records sign-ins and answers none.</summary>
internal sealed class RecordingSignInGateway : FirebaseManager
{
    public readonly List<(string user, string password)> SignIns = new();
    protected override IEnumerator InitializeFirebase() { InitializationComplete = true; yield break; }
    public override IEnumerator SignInWithUsername(string username, string password, Action<bool, string?, string?, int>? onComplete)
    {
        // The callback is left uncalled, so the test sees exactly what the form sent, with no
        // result changing the screen.
        SignIns.Add((username, password));
        yield break;
    }
}

/// <summary>The shipped start scene driven by the keyboard and pointer devices alone, as a desktop player would.</summary>
[Collection("Engine")]
public class KeyboardPanelTests : IDisposable
{
    private readonly GameRun _run = new();
    public void Dispose() => _run.Dispose();

    private void Frames(int n) => _run.Engine.Run(n);
    /// <summary>
    /// A missing object counts as not shown, just like an inactive one. A mistyped path would
    /// therefore pass a "closed" check, so the panel test first asserts that the same path is
    /// shown.
    /// </summary>
    private static bool Shown(string path) => GameObject.Find(path) is { activeInHierarchy: true };

    /// <summary>
    /// All keys of a chord are down in the same frame, so Shift is held when Tab is read. The
    /// method shares its name with the enum, which is why calls below write Platform.Input.Key for
    /// the values.
    /// </summary>
    private void Key(params Key[] chord)
    {
        foreach (var k in chord) Keyboard.current.SetKey(k, true);
        Frames(1);
        foreach (var k in chord) Keyboard.current.SetKey(k, false);
        Frames(2);
    }

    /// <summary>
    /// Text is sent as characters, not key presses, and goes to whichever field has the focus.
    /// </summary>
    private void Type(string text) { Keyboard.current.AddText(text); Frames(1); }

    private void Click(string path)
    {
        // Only active objects can be clicked; otherwise this throws with the path, which says more
        // than a later failed assertion. The touch lands at the middle of two opposite corners,
        // and frames run after both press and release so the screen can react.
        var go = GameObject.Find(path) ?? throw new InvalidOperationException("nothing to click at " + path);
        var c = new Vector3[4];
        ((RectTransform)go.transform).GetWorldCorners(c);
        var at = new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
        Touchscreen.current.SetTouch(0, at, true); Frames(2);
        Touchscreen.current.SetTouch(0, at, false); Frames(3);
    }

    // The splash, then one tap: a started game of this device opens the menus, a fresh one the sign-in form.
    private void OpenStartScene(bool started)
    {
        // The save must exist before the scene loads, since it decides which screen follows the
        // tap.
        if (started) File.WriteAllText(_run.PlayerFile, "{\"_id\":\"\",\"IsStarted\":true}");
        Assert.Null(SceneManager.LoadSceneNow("MainMenu"));
        // Lets the splash finish before the start button is clicked.
        Frames(160);
        Click("MainCanvas/StartButton");
        Frames(30);
    }

    [Fact]
    public void The_sign_in_form_is_filled_and_sent_with_Tab_and_Enter_only()
    {
        var gateway = new GameObject("Gateway").AddComponent<RecordingSignInGateway>();
        OpenStartScene(started: false);
        Assert.True(Shown("MainCanvas/AccountPanel/Login"));

        // Nothing has been clicked in the form, so the first Tab has to put the focus on the name
        // field by itself.
        Key(Platform.Input.Key.Tab);
        Type("MariaClara");
        Key(Platform.Input.Key.Tab);
        Type("kalayaan1898");
        var focused = EventSystem.current!.currentSelectedGameObject;
        Assert.Equal("Password", focused?.name);
        Assert.Same(focused, _run.Engine.System<UISystem>().keys.ringed); // the focus is marked
        // Shift+Tab walks back to the name and Tab forward again, the texts kept
        Key(Platform.Input.Key.LeftShift, Platform.Input.Key.Tab);
        Assert.Equal("Username", EventSystem.current!.currentSelectedGameObject?.name);
        Key(Platform.Input.Key.Tab);
        Key(Platform.Input.Key.Enter);
        Frames(5);

        // One entry with both texts shows that Enter sent the form once and that walking back and
        // forth lost nothing.
        Assert.Equal(new[] { ("MariaClara", "kalayaan1898") }, gateway.SignIns);
    }

    /// <summary>
    /// Clicks run in order, and each path must be active when its turn comes: "About Bantaro" can
    /// be clicked only after settings has opened. Escape goes back one level, so the page opened
    /// over settings returns to settings, and the lobby returns to the mode selection rather than
    /// the menu.
    /// </summary>
    public static TheoryData<string, bool, string[], string, string> Panels => new()
    {
        // panel, started game, the clicks that open it, what Escape must hide, what must show again
        { "settings", true, new[] { "MainCanvas/Settings button" }, "MainCanvas/SettingsPanel", "MainCanvas/Menu" },
        { "about, over settings", true, new[] { "MainCanvas/Settings button", "MainCanvas/SettingsPanel/Settings bg/About Bantaro" }, "About Bantaro panel", "MainCanvas/SettingsPanel" },
        { "how to play", true, new[] { "MainCanvas/Menu/Tutorial" }, "MainCanvas/TutorialPanel", "MainCanvas/Menu" },
        { "start-over question", true, new[] { "MainCanvas/Menu/New Game" }, "MainCanvas/StartOverDialog", "MainCanvas/Menu" },
        { "mode selection", true, new[] { "MainCanvas/Menu/Resume" }, "MainCanvas/ArcStage/ModeSelection", "MainCanvas/Menu" },
        { "adventure map", true, new[] { "MainCanvas/Menu/Resume", "MainCanvas/ArcStage/ModeSelection/Adventure" }, "MainCanvas/ArcStage/AdventureSelection", "MainCanvas/ArcStage/ModeSelection" },
        { "multiplayer lobby (a scene of its own)", true, new[] { "MainCanvas/Menu/Multiplayer row/Multiplayer" }, "Canvas/Create", "MainCanvas/ArcStage/ModeSelection" },
        { "password reset card", false, new[] { "MainCanvas/AccountPanel/Login/Forgot password?" }, "Forgot password", "MainCanvas/AccountPanel/Login" },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void Escape_closes_the_panel_in_front_as_its_own_back_button_does(string panel, bool started, string[] open, string hidden, string back)
    {
        OpenStartScene(started);
        foreach (var c in open) { Click(c); Frames(20); }
        Assert.True(Shown(hidden), panel + " did not open");
        Key(Platform.Input.Key.Escape);
        // Time for a closing panel to go, and for the lobby's case to get back to the start scene.
        Frames(20);
        Assert.False(Shown(hidden), panel + " is still open");
        Assert.True(Shown(back), panel + ": " + back + " is not back");
    }

    [Fact]
    public void Escape_dismisses_the_notice_box_and_the_arrows_walk_a_pop_ups_buttons()
    {
        OpenStartScene(started: true);
        NotYetAvailablePanel.ShowNotice("MULTIPLAYER", "A notice over the menu.");
        Frames(3);
        Key(Platform.Input.Key.Escape);
        Assert.False(Shown("NotYetAvailablePanel/Backdrop"));

        // These clicks also show that the menu takes input again once the notice is gone.
        Click("MainCanvas/Menu/Resume");
        Click("MainCanvas/ArcStage/ModeSelection/Adventure");
        Click("MainCanvas/ArcStage/AdventureSelection/Regions/Luzon map/Arc 1");
        Click("MainCanvas/ArcStage/AdventureSelection/ArcDetails/Level 1");
        Frames(20);
        Assert.True(Shown("DifficultySelectPopup"));
        var es = EventSystem.current!;
        // the level button that opened the pop-up is behind it: the first arrow takes the pop-up's first button
        // (a new player's pop-up: close and info in its top row, Easy below, Normal and Hard locked)
        string? Focused() => es.currentSelectedGameObject?.name;
        Key(Platform.Input.Key.DownArrow);
        Assert.Equal("CloseButton", Focused());
        Key(Platform.Input.Key.RightArrow);
        Assert.Equal("InfoButton", Focused());
        Key(Platform.Input.Key.DownArrow);
        Assert.Equal("EasyButton", Focused());
        Key(Platform.Input.Key.DownArrow);                        // nothing below: the focus stays
        Assert.Equal("EasyButton", Focused());
        // Escape must close the pop-up even while one of its buttons has the focus.
        Key(Platform.Input.Key.Escape);
        Frames(10);
        Assert.False(Shown("DifficultySelectPopup"));
    }
}
