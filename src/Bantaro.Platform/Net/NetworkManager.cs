using System.Reflection;

namespace Bantaro.Platform.Net;

/// <summary>
/// One peer of a LAN game: host (server plus local client), server or client. It is kept across scene loads,
/// the first one created becomes <see cref="Singleton"/>, and every network event is applied on the main thread
/// in the frame's poll. Several managers may live in one process (each with its own objects), as tests do.
/// </summary>
public sealed partial class NetworkManager : Behaviour
{
    public const ulong ServerClientId = 0;

    [ClearOnReset] private static NetworkManager? s_singleton;

    /// <summary>The game's network manager, or none in single-player play.</summary>
    public static NetworkManager? Singleton => s_singleton ? s_singleton : null;

    // ---- settings (content) ----

    public NetworkTransport Transport = new();
    /// <summary>Only clients with the same key are admitted; the game's build version.</summary>
    public string ProtocolVersion = DefaultProtocolVersion();
    /// <summary>Most players at once, the host included.</summary>
    public int MaxPlayers = 4;
    public int TickRate = 10;
    /// <summary>Templates registered when the manager wakes.</summary>
    public List<GameObject> Prefabs = new();
    /// <summary>Malformed messages a peer may send before it is disconnected.</summary>
    public int MaxMalformedMessages = 10;
    public int DisconnectTimeoutMs = 10000;

    // ---- state ----

    private readonly List<ulong> _connectedIds = new();
    private readonly Dictionary<ulong, NetworkClient> _clients = new();
    private readonly Dictionary<uint, NetworkPrefab> _prefabs = new();
    private readonly List<NetworkPrefab> _prefabList = new();

    public NetworkManager()
    {
        SpawnManager = new NetworkSpawnManager(this);
        SceneManager = new NetworkSceneManager(this);
        NetworkTickSystem = new NetworkTickSystem(10);
    }

    public NetworkSpawnManager SpawnManager { get; }
    public NetworkSceneManager SceneManager { get; }
    public NetworkTickSystem NetworkTickSystem { get; }

    public bool IsListening { get; private set; }
    public bool IsServer { get; private set; }
    public bool IsClient { get; private set; }
    public bool IsHost => IsServer && IsClient;
    /// <summary>A client that has been admitted and has synchronised with the server (always true on a listening host).</summary>
    public bool IsConnectedClient { get; private set; }
    public bool ShutdownInProgress { get; private set; }
    public ulong LocalClientId { get; private set; }
    /// <summary>On the server every connected client (the host included); on a client only itself.</summary>
    public IReadOnlyList<ulong> ConnectedClientsIds => _connectedIds;
    public IReadOnlyDictionary<ulong, NetworkClient> ConnectedClients => _clients;
    public NetworkClient? LocalClient => _clients.TryGetValue(LocalClientId, out var c) ? c : null;
    /// <summary>Why the last connection of this client ended or was refused.</summary>
    public string DisconnectReason { get; private set; } = "";
    /// <summary>The UDP port bound while listening.</summary>
    public int LocalPort => _transport?.LocalPort ?? 0;

    /// <summary>On the server, per client the host included, when it connects; on a client, with its own id once synchronised.</summary>
    public event Action<ulong>? OnClientConnectedCallback;
    /// <summary>On the server per client; on a client with its own id when its connection ends or is refused.</summary>
    public event Action<ulong>? OnClientDisconnectCallback;
    public event Action? OnServerStarted;
    public event Action? OnClientStarted;
    public event Action<bool>? OnServerStopped;
    public event Action<bool>? OnClientStopped;

    public IReadOnlyList<NetworkPrefab> NetworkPrefabs => _prefabList;

    // ---- lifetime ----

    protected internal override void Awake()
    {
        if (Singleton is null) s_singleton = this;
        Transport.manager = this;
        if (transform.parent is null) DontDestroyOnLoad(gameObject);
        foreach (var p in Prefabs) if (p) AddNetworkPrefab(p);
        Engine.Current.System<NetworkSystem>().Add(this);
    }

    protected internal override void OnDestroy()
    {
        Shutdown();
        Engine.Current.FindSystem<NetworkSystem>()?.Remove(this);
        if (ReferenceEquals(s_singleton, this)) s_singleton = null;
    }

