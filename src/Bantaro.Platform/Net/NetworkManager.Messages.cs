/*
 * Carries the manager's traffic between peers: admission, outgoing batches, incoming frames and
 * the dispatch of each message kind. Outgoing messages gather in each RemotePeer's outbox and
 * leave at the end of the frame, or sooner when the outbox would grow too long. Incoming packets
 * go from OnPacket through ProcessFrames and Handle to the server or client switch, and a client
 * holds frames back while it loads a scene. A connection must pass Admit, OnPeerConnected and
 * Welcome in that order, and messages before the welcome count as malformed. A client that loses
 * its server only records it; PollTransport tears the session down afterwards.
 */
using System.Net;
using LiteNetLib;

namespace Bantaro.Platform.Net;

public sealed partial class NetworkManager
{
    /// <summary>A connected peer: the server as a client sees it, or one client as the server sees it.</summary>
    internal sealed class RemotePeer
    {
        public RemotePeer(NetPeer peer, ulong clientId, Action<RemotePeer> flush) { Peer = peer; ClientId = clientId; Flush = flush; }
        public readonly NetPeer Peer;
        /// <summary>Hands the outbox to the transport now (a long outbox goes out in parts, in order).</summary>
        public readonly Action<RemotePeer> Flush;
        public readonly ulong ClientId;
        /// <summary>
        /// Holds whole frames, each a type byte followed by a length-delimited body. SendOutbox
        /// empties it.
        /// </summary>
        public readonly NetWriter Outbox = new(256);
        public int Malformed;
        /// <summary>
        /// Set on the server just before the Welcome is queued, and on the client once a valid one
        /// has been read. Until then a frame from the other side is malformed, except the Welcome
        /// itself on a client.
        /// </summary>
        public bool Welcomed;
    }

    private LiteNetTransport? _transport;
    /// <summary>
    /// Keyed by the transport's peer id, for finding who an incoming event belongs to;
    /// _peersByClient holds the same peers by game client id, for sending. Both must gain and lose
    /// a peer together. On a client both stay empty and _server is used instead.
    /// </summary>
    private readonly Dictionary<int, RemotePeer> _peersById = new();
    private readonly Dictionary<ulong, RemotePeer> _peersByClient = new();
    private RemotePeer? _server;
    /// <summary>
    /// Starts at 1 because 0 is ServerClientId. Ids only count up during a session, so a client
    /// that leaves and returns gets a new one.
    /// </summary>
    private ulong _nextClientId = 1;
    /// <summary>
    /// Connections that Admit let through but OnPeerConnected has not yet seen. They count as taken
    /// seats, so two requests arriving together cannot both get the last one.
    /// </summary>
    private int _admitting;
    private (DisconnectReason reason, string text)? _lostServer;
    private readonly Queue<(MessageType type, byte[] body)> _deferred = new();

    internal IEnumerable<RemotePeer> RemoteClients => _peersByClient.Values;
    internal bool HasRemotePeer(ulong clientId) => _peersByClient.ContainsKey(clientId);

    private static byte[] ConnectKeyFor(string version) => LiteNetTransport.BuildKey(version);
    private byte[] ConnectKey() => ConnectKeyFor(ProtocolVersion);

    // ---- the frame ----

    internal void PollTransport()
    {
        var t = _transport;
        if (t is null) return;
        // An exception is logged here so that the lost-server check and the scene check below
        // still run this frame.
        try { t.Poll(); }
        catch (Exception e) { Log.Exception(e, "NetworkManager.Poll"); }
        if (_lostServer is { } lost)
        {
            // Cleared before the teardown, whose callbacks may start a new connection; a loss
            // recorded from then on is kept for the next poll.
            _lostServer = null;
            LoseServer(lost.reason, lost.text);
        }
        SceneManager.CheckLoads();
    }

    internal void EndFrame()
    {
        if (!IsListening) return;
        SceneManager.CheckLoads();
        FlushOutgoing(forceTick: false);
    }

