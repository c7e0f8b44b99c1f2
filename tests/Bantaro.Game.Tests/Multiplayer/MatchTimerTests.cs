/*
 * Covers the match clock in two parts: the text format on its own, and a two-second countdown
 * shared by a host and one client. Copy 0 belongs to the server and copy 1 to the client, which
 * learns the time through the network variable.
 */
using Bantaro.Game.Multiplayer;
using Bantaro.Game.Tests.Player;
using Bantaro.Platform;
using Bantaro.Platform.Net;
using Bantaro.Platform.UI;
using Timer = Bantaro.Game.Multiplayer.Timer;

namespace Bantaro.Game.Tests.Multiplayer;

public class MatchTimerFormatTests
{
    /// <summary>
    /// Fractions are cut, not rounded, so 299.99 gives 04:59, and minutes do not roll over into
    /// hours, so 3600 gives 60:00.
    /// </summary>
    [Theory]
    [InlineData(300f, "05:00")]
    [InlineData(299.99f, "04:59")]
    [InlineData(59.5f, "00:59")]
    [InlineData(0f, "00:00")]
    [InlineData(3600f, "60:00")]
    public void Time_left_shows_as_whole_minutes_and_seconds(float time, string shown) => Assert.Equal(shown, Timer.Format(time));
}

[Collection("Engine")]
public class MatchTimerTests
{
    [Fact]
    public void The_server_counts_down_to_exactly_zero_every_peer_follows_and_the_end_panel_shows_once()
    {
        var t = GameObject.CreateTemplate("Clock");
        t.AddComponent<NetworkObject>();
        // The length is set on the template so that the spawned copies start with it.
        t.AddComponent<Timer>().totalTimeInSeconds = 2;
        using var peers = new NetworkPeers(1, t);
        var timers = peers.Spawn<Timer>(t, 0);
        var shown = new List<string>();
        foreach (var timer in timers)
        {
            timer.timerText = new GameObject("Text").AddComponent<Text>();
            timer.Gameobj = new GameObject("End");
            timer.Gameobj.SetActive(false);
        }
        var clientText = timers[1].timerText!;
        float before = timers[0].remainingTime.Value;
        // A range, because some of the two seconds may already have run during spawning.
        Assert.InRange(before, 1.5f, 2f);
        // The 20 steps of 0.1 add up to the full two seconds, so a clock that ignored the time
        // scale would visibly move.
        Time.timeScale = 0f;                                       // paused host: the clock stands still
        peers.Engine.Run(20, 0.1f);
        Assert.Equal(before, timers[0].remainingTime.Value);
        Time.timeScale = 1f;
        float lowest = float.MaxValue;
        // Keeps the smallest value the client ever receives; ending at 0 proves that no negative
        // time was sent to it.
        timers[1].remainingTime.OnValueChanged += (_, now) => lowest = MathF.Min(lowest, now);
        peers.Engine.Step(0.2f);
        Assert.Equal(before - 0.2f, timers[0].remainingTime.Value, 3);
        Assert.True(peers.Pump(() => clientText.text == "00:01"));
        // 10 steps of 0.25 make 2.5 seconds, more than is left, so the last counted frame
        // overshoots and must be held at zero.
        peers.Engine.Run(10, 0.25f);                               // long frames: to zero, never below
        Assert.Equal(0f, timers[0].remainingTime.Value);
        Assert.True(peers.Pump(() => timers.All(x => x.Gameobj!.activeSelf)));
        Assert.Equal("00:00", clientText.text);
        Assert.False(timers[0].isRunning);
        Assert.Equal(0f, lowest);
    }
}
