using Bantaro.Game.Core;
using Bantaro.Platform;
using Bantaro.Platform.Net;
using Bantaro.Platform.Physics;

#pragma warning disable CS8981 // the game's own lower-case type names

namespace Bantaro.Game.Player;

/// <summary>The skill-2 beam: a hit when an enemy enters, then one every half second while it stays.</summary>
public class beamhandler : NetworkBehaviour
{
    public ulong OwnerId;
    public Combatsystem? combatsystem;
    public SaveGame? saveGame;
    public Playerdata? data;
    public float damage, critrate, critdamage;
    public float damageInterval = 0.5f;

    private readonly BeamTimers<GameObject> _timers = new();
    private bool _hasStats;
    private bool _statsFixed;

    public IReadOnlyDictionary<GameObject, float> nextDamageTime => _timers.nextDamageTime;

    protected override void Start() => FixStats();

    // The beam's stats are fixed once, when it starts; a contact in its very first physics step comes before its
    // first frame, so that contact fixes them rather than being lost.
    private void FixStats()
    {
        if (_statsFixed) return;
        _statsFixed = true;
        saveGame = SaveGame.Instance;
        data = saveGame ? saveGame!.playerData : null;
        _timers.damageInterval = damageInterval;
        _hasStats = GirlHitJudge.TryStats(this, OwnerId, baseOnly: false, out var stats);
        damage = stats.damage;
        critrate = stats.critrate;
        critdamage = stats.critdamage;
    }

    private void Hit(GameObject target)
    {
        EnemyTargets.Deal(target, new AttackStats(damage, critrate, critdamage), 1f);
        if (NetworkManager.Singleton) EnemyTargets.ReportAttacker(target, OwnerId);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!GirlHitJudge.JudgesHere(this)) return;
        FixStats();
        Log.Info("something hit");
        if (_hasStats && other.CompareTag("Enemy")) Hit(other.gameObject);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!GirlHitJudge.JudgesHere(this)) return;
        FixStats();
        if (!_hasStats || !other.CompareTag("Enemy")) return;
        if (_timers.Stay(other.gameObject, Time.time)) Hit(other.gameObject);
    }

    protected override void OnTriggerExit(Collider other) => _timers.Exit(other.gameObject);

    /// <summary>The roster entry of a client, all zero when there is none.</summary>
    public Multiplayer.NetworkPlayerData getpdata(ulong ClientId) => PlayerStats.Entry(ClientId);
}
