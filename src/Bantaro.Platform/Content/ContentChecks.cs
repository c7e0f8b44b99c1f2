/*
 * Checks scenes, templates and data assets by reading them as a load would, but with no target
 * object and with applying switched off. Scenes and templates are read, expanded, checked field by
 * field in Objects and then passed to NameResolver. Findings collect in the ContentProblems the
 * caller hands in, and later steps run on after most errors so that one pass reports many. A null
 * result means that collection holds errors; warnings alone do not refuse a file.
 */
using System.Text.Json.Nodes;
using Bantaro.Platform.Json;

namespace Bantaro.Platform.Content;

/// <summary>
/// Reads and checks content files without making anything: the first half of every load (a file with errors is
/// refused before the scene changes) and the whole of the lint.
/// </summary>
internal static class ContentChecks
{
    /// <summary>Parses, expands and checks a scene text; the roots are null when it has errors.</summary>
    public static List<ObjectDef>? Scene(string text, string file, ContentLibrary library, ContentProblems p)
    {
        JsonNode? root;
        try { root = JsonText.Parse(text); }
        catch (JsonFormatException e) { p.Error(file, e.Path, e.Detail); return null; }
        var raw = ObjectFileReader.ReadScene(root, file, p);
        var roots = new TemplateExpander(library, p).ExpandScene(raw);
        Objects(roots, library, p);
        NameResolver.Objects(roots, library, p);
        // HasErrors covers the whole collection, so errors the caller had already gathered in it
        // also make the result null.
        return p.HasErrors ? null : roots;
    }

    /// <summary>Parses, expands and checks a template file; null when it has errors.</summary>
    public static ObjectDef? Template(ResourceFile file, ContentLibrary library, ContentProblems p)
    {
        var raw = library.TemplateDef(file.ResourcePath, out var parsed);
        // The problems found while parsing are copied before the null test, so they are reported
        // even when no definition came out.
        foreach (var x in parsed.All) p.Add(x);
        if (raw is null)
        {
            // The general message is added only when no error is recorded yet, so that a null
            // result never comes without one.
            if (!p.HasErrors) p.Error(file.DisplayPath, "$", "not a template");
            return null;
        }
        var def = new TemplateExpander(library, p).ExpandTemplate(raw);
        Objects(new[] { def }, library, p);
        NameResolver.Objects(new[] { def }, library, p);
        return p.HasErrors ? null : def;
    }

    /// <summary>Checks every component type and field value of expanded objects.</summary>
    public static void Objects(IEnumerable<ObjectDef> roots, ContentLibrary library, ContentProblems p)
    {
        foreach (var node in roots)
        {
            foreach (var c in node.Components)
            {
                // Without a type there is nothing to check the fields against, and an entry marked
                // Remove describes a component to take out, not values to set.
                if (c.Type is null || c.Remove) continue;
                foreach (var f in c.Fields) Field(c.Type, c.TypeName, f, library, p);
            }
            Objects(node.Children, library, p);
        }
    }

    private static void Field(Type type, string typeName, FieldDef f, ContentLibrary library, ContentProblems p)
    {
        var member = JsonMembers.Find(type, f.Key, allowProperties: true);
        // An unknown field is only a warning, so the file can still load; a value that does not
        // fit its field is an error, caught below.
        if (member is null) { p.Warning(f.Source.File, f.Source.Path, $"{typeName} has no field \"{f.Key}\""); return; }
        var options = new FieldReadOptions
        {
            Apply = false,
            AllowProperties = true,
            References = new ContentReferences(f.Scope, f.Source.File, p, library, null, null),
            UnknownKey = (path, message) => p.Warning(f.Source.File, path, message),
            MemberRead = NamedThings(f.Source.File, library, p),
        };
        // Reading with a null target exercises the conversion alone. The exception ends this field
        // at its first bad value, but the loop in Objects goes on with the next field.
        try { FieldReader.ReadMember(member, null, f.Value, f.Source.Path, options); }
        catch (JsonFormatException e) { p.Error(f.Source.File, e.Path, e.Detail); }
    }

