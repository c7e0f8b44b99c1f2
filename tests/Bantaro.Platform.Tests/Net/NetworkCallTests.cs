/*
 * Exercises remote calls in both directions between a host with id 0 and clients 1 and 2: who may
 * call, where the method runs and what arrives. SpawnedProbe starts the session and returns the
 * three copies of one object; a test then calls through one copy and reads the lists that the
 * Probe methods fill on the others. Calls that cross loopback are awaited with Pump, while the
 * host's calls to itself are asserted straight away. The caller of SpawnedProbe owns the peers and
 * must dispose them.
 */
using System.Numerics;
using Bantaro.Platform.Net;

namespace Bantaro.Platform.Tests.Net;

/// <summary>Remote calls: senders, ownership, the host's own calls and payloads, on a host with two clients.</summary>
[Collection("Engine")]
public sealed class NetworkCallTests
{
    private static (LoopbackPeers peers, Probe server, Probe onA, Probe onB) SpawnedProbe(ulong owner)
    {
        var t = Probe.Template();
        var peers = LoopbackPeers.Start(clients: 2, templates: t);
        var server = EngineObject.Instantiate(t).GetComponent<Probe>()!;
        server.NetworkObject!.SpawnWithOwnership(owner);
        ulong id = server.NetworkObjectId;
        // Both clients must hold the object before the return line indexes SpawnedObjects by id.
        Assert.True(peers.Pump(() => peers.Clients.All(c => c.SpawnManager.SpawnedObjects.ContainsKey(id))));
        return (peers, server, peers.Clients[0].SpawnManager.SpawnedObjects[id].GetComponent<Probe>()!, peers.Clients[1].SpawnManager.SpawnedObjects[id].GetComponent<Probe>()!);
    }

    [Fact]
    public void Server_calls_run_on_the_server_with_the_sender_id_the_host_included()
    {
        var (peers, server, onA, onB) = SpawnedProbe(owner: 1);
        using var _ = peers;
        onA.CallServerRpc(nameof(Probe.PingServerRpc), "from a");
        onB.CallServerRpc(nameof(Probe.PingServerRpc), null);
        server.CallServerRpc(nameof(Probe.PingServerRpc), "from host"); // runs at once, locally
        // Single holds because no frame has been stepped since the two client calls, so only the
        // host's local call has run.
        Assert.Equal(("from host", 0UL), server.Pings.Single());
        Assert.True(peers.Pump(() => server.Pings.Count == 3));
        // The two clients send over separate connections, so the test looks for their entries
        // without relying on arrival order.
        Assert.Contains(("from a", 1UL), server.Pings);
        Assert.Contains(((string?)null, 2UL), server.Pings);
        Assert.Empty(onA.Pings); // never runs on a client
    }

    [Fact]
    public void Ownership_is_checked_before_sending_and_again_on_the_server()
    {
        var (peers, server, onA, onB) = SpawnedProbe(owner: 1);
        using var _ = peers;
        onA.CallServerRpc(nameof(Probe.OwnedServerRpc), 1);
        onB.CallServerRpc(nameof(Probe.OwnedServerRpc), 2); // refused on the sender
        Assert.True(peers.Logged(LogLevel.Error, "OwnedServerRpc refused: only the owner"));
        Assert.True(peers.Pump(() => server.Owned.Count == 1));
        // The count reaches 1 with the owner's call alone; the extra frames give a wrongly sent 2
        // time to appear before the list is compared.
        peers.Settle();
        Assert.Equal(new[] { 1 }, server.Owned);

        // a client that skips its own check is refused by the server, which tells it so
        var b = peers.Clients[1];
        var w = new NetWriter();
        // SendServerRpc takes an already encoded payload, so the int argument 3 is written by
        // hand. It must not show up in Owned below.
        w.WriteVarInt(3);
        b.SendServerRpc(onB, nameof(Probe.OwnedServerRpc), w);
        // All peers log into one list, so the refusal can be seen both as the client hears of it
        // and as the server records it.
        Assert.True(peers.Pump(() => peers.Logged(LogLevel.Error, "the server refused Probe.OwnedServerRpc")));
        Assert.True(peers.Logged(LogLevel.Error, "OwnedServerRpc from client 2 refused"));
        Assert.Equal(new[] { 1 }, server.Owned);
    }

