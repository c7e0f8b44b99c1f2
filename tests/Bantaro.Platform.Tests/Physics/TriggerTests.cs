/*
 * Checks which collider pairs send trigger callbacks, and in what order, as the engine runs a set
 * number of fixed steps. Tests change the scene between calls to Run, and the log components
 * collect what the next steps report. A new contact gives Enter, each later step in contact gives
 * Stay, and a contact that ends gives Exit. The exact lists therefore depend on the number of
 * steps, so changing a Run count changes the expected lines.
 */
using System.Numerics;
using Bantaro.Platform.Physics;
using static Bantaro.Platform.Tests.Physics.PhysicsScene;

namespace Bantaro.Platform.Tests.Physics;

using Physics = Bantaro.Platform.Physics.Physics;

[Collection("Engine")]
public class TriggerTests
{
    private const float Step = 0.02f; // one physics step per frame

    [Fact]
    public void Enter_stay_exit_reach_both_objects_in_order()
    {
        using var t = new TestEngine();
        var zone = Box(new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true, name: "zone");
        var zoneLog = zone.gameObject.AddComponent<TriggerLog>();
        var cc = Mover(new Vector3(-3, 0, 0), "walker");
        var walkerLog = cc.gameObject.AddComponent<TriggerLog>();
        // The walker's edge is at x = -2.5 and the zone starts at -1, so these steps report
        // nothing.
        t.Engine.Run(2, Step);
        Assert.Empty(zoneLog.Lines);
        // Puts the walker at the zone's centre; the three steps that follow give one Enter and two
        // Stays.
        cc.Move(new Vector3(3, 0, 0));
        t.Engine.Run(3, Step);
        // Carries it out to x = 3. The first of the next two steps sends Exit and the second adds
        // nothing.
        cc.Move(new Vector3(3, 0, 0));
        t.Engine.Run(2, Step);
        Assert.Equal(new[] { "Enter:walker", "Stay:walker", "Stay:walker", "Exit:walker" }, zoneLog.Lines);
        Assert.Equal(new[] { "Enter:zone", "Stay:zone", "Stay:zone", "Exit:zone" }, walkerLog.Lines);
    }

    [Theory]
    [InlineData("disable collider")]
    [InlineData("deactivate object")]
    [InlineData("destroy object")]
    public void Leaving_by_disable_or_destroy_sends_exit(string how)
    {
        using var t = new TestEngine();
        var zone = Box(new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true, name: "zone");
        var zoneLog = zone.gameObject.AddComponent<TriggerLog>();
        var cc = Mover(Vector3.Zero, "walker");
        // Two steps give Enter and Stay, the start of both expected lists.
        t.Engine.Run(2, Step);
        switch (how)
        {
            case "disable collider": cc.enabled = false; break;
            case "deactivate object": cc.gameObject.SetActive(false); break;
            default: EngineObject.Destroy(cc.gameObject); break;
        }
        // Runs more steps than Exit needs, so a repeated Exit or a late Stay would show up.
        t.Engine.Run(3, Step);
        // destruction happens at the end of the frame, after that frame's physics step
        var expected = how == "destroy object"
            ? new[] { "Enter:walker", "Stay:walker", "Stay:walker", "Exit:walker" }
            : new[] { "Enter:walker", "Stay:walker", "Exit:walker" };
        Assert.Equal(expected, zoneLog.Lines);
    }

    [Fact]
    public void A_disabled_trigger_sends_exit_to_what_it_touched()
    {
        using var t = new TestEngine();
        var zone = Box(new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true, name: "zone");
        var cc = Mover(Vector3.Zero, "walker");
        var walkerLog = cc.gameObject.AddComponent<TriggerLog>();
        t.Engine.Run(1, Step);
        zone.enabled = false;
        t.Engine.Run(1, Step);
        zone.enabled = true;
        t.Engine.Run(1, Step);
        // One step per state: touching, disabled, enabled again. Turning the trigger back on
        // counts as a new contact, so Enter comes again and not Stay.
        Assert.Equal(new[] { "Enter:zone", "Exit:zone", "Enter:zone" }, walkerLog.Lines);
    }

