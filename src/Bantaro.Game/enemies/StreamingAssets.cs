using Bantaro.Platform;

namespace Bantaro.Game.Enemies;

/// <summary>The folder of plain data files shipped with the content ("StreamingAssets" under the content root).</summary>
public static class StreamingAssets
{
    public static string Folder => Path.Combine(Engine.Current.ContentRoot, "StreamingAssets");

    /// <summary>
    /// The full path of a file named relative to the folder, or null when the name is empty, rooted or leads
    /// outside the folder: a name set in a scene must not read files elsewhere on the machine.
    /// </summary>
    public static string? Resolve(string? fileName) => Resolve(Folder, fileName);

    public static string? Resolve(string folder, string? fileName)
    {
        if (string.IsNullOrWhiteSpace(fileName) || Path.IsPathRooted(fileName) || fileName.IndexOf('\0') >= 0) return null;
        string root = Path.GetFullPath(folder);
        string full = Path.GetFullPath(Path.Combine(root, fileName));
        string prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }
}
