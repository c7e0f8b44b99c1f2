using System.Diagnostics;

namespace Bantaro.Game.Tests.Content;

/// <summary>The level generator (tools/make_level_scenes.py) and the files it writes.</summary>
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

    [Fact]
    public void Regenerating_every_level_gives_the_committed_files()
    {
        var content = Path.Combine(Repository, "content");
        var fresh = Directory.CreateTempSubdirectory("bantaro-levels-");
        try
        {
            var run = Process.Start(new ProcessStartInfo("python3") { ArgumentList = { Path.Combine(Repository, "tools", "make_level_scenes.py"), "--out", fresh.FullName }, RedirectStandardOutput = true, RedirectStandardError = true })!;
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
            // Folders the generator owns hold nothing it no longer writes (the scene folders are shared with other tools).
            foreach (var dir in written.Select(Path.GetDirectoryName).Distinct().Where(d => d is not ("Scenes" or "Scenes/Test" or "Resources")))
                foreach (var file in Directory.GetFiles(Path.Combine(content, dir!)).Select(f => Path.GetRelativePath(content, f)).Where(f => !f.EndsWith(".meta", StringComparison.Ordinal)))
                    if (!written.Contains(file)) differences.Add("no longer generated: " + file);
            Assert.True(differences.Count == 0, "run python3 tools/make_level_scenes.py and commit the result:\n" + string.Join("\n", differences));
        }
        finally { fresh.Delete(true); }
    }
}
