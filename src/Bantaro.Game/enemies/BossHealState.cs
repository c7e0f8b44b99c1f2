using Bantaro.Platform;

namespace Bantaro.Game.Enemies;

/// <summary>Passed through on the way back to Attack; the heal itself is given once, on leaving.</summary>
public sealed class BossHealState : BossBaseState
{
    public const float HealAmount = 150f;

    public override void EnterState(BossStateMachine machine) => machine.ChangeState(new BossAttackState());

    public override void UpdateState(BossStateMachine machine) { }

    public override void ExitState(BossStateMachine machine)
    {
        var boss = machine.boss;
        if (boss.Healed) return;
        boss.currenthealth += HealAmount;
        Log.Info("Boss healed!");
        boss.Healed = true;
    }
}
