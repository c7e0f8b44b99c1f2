using System.Reflection;
using Bantaro.Game.Core;
using Bantaro.Game.Multiplayer;
using Bantaro.Platform;
using Bantaro.Platform.Content;
using Bantaro.Platform.Net;

namespace Bantaro.Game.Player;

/// <summary>What both characters' weapon managers do alike: load by name, check a request, attach on every peer.</summary>
internal static class WeaponHand
{
    public static GameObject? LoadTemplate(string folder, string? name)
        => string.IsNullOrEmpty(name) || !WeaponSpawnRules.IsPlainName(name) ? null : Resources.Load<GameObject>(folder + name);

    /// <summary>
    /// The server's part of a weapon request: the weapon of the sender's own roster entry, a known template, one
    /// per character; the path the client sent is only logged. Returns the spawned weapon or none.
    /// </summary>
    public static GameObject? ServeRequest(NetworkBehaviour manager, Transform? slot, GameObject? current, string? sentPath, ulong clientId,
        int character, string logPrefix)
    {
        ulong sender = manager.RpcSenderClientId;
        bool hasEntry = PlayerStats.TryEntry(sender, out var entry);
        var name = WeaponSpawnRules.Choose(sender, clientId, manager.OwnerClientId, hasEntry, entry.CharacterInfo.weaponequiped.prefabPath,
            current, n => WeaponModel.IsKnown(n, character), out var refusal);
        if (name is null)
        {
            Log.Warning($"{logPrefix}weapon request from client {sender} ignored: {refusal} (asked for \"{sentPath}\").");
            return null;
        }
        var template = LoadTemplate("Prefabs/", name);
        if (!template)
        {
            Log.Warning($"{logPrefix}weapon template not found: Prefabs/{name}");
            return null;
        }
        if (template!.GetComponent<NetworkObject>() is null)
        {
            Log.Warning($"{logPrefix}weapon template Prefabs/{name} has no network object and cannot be spawned.");
            return null;
        }
        var weapon = EngineObject.Instantiate(template, slot);
        weapon.GetComponent<NetworkObject>()!.SpawnWithOwnership(clientId, destroyWithScene: false);
        return weapon;
    }

    /// <summary>
    /// A client's part of an attach: the spawned weapon and this peer's own copy of the owner's manager (one with a
    /// hand), looked up on the receiving peer; the weapon then follows that hand. False when either is missing.
    /// </summary>
    public static bool TryAttach<T>(NetworkBehaviour receiver, ulong weaponNetId, ulong ownerClientId, Func<T, Transform?> slotOf,
        out T manager, out GameObject weapon) where T : NetworkBehaviour
    {
        manager = null!;
        weapon = null!;
        var net = receiver.NetworkManager;
        if (net is null || !net.SpawnManager.SpawnedObjects.TryGetValue(weaponNetId, out var weaponObject) || !weaponObject) return false;
        var found = EngineObject.FindObjectsOfType<T>().FirstOrDefault(m => m.OwnerClientId == ownerClientId && m.NetworkManager == net);
        if (found is null || !slotOf(found)) return false;
        Follow(weaponObject!.gameObject, slotOf(found)!);
        manager = found;
        weapon = weaponObject.gameObject;
        return true;
    }

    /// <summary>Lets a weapon follow a hand every frame from where it stands.</summary>
    public static void Follow(GameObject weapon, Transform slot)
    {
        var type = FindType("FollowScript");
        if (type is not null && typeof(Component).IsAssignableFrom(type))
        {
            var follow = weapon.GetComponent(type) ?? weapon.AddComponent(type);
            type.GetMethod("SetTargetTransform", BindingFlags.Instance | BindingFlags.Public, new[] { typeof(Transform) })?.Invoke(follow, new object[] { slot });
            return;
        }
        (weapon.GetComponent<HandFollow>() ?? weapon.AddComponent<HandFollow>()).SetTargetTransform(slot);
    }

    /// <summary>Whether a weapon's follow component marks it as the big sword.</summary>
    public static bool IsBigSword(GameObject weapon)
    {
        var follow = weapon.GetComponent("FollowScript");
        return follow?.GetType().GetField("bigsword")?.GetValue(follow) is true;
    }

    private static Type? FindType(string name) => typeof(WeaponHand).Assembly.GetTypes().FirstOrDefault(t => t.Name == name);

    /// <summary>This peer's own roster entry, as the manager's peer knows its id.</summary>
    public static NetworkPlayerData OwnEntry(NetworkBehaviour manager)
        => PlayerStats.Entry(manager.NetworkManager is { } m ? m.LocalClientId : 0);

    public static Playerdata? Record => SaveGame.Instance ? SaveGame.Instance!.playerData : null;
}