    /// <summary>A data asset file: {"asset": "TypeName", "fields": { ... }}. Returns its type when it has no errors.</summary>
    public static Type? DataAsset(ResourceFile file, ContentLibrary library, ContentProblems p, out JsonObject? fields)
    {
        // The fields are assigned before they are checked, so they can be non-null although the
        // method returns null; the returned type is what tells success.
        fields = null;
        var f = file.DisplayPath;
        JsonNode? root;
        try { root = file.Json; }
        catch (JsonFormatException e) { p.Error(f, e.Path, e.Detail); return null; }
        if (root is not JsonObject o) { p.Error(f, "$", $"a data asset is an object, found {JsonText.Describe(root)}"); return null; }
        foreach (var (key, _) in o)
            if (key is not ("asset" or "fields")) p.Error(f, JsonPath.Key("$", key), $"unknown key \"{key}\" in a data asset (expected asset, fields)");
        if (FieldReader.Kind(o["asset"]) != System.Text.Json.JsonValueKind.String) { p.Error(f, "$.asset", "a data asset names its type in \"asset\""); return null; }
        var type = TypeRegistry.Find(o["asset"]!.GetValue<string>(), typeof(Platform.DataAsset), out var error);
        if (type is null) { p.Error(f, "$.asset", error!); return null; }
        if (type.GetConstructor(Type.EmptyTypes) is null) { p.Error(f, "$.asset", $"{type.Name} cannot be made from content (it needs a constructor without arguments)"); return null; }
        var node = o["fields"];
        // A missing "fields" and an explicit null both arrive as a null node and count as an empty
        // object; an array or a plain value is refused.
        if (node is not null and not JsonObject) { p.Error(f, "$.fields", $"expected an object, found {JsonText.Describe(node)}"); return null; }
        fields = node as JsonObject ?? new JsonObject();
        var options = DataOptions(f, library, p, apply: false, null);
        // DataOptions leaves MemberRead unset, so the checks of scene and resource names are added
        // here for this dry run.
        options.MemberRead = NamedThings(f, library, p);
        try { FieldReader.ReadInto(fields, type, null, "$.fields", options); }
        catch (JsonFormatException e) { p.Error(f, e.Path, e.Detail); }
        return p.HasErrors ? null : type;
    }

    /// <summary>Checks strings that name scenes or resources (see <see cref="SceneNameAttribute"/>, <see cref="ResourcePathAttribute"/>).</summary>
    private static Action<JsonMember, object?, string> NamedThings(string file, ContentLibrary library, ContentProblems p)
        => (member, value, path) =>
        {
            // An empty string counts as no name given and is not checked.
            if (value is not string s || s.Length == 0) return;
            if (member.Attribute<SceneNameAttribute>() is not null) NameResolver.Scene(s, library, file, path, p);
            if (member.Attribute<ResourcePathAttribute>() is { } r)
            {
                // With the prefix "Icons/" the value "sword" is looked up as "Icons/sword". A
                // malformed path and a well-formed one that finds nothing of the right type get
                // different warnings.
                var full = r.Prefix + s;
                if (!library.TryResolve(full, out _, out _, out var why)) p.Warning(file, path, $"\"{full}\" is not a resource path: {why}");
                else if (!library.Exists(full, r.Type)) p.Warning(file, path, $"no resource \"{full}\" that is a {r.Type.Name}");
            }
        };

    /// <summary>
    /// Builds the options for reading a data asset, for checking and applying alike. DataAsset
    /// passes apply as false and no load function, so its references are given nothing to load
    /// with.
    /// </summary>
    public static FieldReadOptions DataOptions(string file, ContentLibrary library, ContentProblems p, bool apply, Func<string, Type, EngineObject?>? load) => new()
    {
        Apply = apply,
        References = new ContentReferences(null, file, p, library, null, load),
        UnknownKey = (path, message) => p.Warning(file, path, message),
    };
}
