/*
 * Copies the pet brain's run flag to the animator each frame and, while the brain attacks, runs
 * one coroutine that fires a trigger, waits and repeats. The flag isAttackingCoroutineRunning
 * keeps Update from starting a second loop.
 */
using System.Collections;
using Bantaro.Platform;
using Bantaro.Platform.Animation;
#pragma warning disable CS8981 // the pet's animation driver keeps its lower-case name

namespace Bantaro.Game.Enemies;

/// <summary>Drives a pet's animator from its brain: the run flag and a loop of attacks while it attacks.</summary>
public class petanimator : Behaviour
{
    public Animator? animator;
    public PetScript? PetScript;
    public float attackInterval = 4f;
    public bool isAttackingCoroutineRunning;

    protected override void Start()
    {
        animator = GetComponent<Animator>();
        PetScript = GetComponent<PetScript>();
    }

    protected override void Update()
    {
        if (!PetScript) return;
        if (animator) animator!.SetBool("Run", PetScript!.isRunning);
        if (!PetScript!.isAttacking || isAttackingCoroutineRunning) return;
        bool ranged = PetScript.petData && PetScript.petData!.petAttackType == PetAttackType.Range;
        StartCoroutine(ranged ? Ranged() : Attack());
    }

    public IEnumerator Attack() => Loop("Attack", () => attackInterval);

    /// <summary>
    /// AttackSpeed is used as the pause in seconds, read again after each trigger.
    /// </summary>
    public IEnumerator Ranged() => Loop("Cast Spell", () => animator ? animator!.GetFloat("AttackSpeed") : 0f);

    private IEnumerator Loop(string trigger, Func<float> wait)
    {
        isAttackingCoroutineRunning = true;
        try
        {
            // Checked only between waits: if attacking stops 1 s into a 4 s pause, the loop ends 3
            // s later, and if it resumes before then the same loop carries on.
            while (PetScript && PetScript!.isAttacking)
            {
                if (animator) animator!.SetTrigger(trigger);
                yield return new WaitForSeconds(wait());
            }
        }
        finally
        {
            isAttackingCoroutineRunning = false;
        }
    }
}
