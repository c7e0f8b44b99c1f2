using System.Reflection;
using System.Text.Json.Nodes;
using Bantaro.Platform.Json;

namespace Bantaro.Platform.Content;

/// <summary>
/// Resolves the names content and code bind each other by: button handlers against the components of their
/// target, animation-clip events against the components on each animator's object, scene names against the
/// scenes built in, opened or listed in a scene catalog, and component fields reached by name. Loading and the
/// lint both use it, so a name the lint accepts is one the load accepts. Every miss is an error naming the file,
/// the JSON path and the name.
/// </summary>
public static class NameResolver
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;

    /// <summary>Checks the method and animation-event names of expanded objects (scene or template).</summary>
    internal static void Objects(IEnumerable<ObjectDef> roots, ContentLibrary library, ContentProblems p)
    {
        foreach (var node in roots)
        {
            foreach (var c in node.Components)
            {
                if (c.Type is null || c.Remove) continue;
                foreach (var f in c.Fields)
                {
                    var member = JsonMembers.Find(c.Type, f.Key, allowProperties: true);
                    if (member?.Attribute<MethodNameAttribute>() is { } m) Method(c, f, m, library, p);
                }
                if (typeof(Animation.Animator).IsAssignableFrom(c.Type)) AnimatorEvents(node, c, library, p);
            }
            Objects(node.Children, library, p);
        }
    }

    private static string? Text(FieldDef? f)
        => f?.Value is JsonValue v && v.TryGetValue<string>(out var s) ? s
            : f?.Value is JsonObject o && o.Count == 1 && o["path"] is JsonValue pv && pv.TryGetValue<string>(out var ps) ? ps : null;

    private static void Method(ComponentDef c, FieldDef f, MethodNameAttribute attr, ContentLibrary library, ContentProblems p)
    {
        var name = Text(f);
        if (string.IsNullOrEmpty(name)) return;
        var targetPath = Text(c.Fields.LastOrDefault(x => x.Key == attr.TargetField));
        // No target, or one that is not there (already reported): the binding does nothing, so nothing to resolve.
        if (string.IsNullOrEmpty(targetPath) || f.Scope?.Find(targetPath) is not { } target) return;
        var types = ComponentTypes(target).ToList();
        if (attr.ObjectMethods) types.Add(typeof(GameObject));
        var methods = types.SelectMany(t => t.GetMethods(Instance)).Where(m => m.Name == name && m.GetParameters().Length <= 1).ToList();
        if (methods.Count == 0)
        {
            p.Error(f.Source.File, f.Source.Path, $"{c.TypeName} calls \"{name}\", which no component of \"{targetPath}\" has{Nearest(name, types.SelectMany(t => t.GetMethods(Instance)).Select(m => m.Name))}");
            return;
        }
        // A handler whose argument names a scene: the argument must name one.
        foreach (var arg in c.Fields)
        {
            if (Text(arg) is not { Length: > 0 } s || JsonMembers.Find(c.Type!, arg.Key, allowProperties: true)?.Type != typeof(string) || arg == f) continue;
            if (methods.Any(m => m.GetParameters() is [var only] && only.ParameterType == typeof(string) && only.GetCustomAttribute<SceneNameAttribute>() is not null))
                Scene(s, library, arg.Source.File, arg.Source.Path, p);
        }
    }

    private static IEnumerable<Type> ComponentTypes(ObjectDef o)
        => o.Components.Where(x => x.Type is not null && !x.Remove).Select(x => x.Type!).Append(typeof(Transform)).Distinct();

    private static void AnimatorEvents(ObjectDef node, ComponentDef animator, ContentLibrary library, ContentProblems p)
    {
        var field = animator.Fields.LastOrDefault(x => x.Key == "controller");
        var path = Text(field);
        if (string.IsNullOrEmpty(path)) return;
        var file = library.Candidates(path).FirstOrDefault(x => x.Extension == ".json");
        JsonNode? json;
        try { json = file?.Json; }
        catch (JsonFormatException) { return; } // the controller's own check reports it
        if (json?["fields"]?["clips"] is not JsonArray clips) return;
        var types = ComponentTypes(node).Where(t => typeof(Behaviour).IsAssignableFrom(t)).ToList();
        for (int i = 0; i < clips.Count; i++)
        {
            if (clips[i]?["events"] is not JsonArray events) continue;
            var clip = clips[i]?["name"] is JsonValue cn && cn.TryGetValue<string>(out var s) ? s : $"#{i}";
            for (int j = 0; j < events.Count; j++)
            {
                if (events[j]?["function"] is not JsonValue fv || !fv.TryGetValue<string>(out var fn) || fn.Length == 0) continue;
                if (types.Any(t => t.GetMethods(Instance).Any(m => m.Name == fn && m.GetParameters().Length <= 1))) continue;
                p.Error(field!.Source.File, field.Source.Path,
                    $"clip \"{clip}\" of {file!.DisplayPath} calls \"{fn}\" at $.fields.clips[{i}].events[{j}].function, which no component of \"{node.Name}\" has{Nearest(fn, types.SelectMany(t => t.GetMethods(Instance)).Select(m => m.Name))}");
            }
        }
    }

    /// <summary>Checks a string that names a scene: a scene file, an opened pack's scene, or one a scene catalog lists.</summary>
    internal static void Scene(string name, ContentLibrary library, string file, string path, ContentProblems p)
    {
        if (name.Length == 0 || library.HasSceneFile(name) || (library.SceneExists?.Invoke(name) ?? false) || library.CatalogLists(name)) return;
        p.Error(file, path, $"no scene named \"{name}\" (not in Scenes/, an open pack or a scene catalog){Nearest(name, library.SceneFiles().Keys)}");
    }

    /// <summary>
    /// Checks a field that code reaches by name on a component found by name; the problem, or null when the
    /// component type exists and has an instance field of that name and type. Components are found by their
    /// short name, as code finds them on an object; <paramref name="within"/> narrows the search to one assembly.
    /// </summary>
    public static string? Field(string component, string field, Type fieldType, Assembly? within = null)
    {
        string? error = null;
        var type = within is null
            ? TypeRegistry.Find(component, typeof(Component), out error)
            : within.GetTypes().FirstOrDefault(t => t.Name == component && typeof(Component).IsAssignableFrom(t));
        if (type is null) return $"no component type \"{component}\"{(error is null ? "" : ": " + error)}";
        var f = type.GetField(field, Instance);
        if (f is null) return $"{component} has no field \"{field}\"{Nearest(field, type.GetFields(Instance).Select(x => x.Name))}";
        return f.FieldType == fieldType ? null : $"{component}.{field} is a {f.FieldType.Name}, not a {fieldType.Name}";
    }

    // A near miss is most often a misspelling: say which name was probably meant.
    private static string Nearest(string name, IEnumerable<string> known)
    {
        var best = known.Distinct().Select(k => (k, d: Distance(name.ToLowerInvariant(), k.ToLowerInvariant()))).Where(x => x.d <= Math.Max(1, name.Length / 3))
            .OrderBy(x => x.d).ThenBy(x => x.k, StringComparer.Ordinal).FirstOrDefault();
        return best.k is null ? "" : $" (did you mean \"{best.k}\"?)";
    }

    private static int Distance(string a, string b)
    {
        var row = Enumerable.Range(0, b.Length + 1).ToArray();
        for (int i = 1; i <= a.Length; i++)
        {
            int prev = row[0];
            row[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int keep = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), prev + (a[i - 1] == b[j - 1] ? 0 : 1));
                prev = keep;
            }
        }
        return row[b.Length];
    }
}
