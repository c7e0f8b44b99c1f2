/*
 * Keeps one peer's table of spawned network objects and turns changes to them into messages and
 * back. On the server a spawn, despawn, owner change or re-parenting goes out through the
 * manager's Broadcast and is applied to the local copy; a client's Handle methods read the same
 * message and apply it there. Both ends enter objects through Register, which fills the id table
 * and the field table together, and a despawn empties both. Field values travel apart from this:
 * whole inside a spawn message, and afterwards as deltas that WriteVariableDeltas collects from
 * dirty fields and ReadVariableDeltas applies.
 */
using System.Numerics;

namespace Bantaro.Platform.Net;

/// <summary>
/// The spawned objects of one peer, by network id, and the messages that create, remove, re-own, re-parent
/// and update them. Each manager has its own, so several peers can share a process.
/// </summary>
public sealed class NetworkSpawnManager
{
    /// <summary>
    /// A changed field is one bit in a ulong mask, so an object with more than 64 fields could not
    /// be described by a delta.
    /// </summary>
    private const int MaxVariablesPerObject = 64;

    private readonly NetworkManager _m;
    private readonly Dictionary<ulong, NetworkObject> _spawned = new();
    /// <summary>
    /// The fields of each object as one flat list, in hierarchy order of its components. A field's
    /// index here is its bit in the delta mask, so both peers must build the list in the same
    /// order.
    /// </summary>
    private readonly Dictionary<NetworkObject, List<NetworkVariableBase>> _variables = new();
    /// <summary>
    /// Starts at 1 because id 0 stands for "no object" in parent fields and references. Only
    /// SpawnLocal draws from it; an object spawned by message takes the id the message carries.
    /// </summary>
    private ulong _nextId = 1;

    internal NetworkSpawnManager(NetworkManager m) { _m = m; }

    /// <summary>
    /// A live view of the table: spawning or despawning while looping over it changes the
    /// collection, which is why loops that may do so copy it with ToArray first.
    /// </summary>
    public IReadOnlyDictionary<ulong, NetworkObject> SpawnedObjects => _spawned;
    public IReadOnlyCollection<NetworkObject> SpawnedObjectsList => _spawned.Values;

    /// <summary>
    /// Scans all spawned objects, and the last test passes over one whose engine object is already
    /// gone. Returns null when the client has no player object.
    /// </summary>
    public NetworkObject? GetPlayerNetworkObject(ulong clientId)
    {
        foreach (var o in _spawned.Values) if (o.IsPlayerObject && o.OwnerClientId == clientId && o) return o;
        return null;
    }

    public NetworkObject? GetLocalPlayerObject() => GetPlayerNetworkObject(_m.LocalClientId);

    // ---- server side ----

    internal bool SpawnLocal(NetworkObject obj, ulong owner, bool player, bool destroyWithScene, bool sceneObject)
    {
        if (obj.IsSpawned) { Log.Error($"NetworkObject: {obj.name} is spawned already."); return false; }
        if (!obj.gameObject.IsAlive || obj.gameObject.IsTemplate) { Log.Error("NetworkObject: only live scene objects can be spawned, not templates."); return false; }
        // Other peers build the object from its template hash, so it must be registered; scene
        // objects are matched by their scene id instead and skip this test.
        if (!sceneObject && (obj.GlobalObjectIdHash == 0 || _m.FindPrefab(obj.GlobalObjectIdHash) is null))
        {
            Log.Error($"NetworkObject: {obj.name} is not made from a registered network template.");
            return false;
        }
        if (owner != NetworkManager.ServerClientId && !_m.ConnectedClients.ContainsKey(owner))
        {
            Log.Error($"NetworkObject: cannot give {obj.name} to client {owner}, which is not connected.");
            return false;
        }
        // The id is used up even when Register refuses the object, so ids may have gaps but do not
        // repeat until DespawnAllLocal restarts the count.
        if (!Register(obj, _nextId++, owner, player, destroyWithScene, sceneObject)) return false;
        var w = new NetWriter();
        WriteSpawn(w, obj);
        // Sent before the spawn callbacks run, so the message holds the values from before them.
        // What a callback then changes marks its field dirty and follows as a delta.
        _m.Broadcast(MessageType.Spawn, w);
        RaiseSpawn(obj);
        return true;
    }

