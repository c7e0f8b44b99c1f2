/*
 * Covers a session from admission to shutdown: connecting, refusing, spawning, ownership,
 * replicated values, lists and parents, and when changes and ticks happen. A test usually changes
 * state on one manager, pumps until another manager's copy shows it, and then compares what Probe
 * or the callbacks recorded. CopyOn finds a manager's own Probe for a NetworkObjectId and needs
 * that id to be spawned there already. Ids follow the joining order, with the host as 0, then 1
 * and 2.
 */
using System.Numerics;
using Bantaro.Platform.Net;

namespace Bantaro.Platform.Tests.Net;

/// <summary>Connections, admission, spawning and replicated state between a host and two clients on loopback.</summary>
[Collection("Engine")]
public sealed class NetworkSessionTests
{
    private static GameObject ProbeTemplate() => Probe.Template();

    private static Probe CopyOn(NetworkManager m, ulong id) => m.SpawnManager.SpawnedObjects[id].GetComponent<Probe>()!;

    [Theory]
    [InlineData("wrong version", "version mismatch")]
    [InlineData("over the limit", "full")]
    public void A_refused_client_gets_a_reason_and_its_disconnect_callback(string why, string reason)
    {
        // The limit counts the host, so with a maximum of 2 the host and client 1 fill the
        // session. The version case allows 4, so that a full session cannot be the cause of the
        // refusal.
        using var peers = LoopbackPeers.Start(clients: 1, maxPlayers: why == "over the limit" ? 2 : 4);
        var refused = peers.StartClient(version: why == "wrong version" ? "other-build" : LoopbackPeers.Version);
        var gone = new List<ulong>();
        // Subscribing after the start is early enough, because StartClient steps no frames and the
        // refusal has not been read yet.
        refused.OnClientDisconnectCallback += gone.Add;

        Assert.True(peers.Pump(() => !refused.IsListening));
        Assert.Contains(reason, refused.DisconnectReason);
        // The callback carries 0 for a client that was never admitted; an admitted one gets its
        // own id, such as 2 for the second client in the next test.
        Assert.Equal(new ulong[] { 0 }, gone);
        Assert.False(refused.IsConnectedClient);
        Assert.Equal(new ulong[] { 0, 1 }, peers.Host.ConnectedClientsIds);
        Assert.True(peers.Logged(LogLevel.Warning, "NetworkManager: refused"));
    }

    [Fact]
    public void Connections_and_disconnections_are_reported_on_both_sides()
    {
        using var peers = LoopbackPeers.Start();
        var connected = new List<ulong>();
        var disconnected = new List<ulong>();
        // The host started before this subscription, so its own id 0 is not in the list, although
        // ConnectedClientsIds does include it.
        peers.Host.OnClientConnectedCallback += connected.Add;
        peers.Host.OnClientDisconnectCallback += disconnected.Add;

        var a = peers.Join();
        var b = peers.Join();
        Assert.Equal(new ulong[] { 1, 2 }, connected);
        Assert.Equal(new ulong[] { 0, 1, 2 }, peers.Host.ConnectedClientsIds);
        Assert.Equal((1UL, 2UL), (a.LocalClientId, b.LocalClientId));
        Assert.True(peers.Host.IsHost && peers.Host.IsServer && peers.Host.IsClient);
        Assert.True(a.IsClient && !a.IsServer && !a.IsHost);
        Assert.True(peers.Logged(LogLevel.Info, "NetworkManager: client 1 connected."));

        a.Shutdown();
        // The host learns of the departure through the connection, so frames must run before its
        // callback fires.
        Assert.True(peers.Pump(() => disconnected.Count == 1));
        Assert.Equal(1UL, disconnected[0]);
        // Client 2 keeps its id when client 1 leaves; ids are not moved up.
        Assert.Equal(new ulong[] { 0, 2 }, peers.Host.ConnectedClientsIds);

        var bGone = new List<ulong>();
        b.OnClientDisconnectCallback += bGone.Add;
        peers.Host.Shutdown();
        Assert.True(peers.Pump(() => bGone.Count == 1));
        Assert.Equal(2UL, bGone[0]);
        Assert.False(b.IsListening);
    }

