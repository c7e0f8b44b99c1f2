namespace Bantaro.Platform.Net;

/// <summary>
/// Networked scene loading, always replacing the scene: the server loads a scene for every peer, a client
/// that joins is moved into the server's scene, and the scene's network objects spawn once it has loaded.
/// The loading itself goes through <see cref="SceneLoader"/> or <see cref="DefaultSceneLoader"/>, so the game's
/// content loader plugs in here.
/// </summary>
public sealed class NetworkSceneManager
{
    public delegate void OnLoadCompleteDelegate(ulong clientId, string sceneName);

    /// <summary>The process-wide scene loader (set once at start-up); none loads an empty scene of that name.</summary>
    public static Func<string, AsyncOperation?>? DefaultSceneLoader;

    private readonly NetworkManager _m;
    private readonly Dictionary<uint, NetworkObject> _candidates = new();
    private (int eventId, string name, AsyncOperation op, bool sync)? _load;
    private int _eventId;
    private string _eventScene = "";
    private readonly HashSet<ulong> _loadCompleted = new();
    private readonly HashSet<ulong> _expected = new();
    private readonly HashSet<ulong> _synchronized = new();

    internal NetworkSceneManager(NetworkManager m) { _m = m; }

    /// <summary>This peer's own loader, in place of the default (tests give each peer its own).</summary>
    public Func<string, AsyncOperation?>? SceneLoader { get; set; }

    /// <summary>On the server, per peer (the host included) when it has loaded a scene the server asked for.</summary>
    public event OnLoadCompleteDelegate? OnLoadComplete;
    /// <summary>On the server, per client when it has joined: loaded the server's scene and spawned every object.</summary>
    public event Action<ulong>? OnSynchronizeComplete;

    public bool IsLoading => _load is not null;

    /// <summary>The scene this peer is in, as the network sees it: the last networked load, else the engine's active scene.</summary>
    public string ActiveSceneName => _sceneName ?? Engine.Current.ActiveScene.name;
    private string? _sceneName;
    internal bool IsClientLoading => !_m.IsServer && _load is not null;

    /// <summary>Server only: every peer replaces its scene with the named one.</summary>
    public SceneEventProgressStatus LoadScene(string sceneName)
    {
        if (!_m.IsServer || !_m.IsListening) { Log.Error("NetworkSceneManager: only a listening server loads scenes for everyone."); return SceneEventProgressStatus.ServerOnlyAction; }
        if (string.IsNullOrWhiteSpace(sceneName)) return SceneEventProgressStatus.InvalidSceneName;
        if (_load is not null) { Log.Warning($"NetworkSceneManager: {_load.Value.name} is still loading; {sceneName} is not loaded."); return SceneEventProgressStatus.SceneEventInProgress; }
        KeepPersistentObjects();
        int id = ++_eventId;
        _eventScene = sceneName;
        _loadCompleted.Clear();
        _expected.Clear();
        foreach (var c in _m.ConnectedClientsIds) if (c != NetworkManager.ServerClientId) _expected.Add(c);
        var w = new NetWriter();
        w.WriteVarUInt((ulong)id);
        w.WriteName(sceneName);
        _m.Broadcast(MessageType.SceneLoad, w);
        StartLoad(sceneName, id, sync: false);
        return SceneEventProgressStatus.Started;
    }

    private void StartLoad(string name, int eventId, bool sync)
    {
        AsyncOperation? op = null;
        try { op = (SceneLoader ?? DefaultSceneLoader ?? BuiltInLoad)(name); }
        catch (Exception e) { Log.Exception(e, $"NetworkSceneManager: loading {name}"); }
        if (op is null)
        {
            Log.Error($"NetworkSceneManager: scene {name} could not be loaded.");
            op = new AsyncOperation();
            op.Complete();
        }
        _load = (eventId, name, op, sync);
        CheckLoads();
    }

    private static AsyncOperation BuiltInLoad(string name)
    {
        var engine = Engine.Current;
        var op = new AsyncOperation();
        engine.QueueSceneLoad(() =>
        {
            var scene = engine.ReplaceActiveScene(name);
            engine.ActivateScene(scene);
            op.Complete();
            return true;
        });
        return op;
    }

    internal void CheckLoads()
    {
        if (_load is not { } l || !l.op.isDone) return;
        _load = null;
        _sceneName = l.name;
        if (_m.IsServer)
        {
            ClaimAndSpawnSceneObjects(l.name);
            var w = new NetWriter();
            w.WriteVarUInt((ulong)l.eventId);
            _m.Broadcast(MessageType.SceneSpawnsDone, w);
            if (_m.IsHost) RaiseLoadComplete(NetworkManager.ServerClientId, l.name);
            _m.WelcomeWaitingClients();
        }
        else
        {
            Claim(l.name);
            _m.ProcessDeferred();
        }
    }

    /// <summary>Objects kept across loads leave the scene before it is replaced.</summary>
    private void KeepPersistentObjects()
    {
        var engine = Engine.Current;
        foreach (var o in _m.SpawnManager.SpawnedObjectsList.ToArray())
        {
            if (o.DestroyWithScene || !o) continue;
            var root = o.transform.root.gameObject;
            if (ReferenceEquals(root.Scene, engine.ActiveScene)) engine.KeepAcrossLoads(root);
        }
    }

    // ---- objects placed in scenes ----

