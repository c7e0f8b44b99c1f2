using Bantaro.Platform;

namespace Bantaro.Game.Multiplayer;

/// <summary>The language preference as every screen of the game reads it: 0 English, also before it is first written.</summary>
internal static class MultiplayerLanguage
{
    public static bool English => PlayerPrefs.GetInt("language", 0) == 0;
    public static string T(string en, string tl) => English ? en : tl;
}
