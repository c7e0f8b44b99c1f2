namespace Bantaro.Game.Enemies;

/// <summary>Strikes while the target stays within the attack radius; enrages and heals at their thresholds.</summary>
public sealed class BossAttackState : BossBaseState
{
    public bool canAttack = true;

    public override void EnterState(BossStateMachine machine) => machine.boss.isAttacking = true;

    public override void UpdateState(BossStateMachine machine)
    {
        var boss = machine.boss;
        if (!boss.HasTarget)
        {
            machine.ChangeState(new BossIdleState());
            return;
        }
        float d = boss.TargetDistance();
        if (d > boss.lookradius)
        {
            // Out of sight the boss still enrages or heals in this same update.
            machine.ChangeState(new BossChaseState());
        }
        else if (d > boss.Attackradius)
        {
            machine.ChangeState(new BossChaseState());
            return;
        }
        if (boss.currenthealth <= boss.enragetreshhold && !boss.enraged)
        {
            machine.ChangeState(new BossEnrageState());
            boss.enraged = true;
            return;
        }
        if (boss.currenthealth <= boss.healtreshhold) machine.ChangeState(new BossHealState());
    }

    public override void ExitState(BossStateMachine machine) => machine.boss.isAttacking = false;
}
