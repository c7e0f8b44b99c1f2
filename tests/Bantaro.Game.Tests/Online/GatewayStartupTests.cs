/*
 * Checks how the gateway starts, what it answers when the services are missing, and the static
 * helpers for waiting and error text. Most tests start a working gateway through GatewayRun; the
 * failure theory boots the engine and wires the services by hand, because GatewayRun installs a
 * factory that succeeds. The log handler and the service factory are static, so each test depends
 * on clean-up and on running in the engine collection.
 */
using System.Collections;
using Bantaro.Game.Online;
using Bantaro.Platform;
using Bantaro.Platform.Cloud;

namespace Bantaro.Game.Tests.Online;

[Collection("Engine")]
public class GatewayStartupTests : IDisposable
{
    /// <summary>
    /// Nothing is started yet, so a test can choose its own start-up; the run still provides the
    /// data folder and the clean-up.
    /// </summary>
    private readonly GatewayRun _run = new(start: false);
    public void Dispose() => _run.Dispose();

    [Fact]
    public void A_ready_gateway_has_nobody_signed_in_on_a_fresh_device()
    {
        _run.Start();
        var g = _run.Gateway;
        Assert.True(g.IsReady && g.InitializationComplete);
        Assert.True(_run.Logged("FirebaseManager: ready."));
        // With nobody signed in the id is null but the email is an empty string.
        Assert.Equal((null, "", false), (g.CurrentUid, g.CurrentEmail, g.IsEmailVerified));
        Assert.Same(g, FirebaseManager.Instance);
    }

    /// <summary>
    /// The three places where start-up can break: the check answers with a bad status, the check
    /// throws, or the factory throws before there is a service to ask.
    /// </summary>
    public enum Outcome { Unavailable, CheckFails, StoreCannotOpen }

    [Theory]
    [InlineData(Outcome.Unavailable, "FirebaseManager: dependencies not available -> UnavailableOther")]
    [InlineData(Outcome.CheckFails, "FirebaseManager: dependency check failed -> disk on fire")]
    [InlineData(Outcome.StoreCannotOpen, "FirebaseManager: dependencies not available -> no store")]
    public void Every_outcome_of_the_check_completes_start_up_and_leaves_the_services_alone(Outcome outcome, string expectedLog)
    {
        TestEngine.Boot(_run.DataDir);
        var logs = new List<string>();
        void OnLog(LogLevel l, string m) => logs.Add(m);
        Log.Message += OnLog;
        try
        {
            var client = CloudClient.InMemory(GatewayRun.FastSettings);
            // The bad status is set for all rows, but the second replaces it with an exception and
            // the third never hands this object to the gateway.
            var cloud = new FaultyCloud(client) { Status = CloudDependencyStatus.UnavailableOther };
            if (outcome == Outcome.CheckFails) cloud.CheckThrows = new InvalidOperationException("disk on fire");
            CloudServices.Factory = outcome == Outcome.StoreCannotOpen
                ? () => throw new CloudException(CloudErrorCode.Unavailable, "no store")
                : () => new CloudServices(cloud, cloud, cloud);
            var g = new GameObject("FirebaseManager").AddComponent<FirebaseManager>();
            // Start-up has to complete on failure too, since anything that waits for
            // InitializationComplete would otherwise wait forever.
            Engine.Current.RunUntil(() => g.InitializationComplete, 100);

            Assert.True(g.InitializationComplete);
            Assert.False(g.IsReady);
            Assert.Contains(expectedLog, logs);
            Assert.DoesNotContain("FirebaseManager: ready.", logs);
            Assert.Equal(0, cloud.Calls("listen"));

            // Every operation answers its not-ready result at once, and the getters their local values.
            var answers = new List<object?>();
            // No frame is stepped between these calls and the comparison, so each routine must
            // answer during StartCoroutine itself. The answers are collected in call order.
            g.StartCoroutine(g.SignUp("a@b.c", "secret1", "x", (ok, m) => answers.Add((ok, m))));
            g.StartCoroutine(g.SignInWithUsername("x", "secret1", (ok, m, n, p) => answers.Add((ok, m, n, p))));
            g.StartCoroutine(g.BackupToCloud("{}", 1, (ok, m) => answers.Add((ok, m))));
            g.StartCoroutine(g.FetchAndClearPendingGoldCredits(gold => answers.Add(gold)));
            g.StartCoroutine(g.FetchShopItems(items => answers.Add(items)));
            g.StartCoroutine(g.FetchLeaderboard(5, rows => answers.Add(rows)));
            g.StartCoroutine(g.FetchShowCheatButton(flag => answers.Add(flag)));
            g.StartCoroutine(g.FetchCanUseCheatButton(can => answers.Add(can)));
            g.StartCoroutine(g.GetTopUpIdToken(token => answers.Add(token)));
            // The backup names verification, not readiness, because it tests that first. Null
            // stands for "no answer" in the item, leaderboard, button flag and token results,
            // while the right to use the button falls back to false.
            Assert.Equal(new object?[]
            {
                (false, (string?)"Firebase not ready"), (false, (string?)"Firebase not ready", (string?)null, 0),
                (false, "Verify your email to enable cloud sync."), 0, null, null, null, false, null,
            }, answers);
            // The boss name and chase distance return the caller's own fallback; the mob count has
            // none and gives null.
            Assert.Equal(("Boss", 7f, (int?)null, "Tavro"), (g.GetBossDisplayName(1, "Boss"), g.GetMobChaseDistance(1, 7f), g.GetMobCount(1, 1), g.BoyCharacterName));
            // The client is disposed by hand because the wrapper's Dispose leaves it alone.
            client.Dispose();
        }
        finally { Log.Message -= OnLog; }
    }

