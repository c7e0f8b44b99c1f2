using System.Diagnostics;

namespace Bantaro.Game.Tests.Window;

/// <summary>
/// Runs the desktop program in a real window (under the display the tests were given, else under
/// xvfb-run) and hands back its screenshot, so screen tests see what a player sees.
/// </summary>
public static class WindowRun
{
    public sealed record Result(int ExitCode, string Output, string? Screenshot);

    /// <summary>Null when there is no display and no xvfb-run on this machine.</summary>
    public static string? SkipReason()
    {
        if (!File.Exists(DesktopDll())) return $"the desktop program is not built at {DesktopDll()}";
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        return Which("xvfb-run") is null ? "no display and no xvfb-run" : null;
    }

    // One window at a time: parallel test classes would otherwise race for xvfb-run's display numbers.
    private static readonly object s_oneAtATime = new();

    public static Result Run(string screenshotName, params string[] args)
    {
        lock (s_oneAtATime) return RunAlone(screenshotName, args);
    }

    private static Result RunAlone(string screenshotName, string[] args)
    {
        var dir = Directory.CreateTempSubdirectory("bantaro-window-").FullName;
        var shot = Path.Combine(dir, screenshotName);
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        bool hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (hasDisplay) psi.FileName = "dotnet";
        else
        {
            psi.FileName = Which("xvfb-run")!;
            psi.ArgumentList.Add("-a");
            psi.ArgumentList.Add("-s");
            psi.ArgumentList.Add("-screen 0 1920x1080x24");
            psi.ArgumentList.Add("dotnet");
        }
        psi.ArgumentList.Add(DesktopDll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (!args.Contains("--data-dir")) { psi.ArgumentList.Add("--data-dir"); psi.ArgumentList.Add(Path.Combine(dir, "data")); }
        psi.ArgumentList.Add("--screenshot");
        psi.ArgumentList.Add(shot);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("the window run did not finish in 120 s"); }
        return new Result(p.ExitCode, stdout.Result + stderr.Result, File.Exists(shot) ? shot : null);
    }

    public static string DesktopDll()
    {
        // tests/Bantaro.Game.Tests/bin/<Configuration>/net10.0 -> src/Bantaro.Desktop/bin/<Configuration>/net10.0
        var here = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        var tfm = Path.GetFileName(here);
        var config = Path.GetFileName(Path.GetDirectoryName(here)!);
        var repo = Path.GetFullPath(Path.Combine(here, "..", "..", "..", "..", ".."));
        return Path.Combine(repo, "src", "Bantaro.Desktop", "bin", config, tfm, "Bantaro.Desktop.dll");
    }

    /// <summary>
    /// Plays a fixture script (its SHOTS replaced by the shots folder) in a window on the given data folder and
    /// checks that it ran to its end without a script error and took every named screenshot.
    /// </summary>
    public static Result RunScript(string fixture, string dataDir, string shotsDir, IEnumerable<string> shots)
    {
        Directory.CreateDirectory(shotsDir);
        var script = Path.Combine(Path.GetDirectoryName(shotsDir)!, Path.GetFileName(fixture));
        File.WriteAllText(script, File.ReadAllText(Fixture(fixture)).Replace("SHOTS", shotsDir));
        var r = Run("last.png", "--data-dir", dataDir, "--script", script);
        Console.WriteLine("screenshots in " + shotsDir);
        Assert.True(r.ExitCode == 0, r.Output);
        Assert.DoesNotContain("[ERROR] Script:", r.Output);
        Assert.Contains("Script: done.", r.Output);
        foreach (var s in shots)
        {
            var file = Path.Combine(shotsDir, s + ".png");
            Assert.True(File.Exists(file) && new FileInfo(file).Length > 2000, $"{s} was not taken\n{r.Output}");
        }
        return r;
    }

    /// <summary>A data folder under the given folder, with the language preference a player chose earlier (0 is English).</summary>
    public static string DataDir(string dir, int language)
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        if (language != 0) File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"int\":{\"language\":" + language + "}}");
        return data;
    }

    /// <summary>Folder of the test fixtures copied next to the tests.</summary>
    public static string Fixture(string relative) => Path.Combine(AppContext.BaseDirectory, "fixtures", relative);

    private static string? Which(string exe)
    {
        foreach (var d in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            var f = Path.Combine(d, exe);
            if (File.Exists(f)) return f;
        }
        return null;
    }
}
