using Bantaro.Platform;

namespace Bantaro.Game.Stages;

/// <summary>
/// The player's language, read from the preference "language" each time a text is shown: 0 English, any other
/// value Filipino. A fresh install (no preference yet) plays in English.
/// </summary>
public static class GameLanguage
{
    public const string Key = "language";

    public static bool English => PlayerPrefs.GetInt(Key, 0) == 0;

    public static string Pick(string english, string filipino) => English ? english : filipino;
}
