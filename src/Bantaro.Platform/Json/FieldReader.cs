using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Bantaro.Platform.Json;

/// <summary>Reads values that are engine objects (content references); the field mapping itself skips them.</summary>
internal interface IReferenceReader
{
    /// <summary>Reads one object, component or asset at a path; with apply false it only checks the value.</summary>
    object? Read(JsonNode? node, Type type, string path, bool apply);
}

/// <summary>How one read goes: whether values are stored, who reads references, who hears of unknown keys.</summary>
internal sealed class FieldReadOptions
{
    public bool Apply = true;
    public IReferenceReader? References;
    public bool AllowProperties;
    public Action<string, string>? UnknownKey;
    /// <summary>Hears every member value read (checking mode included), for checks across files.</summary>
    public Action<JsonMember, object?, string>? MemberRead;
}

/// <summary>
/// The reading half of the field mapping. Every fault throws a <see cref="JsonFormatException"/> naming the path.
/// With <see cref="FieldReadOptions.Apply"/> false the whole text is checked and the target left untouched, so a
/// caller can refuse a bad text before changing anything.
/// </summary>
internal static class FieldReader
{
    private const int MaxDepth = 64;

    /// <summary>Overwrites the target's members by key; absent keys keep their values.</summary>
    public static void ReadInto(JsonNode? node, Type type, object? target, string path, FieldReadOptions o, int depth = 0)
    {
        if (depth > MaxDepth) throw new JsonFormatException(path, "nested too deeply");
        if (node is not JsonObject obj) throw new JsonFormatException(path, $"expected an object, found {JsonText.Describe(node)}");
        foreach (var (key, value) in obj)
        {
            var member = JsonMembers.Find(type, key, o.AllowProperties);
            var at = JsonPath.Key(path, key);
            if (member is null) { o.UnknownKey?.Invoke(at, $"{type.Name} has no field \"{key}\""); continue; }
            ReadMember(member, target, value, at, o, depth + 1);
        }
    }

    /// <summary>Reads one member's value and (when applying) stores it; a nested record is read into the one there.</summary>
    public static void ReadMember(JsonMember member, object? target, JsonNode? value, string path, FieldReadOptions o, int depth = 1)
    {
        if (member.IsReference && o.References is null) return; // engine objects are not record data
        object? existing = target is not null && !member.IsReference ? member.Get(target) : null;
        var read = ReadValue(value, member.Type, existing, path, o, depth);
        o.MemberRead?.Invoke(member, read, path);
        if (o.Apply && target is not null) member.Set(target, read);
    }

