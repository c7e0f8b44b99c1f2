/*
 * Tests the kits' combat and motion rules as plain objects, with time and contacts passed in by
 * hand and no engine running. SwingTracker decides who is hit in a swing, BeamTimers when a beam
 * hits again, and SkillMotion where a pillar or a growing effect is at a given time.
 */
using System.Numerics;
using Bantaro.Game.Player;

namespace Bantaro.Game.Tests.Player;

public class KitRulesTests
{
    private sealed class Foe { }

    [Fact]
    public void An_enemy_inside_the_blade_for_a_whole_swing_is_hit_once_and_again_in_the_next_swing()
    {
        var swing = new SwingTracker<Foe>();
        var foe = new Foe();
        var other = new Foe();
        int hits = 0;
        // Plays one physics step: the tracker learns first whether the blade is on, and only then
        // are the touching foes offered to it. TryHit is true only for a foe's first hit in a
        // swing.
        void StepWith(bool on, params Foe[] touching)
        {
            swing.Step(on);
            if (!on) return;
            foreach (var f in touching) if (swing.TryHit(f)) hits++;
        }

        swing.BeginSwing();                   // enableweaponcol(1)
        StepWith(true, foe);                  // already inside: hit at the next step, no new contact needed
        Assert.False(swing.TryHit(foe));      // the engine's contact in the same step adds nothing
        StepWith(true, foe, other);
        // Three steps give two hits, one for foe and one for other; the repeats add nothing.
        StepWith(true, foe, other);
        Assert.Equal(2, hits);
        StepWith(false, foe);                 // enableweaponcol(0)
        StepWith(true, foe);                  // switched on without enablecoll: the step starts the swing
        Assert.Equal(3, hits);
    }

    [Fact]
    public void The_beam_hits_at_the_first_step_then_every_half_second_and_restarts_after_leaving()
    {
        var beam = new BeamTimers<string>();
        var hitTimes = new List<float>();
        for (int step = 0; step <= 70; step++)
        {
            // Time is computed from the step number and not summed up, so rounding errors don't
            // pile up towards the half-second limits.
            float now = step * 0.02f;
            if (step >= 40 && step < 45)
            {
                // Exit at 0.8 s drops the running interval. Without it the return at 0.9 s would
                // come only 0.4 s after the hit at 0.5 s and would not count.
                if (step == 40) beam.Exit("wolf"); // out of the beam for a while
                continue;
            }
            if (beam.Stay("wolf", now)) hitTimes.Add(MathF.Round(now, 2));
        }
        Assert.Equal(new[] { 0f, 0.5f, 0.9f, 1.4f }, hitTimes);
    }

    [Fact]
    public void The_pillar_rises_from_five_below_at_its_speed_and_never_overshoots()
    {
        var end = new Vector3(1, 2, 3);
        var p = SkillMotion.PillarStart(end);
        Assert.Equal(new Vector3(1, -3, 3), p);
        p = SkillMotion.Rise(p, end, 10f, 0.1f);
        Assert.Equal(-2f, p.Y, 4);
        // A full second at speed 10 would cover 10 units with only 4 left, so the result has to
        // stop exactly at the end point.
        p = SkillMotion.Rise(p, end, 10f, 1f);
        Assert.Equal(end, p);
    }

    [Theory]
    [InlineData(0f, 0.1f)]
    [InlineData(0.25f, 0.55f)]
    [InlineData(0.5f, 1f)]
    [InlineData(2f, 1f)]
    public void Effects_grow_linearly_over_their_duration(float t, float expected)
    {
        Assert.Equal(expected, SkillMotion.Scale(new Vector3(0.1f), Vector3.One, t, 0.5f).X, 4);
    }
}
