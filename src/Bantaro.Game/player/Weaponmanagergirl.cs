/*
 * Gives the girl her equipped book, with the path chosen by whether a network manager exists.
 * Offline, Start loads it from the save and instantiates it under the slot. Online, the owning
 * peer sends a request from OnNetworkSpawn, the server spawns the book and stores it in newweap,
 * and the attach call links it to the hand on the clients.
 */
using System.Numerics;
using Bantaro.Game.Core;
using Bantaro.Game.Multiplayer;
using Bantaro.Platform;
using Bantaro.Platform.Net;

namespace Bantaro.Game.Player;

/// <summary>Puts the girl's equipped book in her hand: locally in single play, through the server in network play.</summary>
public class Weaponmanagergirl : NetworkBehaviour
{
    public const int Character = 1;
    private const string Prefix = "[GirlWeaponManager] ";

    [ClearOnReset] public static Weaponmanagergirl? girlweapon;
    /// <summary>
    /// Only the owned copy sets this, in OnNetworkSpawn; girlweapon is overwritten by every copy's
    /// Start.
    /// </summary>
    [ClearOnReset] public static Weaponmanagergirl? netgirlweap;

    public SaveGame? savegame;
    public Transform? weaponslot;
    public GameObject? weapon;
    public GameObject? newweap;
    public Playerdata? data;

    protected override void Start()
    {
        savegame = SaveGame.Instance;
        girlweapon = this;
        data = WeaponHand.Record;
        weapon = WeaponHand.LoadTemplate("Prefabs/", data?.CharacterInfo.weaponequiped?.prefabPath);
        if (!NetworkManager.Singleton) InstantiateWeaponOffline(weapon);
    }

    public void InstantiateWeaponOffline(GameObject? template)
    {
        if (!template)
        {
            Log.Info(Prefix + "No weapon to instantiate");
            return;
        }
        newweap = Instantiate(template!, weaponslot);
        Log.Info(Prefix + "Weapon instantiated (offline)");
    }

    public override void OnNetworkSpawn()
    {
        var entry = WeaponHand.OwnEntry(this);
        // Copies owned by other peers stop here, so one request goes out per character.
        if (!IsOwner) return;
        netgirlweap = this;
        weapon = WeaponHand.LoadTemplate("Prefabs/", entry.CharacterInfo.weaponequiped.prefabPath);
        CallServerRpc(nameof(SpawnWeaponServerRpc), entry.CharacterInfo.weaponequiped.prefabPath.ToString(), entry.ClientId);
    }

    [ServerRpc]
    public void SpawnWeaponServerRpc(string? weaponPath, ulong clientId)
    {
        // The result is none when the request is refused or the template can't be spawned; newweap
        // then stays as it was and no attach is sent.
        var spawned = WeaponHand.ServeRequest(this, weaponslot, newweap, weaponPath, clientId, Character, Prefix);
        if (!spawned) return;
        spawned!.transform.localScale = new Vector3(4f);
        newweap = spawned;
        CallClientRpc(nameof(AttachWeaponClientRpc), spawned.GetComponent<NetworkObject>()!.NetworkObjectId, OwnerClientId);
    }

    [ClientRpc]
    public void AttachWeaponClientRpc(ulong weaponNetId, ulong ownerClientId)
    {
        // Fails without effect when this peer lacks the spawned book or a manager of that owner
        // with a hand.
        if (!WeaponHand.TryAttach<Weaponmanagergirl>(this, weaponNetId, ownerClientId, m => m.weaponslot, out var manager, out var weaponObject)) return;
        manager.newweap = weaponObject;
    }

    public NetworkPlayerData GetOwnData(ulong clientId) => PlayerStats.Entry(clientId);
}
