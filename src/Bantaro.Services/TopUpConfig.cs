/*
 * Holds the gold packages on sale and the settings that go with them. Load picks the source: no
 * file gives the sandbox default, a readable file gives its own values, and an unreadable one
 * gives a config with configured false and no packages. Find then looks up a package by id for the
 * checkout code.
 */
using System.Text.Json;
using Bantaro.Platform;

namespace Bantaro.Services;

/// <summary>
/// The gold packages on sale, from "topup.json" in the data folder when present, else a sandbox default.
/// </summary>
public sealed class TopUpConfig
{
    public const string FileName = "topup.json";

    /// <summary>
    /// The property names are the JSON keys, and JsonSerializer's defaults match them
    /// case-sensitively. A key missing from the file keeps the initial value set here, so a file
    /// with just packages counts as configured, in sandbox mode, with project 1.
    /// </summary>
    public bool configured { get; set; } = true;
    public bool sandbox { get; set; } = true;
    public int projectId { get; set; } = 1;
    public List<Package> packages { get; set; } = new();

    public sealed class Package
    {
        public string id { get; set; } = "";
        public string name { get; set; } = "";
        public string displayPrice { get; set; } = "";
        public int gold { get; set; }
    }

    public static TopUpConfig Default() => new()
    {
        packages =
        {
            new Package { id = "gold_500", name = "Pouch of Gold", displayPrice = "PHP 49", gold = 500 },
            new Package { id = "gold_1500", name = "Chest of Gold", displayPrice = "PHP 129", gold = 1500 },
            new Package { id = "gold_5000", name = "Vault of Gold", displayPrice = "PHP 399", gold = 5000 },
        },
    };

    public static TopUpConfig Load(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        if (!File.Exists(path)) return Default();
        try
        {
            var config = JsonSerializer.Deserialize<TopUpConfig>(File.ReadAllText(path)) ?? Default();
            // A file may leave the list out or hold empty entries; neither should fail a request later.
            config.packages ??= new List<Package>();
            config.packages.RemoveAll(p => p is null);
            return config;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"TopUpConfig: {path} cannot be read ({e.Message}); top-up is switched off until it is fixed.");
            return new TopUpConfig { configured = false };
        }
    }

    /// <summary>
    /// Gives null for a blank or unknown id and for a package with zero or negative gold, so
    /// callers need a single null check. If an id repeats, the first entry with positive gold wins.
    /// </summary>
    public Package? Find(string? id) =>
        string.IsNullOrWhiteSpace(id) ? null : packages.FirstOrDefault(p => p.id == id && p.gold > 0);
}
