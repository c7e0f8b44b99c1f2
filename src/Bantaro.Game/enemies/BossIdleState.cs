using Bantaro.Platform;

namespace Bantaro.Game.Enemies;

/// <summary>Waits for the target to come within the look radius.</summary>
public sealed class BossIdleState : BossBaseState
{
    public override void EnterState(BossStateMachine machine)
    {
        machine.boss.isRunning = false;
        machine.boss.isAttacking = false;
    }

    public override void UpdateState(BossStateMachine machine)
    {
        var boss = machine.boss;
        // A boss that woke before the player existed would otherwise idle for ever.
        if (!boss.HasTarget) boss.LookUpTarget();
        if (!boss.HasTarget)
        {
            Log.Debug("Boss is idle, no target found.");
            return;
        }
        if (boss.TargetDistance() <= boss.lookradius)
        {
            machine.ChangeState(new BossChaseState());
            Log.Info("Boss has spotted the player and is now chasing!");
        }
    }

    public override void ExitState(BossStateMachine machine) { }
}
