/*
 * Drives a character mover through small scenes with explicit Move calls and checks where it ends
 * up. Each test builds its own engine and colliders, then repeats moves in place of frames,
 * without running the engine loop. The mover keeps its default size and limits, so the expected
 * numbers rest on a radius of 0.5. Sharing the "Engine" collection keeps these tests from running
 * in parallel with the others in it.
 */
using System.Numerics;
using Bantaro.Platform.Physics;
using static Bantaro.Platform.Tests.Physics.PhysicsScene;

namespace Bantaro.Platform.Tests.Physics;

using Physics = Bantaro.Platform.Physics.Physics;

[Collection("Engine")]
public class MoverTests
{
    [Fact]
    public void Slides_along_a_wall_instead_of_stopping()
    {
        using var t = new TestEngine();
        Floor();
        Box(new Vector3(0, 1, 2), new Vector3(10, 2, 1), name: "wall"); // face at z = 1.5
        var cc = Mover(Vector3.Zero);
        // Sixty moves ask for 3 units on each axis. Z runs out at 1.5 - 0.5 = 1, after about 20
        // moves, while X must still reach 3.
        for (int i = 0; i < 60; i++) cc.Move(new Vector3(0.05f, 0, 0.05f));
        var p = cc.transform.position;
        Assert.InRange(p.Z, 0.95f, 1.01f);          // stopped by the wall at radius 0.5 from its face
        Assert.InRange(p.X, 2.9f, 3.01f);            // kept the whole sideways part of the motion
        Assert.InRange(p.Y, -0.01f, 0.01f);
        Assert.True((cc.collisionFlags & CollisionFlags.Sides) != 0);
    }

    [Theory]
    [InlineData(30f, true)]   // walkable ramp: climbs
    [InlineData(60f, false)]  // steeper than the 45 degree limit: blocked
    public void Climbs_slopes_up_to_the_limit(float angle, bool climbs)
    {
        using var t = new TestEngine();
        Floor();
        // a ramp rising towards +z, its foot at z = 2
        float len = 10f;
        // The angle is negated because a positive turn about X tips +z downwards.
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle * MathX.Deg2Rad);
        // The middle of the ramp's top face, half its length up the slope from the foot; at 30
        // degrees that is y = 2.5, z = 6.33.
        var c = new Vector3(0, MathF.Sin(angle * MathX.Deg2Rad) * len / 2f, 2f + MathF.Cos(angle * MathX.Deg2Rad) * len / 2f);
        // The box centre lies half its thickness below the top face along the tilted normal, so
        // that the face itself passes through the foot at z = 2.
        Box(c - Vector3.Transform(new Vector3(0, 0.5f, 0), rot), new Vector3(6, 1, len), rot, "ramp");
        var cc = Mover(Vector3.Zero);
        for (int i = 0; i < 120; i++)
        {
            cc.Move(new Vector3(0, 0, 0.05f));
            // A separate downward move presses the mover back onto the surface after each forward
            // one.
            cc.Move(new Vector3(0, -0.05f, 0));
        }
        var p = cc.transform.position;
        if (climbs) Assert.True(p.Y > 1.5f, $"stayed low at {p}");
        else Assert.True(p.Y < 0.6f && p.Z < 2.6f, $"climbed to {p}");
    }

    [Fact]
    public void Stays_grounded_under_the_per_frame_gravity_loop_and_falls_off_edges()
    {
        using var t = new TestEngine();
        Box(new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4), name: "floor");
        var cc = Mover(new Vector3(0, 0.5f, 0));
        float vy = 0f;
        var grounded = new List<bool>();
        // One frame of a typical gravity loop: clear the fall speed if grounded, move sideways,
        // add gravity if that move left the ground, then move vertically. The flag is read again
        // after each Move because each call can change it.
        void Frame(Vector3 horizontal)
        {
            if (cc.isGrounded && vy < 0) vy = 0;
            cc.Move(horizontal);
            if (!cc.isGrounded) vy += -9.81f / 60f;
            cc.Move(new Vector3(0, vy / 60f, 0));
            grounded.Add(cc.isGrounded);
        }
        // Falling 0.5 units at this rate takes about 19 frames, so the mover has landed well
        // before frame 30, where the grounded checks begin.
        for (int i = 0; i < 60; i++) Frame(Vector3.Zero);
        Assert.InRange(cc.transform.position.Y, -0.01f, 0.01f);
        Assert.All(grounded.Skip(30), Assert.True);   // no flicker once landed
        // Asks for 6 units sideways, while the floor ends at x = 2.
        for (int i = 0; i < 60; i++) Frame(new Vector3(0.1f, 0, 0));
        Assert.False(cc.isGrounded);
        Assert.True(cc.transform.position.Y < -1f);
    }

    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.6f, false)]
    public void Steps_onto_ledges_no_higher_than_the_step_offset(float ledge, bool climbs)
    {
        using var t = new TestEngine();
        Floor();
        // The ledge's top is at the given height and its front face at z = 2, so a blocked mover
        // stops at 2 - 0.5 = 1.5.
        Box(new Vector3(0, ledge / 2f, 3), new Vector3(6, ledge, 2), name: "ledge");
        var cc = Mover(Vector3.Zero);
        for (int i = 0; i < 60; i++) { cc.Move(new Vector3(0, 0, 0.05f)); cc.Move(new Vector3(0, -0.05f, 0)); }
        var p = cc.transform.position;
        if (climbs) { Assert.InRange(p.Y, ledge - 0.01f, ledge + 0.01f); Assert.True(p.Z > 2.5f); }
        else Assert.InRange(p.Z, 1.49f, 1.51f);
    }

    [Fact]
    public void A_mover_placed_inside_a_solid_is_pushed_out_by_the_shortest_way()
    {
        using var t = new TestEngine();
        Box(new Vector3(0, 1, 0), new Vector3(2, 2, 0.6f), name: "wall"); // thin in z
        // Leaving through +z takes 0.3 + 0.5 - 0.1 = 0.7 units, against 0.9 through -z and 1.3
        // through the nearer x side.
        var cc = Mover(new Vector3(0.2f, 0, 0.1f));
        // A zero move is enough to resolve the overlap.
        cc.Move(Vector3.Zero);
        var p = cc.transform.position;
        Assert.InRange(p.Z, 0.79f, 0.81f);   // 0.3 face + 0.5 radius, on the near side
        Assert.InRange(p.X, 0.19f, 0.21f);
        Assert.InRange(p.Y, -0.01f, 0.01f);
        cc.Move(Vector3.Zero);
        Assert.Equal(p, cc.transform.position); // not flung on the next move either
    }

    [Fact]
    public void Movers_block_each_other_and_triggers_do_not_block()
    {
        using var t = new TestEngine();
        Floor();
        Mover(new Vector3(0, 0, 2), "other");
        Box(new Vector3(0, 1, 1), new Vector3(4, 2, 0.2f), trigger: true, name: "zone");
        var cc = Mover(Vector3.Zero);
        // The moves ask for z = 2, but two radii of 0.5 stop the mover 1 unit short of the other
        // one. The trigger spans z 0.9 to 1.1 and would have stopped it earlier if it blocked.
        for (int i = 0; i < 40; i++) cc.Move(new Vector3(0, 0, 0.05f));
        Assert.InRange(cc.transform.position.Z, 0.99f, 1.01f);
    }
}
