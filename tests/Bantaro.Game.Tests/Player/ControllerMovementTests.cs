/*
 * Moves a controller with a real character collider over a floor and checks camera-relative
 * walking, standing still during attacks, and the choice of target. Player builds floor, camera
 * and character and runs a few frames, so TestEngine must be started before it. Input comes from
 * setting the gamepad's left stick, which keeps its value over the following frames. Foe places
 * tagged colliders around the origin, where the player stands.
 */
using System.Numerics;
using Bantaro.Game.Player;
using Bantaro.Platform;
using Bantaro.Platform.Input;
using Bantaro.Platform.Physics;

namespace Bantaro.Game.Tests.Player;

[Collection("Engine")]
public class ControllerMovementTests
{
    /// <summary>
    /// At 50 frames a second, a run of 50 frames is exactly one second, so distances can be read as
    /// speeds.
    /// </summary>
    private const float Frame = 1f / 50f;

    private static Controller Player()
    {
        var floor = new GameObject("Floor");
        // The box is 1 high and centred at -0.5, which puts its top at height 0.
        floor.transform.position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(80, 1, 80);
        var cam = new GameObject("Camera") { tag = "MainCamera" };
        cam.AddComponent<Bantaro.Platform.Rendering.Camera>();
        cam.transform.rotation = MathX.Euler(0, 90, 0);            // the camera looks along +x
        var go = new GameObject("Player") { tag = "Player" };
        go.AddComponent<CharacterController>().center = new Vector3(0, 1, 0);
        var c = go.AddComponent<Controller>();
        // Set before any frame runs, so every frame works with these speeds. The distance check in
        // the first test depends on playerSpeed being 6.
        c.walkingSpeed = 2f;
        c.playerSpeed = 6f;
        c.SprintingSpeed = 9f;
        c.rotationSpeed = 10f;
        // Lets the character settle on the floor, so that start positions taken by the tests do
        // not include that motion.
        Engine.Current.Run(5, Frame);
        return c;
    }

    /// <summary>
    /// Returns the collider, since closestEnemy holds a collider and the test compares by
    /// reference.
    /// </summary>
    private static Collider Foe(string tag, Vector3 at)
    {
        var go = new GameObject(tag == "Enemy" ? "Wolf" : "Crate") { tag = tag };
        go.transform.position = at;
        return go.AddComponent<SphereCollider>();
    }

    [Fact]
    public void The_stick_moves_the_character_relative_to_the_camera_and_faces_where_it_goes()
    {
        using var run = TestEngine.Start();
        var player = Player();
        var start = player.transform.position;
        InputSystem.devices.gamepad.leftStick.SetValue(new Vector2(0, 1));
        run.Engine.Run(50, Frame);                                  // one second at full deflection
        var moved = player.transform.position - start;
        // Full deflection means 6 units a second, so close to 6 units are expected; the lower
        // bound leaves room for the start of the movement.
        Assert.InRange(moved.X, 5.5f, 6.2f);                       // camera forward is +x
        Assert.True(MathF.Abs(moved.Z) < 0.05f);
        Assert.True(Vector3.Dot(player.transform.forward, Vector3.UnitX) > 0.99f);
        Assert.True(player.isRunning && !player.isWalking);
    }

    [Fact]
    public void A_resting_stick_keeps_the_facing_and_an_attack_holds_the_character_still()
    {
        using var run = TestEngine.Start();
        var player = Player();
        var facing = player.transform.forward;
        run.Engine.Run(10, Frame);
        Assert.False(player.isWalking || player.isRunning);
        Assert.Equal(facing, player.transform.forward);
        player.AA();
        // The stick is pushed only after AA, so movement would show if the attack did not block it
        // over the next 20 frames.
        InputSystem.devices.gamepad.leftStick.SetValue(new Vector2(1, 0));
        var at = player.transform.position;
        run.Engine.Run(20, Frame);
        Assert.True(Vector3.Distance(at, player.transform.position) < 0.01f);
    }

    [Fact]
    public void The_nearest_enemy_in_reach_is_the_target_and_the_attack_turns_toward_it()
    {
        using var run = TestEngine.Start();
        var player = Player();
        // Nearer than any enemy, but without the Enemy tag it must be passed over. Of the tagged
        // ones, the foe at -3 beats the one at 5.
        Foe("Untagged", new Vector3(0, 1, 1));
        var near = Foe("Enemy", new Vector3(-3, 1, 0));
        Foe("Enemy", new Vector3(0, 1, 5));
        Foe("Enemy", new Vector3(0, 1, -12));                       // out of reach
        run.Engine.Run(2, Frame);
        Assert.Same(near, player.closestEnemy);
        var before = player.transform.rotation;
        player.AA();
        Assert.True(player.isAttacking);
        Assert.NotEqual(before, player.transform.rotation);         // one step of the turn toward the target
        // One call need not complete the turn, so the test only asks that the character now faces
        // -x more than before. The old forward is rebuilt from the stored rotation.
        Assert.True(Vector3.Dot(player.transform.forward, -Vector3.UnitX) > Vector3.Dot(Vector3.Transform(Vector3.UnitZ, before), -Vector3.UnitX));
    }

    [Fact]
    public void An_auto_attack_with_nobody_in_reach_still_plays_and_does_not_turn()
    {
        using var run = TestEngine.Start();
        var player = Player();
        var lines = new List<string>();
        void Tap(LogLevel l, string t) => lines.Add(t);
        Log.Message += Tap;
        try
        {
            var before = player.transform.rotation;
            player.AA();
            Assert.True(player.isAttacking);
            Assert.Equal(before, player.transform.rotation);
            Assert.Contains("No enemies in range for auto attack.", lines);
        }
        finally { Log.Message -= Tap; }
    }
}