    [Fact]
    public void A_second_gateway_removes_itself_and_leaves_the_first_untouched()
    {
        _run.Start();
        var second = new GameObject("FirebaseManager (copy)").AddComponent<FirebaseManager>();
        _run.Engine.Step(0f);
        // The variable still holds a reference; it compares equal to null because the engine's
        // equality treats a destroyed component as null.
        Assert.True(second == null);
        Assert.Same(_run.Gateway, FirebaseManager.Instance);
        Assert.True(_run.Gateway.IsReady);
    }

    [Fact]
    public void The_wait_stands_still_while_the_game_is_paused_and_reports_work_done_at_the_limit()
    {
        _run.Start();
        bool? result = null;
        bool done = false;
        Time.timeScale = 0f;
        _run.Gateway.StartCoroutine(FirebaseManager.WaitWithTimeout(() => done, 10f, r => result = r));
        // Sixty seconds of frames pass a ten-second limit without an answer, because at time scale
        // 0 none of it counts towards the wait.
        _run.Advance(60f);
        Assert.Null(result);

        Time.timeScale = 1f;
        // Thirty-nine frames of 0.25 s end one frame short of the limit. Quarters are exact in
        // binary, so no rounding blurs the boundary.
        _run.Advance(9.75f);
        Assert.Null(result);
        done = true; // finishes in the frame in which the limit is reached
        _run.Advance(0.25f);
        // The condition is looked at before the limit: work that finishes in the last frame counts
        // as done, not as timed out.
        Assert.True(result);

        bool? late = null;
        _run.Gateway.StartCoroutine(FirebaseManager.WaitWithTimeout(() => false, 10f, r => late = r));
        _run.Advance(10.25f);
        Assert.False(late);
    }

    [Fact]
    public void Service_errors_read_as_their_first_underlying_message()
    {
        // The outer exception holds another aggregate, so the message is found by taking the first
        // inner exception at each level until a plain one is reached.
        var nested = new AggregateException(new AggregateException(new CloudException(CloudErrorCode.Unavailable, "first"), new InvalidOperationException("second")));
        Assert.Equal("first", FirebaseManager.FirebaseError(nested));
        Assert.Equal("Unknown error", FirebaseManager.FirebaseError(null));
        Assert.Equal("plain", FirebaseManager.FirebaseError(new InvalidOperationException("plain")));
        // With no inner exception to go down to, the aggregate's own message is used.
        var empty = new AggregateException("nothing inside", Array.Empty<Exception>());
        Assert.Equal("nothing inside", FirebaseManager.FirebaseError(empty));
    }

    [Fact]
    public void Sign_out_clears_the_right_and_the_last_cloud_save()
    {
        _run.Start();
        _run.AddPlayer("ana@example.com", "Ana");
        var uid = _run.SignInDirect("ana@example.com");
        // Granted before the handler is attached, so the list records only what signing out
        // raises.
        _run.Gateway.SetCheatEligibility(uid, true);
        var events = new List<bool>();
        _run.Gateway.OnCanUseCheatButtonChanged += events.Add;
        bool done = false;
        _run.Gateway.StartCoroutine(_run.Gateway.BackupToCloud($"{{\"_id\":\"{uid}\",\"Points\":1}}", 1, (_, _) => done = true));
        _run.Pump(() => done);
        Assert.NotNull(_run.Gateway.LastCloudSaveUtc);

        _run.Gateway.SignOut();

        // No frame is stepped after SignOut, so the event and the cleared values must come from
        // the call itself, and the event exactly once.
        Assert.Equal(new[] { false }, events);
        Assert.False(_run.Gateway.CanUseCheatButton);
        Assert.Null(_run.Gateway.LastCloudSaveUtc);
        Assert.Null(_run.Gateway.CurrentUid);
    }
}