    private void FlushOutgoing(bool forceTick)
    {
        var t = _transport;
        if (t is null) return;
        // With forceTick, as Shutdown uses it, the tick clock is left alone and no tick is raised;
        // changed values and full outboxes still go out.
        int ticks = forceTick ? 0 : NetworkTickSystem.Advance(Engine.Current.unscaledDeltaTime);
        for (int i = 0; i < ticks; i++) NetworkTickSystem.Raise();
        // Replicated values and lists go out at the end of the frame they changed in; the tick paces the rest.
        SpawnManager.WriteVariableDeltas();
        if (_server is not null) SendOutbox(t, _server);
        foreach (var p in _peersByClient.Values) SendOutbox(t, p);
        t.Update();
    }

    /// <summary>Sees every packet this peer sends (tests capture real messages to corrupt them).</summary>
    internal Action<RemotePeer, byte[]>? PacketSent;

    /// <summary>The connection to a client (server) or to the server (client).</summary>
    internal RemotePeer? PeerFor(ulong clientId) => IsServer ? (_peersByClient.TryGetValue(clientId, out var p) ? p : null) : _server;

    /// <summary>Sends bytes as they are, bypassing every check of this side.</summary>
    internal void SendRaw(RemotePeer to, byte[] data) => _transport?.Send(to.Peer, data);

    private void SendOutbox(LiteNetTransport t, RemotePeer p)
    {
        if (p.Outbox.Length == 0) return;
        // The observer gets its own copy, because the outbox is cleared right after the send.
        PacketSent?.Invoke(p, p.Outbox.ToArray());
        // The outbox is emptied whether or not the send succeeds, so a failed batch is logged and
        // lost, not sent again next frame.
        try { t.Send(p.Peer, p.Outbox.Span); }
        catch (Exception e) { Log.Error($"NetworkManager: {p.Outbox.Length} bytes to {PeerName(p)} could not be sent: {e.Message}"); }
        finally { p.Outbox.Clear(); }
    }

    /// <summary>
    /// Given to each RemotePeer as its Flush, which lets the static Enqueue send without knowing
    /// the manager. Once the transport is stopped it does nothing.
    /// </summary>
    private void FlushPeer(RemotePeer p)
    {
        if (_transport is { } t) SendOutbox(t, p);
    }

    // ---- sending ----

    /// <summary>Outboxes beyond this go out before the next message is added, so no single send grows without bound.</summary>
    private const int OutboxSendSize = 32 * 1024;

    internal static void Enqueue(RemotePeer p, MessageType type, NetWriter body)
    {
        // With 30000 bytes waiting, a 3000-byte body makes 33000, over 32768, so the 30000 go out
        // first and the new frame starts an empty outbox. An empty outbox is not flushed, so a
        // single body above the limit still goes out whole. A frame is never split between two
        // sends.
        if (p.Outbox.Length > 0 && p.Outbox.Length + body.Length > OutboxSendSize) p.Flush(p);
        p.Outbox.WriteByte((byte)type);
        // The block carries its own length, which lets the reader step over a body it cannot
        // handle and continue with the next frame.
        p.Outbox.WriteBlock(body);
    }

    /// <summary>
    /// Does nothing without a server connection, which includes the host, since its local client
    /// has no RemotePeer.
    /// </summary>
    internal void SendToServer(MessageType type, NetWriter body)
    {
        if (_server is not null) Enqueue(_server, type, body);
    }

    internal void SendToClient(ulong clientId, MessageType type, NetWriter body)
    {
        if (_peersByClient.TryGetValue(clientId, out var p)) Enqueue(p, type, body);
    }

    /// <summary>
    /// Null targets means every remote client; an empty list reaches nobody. The host's own client
    /// is not among the peers, so this never delivers to it.
    /// </summary>
    internal void Broadcast(MessageType type, NetWriter body, IReadOnlyList<ulong>? targets = null)
    {
        foreach (var p in _peersByClient.Values)
            if (targets is null || targets.Contains(p.ClientId)) Enqueue(p, type, body);
    }

    internal void SendServerRpc(NetworkBehaviour b, string method, NetWriter args)
    {
        var w = RpcHeader(b, method);
        w.WriteBytes(args.Span);
        SendToServer(MessageType.ServerRpc, w);
    }

