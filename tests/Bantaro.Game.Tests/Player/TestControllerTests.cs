/*
 * Drives MovementController and Move without a keyboard or mouse. Both read their input through
 * delegates, which the tests replace with lambdas over local variables, so changing a local
 * between two runs acts as pressing or releasing a key. Each test then runs a set number of frames
 * and checks position, rotation, the playing clip or the mover's own fields.
 */
using System.Numerics;
using Bantaro.Game.Player;
using Bantaro.Platform;
using Bantaro.Platform.Input;
using Bantaro.Platform.Physics;

namespace Bantaro.Game.Tests.Player;

/// <summary>The two keyboard movers of model test scenes.</summary>
[Collection("Engine")]
public class TestControllerTests
{
    /// <summary>
    /// Passed to every run so that expected distances and angles can be worked out as speed ×
    /// frames × 1/50 s.
    /// </summary>
    private const float Frame = 1f / 50f;

    [Fact]
    public void The_movement_controller_walks_on_the_ground_and_keeps_its_step_in_the_air()
    {
        using var run = TestEngine.Start();
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0, -0.5f, 0);
        // A box 1 high centred at -0.5 has its top at 0, so the model starts 0.05 above the floor
        // and has to land first.
        floor.AddComponent<BoxCollider>().size = new Vector3(80, 1, 80);
        var go = new GameObject("Model");
        go.transform.position = new Vector3(0, 0.05f, 0);
        var cc = go.AddComponent<CharacterController>();
        cc.center = new Vector3(0, 1, 0);
        var mc = go.AddComponent<MovementController>();
        mc._controller = cc;
        float forward = 1f;
        bool jump = false;
        mc.Axis = a => a == "Vertical" ? forward : 0f;
        mc.ButtonDown = b => b == "Jump" && jump;
        Engine.Current.Run(20, Frame);
        Assert.True(cc.isGrounded);
        Assert.Equal(5f, mc._movement.Z, 3);

        jump = true;
        // The jump button is down for a single frame, as a key press would report it.
        Engine.Current.Run(1, Frame);
        jump = false;
        forward = 0f;                                  // keys let go in the air
        Engine.Current.Run(3, Frame);
        Assert.False(cc.isGrounded);
        // Forward input is already 0 here, so the 5 can come only from the step taken on the
        // ground.
        Assert.Equal(5f, mc._movement.Z, 3);
        float z = go.transform.position.Z;
        Engine.Current.Run(2, Frame);
        Assert.True(go.transform.position.Z > z);
    }

    [Fact]
    public void Looking_wraps_the_yaw_and_limits_the_pitch()
    {
        using var run = TestEngine.Start();
        var mc = new GameObject("Model").AddComponent<MovementController>();
        mc._controller = mc.gameObject.AddComponent<CharacterController>();
        mc.Axis = a => a switch { "Mouse X" => -80f, "Mouse Y" => -100f, _ => 0f };
        Engine.Current.Run(1, Frame);
        // A negative Mouse Y gives a positive pitch, which stops at 65.
        Assert.Equal((-40f, 65f), (mc._yaw, mc._pitch));
    }

    [Fact]
    public void Move_without_a_run_clip_walks_however_long_the_arrow_is_held()
    {
        using var run = TestEngine.Start();
        var go = new GameObject("Model");
        var anim = go.AddComponent<ClipAnimation>();
        anim.clips.Add(new ClipAnimation.Clip { name = "walk", loop = true });
        anim.clips.Add(new ClipAnimation.Clip { name = "idle01", loop = true });
        var move = go.AddComponent<Move>();
        bool up = true;
        move.Held = k => k == Key.UpArrow && up;
        move.Released = k => k == Key.UpArrow && !up;
        Engine.Current.Run(400, Frame);
        // The counter has grown past 250 while the arrow was held, yet walk still plays and the
        // speed stays 5: 400 × 5 × 0.02 = 40 units.
        Assert.True(move.move > 250f);
        Assert.True(anim.IsPlaying("walk"));
        Assert.Equal(400 * 5f * Frame, go.transform.position.Z, 2);

        up = false;
        Engine.Current.Run(1, Frame);
        Assert.True(anim.IsPlaying("idle01"));
        Assert.Equal((20f, false), (move.move, move.stop));
    }

    [Fact]
    public void A_missing_clip_ends_the_frame_before_turning()
    {
        using var run = TestEngine.Start();
        var go = new GameObject("Model");
        go.AddComponent<ClipAnimation>().clips.Add(new ClipAnimation.Clip { name = "idle01" });
        var move = go.AddComponent<Move>();
        // V and the left arrow are held together on a model that has just idle01; the unchanged
        // rotation below shows that the turn was not reached.
        move.Held = k => k is Key.V or Key.LeftArrow;
        move.Released = _ => false;
        Engine.Current.Run(2, Frame);
        Assert.Equal(Quaternion.Identity, go.transform.rotation);

        var bare = new GameObject("Bare").AddComponent<Move>();
        bare.Held = k => k == Key.LeftArrow;
        bare.Released = _ => false;
        Engine.Current.Run(1, Frame);
        // With no ClipAnimation at all the model does turn, at 100 degrees a second: -2 in one
        // frame. ToEuler gives that as 358, hence the subtraction of 360.
        Assert.Equal(-100f * Frame, MathX.ToEuler(bare.transform.rotation).Y - 360f, 2);
    }
}
