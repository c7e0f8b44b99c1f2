/*
 * Checks the input action system, from the "inputs" asset down to single keys: what the asset
 * holds, how actions read and signal device state, and how faulty JSON is refused. Each test first
 * makes a UiFixture, then works on an asset or on the devices directly. Tests that drive a device
 * set a control or the pointer and call Frame before they read the outcome, and an asset has to be
 * enabled before its actions respond. Devices such as Gamepad.current are static, and the shared
 * "Engine" collection keeps these tests from running in parallel with others in it.
 */
using System.Numerics;
using Bantaro.Platform.Input;
using Bantaro.Platform.Tests.UI;
using Bantaro.Platform.UI;

namespace Bantaro.Platform.Tests.Input;

[Collection("Engine")]
public class InputActionTests
{
    /// <summary>
    /// Compared as a sequence, so the order counts as well as the names: adding, removing or moving
    /// an action of the Player map in the asset means changing this list too.
    /// </summary>
    private static readonly string[] PlayerActions = { "Move", "Look", "AutoAttack", "Skill1", "Skill2", "Skill3", "Pause", "Sprint", "TouchAction", "TouchPress" };

    [Fact]
    public void The_inputs_asset_has_the_player_and_menu_maps_as_listed()
    {
        // The fixture is discarded because only the effects of its construction are wanted; no
        // frame is run in this test.
        _ = new UiFixture();
        var asset = InputActionAsset.Load("inputs");
        Assert.Equal("inputs", asset.name);
        Assert.Equal(1, asset.version);
        Assert.Empty(asset.controlSchemes);
        var player = asset.FindActionMap("Player", true)!;
        Assert.Equal(PlayerActions, player.actions.Select(a => a.name));
        var menu = asset.FindActionMap("Menu", true)!;
        Assert.Equal(new[] { "Start", "Touch", "TouchPositions" }, menu.actions.Select(a => a.name));
        // Enumerating the asset yields the actions of both maps, and Single fails on an action
        // with no binding as well as on one with two.
        Assert.All(asset, a => Assert.Single(a.bindings));
        Assert.Equal(InputActionType.PassThrough, menu["TouchPositions"].type);
        Assert.Equal(InputActionType.Button, player["Sprint"].type);
        Assert.True(player["Move"].initialStateCheck);
        Assert.False(player["Skill1"].initialStateCheck);
        Assert.Equal("<Gamepad>/rightShoulder", player["Sprint"].bindings[0].path);
        Assert.Equal("ScaleVector2(x=100,y=100)", player["Look"].bindings[0].processors);
        // Ids of bindings, actions and maps go into one list, so an id shared between, say, a map
        // and an action fails just like one shared by two actions.
        var ids = asset.bindings.Select(b => b.id).Concat(asset.Select(a => a.id)).Concat(asset.actionMaps.Select(m => m.id)).ToList();
        Assert.Equal(ids.Count, ids.Distinct().Count());
        // The search matches on the path alone. It returns 0, the index of the sole binding of
        // Touch, and hands back the action that owns it.
        Assert.Equal(0, asset.FindBinding(new InputBinding { path = "<Touchscreen>/primaryTouch/press" }, out var touch));
        Assert.Same(menu["Touch"], touch);
        Assert.Same(player["Look"], asset.FindAction("Player/Look"));
        Assert.True(asset.Contains(player["Move"]));
    }

    [Fact]
    public void Look_scales_the_right_stick_by_one_hundred_and_move_reads_the_left_stick()
    {
        var f = new UiFixture();
        var asset = InputActionAsset.Load("inputs");
        asset.Enable();
        // The asset's processor multiplies by 100, so (0.25, -0.5) must read as (25, -50). Both
        // inputs are exact in binary, which lets the test compare without a tolerance.
        Gamepad.current.rightStick.SetValue(new Vector2(0.25f, -0.5f));
        Gamepad.current.leftStick.SetValue(new Vector2(0.6f, 0.8f));
        f.Frame();
        Assert.Equal(new Vector2(25f, -50f), asset.FindAction("Look")!.ReadValue<Vector2>());
        Assert.Equal(new Vector2(0.6f, 0.8f), asset.FindAction("Move")!.ReadValue<Vector2>());
        asset.Disable();
        // No frame runs after Disable and the stick is still deflected, so the zero must come from
        // the action being disabled.
        Assert.Equal(Vector2.Zero, asset.FindAction("Look")!.ReadValue<Vector2>());
    }

