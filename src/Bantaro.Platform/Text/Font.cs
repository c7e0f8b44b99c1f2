namespace Bantaro.Platform.Text;

/// <summary>
/// A TrueType font for UI text, with an optional bold face and the shared fallbacks that fill in glyphs it
/// lacks. Loading never throws: a file that is missing or unreadable gives null and a warning, and text then
/// uses <see cref="Default"/>.
/// </summary>
public sealed class Font : Asset
{
    private static readonly object s_lock = new();
    private static readonly Dictionary<string, Font?> s_byPath = new(StringComparer.Ordinal);
    private static Font? s_default;
    private static bool s_defaultWarned;

    internal FontFace? face;
    private Font? _bold;

    private Font(string name, FontFace? face) { this.name = name; this.face = face; }

    /// <summary>The file the font came from, when it came from a file.</summary>
    public string? SourcePath { get; private set; }

    /// <summary>The bold face; the font itself when no bold face is known (then bold is drawn heavier).</summary>
    public Font bold { get => _bold ?? this; set => _bold = value; }
    public bool hasBoldFace => _bold is not null && !ReferenceEquals(_bold, this);

    /// <summary>Ascender, descender and line gap as fractions of the font size.</summary>
    public float ascender => face?.Ascent ?? 0.8f;
    public float descender => face?.Descent ?? -0.2f;
    public float lineGap => face?.LineGap ?? 0f;
    /// <summary>Distance between baselines as a fraction of the font size.</summary>
    public float lineHeight => ascender - descender + lineGap;

    public bool HasCharacter(int codepoint) => face is not null && face.GlyphIndex(codepoint) != 0;

    /// <summary>Reads a TTF file; null (with a warning) when it is missing or not a font.</summary>
    public static Font? Load(string path)
    {
        var full = Path.GetFullPath(path);
        lock (s_lock)
        {
            if (s_byPath.TryGetValue(full, out var cached)) return cached;
            Font? font = null;
            try
            {
                var data = File.ReadAllBytes(full);
                var face = FontFace.TryCreate(Path.GetFileNameWithoutExtension(full), data);
                if (face is null) Log.Warning($"Font: {full} is not a font that can be read.");
                else font = new Font(Path.GetFileNameWithoutExtension(full), face) { SourcePath = full };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Font: cannot read {full}: {e.Message}");
            }
            s_byPath[full] = font;
            if (font is not null) font._bold = FindBoldSibling(full);
            return font;
        }
    }

    /// <summary>Builds a font from TTF bytes held in memory; null when they are not a font.</summary>
    public static Font? FromBytes(byte[] data, string name)
    {
        var face = FontFace.TryCreate(name, data);
        return face is null ? null : new Font(name, face);
    }

    // "X-Regular.ttf" pairs with "X-Bold.ttf" beside it.
    private static Font? FindBoldSibling(string regularPath)
    {
        var file = Path.GetFileNameWithoutExtension(regularPath);
        if (!file.EndsWith("-Regular", StringComparison.Ordinal)) return null;
        var boldPath = Path.Combine(Path.GetDirectoryName(regularPath)!, file[..^"-Regular".Length] + "-Bold" + Path.GetExtension(regularPath));
        if (!File.Exists(boldPath)) return null;
        var full = Path.GetFullPath(boldPath);
        if (s_byPath.TryGetValue(full, out var cached)) return cached;
        Font? bold = null;
        try
        {
            var face = FontFace.TryCreate(Path.GetFileNameWithoutExtension(full), File.ReadAllBytes(full));
            if (face is not null) bold = new Font(Path.GetFileNameWithoutExtension(full), face) { SourcePath = full };
        }
        catch (IOException) { }
        s_byPath[full] = bold;
        return bold;
    }

