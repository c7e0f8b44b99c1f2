using System.Diagnostics;

namespace Bantaro.Game.Tests.Window;

/// <summary>
/// Runs the desktop program in a real window (under the display the tests were given, else under
/// xvfb-run) and hands back its screenshot, so screen tests see what a player sees.
/// </summary>
public static class WindowRun
{
    public sealed record Result(int ExitCode, string Output, string? Screenshot);

    /// <summary>Skips the calling test (reported as skipped, not passed) when no window can be opened here.</summary>
    public static void RequireDisplay()
    {
        if (SkipReason() is { } why) throw new SkipTestException(why);
    }

    /// <summary>Why no window can be opened here (the program is not built, or there is no display and no xvfb-run); null when one can.</summary>
    public static string? SkipReason()
    {
        if (!File.Exists(DesktopDll())) return $"the desktop program is not built at {DesktopDll()}";
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        return Which("xvfb-run") is null ? "no display and no xvfb-run" : null;
    }

    // One window at a time: parallel test classes would otherwise race for xvfb-run's display numbers.
    private static readonly object s_oneAtATime = new();

    public static Result Run(string screenshotName, params string[] args) => Run(TimeSpan.FromSeconds(120), screenshotName, args);

    /// <summary>A run that may take up to <paramref name="limit"/> (a played road through several levels).</summary>
    public static Result Run(TimeSpan limit, string screenshotName, params string[] args)
    {
        lock (s_oneAtATime) return RunAlone(limit, screenshotName, args);
    }

    private static Result RunAlone(TimeSpan limit, string screenshotName, string[] args)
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
        if (!p.WaitForExit(limit)) { p.Kill(true); throw new TimeoutException($"the window run did not finish in {limit.TotalSeconds:0} s"); }
        return new Result(p.ExitCode, stdout.Result + stderr.Result, File.Exists(shot) ? shot : null);
    }

    /// <summary>The repository the tests were built from (its tools and content folders).</summary>
    public static string RepoRoot() => Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", ".."));

    public static string DesktopDll()
    {
        // tests/Bantaro.Game.Tests/bin/<Configuration>/net10.0 -> src/Bantaro.Desktop/bin/<Configuration>/net10.0
        var here = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        var tfm = Path.GetFileName(here);
        var config = Path.GetFileName(Path.GetDirectoryName(here)!);
        var repo = Path.GetFullPath(Path.Combine(here, "..", "..", "..", "..", ".."));
        return Path.Combine(repo, "src", "Bantaro.Desktop", "bin", config, tfm, "Bantaro.Desktop.dll");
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
