/*
 * Checks who decides damage and weapons in a network game, with a host and two clients running in
 * one process. NetworkPeers gets the templates that may be spawned; Roster then spawns the player
 * list on the server and fills it with one entry per client. The tests spawn an object for a given
 * owner, let messages pass, and compare enemy health or weapon counts with that owner's entry.
 * Attack values differ between entries, so the damage tells whose stats were used.
 */
using System.Numerics;
using Bantaro.Game.Multiplayer;
using Bantaro.Game.Player;
using Bantaro.Platform;
using Bantaro.Platform.Net;
using Bantaro.Platform.Physics;

namespace Bantaro.Game.Tests.Player;

[Collection("Engine")]
public class NetworkCombatTests
{
    /// <summary>
    /// An entry is found by its client id, so the attack and weapon given here count for objects
    /// that client owns or casts.
    /// </summary>
    private static NetworkPlayerData Entry(ulong client, int attack, string weapon = "") => new()
    {
        ClientId = client,
        CharacterInfo = new NetworkCharacterInfo { Attack = attack, weaponequiped = new NetworkCharacterInfo.equipedweapon { prefabPath = weapon } },
    };

    private static GameObject RosterTemplate()
    {
        var t = GameObject.CreateTemplate("Roster");
        t.AddComponent<NetworkObject>();
        t.AddComponent<ListHandler>();
        return t;
    }

    private static void Roster(NetworkPeers peers, GameObject template, params NetworkPlayerData[] entries)
    {
        // One process holds every peer, so only the server's roster stays (the copies give way to it).
        var roster = EngineObject.Instantiate(template).GetComponent<ListHandler>()!;
        // The list is spawned before it is filled, so the entries are added to an object that is
        // already on the network.
        roster.GetComponent<NetworkObject>()!.Spawn();
        foreach (var e in entries) roster.playerDataList.Add(e);
        Assert.Same(roster, ListHandler.Instance);
    }

    [Fact]
    public void A_beam_is_judged_once_on_the_server_with_the_casters_roster_stats()
    {
        // The templates have to be complete before NetworkPeers receives them below, because the
        // peers build their copies from them.
        var beam = GameObject.CreateTemplate("Beam");
        beam.AddComponent<NetworkObject>();
        beam.AddComponent<Rigidbody>();
        var box = beam.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // 10 long and centred on the origin, so the beam reaches from -5 to 5 and covers the enemy
        // at 3.
        box.size = new Vector3(1, 1, 10);
        beam.AddComponent<beamhandler>();
        var roster = RosterTemplate();
        using var peers = new NetworkPeers(2, beam, roster);
        PlayerFixture.Save(attack: 500);                 // the local record must not be what the beam deals
        PlayerFixture.Combat();
        Roster(peers, roster, Entry(1, 7), Entry(2, 90));
        var foe = PlayerFixture.Enemy(1000f);
        foe.gameObject.AddComponent<BoxCollider>();
        foe.transform.position = new Vector3(0, 0, 3);

        var server = EngineObject.Instantiate(beam).GetComponent<beamhandler>()!;
        server.GetComponent<NetworkObject>()!.Spawn(true);
        server.OwnerId = 1;                              // the caster, as the girl's kit sets it after spawning
        ulong id = server.NetworkObjectId;
        // Stops well before half a second, when the next in-contact hit would fall due.
        peers.Engine.Run(10, 0.02f);                     // 0.2 s in the beam: the entry hit and the first in-contact hit
        // Without copies on the clients, a single judgement would prove nothing.
        Assert.True(peers.Clients.All(c => c.SpawnManager.SpawnedObjects.ContainsKey(id)), "the beam did not reach the clients");
        // Two hits of 7 from client 1's entry. The local record would have dealt 500 a hit, client
        // 2's entry 90, and three judging copies 42 in all.
        Assert.Equal(14f, 1000f - foe.currenthealth);
    }