    internal void SendClientRpc(NetworkBehaviour b, string method, NetWriter args, IReadOnlyList<ulong>? targets)
    {
        var w = RpcHeader(b, method);
        w.WriteBytes(args.Span);
        Broadcast(MessageType.ClientRpc, w, targets);
    }

    /// <summary>
    /// The order of object id, component index and method name must match ReadRpcTarget. The
    /// arguments follow without a length of their own; the frame's block marks their end.
    /// </summary>
    private static NetWriter RpcHeader(NetworkBehaviour b, string method)
    {
        var w = new NetWriter();
        w.WriteVarUInt(b.NetworkObjectId);
        w.WriteVarUInt((ulong)b.NetworkBehaviourId);
        w.WriteName(method);
        return w;
    }

    // ---- connections ----

    /// <summary>Null to admit, else the reason the client is refused.</summary>
    internal string? Admit(string? key, IPEndPoint from)
    {
        // The first failing test decides the reason. With MaxPlayers 4, a host, two connected
        // clients and one still being admitted make 1 + 2 + 1 = 4, so the next is refused. Success
        // reserves a seat in _admitting.
        string? refusal = null;
        if (!IsServer) refusal = "not a server";
        else if (key is null) refusal = "not a game client";
        else if (key != ProtocolVersion) refusal = $"version mismatch (server {ProtocolVersion}, client {key})";
        else if ((IsHost ? 1 : 0) + _peersByClient.Count + _admitting >= MaxPlayers) refusal = $"the game is full ({MaxPlayers} players)";
        if (refusal is not null) Log.Warning($"NetworkManager: refused {from}: {refusal}.");
        else _admitting++;
        return refusal;
    }

    internal void OnPeerConnected(NetPeer peer)
    {
        if (IsServer)
        {
            // The reserved seat becomes a real one: _peersByClient grows by one below. The floor
            // keeps the count from going negative.
            _admitting = Math.Max(0, _admitting - 1);
            var rp = new RemotePeer(peer, _nextClientId++, FlushPeer);
            _peersById[peer.Id] = rp;
            _peersByClient[rp.ClientId] = rp;
            AddClient(rp.ClientId);
            // A client that arrives while the scene is changing is welcomed into the new one once it stands.
            if (SceneManager.IsLoading) _awaitingWelcome.Add(rp);
            else Welcome(rp);
        }
        else
        {
            // Only the connection is known at this point; the client's own id, tick rate and scene
            // arrive with the Welcome.
            _server = new RemotePeer(peer, ServerClientId, FlushPeer);
        }
    }

    private readonly List<RemotePeer> _awaitingWelcome = new();

    /// <summary>
    /// The Welcome must be queued first, as the client rejects anything before it. SyncDone must
    /// follow the snapshot, because on reading it the client drops scene objects still unmatched
    /// and counts itself connected. The server raises its connected event now, without waiting for
    /// the client's SyncComplete.
    /// </summary>
    private void Welcome(RemotePeer rp)
    {
        rp.Welcomed = true;
        var w = new NetWriter();
        w.WriteVarUInt(rp.ClientId);
        w.WriteVarUInt((ulong)NetworkTickSystem.TickRate);
        w.WriteName(SceneManager.ActiveSceneName);
        Enqueue(rp, MessageType.Welcome, w);
        SpawnManager.WriteSnapshot(rp);
        Enqueue(rp, MessageType.SyncDone, new NetWriter());
        RaiseConnected(rp.ClientId);
    }

    internal void WelcomeWaitingClients()
    {
        // Works on a copy because Welcome runs game callbacks that may change the list. The lookup
        // skips a client that left in the meantime.
        var waiting = _awaitingWelcome.ToArray();
        _awaitingWelcome.Clear();
        foreach (var rp in waiting) if (_peersByClient.ContainsKey(rp.ClientId)) Welcome(rp);
    }

