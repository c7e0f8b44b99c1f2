using Bantaro.Platform;

namespace Bantaro.Game.Enemies;

/// <summary>
/// Where an enemy's death reaches the level's objectives. The level's objective manager hooks itself in
/// here when it starts; without one a kill counts for nothing, as in a scene that has no objectives.
/// </summary>
public static class EnemyObjectives
{
    /// <summary>Set by the level's objective manager while it exists.</summary>
    [ClearOnReset] public static Action? OnEnemyKilled;

    public static void EnemyKilled() => OnEnemyKilled?.Invoke();
}
