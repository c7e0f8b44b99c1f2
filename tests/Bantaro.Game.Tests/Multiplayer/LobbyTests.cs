/*
 * Checks both ways out of the lobby: hosting, which moves into the preparation room, and going
 * back, which dismantles the network objects. Each test starts its own engine and creates the
 * NetworkManager before the Lobbyman that works with it.
 */
using Bantaro.Game.Multiplayer;
using Bantaro.Game.Tests.Player;
using Bantaro.Platform;
using Bantaro.Platform.Net;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Tests.Multiplayer;

[Collection("Engine")]
public class LobbyTests
{
    [Fact]
    public void Hosting_takes_the_host_into_the_room_with_no_client_yet()
    {
        using var run = TestEngine.Start();
        var m = new GameObject("NetworkManager").AddComponent<NetworkManager>();
        // Port 0 lets the operating system pick a free port, so the test cannot collide with
        // another listener.
        m.Transport.Port = 0;
        var loads = new List<string>();
        m.SceneManager.SceneLoader = name => { loads.Add(name); var op = new AsyncOperation(); op.Complete(); return op; };
        var lobby = new GameObject("Lobby").AddComponent<Lobbyman>();
        Assert.Same(lobby, Lobbyman.instance);
        lobby.CreateLobby();
        Assert.True(m.IsHost);
        Assert.Equal(new[] { "Prep" }, loads);
        Assert.Equal("Prep", m.SceneManager.ActiveSceneName);
        Assert.Equal(new ulong[] { 0 }, m.ConnectedClientsIds);
        m.Shutdown();
    }

    [Fact]
    public void Going_back_after_a_failed_join_shuts_down_and_destroys_the_manager_and_the_roster()
    {
        using var run = TestEngine.Start();
        var m = new GameObject("NetworkManager").AddComponent<NetworkManager>();
        var lobby = new GameObject("Lobby").AddComponent<Lobbyman>();
        lobby.LobbyCode = new GameObject("Code").AddComponent<InputField>();
        lobby.LobbyCode.text = "not an address";
        lobby.joinLobby();                                        // refused by the transport; nothing thrown
        Assert.False(m.IsListening);
        lobby.LobbyCode.text = "127.0.0.1";
        lobby.joinLobby();
        Assert.True(m.IsClient);
        var roster = new GameObject("Roster").AddComponent<ListHandler>();

        lobby.back();
        run.Engine.Step(0.02f);
        Assert.False(m.IsListening);
        // The variable still holds its reference; the comparison is true because the platform's
        // equality treats a destroyed object as null.
        Assert.True(m == null);
        Assert.True(roster == null);

        var again = new GameObject("Lobby2").AddComponent<Lobbyman>();
        again.back();                                             // nothing left to shut down or destroy
        // With the manager gone there is no connection to measure, and the ping reads -1.
        Assert.Equal(-1f, again.GetCurrentPing());
    }
}