    internal void OnPeerDisconnected(NetPeer peer, DisconnectReason reason, string text)
    {
        if (IsServer)
        {
            // Removing by transport id also finds the client; a peer that was never registered, or
            // was already removed, ends here.
            if (!_peersById.Remove(peer.Id, out var rp)) return;
            _peersByClient.Remove(rp.ClientId);
            SceneManager.ForgetClient(rp.ClientId);
            // A client still waiting was never announced as connected, so it leaves without a
            // disconnect event.
            if (_awaitingWelcome.Remove(rp)) { RemoveClient(rp.ClientId); return; }
            // Runs while the client is still listed in ConnectedClients; RemoveClient comes after
            // it.
            SpawnManager.OnClientLeft(rp.ClientId);
            RemoveClient(rp.ClientId);
            Log.Info($"NetworkManager: client {rp.ClientId} disconnected.");
            RaiseDisconnected(rp.ClientId);
        }
        else if (IsClient)
        {
            // Stopping the transport from inside its own event loop is not safe; finish after the poll.
            _lostServer = (reason, text);
        }
    }

    private void LoseServer(DisconnectReason reason, string text)
    {
        // A shutdown during the same poll has already cleaned up, so there is nothing left to
        // lose.
        if (!IsListening) return;
        // Text supplied with the disconnect wins; an empty text falls back on the reason, so a
        // Timeout reads "the connection timed out".
        DisconnectReason = text.Length > 0 ? text : reason switch
        {
            LiteNetLib.DisconnectReason.ConnectionFailed => "the server could not be reached",
            LiteNetLib.DisconnectReason.Timeout => "the connection timed out",
            LiteNetLib.DisconnectReason.RemoteConnectionClose => "the server closed the connection",
            LiteNetLib.DisconnectReason.ConnectionRejected => "refused by the server",
            _ => reason.ToString(),
        };
        // Saved because ResetState sets it to 0. A client refused before its Welcome reports 0
        // here.
        ulong id = LocalClientId;
        Log.Info($"NetworkManager: disconnected from the server: {DisconnectReason}.");
        // The transport stops first, so the cleanup cannot send anything. State is reset before
        // the events are raised, so a handler can already call StartClient again.
        StopTransport();
        SpawnManager.DespawnAllLocal();
        SceneManager.Reset();
        ResetState();
        RaiseDisconnected(id);
        Raise(OnClientStopped, false, "OnClientStopped");
    }

    // ---- receiving ----

    internal void OnPacket(NetPeer peer, byte[] data)
    {
        RemotePeer? from = IsServer ? (_peersById.TryGetValue(peer.Id, out var p) ? p : null) : _server;
        // On a client, a packet is dropped unless it comes from the current server connection.
        if (from is null || !ReferenceEquals(from.Peer, peer) && !IsServer) return;
        ProcessFrames(from, data);
    }

    /// <summary>Splits a packet into frames and handles each; a bad frame is dropped on its own.</summary>
    internal void ProcessFrames(RemotePeer from, byte[] data)
    {
        var r = new NetReader(data) { Manager = this };
        // IsListening is checked before each frame because handling one may shut the manager down,
        // and the rest of the packet must then be left alone.
        while (!r.AtEnd && IsListening)
        {
            MessageType type;
            NetReader body;
            try
            {
                type = (MessageType)r.ReadByte();
                body = r.ReadBlock();
            }
            catch (NetFormatException e)
            {
                // Without a readable type and length the start of the next frame is unknown, so
                // the rest of the packet is dropped. A bad body costs only its own frame, in
                // Handle.
                Malformed(from, "framing", e.Message);
                return;
            }
            if (!IsServer && SceneManager.IsClientLoading && type != MessageType.Welcome)
            {
                // Copied into its own array, since it is handled in a later call by
                // ProcessDeferred.
                _deferred.Enqueue((type, body.ReadBytes(body.Remaining).ToArray()));
                continue;
            }
            Handle(from, type, body);
        }
    }

    /// <summary>Handles what arrived while a scene was loading, in order, until the next load starts.</summary>
    internal void ProcessDeferred()
    {
        // The conditions are tested again for each message, as one may start another load or end
        // the connection; what remains stays queued in order.
        while (_deferred.Count > 0 && !SceneManager.IsClientLoading && _server is not null)
        {
            var (type, body) = _deferred.Dequeue();
            Handle(_server, type, new NetReader(body) { Manager = this });
        }
    }

