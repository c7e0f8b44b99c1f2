using System.Collections;
using Bantaro.Platform;
using Bantaro.Platform.Net;

namespace Bantaro.Game.Multiplayer;

/// <summary>
/// The roster of a multiplayer game: one entry per connected player, written by the server and read by every
/// peer. Combat takes each client's stats and weapon from here.
/// </summary>
public class ListHandler : NetworkBehaviour
{
    [ClearOnReset] public static ListHandler? Instance { get; private set; }

    /// <summary>Replicated: written by the server only.</summary>
    public NetworkList<NetworkPlayerData> playerDataList = new();

    protected override void Awake()
    {
        if (Instance && Instance != this)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Leaves the room: the server empties the roster, then the network manager shuts down.</summary>
    public void Quitroom()
    {
        if (IsServer) playerDataList.Clear();
        if (NetworkManager.Singleton) StartCoroutine(ShutDown());
    }

    private static IEnumerator ShutDown()
    {
        NetworkManager.Singleton?.Shutdown();
        yield return null;
    }
}
