/*
 * Checks which side decides about a networked enemy, using a host and real clients in one process.
 * NetworkMob makes the prefab, SpawnMob spawns it and returns the server's copy followed by each
 * client's, and the tests then send server calls from a client copy. Pump steps the peers until a
 * condition holds; Settle is used where nothing should change and there is no condition to wait
 * for. The rules covered are health reports, death notices, attacker claims and the hit lock.
 */
using System.Numerics;
using Bantaro.Game.Enemies;
using Bantaro.Game.Tests.Player;
using Bantaro.Platform;
using Bantaro.Platform.Net;
using Bantaro.Platform.Physics;
using static Bantaro.Game.Tests.Enemies.EnemyFixture;
using Enemy = Bantaro.Game.Enemies.Enemy;

namespace Bantaro.Game.Tests.Enemies;

public class EnemyServerRulesTests
{
    /// <summary>
    /// Negative infinity needs the finite check, because it would pass a test that only asks
    /// whether health rises. An equal value is accepted, and so is one below zero.
    /// </summary>
    [Theory]
    [InlineData(100f, 60f, true)]
    [InlineData(100f, 100f, true)]
    [InlineData(100f, 100.5f, false)]
    [InlineData(100f, -20f, true)]
    [InlineData(100f, float.NaN, false)]
    [InlineData(100f, float.PositiveInfinity, false)]
    [InlineData(100f, float.NegativeInfinity, false)]
    public void Reported_health_must_be_finite_and_must_not_rise(float current, float reported, bool accepted)
        => Assert.Equal(accepted, Enemy.AcceptsHealth(current, reported));
}

[Collection("Engine")]
public class EnemyNetworkTests
{
    /// <summary>
    /// The hit box hangs below the root and has no NetworkObject of its own; its EnemyCollider
    /// works through the one on the root.
    /// </summary>
    private static GameObject NetworkMob()
    {
        var t = Template<Enemy>(Definition(health: 100, damage: 5), agent: false, name: "NetWolf");
        t.AddComponent<NetworkObject>();
        t.AddComponent<LastAttacker>();
        var box = GameObject.CreateTemplate("HitBox");
        box.transform.SetParent(t.transform, false);
        box.AddComponent<BoxCollider>().isTrigger = true;
        box.AddComponent<EnemyCollider>();
        return t;
    }

    /// <summary>
    /// The order matters: beforeSpawn changes the server's copy before Spawn, so the change is part
    /// of what clients first receive. The method returns only once each client holds its copy,
    /// which makes the index into the array safe to use.
    /// </summary>
    private static Enemy[] SpawnMob(NetworkPeers peers, GameObject template, Action<Enemy>? beforeSpawn = null)
    {
        var server = EngineObject.Instantiate(template).GetComponent<Enemy>()!;
        beforeSpawn?.Invoke(server);
        var no = server.GetComponent<NetworkObject>()!;
        no.Spawn();
        ulong id = no.NetworkObjectId;
        Assert.True(peers.Pump(() => peers.Clients.All(c => c.SpawnManager.SpawnedObjects.ContainsKey(id))));
        return new[] { server }.Concat(peers.Clients.Select(c => c.SpawnManager.SpawnedObjects[id].GetComponent<Enemy>()!)).ToArray();
    }

    [Fact]
    public void Health_comes_from_the_server_at_spawn_and_only_falls_through_finite_reports()
    {
        var template = NetworkMob();
        using var peers = new NetworkPeers(1, template);
        var mob = SpawnMob(peers, template, e => e.currenthealth = 110f);   // a wave mob is raised before it spawns
        var (server, client) = (mob[0], mob[1]);
        Assert.Equal(110f, server.networkhealth.Value);
        Assert.True(peers.Pump(() => client.currenthealth == 110f));

        // Both reports must be refused: 500 would raise the health of 110, and NaN is not finite.
        client.CallServerRpc(nameof(Enemy.UpdateHealthServerRpc), 500f);
        client.CallServerRpc(nameof(Enemy.UpdateHealthServerRpc), float.NaN);
        peers.Settle();
        Assert.Equal(110f, server.networkhealth.Value);

        client.CallServerRpc(nameof(Enemy.UpdateHealthServerRpc), 70f);
        Assert.True(peers.Pump(() => client.currenthealth == 70f));
        Assert.Equal(70f, server.currenthealth);

        // A peer joining now sees 70 from the moment the mob appears, before any further change.
        var late = new GameObject("Late").AddComponent<NetworkManager>();
        late.AddNetworkPrefab(template);
        late.Transport.Port = (ushort)peers.Host.LocalPort;
        // This client is not one of the peers' own, so it needs the same prefab registered, the
        // host's port, and its own shutdown at the end.
        Assert.True(late.StartClient("127.0.0.1"));
        ulong id = server.NetworkObjectId;
        Assert.True(peers.Pump(() => late.SpawnManager.SpawnedObjects.ContainsKey(id)));
        // Read without another Pump, so the value must have come with the spawn and not through a
        // later change event.
        Assert.Equal(70f, late.SpawnManager.SpawnedObjects[id].GetComponent<Enemy>()!.currenthealth);
        late.Shutdown();
    }

