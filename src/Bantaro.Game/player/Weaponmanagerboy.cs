/*
 * Puts the boy's equipped weapon in his hand by one of two paths and keeps its trails in his
 * effect colour. Without a network manager, Start instantiates the saved weapon straight under the
 * slot. In network play the owner's OnNetworkSpawn sends a request, the server spawns and scales
 * the weapon, and the attach call makes it follow the hand on the clients. Both paths end in
 * newweap, and since weapon and colour can arrive in either order, the trails are tinted when
 * either one does.
 */
using System.Numerics;
using Bantaro.Game.Core;
using Bantaro.Game.Multiplayer;
using Bantaro.Platform;
using Bantaro.Platform.Net;

namespace Bantaro.Game.Player;

/// <summary>
/// Puts the boy's equipped weapon in his hand (locally in single play, through the server in network play) and
/// colours his weapon trails and slashes with one palette colour, chosen by the server.
/// </summary>
public class Weaponmanagerboy : NetworkBehaviour
{
    public const int Character = 0;

    [ClearOnReset] public static Weaponmanagerboy? boyweapon;
    /// <summary>
    /// Set only by the copy this peer owns, while boyweapon is taken by whichever copy ran Start
    /// last.
    /// </summary>
    [ClearOnReset] public static Weaponmanagerboy? netboyweap;

    public SaveGame? savegame;
    public Transform? weaponslot;
    public GameObject? weapon;
    public GameObject? Slash;
    public Transform? parentslash;
    public GameObject? newweap;
    public Playerdata? data;
    /// <summary>Replicated: the palette index of this character's attack effects, written by the server.</summary>
    public NetworkVariable<int> effectColorIndex = new(-1);
    public int localEffectColorIndex = -1;

    /// <summary>
    /// The replicated index wins once it is 0 or more. Until then a local pick stands in, made on
    /// the first read and kept, so repeated reads give the same colour.
    /// </summary>
    public Color EffectColor
    {
        get
        {
            if (effectColorIndex.Value >= 0) return CosmeticAttackTint.GetColor(effectColorIndex.Value);
            if (localEffectColorIndex < 0) localEffectColorIndex = CosmeticAttackTint.Pick();
            return CosmeticAttackTint.GetColor(localEffectColorIndex);
        }
    }

    protected override void Start()
    {
        savegame = SaveGame.Instance;
        boyweapon = this;
        data = WeaponHand.Record;
        weapon = WeaponHand.LoadTemplate("Prefabs/", data?.CharacterInfo.weaponequiped?.prefabPath);
        if (!NetworkManager.Singleton) instantiateweap(weapon);
    }

    public void instantiateweap(GameObject? template)
    {
        if (!template)
        {
            Log.Info("No weapon to instantiate");
            return;
        }
        newweap = Instantiate(template!, weaponslot);
        CosmeticAttackTint.ApplyEquippedWeaponTrails(newweap, EffectColor);
        Log.Info("Weapon instantiated");
    }

    public override void OnNetworkSpawn()
    {
        effectColorIndex.OnValueChanged += OnEffectColorChanged;
        if (IsServer) effectColorIndex.Value = CosmeticAttackTint.Pick();
        // A weapon already in hand is tinted here, because it may have been made before this
        // spawn.
        if (newweap) CosmeticAttackTint.ApplyEquippedWeaponTrails(newweap, EffectColor);
        var entry = WeaponHand.OwnEntry(this);
        if (!IsOwner) return;
        netboyweap = this;
        weapon = WeaponHand.LoadTemplate("Prefabs/", entry.CharacterInfo.weaponequiped.prefabPath);
        // The server only logs the path; it takes the weapon from its own roster entry for the
        // sender and refuses an id that isn't the sender's.
        CallServerRpc(nameof(SpawnWeaponServerRpc), entry.CharacterInfo.weaponequiped.prefabPath.ToString(), entry.ClientId);
    }

    public override void OnNetworkDespawn() => effectColorIndex.OnValueChanged -= OnEffectColorChanged;

    /// <summary>
    /// Repeats the despawn step for an object destroyed without one; removing an absent handler
    /// does nothing.
    /// </summary>
    protected override void OnDestroy() => effectColorIndex.OnValueChanged -= OnEffectColorChanged;

    public void OnEffectColorChanged(int previous, int current)
    {
        if (newweap) CosmeticAttackTint.ApplyEquippedWeaponTrails(newweap, EffectColor);
    }

    /// <summary>The owner's request for its weapon; see <see cref="WeaponHand.ServeRequest"/> for what the server accepts.</summary>
    [ServerRpc]
    public void SpawnWeaponServerRpc(string? weaponPath, ulong clientId)
    {
        // Passing newweap makes the server refuse a second request while this character still
        // holds a weapon.
        var spawned = WeaponHand.ServeRequest(this, weaponslot, newweap, weaponPath, clientId, Character, "");
        if (!spawned) return;
        spawned!.transform.localScale = new Vector3(WeaponHand.IsBigSword(spawned) ? 2f : 4f);
        newweap = spawned;
        CallClientRpc(nameof(AttachWeaponClientRpc), spawned.GetComponent<NetworkObject>()!.NetworkObjectId, OwnerClientId);
    }

    [ClientRpc]
    public void AttachWeaponClientRpc(ulong weaponNetId, ulong ownerClientId)
    {
        // The manager found by owner id gets the weapon and supplies the colour; if weapon or hand
        // is missing on this peer, nothing changes.
        if (!WeaponHand.TryAttach<Weaponmanagerboy>(this, weaponNetId, ownerClientId, m => m.weaponslot, out var manager, out var weaponObject)) return;
        manager.newweap = weaponObject;
        CosmeticAttackTint.ApplyEquippedWeaponTrails(manager.newweap, manager.EffectColor);
    }

    /// <summary>Animation event: a slash effect in this character's colour, living half a second.</summary>
    public void Slashepek()
    {
        if (!Slash || !parentslash) return;
        var slash = Instantiate(Slash!, parentslash!.position, parentslash.rotation);
        CosmeticAttackTint.ApplyEffect(slash, EffectColor);
        // World pose is kept, so the slash stays where it appeared instead of moving with the
        // hand.
        slash.transform.SetParent(null, true);
        Destroy(slash, 0.5f);
    }

    public NetworkPlayerData getowndata(ulong ClientId) => PlayerStats.Entry(ClientId);
}
