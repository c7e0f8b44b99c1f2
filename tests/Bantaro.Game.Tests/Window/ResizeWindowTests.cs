/*
 * Starts the desktop program through WindowRun with scripts that resize its window, then judges
 * the run by what it leaves behind: exit code, output, screenshots, prefs.json and bantaro.log.
 * One test plays a script to its end for a menu and a level; the other starts the program, waits
 * until it reports ready, and signals the game process. Each case gets a fresh temp folder, so no
 * saved preference carries over from another run. Where no window can be opened, the window cases
 * print why and return early.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Bantaro.Game.Tests.Window;

/// <summary>The window follows the player: resizing lays the screen out again, the size is kept, SIGTERM quits cleanly.</summary>
[Collection("Engine")] // heavy window runs: kept apart from the timed engine tests
public class ResizeWindowTests
{
    [Theory]
    [InlineData("MainMenu")]
    [InlineData("1-1")]
    public void The_screen_is_laid_out_again_at_each_window_size(string scene)
    {
        if (WindowRun.SkipReason() is { } why) { Console.WriteLine($"skipped: {why}"); return; }
        var dir = Directory.CreateTempSubdirectory("bantaro-resize-").FullName;
        var script = Path.Combine(dir, "resize.script");
        File.WriteAllText(script, File.ReadAllText(WindowRun.Fixture("Window/Resize.script")).Replace("SHOTS", dir).Replace("SCENE", scene));
        var data = Path.Combine(dir, "data");
        var r = WindowRun.Run("last.png", "--scene", scene, "--data-dir", data, "--script", script);
        Console.WriteLine("screenshots in " + dir);
        Assert.True(r.ExitCode == 0, r.Output);
        Assert.DoesNotContain("[ERROR] Script:", r.Output);
        // The names must match the shots the script takes, prefixed with the scene. The
        // full-screen size is that of the virtual screen WindowRun asks xvfb-run for, 1920x1080.
        foreach (var (w, h, name) in new[] { (1280, 720, "1280x720"), (1920, 1080, "1920x1080"), (1024, 600, "1024x600"), (1920, 1080, "full") })
        {
            var (pw, ph) = PngSize(Path.Combine(dir, $"{scene}-{name}.png"));
            Assert.True(pw == w && ph == h, $"{scene} at {w}x{h}: the picture is {pw}x{ph}");
        }
        // the size the player gave the window (not the full screen's) and full screen are the next run's
        var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json"))).RootElement.GetProperty("int");
        Assert.Equal(1024, prefs.GetProperty("Bantaro.WindowWidth").GetInt32());
        Assert.Equal(600, prefs.GetProperty("Bantaro.WindowHeight").GetInt32());
        Assert.Equal(1, prefs.GetProperty("Bantaro.FullScreen").GetInt32());
    }

    public static TheoryData<string> Runs => new() { "--headless", "window" };

    [Theory]
    [MemberData(nameof(Runs))]
    public void SIGTERM_quits_within_two_seconds_through_the_quit_callbacks(string how)
    {
        // The headless case needs no display, so only the window case asks whether one can be
        // opened.
        if (how == "window" && WindowRun.SkipReason() is { } why) { Console.WriteLine($"skipped: {why}"); return; }
        var data = Directory.CreateTempSubdirectory("bantaro-sigterm-").FullName;
        var args = new List<string> { "--data-dir", data };
        if (how == "--headless") args.Add("--headless");
        else args.AddRange(new[] { "--script", WindowRun.Fixture("Window/ResizeThenWait.script") });
        using var run = WindowRun.Start("last.png", args.ToArray());
        Assert.True(run.WaitForOutput("FirebaseManager: ready.", 60_000), run.Output);
        Thread.Sleep(1000);
        var clock = Stopwatch.StartNew();
        // GamePid looks below xvfb-run for the dotnet process, because run's own process may be
        // the wrapper rather than the game.
        Process.Start("kill", new[] { "-TERM", run.GamePid().ToString() })!.WaitForExit();
        // The wait is longer than the limit checked next, so a slow quit fails with its measured
        // time; the 2.5 s include running kill.
        Assert.True(run.WaitForExit(10_000), "still running 10 s after SIGTERM\n" + run.Output);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2.5), $"quitting took {clock.Elapsed.TotalSeconds:0.0} s\n{run.Output}");
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("SIGTERM received; quitting.", run.Output);
        // the engine's quit ran: the log was closed by it and the preferences written
        Assert.True(File.Exists(Path.Combine(data, "prefs.json")));
        Assert.Contains("SIGTERM received", File.ReadAllText(Path.Combine(data, "bantaro.log")));
        // a window's new size is kept by the quit, like every preference
        if (how == "window") Assert.Contains("\"Bantaro.WindowWidth\": 1100", File.ReadAllText(Path.Combine(data, "prefs.json")));
    }

    /// <summary>
    /// Reads width and height from the PNG header: 8 bytes of signature, 4 of chunk length and 4 of
    /// chunk type put them at offsets 16 and 20, high byte first. Bytes 0, 0, 5, 0 give 5 * 256 =
    /// 1280.
    /// </summary>
    private static (int, int) PngSize(string file)
    {
        Assert.True(File.Exists(file), file + " was not taken");
        var b = File.ReadAllBytes(file);
        int Be(int at) => (b[at] << 24) | (b[at + 1] << 16) | (b[at + 2] << 8) | b[at + 3];
        return (Be(16), Be(20));
    }
}
