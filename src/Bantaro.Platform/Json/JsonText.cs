using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Bantaro.Platform.Json;

/// <summary>Parsing and printing shared by the field mapping, the edit helpers and content.</summary>
public static class JsonText
{
    /// <summary>Hand-written content may carry comments and trailing commas; saves never do, and both read the same.</summary>
    internal static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 128,
    };

    internal static readonly JsonNodeOptions NodeOptions = new() { PropertyNameCaseInsensitive = false };

    /// <summary>Keeps non-ASCII text (Filipino, symbols) readable in saved files instead of \u escapes.</summary>
    internal static readonly JavaScriptEncoder Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    internal static readonly JsonSerializerOptions CompactOptions = new() { Encoder = Encoder, WriteIndented = false };
    internal static readonly JsonSerializerOptions IndentedOptions = new() { Encoder = Encoder, WriteIndented = true };

    /// <summary>Parses a text into a node tree; a syntax fault becomes a <see cref="JsonFormatException"/> naming line and position.</summary>
    public static JsonNode? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) throw new JsonFormatException(JsonPath.Root, "the text is empty");
        try
        {
            var node = JsonNode.Parse(text, NodeOptions, DocumentOptions);
            Touch(node);
            return node;
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is long line ? $" at line {line + 1}, position {(e.BytePositionInLine ?? 0) + 1}" : "";
            throw new JsonFormatException(e.Path ?? JsonPath.Root, $"not valid JSON{where}: {FirstSentence(e.Message)}", null, e);
        }
        catch (ArgumentException e)
        {
            // JsonObject refuses a key that appears twice when it first builds its members.
            throw new JsonFormatException(JsonPath.Root, $"not valid JSON: {e.Message}", null, e);
        }
    }

    /// <summary>Forces the lazy members of parsed objects into place so every fault shows while parsing.</summary>
    private static void Touch(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o: foreach (var kv in o) Touch(kv.Value); break;
            case JsonArray a: foreach (var x in a) Touch(x); break;
        }
    }

    public static string Print(JsonNode? node, bool indented = false)
        => node is null ? "null" : node.ToJsonString(indented ? IndentedOptions : CompactOptions);

    /// <summary>A short name of a node's kind for messages ("a string", "an array").</summary>
    public static string Describe(JsonNode? node) => node switch
    {
        null => "null",
        JsonObject => "an object",
        JsonArray => "an array",
        JsonValue v => v.GetValueKind() switch
        {
            JsonValueKind.String => "a string",
            JsonValueKind.Number => "a number",
            JsonValueKind.True or JsonValueKind.False => "a boolean",
            _ => "a value",
        },
        _ => "a value",
    };

    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).Trim();
    }
}
