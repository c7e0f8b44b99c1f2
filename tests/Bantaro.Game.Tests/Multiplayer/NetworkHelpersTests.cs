/*
 * Exercises three small networked components over real peers: the shared log, an owner-only call
 * and the player roster. In the lists that Spawn returns, index 0 is the host's copy and the
 * following ones are the clients'. Messages need time to travel, so Pump waits for an expected
 * state, while Settle lets traffic run out before checking that nothing more arrived.
 */
using Bantaro.Game.Multiplayer;
using Bantaro.Game.Tests.Player;
using Bantaro.Platform;
using Bantaro.Platform.Net;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Tests.Multiplayer;

[Collection("Engine")]
public class NetworkHelpersTests
{
    private sealed class Object : EngineObject { }

    /// <summary>
    /// Builds the template that NetworkPeers is given, with the NetworkObject added ahead of the
    /// component under test.
    /// </summary>
    private static GameObject Networked<T>(string name) where T : Component
    {
        var t = GameObject.CreateTemplate(name);
        t.AddComponent<NetworkObject>();
        t.AddComponent<T>();
        return t;
    }

    /// <summary>
    /// Reads only texts below the logger's parent, so the separate status object is not counted.
    /// </summary>
    private static List<string> Lines(netlogger logger)
        => logger.parent!.GetComponentsInChildren<Text>(includeInactive: true).Select(t => t.text).ToList();

    [Fact]
    public void A_client_line_shows_twice_on_the_host_and_once_on_every_client_a_host_line_only_on_the_host()
    {
        var t = Networked<netlogger>("Logger");
        using var peers = new NetworkPeers(2, t);
        var loggers = peers.Spawn<netlogger>(t, 0);
        foreach (var l in loggers)
        {
            l.parent = new GameObject("Lines");
            l.status = new GameObject("Line").AddComponent<Text>();
        }
        loggers[1].LogMessage("hello");
        Assert.True(peers.Pump(() => Lines(loggers[2]).Count == 1 && Lines(loggers[0]).Count == 2));
        // Pump stops as soon as the counts match; settling afterwards would expose a surplus line.
        peers.Settle();
        Assert.All(Lines(loggers[0]), l => Assert.Equal("[Network Log  [Client]: hello", l));
        Assert.Equal(new[] { "[Network Log  [Client]: hello" }, Lines(loggers[1]));

        loggers[0].LogMessage("from host");
        peers.Settle();
        Assert.Equal("[Network Log  [Host]: from host", Lines(loggers[0])[^1]);
        // Still one line here, so the host's message did not reach this client.
        Assert.Single(Lines(loggers[2]));

        // If this call had any effect, the count on client 2 would pass 2 or its last line would
        // differ below.
        loggers[2].LogMessageforall("ignored on a client");
        loggers[0].LogMessageforall("all");
        Assert.True(peers.Pump(() => Lines(loggers[2]).Count == 2));
        Assert.Equal("[Network Log  Server to all]: all", Lines(loggers[2])[^1]);
        Assert.Same(loggers[0], netlogger.Instance);
    }

    [Fact]
    public void The_test_call_is_sent_only_by_the_owner()
    {
        var t = Networked<Helloworldtest>("Hello");
        using var peers = new NetworkPeers(2, t);
        var copies = peers.Spawn<Helloworldtest>(t, 1);
        var infos = new List<string>();
        Action<LogLevel, string> tap = (l, s) => { if (s.StartsWith("TEST FROM CLIENT")) lock (infos) infos.Add(s); };
        // Log.Message is static and outlives the test, so the finally block has to remove the
        // handler even when an assertion fails.
        Log.Message += tap;
        try
        {
            // Client 1 owns the object, so the call from client 2 must end in a warning and
            // produce no log line.
            copies[2].test1();
            peers.Settle();
            Assert.Empty(infos);
            Assert.Contains(peers.Warnings, w => w.Contains("only the owner"));
            copies[1].test1();
            // One call by the owner yields three lines, as many as there are peers.
            Assert.True(peers.Pump(() => infos.Count == 3));
            Assert.All(infos, s => Assert.Equal("TEST FROM CLIENT, OWNED BY CLIENT: 1", s));
        }
        finally { Log.Message -= tap; }
    }

    [Fact]
    public void A_second_roster_holder_destroys_itself_and_a_client_leaving_keeps_its_lists()
    {
        var t = Networked<ListHandler>("Roster");
        using var peers = new NetworkPeers(1, t);
        var first = EngineObject.Instantiate(t).GetComponent<ListHandler>()!;
        first.GetComponent<NetworkObject>()!.Spawn();
        first.playerDataList.Add(RosterWireTests.Sample(0));
        // The roster keeps a single instance: the second copy is gone after settling, and the
        // first keeps both its place and its data.
        var second = EngineObject.Instantiate(t);
        peers.Settle(2);
        Assert.True(second == null);
        Assert.Same(first, ListHandler.Instance);
        Assert.Single(first.playerDataList);

        // The mirror is checked straight after the refresh, without pumping, so the host's own
        // copy has to be filled within the call.
        first.RefreshMirrorForAllClients();
        Assert.Single(first.clientMirrorList);
        first.playerDataList.Clear();
        first.RefreshMirrorForAllClients();                     // an empty roster empties the mirrors
        Assert.Empty(first.clientMirrorList);

        // a client leaving writes nothing and closes only its own connection
        var client = peers.Clients[0];
        // The first roster must go before another is made, or the new one would count as the
        // duplicate and destroy itself.
        Object.Destroy(first.gameObject);
        peers.Settle(2);
        var local = new GameObject("ClientRoster").AddComponent<ListHandler>();
        // Makes the client's manager the current one, so that Quitroom acts as a client and not as
        // the host; the last line of the test switches back.
        client.SetSingleton();
        local.clientMirrorList.Add(RosterWireTests.Sample(9));
        local.Quitroom();
        Assert.Single(local.clientMirrorList);
        Assert.False(client.IsListening);
        Assert.True(peers.Host.IsListening);
        peers.Host.SetSingleton();
    }
}