    /// <summary>Makes this manager the singleton (when several exist, as in tests).</summary>
    public void SetSingleton() => s_singleton = this;

    private static string DefaultProtocolVersion()
    {
        var asm = Assembly.GetEntryAssembly() ?? typeof(NetworkManager).Assembly;
        return asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
               ?? asm.GetName().Version?.ToString() ?? "0";
    }

    // ---- templates ----

    /// <summary>Registers a network template; its id is its own <see cref="NetworkObject.GlobalObjectIdHash"/> or one taken from its name.</summary>
    public NetworkPrefab? AddNetworkPrefab(GameObject template)
    {
        var no = template ? template.GetComponent<NetworkObject>() : null;
        if (no is null)
        {
            Log.Error($"NetworkManager: template {(template ? template.name : "(none)")} has no NetworkObject.");
            return null;
        }
        if (no.GlobalObjectIdHash == 0) no.GlobalObjectIdHash = StableHash(template.name);
        if (_prefabs.TryGetValue(no.GlobalObjectIdHash, out var existing))
        {
            if (ReferenceEquals(existing.Prefab, template)) return existing;
            Log.Error($"NetworkManager: templates {existing.Name} and {template.name} share the id {no.GlobalObjectIdHash}.");
            return null;
        }
        var entry = new NetworkPrefab(template, no.GlobalObjectIdHash);
        _prefabs[entry.GlobalObjectIdHash] = entry;
        _prefabList.Add(entry);
        return entry;
    }

    internal NetworkPrefab? FindPrefab(uint id) => _prefabs.TryGetValue(id, out var p) ? p : null;

    /// <summary>FNV-1a of the UTF-8 text: the same on every peer and every run.</summary>
    internal static uint StableHash(string s)
    {
        uint h = 2166136261;
        foreach (var b in System.Text.Encoding.UTF8.GetBytes(s)) { h ^= b; h *= 16777619; }
        return h == 0 ? 1u : h;
    }

    // ---- starting and stopping ----

    /// <summary>Starts as server plus local client on the transport's port. False (with a logged reason) when it cannot listen.</summary>
    public bool StartHost() => StartServerCore(host: true);

    /// <summary>Starts as a server without a local client.</summary>
    public bool StartServer() => StartServerCore(host: false);

    private bool StartServerCore(bool host)
    {
        if (IsListening) { Log.Warning("NetworkManager: already listening."); return false; }
        var t = new LiteNetTransport(this);
        if (!t.StartServer(Transport.ListenAddress, Transport.Port, out var error))
        {
            Log.Error($"NetworkManager: cannot listen on port {Transport.Port}: {error}");
            return false;
        }
        _transport = t;
        if (Transport.Port == 0) Transport.Port = (ushort)t.LocalPort;
        ResetState();
        IsListening = true;
        IsServer = true;
        IsClient = host;
        IsConnectedClient = host;
        LocalClientId = ServerClientId;
        if (host) AddClient(ServerClientId);
        Log.Info($"NetworkManager: {(host ? "hosting" : "serving")} on port {t.LocalPort}.");
        SceneManager.ClaimAndSpawnSceneObjects(SceneManager.ActiveSceneName);
        Raise(OnServerStarted, "OnServerStarted");
        if (host)
        {
            Raise(OnClientStarted, "OnClientStarted");
            RaiseConnected(ServerClientId);
        }
        return true;
    }

    /// <summary>Starts as a client connecting to the transport's address and port.</summary>
    public bool StartClient() => StartClient(Transport.Address);

    /// <summary>Starts as a client connecting to an address (the transport's port). False when the address is not an IP address.</summary>
    public bool StartClient(string address)
    {
        if (IsListening) { Log.Warning("NetworkManager: already listening."); return false; }
        Transport.Address = address;
        var t = new LiteNetTransport(this);
        if (!t.StartClient(address, Transport.Port, ConnectKey(), out var error))
        {
            Log.Error($"NetworkManager: cannot connect to {address}:{Transport.Port}: {error}");
            return false;
        }
        _transport = t;
        ResetState();
        IsListening = true;
        IsClient = true;
        DisconnectReason = "";
        Log.Info($"NetworkManager: connecting to {address}:{Transport.Port}.");
        Raise(OnClientStarted, "OnClientStarted");
        return true;
    }

