using Bantaro.Game.Tests.Window;

namespace Bantaro.Game.Tests.Menus;

/// <summary>
/// Every menu screen, the gallery and the level's question, word-tile and results screens in the real window,
/// in English and in Filipino, reached by taps, typing and keys; the screenshots are kept for a look.
/// </summary>
[Collection("Engine")] // heavy window runs: kept apart from the timed engine tests
public class MenuScreensWindowTests
{
    private static readonly string[] Shots =
    {
        "01-splash", "02-sign-in", "03-sign-up-error", "04-sign-in-error", "05-menu", "06-settings", "07-about", "08-log-out",
        "09-how-to-play-1", "10-how-to-play-controls", "11-leaderboards", "12-achievements", "13-gallery", "14-character",
        "15-modes", "16-map", "17-arc-1", "18-difficulty", "19-difficulty-explained",
    };

    [Theory]
    [InlineData("English", 0)]
    [InlineData("Filipino", 1)]
    public void The_menu_screens_open_by_taps_and_the_gallery_is_left_by_its_button_and_by_escape(string language, int preference)
    {
        if (WindowRun.SkipReason() is { } why) { Console.WriteLine($"skipped: {why}"); return; }
        var dir = Directory.CreateTempSubdirectory("bantaro-menus-" + language + "-").FullName;
        var r = WindowRun.RunScript("Menus/MenuScreens.script", WindowRun.DataDir(dir, preference), Path.Combine(dir, "shots"), Shots);
        Assert.Contains("Script: the gallery was left by Escape", r.Output);
    }

    // In English these panels are drawn by the level screen tests.
    [Theory]
    [InlineData("LevelQuestion", 1)]
    [InlineData("LevelWordTiles", 1)]
    [InlineData("LevelSummary", 1)]
    public void The_level_panels_draw_in_Filipino(string scene, int preference)
    {
        if (WindowRun.SkipReason() is { } why) { Console.WriteLine($"skipped: {why}"); return; }
        var dir = Directory.CreateTempSubdirectory("bantaro-panel-" + scene + "-").FullName;
        var r = WindowRun.Run(scene + "-" + preference + ".png", "--data-dir", WindowRun.DataDir(dir, preference), "--scene", scene, "--frames", "60");
        Console.WriteLine("screenshot " + r.Screenshot);
        Assert.True(r.ExitCode == 0, r.Output);
        Assert.True(r.Screenshot is not null && new FileInfo(r.Screenshot).Length > 2000, r.Output);
    }
}
