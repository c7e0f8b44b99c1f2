/*
 * Checks networked attacks and cosmetics with a host and two clients that share one engine. Each
 * test builds its hero template, hands it to NetworkPeers, which registers it with every manager
 * before connecting, and spawns one hero. The returned array holds the server's copy at index 0
 * and client n's copy at index n, so a test acts on chosen copies and pumps frames until the
 * effect shows on the others.
 */
using System.Numerics;
using Bantaro.Game.Player;
using Bantaro.Platform;
using Bantaro.Platform.Net;
using Bantaro.Platform.Physics;

namespace Bantaro.Game.Tests.Player;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, so searches such as FindObjectsOfType
/// meet the objects of one test at a time.
/// </summary>
[Collection("Engine")]
public class NetworkKitTests
{
    private static (GameObject hero, GameObject bolt) GirlTemplates()
    {
        var bolt = GameObject.CreateTemplate("Bolt");
        bolt.AddComponent<NetworkObject>();
        bolt.AddComponent<Rigidbody>();
        bolt.AddComponent<SphereCollider>().isTrigger = true;
        bolt.AddComponent<Projectile>();
        var hero = GameObject.CreateTemplate("GirlHero");
        hero.AddComponent<NetworkObject>();
        var kit = hero.AddComponent<GirlAttacks>();
        var muzzle = GameObject.CreateTemplate("Muzzle");
        muzzle.transform.SetParent(hero.transform, false);
        muzzle.transform.localPosition = new Vector3(0, 1, 0.5f);
        kit.spawnpoint = muzzle.transform;
        kit.projectile = bolt;
        kit.speed = 2f;
        return (hero, bolt);
    }

    [Fact]
    public void The_owners_shot_is_made_by_the_server_for_its_sender_and_removed_after_its_lifetime()
    {
        var (hero, bolt) = GirlTemplates();
        using var peers = new NetworkPeers(2, hero, bolt);
        var copies = peers.Spawn<GirlAttacks>(hero, owner: 1);
        peers.Settle();

        copies[2].autoattack();                                   // another player's copy of her: nothing is sent
        copies[1].autoattack();                                   // her owner's copy asks the server
        // One shot gives three projectiles, one each for the host and the two clients; a second
        // shot from copies[2] would also make Single below throw.
        Assert.True(peers.Pump(() => EngineObject.FindObjectsOfType<Projectile>().Length == 3), "the shot did not reach every peer");
        var onServer = peers.Host.SpawnManager.SpawnedObjects.Values.Select(o => o.GetComponent<Projectile>()).Single(p => p is not null)!;
        Assert.Equal(1ul, onServer.OwnerId);
        Assert.Same(copies[0], onServer.BasicAttackSource);
        Assert.Equal(new Vector3(0, 0, 2f), onServer.GetComponent<Rigidbody>()!.velocity);
        Assert.Null(copies[1].project);                           // only single play keeps the newest shot

        peers.Engine.Run(48, 1f / 60f);                           // 0.8 s: past the server's 0.7 s
        peers.Settle();
        Assert.Empty(EngineObject.FindObjectsOfType<Projectile>());
    }

    [Fact]
    public void The_servers_colour_pick_reaches_every_copy_of_the_boy()
    {
        var hero = GameObject.CreateTemplate("BoyHero");
        hero.AddComponent<NetworkObject>();
        hero.AddComponent<Weaponmanagerboy>();
        using var peers = new NetworkPeers(2, hero);
        var copies = peers.Spawn<Weaponmanagerboy>(hero, owner: 2);
        // Index 0 is the server's copy, so the value is written there and has to travel to both
        // clients.
        copies[0].effectColorIndex.Value = 3;
        Assert.True(peers.Pump(() => copies.All(c => c.effectColorIndex.Value == 3)));
        Assert.All(copies, c => Assert.Equal(CosmeticAttackTint.GetColor(3), c.EffectColor));
    }
}
