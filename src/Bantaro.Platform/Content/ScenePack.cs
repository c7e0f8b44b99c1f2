using System.IO.Compression;

namespace Bantaro.Platform.Content;

/// <summary>
/// A zip file of scene files (any .json entry; the scene is named after the entry's file name). Opening it makes
/// its scenes loadable by name until it is unloaded. Checking where a pack came from is the caller's job.
/// </summary>
public sealed class ScenePack
{
    private const long MaxEntryBytes = 64L << 20;
    private readonly Dictionary<string, (string entry, string text)> _scenes;

    private ScenePack(string path, Dictionary<string, (string, string)> scenes)
    {
        Path = path;
        _scenes = scenes;
    }

    public string Path { get; }
    public bool IsOpen { get; private set; }
    public IReadOnlyList<string> SceneNames => _scenes.Keys.OrderBy(k => k, StringComparer.Ordinal).ToList();
    public string[] GetAllScenePaths() => _scenes.Values.Select(v => v.entry).OrderBy(k => k, StringComparer.Ordinal).ToArray();

    /// <summary>Opens a pack and registers its scenes; null (with an error logged) when it cannot be read.</summary>
    public static ScenePack? Open(string path)
    {
        if (TryOpen(path, out var pack, out var error)) return pack;
        Log.Error($"ScenePack: {error}");
        return null;
    }

    public static bool TryOpen(string path, out ScenePack? pack, out string? error)
    {
        pack = null;
        error = null;
        var scenes = new Dictionary<string, (string, string)>(StringComparer.Ordinal);
        try
        {
            // Scene texts are small; reading them now leaves no file open and no half-read pack behind.
            using var zip = ZipFile.OpenRead(path);
            foreach (var e in zip.Entries.OrderBy(e => e.FullName, StringComparer.Ordinal))
            {
                if (!e.FullName.EndsWith(".json", StringComparison.OrdinalIgnoreCase) || e.FullName.EndsWith('/')) continue;
                if (e.Length > MaxEntryBytes) { error = $"{path}: {e.FullName} is larger than a scene can be"; return false; }
                using var reader = new StreamReader(e.Open());
                var name = System.IO.Path.GetFileNameWithoutExtension(e.Name);
                if (!scenes.TryAdd(name, (e.FullName, reader.ReadToEnd())))
                    Log.Warning($"ScenePack: {path} holds two scenes named \"{name}\"; the first is used.");
            }
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or NotSupportedException)
        {
            error = $"cannot open the pack {path}: {e.Message}";
            return false;
        }
        pack = new ScenePack(System.IO.Path.GetFullPath(path), scenes) { IsOpen = true };
        Engine.Current.System<ContentSystem>().AddPack(pack);
        return true;
    }

    internal bool TryGetScene(string name, out string text, out string entry)
    {
        if (IsOpen && _scenes.TryGetValue(name, out var s)) { text = s.text; entry = s.entry; return true; }
        text = entry = "";
        return false;
    }

    /// <summary>Makes the pack's scenes unloadable again; a scene already loaded from it stays.</summary>
    public void Unload(bool unloadAllLoadedObjects = false)
    {
        if (!IsOpen) return;
        IsOpen = false;
        if (Engine.HasCurrent) Engine.Current.System<ContentSystem>().RemovePack(this);
    }
}
