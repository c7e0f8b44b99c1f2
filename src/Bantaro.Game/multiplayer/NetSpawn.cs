/*
 * When it spawns on a peer, it asks the server by RPC for that peer's save-service object, which
 * the server instantiates and spawns with the peer as owner.
 */
using Bantaro.Platform;
using Bantaro.Platform.Net;

namespace Bantaro.Game.Multiplayer;

/// <summary>Has the server create one save-service object per peer, owned by that peer.</summary>
public class NetSpawn : NetworkBehaviour
{
    public GameObject? saveLoadPrefab;

    public override void OnNetworkSpawn()
    {
        ulong id = NetworkManager!.LocalClientId;
        CallServerRpc(nameof(SpawnSaveLoadAndPlayersServerRpc), id);
        Log.Info("NetSpawn: asked for the save service of client " + id);
    }

    [ServerRpc(RequireOwnership = false)]
    public void SpawnSaveLoadAndPlayersServerRpc(ulong clientId)
    {
        // The id must be the sender's own, so a peer cannot request an object for another.
        if (clientId != RpcSenderClientId || !saveLoadPrefab) return;
        var go = Instantiate(saveLoadPrefab!, saveLoadPrefab!.transform.position, saveLoadPrefab.transform.rotation);
        go.GetComponent<NetworkObject>()?.SpawnWithOwnership(clientId, destroyWithScene: false);
    }
}
