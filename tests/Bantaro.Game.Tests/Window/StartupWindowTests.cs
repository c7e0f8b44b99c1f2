namespace Bantaro.Game.Tests.Window;

public class StartupWindowTests
{
    [Fact]
    public void A_missing_start_scene_shows_its_name_in_the_window_and_exits_with_an_error_code()
    {
        if (WindowRun.SkipReason() is { } why) { Console.WriteLine($"skipped: {why}"); return; }
        var r = WindowRun.Run("missing.png", "--scene", "NoSuchScene", "--frames", "5");
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("\"NoSuchScene\"", r.Output);
        Assert.NotNull(r.Screenshot);
        Assert.True(new FileInfo(r.Screenshot!).Length > 1000, r.Output);
    }
}