    [Fact]
    public void A_virtual_button_starts_performs_and_cancels_and_two_sets_are_independent()
    {
        var f = new UiFixture();
        var a = InputActionAsset.Load("inputs");
        var b = InputActionAsset.Load("inputs");
        var log = new List<string>();
        var sprintA = a.FindAction("Player/Sprint")!;
        sprintA.started += c => log.Add("A started " + c.ReadValueAsButton());
        sprintA.performed += c => log.Add("A performed");
        sprintA.canceled += c => log.Add("A canceled");
        // Set B records its start only, which is why the release further down is expected to log
        // nothing but A's cancel.
        b.FindAction("Player/Sprint")!.started += _ => log.Add("B started");
        a.Enable(); b.Enable();

        // The on-screen dodge button feeds the pad's right shoulder.
        var canvas = UiFixture.Canvas();
        var dodge = UiFixture.Image(canvas.transform, "Dodge", 0.8f, 0.1f, 0.9f, 0.25f);
        var osb = dodge.gameObject.AddComponent<OnScreenButton>();
        osb.controlPath = "<Gamepad>/rightShoulder";
        f.Frame();
        var at = UiFixture.Centre(dodge.rectTransform);
        f.Pointer(at, true);
        f.Frame();
        // The whole log is compared, which fixes the order: A starts, A performs in the same
        // frame, and only then does B start.
        Assert.Equal(new[] { "A started True", "A performed", "B started" }, log);
        Assert.True(sprintA.IsPressed());
        log.Clear();
        f.Pointer(at, false);
        f.Frame();
        Assert.Equal(new[] { "A canceled" }, log);

        // Disabling one set leaves the other working on the same device.
        log.Clear();
        a.Disable();
        // The press is now set on the device itself, not through the on-screen button. A's
        // callbacks are still subscribed, so their silence shows that the disabled set raises
        // nothing.
        Gamepad.current.rightShoulder.SetPressed(true);
        f.Frame();
        Assert.Equal(new[] { "B started" }, log);
        Gamepad.current.rightShoulder.SetPressed(false);
        f.Frame();

        // A set enabled while a button is held does not fire until it is pressed again; a value action with
        // an initial-state check does.
        log.Clear();
        // B is still enabled and logs this new press, so the log will not be empty; the check
        // below therefore looks for A's entry instead of comparing the whole log.
        Gamepad.current.rightShoulder.SetPressed(true);
        Gamepad.current.leftStick.SetValue(new Vector2(1, 0));
        f.Frame();
        var moves = new List<InputActionPhase>();
        a.FindAction("Move")!.started += c => moves.Add(c.phase);
        a.FindAction("Move")!.performed += c => moves.Add(c.phase);
        // Move's callbacks were added while A was disabled and the stick was already at (1, 0), so
        // both phases can only come from the state found on enabling.
        a.Enable();
        f.Frame();
        Assert.DoesNotContain("A started True", log);
        Assert.Equal(new[] { InputActionPhase.Started, InputActionPhase.Performed }, moves);
    }

    [Fact]
    public void Keys_report_held_pressed_and_released_once()
    {
        var f = new UiFixture();
        var kb = Keyboard.current;
        kb.SetKey(Key.Escape, true);
        f.Frame();
        Assert.True(LegacyInput.GetKeyDown(Key.Escape));
        Assert.True(kb.escapeKey.isPressed);
        // A second frame with the key still down separates the two notions: pressed this frame
        // turns false while held stays true.
        f.Frame();
        Assert.False(kb.escapeKey.wasPressedThisFrame);
        Assert.True(LegacyInput.GetKey(Key.Escape));
        kb.SetKey(Key.Escape, false);
        f.Frame();
        Assert.True(LegacyInput.GetKeyUp(Key.Escape));
        // One frame with D down must give the full 1, so the axis may not ramp up over several
        // frames.
        kb.SetKey(Key.D, true);
        f.Frame();
        Assert.Equal(1f, LegacyInput.GetAxis("Horizontal"));
    }

    /// <summary>
    /// Each row pairs a faulty text with a fragment the error must contain, usually the place by
    /// name, such as "Player/Move" or binding 0 of "Player/Look". In the last row a map and its
    /// action both have the id 1, which is refused although they are different kinds of thing.
    /// </summary>
    [Theory]
    [InlineData("{", "not valid JSON")]
    [InlineData("{\"name\":\"x\"}", "no list of maps")]
    [InlineData("{\"maps\":[{\"name\":\"Player\",\"actions\":[{\"name\":\"Move\",\"type\":\"stick\",\"bindings\":[]}]}]}", "action \"Player/Move\" has an unknown type")]
    [InlineData("{\"maps\":[{\"name\":\"Player\",\"actions\":[{\"name\":\"Look\",\"bindings\":[{\"path\":\"<Gamepad>/rightStick\",\"processors\":\"ScaleVector2(x=abc)\"}]}]}]}", "binding 0 (\"<Gamepad>/rightStick\") of the action \"Player/Look\"")]
    [InlineData("{\"maps\":[{\"name\":\"Player\",\"actions\":[{\"name\":\"Look\",\"bindings\":[{\"path\":\"<Gamepad>/rightStick\",\"processors\":\"Wobble\"}]}]}]}", "unknown processor \"Wobble\"")]
    [InlineData("{\"maps\":[{\"name\":\"Player\",\"actions\":[{\"name\":\"Jump\",\"type\":\"button\",\"bindings\":[{\"path\":\"<Gamepad>/jetpack\"}]}]}]}", "unknown control path \"<Gamepad>/jetpack\"")]
    [InlineData("{\"maps\":[{\"name\":\"P\",\"actions\":[{\"name\":\"A\",\"bindings\":[]},{\"name\":\"A\",\"bindings\":[]}]}]}", "two actions named \"A\"")]
    [InlineData("{\"maps\":[{\"name\":\"P\",\"id\":\"1\",\"actions\":[{\"name\":\"A\",\"id\":\"1\",\"bindings\":[]}]}]}", "reuses the id 1")]
    public void A_bad_input_description_is_refused_naming_what_is_wrong(string json, string expected)
    {
        _ = new UiFixture();
        var e = Assert.Throws<InputAssetException>(() => InputActionAsset.FromJson(json, "bad"));
        Assert.Contains(expected, e.Message);
    }
}
