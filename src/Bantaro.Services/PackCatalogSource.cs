using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Bantaro.Platform;

namespace Bantaro.Services;

/// <summary>
/// Chapter packs served from the "packs" folder of the data folder. Each build has a manifest named
/// "catalog.json" (in the folder itself or one sub-folder per build) in the catalog's own form; its entries name
/// their pack file by "fileName", a file beside the manifest. Sizes and SHA-256 are computed from the files,
/// and every entry's "url" points at this service. A request's build id is only compared with the manifests'
/// "buildId", never used as a path.
/// </summary>
public sealed class PackCatalogSource
{
    public const string ManifestName = "catalog.json";
    public const string FilePath = "/api/game/resource-packs/file";

    private readonly string _folder;
    private readonly ConcurrentDictionary<string, (long length, DateTime mtime, string sha)> _hashes = new();

    public PackCatalogSource(string folder) { _folder = folder; }

    public sealed record PackFile(string Path, string FileName);

    /// <summary>The catalog for a build with sizes, hashes and addresses filled in, or null when no manifest has that build.</summary>
    public JsonObject? Catalog(string build, string origin)
    {
        var found = FindManifest(build);
        if (found is null) return null;
        var (manifest, dir) = found.Value;
        var packs = new JsonArray();
        if (manifest["packs"] is JsonArray list)
        {
            foreach (var node in list)
            {
                if (node is not JsonObject entry) continue;
                var file = PackPath(dir, entry);
                if (file is null)
                {
                    Log.Warning($"PackCatalogSource: pack \"{entry["id"]}\" of build \"{build}\" has no readable file; left out of the catalog.");
                    continue;
                }
                var copy = (JsonObject)entry.DeepClone();
                var info = new FileInfo(file);
                copy["bytes"] = info.Length;
                copy["sha256"] = Hash(info);
                copy["url"] = $"{origin}{FilePath}?build={Uri.EscapeDataString(build)}&id={Uri.EscapeDataString((string?)entry["id"] ?? "")}";
                packs.Add(copy);
            }
        }
        return new JsonObject
        {
            ["schema"] = manifest["schema"]?.DeepClone() ?? 2,
            ["buildId"] = build,
            ["platform"] = manifest["platform"]?.DeepClone() ?? "Android",
            ["appVersion"] = manifest["appVersion"]?.DeepClone() ?? "",
            ["packs"] = packs,
        };
    }

    /// <summary>The file of one listed pack, or null.</summary>
    public PackFile? Find(string build, string id)
    {
        var found = FindManifest(build);
        if (found is null || found.Value.manifest["packs"] is not JsonArray list) return null;
        foreach (var node in list)
        {
            if (node is JsonObject entry && (string?)entry["id"] == id && PackPath(found.Value.dir, entry) is { } path)
                return new PackFile(path, Path.GetFileName(path));
        }
        return null;
    }

    private (JsonObject manifest, string dir)? FindManifest(string build)
    {
        if (!Directory.Exists(_folder)) return null;
        var candidates = new List<string>();
        var top = Path.Combine(_folder, ManifestName);
        if (File.Exists(top)) candidates.Add(top);
        foreach (var sub in Directory.GetDirectories(_folder).OrderBy(d => d, StringComparer.Ordinal))
        {
            var m = Path.Combine(sub, ManifestName);
            if (File.Exists(m)) candidates.Add(m);
        }
        foreach (var path in candidates)
        {
            try
            {
                if (JsonNode.Parse(File.ReadAllText(path)) is JsonObject obj && obj["buildId"] is JsonValue v && v.TryGetValue<string>(out var id) && id == build)
                    return (obj, Path.GetDirectoryName(path)!);
            }
            catch (Exception e) when (e is JsonException or IOException)
            {
                Log.Warning($"PackCatalogSource: {path} cannot be read: {e.Message}");
            }
        }
        return null;
    }

    /// <summary>The entry's file when its name is a plain file name in the manifest's folder and it exists.</summary>
    private static string? PackPath(string dir, JsonObject entry)
    {
        string? name = entry["fileName"] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;
        if (string.IsNullOrEmpty(name) || name != Path.GetFileName(name) || name is "." or ".." || name == ManifestName) return null;
        var path = Path.Combine(dir, name);
        return File.Exists(path) ? path : null;
    }

    private string Hash(FileInfo info)
    {
        if (_hashes.TryGetValue(info.FullName, out var c) && c.length == info.Length && c.mtime == info.LastWriteTimeUtc) return c.sha;
        using var stream = info.OpenRead();
        var sha = Convert.ToHexStringLower(SHA256.HashData(stream));
        _hashes[info.FullName] = (info.Length, info.LastWriteTimeUtc, sha);
        return sha;
    }
}