    /// <summary>
    /// The desktop flags: "--host" starts hosting, "--join ADDRESS" joins. Creates the manager when none
    /// exists. Returns the manager when one of the flags was given and the start succeeded.
    /// </summary>
    public static NetworkManager? StartFromArgs(IReadOnlyList<string> args)
    {
        int join = -1;
        bool host = false;
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == "--host") host = true;
            else if (args[i] == "--join") join = i;
        }
        if (!host && join < 0) return null;
        if (join >= 0 && join + 1 >= args.Count) { Log.Error("NetworkManager: --join needs an address."); return null; }
        var m = Singleton ?? new GameObject("NetworkManager").AddComponent<NetworkManager>();
        bool ok = host ? m.StartHost() : m.StartClient(args[join + 1]);
        return ok ? m : null;
    }

    /// <summary>Leaves the network: what is queued is sent first unless discarded, every spawned object leaves the network.</summary>
    public void Shutdown(bool discardMessageQueue = false)
    {
        if (!IsListening || ShutdownInProgress) return;
        ShutdownInProgress = true;
        try
        {
            if (!discardMessageQueue) FlushOutgoing(forceTick: true);
            bool wasServer = IsServer, wasHost = IsHost, wasClient = IsClient;
            StopTransport();
            SpawnManager.DespawnAllLocal();
            SceneManager.Reset();
            ResetState();
            Log.Info("NetworkManager: shut down.");
            if (wasServer) Raise(OnServerStopped, wasHost, "OnServerStopped");
            if (wasClient) Raise(OnClientStopped, wasHost, "OnClientStopped");
        }
        finally { ShutdownInProgress = false; }
    }

    private void ResetState()
    {
        IsListening = IsServer = IsClient = IsConnectedClient = false;
        LocalClientId = 0;
        _connectedIds.Clear();
        _clients.Clear();
        _peersById.Clear();
        _peersByClient.Clear();
        _server = null;
        _nextClientId = 1;
        _deferred.Clear();
        _awaitingWelcome.Clear();
        NetworkTickSystem.TickRate = Math.Clamp(TickRate, 1, 120);
        NetworkTickSystem.Reset();
    }

    internal void StopTransport()
    {
        var t = _transport;
        _transport = null;
        t?.Stop();
    }

    // ---- clients ----

    private void AddClient(ulong id)
    {
        if (_clients.ContainsKey(id)) return;
        _clients[id] = new NetworkClient(id);
        _connectedIds.Add(id);
    }

    private void RemoveClient(ulong id)
    {
        _clients.Remove(id);
        _connectedIds.Remove(id);
    }

    internal void SetPlayerObject(ulong clientId, NetworkObject? obj)
    {
        if (_clients.TryGetValue(clientId, out var c)) c.PlayerObject = obj;
    }

    /// <summary>Round-trip time in milliseconds to a client (server) or to the server (client); 0 when unknown.</summary>
    public ulong GetRoundTripTime(ulong clientId)
    {
        if (IsServer) return _peersByClient.TryGetValue(clientId, out var p) ? (ulong)Math.Max(0, p.Peer.RoundTripTime) : 0;
        return _server is not null ? (ulong)Math.Max(0, _server.Peer.RoundTripTime) : 0;
    }

    /// <summary>Disconnects a client (server only).</summary>
    public void DisconnectClient(ulong clientId, string reason = "")
    {
        if (!IsServer) { Log.Error("NetworkManager: only the server disconnects clients."); return; }
        if (_peersByClient.TryGetValue(clientId, out var p)) _transport?.Disconnect(p.Peer, reason);
    }

    private void RaiseConnected(ulong id)
    {
        Log.Info($"NetworkManager: client {id} connected.");
        Raise(OnClientConnectedCallback, id, "OnClientConnectedCallback");
    }

    private void RaiseDisconnected(ulong id)
    {
        Raise(OnClientDisconnectCallback, id, "OnClientDisconnectCallback");
    }

    private static void Raise(Action? handlers, string what)
    {
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { Log.Exception(e, $"NetworkManager.{what}"); }
        }
    }

    private static void Raise<T>(Action<T>? handlers, T arg, string what)
    {
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<T>)d)(arg); }
            catch (Exception e) { Log.Exception(e, $"NetworkManager.{what}"); }
        }
    }
}