    /// <summary>
    /// Shared by server and client. Binds the fields, then marks the object spawned and enters it
    /// in both tables; it raises no callbacks, because a client must first read the field values.
    /// False means too many fields, with the fields unbound again and the object in neither table.
    /// </summary>
    private bool Register(NetworkObject obj, ulong id, ulong owner, bool player, bool destroyWithScene, bool sceneObject)
    {
        obj.SetManager(_m);
        // Must come before the loop below, which walks the component list that this call rebuilds.
        obj.CollectBehaviours();
        var vars = new List<NetworkVariableBase>();
        foreach (var b in obj.ChildNetworkBehaviours)
        {
            b.BindVariables();
            vars.AddRange(b.variables);
        }
        if (vars.Count > MaxVariablesPerObject)
        {
            Log.Error($"NetworkObject: {obj.name} has {vars.Count} replicated fields; at most {MaxVariablesPerObject} are supported.");
            foreach (var b in obj.ChildNetworkBehaviours) b.UnbindVariables();
            return false;
        }
        obj.NetworkObjectId = id;
        obj.OwnerClientId = owner;
        obj.IsPlayerObject = player;
        obj.DestroyWithScene = destroyWithScene;
        obj.IsSceneObject = sceneObject;
        obj.IsSpawned = true;
        _spawned[id] = obj;
        _variables[obj] = vars;
        // The starting values travel whole in the spawn message, so they must not count as changes
        // at the next tick.
        foreach (var v in vars) v.ResetDirty();
        if (player) _m.SetPlayerObject(owner, obj);
        return true;
    }

    /// <summary>
    /// Runs over a copy, since a callback may alter the component list, and tests IsAlive at each
    /// step because an earlier callback may have destroyed a later component. Safe logs an
    /// exception, so one failing component does not keep the others from being told.
    /// </summary>
    private static void RaiseSpawn(NetworkObject obj)
    {
        foreach (var b in obj.ChildNetworkBehaviours.ToArray())
            if (b.IsAlive) NetworkObject.Safe(b, b.OnNetworkSpawn);
    }

    /// <summary>
    /// Tells the peers first, then clears the local state, then destroys. The order matters: once
    /// DespawnLocal has cleared IsSpawned, the object's own destroy notice finds nothing to do and
    /// no second despawn goes out.
    /// </summary>
    internal void DespawnFromServer(NetworkObject obj, bool destroy)
    {
        var w = new NetWriter();
        w.WriteVarUInt(obj.NetworkObjectId);
        w.WriteBool(destroy);
        _m.Broadcast(MessageType.Despawn, w);
        DespawnLocal(obj);
        if (destroy) EngineObject.Destroy(obj.gameObject);
    }

    /// <summary>A spawned object was destroyed by other means than a despawn.</summary>
    internal void OnObjectDestroyed(NetworkObject obj)
    {
        if (!obj.IsSpawned) return;
        if (_m.IsServer && !Engine.Current.IsUnloadingScene)
        {
            var w = new NetWriter();
            w.WriteVarUInt(obj.NetworkObjectId);
            w.WriteBool(true);
            _m.Broadcast(MessageType.Despawn, w);
        }
        else if (!_m.IsServer && !Engine.Current.IsUnloadingScene && !_m.ShutdownInProgress && !_despawningFromServer)
            Log.Warning($"NetworkObject: {obj.name} was destroyed on a client while spawned; only the server should remove it.");
        DespawnLocal(obj);
    }

    /// <summary>
    /// Set while HandleDespawn destroys an object. That object is despawned by then, but spawned
    /// objects nested below it may go with it, and they should not set off the warning about a
    /// client destroying things itself.
    /// </summary>
    private bool _despawningFromServer;

    /// <summary>
    /// Takes the object out of both tables and runs the despawn callbacks without sending or
    /// destroying anything. The id and owner stay readable in the callbacks, but IsSpawned, and
    /// with it IsOwner, is already false.
    /// </summary>
    internal void DespawnLocal(NetworkObject obj)
    {
        if (!obj.IsSpawned) return;
        // Cleared before any callback, so a callback that despawns or destroys the same object
        // comes back here and returns at once.
        obj.IsSpawned = false;
        _spawned.Remove(obj.NetworkObjectId);
        _variables.Remove(obj);
        // The reference test leaves the client's entry alone when it already points to another
        // player object.
        if (obj.IsPlayerObject && _m.ConnectedClients.TryGetValue(obj.OwnerClientId, out var c) && ReferenceEquals(c.PlayerObject, obj)) c.PlayerObject = null;
        foreach (var b in obj.ChildNetworkBehaviours.ToArray())
        {
            if (b.IsAlive) NetworkObject.Safe(b, b.OnNetworkDespawn);
            // Unbound only after the component's callback, which can therefore still use its
            // fields.
            b.UnbindVariables();
        }
    }

