/*
 * Carries the answer of Portal.ResolveNext to ActivatePortal; Scene, Arc and Level are filled only
 * for Kind.Scene.
 */
namespace Bantaro.Game.Stages;

/// <summary>Where continuing from a completed level leads.</summary>
public readonly record struct NextLevel(NextLevel.Kind Where, string? Scene = null, int Arc = 0, int Level = 0)
{
    public enum Kind { Nothing, Scene, AdventureMap }

    public static readonly NextLevel Nothing = new(Kind.Nothing);
    public static readonly NextLevel Map = new(Kind.AdventureMap);
}
