using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Bantaro.Platform;

namespace Bantaro.Game.Stages;

/// <summary>
/// The chapter-pack catalog (which pack holds which scene, and each pack's size and hash) and the rules for
/// the pack files under ChapterPacks: hashing, and the .verified stamp that lets a pack be trusted at later
/// starts from its size and write time alone.
/// </summary>
[Serializable]
public partial class ArcPackCatalog
{
    public int schema = 2;
    public string? buildId = "";
    public string? platform = "Android";
    public string? appVersion = "";
    public ArcPackEntry[]? packs;

    internal const string StampSuffix = ".verified";
    private const string StampFormat = "1";
    private static readonly UTF8Encoding Utf8NoBom = new(false);

    [GeneratedRegex(@"^(\d+)-[123](?:\(1\))?\z", RegexOptions.CultureInvariant)]
    private static partial Regex ArcSceneName();

    /// <summary>The arc (1 to 10) of a level scene named "arc-level" with an optional "(1)"; 0 for any other scene.</summary>
    public static int ArcForScene(string? scene)
    {
        var m = ArcSceneName().Match(SceneFileName(scene));
        if (!m.Success || !int.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out int arc)) return 0;
        return arc is >= 1 and <= 10 ? arc : 0;
    }

    /// <summary>The first pack listing the scene, matched by file name without folders or extension, ignoring case.</summary>
    public ArcPackEntry? Find(string? scene)
    {
        if (packs is null) return null;
        string name = SceneFileName(scene);
        foreach (var pack in packs)
        {
            if (pack?.scenes is null) continue;
            foreach (var listed in pack.scenes)
                if (string.Equals(SceneFileName(listed), name, StringComparison.OrdinalIgnoreCase)) return pack;
        }
        return null;
    }

    /// <summary>SHA-256 of the whole file as 64 lower-case hex digits. Read errors go to the caller.</summary>
    public static string HashFile(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        return Convert.ToHexStringLower(SHA256.HashData(stream));
    }

    /// <summary>Stamp format, the catalog's hash, the file's length and its last write time (UTC ticks), one per line.</summary>
    public static string VerificationStamp(FileInfo file, ArcPackEntry pack)
        => string.Join('\n',
            StampFormat,
            pack.sha256 ?? "",
            file.Length.ToString(CultureInfo.InvariantCulture),
            file.LastWriteTimeUtc.Ticks.ToString(CultureInfo.InvariantCulture));

    /// <summary>The quick check at every load: size and stamp only, never a hash.</summary>
    public static bool HasVerifiedFile(string path, ArcPackEntry pack)
    {
        try
        {
            var file = new FileInfo(path);
            if (!file.Exists || file.Length != pack.bytes) return false;
            string stampPath = path + StampSuffix;
            if (!File.Exists(stampPath)) return false;
            // Compared as bytes so a byte order mark or a trailing line feed is not forgiven.
            return File.ReadAllBytes(stampPath).AsSpan().SequenceEqual(Utf8NoBom.GetBytes(VerificationStamp(file, pack)));
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    /// <summary>The full check of a pack already in place; writes a fresh stamp when it passes. Runs off the main thread.</summary>
    public static bool VerifySavedFile(string path, ArcPackEntry pack)
    {
        var file = new FileInfo(path);
        if (!file.Exists || file.Length != pack.bytes) return false;
        string before = VerificationStamp(file, pack);
        if (!string.Equals(HashFile(path), pack.sha256, StringComparison.Ordinal)) return false;
        file.Refresh();
        // A file replaced or touched while it was being hashed is not the file that was hashed.
        if (!file.Exists || VerificationStamp(file, pack) != before) return false;
        RememberVerifiedFile(path, pack);
        return true;
    }

    public static void RememberVerifiedFile(string path, ArcPackEntry pack)
    {
        try
        {
            var file = new FileInfo(path);
            if (!file.Exists || file.Length != pack.bytes) return;
            AtomicFile.WriteAllText(path + StampSuffix, VerificationStamp(file, pack));
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    public static void ForgetVerifiedFile(string path)
    {
        try { File.Delete(path + StampSuffix); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static string SceneFileName(string? scene)
    {
        if (string.IsNullOrEmpty(scene)) return "";
        return Path.GetFileNameWithoutExtension(scene.Replace('\\', '/'));
    }
}
