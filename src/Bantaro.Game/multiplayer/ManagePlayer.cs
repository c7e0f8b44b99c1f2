using System.Numerics;
using Bantaro.Game.Core;
using Bantaro.Platform;
using Bantaro.Platform.Net;

namespace Bantaro.Game.Multiplayer;

/// <summary>
/// Creates the player's character in a stage: from the local save as its own child in single-player play; in
/// a match, on the player object of each client, from that client's roster record by the server, owned by the
/// client and hung under the player object.
/// </summary>
public class ManagePlayer : NetworkBehaviour
{
    /// <summary>[0] the boy, [1] the girl.</summary>
    public GameObject?[]? Characters;
    public Playerdata? data;
    public GameObject? player;
    public NetworkObject? players;
    [ClearOnReset] public static ManagePlayer? manageplayer;
    [ClearOnReset] public static ManagePlayer? networkmanageplayer;
    public netlogger? netlog;
    public string? Scenename;
    public int killcount;

    protected override void Awake() => manageplayer = this;

    protected override void Start() => SetupPlayer();

    public void SetupPlayer()
    {
        data = SaveGame.Instance ? SaveGame.Instance!.LoadData() : null;
        // A stage opened without a save file (straight from the command line) still gets the live
        // record's character rather than none.
        if (data is null && SaveGame.Instance) data = SaveGame.Instance!.playerData;
        var m = NetworkManager;
        if (m is null)
        {
            Log.Info("Offline mode");
            InstantiateCharacter();
            return;
        }
        Log.Info("Multiplayer mode");
        if (IsOwner && IsLocalPlayer)
        {
            CallServerRpc(nameof(InstantiateCharacterServerRpc), m.LocalClientId);
            Log.Info("It is a local");
        }
    }

    private GameObject? Template(int character)
    {
        if (Characters is null || Characters.Length == 0) return null;
        int index = character != 0 ? 1 : 0;
        return index < Characters.Length ? Characters[index] : null;
    }

    public void InstantiateCharacter()
    {
        if (data is null) return;
        bool girl = data.CharacterInfo.Character != CharacterInfo.CharacterType.Boy;
        var template = Template(girl ? 1 : 0);
        if (!template) { Log.Error("ManagePlayer: no character template."); return; }
        player = Instantiate(template!, transform);
        Log.Info(girl ? "Girl" : "boy");
        player.transform.localScale = Vector3.One;
    }

    /// <summary>Server: the sender's own character from its roster record; a request naming another client is ignored.</summary>
    [ServerRpc(RequireOwnership = false)]
    public void InstantiateCharacterServerRpc(ulong clientId)
    {
        // The id must be the sender's and the player object its own: otherwise one client could put its
        // character under another player's object.
        if (clientId != RpcSenderClientId || OwnerClientId != RpcSenderClientId)
        {
            Log.Warning($"ManagePlayer: client {RpcSenderClientId} asked for the character of client {clientId} on the player object of client {OwnerClientId}; ignored.");
            return;
        }
        // One character per player object: a repeated request would pile up characters for one player.
        if (players && players!.IsSpawned)
        {
            Log.Warning($"ManagePlayer: client {clientId} has its character already.");
            return;
        }
        try
        {
            var record = getowndata(clientId);
            bool girl = record.CharacterInfo.Character != 0;
            var template = Template(girl ? 1 : 0) ?? throw new InvalidOperationException("no character template");
            var character = Instantiate(template, transform.position, transform.rotation);
            Log.Info(girl ? "Girl character instantiated." : "Boy character instantiated.");
            players = character.GetComponent<NetworkObject>() ?? throw new InvalidOperationException($"{template.name} has no network object");
            players.SpawnWithOwnership(clientId, destroyWithScene: false);
            players.TrySetParent(transform, worldPositionStays: true);
        }
        catch (Exception e)
        {
            Log.Info("Error in InstantiateCharacterServerRpc: " + e.Message);
        }
    }

    public override void OnNetworkSpawn()
    {
        if (Characters is not null)
            foreach (var t in Characters)
                if (t) t!.transform.localScale = new Vector3(2f);
        if (!IsOwner) return;
        networkmanageplayer = this;
        Log.Info("Network Manage Player instance assigned." + NetworkManager!.LocalClientId);
    }

    [ClientRpc]
    public void ScaleplayerClientRpc(NetworkObjectReference obj)
    {
        if (obj.TryGet(out var target, NetworkManager) && target) target!.transform.localScale = Vector3.One;
    }

    public NetworkPlayerData getowndata(ulong ClientId) => NetworkPlayerData.Find(ListHandler.Instance ? ListHandler.Instance!.playerDataList : null, ClientId);

    public void loghost()
    {
        var m = NetworkManager ?? NetworkManager.Singleton;
        if (m?.Transport is null) { Log.Error("ManagePlayer: the network manager has no transport."); return; }
        Log.Info($"Host Address: {m.Transport.Address}, Port: {m.Transport.Port}");
    }
}
