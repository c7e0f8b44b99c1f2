/*
 * Paths grow one step per call: a caller starts from Root and passes each result back as the next
 * parent.
 */
namespace Bantaro.Platform.Json;

/// <summary>Builds JSON paths for messages: $.key, $['odd key'], $.list[3].</summary>
public static class JsonPath
{
    public const string Root = "$";

    public static string Key(string parent, string key)
    {
        // An empty key, or one starting with a digit such as 2x, takes the quoted form.
        bool plain = key.Length > 0 && (char.IsLetter(key[0]) || key[0] == '_');
        if (plain)
            foreach (var ch in key)
                if (!(char.IsLetterOrDigit(ch) || ch == '_')) { plain = false; break; }
        return plain ? $"{parent}.{key}" : $"{parent}['{key.Replace("'", "\\'")}']";
    }

    public static string Index(string parent, int index) => $"{parent}[{index}]";
}