    /// <summary>
    /// Only NetFormatException counts against the sender. Other exceptions, such as one thrown by
    /// game code inside an RPC, are logged and the connection carries on.
    /// </summary>
    private void Handle(RemotePeer from, MessageType type, NetReader r)
    {
        try
        {
            if (IsServer) HandleFromClient(from, type, r);
            else HandleFromServer(from, type, r);
        }
        catch (NetFormatException e) { Malformed(from, type.ToString(), e.Message); }
        catch (Exception e) { Log.Exception(e, $"NetworkManager: handling {type} from {PeerName(from)}"); }
    }

    private void HandleFromClient(RemotePeer from, MessageType type, NetReader r)
    {
        if (!from.Welcomed) throw new NetFormatException("message before the welcome");
        switch (type)
        {
            case MessageType.ServerRpc: HandleServerRpc(from, r); break;
            case MessageType.VariableDelta: SpawnManager.ReadVariableDeltas(r, from.ClientId); break;
            case MessageType.LoadComplete: SceneManager.OnClientLoadComplete(from.ClientId, r); break;
            case MessageType.SyncComplete: r.ExpectEnd(); SceneManager.OnClientSynchronized(from.ClientId); break;
            default: throw new NetFormatException($"a client may not send message kind {(byte)type}");
        }
    }

    private void HandleFromServer(RemotePeer from, MessageType type, NetReader r)
    {
        if (type != MessageType.Welcome && !from.Welcomed) throw new NetFormatException("message before the welcome");
        switch (type)
        {
            case MessageType.Welcome: HandleWelcome(from, r); break;
            case MessageType.Spawn: SpawnManager.HandleSpawn(r); break;
            case MessageType.Despawn: SpawnManager.HandleDespawn(r); break;
            case MessageType.OwnerChange: SpawnManager.HandleOwnerChange(r); break;
            case MessageType.Parent: SpawnManager.HandleParent(r); break;
            case MessageType.VariableDelta: SpawnManager.ReadVariableDeltas(r, ServerClientId); break;
            case MessageType.ClientRpc: HandleClientRpc(r); break;
            case MessageType.RpcRefused: HandleRpcRefused(r); break;
            case MessageType.SceneLoad: SceneManager.HandleSceneLoad(r); break;
            case MessageType.SceneSpawnsDone: SceneManager.HandleSceneSpawnsDone(r); break;
            case MessageType.SyncDone: r.ExpectEnd(); HandleSyncDone(); break;
            default: throw new NetFormatException($"unknown message kind {(byte)type}");
        }
    }

    private void HandleWelcome(RemotePeer from, NetReader r)
    {
        if (from.Welcomed) throw new NetFormatException("a second welcome");
        ulong id = r.ReadVarUInt();
        int tickRate = (int)r.ReadVarUInt(120);
        string scene = r.ReadName();
        r.ExpectEnd();
        // All fields are read and checked before any state changes, so a bad welcome leaves the
        // client as it was. Id 0 belongs to the server.
        if (id == ServerClientId || tickRate < 1) throw new NetFormatException("bad welcome");
        from.Welcomed = true;
        LocalClientId = id;
        NetworkTickSystem.TickRate = tickRate;
        AddClient(id);
        // If this starts a load, the frames after the welcome are deferred until it ends.
        SceneManager.SynchronizeTo(scene);
    }

    private void HandleSyncDone()
    {
        if (IsConnectedClient) throw new NetFormatException("a second synchronisation");
        SceneManager.DropUnmatchedSceneObjects();
        IsConnectedClient = true;
        Log.Info($"NetworkManager: connected to {Transport.Address}:{Transport.Port} as client {LocalClientId}.");
        SendToServer(MessageType.SyncComplete, new NetWriter());
        RaiseConnected(LocalClientId);
    }

