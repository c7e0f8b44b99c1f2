using Bantaro.Platform;

namespace Bantaro.Game.Core;

/// <summary>
/// The player's language, read from the preference "language" each time a text is shown: 0 English, any other
/// value Filipino. A fresh install (no preference yet) plays in English.
/// </summary>
public static class GameLanguage
{
    public const string Key = "language";

    public static bool English => PlayerPrefs.GetInt(Key, 0) == 0;

    public static string Pick(string english, string filipino) => English ? english : filipino;

    /// <summary>A character's or an item's level as its badge reads ("LVL. 3", in Filipino "ANTAS 3").</summary>
    public static string LevelBadge(int level) => Pick("LVL. ", "ANTAS ") + level;

    /// <summary>For data whose Filipino text is optional: the Filipino one when it is given, else the English one.</summary>
    public static string PickOrEnglish(string? english, string? filipino) =>
        English || string.IsNullOrEmpty(filipino) ? english ?? "" : filipino!;

    /// <summary>
    /// The Filipino list when the language is Filipino and the list matches the English one entry for entry
    /// (answers are found by position), else the English list.
    /// </summary>
    public static string[] PickOrEnglish(string[] english, string[]? filipino) =>
        English || filipino is null || filipino.Length != english.Length ? english : filipino;
}
