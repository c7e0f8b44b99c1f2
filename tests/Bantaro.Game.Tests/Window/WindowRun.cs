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
        using var run = Start(screenshotName, args);
        if (!run.WaitForExit((int)limit.TotalMilliseconds)) { run.Kill(); throw new TimeoutException($"the window run did not finish in {limit.TotalSeconds:0} s"); }
        return run.Result();
    }

    /// <summary>
    /// Starts the program and returns at once, for tests that run several programs together or signal one.
    /// Window runs started this way each get their own display; "--headless" among the arguments runs without one.
    /// </summary>
    public static Running Start(string screenshotName, params string[] args) => StartOn(null, screenshotName, args);

    /// <summary>Starts the program on a given X display (null: the tests' display, else its own under xvfb-run).</summary>
    public static Running StartOn(string? display, string screenshotName, params string[] args) => StartCore(display, null, screenshotName, args);

    /// <summary>Starts the program with its own search path set to <paramref name="gamePath"/> (to hide a program from it).</summary>
    public static Running StartWithSearchPath(string gamePath, string screenshotName, params string[] args) => StartCore(null, gamePath, screenshotName, args);

    private static Running StartCore(string? display, string? gamePath, string screenshotName, string[] args)
    {
        var dir = Directory.CreateTempSubdirectory("bantaro-window-").FullName;
        var shot = Path.Combine(dir, screenshotName);
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (display is not null) psi.Environment["DISPLAY"] = display;
        bool hasDisplay = display is not null || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        // The game is started through env when its search path differs from the tests' (xvfb-run needs the tests').
        var game = gamePath is null ? new[] { "dotnet" } : new[] { "/usr/bin/env", "PATH=" + gamePath, Which("dotnet") ?? "dotnet" };
        if (hasDisplay || args.Contains("--headless")) psi.FileName = game[0];
        else
        {
            psi.FileName = Which("xvfb-run")!;
            psi.ArgumentList.Add("-a");
            psi.ArgumentList.Add("-s");
            psi.ArgumentList.Add("-screen 0 1920x1080x24");
            psi.ArgumentList.Add(game[0]);
        }
        foreach (var a in game.Skip(1)) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add(DesktopDll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (!args.Contains("--data-dir")) { psi.ArgumentList.Add("--data-dir"); psi.ArgumentList.Add(Path.Combine(dir, "data")); }
        if (!args.Contains("--headless")) { psi.ArgumentList.Add("--screenshot"); psi.ArgumentList.Add(shot); }
        return new Running(Process.Start(psi)!, shot);
    }

    /// <summary>A started program: its output so far, its exit, and a way to signal the game itself (not xvfb-run).</summary>
    public sealed class Running : IDisposable
    {
        private readonly Process _p;
        private readonly string _shot;
        private readonly System.Text.StringBuilder _out = new();

        internal Running(Process p, string shot)
        {
            _p = p;
            _shot = shot;
            p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (_out) _out.AppendLine(e.Data); };
            p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_out) _out.AppendLine(e.Data); };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
        }

        public string Output { get { lock (_out) return _out.ToString(); } }
        public bool HasExited => _p.HasExited;
        public int ExitCode => _p.ExitCode;

        public bool WaitForExit(int milliseconds)
        {
            if (!_p.WaitForExit(milliseconds)) return false;
            _p.WaitForExit(); // the output's last lines
            return true;
        }

        /// <summary>Waits until the output holds a text; false when the program ended or the time ran out first.</summary>
        public bool WaitForOutput(string text, int milliseconds)
        {
            var until = DateTime.UtcNow.AddMilliseconds(milliseconds);
            while (DateTime.UtcNow < until)
            {
                if (Output.Contains(text, StringComparison.Ordinal)) return true;
                if (_p.HasExited) return Output.Contains(text, StringComparison.Ordinal);
                Thread.Sleep(100);
            }
            return false;
        }

        /// <summary>The process id of the game (the dotnet process running the program, below xvfb-run when there is one).</summary>
        public int GamePid()
        {
            var queue = new Queue<int>(new[] { _p.Id });
            while (queue.Count > 0)
            {
                int pid = queue.Dequeue();
                string cmdline;
                try { cmdline = File.ReadAllText($"/proc/{pid}/cmdline"); } catch (IOException) { continue; }
                if (cmdline.Contains("Bantaro.Desktop.dll", StringComparison.Ordinal) && !cmdline.Contains("xvfb-run", StringComparison.Ordinal)) return pid;
                foreach (var task in Directory.Exists($"/proc/{pid}/task") ? Directory.GetDirectories($"/proc/{pid}/task") : Array.Empty<string>())
                {
                    try { foreach (var c in File.ReadAllText(Path.Combine(task, "children")).Split(' ', StringSplitOptions.RemoveEmptyEntries)) queue.Enqueue(int.Parse(c)); }
                    catch (IOException) { }
                }
            }
            throw new InvalidOperationException("the game process was not found below " + _p.Id);
        }

        public Result Result() => new(_p.ExitCode, Output, File.Exists(_shot) ? _shot : null);

        public void Kill() { try { if (!_p.HasExited) _p.Kill(true); } catch (InvalidOperationException) { } }

        public void Dispose() { Kill(); _p.Dispose(); }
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
