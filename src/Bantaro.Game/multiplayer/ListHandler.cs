using System.Collections;
using Bantaro.Platform;
using Bantaro.Platform.Net;

namespace Bantaro.Game.Multiplayer;

/// <summary>
/// The roster of a multiplayer game: one entry per player whose record the server stored, in the order they
/// were first added. Only the server writes it; every peer reads it, and keeps a plain mirror of it. The one
/// holder survives scene changes from the preparation room into the match.
/// </summary>
public class ListHandler : NetworkBehaviour
{
    [ClearOnReset] public static ListHandler? Instance { get; private set; }

    /// <summary>Replicated: everyone reads, the server writes.</summary>
    public NetworkList<NetworkPlayerData> playerDataList = new();
    /// <summary>A plain copy of the roster on every peer.</summary>
    public List<NetworkPlayerData> clientMirrorList = new();

    private bool _subscribed;

    protected override void Awake()
    {
        if (Instance && !ReferenceEquals(Instance, this))
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
        playerDataList = new NetworkList<NetworkPlayerData>();
    }

    public override void OnNetworkSpawn()
    {
        Log.Info($"ListHandler spawned on {(IsServer ? "Server" : "Client")} (IsHost={IsHost})");
        if (_subscribed) return;
        playerDataList.OnListChanged += OnPlayerDataListChanged;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (_subscribed) playerDataList.OnListChanged -= OnPlayerDataListChanged;
        _subscribed = false;
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    private void OnPlayerDataListChanged(NetworkListEvent<NetworkPlayerData> change)
    {
        clientMirrorList.Clear();
        foreach (var e in playerDataList) clientMirrorList.Add(e);
        Log.Info($"OnPlayerDataListChanged: type={change.Type}, total={clientMirrorList.Count}");
    }

    /// <summary>Server only: sends every client (the host's own included) the roster as it stands.</summary>
    public void RefreshMirrorForAllClients()
    {
        if (!IsServer) return;
        var snapshot = new NetworkPlayerData[playerDataList.Count];
        for (int i = 0; i < snapshot.Length; i++) snapshot[i] = playerDataList[i];
        CallClientRpc(nameof(DistributeMirrorClientRpc), new object?[] { snapshot });
    }

    [ClientRpc]
    public void DistributeMirrorClientRpc(NetworkPlayerData[]? snapshot)
    {
        if (NetworkManager is not { IsListening: true }) return;
        clientMirrorList.Clear();
        if (snapshot is not null) clientMirrorList.AddRange(snapshot);
        Log.Info($"DistributeMirrorRpc: clientMirrorList count={clientMirrorList.Count}");
    }

    /// <summary>
    /// Leaves the room: the server empties the roster and its mirror; every peer then shuts its networking down,
    /// sending what is queued first. A client's copy of the roster goes with its connection.
    /// </summary>
    public void Quitroom()
    {
        if (IsServer)
        {
            playerDataList.Clear();
            clientMirrorList.Clear();
        }
        var m = NetworkManager ?? NetworkManager.Singleton;
        if (m) StartCoroutine(ShutDown(m!));
    }

    private static IEnumerator ShutDown(NetworkManager m)
    {
        m.Shutdown(discardMessageQueue: false);
        yield return null;
    }
}
