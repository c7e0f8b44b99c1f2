/*
 * Feeds damaged or misplaced packets to running managers and to single decoders, and checks that
 * bad input ends in a warning or a NetFormatException. The first test records real traffic through
 * PacketSent, damages it with Corruptions and hands it to ProcessFrames directly, without the
 * transport. Two further tests set a low MaxMalformedMessages on the host and wait for the client
 * to be cut off. The last one runs boxed codecs without a session. The random generators have
 * fixed seeds, so the same packets give the same damage.
 */
using System.Numerics;
using Bantaro.Platform.Net;

namespace Bantaro.Platform.Tests.Net;

/// <summary>Malformed input from a peer: dropped with a warning, never an exception, and a persistent sender is cut off.</summary>
[Collection("Engine")]
public sealed class NetworkFuzzTests
{
    /// <summary>
    /// Yields each proper prefix of the packet, from empty to one byte short, then 40 damaged
    /// copies and 20 blocks of 1 to 63 random bytes; a 10-byte packet gives 70 inputs. The iterator
    /// is lazy and draws from the caller's generator, so the order of enumeration affects the bytes
    /// produced.
    /// </summary>
    private static IEnumerable<byte[]> Corruptions(byte[] packet, Random rng)
    {
        for (int n = 0; n < packet.Length; n++) yield return packet[..n];
        for (int i = 0; i < 40; i++)
        {
            var copy = (byte[])packet.Clone();
            int flips = 1 + rng.Next(3);
            // Positions can repeat and a new byte can equal the old one, so a copy may still be a
            // valid message; callers must accept that.
            for (int k = 0; k < flips; k++) copy[rng.Next(copy.Length)] = (byte)rng.Next(256);
            yield return copy;
        }
        for (int i = 0; i < 20; i++)
        {
            var junk = new byte[rng.Next(1, 64)];
            rng.NextBytes(junk);
            yield return junk;
        }
    }

    [Fact]
    public void Random_bytes_and_truncations_of_real_messages_never_throw()
    {
        var t = Probe.Template();
        using var peers = LoopbackPeers.Start(templates: t);
        var toClient = new List<byte[]>();
        var toServer = new List<byte[]>();
        // Subscribed before Join, so the host's packets from the connection phase are recorded
        // too. The client's hook below is added after Join and records later traffic only.
        peers.Host.PacketSent += (_, data) => toClient.Add(data);
        var a = peers.Join();
        a.PacketSent += (_, data) => toServer.Add(data);

        var server = EngineObject.Instantiate(t).GetComponent<Probe>()!;
        server.NetworkObject!.SpawnWithOwnership(1);
        peers.Settle();
        var onA = a.SpawnManager.SpawnedObjects[server.NetworkObjectId].GetComponent<Probe>()!;
        server.Score.Value = 4;
        // The list goes from [1] to [2, 1], then [2, 3], and ends as [3], which exercises add,
        // insert, replace and remove.
        server.Items.Add(1); server.Items.Insert(0, 2); server.Items[1] = 3; server.Items.RemoveAt(0);
        peers.Settle(); // changes leave at the end of their frame: keep each kind in packets of its own
        server.CallClientRpc(nameof(Probe.ShoutClientRpc), "x", Vector3.One, Quaternion.Identity, new[] { 1 }, new NetworkObjectReference(server.NetworkObject));
        onA.Aim.Value = 2f;
        peers.Settle();
        onA.CallServerRpc(nameof(Probe.PingServerRpc), "ping");
        onA.CallServerRpc(nameof(Probe.OwnedServerRpc), 5);
        peers.Settle();
        Assert.True(toClient.Count >= 3 && toServer.Count >= 2);

        // Without raising the limit on both sides, the flood of bad packets would close the
        // connection partway, and the rest would no longer test a live peer.
        peers.Host.MaxMalformedMessages = int.MaxValue;
        a.MaxMalformedMessages = int.MaxValue;
        var rng = new Random(1234);
        var fromA = peers.Host.PeerFor(1)!;
        var fromServer = a.PeerFor(0)!;
        foreach (var packet in toServer) foreach (var bad in Corruptions(packet, rng)) peers.Host.ProcessFrames(fromA, bad);
        foreach (var packet in toClient) foreach (var bad in Corruptions(packet, rng)) a.ProcessFrames(fromServer, bad);
        foreach (var packet in toClient) peers.Host.ProcessFrames(fromA, packet); // server-bound kinds only

        // The log tap adds entries under this same lock, so the list must be held while it is
        // enumerated.
        lock (peers.Logs)
        {
            Assert.DoesNotContain(peers.Logs, l => l.text.Contains("NetworkManager: handling", StringComparison.Ordinal));
            Assert.Contains(peers.Logs, l => l.level == LogLevel.Warning && l.text.Contains("malformed", StringComparison.Ordinal) && l.text.Contains("client 1"));
            Assert.Contains(peers.Logs, l => l.level == LogLevel.Warning && l.text.Contains("malformed", StringComparison.Ordinal) && l.text.Contains("the server"));
        }
        Assert.True(peers.Host.IsListening && a.IsConnectedClient);
        peers.Settle(); // the game carries on
    }

