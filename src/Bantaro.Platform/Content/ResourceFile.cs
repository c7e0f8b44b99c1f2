using System.Text.Json.Nodes;
using Bantaro.Platform.Json;

namespace Bantaro.Platform.Content;

/// <summary>A file under the resources folder, as handed to a loader.</summary>
public sealed class ResourceFile
{
    private byte[]? _bytes;
    private JsonNode? _json;
    private bool _jsonRead;

    internal ResourceFile(string resourcePath, string fullPath, string displayPath)
    {
        ResourcePath = resourcePath;
        FullPath = fullPath;
        DisplayPath = displayPath;
    }

    /// <summary>The path it is loaded by, without extension ("Sprite/armor").</summary>
    public string ResourcePath { get; }
    /// <summary>The file on disk.</summary>
    public string FullPath { get; }
    /// <summary>The path for messages, relative to the content root ("Resources/Sprite/armor.png").</summary>
    public string DisplayPath { get; }
    /// <summary>The extension in lower case with its dot (".png").</summary>
    public string Extension => System.IO.Path.GetExtension(FullPath).ToLowerInvariant();
    /// <summary>The file name without extension; assets take it as their name.</summary>
    public string Name => System.IO.Path.GetFileNameWithoutExtension(FullPath);

    public byte[] ReadAllBytes() => _bytes ??= File.ReadAllBytes(FullPath);
    public string ReadAllText() => new TextAsset(ReadAllBytes()).text;

    /// <summary>The file parsed as JSON (once); a fault throws <see cref="JsonFormatException"/> naming the file.</summary>
    public JsonNode? Json
    {
        get
        {
            if (_jsonRead) return _json;
            try { _json = JsonText.Parse(ReadAllText()); }
            catch (JsonFormatException e) { throw e.InFile(DisplayPath); }
            _jsonRead = true;
            return _json;
        }
    }

    /// <summary>A file beside this one with another suffix ("armor.sprite.json"), when it exists.</summary>
    public string? Sibling(string suffix)
    {
        var p = System.IO.Path.Combine(System.IO.Path.GetDirectoryName(FullPath)!, Name + suffix);
        return File.Exists(p) ? p : null;
    }
}