    [Fact]
    public void Spawned_objects_with_their_state_reach_every_client_and_late_joiners()
    {
        var template = ProbeTemplate();
        using var peers = LoopbackPeers.Start(clients: 1, templates: template);
        var a = peers.Clients[0];

        var notSpawned = EngineObject.Instantiate(template);
        var twin = EngineObject.Instantiate(template).GetComponent<Probe>()!;
        Assert.NotSame(twin.Score, notSpawned.GetComponent<Probe>()!.Score); // every copy has its own replicated fields
        EngineObject.Destroy(twin.gameObject);
        var server = EngineObject.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity).GetComponent<Probe>()!;
        // Written before Spawn, so the values belong to the object's initial state: the client
        // sees 5 as it spawns and records no change.
        server.Score.Value = 5;
        server.Items.Add(7);
        server.NetworkObject!.Spawn();
        ulong id = server.NetworkObjectId;
        Assert.True(peers.Pump(() => a.SpawnManager.SpawnedObjects.ContainsKey(id)));
        var onA = CopyOn(a, id);
        Assert.Equal((5, 1), (onA.ScoreAtSpawn, onA.Spawns));
        Assert.Equal(new[] { 7 }, onA.Items);
        Assert.Empty(onA.ScoreChanges); // the value at spawn arrives without a callback
        Assert.Equal(new Vector3(1, 2, 3), onA.transform.position);
        Assert.Single(a.SpawnManager.SpawnedObjects); // instantiating alone spawns nothing
        Assert.False(notSpawned.GetComponent<NetworkObject>()!.IsSpawned);

        server.Score.Value = 9;
        // The server's callback runs inside the assignment, with no frame in between. Single also
        // shows that the earlier write of 5, made before the spawn, was not recorded as a change.
        Assert.Equal((5, 9), server.ScoreChanges.Single());
        Assert.True(peers.Pump(() => onA.ScoreChanges.Count == 1));
        Assert.Equal((5, 9), onA.ScoreChanges[0]);

        var b = peers.Join();
        // No pump is needed here: Join returns once the client counts as connected, and by then
        // the existing objects must already be spawned on it.
        var onB = CopyOn(b, id);
        Assert.Equal(9, onB.ScoreAtSpawn);
        Assert.Equal(new[] { 7 }, onB.Items);

        onA.Score.Value = 1; // a client may not write a server value
        // The refusal happens in the setter on the client, so its copy keeps 9 and no exception is
        // thrown.
        Assert.Equal(9, onA.Score.Value);
        Assert.True(peers.Logged(LogLevel.Error, "refused: only the server writes it"));

