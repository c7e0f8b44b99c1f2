namespace Bantaro.Game.Player;

/// <summary>
/// The components and fields the damage code reaches by name (see <see cref="Combatsystem"/>): for each target
/// kind, its component, its float health and its int defense. The content lint checks each exists.
/// </summary>
public static class DamageNames
{
    public static readonly (string component, string health, string defense)[] Targets =
    {
        (EnemyTargets.EnemyComponent, EnemyTargets.HealthField, EnemyTargets.DefenseField),
        (nameof(TrainingTarget), EnemyTargets.HealthField, EnemyTargets.DefenseField),
        (nameof(playerstate), "currenthealth", "defense"),
    };
}
