namespace Bantaro.Game.Enemies;

/// <summary>
/// The stand-in mob templates ("enemy", "enemy 1", "enemy 2") left in spawn lists; the spawners never use them.
/// </summary>
public static class PlaceholderTemplates
{
    public static bool IsPlaceholder(string? name) => name is "enemy" or "enemy 1" or "enemy 2";
}
