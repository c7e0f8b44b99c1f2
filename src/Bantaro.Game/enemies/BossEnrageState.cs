using Bantaro.Platform;

namespace Bantaro.Game.Enemies;

/// <summary>Passed through once: the aura shows and the boss gets faster, harder-hitting and quicker to strike.</summary>
public sealed class BossEnrageState : BossBaseState
{
    public bool enraged;

    public override void EnterState(BossStateMachine machine)
    {
        var boss = machine.boss;
        Log.Info("Boss is ENRAGED!");
        boss.SetAura(true);
        boss.MultiplyAgentSpeed(1.3f);
        boss.damage += 10;
        boss.SetAttackInterval(0.8f);
        machine.ChangeState(new BossAttackState());
    }

    public override void UpdateState(BossStateMachine machine) { }
    public override void ExitState(BossStateMachine machine) { }
}
