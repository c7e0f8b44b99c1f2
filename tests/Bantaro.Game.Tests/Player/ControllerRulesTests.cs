/*
 * Checks the controller's rules as plain functions, with no engine: cooldown and overlay text,
 * target choice, speed, gait and direction, and buff expiry. CooldownRules and BuffExpiry keep no
 * state of their own; the caller holds the flag and the time left and passes them by reference on
 * each tick. The tests therefore simulate frames by calling Tick in a loop with a chosen time
 * step.
 */
using System.Numerics;
using Bantaro.Game.Player;

namespace Bantaro.Game.Tests.Player;

public class ControllerRulesTests
{
    /// <summary>
    /// Plays a whole cooldown and returns each overlay text once, in order of appearance. The frame
    /// on which the cooldown ends is recorded before the loop stops, so the last entry is the text
    /// shown afterwards: empty, or WAIT during an attack. The frame limit stops a cooldown that
    /// never ends.
    /// </summary>
    private static List<string> OverlaySequence(float duration, float dt, bool attacking = false)
    {
        bool on = false;
        float timer = 0f;
        CooldownRules.Start(ref on, ref timer, duration);
        var texts = new List<string>();
        for (int frame = 0; frame < 10000; frame++)
        {
            CooldownRules.Tick(ref on, ref timer, dt);
            var (text, shown) = CooldownRules.Overlay(on, timer, attacking);
            // Holds on each frame: the panel is shown exactly when there is text.
            Assert.Equal(text != "", shown);
            if (texts.Count == 0 || texts[^1] != text) texts.Add(text);
            if (!on) break;
        }
        return texts;
    }

    /// <summary>
    /// The trailing comma is the final empty text after the "1"; a "0" before it would mean that
    /// the overlay counted too far.
    /// </summary>
    [Theory]
    [InlineData(5f, "5,4,3,2,1,")]
    [InlineData(10f, "10,9,8,7,6,5,4,3,2,1,")]
    [InlineData(15f, "15,14,13,12,11,10,9,8,7,6,5,4,3,2,1,")]
    public void A_cooldown_overlay_counts_whole_seconds_down_and_never_shows_zero(float duration, string expected)
    {
        Assert.Equal(expected, string.Join(",", OverlaySequence(duration, 1f / 60f)));
    }

    [Fact]
    public void A_cooldown_that_ends_during_an_attack_shows_wait()
    {
        // The first tick leaves 1.75 s, which rounds up to "2". While the cooldown runs, the
        // seconds win over the attack; WAIT appears only once it is over.
        Assert.Equal("2,1,WAIT", string.Join(",", OverlaySequence(2f, 0.25f, attacking: true)));
    }

    [Theory]
    [InlineData(4.2f, "5")]
    [InlineData(0.3f, "1")]
    [InlineData(1f, "1")]
    public void The_overlay_rounds_the_seconds_left_up(float left, string text)
    {
        Assert.Equal((text, true), CooldownRules.Overlay(true, left, false));
    }

    [Fact]
    public void Of_two_enemies_at_the_same_distance_the_earlier_stays_the_target()
    {
        var list = new List<(string, Vector3)>
        {
            ("Untagged", new Vector3(0, 0, 1)),
            ("Enemy", new Vector3(3, 0, 0)),
            ("Enemy", new Vector3(0, 0, 3)),
            ("Enemy", new Vector3(0, 0, -3)),
        };
        // Index 0 is nearer but not tagged Enemy. Indexes 1 to 3 are all 3 away, and the first of
        // them wins.
        Assert.Equal(1, TargetRules.Closest(list, Vector3.Zero));
        list.Add(("Enemy", new Vector3(0, 2.9f, 0)));
        // 2.9 is truly nearer than 3, so a later entry does replace the target. A list without an
        // enemy gives -1.
        Assert.Equal(4, TargetRules.Closest(list, Vector3.Zero));
        Assert.Equal(-1, TargetRules.Closest(new List<(string, Vector3)> { ("Player", Vector3.Zero) }, Vector3.Zero));
    }

    [Theory]
    [InlineData(0f, 2f, MovementRules.Gait.Keep)]      // resting stick at walking speed 2 is not walking
    [InlineData(0.1f, 2.6f, MovementRules.Gait.Walk)]   // slight deflection walks
    [InlineData(1f, 8f, MovementRules.Gait.Run)]        // full deflection is the top speed
    [InlineData(0.6f, 5.6f, MovementRules.Gait.Keep)]   // above 4 but below the top speed keeps the flags
    public void Speed_ramps_from_walking_to_top_speed_and_picks_the_gait(float deflection, float speed, MovementRules.Gait gait)
    {
        // The speed runs from 2 to 8 with the deflection: 2 + 0.6 * 6 = 5.6. With the last
        // argument false, the 12 does not raise the top speed.
        float s = MovementRules.Speed(new Vector2(deflection, 0), 2f, 8f, 12f, false);
        Assert.Equal(speed, s, 4);
        Assert.Equal(gait, MovementRules.Classify(s, 8f, 12f));
    }

    [Fact]
    public void The_move_direction_follows_the_camera_on_the_ground_plane()
    {
        // A camera tilted 45 degrees down: its downward part must not reach the direction, or the
        // character would be pushed into the ground.
        var forward = Vector3.Normalize(new Vector3(0, -1, 1));
        var d = MovementRules.Direction(new Vector2(0, 1), forward, Vector3.UnitX);
        Assert.Equal(0f, d.Y);
        Assert.True(d.Z > 0 && d.X == 0);
        Assert.True(MovementRules.Direction(Vector2.Zero, forward, Vector3.UnitX).LengthSquared() < MovementRules.ZeroDirection);
    }

    [Fact]
    public void A_buff_of_five_seconds_ends_on_the_first_frame_after_more_than_five_seconds_were_counted()
    {
        bool active = true;
        float left = 5f;
        int frame = 0;
        while (!BuffExpiry.Tick(ref active, ref left, 1f)) frame++;
        // Six calls return false while the 5 s are counted down past zero, and the seventh ends
        // the buff, so reaching exactly zero is not enough.
        Assert.Equal(6, frame);
        Assert.False(active);
        Assert.Equal(0f, left);
        // Once ended, a further tick reports nothing, so the end is signalled a single time.
        Assert.False(BuffExpiry.Tick(ref active, ref left, 1f));
    }
}
