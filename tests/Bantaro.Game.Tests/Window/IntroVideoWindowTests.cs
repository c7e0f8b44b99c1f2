/*
 * Plays the intro clip of an arc's first level in a real window and checks three courses: it runs
 * to its end, it is skipped by key or button, or no decoder is found. Each test writes a script
 * that the game carries out; its waits have time limits and do most of the checking. RunScript
 * fills in the screenshot folder, runs the game and demands exit code 0 and the "Script: done."
 * line. Picture and Brightness then examine a screenshot where a test needs more.
 */
using Bantaro.Game.Tests.Hud;
using Bantaro.Game.UI;
using StbImageSharp;

namespace Bantaro.Game.Tests.Window;

/// <summary>An arc's first level as a player enters it: its intro clip plays over the level, which starts when the clip ends or is skipped.</summary>
public class IntroVideoWindowTests
{
    [SkippableFact]
    public void The_clip_plays_to_its_end_and_then_the_level_starts()
    {
        WindowRun.RequireDisplay();
        IntroVideo.RequireDecoder();
        var dir = Directory.CreateTempSubdirectory("bantaro-intro-").FullName;
        // The character's absence shows that the level is held back while the clip runs; it must
        // appear within 5 seconds after Intro is gone.
        var r = RunScript(dir, "1-1", 0, """
            waittext Skip 20
            wait 3
            shot SHOTS/mid.png
            # four seconds in, the clip still plays and the character has not come in yet
            waitfor Intro 0.1
            waitgone Player/Boy(Clone) 0.1
            waitgone Intro 20
            waitfor Player/Boy(Clone) 5
            wait 0.5
            shot SHOTS/after.png
            """);
        var mid = Picture(Path.Combine(dir, "mid.png"));
        // the flight over the level above the titles' band, the band darker below it
        Assert.True(Brightness(mid, 0.5f, 0.25f) is > 60 and < 250, "no picture mid-clip: " + Path.Combine(dir, "mid.png"));
        // Both samples share the same x, so only the height differs: the one inside the band must
        // be darker than the one above it.
        Assert.True(Brightness(mid, 0.1f, 0.75f) < Brightness(mid, 0.1f, 0.3f), "no titles' band mid-clip");
        // No log line may mention the intro video, so a clip that failed and ended early does not
        // pass as one that finished.
        Assert.DoesNotContain("Intro video", r.Output);
    }

    /// <summary>
    /// Two cases cover both ways to skip and two languages: the button's label must be the
    /// translated one before the skip is tried.
    /// </summary>
    [SkippableTheory]
    [InlineData("key Escape", 0, "Skip")]
    [InlineData("click Intro/Skip", 1, "Laktawan")]
    public void Skipping_starts_the_level_at_once(string how, int language, string label)
    {
        WindowRun.RequireDisplay();
        IntroVideo.RequireDecoder();
        var dir = Directory.CreateTempSubdirectory("bantaro-intro-skip-").FullName;
        // The short limits are the point: one second for the clip to go and two for the character
        // to arrive, against up to 20 for a clip left to play out.
        RunScript(dir, "2-1", language, $"""
            waittext {label} 20
            wait 1
            shot SHOTS/playing.png
            {how}
            waitgone Intro 1
            waitfor Player/Boy(Clone) 2
            wait 0.5
            # Escape skipped the intro and did not pause the stage as well
            waitgone HUD/Pause menu 0.1
            shot SHOTS/skipped.png
            """);
    }

    [SkippableFact]
    public void Without_ffmpeg_the_level_starts_at_once_and_the_log_says_why_once()
    {
        WindowRun.RequireDisplay();
        var dir = Directory.CreateTempSubdirectory("bantaro-intro-none-").FullName;
        // An empty folder serves as the program's search path, so looking for ffmpeg there finds
        // nothing even on a machine that has it.
        var empty = Directory.CreateDirectory(Path.Combine(dir, "no-programs")).FullName;
        var script = Path.Combine(dir, "intro.script");
        File.WriteAllText(script, $"""
            waitfor Player/Boy(Clone) 3
            waitgone Intro 0.1
            shot {Path.Combine(dir, "level.png")}
            quit
            """);
        using var run = WindowRun.StartWithSearchPath(empty, "last.png", "--scene", "1-1", "--data-dir", Path.Combine(dir, "data"), "--script", script);
        Assert.True(run.WaitForExit(120_000), run.Output);
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("Script: done.", run.Output);
        // Assert.Single fails on no match as well as on several, so the message must appear on
        // exactly one line.
        Assert.Single(run.Output.Split('\n'), l => l.Contains(VideoManager.NoDecoderMessage, StringComparison.Ordinal));
        Assert.DoesNotContain("Intro video failed", run.Output);
    }

    private static WindowRun.Result RunScript(string dir, string scene, int language, string body)
    {
        var script = Path.Combine(dir, "intro.script");
        // Replaces the SHOTS placeholder with the test's folder and appends the quit command, so
        // bodies passed in must not end with their own.
        File.WriteAllText(script, body.Replace("SHOTS", dir) + "\nquit\n");
        var r = WindowRun.Run("last.png", "--scene", scene, "--data-dir", WindowRun.DataDir(dir, language), "--script", script);
        Console.WriteLine("screenshots in " + dir);
        Assert.True(r.ExitCode == 0, r.Output);
        Assert.Contains("Script: done.", r.Output);
        return r;
    }

    private static ImageResult Picture(string file) => ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlue);

    /// <summary>
    /// Takes fractions of the width and height, so the sample points do not depend on the window
    /// size. The result is the plain mean of the three channels, 0 to 255.
    /// </summary>
    private static int Brightness(ImageResult img, float fx, float fy)
    {
        int i = ((int)(fy * img.Height) * img.Width + (int)(fx * img.Width)) * 3;
        return (img.Data[i] + img.Data[i + 1] + img.Data[i + 2]) / 3;
    }
}
