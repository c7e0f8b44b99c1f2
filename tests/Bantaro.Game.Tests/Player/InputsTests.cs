/*
 * Pins down the input action set: which control drives each action, how values and button phases
 * reach readers, and how callback receivers are added, replaced and removed. Tests write to the
 * shared gamepad device or press an on-screen button, then step the engine so that the actions
 * take up the change before it is read. An action set reports nothing until it is enabled, so
 * tests that read input call Enable first.
 */
using System.Numerics;
using Bantaro.Game.Player;
using Bantaro.Platform;
using Bantaro.Platform.Input;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Tests.Player;

[Collection("Engine")]
public class InputsTests
{
    [Fact]
    public void Every_action_of_both_maps_is_bound_as_described()
    {
        using var run = TestEngine.Start();
        using var inputs = new Inputs();
        var expected = new Dictionary<string, string>
        {
            ["Player/Move"] = "<Gamepad>/leftStick", ["Player/Look"] = "<Gamepad>/rightStick",
            ["Player/AutoAttack"] = "<Gamepad>/leftShoulder", ["Player/Skill1"] = "<Gamepad>/buttonEast",
            ["Player/Skill2"] = "<Gamepad>/buttonNorth", ["Player/Skill3"] = "<Gamepad>/buttonWest",
            ["Player/Pause"] = "<Gamepad>/start", ["Player/Sprint"] = "<Gamepad>/rightShoulder",
            ["Player/TouchAction"] = "<Touchscreen>/position", ["Player/TouchPress"] = "<Touchscreen>/Press",
            ["Menu/Start"] = "<Touchscreen>/Press", ["Menu/Touch"] = "<Touchscreen>/primaryTouch/press",
            ["Menu/TouchPositions"] = "<Touchscreen>/position",
        };
        // ToString gives "Map/Action", the form of the expected keys. Assert.Single makes an
        // action with no binding or a second one fail, and the comparison below also fails on an
        // action missing from the table.
        var actual = inputs.asset.ToDictionary(a => a.ToString(), a => Assert.Single(a.bindings).path ?? "");
        Assert.Equal(expected.OrderBy(p => p.Key), actual.OrderBy(p => p.Key));
        // A new set starts disabled; whoever creates one has to enable it.
        Assert.False(inputs.Player.enabled);
    }

    [Fact]
    public void Look_reads_the_right_stick_times_one_hundred_and_two_sets_see_the_same_press()
    {
        using var run = TestEngine.Start();
        using var a = new Inputs();
        using var b = new Inputs();
        a.Enable();
        b.Enable();
        // The stick stays at this position for the rest of the test, so the zero read from b later
        // comes from disabling b and not from a released stick.
        InputSystem.devices.gamepad.rightStick.SetValue(new Vector2(0.25f, -0.5f));
        run.Engine.Step(1f / 60f);
        Assert.Equal(new Vector2(25f, -50f), a.Player.Look.ReadValue<Vector2>());
        b.Disable();
        Assert.True(a.Player.enabled);
        Assert.Equal(Vector2.Zero, b.Player.Look.ReadValue<Vector2>());
    }

    [Fact]
    public void The_dodge_button_on_the_hud_starts_sprint_on_press_and_cancels_it_on_release()
    {
        using var run = TestEngine.Start();
        using var inputs = new Inputs();
        inputs.Enable();
        var phases = new List<string>();
        inputs.Player.Sprint.started += _ => phases.Add("started");
        inputs.Player.Sprint.canceled += _ => phases.Add("canceled");
        var button = new GameObject("Dodge").AddComponent<OnScreenButton>();
        // The button reaches Sprint only through this path, which has to equal the binding of
        // Player/Sprint.
        button.controlPath = "<Gamepad>/rightShoulder";
        button.OnPointerDown(new PointerEventData());
        // Press and release each get their own step, so that the action sees the control go down
        // before it comes up again.
        run.Engine.Step(1f / 60f);
        button.OnPointerUp(new PointerEventData());
        run.Engine.Step(1f / 60f);
        Assert.Equal(new[] { "started", "canceled" }, phases);
    }

    [Fact]
    public void A_receiver_hears_every_phase_once_and_nothing_after_it_is_removed_or_replaced()
    {
        using var run = TestEngine.Start();
        using var inputs = new Inputs();
        inputs.Enable();
        var first = new SprintReceiver();
        var second = new SprintReceiver();
        var shoulder = InputSystem.devices.gamepad.rightShoulder;
        // One full press and release, with a step after each change so that both reach the
        // actions.
        void Tap()
        {
            shoulder.SetValue(1f);
            run.Engine.Step(1f / 60f);
            shoulder.SetValue(0f);
            run.Engine.Step(1f / 60f);
        }

        inputs.Player.AddCallbacks(first);
        // Adding the same receiver twice must not double its calls; the Distinct check below would
        // find a repeated phase.
        inputs.Player.AddCallbacks(first);
        Tap();
        // The copy matters: Phases keeps growing, and comparing the list with itself later would
        // pass whatever happened.
        var onePress = first.Phases.ToList();
        Assert.Contains(InputActionPhase.Started, onePress);
        Assert.Contains(InputActionPhase.Canceled, onePress);
        Assert.Equal(onePress.Distinct(), onePress);

        // SetCallbacks puts second in place of the receivers added before, so the next tap must
        // leave first's list unchanged and give second the same phases in the same order.
        inputs.Player.SetCallbacks(second);
        Tap();
        Assert.Equal(onePress, first.Phases);
        Assert.Equal(onePress, second.Phases);

        inputs.Player.RemoveCallbacks(second);
        Tap();
        Assert.Equal(onePress, second.Phases);
    }

    /// <summary>
    /// The interface demands a method for each action of the Player map, but only Sprint is tapped
    /// here, so the other methods stay empty.
    /// </summary>
    private sealed class SprintReceiver : Inputs.IPlayerActions
    {
        public List<InputActionPhase> Phases { get; } = new();
        public void OnSprint(InputAction.CallbackContext context) => Phases.Add(context.phase);
        public void OnMove(InputAction.CallbackContext context) { }
        public void OnLook(InputAction.CallbackContext context) { }
        public void OnAutoAttack(InputAction.CallbackContext context) { }
        public void OnSkill1(InputAction.CallbackContext context) { }
        public void OnSkill2(InputAction.CallbackContext context) { }
        public void OnSkill3(InputAction.CallbackContext context) { }
        public void OnPause(InputAction.CallbackContext context) { }
        public void OnTouchAction(InputAction.CallbackContext context) { }
        public void OnTouchPress(InputAction.CallbackContext context) { }
    }
}
