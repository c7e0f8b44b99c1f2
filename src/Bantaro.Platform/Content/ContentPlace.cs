namespace Bantaro.Platform.Content;

/// <summary>A file and a JSON path inside it.</summary>
public readonly record struct ContentPlace(string File, string Path)
{
    public override string ToString() => $"{File}: {Path}";
}
