using System.Text.Json.Nodes;
using Bantaro.Platform.Json;

namespace Bantaro.Platform.Content;

/// <summary>
/// Reads fields that hold engine objects. A string is an object path inside the file for fields typed as an
/// object, a transform or a component (in scenes and templates), and a resource path for asset fields and for
/// every reference in a data asset. {"path": "..."} and {"resource": "..."} say which explicitly, so a scene can
/// point an object field at a template. "" and null are none.
/// </summary>
internal sealed class ContentReferences : IReferenceReader
{
    private readonly ReferenceScope? _scope;
    private readonly string _file;
    private readonly ContentProblems _problems;
    private readonly ContentLibrary _library;
    private readonly IReadOnlyDictionary<ObjectDef, GameObject>? _built;
    private readonly Func<string, Type, EngineObject?>? _loadResource;

    /// <param name="scope">What object paths are relative to; null where there are no objects (data assets).</param>
    /// <param name="built">The objects made from the descriptions, when applying.</param>
    /// <param name="loadResource">Loads a resource, when applying.</param>
    public ContentReferences(ReferenceScope? scope, string file, ContentProblems problems, ContentLibrary library,
        IReadOnlyDictionary<ObjectDef, GameObject>? built, Func<string, Type, EngineObject?>? loadResource)
    {
        _scope = scope; _file = file; _problems = problems; _library = library; _built = built; _loadResource = loadResource;
    }

    public object? Read(JsonNode? node, Type type, string path, bool apply)
    {
        if (node is null) return null;
        string? objectPath = null, resourcePath = null;
        bool objectTyped = typeof(GameObject).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type);
        if (FieldReader.Kind(node) == System.Text.Json.JsonValueKind.String)
        {
            var s = node.GetValue<string>();
            if (s.Length == 0) return null;
            if (objectTyped && _scope is not null) objectPath = s; else resourcePath = s;
        }
        else if (node is JsonObject o && o.Count == 1 && (o.ContainsKey("path") || o.ContainsKey("resource")))
        {
            var (key, value) = o.First();
            if (FieldReader.Kind(value) != System.Text.Json.JsonValueKind.String)
                throw new JsonFormatException(JsonPath.Key(path, key), $"expected a string, found {JsonText.Describe(value)}");
            var s = value!.GetValue<string>();
            if (s.Length == 0) return null;
            if (key == "path") objectPath = s; else resourcePath = s;
        }
        else throw new JsonFormatException(path, $"expected a path (a string, or {{\"path\": ...}} / {{\"resource\": ...}}) for {type.Name}, found {JsonText.Describe(node)}");

        return objectPath is not null ? ReadObject(objectPath, type, path, apply) : ReadResource(resourcePath!, type, path, apply);
    }

    private object? ReadObject(string objectPath, Type type, string path, bool apply)
    {
        if (!(typeof(GameObject).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type)))
            throw new JsonFormatException(path, $"{type.Name} is an asset: give a resource path, not an object path");
        if (_scope is null) throw new JsonFormatException(path, "object paths only exist in scenes and templates; give a resource path");
        var def = _scope.Find(objectPath);
        if (def is null)
        {
            _problems.Warning(_file, path, $"no object at \"{objectPath}\" in this {(_scope.IsScene ? "scene" : "template")}");
            return null;
        }
        if (typeof(Component).IsAssignableFrom(type) && !typeof(Transform).IsAssignableFrom(type)
            && !def.Components.Any(c => c.Type is not null && type.IsAssignableFrom(c.Type)))
        {
            _problems.Warning(_file, path, $"the object at \"{objectPath}\" has no {type.Name}");
            return null;
        }
        if (!apply || _built is null || !_built.TryGetValue(def, out var go)) return null;
        return Narrow(go, type);
    }

    private object? ReadResource(string resourcePath, Type type, string path, bool apply)
    {
        // A component of a template is found on the template's root object.
        var lookup = typeof(Component).IsAssignableFrom(type) ? typeof(GameObject) : type;
        if (!_library.TryResolve(resourcePath, out _, out _, out var why))
            throw new JsonFormatException(path, $"refused resource path \"{resourcePath}\": {why}");
        if (!apply || _loadResource is null)
        {
            if (!_library.Exists(resourcePath, lookup)) _problems.Warning(_file, path, $"no resource \"{resourcePath}\" that is a {lookup.Name}");
            else if (lookup != type && ComponentOfTemplate(resourcePath, type) == false)
                _problems.Warning(_file, path, $"the template \"{resourcePath}\" has no {type.Name} on its root");
            return null;
        }
        var loaded = _loadResource(resourcePath, lookup);
        return loaded is GameObject go && lookup != type ? Narrow(go, type) : loaded;
    }

    private bool? ComponentOfTemplate(string resourcePath, Type type)
    {
        var def = _library.TemplateDef(resourcePath, out _);
        if (def is null) return null;
        // Only the template's own entries are known without expanding its bases; a base may add it.
        if (def.Template is not null) return null;
        return def.Components.Any(c => c.Type is not null && type.IsAssignableFrom(c.Type));
    }

    private static object? Narrow(GameObject go, Type type)
    {
        if (type.IsInstanceOfType(go)) return go;
        if (typeof(Transform).IsAssignableFrom(type)) return type.IsInstanceOfType(go.transform) ? go.transform : null;
        return go.GetComponent(type);
    }
}