    [Fact]
    public void A_peer_that_keeps_sending_malformed_messages_is_disconnected()
    {
        using var peers = LoopbackPeers.Start();
        var a = peers.Join();
        peers.Host.MaxMalformedMessages = 3;
        var gone = new List<ulong>();
        peers.Host.OnClientDisconnectCallback += gone.Add;
        var toServer = a.PeerFor(0)!;
        // Three bad messages are enough to reach the limit of 3 set above.
        for (int i = 0; i < 3; i++) a.SendRaw(toServer, new byte[] { 0xEE, 0x02, 0x01, 0x02 });
        Assert.True(peers.Pump(() => gone.Count == 1 && !a.IsListening));
        // The client learns the reason as well, so it must reach the client before the connection
        // closes.
        Assert.Contains("malformed", a.DisconnectReason);
    }

    [Fact]
    public void Well_formed_calls_at_objects_that_are_not_there_count_as_malformed_and_end_the_connection()
    {
        var t = Probe.Template();
        using var peers = LoopbackPeers.Start(templates: t);
        var toServer = new List<byte[]>();
        var a = peers.Join();
        a.PacketSent += (_, data) => toServer.Add(data);
        var server = EngineObject.Instantiate(t).GetComponent<Probe>()!;
        server.NetworkObject!.SpawnWithOwnership(1);
        peers.Settle();
        var onA = a.SpawnManager.SpawnedObjects[server.NetworkObjectId].GetComponent<Probe>()!;
        // Clearing the earlier traffic lets Assert.Single below pick out the packet that carries
        // the call.
        toServer.Clear();
        onA.CallServerRpc(nameof(Probe.PingServerRpc), "ping");
        peers.Settle();
        var call = Assert.Single(toServer);

        // Once the object is despawned, the recorded packet is still well formed but names an id
        // that the host no longer has.
        server.NetworkObject.Despawn();
        peers.Settle();
        peers.Host.MaxMalformedMessages = 5;
        var gone = new List<ulong>();
        peers.Host.OnClientDisconnectCallback += gone.Add;
        var fromA = peers.Host.PeerFor(1)!;
        // Replaying through ProcessFrames skips the client's own checks; five replays reach the
        // limit of 5.
        for (int i = 0; i < 5; i++) peers.Host.ProcessFrames(fromA, call);
        Assert.True(peers.Pump(() => gone.Count == 1 && !a.IsListening));
        lock (peers.Logs) Assert.True(peers.Logs.Count(l => l.text.Contains("no spawned object", StringComparison.Ordinal)) <= 5);
    }

    [Theory]
    [InlineData(typeof(string))]
    [InlineData(typeof(int[]))]
    [InlineData(typeof(Vector3))]
    [InlineData(typeof(ulong))]
    [InlineData(typeof(NetworkObjectReference))]
    public void Decoders_reject_short_and_oversized_input_before_allocating(Type type)
    {
        var codec = NetCodec.Boxed(type);
        var rng = new Random(7);
        for (int i = 0; i < 500; i++)
        {
            var junk = new byte[rng.Next(0, 24)];
            rng.NextBytes(junk);
            // Random input of 0 to 23 bytes may happen to decode, so both a result and a
            // NetFormatException pass; another exception type fails the test.
            try { codec.Read(new NetReader(junk)); }
            catch (NetFormatException) { }
        }
        // a count far beyond the bytes left is refused outright
        var w = new NetWriter();
        w.WriteByte(1);
        // No bytes follow this count. Reserving room first for a long[] of 2,147,483,647 elements
        // would ask for about 17 GB, so the check has to come before the allocation.
        w.WriteUInt32(int.MaxValue);
        Assert.Throws<NetFormatException>(() => NetCodec.Boxed(typeof(string)).Read(new NetReader(w.ToArray())));
        Assert.Throws<NetFormatException>(() => NetCodec.Boxed(typeof(long[])).Read(new NetReader(w.ToArray())));
    }
}
