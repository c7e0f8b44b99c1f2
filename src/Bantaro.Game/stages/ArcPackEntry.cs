namespace Bantaro.Game.Stages;

/// <summary>One chapter pack of the catalog: its identity (size and SHA-256) and the scenes it holds.</summary>
[Serializable]
public class ArcPackEntry
{
    public string? id;
    public string? fileName;
    public long bytes;
    /// <summary>64 lower-case hex digits; also the name of the pack's files.</summary>
    public string? sha256;
    public string[]? scenes;
    public string? url;
}
