/*
 * Checks how EnemySpawnerMultiplayer filters its mob list, sends waves of three and counts them
 * down. WaveMob builds a mob template from which the network object or the definition can be left
 * out, and Spawner instantiates a spawner over a list of such templates. The tests then run a
 * host, with or without a client, advance it and compare three things: the mobs, the spawner's
 * waveMobs and its enemycount. The last test does the same with the project's own content and
 * scene.
 */
using System.Numerics;
using Bantaro.Game.Enemies;
using Bantaro.Game.Tests.Player;
using Bantaro.Platform;
using Bantaro.Platform.Net;
using static Bantaro.Game.Tests.Enemies.EnemyFixture;
using Enemy = Bantaro.Game.Enemies.Enemy;

namespace Bantaro.Game.Tests.Survival;

/// <summary>
/// Shares the "Engine" collection, so xUnit does not run these tests in parallel with the others in
/// it; the spawner and the scene are reached through statics.
/// </summary>
[Collection("Engine")]
public class WaveSpawnerTests
{
    /// <summary>
    /// The defaults give a mob that passes the filter. Each false switch removes one requirement,
    /// so a rejected mob fails for that reason alone.
    /// </summary>
    private static GameObject WaveMob(string name = "NetWolf", bool network = true, bool definition = true)
    {
        var t = Template<Enemy>(Definition(health: 100, damage: 5, defense: 2), agent: false, name: name);
        if (!definition) t.GetComponent<Enemy>()!.mob = null;
        if (network) t.AddComponent<NetworkObject>();
        t.AddComponent<LastAttacker>();
        return t;
    }

    /// <summary>
    /// The list is set on the template before Instantiate, so the spawner already has it when its
    /// instance comes to life. Placed away from the origin, it lets the distance check tell "near
    /// the spawner" from "near zero".
    /// </summary>
    private static EnemySpawnerMultiplayer Spawner(params GameObject?[] list)
    {
        var t = GameObject.CreateTemplate("Spawner");
        t.AddComponent<EnemySpawnerMultiplayer>().enemylist = list.ToList()!;
        var go = EngineObject.Instantiate(t, new Vector3(3f, 0f, -2f), Quaternion.Identity);
        return go.GetComponent<EnemySpawnerMultiplayer>()!;
    }

    [Fact]
    public void Only_real_networked_mobs_with_a_definition_are_playable()
    {
        using var run = TestEngine.Start();
        Assert.False(EnemySpawnerMultiplayer.IsPlayableEnemy(null));
        // These mobs have a network object and a definition, so only the name can rule them out.
        // The match is case-sensitive: "Enemy" passes below.
        foreach (var placeholder in new[] { "enemy", "enemy 1", "enemy 2" })
            Assert.False(EnemySpawnerMultiplayer.IsPlayableEnemy(WaveMob(placeholder)), placeholder);
        Assert.False(EnemySpawnerMultiplayer.IsPlayableEnemy(WaveMob(network: false)));
        Assert.False(EnemySpawnerMultiplayer.IsPlayableEnemy(WaveMob(definition: false)));
        Assert.False(EnemySpawnerMultiplayer.IsPlayableEnemy(GameObject.CreateTemplate("Rock")));
        Assert.True(EnemySpawnerMultiplayer.IsPlayableEnemy(WaveMob("Enemy")));
    }

