namespace Bantaro.Platform.Json;

/// <summary>
/// A JSON text that does not fit what was asked of it. <see cref="Path"/> names the place ("$.CharacterInfo.Health",
/// "$.objects[2].components[0]"); the message starts with it, and with the file when one is known.
/// </summary>
public sealed class JsonFormatException : FormatException
{
    public JsonFormatException(string path, string detail, string? file = null, Exception? inner = null)
        : base(Compose(file, path, detail), inner)
    {
        Path = path;
        Detail = detail;
        File = file;
    }

    /// <summary>The JSON path of the offending value, "$" for the whole text.</summary>
    public string Path { get; }
    /// <summary>What is wrong, without the place.</summary>
    public string Detail { get; }
    /// <summary>The file the text came from, when known.</summary>
    public string? File { get; }

    /// <summary>The same fault, now naming the file it was read from.</summary>
    public JsonFormatException InFile(string file) => new(Path, Detail, file, InnerException);

    private static string Compose(string? file, string path, string detail)
        => string.IsNullOrEmpty(file) ? $"{path}: {detail}" : $"{file}: {path}: {detail}";
}
