/*
 * Copies the enemy's movement and attack flags to its animator each frame. When an attack begins,
 * Update starts one coroutine, chosen by mob type, which repeats its trigger until isAttacking
 * drops; isAttackingCoroutineRunning keeps a second from starting meanwhile.
 */
using System.Collections;
using Bantaro.Platform;
using Bantaro.Platform.Animation;

namespace Bantaro.Game.Enemies;

/// <summary>Drives the mob's animator: the running flag, and repeated attack or spell triggers while it attacks.</summary>
public class EnemyAnimator : Behaviour
{
    [ClearOnReset] public static EnemyAnimator? EnemyAnimatorinstance;

    public Animator? animator;
    public Enemy? enemy;
    public float attackInterval = 1f;
    public bool isAttackingCoroutineRunning;

    protected override void Awake() => EnemyAnimatorinstance = this;

    protected override void Start()
    {
        animator ??= GetComponent<Animator>();
        enemy ??= GetComponent<Enemy>();
    }

    protected override void Update()
    {
        if (!enemy) return;
        if (animator) animator!.SetBool("Run", enemy!.isRunning);
        if (!enemy!.isAttacking || isAttackingCoroutineRunning || !enemy.mob) return;
        StartCoroutine(enemy.mob!.type == MobSO.Mobtype.Rangetype ? SpellSequence() : MeleeSequence());
    }

    private IEnumerator MeleeSequence()
    {
        isAttackingCoroutineRunning = true;
        while (enemy && enemy!.isAttacking)
        {
            if (animator) animator!.SetTrigger("Attack");
            // The attack flag is read again only after the wait, so an attack that stops and
            // resumes within the interval continues this same sequence.
            yield return new WaitForSeconds(attackInterval);
        }
        isAttackingCoroutineRunning = false;
    }

    private IEnumerator SpellSequence()
    {
        isAttackingCoroutineRunning = true;
        while (enemy && enemy!.isAttacking)
        {
            if (animator) animator!.SetTrigger("Cast Spell");
            float wait = animator ? animator!.GetFloat("AttackSpeed") : 0f;
            // A zero or negative wait still yields one frame; without that the loop would never
            // hand control back.
            if (wait > 0f) yield return new WaitForSeconds(wait);
            else yield return null;
        }
        isAttackingCoroutineRunning = false;
    }

    /// <summary>
    /// A coroutine stopped midway never reaches its last line, and a flag left true would block
    /// later attacks.
    /// </summary>
    protected override void OnDisable() => isAttackingCoroutineRunning = false;
}
