namespace Bantaro.Game.Enemies;

/// <summary>One state of the boss; a new object is made at each change.</summary>
public abstract class BossBaseState
{
    public abstract void EnterState(BossStateMachine machine);
    public abstract void UpdateState(BossStateMachine machine);
    public abstract void ExitState(BossStateMachine machine);
}
