using System.Numerics;
using Bantaro.Game.Core;
using Bantaro.Platform;
using Bantaro.Platform.Net;
using Bantaro.Platform.Physics;

namespace Bantaro.Game.Player;

/// <summary>
/// The hit box of the boy's weapon: every enemy inside it while it is on is hit once per swing, found both by
/// the engine's contacts and by a sweep each physics step (so one already inside when it turns on is hit too).
/// </summary>
public class ColliderHandler : NetworkBehaviour
{
    public SaveGame? saveGame;
    public Playerdata? data;
    public float damage, critrate, critdamage;
    public BoxCollider? hitBox;

    private readonly SwingTracker<Component> _swing = new();

    public bool wasActive { get => _swing.wasActive; set => _swing.wasActive = value; }

    /// <summary>The enemies hit in the current swing.</summary>
    public int hitEnemies => _swing.HitCount;

    protected override void Awake() => hitBox = GetComponent<BoxCollider>();

    protected override void OnEnable()
    {
        BeginSwing();
        wasActive = false;
    }

    protected override void Start()
    {
        saveGame = SaveGame.Instance;
        data = saveGame ? saveGame!.playerData : null;
    }

    public void BeginSwing() => _swing.BeginSwing();

    protected override void FixedUpdate()
    {
        bool on = hitBox && hitBox!.enabled;
        _swing.Step(on);
        if (on) Sweep();
    }

    /// <summary>
    /// The swing's last look for enemies inside the box, as it turns off. A long frame can run the clip past both
    /// its "on" and its "off" events at once, so no physics step saw the box on; this still lands that swing.
    /// </summary>
    public void EndSwing()
    {
        if (hitBox && hitBox!.enabled) Sweep();
    }

    private void Sweep()
    {
        var t = transform;
        var center = t.TransformPoint(hitBox!.center);
        var scale = t.lossyScale;
        var half = new Vector3(MathF.Abs(scale.X * hitBox.size.X * 0.5f), MathF.Abs(scale.Y * hitBox.size.Y * 0.5f), MathF.Abs(scale.Z * hitBox.size.Z * 0.5f));
        foreach (var k in Physics.OverlapBox(center, half, t.rotation, ~0, QueryTriggerInteraction.Collide))
        {
            if (Physics.GetIgnoreLayerCollision(gameObject.layer, k.gameObject.layer)) continue;
            if ((hitBox.excludeLayers & (1 << k.gameObject.layer)) != 0) continue;
            if (Physics.GetIgnoreCollision(hitBox, k)) continue;
            Contact(k);
        }
    }

    protected override void OnTriggerEnter(Collider other) => Contact(other);

    private void Contact(Collider c)
    {
        if (!hitBox || !hitBox!.enabled || !Combatsystem.instance) return;
        // A contact can arrive before this step's sweep has seen the box on (its very first step); the swing starts
        // here then, so the sweep does not start it again and hit the same enemy twice.
        if (!wasActive) _swing.Step(true);
        bool networked = NetworkManager.Singleton;
        if (networked && !IsOwner) return;
        var enemy = EnemyTargets.FindEnemy(c.gameObject);
        if (!enemy || c.isTrigger) return;
        if (!_swing.TryHit(enemy!)) return;
        AttackStats stats;
        if (!networked) stats = data ? PlayerStats.Local(data!) : AttackStats.Zero;
        else
        {
            ulong self = NetworkManager is { } m ? m.LocalClientId : 0;
            stats = PlayerStats.Roster(PlayerStats.Entry(self));
            Log.Info(string.Format("Damage dealt: {0}", stats.damage));
            EnemyTargets.ReportAttacker(enemy!.gameObject, self);
        }
        damage = stats.damage;
        critrate = stats.critrate;
        critdamage = stats.critdamage;
        Log.Info(string.Format("Hit enemy with damage: {0}", damage));
        EnemyTargets.Deal(enemy!.gameObject, stats, 1f);
    }
}