    private static GameObject BoyHero()
    {
        var t = GameObject.CreateTemplate("BoyHero");
        t.AddComponent<NetworkObject>();
        var manager = t.AddComponent<Weaponmanagerboy>();
        var hand = GameObject.CreateTemplate("Hand");
        hand.transform.SetParent(t.transform, false);
        manager.weaponslot = hand.transform;
        return t;
    }

    [Fact]
    public void The_server_spawns_only_the_weapon_of_the_senders_own_entry_once_whatever_path_it_sends()
    {
        var hero = BoyHero();
        var roster = RosterTemplate();
        using var peers = new NetworkPeers(2, Path.Combine(AppContext.BaseDirectory, "content"), new[] { hero, roster }, "Prefabs/Kalis");
        // Client 1's entry names the weapon that was registered, while client 2's names a template
        // that isn't a weapon.
        Roster(peers, roster, Entry(1, 10, "Kalis"), Entry(2, 10, "Characters/Boy"));

        var copies = peers.Spawn<Weaponmanagerboy>(hero, owner: 1);
        // Pump keeps the peers running until the condition holds and returns false if it never
        // does, so the collected warnings can explain a failure.
        Assert.True(peers.Pump(() => copies.All(c => c.newweap)), "the weapon did not reach every copy: " + string.Join(" | ", peers.Warnings));
        Assert.All(copies, c => Assert.StartsWith("Kalis", c.newweap!.name, StringComparison.Ordinal));
        Assert.Equal(1ul, copies[0].newweap!.GetComponent<NetworkObject>()!.OwnerClientId);
        Assert.Equal(new Vector3(4f), copies[0].newweap!.transform.localScale);
        // Counted before the second request, to compare with the count after it.
        int weapons = peers.Host.SpawnManager.SpawnedObjects.Values.Count(o => o.name.StartsWith("Kalis", StringComparison.Ordinal));

        copies[1].CallServerRpc(nameof(Weaponmanagerboy.SpawnWeaponServerRpc), "../../Secret", 1ul);   // the owner, again, with a path
        // The request must have arrived before the count is read, or an unchanged number would say
        // nothing.
        peers.Settle();
        Assert.Equal(weapons, peers.Host.SpawnManager.SpawnedObjects.Values.Count(o => o.name.StartsWith("Kalis", StringComparison.Ordinal)));
        Assert.Contains(peers.Warnings, w => w.Contains("already holds a weapon") && w.Contains("../../Secret"));

        var other = peers.Spawn<Weaponmanagerboy>(hero, owner: 2);   // its entry names a template that is no weapon
        peers.Settle();
        // The server refuses the entry's template, so this hero stays without a weapon and only
        // the warning tells why.
        Assert.True(other[0].newweap == null);
        Assert.Contains(peers.Warnings, w => w.Contains("\"Characters/Boy\" is not a known weapon template"));
    }

    [Fact]
    public void Only_the_copy_of_the_blade_its_owner_holds_deals_the_hit_with_the_owners_roster_stats()
    {
        var blade = GameObject.CreateTemplate("Blade");
        blade.AddComponent<NetworkObject>();
        var box = blade.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(0.3f, 0.3f, 1.5f);
        blade.AddComponent<ColliderHandler>();
        var roster = RosterTemplate();
        using var peers = new NetworkPeers(2, blade, roster);
        PlayerFixture.Combat();
        // The host has an entry too, as client 0. Three different attacks show which copy dealt
        // the hit: 9 is the owner's alone, and all three together would take 129.
        Roster(peers, roster, Entry(0, 70), Entry(1, 9), Entry(2, 50));
        var foe = PlayerFixture.Enemy(1000f);
        foe.gameObject.AddComponent<Rigidbody>();
        foe.gameObject.AddComponent<BoxCollider>();
        foe.transform.position = new Vector3(0, 0, 0.5f);

        peers.Spawn<ColliderHandler>(blade, owner: 1);          // every peer's copy of the blade overlaps the enemy
        peers.Settle();
        Assert.Equal(1000f - 9f, foe.currenthealth);
    }
}