    [Fact]
    public void The_server_spawns_three_apart_raises_them_a_second_later_and_the_next_wave_comes_when_all_are_dead()
    {
        var template = WaveMob();
        using var peers = new NetworkPeers(1, template);
        EnemyRandom.Seed(5);
        // Of the three entries one is playable: "enemy 1" is a placeholder name and the last is
        // null. The list is already cut to one when Spawner returns.
        var spawner = Spawner(template, WaveMob("enemy 1"), null);
        Assert.Single(spawner.enemylist);
        Assert.Same(spawner, EnemySpawnerMultiplayer.Instance);

        peers.Engine.Run(1);
        Assert.Equal(3, spawner.enemycount);
        // Taken while the mobs exist on the host but are not yet network-spawned, which the
        // IsSpawned check below confirms.
        var wave = GameObject.FindGameObjectsWithTag("Enemy").Select(g => g.GetComponent<Enemy>()!).ToList();   // no client copies before the spawn
        Assert.Equal(3, wave.Count);
        Assert.All(wave, e => Assert.False(e.IsSpawned));
        foreach (var e in wave)
        {
            // The small addition absorbs float rounding for a mob placed right on the radius of 5.
            Assert.InRange(Vector3.Distance(e.transform.position, spawner.transform.position), 0f, 5f + 1e-4f);
            Assert.All(wave.Where(o => o != e), o => Assert.True(Vector3.Distance(o.transform.position, e.transform.position) >= 1.5f));
        }

        Assert.True(peers.Pump(() => wave.All(e => e.IsSpawned), 120));
        // Compared with the template, health goes from 100 to 110 and defence from 2 to 12, while
        // damage stays 5.
        Assert.All(wave, e => Assert.Equal((110f, 12, 5), (e.currenthealth, e.Defense, e.damage)));
        Assert.True(peers.Pump(() => peers.Clients[0].SpawnManager.SpawnedObjects.Count(o => o.Value.GetComponent<Enemy>()) == 3));
        Assert.Equal(3, spawner.enemycount);   // no second wave while any is alive

        foreach (var e in wave) e.currenthealth = 0f;
        // An Enemy converts to bool and reads false once it is destroyed, so this waits until the
        // whole wave is gone.
        Assert.True(peers.Pump(() => wave.All(e => !e), 60));
        Assert.True(peers.Pump(() => spawner.enemycount == 3, 5));
    }

    [Fact]
    public void An_empty_list_never_spawns_nothing_spawns_off_the_network_and_a_count_below_zero_still_brings_the_next_wave()
    {
        var template = WaveMob();
        // Zero clients: the host alone is enough to spawn. The block ends before the offline part
        // starts an engine of its own.
        using (var peers = new NetworkPeers(0, template))
        {
            var empty = Spawner(WaveMob("enemy"));
            peers.Engine.Run(5);
            Assert.Equal(0, empty.enemycount);

            // A mob the stage placed dies while a wave stands: the count runs one ahead of the wave.
            var spawner = Spawner(template);
            peers.Engine.Run(1);
            var wave = spawner.waveMobs.Select(m => m.GetComponent<Enemy>()!).ToList();
            Assert.True(peers.Pump(() => wave.All(e => e.IsSpawned), 120));
            // Stands for the extra death: the count drops to 2 while three wave mobs live. Two
            // deaths bring it to 0 with one mob standing, and the third takes it to -1. The next
            // wave must therefore wait for waveMobs to empty, not for a count of exactly zero.
            spawner.enemycount--;
            wave[0].currenthealth = 0f;
            wave[1].currenthealth = 0f;
            Assert.True(peers.Pump(() => !wave[0] && !wave[1], 60));
            peers.Engine.Run(3);
            Assert.Equal(0, spawner.enemycount);
            Assert.True(wave[2]);   // not yet: one of the wave still stands
            Assert.Single(spawner.waveMobs);
            wave[2].currenthealth = 0f;
            // Both must be back at 3: the new wave sets the count afresh instead of adding to the
            // leftover -1.
            Assert.True(peers.Pump(() => spawner.waveMobs.Count == 3 && spawner.enemycount == 3, 60));
        }
        using var run = TestEngine.Start();
        var offline = Spawner(WaveMob());
        run.Engine.Run(5);
        Assert.Equal(0, offline.enemycount);
    }

    [Fact]
    public void The_multiplayer_stage_s_host_sends_its_first_wave_of_networked_mobs()
    {
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        using var peers = new NetworkPeers(0, content, Array.Empty<GameObject>(), "Prefabs/Enemies/Network/Wolf", "Prefabs/Enemies/Network/HammerGoblin");
        // LoadSceneNow has to return null here before the spawner of the scene is looked up.
        Assert.Null(SceneManager.LoadSceneNow("Multiplayer"));
        var spawner = EnemySpawnerMultiplayer.Instance!;
        Assert.Equal(2, spawner.enemylist.Count);
        Assert.True(peers.Pump(() => spawner.waveMobs.Count == 3 && spawner.waveMobs.All(m => m.GetComponent<NetworkObject>()!.IsSpawned), 180));
        Assert.Equal(3, spawner.enemycount);
        Assert.Equal("0", killcount.Instance!.count!.text);
    }
}
