/*
 * Checks that runs which go wrong end with a failing exit code and say why, both in the output
 * and, for a missing scene, in a picture.
 */
namespace Bantaro.Game.Tests.Window;

public class StartupWindowTests
{
    [SkippableFact]
    public void A_missing_start_scene_shows_its_name_in_the_window_and_exits_with_an_error_code()
    {
        WindowRun.RequireDisplay();
        var r = WindowRun.Run("missing.png", "--scene", "NoSuchScene", "--frames", "5");
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("\"NoSuchScene\"", r.Output);
        Assert.NotNull(r.Screenshot);
        Assert.True(new FileInfo(r.Screenshot!).Length > 1000, r.Output);
    }

    [SkippableFact]
    public void A_screenshot_that_cannot_be_written_makes_the_run_fail()
    {
        WindowRun.RequireDisplay();
        // WindowRun passes this name on as the screenshot path, so its extension is what makes the
        // writing fail.
        var r = WindowRun.Run("shot.not-an-image", "--content", WindowRun.Fixture("window"), "--scene", "Shapes", "--frames", "2");
        Assert.NotEqual(0, r.ExitCode);
        Assert.Contains("could not write the screenshot", r.Output);
    }
}
