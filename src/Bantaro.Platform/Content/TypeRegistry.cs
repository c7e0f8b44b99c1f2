using System.Reflection;

namespace Bantaro.Platform.Content;

/// <summary>
/// Finds component and data-asset types by the names content writes: the short name ("Enemy"), a nested
/// type's "Outer.Inner", the full name with namespace when a short name is shared, or a former name that the
/// type keeps as a <see cref="ContentAliasAttribute"/>.
/// Looks through every Bantaro assembly of the program.
/// </summary>
public static class TypeRegistry
{
    private static readonly object s_lock = new();
    private static Dictionary<string, List<Type>>? s_byName;
    private static bool s_hooked;
    private static readonly Dictionary<(string, Type), (Type?, string?)> s_found = new();

    /// <summary>The type of a name that derives from a base (Component, DataAsset); null with a reason otherwise.</summary>
    public static Type? Find(string name, Type baseType, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(name)) { error = "the type name is empty"; return null; }
        lock (s_lock)
        {
            if (s_byName is not null && s_found.TryGetValue((name, baseType), out var known)) { error = known.Item2; return known.Item1; }
        }
        var result = Lookup(name, baseType, out error);
        lock (s_lock) s_found[(name, baseType)] = (result, error);
        return result;
    }

    private static Type? Lookup(string name, Type baseType, out string? error)
    {
        error = null;
        var key = name.Replace('+', '.');
        List<Type>? found;
        lock (s_lock)
        {
            var map = Map();
            map.TryGetValue(key, out found);
        }
        var fitting = found?.Where(baseType.IsAssignableFrom).Distinct().ToList() ?? new List<Type>();
        if (fitting.Count == 1) return fitting[0];
        if (fitting.Count > 1)
        {
            error = $"the type name \"{name}\" is ambiguous ({string.Join(", ", fitting.Select(FullName).OrderBy(x => x, StringComparer.Ordinal))}); write the full name";
            return null;
        }
        error = found is { Count: > 0 }
            ? $"{name} is not a {Word(baseType)}"
            : $"unknown {Word(baseType)} type \"{name}\"";
        return null;
    }

    private static string Word(Type baseType) => baseType == typeof(Component) ? "component" : baseType == typeof(DataAsset) ? "data asset" : baseType.Name;

    /// <summary>The full name as content writes it: namespace and nesting joined by dots.</summary>
    public static string FullName(Type t) => (t.FullName ?? t.Name).Replace('+', '.');

    private static Dictionary<string, List<Type>> Map()
    {
        if (s_byName is not null) return s_byName;
        if (!s_hooked)
        {
            s_hooked = true;
            AppDomain.CurrentDomain.AssemblyLoad += (_, e) =>
            {
                if (IsOurs(e.LoadedAssembly)) lock (s_lock) { s_byName = null; s_found.Clear(); }
            };
            LoadProgramAssemblies();
        }
        var map = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (!IsOurs(asm)) continue;
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var t in types)
            {
                if (t.IsAbstract || t.ContainsGenericParameters || !typeof(EngineObject).IsAssignableFrom(t)) continue;
                Add(map, FullName(t), t);
                Add(map, t.Name, t);
                var nested = t.Name;
                for (var d = t.DeclaringType; d is not null; d = d.DeclaringType)
                {
                    nested = d.Name + "." + nested;
                    Add(map, nested, t);
                }
                foreach (var alias in t.GetCustomAttributes<ContentAliasAttribute>(false)) Add(map, alias.Name, t);
            }
        }
        s_byName = map;
        return map;
    }

    private static void Add(Dictionary<string, List<Type>> map, string key, Type t)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<Type>();
        if (!list.Contains(t)) list.Add(t);
    }

    private static bool IsOurs(Assembly a) => (a.GetName().Name ?? "").StartsWith("Bantaro", StringComparison.Ordinal) && !a.IsDynamic;

    // Game assemblies load when first touched; content may name their types before that.
    private static void LoadProgramAssemblies()
    {
        try
        {
            foreach (var file in Directory.EnumerateFiles(AppContext.BaseDirectory, "Bantaro*.dll"))
            {
                try { Assembly.Load(AssemblyName.GetAssemblyName(file)); }
                catch (Exception e) when (e is BadImageFormatException or FileLoadException or FileNotFoundException) { }
            }
        }
        catch (IOException) { }
    }
}