    private void HandleServerRpc(RemotePeer from, NetReader r)
    {
        var (obj, b, rpc, name) = ReadRpcTarget(r, server: true, from);
        if (b is null || rpc is null || obj is null) return;
        // A call on an object owned by client 2 from client 3 is answered with RpcRefused to
        // client 3 alone. It does not count as malformed.
        if (rpc.RequireOwnership && obj.OwnerClientId != from.ClientId)
        {
            string reason = $"only the owner (client {obj.OwnerClientId}) may call it";
            Log.Error($"NetworkManager: {b.GetType().Name}.{name} from client {from.ClientId} refused: {reason}.");
            var w = new NetWriter();
            w.WriteVarUInt(obj.NetworkObjectId);
            w.WriteName(b.GetType().Name + "." + name);
            w.WriteString(reason);
            Enqueue(from, MessageType.RpcRefused, w);
            return;
        }
        // The sender id is taken from the connection, not from the message, so a client cannot
        // name another as the caller.
        var args = RpcTable.ReadArgs(rpc, r, new ServerRpcParams { Receive = new ServerRpcReceiveParams { SenderClientId = from.ClientId } });
        b.InvokeAs(rpc, args, from.ClientId);
    }

    private void HandleClientRpc(NetReader r)
    {
        var (_, b, rpc, _) = ReadRpcTarget(r, server: false, _server!);
        if (b is null || rpc is null) return;
        b.Invoke(rpc, RpcTable.ReadArgs(rpc, r, null));
    }

    private (NetworkObject? obj, NetworkBehaviour? b, RpcTable.Method? rpc, string name) ReadRpcTarget(NetReader r, bool server, RemotePeer from)
    {
        ulong id = r.ReadVarUInt();
        // The limit of 65535 keeps the cast to int in range; the index is checked against the real
        // component count below.
        int index = (int)r.ReadVarUInt(ushort.MaxValue);
        string name = r.ReadName();
        if (!SpawnManager.SpawnedObjects.TryGetValue(id, out var obj) || !obj)
        {
            // A peer that keeps calling objects that are not there is treated like one sending bad messages.
            Malformed(from, name, $"no spawned object {id}");
            return (null, null, null, name);
        }
        var list = obj.ChildNetworkBehaviours;
        if (index >= list.Count) throw new NetFormatException($"object {id} has no component {index}");
        var b = list[index];
        var rpc = RpcTable.For(b.GetType()).Find(name);
        // The direction must match too: a client naming a client method in a ServerRpc gets the
        // same error as for an unknown name.
        if (rpc is null || rpc.IsServerRpc != server) throw new NetFormatException($"{b.GetType().Name} has no {(server ? "server" : "client")} method {name}");
        // A broken method is dropped with a warning and not held against the sender.
        if (rpc.Broken is not null)
        {
            Log.Warning($"NetworkManager: dropped {name}: {rpc.Broken}");
            return (null, null, null, name);
        }
        return (obj, b, rpc, name);
    }

    private void HandleRpcRefused(NetReader r)
    {
        ulong id = r.ReadVarUInt();
        string name = r.ReadName();
        string reason = r.ReadString() ?? "";
        r.ExpectEnd();
        Log.Error($"NetworkManager: the server refused {name} on object {id}: {reason}.");
    }

    private void Malformed(RemotePeer from, string what, string reason)
    {
        from.Malformed++;
        Log.Warning($"NetworkManager: dropped a malformed {what} message from {PeerName(from)}: {reason}.");
        // With a limit of 10, the ninth bad message returns here and the tenth disconnects. A
        // limit of 0 or less acts as 1.
        if (from.Malformed < Math.Max(1, MaxMalformedMessages)) return;
        Log.Warning($"NetworkManager: disconnecting {PeerName(from)}: too many malformed messages.");
        if (IsServer) _transport?.Disconnect(from.Peer, "too many malformed messages");
        else
        {
            _transport?.Disconnect(from.Peer, "too many malformed messages");
            // Recorded rather than acted on, so that LoseServer runs from PollTransport and not in
            // the middle of handling a frame.
            _lostServer = (LiteNetLib.DisconnectReason.DisconnectPeerCalled, "too many malformed messages from the server");
        }
    }

    private string PeerName(RemotePeer p) => IsServer ? $"client {p.ClientId} ({p.Peer.Address}:{p.Peer.Port})" : $"the server ({p.Peer.Address}:{p.Peer.Port})";
}
