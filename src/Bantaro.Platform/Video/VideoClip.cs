namespace Bantaro.Platform.Video;

/// <summary>A video file in the content folder, decoded when a player plays it.</summary>
public sealed class VideoClip : Asset
{
    public VideoClip(string filePath)
    {
        FilePath = filePath;
        name = Path.GetFileNameWithoutExtension(filePath);
    }

    /// <summary>The full path of the file.</summary>
    public string FilePath { get; }
    public string originalPath => FilePath;

    /// <summary>File extensions read as video clips.</summary>
    public static readonly string[] Extensions = { ".mp4", ".webm", ".mov", ".m4v", ".mkv", ".ogv" };
}
