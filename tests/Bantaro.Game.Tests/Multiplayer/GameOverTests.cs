/*
 * Drives the spectator camera switch of GameOver against a host and three clients, with one player
 * object per owner. All player copies live in one process, so each gets its own camera object and
 * full health by hand before GameOver is created. The same component is then taken through a
 * death, a restart request and leaving the network, in that order, because each step builds on the
 * state left by the last.
 */
using Bantaro.Game.Multiplayer;
using Bantaro.Game.Player;
using Bantaro.Game.Tests.Player;
using Bantaro.Platform;
using Bantaro.Platform.Net;

namespace Bantaro.Game.Tests.Multiplayer;

[Collection("Engine")]
public class GameOverTests
{
    [Fact]
    public void The_spectator_view_cycles_through_living_team_mates_and_never_touches_the_own_camera()
    {
        var t = GameObject.CreateTemplate("Mate");
        t.AddComponent<NetworkObject>();
        t.AddComponent<playerstate>();
        using var peers = new NetworkPeers(3, t);
        var states = new List<playerstate>();
        foreach (ulong owner in new ulong[] { 0, 1, 2, 3 })
        {
            var s = EngineObject.Instantiate(t).GetComponent<playerstate>()!;
            s.GetComponent<NetworkObject>()!.SpawnAsPlayerObject(owner);
            s.gamecam = new GameObject("Cam" + owner);
            s.currenthealth = 100f;
            states.Add(s);
        }
        var over = new GameObject("GameOver").AddComponent<GameOver>();
        Assert.Same(over, GameOver.instance);

        // Four switches over three mates show the wrap-around back to Cam1. Single also throws
        // unless exactly one listed camera is active.
        var shown = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            over.SwitchToNextPlayerCam();
            shown.Add(over.cameras.Single(c => c.activeSelf).name);
        }
        Assert.Equal(new[] { "Cam1", "Cam2", "Cam3", "Cam1" }, shown);
        Assert.True(states[0].gamecam!.activeSelf);

        states[2].currenthealth = 0f;                              // Cam2 dies
        over.SwitchToNextPlayerCam();
        over.SwitchToNextPlayerCam();
        Assert.DoesNotContain(over.cameras, c => c.name == "Cam2");
        Assert.Equal(2, over.cameras.Count);

        over.RestartGame();                                        // no retry in a match
        Assert.True(peers.Host.IsListening);
        over.QuitGame();                                           // home leaves the network
        Assert.False(peers.Host.IsListening);
        // With the host no longer listening, a refresh leaves the list empty, and the switch after
        // it passes simply by not throwing.
        over.RefreshCameras();
        Assert.Empty(over.cameras);
        over.SwitchToNextPlayerCam();
    }
}
