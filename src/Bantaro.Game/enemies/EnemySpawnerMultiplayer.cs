using System.Collections;
using System.Numerics;
using Bantaro.Platform;
using Bantaro.Platform.Net;

namespace Bantaro.Game.Enemies;

/// <summary>
/// The multiplayer stage's waves: whenever no wave mob is left the server spawns three around the spawner,
/// each a little tougher than its definition. A mob's death on the server lowers the count.
/// </summary>
public class EnemySpawnerMultiplayer : NetworkBehaviour
{
    [ClearOnReset] public static EnemySpawnerMultiplayer? Instance;

    public List<GameObject> enemylist = new();
    public int enemycount;
    public float spawnRadius = 5f;
    public float minSeparation = 1.5f;
    public int maxSpawnPositionTries = 10;

    /// <summary>The mobs of the last wave; a new wave waits until every one of them is gone.</summary>
    public List<GameObject> waveMobs = new();

    public const int WaveSize = 3;
    private const float SpawnDelay = 1f;
    private const int WaveBonus = 10;

    /// <summary>Runs when the spawner is created: stand-ins and unusable templates leave the list.</summary>
    protected override void Awake()
    {
        Instance = this;
        enemylist?.RemoveAll(t => !IsPlayableEnemy(t));
    }

    /// <summary>A template the waves may use: a real mob with a definition that can go on the network.</summary>
    public static bool IsPlayableEnemy(GameObject? template)
    {
        if (!template || PlaceholderTemplates.IsPlaceholder(template!.name)) return false;
        var enemy = template.GetComponent<Enemy>();
        return enemy && enemy!.mob && template.GetComponent<NetworkObject>();
    }

    /// <summary>
    /// Runs every frame; only the server spawns, and only once the last wave is gone. Mobs placed in the stage
    /// lower the count too when they die, which can take it below zero: the wave's own mobs decide then, so the
    /// waves never stop for good.
    /// </summary>
    protected override void Update()
    {
        if (!IsServer || enemylist is null || enemylist.Count == 0 || enemycount > 0) return;
        waveMobs.RemoveAll(m => !m);
        if (waveMobs.Count > 0) return;
        enemycount = 0;
        for (int i = 0; i < WaveSize; i++) SpawnOne();
    }

    private void SpawnOne()
    {
        var at = PickPosition(transform.position);
        var template = enemylist[EnemyRandom.Range(0, enemylist.Count)];
        var mob = Instantiate(template, at, Quaternion.Identity);
        waveMobs.Add(mob);
        enemycount++;
        StartCoroutine(DelayedSpawn(mob));
    }

    private Vector3 PickPosition(Vector3 origin)
    {
        var others = GameObject.FindGameObjectsWithTag("Enemy");
        for (int i = 0; i < maxSpawnPositionTries; i++)
        {
            var (ux, uy) = EnemyRandom.InsideUnitCircle();
            var candidate = origin + new Vector3(ux * spawnRadius, 0f, uy * spawnRadius);
            if (SpawnSpacing.FarFromAll(candidate, others.Select(o => o.transform.position), minSeparation)) return candidate;
        }
        return origin;
    }

    private IEnumerator DelayedSpawn(GameObject mob)
    {
        yield return new WaitForSeconds(SpawnDelay);
        if (!mob) yield break;
        var enemy = mob.GetComponent<Enemy>();
        if (enemy)
        {
            enemy!.currenthealth += WaveBonus;
            enemy.Defense += WaveBonus;
            // The network-spawn steps set damage back to the definition's, so wave mobs hit as their definition does.
            enemy.damage += WaveBonus;
        }
        var no = mob.GetComponent<NetworkObject>();
        if (no && !no!.IsSpawned) no.Spawn(destroyWithScene: true);
        if (enemy) Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Spawned Enemy with Damage: {0}, Health: {1}", enemy!.damage, enemy.currenthealth));
    }
}
