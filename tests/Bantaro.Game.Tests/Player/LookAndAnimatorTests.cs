/*
 * Checks two components that follow the player's state each frame: look, which turns the right
 * stick into camera orbit, and AnimatorManager, which passes movement flags and attack calls on to
 * the animator. The look cases differ only in time scale and in whether a camera driver is
 * present. The animator test sets flags on a Controller and steps the engine, then calls the
 * trigger methods directly.
 */
using System.Numerics;
using Bantaro.Game.Player;
using Bantaro.Platform;
using Bantaro.Platform.Animation;
using Bantaro.Platform.Input;

namespace Bantaro.Game.Tests.Player;

[Collection("Engine")]
public class LookAndAnimatorTests
{
    /// <summary>
    /// Private to this test, so look can't refer to the type and has to recognise it at run time.
    /// Its name and base class are therefore part of the setup.
    /// </summary>
    private sealed class CameraInputDriver : Behaviour { }

    private static look Rig(bool withDriver)
    {
        var go = new GameObject("CameraRig");
        go.AddComponent<OrbitalFollow>();
        if (withDriver) go.AddComponent<CameraInputDriver>();
        // look goes on last, when the orbit and the optional driver are already on the object.
        return go.AddComponent<look>();
    }

    /// <summary>
    /// The camera rests at 0 and 20, which is what the paused and driven cases must still show
    /// after a second of stick.
    /// </summary>
    [Theory]
    [InlineData("stick right and up", false, 1f, 20f, -10f)]
    [InlineData("paused", false, 0f, 0f, 20f)]
    [InlineData("camera input driver active", true, 1f, 0f, 20f)]
    public void The_look_stick_orbits_the_camera_unless_paused_or_driven_by_the_camera_package(string name, bool driver, float timeScale, float horizontal, float vertical)
    {
        using var run = TestEngine.Start();
        var rig = Rig(driver);
        InputSystem.devices.gamepad.rightStick.SetValue(new Vector2(1f / 15f, 1f));  // Look reads (6.67, 100)
        Time.timeScale = timeScale;
        run.Engine.Run(10, 0.1f);                                                 // one second of stick
        Assert.True(MathF.Abs(horizontal - rig.orbitalFollow!.HorizontalAxis.Value) < 0.05f, $"{name}: {rig.orbitalFollow.HorizontalAxis.Value}");
        Assert.True(MathF.Abs(vertical - rig.orbitalFollow.VerticalAxis.Value) < 0.05f, $"{name}: {rig.orbitalFollow.VerticalAxis.Value}");
        // Pausing leaves the input set enabled and only stops the movement; a camera driver keeps
        // the set switched off.
        Assert.Equal(!driver, rig.inputs!.Player.enabled);
    }

    /// <summary>
    /// With a single state and no transitions nothing uses up a trigger, so it can still be read
    /// after it was set. The constant shares its name with the Controller class; C# takes the class
    /// where a type is expected and this text where a value is.
    /// </summary>
    private const string Controller = """
    {"parameters":[{"name":"Walk","type":"Bool"},{"name":"Running","type":"Bool"},{"name":"Dead","type":"Bool"},
                   {"name":"Attack","type":"Trigger"},{"name":"skill1","type":"Trigger"},{"name":"skill2","type":"Trigger"},
                   {"name":"skill3","type":"Trigger"},{"name":"Dodge","type":"Trigger"},{"name":"Hurt","type":"Trigger"}],
     "layers":[{"name":"Base Layer","states":[{"name":"Idle"}]}]}
    """;

    [Fact]
    public void The_animator_manager_copies_the_walk_flags_and_sets_each_trigger_by_its_name()
    {
        using var run = TestEngine.Start();
        var player = new GameObject("Player").AddComponent<Controller>();
        var model = new GameObject("Model");
        var animator = model.AddComponent<Animator>();
        animator.runtimeAnimatorController = AnimatorController.FromJson(Controller, "Animators/Test.json");
        var manager = model.AddComponent<AnimatorManager>();
        Assert.Same(manager, AnimatorManager.animatorManager);
        run.Engine.Step(1f / 60f);
        player.isWalking = true;
        // The walk flag is copied during a step, so it shows in the animator only after this one.
        run.Engine.Step(1f / 60f);
        Assert.True(animator.GetBool("Walk"));
        Assert.False(animator.GetBool("Running"));
        manager.AA();
        // A trigger is a flag and not a counter, so the second call changes nothing.
        manager.AA();
        manager.S1();
        manager.S2();
        manager.Dodge();
        Assert.True(new[] { "Attack", "skill1", "skill2", "Dodge" }.All(animator.IsTriggerSet));
        Assert.False(animator.IsTriggerSet("Hurt"));
        manager.isdead();
        Assert.True(animator.GetBool("Dead"));
    }
}
