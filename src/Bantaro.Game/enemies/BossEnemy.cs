using System.Numerics;
using Bantaro.Game.Player;
using Bantaro.Platform;
using Bantaro.Platform.Physics;

namespace Bantaro.Game.Enemies;

/// <summary>
/// A boss: a bigger enemy driven by its state machine (idle, chase, attack, one enrage at half health, one
/// heal at a third) in place of the mob's look, chase and wander step. It dies like every mob.
/// </summary>
public class BossEnemy : Enemy, IBoss
{
    public float bossSizeMultiplier = 1.3f;
    public BossStateMachine? stateMachine;
    /// <summary>Shown by the enrage.</summary>
    public GameObject? aura;
    /// <summary>The boss's attack hit box, switched by its attack clip.</summary>
    public Collider? Collider;
    public float enragetreshhold;
    public float healtreshhold;
    public bool Healed;

    /// <summary>The object is created: the enemy's stats, then everything grows by the size factor.</summary>
    protected override void Awake()
    {
        base.Awake();
        float m = MathF.Max(bossSizeMultiplier, 1f);
        transform.localScale *= m;
        Attackradius *= m;
        var a = NavAgents.For(gameObject);
        if (a is not null)
        {
            a.radius *= m;
            a.height *= m;
            a.stoppingDistance *= m;
        }
    }

    /// <summary>Before the first frame: the enemy's start, onto the mesh, then idle.</summary>
    protected override void Start()
    {
        base.Start();
        PlaceOnNavMesh();
        stateMachine = new BossStateMachine(this);
        stateMachine.ChangeState(new BossIdleState());
        enragetreshhold = maxhealth * 0.5f;
        healtreshhold = maxhealth / 3f;
    }

    /// <summary>Every frame: health and death, then the state machine while the boss can act.</summary>
    protected override void Update()
    {
        healthmanage();
        if (currenthealth > 0f && stateMachine is not null && agent is { isActiveAndEnabled: true, isOnNavMesh: true })
            stateMachine.Update();
    }

    /// <summary>Moves a boss that stands off the mesh to the nearest walkable point within 12.</summary>
    public void PlaceOnNavMesh()
    {
        if (agent is null) return;
        if (agent.isActiveAndEnabled && agent.isOnNavMesh) return;
        agent.enabled = false;
        if (agent.SamplePosition(transform.position, 12f, out var point))
        {
            transform.position = point;
            agent.enabled = true;
            agent.Warp(point);
            return;
        }
        Log.Error($"{name}: no walkable ground near the boss; it cannot move.");
    }

    /// <summary>Animation event of the attack clip: 0 switches the hit box off, 1 on.</summary>
    public void enablehit(int enable)
    {
        if (!Collider) return;
        if (enable == 0) Collider!.enabled = false;
        else if (enable == 1) Collider!.enabled = true;
    }

    // ---- what the states drive ----

    bool IBoss.HasTarget => target;
    float IBoss.TargetDistance() => target ? Vector3.Distance(target!.position, transform.position) : float.PositiveInfinity;
    // The player controller's character, else whatever carries the player tag (a character still being set up).
    void IBoss.LookUpTarget()
    {
        if (Controller.Player) target = Controller.Player!.transform;
        else if (GameObject.FindWithTag("Player") is { } tagged) target = tagged.transform;
    }
    float IBoss.lookradius => lookradius;
    float IBoss.Attackradius => Attackradius;
    float IBoss.currenthealth { get => currenthealth; set => currenthealth = value; }
    float IBoss.enragetreshhold => enragetreshhold;
    float IBoss.healtreshhold => healtreshhold;
    bool IBoss.enraged { get => enraged; set => enraged = value; }
    bool IBoss.Healed { get => Healed; set => Healed = value; }
    bool IBoss.isRunning { get => isRunning; set => isRunning = value; }
    bool IBoss.isAttacking { get => isAttacking; set => isAttacking = value; }
    int IBoss.damage { get => damage; set => damage = value; }

    void IBoss.StopAgent(bool stopped)
    {
        if (agent is not null) agent.isStopped = stopped;
    }

    void IBoss.ClearPath() => agent?.ResetPath();

    void IBoss.ChaseTarget()
    {
        if (agent is not null && target) agent.SetDestination(target!.position);
    }

    void IBoss.MultiplyAgentSpeed(float factor)
    {
        if (agent is not null) agent.speed *= factor;
    }

    void IBoss.SetAura(bool on)
    {
        if (aura) aura!.SetActive(on);
    }

    // The boss's own animator, not whichever mob's was created last.
    void IBoss.SetAttackInterval(float seconds)
    {
        var animator = GetComponent<EnemyAnimator>();
        if (animator) animator!.attackInterval = seconds;
    }
}
