/*
 * Runs the game in a window for 50 frames of a drill scene, then judges it from outside by its
 * exit code, its output and the colours in its screenshot.
 */
using Bantaro.Game.Tests.Window;
using StbImageSharp;

namespace Bantaro.Game.Tests.Player;

public class TestStageWindowTests
{
    [SkippableTheory]
    [InlineData("PlayerDrillBoy")]
    [InlineData("PlayerDrillGirl")]
    public void The_test_stage_opens_in_a_window_and_draws_the_character_among_the_targets(string scene)
    {
        WindowRun.RequireDisplay();
        var r = WindowRun.Run(scene + ".png", "--scene", scene, "--frames", "50");
        Assert.True(r.ExitCode == 0, r.Output);
        Assert.DoesNotContain("[ERROR]", r.Output);
        Assert.NotNull(r.Screenshot);
        var image = ImageResult.FromMemory(File.ReadAllBytes(r.Screenshot!), ColorComponents.RedGreenBlue);
        var colours = new HashSet<int>();
        // Samples every seventh pixel (3 bytes each) and packs it into one int, so the set counts
        // distinct colours.
        for (int i = 0; i + 2 < image.Data.Length; i += 3 * 7) colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
        Assert.True(colours.Count > 200, $"the frame is nearly one colour ({colours.Count})");
    }
}
