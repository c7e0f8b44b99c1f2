/*
 * Checks when a roaming mob starts a trip, which destinations it accepts and what ends a trip.
 * Each test gets a fake agent and a hand-set clock from Make, moves the clock, calls Tick and
 * reads the trips the agent recorded. Tick returns whether the mob shows as walking, which lags
 * the start of a trip by one call. No real time passes, so a wait is skipped by setting the clock.
 */
using System.Numerics;
using Bantaro.Game.Enemies;

namespace Bantaro.Game.Tests.Enemies;

public class MobRoamingTests
{
    private sealed class Clock
    {
        /// <summary>
        /// MobRoaming receives Read as a delegate, so a change made here counts from its next call
        /// on.
        /// </summary>
        public float Now;
        public float Read() => Now;
    }

    private static (FakeAgent agent, MobRoaming roaming, Clock clock) Make(Vector3? at = null, int seed = 1)
    {
        // Seeding comes before the constructor, which already draws the first wait, so that each
        // test repeats the same draws.
        EnemyRandom.Seed(seed);
        // The start position is set before roaming is built; moving the agent afterwards leaves
        // the circle where it was.
        var agent = new FakeAgent { position = at ?? Vector3.Zero };
        var clock = new Clock();
        var roaming = new MobRoaming(agent, clock.Read);
        return (agent, roaming, clock);
    }

    private static readonly Vector2 Pause = new(1f, 3f);

    [Fact]
    public void The_first_trip_waits_up_to_two_seconds_then_stays_in_the_circle()
    {
        var (agent, roaming, clock) = Make();
        Assert.InRange(roaming.nextMoveTime, 0f, 2f);
        // Two seconds is the longest first wait, so the first trip is due whatever was drawn.
        clock.Now = 2f;
        for (int trip = 0; trip < 50; trip++)
        {
            Assert.False(roaming.Tick(5f, Pause));   // the trip shows from the next frame on
            Assert.True(roaming.travelling);
            // Squared distance against the squared radius: 5 x 5 = 25, with the edge itself
            // allowed.
            Assert.True(MobRoaming.FlatDistanceSquared(agent.Trips[^1], roaming.Origin) <= 25f);
            Assert.True(roaming.Tick(5f, Pause));
            agent.Arrive();
            Assert.False(roaming.Tick(5f, Pause));
            Assert.False(roaming.travelling);
            Assert.InRange(roaming.nextMoveTime - clock.Now, 1f, 3f);
            // The clock lands exactly on the planned time and the next pass must start a trip
            // there, so the time itself already counts as due.
            clock.Now = roaming.nextMoveTime;
        }
    }

    /// <summary>
    /// The pause is drawn between the two values but not below zero: 3 and 1 give exactly 3, and -2
    /// and -1 give 0.
    /// </summary>
    [Theory]
    [InlineData(3f, 1f, 3f, 3f)]   // least above most: exactly the least
    [InlineData(-2f, -1f, 0f, 0f)] // negative: no pause
    [InlineData(1f, 3f, 1f, 3f)]
    public void Pauses_between_trips(float least, float most, float lo, float hi)
    {
        var (agent, roaming, clock) = Make();
        clock.Now = 5f;
        roaming.Tick(5f, new Vector2(least, most));
        agent.Arrive();
        roaming.Tick(5f, new Vector2(least, most));
        Assert.InRange(roaming.nextMoveTime - clock.Now, lo, hi);
    }

    [Fact]
    public void A_zero_radius_stands_still()
    {
        var (agent, roaming, clock) = Make();
        // Well past the longest first wait, so it is the radius and not the clock that keeps the
        // mob still.
        clock.Now = 10f;
        Assert.False(roaming.Tick(0f, Pause));
        Assert.Empty(agent.Trips);
        Assert.False(roaming.travelling);
        Assert.True(agent.Resets > 0);
    }

    [Fact]
    public void A_mob_outside_its_circle_heads_for_the_centre_even_when_the_way_leaves_the_circle()
    {
        var (agent, roaming, clock) = Make();
        agent.position = new Vector3(20f, 0f, 0f);
        // The detour corner is about 14 m from the centre, far outside the radius of 5, yet the
        // trip home must still be taken.
        agent.Route = (from, to) => new List<Vector3> { from, new(10f, 0f, 10f), to };
        clock.Now = 3f;
        roaming.Tick(5f, Pause);
        Assert.Equal(roaming.Origin, Assert.Single(agent.Trips));
    }