    /// <summary>Everything leaves the network on this peer; objects made from templates are destroyed, scene objects stay.</summary>
    internal void DespawnAllLocal()
    {
        foreach (var o in _spawned.Values.ToArray())
        {
            bool dynamic = !o.IsSceneObject;
            DespawnLocal(o);
            if (dynamic && o) EngineObject.Destroy(o.gameObject);
        }
        _spawned.Clear();
        _variables.Clear();
        _nextId = 1;
    }

    /// <summary>
    /// A player object is destroyed with its client even when DontDestroyWithOwner is set; other
    /// objects with that flag pass to the server.
    /// </summary>
    internal void OnClientLeft(ulong clientId)
    {
        foreach (var o in _spawned.Values.ToArray())
        {
            if (o.OwnerClientId != clientId) continue;
            if (o.DontDestroyWithOwner && !o.IsPlayerObject) ChangeOwner(o, NetworkManager.ServerClientId);
            else DespawnFromServer(o, destroy: true);
        }
    }

    /// <summary>
    /// The server is exempt from the connection test, which lets OnClientLeft hand objects back to
    /// it. Naming the present owner again still sends a message, but SetOwner then changes nothing
    /// on either end.
    /// </summary>
    internal void ChangeOwner(NetworkObject obj, ulong owner)
    {
        if (owner != NetworkManager.ServerClientId && !_m.ConnectedClients.ContainsKey(owner))
        {
            Log.Error($"NetworkObject: cannot give {obj.name} to client {owner}, which is not connected.");
            return;
        }
        var w = new NetWriter();
        w.WriteVarUInt(obj.NetworkObjectId);
        w.WriteVarUInt(owner);
        _m.Broadcast(MessageType.OwnerChange, w);
        SetOwner(obj, owner);
    }

    /// <summary>
    /// The new owner is stored before the callbacks, so IsOwner already gives the new answer inside
    /// them. As the two owners differ, a peer gets the lost call, the gained call or neither, but
    /// not both.
    /// </summary>
    private void SetOwner(NetworkObject obj, ulong owner)
    {
        ulong previous = obj.OwnerClientId;
        if (previous == owner) return;
        obj.OwnerClientId = owner;
        if (obj.IsPlayerObject)
        {
            // The old owner's entry is emptied before the new one is filled, so the object is not
            // listed as the player of two clients.
            _m.SetPlayerObject(previous, null);
            _m.SetPlayerObject(owner, obj);
        }
        foreach (var b in obj.ChildNetworkBehaviours.ToArray())
        {
            if (previous == _m.LocalClientId) NetworkObject.Safe(b, b.OnLostOwnership);
            if (owner == _m.LocalClientId) NetworkObject.Safe(b, b.OnGainedOwnership);
        }
    }

    /// <summary>
    /// Must run after the transform has its new parent, because the pose sent is local to it. With
    /// no rotation or scale, an object at x = 5 under a parent at x = 3 is sent as 2. Parent id 0
    /// means none.
    /// </summary>
    internal void BroadcastParent(NetworkObject obj, NetworkObject? parent)
    {
        var w = new NetWriter();
        w.WriteVarUInt(obj.NetworkObjectId);
        w.WriteVarUInt(parent?.NetworkObjectId ?? 0);
        var t = obj.transform;
        w.WriteVector3(t.localPosition);
        w.WriteQuaternion(t.localRotation);
        w.WriteVector3(t.localScale);
        _m.Broadcast(MessageType.Parent, w);
    }

    // ---- snapshots ----

    [Flags]
    private enum SpawnFlags : byte { Scene = 1, Player = 2, DestroyWithScene = 4, Parent = 8 }

