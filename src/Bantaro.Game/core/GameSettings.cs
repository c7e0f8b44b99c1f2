using Bantaro.Platform;
using Bantaro.Platform.Json;

namespace Bantaro.Game.Core;

/// <summary>
/// Addresses of the services the game talks to. They come from "settings.json" in the data folder; an empty
/// address means the local service that the program hosts itself.
/// </summary>
public sealed class GameSettings
{
    /// <summary>The game's web service (verification, password reset, chapter-pack catalog, top-up).</summary>
    public string serviceAddress = "";
    /// <summary>The older leaderboard service; empty means the game web service's "/lb/".</summary>
    public string leaderboardAddress = "";

    [ClearOnReset] private static GameSettings? s_current;

    /// <summary>The settings of this run, read once from the data folder.</summary>
    public static GameSettings Current => s_current ??= Load(Path.Combine(Engine.Current.DataDir, "settings.json"));

    /// <summary>The web service's base address in effect (the configured one, or the local service's).</summary>
    public static string ServiceBaseUrl => Current.serviceAddress.TrimEnd('/');

    /// <summary>The older leaderboard's base address in effect, ending in "/lb".</summary>
    public static string LeaderboardBaseUrl =>
        string.IsNullOrWhiteSpace(Current.leaderboardAddress) ? ServiceBaseUrl + "/lb" : Current.leaderboardAddress.TrimEnd('/');

    /// <summary>Points the run at a service it hosts itself when no address is configured.</summary>
    public static void UseLocalService(string baseUrl)
    {
        if (string.IsNullOrWhiteSpace(Current.serviceAddress)) Current.serviceAddress = baseUrl;
    }

    public static GameSettings Load(string path)
    {
        var settings = new GameSettings();
        if (!File.Exists(path)) return settings;
        try { FieldJson.Populate(File.ReadAllText(path), settings); }
        catch (Exception e) { Log.Warning($"GameSettings: {path} could not be read ({e.Message}); using the local service."); }
        return settings;
    }
}
