/*
 * Steers the boss's agent on each update, handing over to idle when the target is lost or out of
 * sight and to attack once it is in reach.
 */
namespace Bantaro.Game.Enemies;

/// <summary>Runs at the target until it is within the attack radius or out of sight.</summary>
public sealed class BossChaseState : BossBaseState
{
    public override void EnterState(BossStateMachine machine)
    {
        machine.boss.isRunning = true;
        // ExitState leaves the agent stopped, so a new chase must release it.
        machine.boss.StopAgent(false);
    }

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
            machine.ChangeState(new BossIdleState());
            // Without this return, ChaseTarget could give the now idle boss a destination again.
            return;
        }
        // Equality counts as in reach, matching the attack state, which leaves on this radius only
        // above it.
        if (d <= boss.Attackradius)
        {
            boss.ClearPath();
            boss.StopAgent(true);
            boss.isRunning = false;
            boss.Rotate();
            machine.ChangeState(new BossAttackState());
            return;
        }
        boss.ChaseTarget();
    }

    public override void ExitState(BossStateMachine machine)
    {
        machine.boss.StopAgent(true);
        machine.boss.ClearPath();
        machine.boss.isRunning = false;
    }
}
