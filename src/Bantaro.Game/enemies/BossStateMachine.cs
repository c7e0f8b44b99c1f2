using Bantaro.Platform;

namespace Bantaro.Game.Enemies;

/// <summary>Holds the boss's current state and runs its enter, update and exit steps.</summary>
public sealed class BossStateMachine
{
    public readonly IBoss boss;
    public BossBaseState? currentState;

    public BossStateMachine(IBoss boss) => this.boss = boss;

    /// <summary>Leaves the current state and enters the new one; a change made while entering stands.</summary>
    public void ChangeState(BossBaseState? newState)
    {
        currentState?.ExitState(this);
        currentState = newState;
        newState?.EnterState(this);
    }

    public void Update()
    {
        currentState?.UpdateState(this);
        Log.Debug("Boss Current State: " + (currentState?.GetType().Name ?? "none"));
    }
}
