/*
 * Runs the game in a real window for 120 frames and judges the screenshot by its pixels. A clean
 * exit and an output without errors come first, then a colour count that rules out a blank frame,
 * then a search for the red boss bar.
 */
using Bantaro.Game.Tests.Window;
using StbImageSharp;

namespace Bantaro.Game.Tests.Enemies;

public class EnemyStageWindowTests
{
    [SkippableFact]
    public void The_enemy_test_stage_draws_the_mobs_and_the_boss_bar()
    {
        WindowRun.RequireDisplay();
        var r = WindowRun.Run("EnemyTest.png", "--scene", "EnemyTest", "--frames", "120");
        Assert.True(r.ExitCode == 0, r.Output);
        Assert.DoesNotContain("[ERROR]", r.Output);
        Assert.NotNull(r.Screenshot);
        var image = ImageResult.FromMemory(File.ReadAllBytes(r.Screenshot!), ColorComponents.RedGreenBlue);
        var colours = new HashSet<int>();
        // Each pixel is three bytes, so a step of 21 samples every seventh one; its channels are
        // packed into one number for the set.
        for (int i = 0; i + 2 < image.Data.Length; i += 3 * 7) colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
        Assert.True(colours.Count > 200, $"the frame is nearly one colour ({colours.Count})");

        // The boss bar's red fill spans the top middle of the screen.
        int y = image.Height * 78 / 720, red = 0, samples = 0;
        for (int x = image.Width * 380 / 1280; x < image.Width * 900 / 1280; x += 4, samples++)
        {
            int p = (y * image.Width + x) * 3;
            if (image.Data[p] > 150 && image.Data[p + 1] < 70 && image.Data[p + 2] < 70) red++;
        }
        Assert.True(red > samples * 0.6, $"no boss bar at the top of the screen ({red} of {samples} samples red)");
    }
}
