using System.Reflection;
using Bantaro.Platform;

namespace Bantaro.Game.Player;

/// <summary>
/// Reaches the few pieces of other subsystems the player code only reads or pokes, by their names: Survival's
/// flag. Each is optional; when the piece is not in the program the answer is the neutral one.
/// </summary>
internal static class Neighbours
{
    private const BindingFlags Static = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static;
    private const BindingFlags Instance = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance;

    private static Type? Find(string name)
        => typeof(Neighbours).Assembly.GetTypes().FirstOrDefault(t => t.Name == name && t.Namespace?.StartsWith("Bantaro.Game", StringComparison.Ordinal) == true);

    private static readonly Lazy<Type?> s_survival = new(() => Find("SurvivalManager"));

    private static object? ReadStatic(Type? type, string member)
        => type?.GetProperty(member, Static)?.GetValue(null) ?? type?.GetField(member, Static)?.GetValue(null);

    /// <summary>Whether a Survival run owns the scene.</summary>
    public static bool SurvivalActive()
        => s_survival.Value is { } survival ? ReadStatic(survival, "IsSurvivalActive") is true : Core.PlaySession.Is(Core.PlaySession.SurvivalRunning);
}
