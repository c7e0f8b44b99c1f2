namespace Bantaro.Game.Player;

/// <summary>What the player state knows in a frame when it decides whether the character has just died.</summary>
public readonly record struct DeathSituation(
    bool Networked,
    bool IsOwner,
    float Health,
    bool IsDead,
    bool HasAnimatorManager = false,
    bool HasHudGameOver = false,
    bool StatusesOutsidePanel = false,
    bool UsesAdventureLives = false,
    bool HasEnergyService = false,
    bool HasGameOverCard = false,
    bool SurvivalActive = false);
