using System.Diagnostics;

namespace Bantaro.Game.Tests.Content;

/// <summary>The level generators (tools/make_level_scenes.py, tools/make_arcade_scenes.py) and the files they write.</summary>
public class LevelFiles
{
    /// <summary>The repository the tests were built from.</summary>
    public static string Repository
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Bantaro.sln"))) return dir.FullName;
            throw new InvalidOperationException("the tests do not run inside the repository");
        }
    }

    /// <summary>The arcade levels' scene files ("arcade3.json"); the level generator writes every other stage file.</summary>
    private static bool IsArcadeScene(string file) => Path.GetFileName(file).StartsWith("arcade", StringComparison.Ordinal);

    [Theory]
    [InlineData("make_level_scenes.py")]
    [InlineData("make_arcade_scenes.py")]
    public void Regenerating_every_level_gives_the_committed_files(string generator)
    {
        bool arcade = generator == "make_arcade_scenes.py";
        var content = Path.Combine(Repository, "content");
        var fresh = Directory.CreateTempSubdirectory("bantaro-levels-");
        try
        {
            var run = Process.Start(new ProcessStartInfo("python3") { ArgumentList = { Path.Combine(Repository, "tools", generator), "--out", fresh.FullName }, RedirectStandardOutput = true, RedirectStandardError = true })!;
            string output = run.StandardOutput.ReadToEnd() + run.StandardError.ReadToEnd();
            run.WaitForExit();
            Assert.True(run.ExitCode == 0, output);

            var differences = new List<string>();
            var written = Directory.GetFiles(fresh.FullName, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(fresh.FullName, f)).ToList();
            Assert.NotEmpty(written);
            foreach (var file in written)
            {
                var committed = Path.Combine(content, file);
                if (!File.Exists(committed)) differences.Add("missing: " + file);
                else if (File.ReadAllText(committed) != File.ReadAllText(Path.Combine(fresh.FullName, file))) differences.Add("differs: " + file);
            }
            // Folders the generator owns hold nothing it no longer writes (the scene folders are shared with other tools,
            // the pack sources between the two generators: each answers for its own scenes there).
            foreach (var dir in written.Select(Path.GetDirectoryName).Distinct().Where(d => arcade || d is not ("Scenes" or "Scenes/Test" or "Resources")))
                foreach (var file in Directory.GetFiles(Path.Combine(content, dir!)).Select(f => Path.GetRelativePath(content, f)).Where(f => !f.EndsWith(".meta", StringComparison.Ordinal)))
                    if (IsArcadeScene(file) == arcade && !written.Contains(file)) differences.Add("no longer generated: " + file);
            Assert.True(differences.Count == 0, $"run python3 tools/{generator} and commit the result:\n" + string.Join("\n", differences));
        }
        finally { fresh.Delete(true); }
    }
}