        server.NetworkObject.Despawn();
        Assert.True(peers.Pump(() => !a.SpawnManager.SpawnedObjects.ContainsKey(id) && !b.SpawnManager.SpawnedObjects.ContainsKey(id)));
        peers.Settle(2);
        // The C# references outlive the destroyed components, so their counters can still be read
        // while the next line finds them equal to null.
        Assert.Equal((1, 1), (onA.Despawns, onB.Despawns));
        Assert.True(onA == null && onB == null && server == null); // destroyed everywhere
    }

    [Fact]
    public void Player_objects_owners_and_owner_written_values()
    {
        var template = ProbeTemplate();
        using var peers = LoopbackPeers.Start(clients: 2, templates: template);
        var (a, b) = (peers.Clients[0], peers.Clients[1]);

        var player = EngineObject.Instantiate(template).GetComponent<NetworkObject>()!;
        player.SpawnAsPlayerObject(1);
        ulong id = player.NetworkObjectId;
        Assert.True(peers.Pump(() => a.SpawnManager.SpawnedObjects.ContainsKey(id) && b.SpawnManager.SpawnedObjects.ContainsKey(id)));
        var onA = CopyOn(a, id).NetworkObject!;
        var onB = CopyOn(b, id).NetworkObject!;
        Assert.True(onA.IsPlayerObject && onA.IsOwner && onA.IsLocalPlayer);
        Assert.True(onB.IsPlayerObject && !onB.IsOwner && !onB.IsLocalPlayer);
        // The player belongs to client 1, so the host is not its owner even though it spawned it.
        Assert.False(player.IsOwner);
        Assert.Equal(1UL, onB.OwnerClientId);
        Assert.Same(onA, a.SpawnManager.GetLocalPlayerObject());
        Assert.Same(player, peers.Host.ConnectedClients[1].PlayerObject);

        onA.GetComponent<Probe>()!.Aim.Value = 0.5f;
        onB.GetComponent<Probe>()!.Aim.Value = 9f; // not the owner: refused
        // Both clients are connected only to the host, so 0.5 has to pass through the host to
        // reach b. Seeing it there also shows that the refused 9 did not stick.
        Assert.True(peers.Pump(() => onB.GetComponent<Probe>()!.Aim.Value == 0.5f));
        Assert.Equal(0.5f, player.GetComponent<Probe>()!.Aim.Value);

        // the owner leaving takes its player object with it
        a.Shutdown();
        // Checked on the remaining client, so the host must have both removed the player object
        // and passed the removal on.
        Assert.True(peers.Pump(() => !b.SpawnManager.SpawnedObjects.ContainsKey(id)));
        Assert.Null(peers.Host.SpawnManager.GetPlayerNetworkObject(1));
    }

    [Fact]
    public void List_changes_arrive_with_their_kinds_and_a_late_joiner_gets_the_whole_list()
    {
        var template = ProbeTemplate();
        using var peers = LoopbackPeers.Start(clients: 1, templates: template);
        var a = peers.Clients[0];
        var server = EngineObject.Instantiate(template).GetComponent<Probe>()!;
        server.NetworkObject!.Spawn();
        Assert.True(peers.Pump(() => a.SpawnManager.SpawnedObjects.Count == 1));
        var onA = CopyOn(a, server.NetworkObjectId);

        var list = server.Items;
        // The list runs [1], [1, 2], [0, 1, 2], [0, 1, 20], is unchanged by the second 20, then
        // becomes [0, 20] and [20]. That makes six changes from seven calls.
        list.Add(1); list.Add(2); list.Insert(0, 0); list[2] = 20; list[2] = 20; list.Remove(1); list.RemoveAt(0);
        Assert.Equal(6, server.ListEvents.Count); // raised on the server at once; an equal replace is no change
        Assert.True(peers.Pump(() => onA.ListEvents.Count == 6));
        Assert.Equal(new[] { "Add", "Add", "Insert", "Value", "Remove", "RemoveAt" }, onA.ListEvents.Select(e => e.Type.ToString()));
        // The fourth event is the replacement: index 2 went from 2 to 20, so the old value is
        // reported on the client as well.
        Assert.Equal((2, 2, 20), (onA.ListEvents[3].Index, onA.ListEvents[3].PreviousValue, onA.ListEvents[3].Value));
        Assert.Equal(new[] { 20 }, onA.Items.ToArray());

        list.Clear();
        // No frame runs between Clear and the last Add, so 31 changes are pending together for a
        // list of 30 elements.
        for (int i = 0; i < 30; i++) list.Add(i); // more changes than elements travel as the full list
        Assert.True(peers.Pump(() => onA.Items.Count == 30));
        Assert.Contains(onA.ListEvents, e => e.Type == NetworkListEvent<int>.EventType.Full);

        var b = peers.Join();
        // The late client has none of the earlier events to replay, so it must receive the 30
        // elements as they stand, in order.
        Assert.Equal(Enumerable.Range(0, 30), CopyOn(b, server.NetworkObjectId).Items);
    }

    [Fact]
    public void Replicated_reparenting_keeps_the_world_pose_on_every_peer()
    {
        var template = ProbeTemplate();
        using var peers = LoopbackPeers.Start(clients: 1, templates: template);
        var a = peers.Clients[0];
        // The parent is both offset and turned, so a child that kept its local pose instead of its
        // world pose would end up away from (1, 2, 3).
        var parent = EngineObject.Instantiate(template, new Vector3(10, 0, 0), MathX.Euler(new Vector3(0, 90, 0))).GetComponent<NetworkObject>()!;
        var child = EngineObject.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity).GetComponent<NetworkObject>()!;
        parent.Spawn();
        child.Spawn();
        // Both objects must exist on the client before the parent changes, so that the pump below
        // waits for the reparenting alone.
        Assert.True(peers.Pump(() => a.SpawnManager.SpawnedObjects.Count == 2));

        Assert.True(child.TrySetParent(parent.transform));
        Assert.True(peers.Pump(() => a.SpawnManager.SpawnedObjects[child.NetworkObjectId].transform.parent is not null));
        var onA = a.SpawnManager.SpawnedObjects[child.NetworkObjectId].transform;
        Assert.Same(a.SpawnManager.SpawnedObjects[parent.NetworkObjectId].transform, onA.parent);
        // The pose is compared with a small tolerance because converting it into the parent's
        // space and back rounds the floats.
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), onA.position) < 1e-4f);

        var late = peers.Join(); // a late joiner sees the same hierarchy
        var onLate = late.SpawnManager.SpawnedObjects[child.NetworkObjectId].transform;
        // The parent is the late client's own copy, not the host's transform, although all of them
        // live in one engine.
        Assert.Same(late.SpawnManager.SpawnedObjects[parent.NetworkObjectId].transform, onLate.parent);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), onLate.position) < 1e-4f);
    }

    [Fact]
    public void Value_and_list_changes_leave_at_the_end_of_their_frame_not_at_the_next_tick()
    {
        var template = ProbeTemplate();
        using var peers = LoopbackPeers.Start(clients: 1, templates: template);
        var a = peers.Clients[0];
        var server = EngineObject.Instantiate(template).GetComponent<Probe>()!;
        server.NetworkObject!.Spawn();
        Assert.True(peers.Pump(() => a.SpawnManager.SpawnedObjects.Count == 1));
        var onA = CopyOn(a, server.NetworkObjectId);
        // Lowered only after the spawn has arrived, so the slow rate affects just the two changes
        // below. At one tick a second, a change that waited for a tick could take up to 60 frames,
        // well beyond the two allowed.
        peers.Host.NetworkTickSystem.TickRate = 1; // the next tick is up to a second away
        peers.Engine.Run(2);

        server.Score.Value = 7;
        server.Items.Add(5);
        int frames = 0;
        // Frames run one at a time so they can be counted; the cap of 60 makes a lost change fail
        // the range check instead of looping forever.
        while (frames < 60 && !(onA.Score.Value == 7 && onA.Items.Count == 1)) { peers.Engine.Run(1); frames++; }
        // Sent at the end of the host's next frame, read at the start of the one after.
        Assert.InRange(frames, 1, 2);
    }

    [Fact]
    public void The_tick_event_runs_at_the_tick_rate()
    {
        using var peers = LoopbackPeers.Start(clients: 1);
        int hostTicks = 0, clientTicks = 0;
        peers.Host.NetworkTickSystem.Tick += () => hostTicks++;
        peers.Clients[0].NetworkTickSystem.Tick += () => clientTicks++;
        peers.Engine.Run(60); // one second at 60 frames a second
        // The range fits about ten ticks a second. The slack of one either way allows for counting
        // that starts partway through a tick, separately on each manager.
        Assert.InRange(hostTicks, 9, 11);
        Assert.InRange(clientTicks, 9, 11);
    }
}
