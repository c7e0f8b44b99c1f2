using Bantaro.Platform.Json;

namespace Bantaro.Platform.Content;

/// <summary>
/// Reads every file under a content root without making anything and reports what would go wrong: malformed
/// files, unknown component or data-asset types, unknown fields, values of the wrong kind, references to
/// objects or resources that do not exist, each with its file and JSON path. Types are looked up among the
/// assemblies loaded, so run it where the game's types are loaded.
/// </summary>
public static class ContentLint
{
    public const string PackSourcesFolder = "Packs";

    private static Dictionary<string, string> PackSceneFiles(string root)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        var dir = Path.Combine(root, PackSourcesFolder);
        if (!Directory.Exists(dir)) return map;
        foreach (var f in Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories).OrderBy(x => x, StringComparer.Ordinal))
            map.TryAdd(Path.GetFileNameWithoutExtension(f), f);
        return map;
    }

    public static IReadOnlyList<ContentProblem> Run(string contentRoot)
    {
        var library = new ContentLibrary(contentRoot);
        var p = new ContentProblems();
        var scenes = library.SceneFiles(p);
        // The scenes of chapter packs are kept under Packs/<pack>/ and zipped for download: checked like the built-in ones.
        var packed = PackSceneFiles(library.Root);
        library.SceneExists = name => packed.ContainsKey(name);
        foreach (var file in scenes.Values.Concat(packed.Values))
        {
            string text;
            try { text = File.ReadAllText(file); }
            catch (IOException e) { p.Error(library.Display(file), "$", e.Message); continue; }
            ContentChecks.Scene(text, library.Display(file), library, p);
        }
        foreach (var file in library.FilesUnder(""))
        {
            try
            {
                switch (file.Extension)
                {
                    case ".json" when ContentLibrary.IsTemplate(file): ContentChecks.Template(file, library, p); break;
                    case ".json" when ContentLibrary.IsDataAsset(file): ContentChecks.DataAsset(file, library, p, out _); break;
                    case ".json": _ = file.Json; break; // plain JSON text: it must at least parse
                    case ".png": Image(file, p); break;
                }
            }
            catch (JsonFormatException e) { p.Error(file.DisplayPath, e.Path, e.Detail); }
        }
        Sidecars(library, p);
        return Distinct(p.All);
    }

    private static void Image(ResourceFile file, ContentProblems p)
    {
        try
        {
            using var s = File.OpenRead(file.FullPath);
            if (StbImageSharp.ImageInfo.FromStream(s) is null) p.Error(file.DisplayPath, "$", "not a readable image");
        }
        catch (IOException e) { p.Error(file.DisplayPath, "$", e.Message); }
    }

    private static void Sidecars(ContentLibrary library, ContentProblems p)
    {
        if (!Directory.Exists(library.ResourcesRoot)) return;
        foreach (var f in Directory.EnumerateFiles(library.ResourcesRoot, "*" + ContentLibrary.SidecarSuffix, SearchOption.AllDirectories).OrderBy(x => x, StringComparer.Ordinal))
        {
            var display = library.Display(f);
            var png = f[..^ContentLibrary.SidecarSuffix.Length] + ".png";
            if (!File.Exists(png)) p.Warning(display, "$", $"no image {Path.GetFileName(png)} beside it");
            try
            {
                var node = JsonText.Parse(File.ReadAllText(f));
                FieldReader.ReadInto(node, typeof(SpriteSettings), null, "$", new FieldReadOptions
                {
                    Apply = false,
                    UnknownKey = (path, message) => p.Warning(display, path, message),
                });
            }
            catch (JsonFormatException e) { p.Error(display, e.Path, e.Detail); }
        }
    }

    // A template used by many scenes reports its own faults once.
    private static IReadOnlyList<ContentProblem> Distinct(IReadOnlyList<ContentProblem> all)
        => all.Distinct().ToList();
}
