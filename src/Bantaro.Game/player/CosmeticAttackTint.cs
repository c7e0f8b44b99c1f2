using Bantaro.Platform;

namespace Bantaro.Game.Player;

/// <summary>
/// The six-colour attack palette and the tint that recolours effects through per-renderer overrides, keeping
/// each material's own brightness and alpha and never touching the shared materials.
/// </summary>
public static partial class CosmeticAttackTint
{
    public const string TrailPrefix = "Effect_Trail";

    private static Color[]? s_colors;
    private static string[]? s_properties;

    /// <summary>The attack palette.</summary>
    public static IReadOnlyList<Color> Colors => s_colors ??= new[]
    {
        new Color(1f, 0.55f, 0.4f, 1f),
        new Color(0.4f, 0.7f, 1f, 1f),
        new Color(0.5f, 1f, 0.65f, 1f),
        new Color(1f, 0.85f, 0.4f, 1f),
        new Color(0.85f, 0.5f, 1f, 1f),
        new Color(0.8f, 0.95f, 1f, 1f),
    };

    /// <summary>The material colour properties tried, in order.</summary>
    public static IReadOnlyList<string> ColorProperties => s_properties ??= new[] { "_BaseColor", "_Color", "_TintColor" };

    /// <summary>A uniformly random palette index.</summary>
    public static int Pick() => CombatRandom.Range(0, Colors.Count);

    /// <summary>The palette colour at the index, clamped into the palette.</summary>
    public static Color GetColor(int index) => Colors[Math.Clamp(index, 0, Colors.Count - 1)];

    /// <summary>The override for a material colour: the tint scaled by the material's brightest channel, the material's alpha.</summary>
    public static Color TintOf(Color material, Color tint)
    {
        float m = MathF.Max(material.r, MathF.Max(material.g, material.b));
        return new Color(tint.r * m, tint.g * m, tint.b * m, material.a);
    }

    /// <summary>Whether an object's name marks it as a weapon trail part (ordinal, case-sensitive).</summary>
    public static bool IsTrailPart(string name) => name.StartsWith(TrailPrefix, StringComparison.Ordinal);
}
