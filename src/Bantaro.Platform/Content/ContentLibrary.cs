using System.Text.Json.Nodes;

namespace Bantaro.Platform.Content;

/// <summary>
/// The files of one content root: resources found by path without extension (confined to the root), template
/// descriptions parsed once, and the scene files under Scenes/. Needs no engine, so the lint uses it too.
/// </summary>
public sealed class ContentLibrary
{
    public const string SidecarSuffix = ".sprite.json";

    private readonly Dictionary<string, (ObjectDef? def, ContentProblems problems)> _templates = new(StringComparer.Ordinal);

    public ContentLibrary(string contentRoot)
    {
        Root = Path.GetFullPath(contentRoot);
        ResourcesRoot = Path.Combine(Root, "Resources");
        ScenesRoot = Path.Combine(Root, "Scenes");
    }

    public string Root { get; }
    public string ResourcesRoot { get; }
    public string ScenesRoot { get; }

    /// <summary>Scenes known beyond the folder (open packs), for checks of fields that name scenes.</summary>
    public Func<string, bool>? SceneExists { get; set; }

    private HashSet<string>? _sceneNames;

    /// <summary>Whether Scenes/ holds a scene of this name (looked up once per library).</summary>
    public bool HasSceneFile(string name) => (_sceneNames ??= SceneFiles().Keys.ToHashSet(StringComparer.Ordinal)).Contains(name);

    private HashSet<string>? _catalogScenes;

    /// <summary>
    /// Whether a scene catalog (<see cref="SceneCatalogAttribute"/>) lists the scene, matched by file name without
    /// folders or extension, ignoring case, as packs are.
    /// </summary>
    public bool CatalogLists(string name)
    {
        if (_catalogScenes is null)
        {
            var set = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            var catalogs = AppDomain.CurrentDomain.GetAssemblies()
                .SelectMany(a => a.GetCustomAttributes(typeof(SceneCatalogAttribute), false).Cast<SceneCatalogAttribute>());
            foreach (var c in catalogs)
                foreach (var file in Candidates(c.ResourcePath).Where(f => f.Extension == ".json"))
                {
                    try
                    {
                        if (file.Json?["packs"] is not JsonArray packs) continue;
                        foreach (var scene in packs.OfType<JsonObject>().Select(x => x["scenes"]).OfType<JsonArray>().SelectMany(x => x))
                            if (scene is JsonValue v && v.TryGetValue<string>(out var s)) set.Add(SceneFileName(s));
                    }
                    catch (Json.JsonFormatException) { } // the lint reports a catalog that does not parse
                }
            _catalogScenes = set;
        }
        return _catalogScenes.Contains(SceneFileName(name));
    }

    private static string SceneFileName(string scene) => Path.GetFileNameWithoutExtension(scene.Replace('\\', '/'));

    /// <summary>A path relative to the content root, for messages.</summary>
    public string Display(string fullPath) => Path.GetRelativePath(Root, fullPath).Replace('\\', '/');

    /// <summary>
    /// Checks a resource path ("Sprite/armor"): relative, '/'-separated, no "." or ".." parts, and inside the
    /// resources folder once resolved. Paths can come from saves, peers or servers, so anything else is refused.
    /// </summary>
    public bool TryResolve(string? resourcePath, out string directory, out string name, out string? why)
    {
        directory = name = "";
        why = null;
        if (string.IsNullOrEmpty(resourcePath)) { why = "the path is empty"; return false; }
        if (resourcePath.IndexOfAny(new[] { '\\', ':', '\0', '*', '?', '"', '<', '>', '|' }) >= 0) { why = "the path holds a character paths may not use"; return false; }
        if (resourcePath.StartsWith('/')) { why = "the path is absolute"; return false; }
        var parts = resourcePath.TrimEnd('/').Split('/');
        if (parts.Any(p => p.Length == 0 || p == "." || p == "..")) { why = "the path leaves its folder"; return false; }
        var full = Path.GetFullPath(Path.Combine(ResourcesRoot, Path.Combine(parts)));
        if (!full.StartsWith(ResourcesRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal)) { why = "the path leaves the content root"; return false; }
        directory = Path.GetDirectoryName(full)!;
        name = Path.GetFileName(full);
        return true;
    }

