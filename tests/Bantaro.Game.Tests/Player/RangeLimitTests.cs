/*
 * Checks that RangeLimit removes a shot by distance or by age. Launch creates a shot at the
 * origin, moves it with Fly and attaches a limit measured from that same point. The tests run
 * frames of 1/60 s and compare the shot with null, which is true once the engine has destroyed it.
 */
using System.Numerics;
using Bantaro.Game.Player;
using Bantaro.Platform;

namespace Bantaro.Game.Tests.Player;

[Collection("Engine")]
public class RangeLimitTests
{
    private sealed class Fly : Behaviour
    {
        public Vector3 velocity;
        protected override void Update() => transform.position += velocity * Time.deltaTime;
    }

    private static GameObject Launch(Vector3 velocity, float range, float lifetime = 0f)
    {
        var go = new GameObject("shot");
        go.AddComponent<Fly>().velocity = velocity;
        RangeLimit.Attach(go, Vector3.Zero, range, lifetime);
        return go;
    }

    [Fact]
    public void Every_shot_is_removed_past_its_own_range_not_only_the_newest()
    {
        using var run = TestEngine.Start();
        var first = Launch(new Vector3(0, 0, 10), 5f);
        run.Engine.Run(10);
        var second = Launch(new Vector3(10, 0, 0), 5f);   // replaces the first as the newest
        run.Engine.Run(26);                               // first at ~6 units, second at ~4.3
        Assert.True(first == null, "the older shot flew on past its range");
        Assert.True(second != null);
        // The second shot has now flown 32 frames: 10 × 32/60 ≈ 5.3 units, past its range of 5.
        run.Engine.Run(6);
        Assert.True(second == null);
    }

    [Fact]
    public void A_shot_with_a_lifetime_goes_after_that_time_whatever_the_distance()
    {
        using var run = TestEngine.Start();
        var shot = Launch(Vector3.Zero, 0f, lifetime: 0.7f);
        run.Engine.Run(40);                              // 0.67 s
        Assert.True(shot != null);
        // 44 frames are 0.73 s, past the lifetime, and the shot has not moved at all.
        run.Engine.Run(4);
        Assert.True(shot == null);
    }
}
