namespace Bantaro.Game.Stages;

/// <summary>What the next-objective card points the player to.</summary>
public enum AdventureGuideKind
{
    None = 0,
    Scroll = 1,
    Item = 2,
    Chest = 3,
    Enemy = 4,
    Portal = 5,
}