    /// <summary>
    /// Writes the object as it is now, for a fresh spawn as well as for a late joiner. HandleSpawn
    /// reads the parts in exactly this order, so the two must change together.
    /// </summary>
    internal void WriteSpawn(NetWriter w, NetworkObject obj)
    {
        // Looks for the nearest network object above, not the direct transform parent. One that is
        // not spawned on this peer is left out, as its id would tell the receiver nothing.
        var parent = obj.transform.parent?.gameObject.GetComponentInParent<NetworkObject>(includeInactive: true);
        if (parent is not null && (!parent.IsSpawned || !ReferenceEquals(parent.NetworkManager, _m))) parent = null;
        // The bits add up: a player object under a spawned parent gives 2 + 8 = 10.
        var flags = (obj.IsSceneObject ? SpawnFlags.Scene : 0) | (obj.IsPlayerObject ? SpawnFlags.Player : 0)
            | (obj.DestroyWithScene ? SpawnFlags.DestroyWithScene : 0) | (parent is not null ? SpawnFlags.Parent : 0);
        w.WriteVarUInt(obj.NetworkObjectId);
        w.WriteByte((byte)flags);
        w.WriteVarUInt(obj.IsSceneObject ? obj.SceneObjectId : obj.GlobalObjectIdHash);
        w.WriteVarUInt(obj.OwnerClientId);
        if (parent is not null) w.WriteVarUInt(parent.NetworkObjectId);
        var t = obj.transform;
        // Position and rotation are in world space but scale is local, so the receiver can place
        // the object first and then attach it while keeping its world pose.
        w.WriteVector3(t.position);
        w.WriteQuaternion(t.rotation);
        w.WriteVector3(t.localScale);
        var behaviours = obj.ChildNetworkBehaviours;
        w.WriteVarUInt((ulong)behaviours.Count);
        var block = new NetWriter();
        foreach (var b in behaviours)
        {
            w.WriteVarUInt((ulong)b.variables.Count);
            foreach (var v in b.variables)
            {
                // One buffer serves all fields and is emptied for each. Every value gets a block
                // of its own, which lets the receiver check that each field reads exactly what was
                // written for it.
                block.Clear();
                v.WriteFull(block);
                w.WriteBlock(block);
            }
        }
    }

    /// <summary>Every spawned object with its current state, parents before children, for a client that just joined.</summary>
    internal void WriteSnapshot(NetworkManager.RemotePeer to)
    {
        var sent = new HashSet<NetworkObject>();
        foreach (var o in _spawned.Values.OrderBy(o => o.NetworkObjectId).ToArray()) WriteWithParents(o, to, sent);
    }

    /// <summary>
    /// Sends the parent chain first, because a receiver can only attach to an object it already
    /// knows. If object 3 now sits under object 7, the visit to 3 sends 7 and then 3, and the later
    /// visit to 7 finds it in the sent set and stops.
    /// </summary>
    private void WriteWithParents(NetworkObject o, NetworkManager.RemotePeer to, HashSet<NetworkObject> sent)
    {
        if (!o || !sent.Add(o)) return;
        var parent = o.transform.parent?.gameObject.GetComponentInParent<NetworkObject>(includeInactive: true);
        if (parent is not null && parent.IsSpawned && _spawned.ContainsKey(parent.NetworkObjectId)) WriteWithParents(parent, to, sent);
        var w = new NetWriter();
        WriteSpawn(w, o);
        NetworkManager.Enqueue(to, MessageType.Spawn, w);
    }

    // ---- client side ----

