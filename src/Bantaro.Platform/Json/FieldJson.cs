using System.Text.Json.Nodes;

namespace Bantaro.Platform.Json;

/// <summary>
/// JSON by field name, the one mapping of every record the game saves or receives:
/// <list type="bullet">
/// <item>one object per record; keys are the field names (public fields, and private ones marked
/// <see cref="SerializeFieldAttribute"/>), base-type fields first, each type's in declaration order;</item>
/// <item>an unset string is written as ""; an unset nested record as an object with every field at its default;
/// an unset list as [];</item>
/// <item>enums are their numbers (names are also accepted when reading); integers up to 64 bits; float and double
/// are written so that they read back to the same value (NaN and infinities as the strings "NaN", "Infinity",
/// "-Infinity");</item>
/// <item>fields holding engine objects (scene objects, components, assets) are not part of records: never
/// written, ignored when read;</item>
/// <item>reading into an existing object overwrites by key: a key present replaces the field's value (a list
/// present replaces the whole list, a nested record present is read into the record already there), a key absent
/// leaves the field as it was, and an unknown key is ignored.</item>
/// </list>
/// A text that does not fit throws <see cref="JsonFormatException"/> naming the JSON path, and a failed read
/// changes nothing: the whole text is checked before any field is written.
/// </summary>
public static class FieldJson
{
    /// <summary>Writes a record (or a list of records) as compact JSON, or indented when asked.</summary>
    public static string Serialize(object value, bool indented = false)
    {
        ArgumentNullException.ThrowIfNull(value);
        return FieldWriter.Write(value, indented);
    }

    /// <summary>Reads a new record of type T from a text.</summary>
    public static T Deserialize<T>(string json) where T : new() => (T)Deserialize(json, typeof(T));

    /// <summary>Reads a new value of a type from a text.</summary>
    public static object Deserialize(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var node = JsonText.Parse(json);
        var check = new FieldReadOptions { Apply = false };
        FieldReader.ReadValue(node, type, null, JsonPath.Root, check, 0);
        var value = FieldReader.ReadValue(node, type, null, JsonPath.Root, new FieldReadOptions(), 0)
                    ?? throw new JsonFormatException(JsonPath.Root, $"cannot make a {type.Name}");
        if (value is DataAsset asset) asset.OnAfterDeserialize();
        return value;
    }

    /// <summary>Reads a text into an existing record by key (see the class notes); on a fault nothing changes.</summary>
    public static void Populate(string json, object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Populate(JsonText.Parse(json), target);
    }

    /// <summary>Reads a parsed object into an existing record by key; on a fault nothing changes.</summary>
    public static void Populate(JsonNode? node, object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var type = target.GetType();
        FieldReader.ReadInto(node, type, null, JsonPath.Root, new FieldReadOptions { Apply = false });
        FieldReader.ReadInto(node, type, target, JsonPath.Root, new FieldReadOptions());
        if (target is DataAsset asset) asset.OnAfterDeserialize();
    }

    /// <summary>A record as a node, for placing it inside another document (see <see cref="JsonEdit"/>).</summary>
    public static JsonNode? ToNode(object value) => JsonText.Parse(Serialize(value));
}