    [Fact]
    public void Inside_the_circle_a_trip_whose_path_leaves_it_is_refused()
    {
        var (agent, roaming, clock) = Make();
        // The corner at 9 m lies outside the radius of 5, so every candidate is refused even
        // though its end point is inside.
        agent.Route = (from, to) => new List<Vector3> { from, new(0f, 0f, 9f), to };
        clock.Now = 3f;
        Assert.False(roaming.Tick(5f, Pause));
        Assert.Empty(agent.Trips);
        Assert.Equal(4f, roaming.nextMoveTime);   // eight failed tries: again in a second
    }

    [Fact]
    public void Points_off_the_mesh_or_too_close_are_refused()
    {
        var (agent, roaming, clock) = Make();
        // A null sample means that no point of the mesh was found near the candidate.
        agent.Sample = _ => null;
        clock.Now = 3f;
        roaming.Tick(5f, Pause);
        Assert.Empty(agent.Trips);

        agent.Sample = p => p;
        agent.stoppingDistance = 100f;   // nothing in the circle lies beyond stopping distance + 0.2
        // The failed round at 3 put the next one at 4, so the clock has to reach it or the second
        // check would pass without trying.
        clock.Now = 4f;
        roaming.Tick(5f, Pause);
        Assert.Empty(agent.Trips);
    }

    [Fact]
    public void A_trip_ends_at_its_deadline_or_when_the_path_is_lost()
    {
        var (agent, roaming, clock) = Make();
        clock.Now = 3f;
        roaming.Tick(5f, Pause);
        // 4 x 5 / 3.5 is about 5.7, so the floor of 15 seconds wins and the trip begun at 3 ends
        // at 18, the deadline included.
        Assert.Equal(3f + 15f, roaming.travelDeadline);   // max(15, 4 x 5 / 3.5)
        clock.Now = 17.9f;
        Assert.True(roaming.Tick(5f, Pause));
        clock.Now = 18f;
        Assert.False(roaming.Tick(5f, Pause));
        Assert.False(roaming.travelling);

        // The first trip is over, so the pause is skipped to start a second one that only the lost
        // path can end.
        clock.Now = roaming.nextMoveTime;
        roaming.Tick(5f, Pause);
        agent.hasPath = false;
        Assert.False(roaming.Tick(5f, Pause));
        Assert.False(roaming.travelling);
    }

    [Fact]
    public void While_a_path_is_computed_the_walk_shows_by_the_agent_s_speed()
    {
        var (agent, roaming, clock) = Make();
        clock.Now = 3f;
        roaming.Tick(5f, Pause);
        agent.pathPending = true;
        // The two speeds lie on either side of the limit for walking: 0.05 is too slow to show,
        // 0.2 is enough.
        agent.velocity = new Vector3(0.05f, 0f, 0f);
        Assert.False(roaming.Tick(5f, Pause));
        agent.velocity = new Vector3(0.2f, 0f, 0f);
        Assert.True(roaming.Tick(5f, Pause));
    }

    [Fact]
    public void A_chase_cancels_the_trip_and_allows_the_next_one_at_once()
    {
        var (agent, roaming, clock) = Make();
        clock.Now = 3f;
        roaming.Tick(5f, Pause);
        clock.Now = 4f;
        roaming.Cancel();
        Assert.False(roaming.travelling);
        // Cancelling sets the next time to now instead of drawing a pause, so the Tick at the same
        // clock reading starts trip two.
        Assert.Equal(4f, roaming.nextMoveTime);
        roaming.Tick(5f, Pause);
        Assert.Equal(2, agent.Trips.Count);
    }

    [Fact]
    public void A_path_the_agent_does_not_take_tries_again()
    {
        var (agent, roaming, clock) = Make();
        agent.RefusePaths = true;
        clock.Now = 3f;
        roaming.Tick(5f, Pause);
        Assert.False(roaming.travelling);
        // A refused path is retried one second later, 3 + 1 = 4, not after a drawn pause.
        Assert.Equal(4f, roaming.nextMoveTime);
    }
}
