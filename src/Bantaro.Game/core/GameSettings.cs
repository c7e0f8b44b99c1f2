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
    /// <summary>
    /// SHA-256 fingerprints of server certificates trusted besides the system's store (a school's own
    /// certificate), hex with or without colons.
    /// </summary>
    public List<string> serviceCertificateSha256 = new();

    [ClearOnReset] private static GameSettings? s_current;

    /// <summary>The settings of this run, read once from the data folder.</summary>
    public static GameSettings Current => s_current ??= Load(Path.Combine(Engine.Current.DataDir, "settings.json"));

    /// <summary>The web service's base address in effect (the configured one, or the local service's).</summary>
    public static string ServiceBaseUrl => Current.serviceAddress.TrimEnd('/');

    /// <summary>The older leaderboard's base address in effect, ending in "/lb".</summary>
    public static string LeaderboardBaseUrl =>
        string.IsNullOrWhiteSpace(Current.leaderboardAddress) ? ServiceBaseUrl + "/lb" : Current.leaderboardAddress.TrimEnd('/');

    /// <summary>
    /// A service address from content: a path ("/top-up") is a page of the configured service (the local one by
    /// default); an absolute address stands as it is. Empty when nothing is given or no service is known yet.
    /// </summary>
    public static string ResolveServiceAddress(string? address)
    {
        var a = (address ?? "").Trim();
        if (!a.StartsWith('/')) return a;
        return string.IsNullOrEmpty(ServiceBaseUrl) ? "" : ServiceBaseUrl + a;
    }

    /// <summary>Points the run at a service it hosts itself when no address is configured.</summary>
    public static void UseLocalService(string baseUrl)
    {
        if (string.IsNullOrWhiteSpace(Current.serviceAddress)) Current.serviceAddress = baseUrl;
    }

    /// <summary>Points the run at a service given on the command line, over what the settings file says.</summary>
    public static void UseService(string baseUrl) => Current.serviceAddress = baseUrl.Trim();

    public static GameSettings Load(string path)
    {
        var settings = new GameSettings();
        if (File.Exists(path))
        {
            try { FieldJson.Populate(File.ReadAllText(path), settings); }
            catch (Exception e) { Log.Warning($"GameSettings: {path} could not be read ({e.Message}); using the local service."); }
        }
        settings.serviceCertificateSha256 ??= new List<string>();
        Bantaro.Platform.Http.ServerCertificates.Pin(settings.serviceCertificateSha256);
        return settings;
    }
}