    /// <summary>Takes every network object of the just-loaded scene that no peer has taken yet, with ids from their places.</summary>
    private List<NetworkObject> Claim(string sceneName)
    {
        var taken = new List<NetworkObject>();
        foreach (var no in Engine.Current.FindAll<NetworkObject>(includeInactive: true))
        {
            if (no.ClaimedBy is not null || no.IsSpawned || no.gameObject.markedForDestroy) continue;
            uint id = NetworkManager.StableHash(sceneName + "|" + PathOf(no.gameObject));
            while (_candidates.ContainsKey(id) || taken.Exists(t => t.SceneObjectId == id)) id = id * 16777619 + 1;
            no.SceneObjectId = id;
            no.ClaimedBy = _m;
            taken.Add(no);
            if (!_m.IsServer) _candidates[id] = no;
        }
        return taken;
    }

    internal void ClaimAndSpawnSceneObjects(string sceneName)
    {
        var kept = Engine.Current.KeptScene;
        foreach (var no in Claim(sceneName))
            if (no && !no.IsSpawned)
                _m.SpawnManager.SpawnLocal(no, NetworkManager.ServerClientId, false, destroyWithScene: !ReferenceEquals(no.gameObject.Scene, kept), sceneObject: true);
    }

    private static string PathOf(GameObject go)
    {
        var parts = new List<string>();
        for (var t = go.transform; t is not null; t = t.parent)
        {
            var g = t.gameObject;
            int index = 0;
            IEnumerable<GameObject> siblings = t.parent is not null
                ? t.parent.children.Select(c => c.gameObject)
                : (IEnumerable<GameObject>?)g.Scene?.roots ?? Array.Empty<GameObject>();
            foreach (var s in siblings)
            {
                if (ReferenceEquals(s, g)) break;
                if (s.name == g.name) index++;
            }
            parts.Add($"{g.name}[{index}]");
        }
        parts.Reverse();
        return string.Join("/", parts);
    }

    internal NetworkObject? TakeSceneObject(uint id)
        => _candidates.Remove(id, out var no) && no ? no : null;

    /// <summary>Scene objects the server did not spawn (it removed them before this client came) go away here too.</summary>
    internal void DropUnmatchedSceneObjects()
    {
        foreach (var no in _candidates.Values) if (no) EngineObject.Destroy(no.gameObject);
        _candidates.Clear();
    }

    internal void Reset()
    {
        _load = null;
        _loadCompleted.Clear();
        _expected.Clear();
        _synchronized.Clear();
        _sceneName = null;
        foreach (var no in _candidates.Values) if (no) no.ClaimedBy = null;
        _candidates.Clear();
        foreach (var no in Engine.Current.FindAll<NetworkObject>(includeInactive: true))
            if (ReferenceEquals(no.ClaimedBy, _m)) no.ClaimedBy = null;
    }

    // ---- client side ----

    /// <summary>A client that joined moves into the server's scene (it stays when it is there already).</summary>
    internal void SynchronizeTo(string sceneName)
    {
        if (ActiveSceneName == sceneName)
        {
            Claim(sceneName);
            return;
        }
        KeepPersistentObjects();
        StartLoad(sceneName, 0, sync: true);
    }

    internal void HandleSceneLoad(NetReader r)
    {
        int id = (int)r.ReadVarUInt(int.MaxValue);
        string name = r.ReadName();
        r.ExpectEnd();
        if (string.IsNullOrWhiteSpace(name)) throw new NetFormatException("empty scene name");
        KeepPersistentObjects();
        DropUnmatchedSceneObjects();
        StartLoad(name, id, sync: false);
    }

    internal void HandleSceneSpawnsDone(NetReader r)
    {
        int id = (int)r.ReadVarUInt(int.MaxValue);
        r.ExpectEnd();
        DropUnmatchedSceneObjects();
        var w = new NetWriter();
        w.WriteVarUInt((ulong)id);
        _m.SendToServer(MessageType.LoadComplete, w);
    }

    // ---- server side ----

    internal void OnClientLoadComplete(ulong clientId, NetReader r)
    {
        int id = (int)r.ReadVarUInt(int.MaxValue);
        r.ExpectEnd();
        if (id != _eventId) return; // an answer to a load that was superseded
        // Each client the load was sent to reports once; a repeated report would repeat the server's set-up for it.
        if (!_expected.Contains(clientId) || !_loadCompleted.Add(clientId))
        {
            Log.Warning($"NetworkSceneManager: ignored a repeated or unasked load report from client {clientId}.");
            return;
        }
        RaiseLoadComplete(clientId, _eventScene);
    }

    internal void ForgetClient(ulong clientId)
    {
        _expected.Remove(clientId);
        _loadCompleted.Remove(clientId);
        _synchronized.Remove(clientId);
    }

    internal void OnClientSynchronized(ulong clientId)
    {
        if (!_synchronized.Add(clientId))
        {
            Log.Warning($"NetworkSceneManager: ignored a repeated synchronisation report from client {clientId}.");
            return;
        }
        var handlers = OnSynchronizeComplete;
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<ulong>)d)(clientId); }
            catch (Exception e) { Log.Exception(e, "NetworkSceneManager.OnSynchronizeComplete"); }
        }
    }

    private void RaiseLoadComplete(ulong clientId, string sceneName)
    {
        var handlers = OnLoadComplete;
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((OnLoadCompleteDelegate)d)(clientId, sceneName); }
            catch (Exception e) { Log.Exception(e, "NetworkSceneManager.OnLoadComplete"); }
        }
    }
}
