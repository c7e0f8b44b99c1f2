namespace Bantaro.Game.Stages;

/// <summary>How a word-tile answer is compared: joined without a separator, lower-cased, spaces (only U+0020) removed.</summary>
public static class WordTiles
{
    public static string Normalise(string? text) => (text ?? "").ToLower(System.Globalization.CultureInfo.CurrentCulture).Replace(" ", "", StringComparison.Ordinal);

    public static string Join(IEnumerable<string?> words) => Normalise(string.Concat(words));

    public static bool Matches(IEnumerable<string?> dropped, string? stored) => string.Equals(Join(dropped), Normalise(stored), StringComparison.Ordinal);
}
