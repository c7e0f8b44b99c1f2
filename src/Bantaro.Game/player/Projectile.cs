using Bantaro.Game.Core;
using Bantaro.Platform;
using Bantaro.Platform.Net;
using Bantaro.Platform.Physics;

namespace Bantaro.Game.Player;

/// <summary>
/// The girl's basic projectile: it pierces, hitting each enemy once, and its first hit counts it for the
/// third-hit rule. In network play only the server judges its hits, with the firing client's roster stats.
/// </summary>
public class Projectile : NetworkBehaviour
{
    public ulong OwnerId;
    public float damage, critrate, critdamage;
    public GirlAttacks? BasicAttackSource { get; set; }
    public readonly HashSet<Component> hitEnemies = new();
    public bool countedBasicAttack;
    public float passiveMultiplier = 1f;

    protected override void OnEnable()
    {
        hitEnemies.Clear();
        countedBasicAttack = false;
        passiveMultiplier = 1f;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsSpawned && !IsServer) return;
        var enemy = EnemyTargets.FindEnemy(other.gameObject);
        if (!enemy || other.isTrigger || EnemyTargets.Health(enemy!) <= 0f || !Combatsystem.instance || hitEnemies.Contains(enemy!)) return;
        AttackStats stats;
        if (IsSpawned)
        {
            if (!PlayerStats.TryEntry(OwnerId, out var entry)) return;
            stats = PlayerStats.Roster(entry);
        }
        else
        {
            var save = SaveGame.Instance;
            if (!save || save!.playerData is null) return;
            stats = PlayerStats.Local(save.playerData);
        }
        damage = stats.damage;
        critrate = stats.critrate;
        critdamage = stats.critdamage;
        hitEnemies.Add(enemy!);
        if (!countedBasicAttack && BasicAttackSource)
        {
            countedBasicAttack = true;
            passiveMultiplier = BasicAttackSource!.RegisterBasicAttackHit();
        }
        if (IsSpawned) EnemyTargets.ReportAttacker(enemy!.gameObject, OwnerId);
        EnemyTargets.Deal(enemy!.gameObject, stats, passiveMultiplier);
    }
}
