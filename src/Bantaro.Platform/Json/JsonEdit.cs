using System.Text.Json.Nodes;

namespace Bantaro.Platform.Json;

/// <summary>
/// Edits one member of a stored JSON object text in place: every other member keeps its place and its text,
/// a new member goes last, and the result is compact. An empty text counts as an empty object.
/// </summary>
public static class JsonEdit
{
    /// <summary>Sets (or adds) one member; a null value stores JSON null.</summary>
    public static string SetMember(string? json, string key, JsonNode? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var obj = ParseObject(json);
        // A node already placed in another tree cannot be moved in; store a copy.
        obj[key] = value?.Parent is null ? value : value.DeepClone();
        return JsonText.Print(obj);
    }

    /// <summary>Removes one member when present.</summary>
    public static string RemoveMember(string? json, string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var obj = ParseObject(json);
        obj.Remove(key);
        return JsonText.Print(obj);
    }

    /// <summary>One member's value (a detached copy), or null when absent.</summary>
    public static JsonNode? GetMember(string? json, string key)
    {
        var obj = ParseObject(json);
        return obj.TryGetPropertyValue(key, out var v) ? v?.DeepClone() : null;
    }

    public static bool HasMember(string? json, string key) => ParseObject(json).ContainsKey(key);

    private static JsonObject ParseObject(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return new JsonObject();
        var node = JsonText.Parse(json);
        return node as JsonObject ?? throw new JsonFormatException(JsonPath.Root, $"expected an object, found {JsonText.Describe(node)}");
    }
}