    internal void HandleSpawn(NetReader r)
    {
        ulong id = r.ReadVarUInt();
        var flags = (SpawnFlags)r.ReadByte();
        // The four known flags fill the low half of the byte; any bit in the high half, such as
        // 0x10, is refused.
        if (((byte)flags & 0xF0) != 0) throw new NetFormatException("unknown spawn flags");
        uint hash = (uint)r.ReadVarUInt(uint.MaxValue);
        ulong owner = r.ReadVarUInt();
        ulong parentId = (flags & SpawnFlags.Parent) != 0 ? r.ReadVarUInt() : 0;
        var pos = r.ReadVector3();
        var rot = r.ReadQuaternion();
        var scale = r.ReadVector3();
        int behaviourCount = r.CheckCount((long)r.ReadVarUInt(), 1, 1024);
        var states = new List<List<NetReader>>(behaviourCount);
        int total = 0;
        for (int i = 0; i < behaviourCount; i++)
        {
            int n = r.CheckCount((long)r.ReadVarUInt(), 1, MaxVariablesPerObject);
            // Each component's count may pass alone while the sum does not: 40 and 30 fields make
            // 70, over the limit of 64 per object.
            total += n;
            if (total > MaxVariablesPerObject) throw new NetFormatException("too many replicated fields");
            var list = new List<NetReader>(n);
            for (int k = 0; k < n; k++) list.Add(r.ReadBlock());
            states.Add(list);
        }
        r.ExpectEnd();
        if (id == 0) throw new NetFormatException("object id 0");
        if (_spawned.ContainsKey(id))
        {
            Log.Warning($"NetworkManager: object {id} is spawned already; the second spawn is dropped.");
            return;
        }
        if (!IsFinite(pos) || !IsFinite(rot) || !IsFinite(scale)) throw new NetFormatException("pose is not a finite number");

        NetworkObject? obj;
        bool scene = (flags & SpawnFlags.Scene) != 0;
        if (scene)
        {
            // Taking the object removes it from the scene manager's candidates, so the later
            // clean-up of unmatched scene objects does not destroy it.
            obj = _m.SceneManager.TakeSceneObject(hash);
            if (obj is null)
            {
                Log.Warning($"NetworkManager: the server spawned scene object {hash:X8}, which this peer's scene does not hold.");
                return;
            }
            obj.transform.position = pos;
            obj.transform.rotation = Quaternion.Normalize(rot);
            obj.transform.localScale = scale;
        }
        else
        {
            var prefab = _m.FindPrefab(hash);
            if (prefab is null)
            {
                Log.Warning($"NetworkManager: the server spawned template {hash:X8}, which is not registered here.");
                return;
            }
            var go = EngineObject.Instantiate(prefab.Prefab, pos, Quaternion.Normalize(rot));
            go.transform.localScale = scale;
            obj = go.GetComponent<NetworkObject>()!;
        }

        // Comes before the values are read, since registering binds the local fields that they are
        // read into.
        if (!Register(obj, id, owner, (flags & SpawnFlags.Player) != 0, (flags & SpawnFlags.DestroyWithScene) != 0, scene))
        {
            if (!scene) EngineObject.Destroy(obj.gameObject);
            return;
        }
        try
        {
            var behaviours = obj.ChildNetworkBehaviours;
            // Values are matched purely by position, so the numbers of components and of fields
            // per component must agree with the sender's.
            if (behaviours.Count != states.Count) throw new NetFormatException($"{obj.name} has {behaviours.Count} network components here, {states.Count} on the server");
            for (int i = 0; i < behaviours.Count; i++)
            {
                var vars = behaviours[i].variables;
                if (vars.Count != states[i].Count) throw new NetFormatException($"{behaviours[i].GetType().Name} has {vars.Count} replicated fields here, {states[i].Count} on the server");
                for (int k = 0; k < vars.Count; k++)
                {
                    vars[k].ReadFull(states[i][k]);
                    states[i][k].ExpectEnd();
                }
            }
        }
        catch (NetFormatException)
        {
            // Undoes the registration before the error goes on to the caller. A scene object stays
            // in the scene; a copy made from a template is destroyed.
            DespawnQuiet(obj, destroy: !scene);
            throw;
        }
        // Keeps the world pose set above. If the parent is not known here, the object stays where
        // it is and still spawns.
        if (parentId != 0 && _spawned.TryGetValue(parentId, out var parent) && parent)
            obj.transform.SetParent(parent.transform, true);
        // Last, so that callbacks see the received values and the parent.
        RaiseSpawn(obj);
    }

