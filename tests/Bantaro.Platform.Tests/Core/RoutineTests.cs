/*
 * Checks when coroutines resume, stop and clean up, and how delayed calls count time. Host
 * supplies routines that record their steps and whether their finally block ran. Waits tries kinds
 * of wait against a time scale and a number of frames, and Abandon tries the ways a host can be
 * switched off or removed. Each test starts its own TestEngine before it creates objects, and
 * moves time on only by running frames.
 */
using System.Collections;

namespace Bantaro.Platform.Tests.Core;

[Collection("Engine")]
public class RoutineTests
{
    public sealed class Host : Behaviour
    {
        public readonly List<string> steps = new();
        public bool finallyRan;

        /// <summary>
        /// Yields the given object once, so one routine serves for each kind of wait. The ".end"
        /// step needs a real resume, while finallyRan is also set when the routine is stopped
        /// early.
        /// </summary>
        public IEnumerator Wait(object? yield, string name)
        {
            steps.Add(name + ".start");
            try
            {
                yield return yield;
                steps.Add(name + ".end");
            }
            finally { finallyRan = true; }
        }

        /// <summary>
        /// Has no end of its own, so finallyRan can only turn true when the routine is stopped from
        /// outside.
        /// </summary>
        public IEnumerator Forever()
        {
            try { while (true) yield return null; }
            finally { finallyRan = true; }
        }
    }

    private static Host MakeHost() => new GameObject("host").AddComponent<Host>();

    // Each row: a wait, the time scale, frames stepped at 1/60 s, whether the wait is over.
    public static TheoryData<string, Func<object?>, float, int, bool> Waits => new()
    {
        { "one frame", () => null, 1f, 1, true },
        { "one frame, frozen time", () => null, 0f, 1, true },
        { "game seconds pass at scale 1", () => new WaitForSeconds(0.5f), 1f, 31, true },
        { "game seconds not yet", () => new WaitForSeconds(0.5f), 1f, 29, false },
        { "game seconds stand still at scale 0", () => new WaitForSeconds(0.5f), 0f, 120, false },
        { "real seconds pass at scale 0", () => new WaitForSecondsRealtime(0.5f), 0f, 31, true },
        { "condition that turns true", () => new WaitUntil(() => Time.frameCount >= 5), 0f, 5, true },
        { "condition still false", () => new WaitUntil(() => Time.frameCount >= 50), 1f, 5, false },
        { "finished background task", () => Task.CompletedTask, 1f, 1, true },
        { "unfinished background task", () => new TaskCompletionSource().Task, 1f, 10, false },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Waits_end_when_they_should(string rule, Func<object?> wait, float scale, int frames, bool over)
    {
        using var t = new TestEngine();
        var h = MakeHost();
        Time.timeScale = scale;
        // The wait is built here, with the engine running and the scale set. For the half-second
        // rows, 31 frames are about 0.517 s and 29 about 0.483 s, one on each side of the limit.
        h.StartCoroutine(h.Wait(wait(), "w"));
        Assert.Equal(new[] { "w.start" }, h.steps); // the first step runs inside the start call
        t.Engine.Run(frames);
        Assert.True(over == h.steps.Contains("w.end"), rule);
    }

    [Fact]
    public void A_routine_can_wait_for_another_and_be_stopped_by_handle()
    {
        using var t = new TestEngine();
        var h = MakeHost();
        var inner = h.StartCoroutine(h.Wait(new WaitForSeconds(0.1f), "inner"));
        h.StartCoroutine(h.Wait(inner, "outer"));
        // Eight frames are about 0.133 s: past the inner wait of 0.1 s, with room for the outer
        // routine to resume after it.
        t.Engine.Run(8);
        Assert.Equal(new[] { "inner.start", "outer.start", "inner.end", "outer.end" }, h.steps);

        var h2 = MakeHost();
        var r = h2.StartCoroutine(h2.Forever());
        // Stopping takes effect inside the call, as no frame runs before the checks.
        h2.StopCoroutine(r);
        Assert.True(h2.finallyRan);
        Assert.True(r.IsDone);
    }

    public static TheoryData<string, Action<Host>> Abandon => new()
    {
        { "host disabled", h => h.enabled = false },
        { "object deactivated", h => h.gameObject.SetActive(false) },
        { "parent deactivated", h => { var p = new GameObject("p"); h.transform.SetParent(p.transform, false); p.SetActive(false); } },
        { "host destroyed", h => EngineObject.Destroy(h) },
        { "object destroyed", h => EngineObject.Destroy(h.gameObject) },
    };

    [Theory]
    [MemberData(nameof(Abandon))]
    public void A_routine_stops_with_its_host_and_runs_its_finally_block(string rule, Action<Host> abandon)
    {
        using var t = new TestEngine();
        var h = MakeHost();
        var r = h.StartCoroutine(h.Forever());
        t.Engine.Run(2);
        Assert.False(h.finallyRan);
        abandon(h);
        // Destroy is deferred to the end of a frame, so those rows need frames to run before the
        // checks.
        t.Engine.Run(2);
        Assert.True(h.finallyRan, rule);
        Assert.True(r.IsDone, rule);
        Assert.Equal(0, t.Engine.Routines.Count);
    }

    [Fact]
    public void Delayed_and_repeating_calls_count_game_time_and_cancel()
    {
        using var t = new TestEngine();
        var h = new GameObject("h").AddComponent<Counter>();
        h.InvokeRepeating(nameof(Counter.Tick), 0.1f, 0.1f);
        h.Invoke(nameof(Counter.Once), 0.05f);
        // Ticks fall due at 0.1, 0.2, 0.3, 0.4 and 0.5 s, and the sixth only at 0.6 s, hence five.
        t.Engine.Run(31); // a little over 0.5 s
        Assert.Equal((5, 1), (h.ticks, h.once));
        Time.timeScale = 0f;
        t.Engine.Run(60);
        Assert.Equal(5, h.ticks);
        Time.timeScale = 1f;
        h.CancelInvoke(nameof(Counter.Tick));
        // Half a second more would bring about five further ticks if the cancel had not worked.
        t.Engine.Run(30);
        Assert.Equal(5, h.ticks);
    }

    private sealed class Counter : Behaviour
    {
        public int ticks, once;
        public void Tick() => ticks++;
        public void Once() => once++;
    }
}