    [Fact]
    public void Client_calls_reach_every_client_the_host_included_with_their_payloads()
    {
        var (peers, server, onA, onB) = SpawnedProbe(owner: 0);
        using var _ = peers;
        var rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0.25f, 0f);
        server.CallClientRpc(nameof(Probe.ShoutClientRpc), "hello", new Vector3(1, 2, 3), rotation, new[] { 4, 5 }, new NetworkObjectReference(server.NetworkObject));
        // The second call covers the empty cases: a null string, a null array and a default
        // reference, which reaches the client as null.
        server.CallClientRpc(nameof(Probe.ShoutClientRpc), null, Vector3.Zero, Quaternion.Identity, null, default(NetworkObjectReference));
        Assert.Equal(2, server.Shouts.Count); // the host's own client runs it at once
        Assert.True(peers.Pump(() => onA.Shouts.Count == 2 && onB.Shouts.Count == 2));
        foreach (var (probe, shout) in new[] { (server, server.Shouts[0]), (onA, onA.Shouts[0]), (onB, onB.Shouts[0]) })
        {
            Assert.Equal("hello", shout[0]);
            Assert.Equal(new Vector3(1, 2, 3), shout[1]);
            Assert.Equal(rotation, shout[2]);
            Assert.Equal(new[] { 4, 5 }, (int[])shout[3]!);
            Assert.Same(probe.NetworkObject, shout[4]); // the reference resolves to each peer's own live copy
        }
        Assert.Equal(new object?[] { null, Vector3.Zero, Quaternion.Identity, null, null }, onB.Shouts[1]);

        onA.CallClientRpc(nameof(Probe.ShoutClientRpc), "no", Vector3.Zero, Quaternion.Identity, null, default(NetworkObjectReference));
        Assert.True(peers.Logged(LogLevel.Error, "only the server may call a client method"));
    }

    [Fact]
    public void Shutting_down_sends_what_is_queued_first()
    {
        var (peers, server, onA, _) = SpawnedProbe(owner: 0);
        using var __ = peers;
        // No frame is stepped between these two changes and Shutdown, so they can only arrive if
        // Shutdown itself sends what is pending.
        server.Score.Value = 11;
        server.CallClientRpc(nameof(Probe.ShoutClientRpc), "last words", Vector3.Zero, Quaternion.Identity, null, default(NetworkObjectReference));
        peers.Host.Shutdown();
        Assert.True(peers.Pump(() => !peers.Clients[0].IsListening));
        Assert.Equal("last words", onA.Shouts.Single()[0]);
        // One entry from 0 to 11 shows that the queued value change arrived once, along with the
        // call.
        Assert.Equal((0, 11), onA.ScoreChanges.Single());
    }

    [Fact]
    public void Calls_do_nothing_when_not_listening_and_unknown_methods_are_reported()
    {
        var (peers, server, onA, _) = SpawnedProbe(owner: 1);
        using var __ = peers;
        server.CallServerRpc("NoSuchServerRpc");
        Assert.True(peers.Logged(LogLevel.Error, "no server method named NoSuchServerRpc"));
        // Arguments are numbered from 1 in the error, and the mismatch is caught before the method
        // runs, so Pings stays empty.
        server.CallServerRpc(nameof(Probe.PingServerRpc), 42); // wrong argument type
        Assert.True(peers.Logged(LogLevel.Error, "argument 1 of PingServerRpc should be String"));
        Assert.Empty(server.Pings);

        peers.Clients[0].Shutdown();
        // The count is taken after Shutdown so that its own log lines are left out; an equal count
        // then means the late call returned without logging.
        int before = peers.Logs.Count;
        onA.CallServerRpc(nameof(Probe.PingServerRpc), "late");
        Assert.Equal(before, peers.Logs.Count);
    }
}
