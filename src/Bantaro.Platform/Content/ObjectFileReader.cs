/*
 * Parses scene and template JSON into ObjectDef trees without creating any live object. ReadScene
 * and ReadTemplate check the outer wrapper and hand each object to ReadObject, which recurses
 * through children and calls ReadComponent for components. The value helpers below them throw
 * JsonFormatException with the exact path, and the key loops of ReadObject and ReadComponent catch
 * it and record it in the ContentProblems passed in. A returned description can therefore be
 * incomplete, and callers must look at the collected problems to know whether the file was good.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Bantaro.Platform.Json;

namespace Bantaro.Platform.Content;

/// <summary>
/// Reads the object format of scenes and templates into descriptions, gathering every fault with its file and path.
/// Object keys: name, tag, layer, active, position, rotation, scale, template, components, children, remove.
/// Component keys: type, enabled, fields, remove.
/// </summary>
internal static class ObjectFileReader
{
    /// <summary>
    /// Serves only to list the valid keys in the error message. The switch in ReadObject decides
    /// what is accepted, so a new key has to be added in both places.
    /// </summary>
    private static readonly HashSet<string> s_objectKeys = new(StringComparer.Ordinal)
        { "name", "tag", "layer", "active", "position", "rotation", "scale", "template", "components", "children", "remove" };
    private static readonly HashSet<string> s_componentKeys = new(StringComparer.Ordinal) { "type", "enabled", "fields", "remove" };

    /// <summary>A scene file: {"objects": [ ... ]}.</summary>
    public static List<ObjectDef> ReadScene(JsonNode? root, string file, ContentProblems p)
    {
        var list = new List<ObjectDef>();
        if (root is not JsonObject o) { p.Error(file, "$", $"a scene is an object with \"objects\", found {JsonText.Describe(root)}"); return list; }
        foreach (var (key, _) in o)
            if (key != "objects") p.Error(file, JsonPath.Key("$", key), $"unknown key \"{key}\" in a scene (expected \"objects\")");
        // A misspelled key gives two errors: {"object": []} is reported once as an unknown key and
        // once for the missing "objects".
        if (!o.TryGetPropertyValue("objects", out var objects) || objects is not JsonArray arr)
        {
            p.Error(file, "$.objects", "a scene needs an array \"objects\"");
            return list;
        }
        for (int i = 0; i < arr.Count; i++)
        {
            var path = JsonPath.Index("$.objects", i);
            // A bad entry is reported and left out while the others are kept, so positions in the
            // list can differ from those in the file. Paths use the file's index.
            if (arr[i] is JsonObject child) list.Add(ReadObject(child, file, path, p));
            else p.Error(file, path, $"expected an object, found {JsonText.Describe(arr[i])}");
        }
        return list;
    }

    /// <summary>A template file: {"object": { ... }}; its root is named after the file unless it names itself.</summary>
    public static ObjectDef? ReadTemplate(JsonNode? root, string file, string fileName, ContentProblems p)
    {
        if (root is not JsonObject o || o["object"] is not JsonObject obj)
        {
            p.Error(file, "$.object", "a template is an object with an object \"object\"");
            return null;
        }
        foreach (var (key, _) in o)
            if (key != "object") p.Error(file, JsonPath.Key("$", key), $"unknown key \"{key}\" in a template (expected \"object\")");
        var def = ReadObject(obj, file, "$.object", p);
        // Only a missing or unreadable name is replaced; an empty string counts as a name and
        // stays.
        def.Name ??= fileName;
        return def;
    }

    /// <summary>
    /// The try sits inside the loop, so one bad value costs only its own key: the member keeps its
    /// default, which for the optional values is null, or "not stated", and the remaining keys are
    /// still read.
    /// </summary>
    public static ObjectDef ReadObject(JsonObject o, string file, string path, ContentProblems p)
    {
        var s = new ObjectDef { Source = new ContentPlace(file, path) };
        foreach (var (key, value) in o)
        {
            var at = JsonPath.Key(path, key);
            try
            {
                switch (key)
                {
                    case "name": s.Name = Read<string>(value, at); break;
                    case "tag": s.Tag = Read<string>(value, at); break;
                    case "layer": s.Layer = Read<int>(value, at); break;
                    case "active": s.Active = Read<bool>(value, at); break;
                    case "remove": s.Remove = Read<bool>(value, at); break;
                    case "template":
                        s.Template = Read<string>(value, at);
                        // An empty path means no template, the same as leaving the key out.
                        if (s.Template.Length == 0) s.Template = null;
                        break;
                    case "position": s.Position = ReadVector3(value, at); break;
                    case "scale":
                        // A single number scales evenly: 2 becomes (2, 2, 2).
                        s.Scale = FieldReader.Kind(value) == System.Text.Json.JsonValueKind.Number ? new Vector3(Read<float>(value, at)) : ReadVector3(value, at);
                        break;
                    case "rotation": s.Rotation = ReadRotation(value, at); break;
                    case "components":
                        foreach (var (node, i) in Items(value, at)) s.Components.Add(ReadComponent(node, file, JsonPath.Index(at, i), p));
                        break;
                    case "children":
                        foreach (var (node, i) in Items(value, at)) s.Children.Add(ReadObject(node, file, JsonPath.Index(at, i), p));
                        break;
                    default:
                        p.Error(file, at, $"unknown key \"{key}\" in an object (expected one of {string.Join(", ", s_objectKeys)})");
                        break;
                }
            }
            catch (JsonFormatException e) { p.Error(file, e.Path, e.Detail); }
        }
        return s;
    }

    /// <summary>
    /// Returns a description even when the type is missing or unknown. Type is then null, and
    /// ObjectBuilder passes over such entries.
    /// </summary>
    private static ComponentDef ReadComponent(JsonObject o, string file, string path, ContentProblems p)
    {
        var c = new ComponentDef { Source = new ContentPlace(file, path) };
        foreach (var (key, value) in o)
        {
            var at = JsonPath.Key(path, key);
            try
            {
                switch (key)
                {
                    case "type": c.TypeName = Read<string>(value, at); break;
                    case "enabled": c.Enabled = Read<bool>(value, at); break;
                    case "remove": c.Remove = Read<bool>(value, at); break;
                    case "fields":
                        if (value is not JsonObject fields) throw new JsonFormatException(at, $"expected an object, found {JsonText.Describe(value)}");
                        // Values stay raw JSON here, since converting them needs the member's type
                        // and, for references, the built objects. ObjectBuilder.FillFields does
                        // that later and uses the path stored here in its errors.
                        foreach (var (fk, fv) in fields)
                            c.Fields.Add(new FieldDef { Key = fk, Value = fv, Source = new ContentPlace(file, JsonPath.Key(at, fk)) });
                        break;
                    default:
                        p.Error(file, at, $"unknown key \"{key}\" in a component (expected type, enabled, fields, remove; field values go inside \"fields\")");
                        break;
                }
            }
            catch (JsonFormatException e) { p.Error(file, e.Path, e.Detail); }
        }
        // Checked after the loop because keys may come in any order. An entry with "remove" needs
        // a type too. A null type is reported twice, first as a wrong value and then as missing.
        if (c.TypeName.Length == 0) p.Error(file, JsonPath.Key(path, "type"), "a component needs a \"type\"");
        else
        {
            c.Type = TypeRegistry.Find(c.TypeName, typeof(Component), out var error);
            if (c.Type is null) p.Error(file, JsonPath.Key(path, "type"), error!);
        }
        return c;
    }

    /// <summary>
    /// Checks the whole array before returning, so one entry that is not an object throws before
    /// the caller has added anything: with [{}, 5] neither entry is read. A null value is an error
    /// too, not an empty list.
    /// </summary>
    private static IEnumerable<(JsonObject, int)> Items(JsonNode? value, string at)
    {
        if (value is not JsonArray arr) throw new JsonFormatException(at, $"expected an array, found {JsonText.Describe(value)}");
        var list = new List<(JsonObject, int)>();
        for (int i = 0; i < arr.Count; i++)
        {
            if (arr[i] is JsonObject o) list.Add((o, i));
            else throw new JsonFormatException(JsonPath.Index(at, i), $"expected an object, found {JsonText.Describe(arr[i])}");
        }
        return list;
    }

    private static readonly FieldReadOptions s_plain = new();

    private static T Read<T>(JsonNode? value, string at)
    {
        // Null is refused up front, because the cast below could not turn it into a number or bool
        // and the message can name the expected kind.
        if (value is null) throw new JsonFormatException(at, $"expected {(typeof(T) == typeof(string) ? "a string" : typeof(T) == typeof(bool) ? "true or false" : "a number")}, found null");
        return (T)FieldReader.ReadValue(value, typeof(T), null, at, s_plain, 0)!;
    }

    private static Vector3 ReadVector3(JsonNode? value, string at)
    {
        if (value is JsonObject o)
        {
            foreach (var (k, _) in o)
                if (k is not ("x" or "y" or "z")) throw new JsonFormatException(JsonPath.Key(at, k), "expected x, y and z");
            // Left-out coordinates are 0, for scale as well: {"y": 2} gives (0, 2, 0). Unknown
            // keys were refused above, so a typo cannot silently become a 0.
            return new Vector3(Coord(o, "x", at), Coord(o, "y", at), Coord(o, "z", at));
        }
        var a = Numbers(value, at, 3);
        return new Vector3(a[0], a[1], a[2]);
    }

    /// <summary>
    /// A key that is present but null is not treated as left out; Read throws for it.
    /// </summary>
    private static float Coord(JsonObject o, string k, string at) => o.TryGetPropertyValue(k, out var v) ? Read<float>(v, JsonPath.Key(at, k)) : 0f;

    /// <summary>Three numbers are Euler degrees (z, then x, then y); four are a quaternion x, y, z, w.</summary>
    private static Quaternion ReadRotation(JsonNode? value, string at)
    {
        // Only an array of exactly four is taken as a quaternion. It is scaled to unit length, so
        // [0, 0, 0, 2] becomes (0, 0, 0, 1). Everything else is read as angles, including the
        // {"x", "y", "z"} form, so an array of five fails with a message asking for three numbers.
        if (value is JsonArray { Count: 4 })
        {
            var q = Numbers(value, at, 4);
            return Quaternion.Normalize(new Quaternion(q[0], q[1], q[2], q[3]));
        }
        return MathX.Euler(ReadVector3(value, at));
    }

    private static float[] Numbers(JsonNode? value, string at, int count)
    {
        // The count must match exactly; nothing is padded or cut. The actual length is added to
        // the message only when the value is an array.
        if (value is not JsonArray arr || arr.Count != count)
            throw new JsonFormatException(at, $"expected an array of {count} numbers, found {JsonText.Describe(value)}{(value is JsonArray a2 ? $" of {a2.Count}" : "")}");
        var r = new float[count];
        for (int i = 0; i < count; i++) r[i] = Read<float>(arr[i], JsonPath.Index(at, i));
        return r;
    }
}
