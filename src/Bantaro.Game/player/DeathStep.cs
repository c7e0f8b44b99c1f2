namespace Bantaro.Game.Player;

/// <summary>One thing that happens when the player's character dies, in the order <see cref="DeathRules"/> gives.</summary>
public enum DeathStep
{
    MarkDead,
    PlayDeathAnimation,
    ShowHudGameOver,
    HideStatuses,
    RequestDespawn,
    UseLife,
    RaiseOnPlayerDeath,
    ShowGameOverCard,
}