    [Fact]
    public void A_death_notice_needs_the_server_s_own_zero_and_the_kill_goes_to_the_last_attacker()
    {
        var template = NetworkMob();
        using var peers = new NetworkPeers(1, template);
        var counter = new GameObject("Kills").AddComponent<killcount>();
        var spawner = new GameObject("Spawner").AddComponent<EnemySpawnerMultiplayer>();
        spawner.enemycount = 3;
        var mob = SpawnMob(peers, template);
        var (server, client) = (mob[0], mob[1]);
        ulong clientId = peers.Clients[0].LocalClientId;

        // The server still holds full health, so the notice alone must not remove the mob.
        client.CallServerRpc(nameof(Enemy.NotifyEnemyDeathServerRpc));
        peers.Settle();
        Assert.True(server);

        // A client may only name itself as the attacker.
        var clientLast = client.GetComponent<LastAttacker>()!;
        // 7 is not this client's id, so the claim is dropped and the stored id stays 0. The claim
        // with its own id is then accepted.
        clientLast.CallServerRpc(nameof(LastAttacker.UpdateLastAttackerServerRpc), 7UL);
        peers.Settle();
        Assert.Equal(0UL, server.GetComponent<LastAttacker>()!.lastAttackerId.Value);
        clientLast.UpdateLastAttacker(clientId);
        Assert.True(peers.Pump(() => server.GetComponent<LastAttacker>()!.lastAttackerId.Value == clientId));

        // No death notice follows this report: zero health on the server is enough to end the mob
        // on both sides. The counter must then read exactly 1, and the spawner's count drops from
        // 3 to 2.
        client.CallServerRpc(nameof(Enemy.UpdateHealthServerRpc), 0f);
        Assert.True(peers.Pump(() => !server));
        Assert.True(peers.Pump(() => !client));
        peers.Settle();
        Assert.Equal(1, counter.killCount);
        Assert.Equal(2, spawner.enemycount);
    }

    [Fact]
    public void The_server_owns_the_hit_lock_and_releases_it_whatever_a_client_sends()
    {
        var template = NetworkMob();
        using var peers = new NetworkPeers(1, template);
        var mob = SpawnMob(peers, template);
        var serverBox = mob[0].GetComponentInChildren<EnemyCollider>()!;
        var clientBox = mob[1].GetComponentInChildren<EnemyCollider>()!;
        Assert.Equal(new Vector3(2.5f, 2f, 2.5f), serverBox.GetComponent<BoxCollider>()!.size);

        // A client may ask for the lock to be set, but its request to clear it is ignored.
        clientBox.CallServerRpc(nameof(EnemyCollider.changecollisionflagServerRpc), true);
        Assert.True(peers.Pump(() => clientBox.networkAlreadyhit.Value));
        clientBox.CallServerRpc(nameof(EnemyCollider.changecollisionflagServerRpc), false);
        // A short settle, so that the lock is checked before the reset time can release it; a
        // longer wait would hide whether the client's request had been obeyed.
        peers.Settle(5);
        Assert.True(serverBox.networkAlreadyhit.Value);

        // Never released by the client: the server lets go after the reset time all the same.
        Assert.True(peers.Pump(() => !clientBox.networkAlreadyhit.Value, maxFrames: 120));
        Assert.False(serverBox.networkAlreadyhit.Value);
    }
}
