/*
 * Chooses each frame between attacking, chasing and returning to the player, from the enemy the
 * player's Controller reports as closest. FollowLogic makes the choice and steers through the
 * INavAgent found in Start; every branch that ends in attacking or running clears the other flag.
 * The attack and cast animations call enablehit and castproj separately, outside that per-frame
 * path.
 */
using System.Numerics;
using Bantaro.Game.Player;
using Bantaro.Platform;
using Bantaro.Platform.Physics;

namespace Bantaro.Game.Enemies;

/// <summary>A pet's brain: follows the player and deals with the enemy nearest to the player.</summary>
public class PetScript : Behaviour
{
    [ClearOnReset] public static PetScript? instance;

    public PetsSO? petData;
    public Collider? col;
    public Transform? player;
    public Transform? closestEnemy;
    public INavAgent? agent;
    public GameObject? projectile;
    public Transform? firePoint;
    public float lookRadius = 10f;
    public float attackRadius = 2f;
    public float distanceBehind = 2f;
    public float sideOffset;
    public float heightOffset = 0.5f;
    public float rotateSpeed = 5f;
    public bool isRunning, isAttacking;

    private const float ArriveDistance = 0.5f;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        var p = Controller.Player;
        player = p ? p!.transform : null;
        agent = NavAgents.For(gameObject);
        if (petData && petData!.petAttackType == PetAttackType.Melee)
        {
            heightOffset = 0f;
        }
        else if (petData)
        {
            // FollowPoint subtracts forward times this distance, so a negative value puts the pet
            // 3.41 units in front of the player rather than behind, and 2 units up.
            distanceBehind = -3.41f;
            heightOffset = 2f;
        }
    }

    protected override void Update() => FollowLogic();

    public void FollowLogic()
    {
        var p = Controller.Player;
        var enemy = p && p!.closestEnemy ? p.closestEnemy!.transform : null;
        closestEnemy = enemy;
        if (enemy)
        {
            // The enemy is the one nearest the player, but the distance is measured from the pet.
            // With the default radii, 1.5 attacks, 6 chases and 12 goes back to the player.
            float d = Vector3.Distance(transform.position, enemy!.position);
            if (d <= attackRadius)
            {
                // Drops the chase path so the pet stands still while it turns and attacks.
                agent?.ResetPath();
                RotateTowards(enemy);
                isRunning = false;
                isAttacking = true;
                return;
            }
            if (d <= lookRadius)
            {
                agent?.SetDestination(enemy.position);
                isRunning = true;
                isAttacking = false;
                return;
            }
        }
        ReturnToPlayer();
    }

    public void RotateTowards(Transform target)
    {
        var dir = target.position - transform.position;
        // A direction of almost zero length has no heading to turn to, so the rotation stays as it
        // is.
        if (dir.LengthSquared() < 1e-8f) return;
        var look = MathX.LookRotation(dir, Vector3.UnitY);
        // Covers a share of the remaining turn: at speed 5 a 0.02 s frame turns a tenth of it. The
        // clamp keeps a frame longer than 0.2 s from turning past the target.
        transform.rotation = Quaternion.Slerp(transform.rotation, look, Math.Clamp(Time.deltaTime * rotateSpeed, 0f, 1f));
    }

    public void ReturnToPlayer()
    {
        // A pet placed before its player appears takes the player as soon as there is one; until then it stands.
        if (!player && Controller.Player) player = Controller.Player!.transform;
        if (!player)
        {
            isAttacking = false;
            return;
        }
        var follow = PetRules.FollowPoint(player!.position, player.forward, player.right, distanceBehind, sideOffset, heightOffset);
        // The tolerance lets the pet settle instead of chasing small changes of the follow point.
        if (Vector3.Distance(transform.position, follow) > ArriveDistance)
        {
            agent?.SetDestination(follow);
            isRunning = true;
        }
        else
        {
            agent?.ResetPath();
            isRunning = false;
        }
        isAttacking = false;
    }

    /// <summary>Called by the attack animation: 0 switches the hit box off, 1 on.</summary>
    public void enablehit(int enable)
    {
        // Values other than 0 and 1 leave the hit box unchanged.
        if (!col) return;
        if (enable == 0) col!.enabled = false;
        else if (enable == 1) col!.enabled = true;
    }

    /// <summary>Called by the cast animation: a shot at the player's nearest enemy, or none when there is no enemy.</summary>
    public void castproj()
    {
        if (!projectile) return;
        var at = firePoint ? firePoint! : transform;
        var shot = Instantiate(projectile!, at.position, at.rotation);
        var p = Controller.Player;
        // Reads the target at the moment of the cast, so it may differ from the enemy that started
        // the animation.
        var target = p ? p!.closestEnemy : null;
        if (!target)
        {
            Destroy(shot);
            return;
        }
        var h = shot.GetComponent<homing>();
        if (h) h!.SetTarget(target);
    }
}
