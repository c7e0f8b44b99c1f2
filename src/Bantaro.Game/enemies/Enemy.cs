using System.Numerics;
using Bantaro.Game.Online;
using Bantaro.Game.Player;
using Bantaro.Platform;
using Bantaro.Platform.Net;
using Bantaro.Platform.Physics;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Enemies;

/// <summary>
/// A hostile mob: stats from its definition scaled by the story difficulty, look, chase, attack and wander,
/// its health bar and name label, and its death (single player: event, experience, objective; network play:
/// kill credit on the server).
/// </summary>
public partial class Enemy : NetworkBehaviour
{
    public enum MobNameType { Unspecified = 0, Wolf = 1, Goblin = 2, HammerGoblin = 3, GiantTroll = 4 }

    public float lookradius = 10f;
    public float roamRadius = 5f;
    public float roamSpeedMultiplier = 0.5f;
    public Vector2 roamPauseSeconds = new(1f, 3f);
    public float Attackradius;
    public Slider? slider;
    public MobSO? mob;
    public MobNameType mobNameType = MobNameType.Unspecified;
    public int damage;
    public Transform? target;
    public INavAgent? agent;
    public float rotatespeed = 5f;
    public float maxhealth;
    public float currenthealth;
    public int Defense;
    public bool enraged;
    public bool isRunning;
    public bool isAttacking;
    public float distance;
    /// <summary>What the last look found, in a buffer kept from look to look.</summary>
    public ArraySegment<Collider> Players = ArraySegment<Collider>.Empty;
    private Collider[] _lookBuffer = new Collider[16];

    [ClearOnReset] public static Enemy? Enemyinstance;
    [ClearOnReset] public static event Action<Enemy>? OnEnemyDied;

    public bool excludeFromQuestTracking;
    public bool deathReported;
    public Text? mobNameLabel;
    public float mobNameHeight;
    public FirebaseManager? nameProvider;
    public MobRoaming? roaming;
    public float chaseSpeed;
    public float chaseStoppingDistance;
    public float localChaseDistance;

    /// <summary>Replicated: colour choices, written by the server.</summary>
    public NetworkVariable<int> weaponColorIndex = new(-1);
    public NetworkVariable<int> bodyColorIndex = new(-1);
    /// <summary>Replicated: the health as the server holds it.</summary>
    public NetworkVariable<float> networkhealth = new(0f);

    private bool _networkDeathDone;
    private bool _namesSubscribed;

    /// <summary>The object is created: stats from the definition, health scaled by the story difficulty.</summary>
    protected override void Awake()
    {
        Enemyinstance = this;
        if (mob)
        {
            Defense = mob!.defense;
            maxhealth = currenthealth = mob.health;
        }
        else Log.Error($"{name}: the enemy has no mob definition.");
        if (IsStoryDifficultyApplicable())
            maxhealth = currenthealth = EasyFigure(mob ? mob!.easyHealth : 0) ?? DifficultyManager.ScaledHealth(maxhealth, DifficultyManager.CurrentDifficulty);
    }

    /// <summary>Before the first frame: colours, target, agent and wandering, damage and the name label.</summary>
    protected override void Start()
    {
        if (!IsSpawned) PickColorsLocally();
        localChaseDistance = lookradius;
        target = Controller.Player ? Controller.Player!.transform : null;
        agent = NavAgents.For(gameObject);
        if (agent is not null)
        {
            chaseSpeed = agent.speed;
            chaseStoppingDistance = agent.stoppingDistance;
            roaming = new MobRoaming(agent);
        }
        damage = mob ? mob!.damage : 0;
        if (mob)
        {
            BuildNameLabel();
            nameProvider = FirebaseManager.Instance;
            if (nameProvider)
            {
                FirebaseManager.OnGameContentNamesChanged += RefreshMobName;
                _namesSubscribed = true;
            }
            RefreshMobName();
        }
        if (IsStoryDifficultyApplicable())
            damage = (int?)EasyFigure(mob ? mob!.easyDamage : 0) ?? DifficultyManager.ScaledDamage(damage, DifficultyManager.CurrentDifficulty);
    }

