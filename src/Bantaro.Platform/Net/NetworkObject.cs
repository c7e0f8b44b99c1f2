namespace Bantaro.Platform.Net;

/// <summary>
/// Makes an object (and the network components on it and below, up to the next network object) exist on every
/// peer. Instantiating a template does not spawn it: the server calls one of the spawn methods. Templates are
/// identified by <see cref="GlobalObjectIdHash"/>; objects placed in a scene by their place in it.
/// </summary>
public sealed class NetworkObject : Behaviour
{
    /// <summary>Stable id of the template this object is made from; 0 takes one from the template's name.</summary>
    public uint GlobalObjectIdHash;
    /// <summary>When the owner leaves, the server takes the object over instead of destroying it.</summary>
    public bool DontDestroyWithOwner;

    private NetworkManager? _manager;
    private readonly List<NetworkBehaviour> _behaviours = new();

    public ulong NetworkObjectId { get; internal set; }
    public ulong OwnerClientId { get; internal set; }
    public bool IsSpawned { get; internal set; }
    public bool IsPlayerObject { get; internal set; }
    /// <summary>Placed in a scene rather than made from a registered template.</summary>
    public bool IsSceneObject { get; internal set; }
    /// <summary>Destroyed when the scene changes (otherwise kept across networked scene loads).</summary>
    public bool DestroyWithScene { get; set; }
    /// <summary>For objects placed in a scene: the id both ends compute from the object's place in the scene.</summary>
    internal uint SceneObjectId { get; set; }
    /// <summary>The peer whose scene object this is, once one has taken it.</summary>
    internal NetworkManager? ClaimedBy { get; set; }

    /// <summary>The peer this object lives on; the singleton until it spawns. Settable before spawning.</summary>
    public NetworkManager? NetworkManager
    {
        get
        {
            var m = _manager ?? NetworkManager.Singleton;
            return m ? m : null;
        }
        set
        {
            if (IsSpawned) { Log.Error("NetworkObject: cannot move a spawned object to another peer."); return; }
            _manager = value;
        }
    }

    internal void SetManager(NetworkManager? m) => _manager = m;

    public bool IsOwner => IsSpawned && NetworkManager is { } m && OwnerClientId == m.LocalClientId;
    public bool IsOwnedByServer => OwnerClientId == NetworkManager.ServerClientId;
    public bool IsLocalPlayer => IsPlayerObject && IsOwner;

    /// <summary>The network components that belong to this object, in hierarchy order.</summary>
    public IReadOnlyList<NetworkBehaviour> ChildNetworkBehaviours => _behaviours;

    internal void CollectBehaviours()
    {
        _behaviours.Clear();
        Collect(gameObject, true);
        for (int i = 0; i < _behaviours.Count; i++)
        {
            _behaviours[i].NetworkBehaviourId = i;
            _behaviours[i].SetNetworkObject(this);
        }
    }

    private void Collect(GameObject go, bool self)
    {
        if (!self && go.GetComponent<NetworkObject>() is not null) return;
        foreach (var c in go.AllComponents) if (c is NetworkBehaviour b && b.IsAlive) _behaviours.Add(b);
        foreach (var child in go.transform.children.ToArray()) Collect(child.gameObject, false);
    }

    // ---- server operations ----

    /// <summary>Spawns on every peer, owned by the server.</summary>
    public void Spawn(bool destroyWithScene = false) => SpawnCore(NetworkManager.ServerClientId, false, destroyWithScene);

    /// <summary>Spawns on every peer, owned by a client.</summary>
    public void SpawnWithOwnership(ulong clientId, bool destroyWithScene = false) => SpawnCore(clientId, false, destroyWithScene);

    /// <summary>Spawns as the client's player object, owned by it.</summary>
    public void SpawnAsPlayerObject(ulong clientId, bool destroyWithScene = false) => SpawnCore(clientId, true, destroyWithScene);

    private void SpawnCore(ulong owner, bool player, bool destroyWithScene)
    {
        var m = NetworkManager;
        if (m is null || !m.IsServer || !m.IsListening)
        {
            Log.Error($"NetworkObject: only a listening server can spawn {name}.");
            return;
        }
        m.SpawnManager.SpawnLocal(this, owner, player, destroyWithScene, sceneObject: false);
    }

    /// <summary>Removes the object from the network on every peer; the server's copy is destroyed too unless told not to.</summary>
    public void Despawn(bool destroy = true)
    {
        var m = NetworkManager;
        if (!IsSpawned || m is null) return;
        if (!m.IsServer) { Log.Error($"NetworkObject: only the server can despawn {name}."); return; }
        m.SpawnManager.DespawnFromServer(this, destroy);
    }

    public void ChangeOwnership(ulong clientId)
    {
        var m = NetworkManager;
        if (!IsSpawned || m is null || !m.IsServer) { Log.Error($"NetworkObject: only the server can change the owner of a spawned {name}."); return; }
        m.SpawnManager.ChangeOwner(this, clientId);
    }

    public void RemoveOwnership() => ChangeOwnership(NetworkManager.ServerClientId);

    /// <summary>Re-parents on every peer (server only), keeping the world pose unless told otherwise.</summary>
    public bool TrySetParent(Transform? parent, bool worldPositionStays = true)
    {
        var m = NetworkManager;
        if (!IsSpawned || m is null || !m.IsServer) { Log.Error($"NetworkObject: only the server can re-parent a spawned {name}."); return false; }
        NetworkObject? parentObject = null;
        if (parent is not null)
        {
            parentObject = parent.gameObject.GetComponentInParent<NetworkObject>(includeInactive: true);
            if (parentObject is null || !parentObject.IsSpawned || !ReferenceEquals(parentObject.NetworkManager, m))
            {
                Log.Error($"NetworkObject: {name} can only be parented under a spawned network object.");
                return false;
            }
        }
        transform.SetParent(parent, worldPositionStays);
        m.SpawnManager.BroadcastParent(this, parentObject);
        foreach (var b in _behaviours) Safe(b, () => b.OnNetworkObjectParentChanged(parentObject));
        return true;
    }

    public bool TrySetParent(GameObject? parent, bool worldPositionStays = true) => TrySetParent(parent ? parent!.transform : null, worldPositionStays);
    public bool TrySetParent(NetworkObject? parent, bool worldPositionStays = true) => TrySetParent(parent ? parent!.transform : null, worldPositionStays);
    public bool TryRemoveParent(bool worldPositionStays = true) => TrySetParent((Transform?)null, worldPositionStays);

    internal static void Safe(NetworkBehaviour b, Action call)
    {
        try { call(); }
        catch (Exception e) { Log.Exception(e, b.GetType().Name); }
    }

    // ---- lifetime ----

    protected internal override void OnDisable()
    {
        if (!gameObject.IsAlive || gameObject.markedForDestroy) Gone();
    }

    protected internal override void OnDestroy() => Gone();

    private void Gone()
    {
        if (IsSpawned && NetworkManager is { } m) m.SpawnManager.OnObjectDestroyed(this);
    }
}