    /// <summary>
    /// Like DespawnLocal but without the despawn callbacks, because the spawn callbacks never ran
    /// for this object.
    /// </summary>
    private void DespawnQuiet(NetworkObject obj, bool destroy)
    {
        obj.IsSpawned = false;
        _spawned.Remove(obj.NetworkObjectId);
        _variables.Remove(obj);
        foreach (var b in obj.ChildNetworkBehaviours) b.UnbindVariables();
        if (destroy) EngineObject.Destroy(obj.gameObject);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    /// <summary>
    /// Also refuses a rotation of almost zero length, which could not be normalised into a usable
    /// one.
    /// </summary>
    private static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-12f;

    /// <summary>
    /// An unknown id is ignored. An object made from a template is destroyed even if the message
    /// says to keep it; only a scene object can stay behind, despawned.
    /// </summary>
    internal void HandleDespawn(NetReader r)
    {
        ulong id = r.ReadVarUInt();
        bool destroy = r.ReadBool();
        r.ExpectEnd();
        if (!_spawned.TryGetValue(id, out var obj)) return;
        bool dynamic = !obj.IsSceneObject;
        DespawnLocal(obj);
        if ((destroy || dynamic) && obj)
        {
            _despawningFromServer = true;
            try { EngineObject.Destroy(obj.gameObject); }
            finally { _despawningFromServer = false; }
        }
    }

    internal void HandleOwnerChange(NetReader r)
    {
        ulong id = r.ReadVarUInt();
        ulong owner = r.ReadVarUInt();
        r.ExpectEnd();
        if (_spawned.TryGetValue(id, out var obj)) SetOwner(obj, owner);
    }

    /// <summary>
    /// Sets the parent without keeping the world pose, then applies the received local one,
    /// mirroring BroadcastParent. An unknown object or parent, or an object named as its own
    /// parent, leaves everything as it was.
    /// </summary>
    internal void HandleParent(NetReader r)
    {
        ulong id = r.ReadVarUInt();
        ulong parentId = r.ReadVarUInt();
        var pos = r.ReadVector3();
        var rot = r.ReadQuaternion();
        var scale = r.ReadVector3();
        r.ExpectEnd();
        if (!IsFinite(pos) || !IsFinite(rot) || !IsFinite(scale)) throw new NetFormatException("pose is not a finite number");
        if (!_spawned.TryGetValue(id, out var obj)) return;
        NetworkObject? parent = null;
        if (parentId != 0 && (!_spawned.TryGetValue(parentId, out parent) || parent == obj)) return;
        // Walks from the new parent up to the root; meeting the object on the way means the parent
        // lies below it.
        for (var p = parent?.transform; p is not null; p = p.parent)
            if (ReferenceEquals(p, obj.transform)) throw new NetFormatException("re-parenting would make a loop");
        obj.transform.SetParent(parent?.transform, false);
        obj.transform.SetLocalPositionAndRotation(pos, rot);
        obj.transform.localScale = scale;
        foreach (var b in obj.ChildNetworkBehaviours.ToArray()) NetworkObject.Safe(b, () => b.OnNetworkObjectParentChanged(parent));
    }

    // ---- replicated values ----

    /// <summary>
    /// At a tick: every changed value, grouped by object. Per object: the id (as a step from the previous one),
    /// a header (body length, and whether every field changed), a mask of the changed fields unless all did,
    /// then the values.
    /// </summary>
    internal void WriteVariableDeltas()
    {
        // Runs every frame: nothing is allocated until something changed.
        List<(NetworkObject obj, List<NetworkVariableBase> vars)>? dirty = null;
        foreach (var (obj, vars) in _variables)
        {
            if (!obj.IsSpawned) continue;
            foreach (var v in vars) if (v.IsDirty) { (dirty ??= new()).Add((obj, vars)); break; }
        }
        if (dirty is null) return;
        // BuildDeltas writes each id as an unsigned step from the one before, so the ids must
        // rise.
        dirty.Sort((a, b) => a.obj.NetworkObjectId.CompareTo(b.obj.NetworkObjectId));
        if (_m.IsServer)
        {
            foreach (var peer in _m.RemoteClients.ToArray())
            {
                // Built per client because the fields differ: an owner-written field is not sent
                // back to the owner, where its value comes from.
                var w = BuildDeltas(dirty, v => !(v.WritePerm == NetworkVariableWritePermission.Owner && v.Behaviour!.OwnerClientId == peer.ClientId));
                if (w.Length > 0) NetworkManager.Enqueue(peer, MessageType.VariableDelta, w);
            }
        }
        else
        {
            // A client sends only the owner-written fields of objects it owns; changes to other
            // fields stay local.
            var w = BuildDeltas(dirty, v => v.WritePerm == NetworkVariableWritePermission.Owner && v.Behaviour!.IsOwner);
            if (w.Length > 0) _m.SendToServer(MessageType.VariableDelta, w);
        }
        // Only after every peer's message is built, since BuildDeltas picks fields by their dirty
        // mark. Fields that the filter left out are reset too.
        foreach (var (_, vars) in dirty) foreach (var v in vars) v.ResetDirty();
    }

    /// <summary>
    /// Returns an empty writer when the filter leaves nothing, and callers then send nothing. For
    /// ids 5 and 9 the steps are 5 and 4.
    /// </summary>
    private static NetWriter BuildDeltas(List<(NetworkObject obj, List<NetworkVariableBase> vars)> dirty, Func<NetworkVariableBase, bool> include)
    {
        var w = new NetWriter();
        var body = new NetWriter();
        var values = new NetWriter();
        ulong lastId = 0;
        foreach (var (obj, vars) in dirty)
        {
            ulong mask = 0;
            // Bit i stands for field i: with three fields of which 0 and 2 changed, the mask is
            // binary 101, or 5.
            for (int i = 0; i < vars.Count; i++) if (vars[i].IsDirty && include(vars[i])) mask |= 1UL << i;
            if (mask == 0) continue;
            // 64 fields need their own case because C# takes the shift count modulo 64, so 1UL <<
            // 64 is 1 and the result would be 0. For three fields the full mask is 7.
            bool all = mask == (vars.Count == 64 ? ulong.MaxValue : (1UL << vars.Count) - 1);
            values.Clear();
            for (int i = 0; i < vars.Count; i++) if ((mask & (1UL << i)) != 0) vars[i].WriteDelta(values);
            body.Clear();
            if (!all) body.WriteVarUInt(mask);
            body.WriteBytes(values.Span);
            w.WriteVarUInt(obj.NetworkObjectId - lastId);
            // Moved on only for objects actually written; the skipped ones above must not count,
            // or the receiver would add up wrong ids.
            lastId = obj.NetworkObjectId;
            // The lowest bit says whether all fields follow, the rest is the length: a 6-byte body
            // gives 12 with a mask and 13 without.
            w.WriteVarUInt(((ulong)body.Length << 1) | (all ? 1UL : 0UL));
            w.WriteBytes(body.Span);
        }
        return w;
    }

    /// <summary>Applies changed values from the server, or (on the server) from an object's owner.</summary>
    internal void ReadVariableDeltas(NetReader r, ulong sender)
    {
        ulong id = 0;
        while (!r.AtEnd)
        {
            ulong step = r.ReadVarUInt();
            // A repeated id or a sum past the largest ulong is refused; the second test subtracts
            // so that it cannot overflow itself.
            if (step == 0 && id != 0 || step > ulong.MaxValue - id) throw new NetFormatException("object ids out of order");
            id += step;
            // The limit is the header of a body filling all that remains: with 10 bytes left it is
            // 21.
            ulong header = r.ReadVarUInt((ulong)r.Remaining << 1 | 1);
            int length = (int)(header >> 1);
            bool all = (header & 1) != 0;
            // The body gets its own reader, so the outer one already stands at the next object and
            // an entry can be dropped without understanding it.
            var body = new NetReader(r.ReadBytes(length).ToArray()) { Manager = _m };
            if (!_spawned.TryGetValue(id, out var obj) || !_variables.TryGetValue(obj, out var vars))
            {
                Log.Warning($"NetworkManager: dropped changes for object {id}, which is not spawned here.");
                continue;
            }
            ulong full = vars.Count == 64 ? ulong.MaxValue : (1UL << vars.Count) - 1;
            ulong mask = all ? full : body.ReadVarUInt();
            // Bits beyond the last field are refused: for three fields, mask 8 names a fourth. An
            // object without fields has a full mask of 0, so any entry for it fails.
            if (mask == 0 || (mask & ~full) != 0) throw new NetFormatException($"changes name fields that object {id} does not have");
            if (_m.IsServer)
            {
                // Only an object's owner may send changes, and only of the fields it is allowed to write.
                for (int i = 0; i < vars.Count; i++)
                    if ((mask & (1UL << i)) != 0 && (vars[i].WritePerm != NetworkVariableWritePermission.Owner || obj.OwnerClientId != sender))
                    {
                        Log.Warning($"NetworkManager: refused a change of {vars[i].Behaviour?.GetType().Name}.{vars[i].Name} from client {sender}, which may not write it.");
                        // One forbidden field drops the whole entry for this object, allowed
                        // fields included; the message's other objects are still handled.
                        mask = 0;
                        break;
                    }
                if (mask == 0) continue;
            }
            for (int i = 0; i < vars.Count; i++)
            {
                if ((mask & (1UL << i)) == 0) continue;
                vars[i].ReadDelta(body);
                // Marks the value for the server's next WriteVariableDeltas, which passes it on to
                // the other clients and leaves out the owner who sent it.
                if (_m.IsServer) vars[i].MarkDirty();
            }
            body.ExpectEnd();
        }
    }
}