    /// <summary>The files a resource path can stand for (same name, any extension), by extension.</summary>
    public IReadOnlyList<ResourceFile> Candidates(string resourcePath)
    {
        if (!TryResolve(resourcePath, out var dir, out var name, out _) || !Directory.Exists(dir)) return Array.Empty<ResourceFile>();
        var list = new List<ResourceFile>();
        foreach (var f in Directory.EnumerateFiles(dir))
        {
            var file = Path.GetFileName(f);
            if (IsSidecar(file) || !string.Equals(Path.GetFileNameWithoutExtension(file), name, StringComparison.Ordinal)) continue;
            list.Add(new ResourceFile(resourcePath.TrimEnd('/'), f, Display(f)));
        }
        list.Sort((a, b) => string.CompareOrdinal(a.Extension, b.Extension));
        return list;
    }

    /// <summary>Every resource file under a folder (and its subfolders), in path order.</summary>
    public IReadOnlyList<ResourceFile> FilesUnder(string folder)
    {
        string dir;
        if (string.IsNullOrEmpty(folder) || folder == "/") dir = ResourcesRoot;
        else
        {
            if (!TryResolve(folder, out var parent, out var name, out _)) return Array.Empty<ResourceFile>();
            dir = Path.Combine(parent, name);
        }
        if (!Directory.Exists(dir)) return Array.Empty<ResourceFile>();
        return Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories)
            .Where(f => !IsSidecar(Path.GetFileName(f)))
            .OrderBy(f => f, StringComparer.Ordinal)
            .Select(f =>
            {
                var rel = Path.GetRelativePath(ResourcesRoot, f).Replace('\\', '/');
                var path = rel[..^Path.GetExtension(rel).Length];
                return new ResourceFile(path, f, Display(f));
            })
            .ToList();
    }

    public static bool IsSidecar(string fileName) => fileName.EndsWith(SidecarSuffix, StringComparison.OrdinalIgnoreCase);

    /// <summary>Whether a resource path names something loadable as the type (checked without loading it).</summary>
    public bool Exists(string resourcePath, Type requested)
    {
        foreach (var file in Candidates(resourcePath))
            foreach (var loader in ResourceLoaders.For(file.Extension))
            {
                if (!ResourceLoaders.Compatible(loader.Produces, requested)) continue;
                Type? t;
                try { t = loader.Probe(file); }
                catch (Exception e) when (e is IOException or Json.JsonFormatException or UnauthorizedAccessException) { t = null; }
                if (t is not null && requested.IsAssignableFrom(t)) return true;
            }
        return false;
    }

    /// <summary>The description of a template file, parsed once; null when there is none (the problems say why).</summary>
    public ObjectDef? TemplateDef(string resourcePath, out ContentProblems problems)
    {
        problems = new ContentProblems();
        foreach (var file in Candidates(resourcePath))
        {
            if (file.Extension != ".json") continue;
            lock (_templates)
            {
                if (_templates.TryGetValue(file.FullPath, out var entry)) { problems = entry.problems; return entry.def; }
                var p = new ContentProblems();
                ObjectDef? def = null;
                try
                {
                    if (file.Json is not JsonObject o || !o.ContainsKey("object")) continue;
                    def = ObjectFileReader.ReadTemplate(file.Json, file.DisplayPath, file.Name, p);
                }
                catch (Json.JsonFormatException e) { p.Error(file.DisplayPath, e.Path, e.Detail); }
                _templates[file.FullPath] = (def, p);
                problems = p;
                return def;
            }
        }
        return null;
    }

    /// <summary>Forgets parsed templates (after files changed on disk).</summary>
    public void Forget() { lock (_templates) _templates.Clear(); }

    internal static bool IsTemplate(ResourceFile f) => SafeJson(f) is JsonObject o && o.ContainsKey("object");
    internal static bool IsDataAsset(ResourceFile f) => SafeJson(f) is JsonObject o && o.ContainsKey("asset");

    private static JsonNode? SafeJson(ResourceFile f)
    {
        try { return f.Json; }
        catch (Json.JsonFormatException) { return null; }
    }

    /// <summary>Scene files under Scenes/ by name (the file name); a name used twice keeps the first path in order.</summary>
    public Dictionary<string, string> SceneFiles(ContentProblems? problems = null)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!Directory.Exists(ScenesRoot)) return map;
        foreach (var f in Directory.EnumerateFiles(ScenesRoot, "*.json", SearchOption.AllDirectories).OrderBy(x => x, StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(f);
            if (!map.TryAdd(name, f)) problems?.Warning(Display(f), "$", $"a second scene named \"{name}\" (the first is {Display(map[name])}); this one is not used");
        }
        return map;
    }
}