    [Fact]
    public void Which_pairs_report_contacts()
    {
        using var t = new TestEngine();
        // static trigger on static ground: nothing (neither side moves)
        var pad = Box(new Vector3(0, 0, 0), new Vector3(2, 2, 2), trigger: true, name: "pad");
        Box(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), name: "ground");
        var padLog = pad.gameObject.AddComponent<TriggerLog>();
        // two triggers, no body: nothing; the same with a body on one: contact
        var t1 = Sphere(new Vector3(10, 0, 0), 1, "t1", trigger: true);
        var t1Log = t1.gameObject.AddComponent<TriggerLog>();
        Sphere(new Vector3(10.5f, 0, 0), 1, "t2", trigger: true);
        var t3 = Sphere(new Vector3(20, 0, 0), 1, "t3", trigger: true);
        var t3Log = t3.gameObject.AddComponent<TriggerLog>();
        // The same overlap as t1 and t2, except for the Rigidbody on one side.
        Sphere(new Vector3(20.5f, 0, 0), 1, "t4", trigger: true).gameObject.AddComponent<Rigidbody>();
        t.Engine.Run(2, Step);
        Assert.Empty(padLog.Lines);
        Assert.Empty(t1Log.Lines);
        Assert.Equal(new[] { "Enter:t4", "Stay:t4" }, t3Log.Lines);
        // a solid moved by its transform counts as moving
        var rock = Sphere(new Vector3(0, 5, 0), 0.5f, "rock");
        // Lets physics see the rock at y = 5 first, clear of the pad's top at y = 1, so that the
        // next change is a move and not a new collider.
        t.Engine.Run(1, Step);
        rock.transform.position = new Vector3(0, 1, 0);
        t.Engine.Run(1, Step);
        // The single entry also shows that the ground never reported, though it overlapped the pad
        // throughout.
        Assert.Equal(new[] { "Enter:rock" }, padLog.Lines);
    }

    [Fact]
    public void Ignore_matrix_excluded_layers_and_ignored_pairs_silence_contacts_and_blocking()
    {
        using var t = new TestEngine();
        LayerMask.SetLayerName(8, "Enemy");
        LayerMask.SetLayerName(9, "Player");
        var zone = Box(new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true, name: "zone", layer: 8);
        var log = zone.gameObject.AddComponent<TriggerLog>();
        var cc = Mover(Vector3.Zero, "walker");
        cc.gameObject.layer = 9;
        // Three rules are tried in turn, each lifted before the next is set, so that each empty
        // log is due to one rule alone.
        Physics.IgnoreLayerCollision(8, 9);
        // Asked with the layers swapped, to show that the rule holds in both directions.
        Assert.True(Physics.GetIgnoreLayerCollision(9, 8));
        t.Engine.Run(2, Step);
        Assert.Empty(log.Lines);
        Physics.IgnoreLayerCollision(8, 9, false);
        // Set on the zone only; one side excluding the other's layer is enough to silence the
        // pair.
        zone.excludeLayers = LayerMask.GetMask("Player");
        t.Engine.Run(2, Step);
        Assert.Empty(log.Lines);
        zone.excludeLayers = 0;
        Physics.IgnoreCollision(zone, cc);
        t.Engine.Run(2, Step);
        Assert.Empty(log.Lines);
        Physics.IgnoreCollision(zone, cc, false);
        // With the last rule lifted, the overlap that was there all along is reported as new, so
        // one step gives Enter.
        t.Engine.Run(1, Step);
        Assert.Equal(new[] { "Enter:walker" }, log.Lines);

        // the same rules let a mover walk through a solid wall
        var wall = Box(new Vector3(0, 1, 3), new Vector3(4, 2, 0.5f), name: "wall", layer: 8);
        Physics.IgnoreLayerCollision(8, 9);
        // The moves add up to 5 units. A blocking wall, with its near face at z = 2.75, would hold
        // the mover at about 2.25.
        for (int i = 0; i < 20; i++) cc.Move(new Vector3(0, 0, 0.25f));
        Assert.True(cc.transform.position.Z > 4f);
        _ = wall;
    }

    [Fact]
    public void Kinematic_body_flies_by_its_velocity_and_hits_with_its_trigger()
    {
        using var t = new TestEngine();
        var target = Box(new Vector3(0, 1, 5), new Vector3(1, 2, 1), name: "target");
        var log = target.gameObject.AddComponent<TriggerLog>();
        var shot = Sphere(new Vector3(0, 1, 0), 0.2f, "shot", trigger: true);
        var body = shot.gameObject.AddComponent<Rigidbody>();
        body.velocity = new Vector3(0, 0, 20);
        // At 20 units a second and 0.02 seconds a step, the shot covers 0.4 a step, or 4 in ten.
        t.Engine.Run(10, Step);
        Assert.InRange(shot.transform.position.Z, 3.99f, 4.01f);
        // The target's near face is at z = 4.5, so a shot of radius 0.2 touches it from 4.3 on,
        // which the first of these steps passes.
        t.Engine.Run(5, Step);
        Assert.Contains("Enter:shot", log.Lines);
    }

    [Fact]
    public void Zero_size_colliders_are_ignored_with_a_warning()
    {
        using var t = new TestEngine();
        // Capture starts before the colliders exist, so that warnings about them are caught
        // whenever they are raised.
        using var logs = TestEngine.CaptureLog();
        // One zero side is enough to leave the box out, even though the other two have length.
        var flat = Box(new Vector3(0, 0, 0), new Vector3(2, 0, 2), name: "flat");
        var dot = Sphere(new Vector3(5, 0, 0), 0f, "dot");
        t.Engine.Run(1, Step);
        Assert.Empty(Physics.OverlapSphere(Vector3.Zero, 3f));
        Assert.False(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY));
        Assert.Contains(logs.At(LogLevel.Warning), l => l.Contains("\"flat\"") && l.Contains("no size"));
        Assert.Contains(logs.At(LogLevel.Warning), l => l.Contains("\"dot\""));
        // once given a size it takes part
        flat.size = new Vector3(2, 0.1f, 2);
        t.Engine.Run(1, Step);
        // Only the resized box is found; the dot lies 5 units away, outside the radius of 3.
        Assert.Single(Physics.OverlapSphere(Vector3.Zero, 3f));
        _ = dot;
    }
}