    /// <summary>
    /// Reads a font reference file (".font": one line naming a TTF under the content root, such as
    /// "Fonts/LiberationSans-Regular.ttf"). A path that leaves the content root or a font that cannot be read
    /// gives the default font with a warning.
    /// </summary>
    public static Font FromReference(string referenceText, string resourceName)
    {
        var root = Path.GetFullPath(Engine.HasCurrent ? Engine.Current.ContentRoot : EngineOptions.DefaultContentRoot());
        var rel = (referenceText ?? "").Trim();
        var full = rel.Length == 0 ? "" : Path.GetFullPath(Path.Combine(root, rel));
        if (rel.Length == 0 || !full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || Path.IsPathRooted(rel))
        {
            Log.Warning($"Font: the reference \"{resourceName}\" does not name a font inside the content; using the default font.");
            return Default;
        }
        var f = Load(full);
        if (f is null) { Log.Warning($"Font: \"{resourceName}\" could not be loaded; using the default font."); return Default; }
        return f;
    }

    /// <summary>
    /// Folder of the shipped fonts: the content root's Fonts folder, or the program's own when the content
    /// root has none (a test fixture, a pack), since the fonts ship with the program.
    /// </summary>
    public static string FontsFolder
    {
        get
        {
            var own = Path.Combine(EngineOptions.DefaultContentRoot(), "Fonts");
            if (!Engine.HasCurrent) return own;
            var content = Path.Combine(Engine.Current.ContentRoot, "Fonts");
            return File.Exists(Path.Combine(content, DefaultFile)) ? content : own;
        }
    }

    private const string DefaultFile = "LiberationSans-Regular.ttf";
    private static readonly Dictionary<string, Font> s_defaultByFolder = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, List<Font>> s_fallbacksByFolder = new(StringComparer.Ordinal);

    /// <summary>
    /// The toolkit's default font (Liberation Sans from the Fonts folder). When even that is missing, a font
    /// without glyphs stands in, so text lays out and draws replacement boxes instead of failing.
    /// </summary>
    public static Font Default
    {
        get
        {
            if (s_default is not null) return s_default;
            var folder = FontsFolder;
            lock (s_lock) { if (s_defaultByFolder.TryGetValue(folder, out var known)) return known; }
            var f = Load(Path.Combine(folder, DefaultFile));
            lock (s_lock)
            {
                if (f is null)
                {
                    if (!s_defaultWarned) Log.Error($"Font: the default font is missing from {folder}; text shows boxes.");
                    s_defaultWarned = true;
                    f = new Font("Missing", null);
                }
                s_defaultByFolder[folder] = f;
                return f;
            }
        }
        set { lock (s_lock) s_default = value; }
    }

    /// <summary>Fonts searched, in order, for glyphs a text's own font lacks (DejaVu Sans when shipped).</summary>
    public static IReadOnlyList<Font> Fallbacks
    {
        get
        {
            var folder = FontsFolder;
            lock (s_lock) { if (s_fallbacksByFolder.TryGetValue(folder, out var known)) return known; }
            var list = new List<Font>();
            var dejavu = Path.Combine(folder, "DejaVuSans.ttf");
            if (File.Exists(dejavu) && Load(dejavu) is { } f) list.Add(f);
            lock (s_lock) { s_fallbacksByFolder[folder] = list; return list; }
        }
    }

    /// <summary>Forgets a default set in code and the fonts found so far, so they are looked up again.</summary>
    public static void ResetDefaults()
    {
        lock (s_lock) { s_default = null; s_defaultByFolder.Clear(); s_fallbacksByFolder.Clear(); s_defaultWarned = false; }
    }

    /// <summary>A font resource ("Fonts &amp; Materials/LiberationSans SDF"), or the default font (with a warning) when the content has none by that path.</summary>
    public static Font LoadResource(string resourcePath)
    {
        var f = string.IsNullOrEmpty(resourcePath) ? null : Resources.Load<Font>(resourcePath);
        if (f is not null) return f;
        Log.Warning($"Font: no font \"{resourcePath}\" in the content; using the default font.");
        return Default;
    }

    /// <summary>Resolves a font for a text: the given one when alive, else the default (with a warning once per name).</summary>
    public static Font OrDefault(Font? font)
    {
        if (font is not null && font.IsAlive) return font;
        return Default;
    }
}