    // A definition's own figure for Easy (a boss softened for the youngest players), when it has one and Easy is set.
    private static int? EasyFigure(int figure) => figure > 0 && DifficultyManager.CurrentDifficulty == DifficultyManager.Easy ? figure : null;

    /// <summary>True in single-player story play: no network manager and no Survival run.</summary>
    public bool IsStoryDifficultyApplicable() => !NetworkManager.Singleton && !SurvivalManager.IsSurvivalActive;

    private static bool Networked => NetworkManager.Singleton;

    /// <summary>Every frame: look, move, then health and death.</summary>
    protected override void Update()
    {
        Look();
        Move();
        healthmanage();
    }

    /// <summary>After every frame's updates: the label follows the mob and faces the camera.</summary>
    protected override void LateUpdate() => PlaceNameLabel();

    /// <summary>Turns one step toward the target along the full vector to it.</summary>
    public void Rotate()
    {
        if (!target) return;
        var to = target!.position - transform.position;
        if (to.LengthSquared() < 1e-8f) return;
        var look = MathX.LookRotation(Vector3.Normalize(to));
        transform.rotation = Quaternion.Slerp(transform.rotation, look, MathX.Clamp01(Time.deltaTime * rotatespeed));
    }

    private void Look()
    {
        if (lookradius <= 0f)
        {
            target = null;
            Players = ArraySegment<Collider>.Empty;
            return;
        }
        int n;
        // A full buffer may have left some out: look again with a larger one.
        while ((n = Physics.OverlapSphereNonAlloc(transform.position, lookradius, _lookBuffer)) == _lookBuffer.Length) _lookBuffer = new Collider[n * 2];
        Players = new ArraySegment<Collider>(_lookBuffer, 0, n);
        target = NearestPlayer(transform.position, Players);
    }

    /// <summary>The transform of the nearest collider tagged "Player"; on a tie the first one stays.</summary>
    public static Transform? NearestPlayer(Vector3 from, IReadOnlyList<Collider> colliders)
    {
        Transform? best = null;
        float bestSq = float.PositiveInfinity;
        foreach (var c in colliders)
        {
            if (!c || !c.gameObject.CompareTag("Player")) continue;
            float sq = Vector3.DistanceSquared(from, c.transform.position);
            if (sq < bestSq)
            {
                bestSq = sq;
                best = c.transform;
            }
        }
        return best;
    }

    private void Move()
    {
        isRunning = isAttacking = false;
        if (agent is null || !agent.isActiveAndEnabled || !agent.isOnNavMesh || currenthealth <= 0f) return;
        if (target && Vector3.Distance(target!.position, transform.position) <= lookradius)
        {
            roaming?.Cancel();
            agent.speed = chaseSpeed;
            agent.stoppingDistance = MathF.Min(chaseStoppingDistance, MathF.Max(Attackradius, 0f));
            agent.isStopped = false;
            distance = Vector3.Distance(target.position, transform.position);
            if (distance <= Attackradius)
            {
                agent.ResetPath();
                Rotate();
                isAttacking = true;
            }
            else if (distance <= lookradius)
            {
                agent.SetDestination(target.position);
                isRunning = true;
            }
            return;
        }
        target = null;
        distance = float.PositiveInfinity;
        if (Networked && !IsServer)
        {
            agent.ResetPath();
            return;
        }
        agent.speed = roamSpeedMultiplier * chaseSpeed;
        agent.stoppingDistance = 0.15f;
        agent.isStopped = false;
        isRunning = roaming is not null && roaming.Tick(roamRadius, roamPauseSeconds);
    }

    protected override void OnDestroy()
    {
        DetachColorHandlers();
        if (_namesSubscribed) FirebaseManager.OnGameContentNamesChanged -= RefreshMobName;
        _namesSubscribed = false;
        networkhealth.OnValueChanged -= OnNetworkHealthChanged;
        base.OnDestroy();
    }
}
