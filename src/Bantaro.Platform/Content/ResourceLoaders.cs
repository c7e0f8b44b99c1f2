namespace Bantaro.Platform.Content;

/// <summary>
/// Loaders of resource files by extension and the type they make. Several loaders may serve one extension
/// (.json makes templates, data assets or text; .png makes textures or sprites); a load tries those whose type
/// fits the request, in the order they were registered. Registrations last for the whole process.
/// </summary>
public static class ResourceLoaders
{
    /// <summary>One loader: what it makes, how, and (without loading) what a file would make, or null when not its kind.</summary>
    public sealed class Registration
    {
        internal Registration(int id, string extension, Type produces, Func<ResourceFile, EngineObject?> load, Func<ResourceFile, Type?> probe)
        {
            Id = id; Extension = extension; Produces = produces; Load = load; Probe = probe;
        }
        public int Id { get; }
        public string Extension { get; }
        public Type Produces { get; }
        public Func<ResourceFile, EngineObject?> Load { get; }
        public Func<ResourceFile, Type?> Probe { get; }
    }

    private static readonly object s_lock = new();
    private static readonly List<Registration> s_all = new();

    static ResourceLoaders() => BuiltInLoaders.Register();

    /// <summary>
    /// Adds a loader for files with an extension (".ttf") that makes objects of a type. The loader returns null
    /// when a file is not of its kind and throws (<see cref="Json.JsonFormatException"/>, <see cref="InvalidDataException"/>)
    /// when the file is damaged; the message is logged with the file's name.
    /// </summary>
    public static void Register(string extension, Type produces, Func<ResourceFile, EngineObject?> load, Func<ResourceFile, Type?>? probe = null)
    {
        ArgumentNullException.ThrowIfNull(load);
        if (!typeof(EngineObject).IsAssignableFrom(produces)) throw new ArgumentException($"{produces.Name} is not an engine object type.");
        var ext = extension.StartsWith('.') ? extension.ToLowerInvariant() : "." + extension.ToLowerInvariant();
        lock (s_lock)
        {
            s_all.RemoveAll(r => r.Extension == ext && r.Produces == produces);
            s_all.Add(new Registration(s_all.Count == 0 ? 1 : s_all.Max(r => r.Id) + 1, ext, produces, load, probe ?? (_ => produces)));
        }
    }

    public static IReadOnlyList<Registration> For(string extension)
    {
        lock (s_lock) return s_all.Where(r => r.Extension == extension).ToList();
    }

    /// <summary>A loader's product fits a request when one is a kind of the other (a data-asset loader serves a request for one data-asset class).</summary>
    public static bool Compatible(Type produces, Type requested) => requested.IsAssignableFrom(produces) || produces.IsAssignableFrom(requested);
}