    public static object? ReadValue(JsonNode? node, Type t, object? existing, string path, FieldReadOptions o, int depth)
    {
        if (depth > MaxDepth) throw new JsonFormatException(path, "nested too deeply");
        if (Nullable.GetUnderlyingType(t) is { } inner) return node is null ? null : ReadValue(node, inner, null, path, o, depth);
        if (typeof(EngineObject).IsAssignableFrom(t))
            return o.References is null ? null : o.References.Read(node, t, path, o.Apply);
        if (t == typeof(string))
        {
            if (node is null) return "";
            if (Kind(node) == JsonValueKind.String) return node.GetValue<string>();
            throw Expected(path, "a string", node);
        }
        if (t == typeof(bool))
        {
            var k = Kind(node);
            if (k == JsonValueKind.True) return true;
            if (k == JsonValueKind.False) return false;
            throw Expected(path, "true or false", node);
        }
        if (t.IsEnum) return ReadEnum(node, t, path);
        if (IsInteger(t)) return ReadInteger(node, t, path);
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal)) return ReadReal(node, t, path);
        if (t == typeof(char))
        {
            if (Kind(node) == JsonValueKind.String && node!.GetValue<string>() is { Length: 1 } one) return one[0];
            throw Expected(path, "a string of one character", node);
        }
        if (JsonMembers.ElementType(t) is { } element) return ReadList(node, t, element, path, o, depth);
        return ReadRecord(node, t, existing, path, o, depth);
    }

    private static object ReadList(JsonNode? node, Type t, Type element, string path, FieldReadOptions o, int depth)
    {
        // A list present replaces the whole list; null reads as an empty one.
        var items = new List<object?>();
        if (node is JsonArray arr)
        {
            for (int i = 0; i < arr.Count; i++) items.Add(ReadValue(arr[i], element, null, JsonPath.Index(path, i), o, depth + 1));
        }
        else if (node is not null) throw Expected(path, "an array", node);
        if (t.IsArray)
        {
            var a = Array.CreateInstance(element, items.Count);
            for (int i = 0; i < items.Count; i++) a.SetValue(items[i], i);
            return a;
        }
        var list = (IList)Activator.CreateInstance(t)!;
        foreach (var x in items) list.Add(x);
        return list;
    }

    private static object ReadRecord(JsonNode? node, Type t, object? existing, string path, FieldReadOptions o, int depth)
    {
        // An unset record reads as one with every field at its default, so a slot always holds a record.
        if (node is null) return Activator.CreateInstance(t)!;
        var target = existing ?? Activator.CreateInstance(t)!;
        if (node is JsonArray arr && t.IsValueType) return ReadStructFromArray(arr, t, target, path, o, depth);
        ReadInto(node, t, target, path, o, depth + 1);
        return target;
    }

    /// <summary>A small struct (a vector, a colour) may be written as an array of its fields in order: [x, y, z].</summary>
    private static object ReadStructFromArray(JsonArray arr, Type t, object boxed, string path, FieldReadOptions o, int depth)
    {
        var members = JsonMembers.Fields(t);
        if (arr.Count != members.Count)
            throw new JsonFormatException(path, $"expected {members.Count} numbers for {t.Name} ({string.Join(", ", members.Select(m => m.Name))}), found {arr.Count}");
        for (int i = 0; i < members.Count; i++)
            members[i].Set(boxed, ReadValue(arr[i], members[i].Type, null, JsonPath.Index(path, i), o, depth + 1));
        return boxed;
    }

    private static object ReadEnum(JsonNode? node, Type t, string path)
    {
        if (Kind(node) == JsonValueKind.String)
        {
            var s = node!.GetValue<string>();
            if (Enum.GetNames(t).Contains(s, StringComparer.Ordinal)) return Enum.Parse(t, s);
            throw new JsonFormatException(path, $"\"{s}\" is not a member of {t.Name} ({string.Join(", ", Enum.GetNames(t))})");
        }
        var underlying = Enum.GetUnderlyingType(t);
        return Enum.ToObject(t, ReadInteger(node, underlying, path));
    }

    private static bool IsInteger(Type t)
        => t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte)
           || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte);

    private static object ReadInteger(JsonNode? node, Type t, string path)
    {
        if (Kind(node) != JsonValueKind.Number) throw Expected(path, "a whole number", node);
        if (((JsonValue)node!).TryGetValue<JsonElement>(out var el))
        {
            if (t == typeof(int) && el.TryGetInt32(out var i)) return i;
            if (t == typeof(long) && el.TryGetInt64(out var l)) return l;
        }
        var text = NumberText((JsonValue)node!);
        if (!decimal.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d))
            throw new JsonFormatException(path, $"{text} is out of range for {TypeWord(t)}");
        if (d != decimal.Truncate(d)) throw new JsonFormatException(path, $"expected a whole number, found {text}");
        try { return Convert.ChangeType(d, t, CultureInfo.InvariantCulture); }
        catch (OverflowException) { throw new JsonFormatException(path, $"{text} is out of range for {TypeWord(t)}"); }
    }

    private static object ReadReal(JsonNode? node, Type t, string path)
    {
        var kind = Kind(node);
        if (kind == JsonValueKind.String && t != typeof(decimal))
        {
            // Values that JSON numbers cannot spell are written as these words.
            switch (node!.GetValue<string>())
            {
                case "NaN": return t == typeof(float) ? (object)float.NaN : double.NaN;
                case "Infinity": return t == typeof(float) ? (object)float.PositiveInfinity : double.PositiveInfinity;
                case "-Infinity": return t == typeof(float) ? (object)float.NegativeInfinity : double.NegativeInfinity;
            }
        }
        if (kind != JsonValueKind.Number) throw Expected(path, "a number", node);
        if (((JsonValue)node!).TryGetValue<JsonElement>(out var el))
        {
            // The reader parses the number's own text, so these read exactly as written.
            if (t == typeof(float) && el.TryGetSingle(out var fast) && float.IsFinite(fast)) return fast;
            if (t == typeof(double) && el.TryGetDouble(out var fastD) && double.IsFinite(fastD)) return fastD;
        }
        var text = NumberText((JsonValue)node!);
        const NumberStyles style = NumberStyles.Float;
        var inv = CultureInfo.InvariantCulture;
        if (t == typeof(float) && float.TryParse(text, style, inv, out var f) && float.IsFinite(f)) return f;
        if (t == typeof(double) && double.TryParse(text, style, inv, out var dbl) && double.IsFinite(dbl)) return dbl;
        if (t == typeof(decimal) && decimal.TryParse(text, style, inv, out var dec)) return dec;
        throw new JsonFormatException(path, $"{text} is out of range for {TypeWord(t)}");
    }

    internal static JsonValueKind Kind(JsonNode? node) => node is JsonValue v ? v.GetValueKind() : node is null ? JsonValueKind.Null : node is JsonArray ? JsonValueKind.Array : JsonValueKind.Object;

    /// <summary>The number exactly as written, so it converts without a detour through double.</summary>
    internal static string NumberText(JsonValue v)
        => v.TryGetValue<JsonElement>(out var el) ? el.GetRawText() : v.ToJsonString();

    private static string TypeWord(Type t) => t.Name switch
    {
        "Int32" => "int", "Int64" => "a 64-bit integer", "Int16" => "short", "Byte" => "byte", "SByte" => "sbyte",
        "UInt32" => "uint", "UInt64" => "ulong", "UInt16" => "ushort", "Single" => "float", "Double" => "double",
        "Decimal" => "decimal", _ => t.Name,
    };

    private static JsonFormatException Expected(string path, string what, JsonNode? found)
        => new(path, $"expected {what}, found {JsonText.Describe(found)}");
}
