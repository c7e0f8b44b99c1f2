namespace Bantaro.Platform.Tests.Content;

/// <summary>Content roots for tests: the checked-in sample, or a temporary one written from a few files.</summary>
public static class ContentRoots
{
    public static string Sample => Path.Combine(AppContext.BaseDirectory, "fixtures", "content");

    /// <summary>A copy of the sample with extra or replaced files (relative path to text); deleted by the caller.</summary>
    public static string SampleWith(params (string path, string text)[] files)
    {
        var dir = Directory.CreateTempSubdirectory("bantaro-content-").FullName;
        foreach (var f in Directory.EnumerateFiles(Sample, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(dir, Path.GetRelativePath(Sample, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
        foreach (var (path, text) in files)
        {
            var to = Path.Combine(dir, path);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.WriteAllText(to, text);
        }
        return dir;
    }
}
