/*
 * Draws a fixture scene of three primitives in a real window and samples one screenshot pixel
 * inside each, checking which colour channel dominates rather than an exact shade.
 */
using StbImageSharp;

namespace Bantaro.Game.Tests.Window;

public class ShapesWindowTests
{
    [SkippableFact]
    public void A_content_scene_of_primitives_is_drawn_in_the_window_with_its_colours()
    {
        WindowRun.RequireDisplay();
        var r = WindowRun.Run("shapes.png", "--content", WindowRun.Fixture("window"), "--scene", "Shapes", "--frames", "20");
        Assert.True(r.ExitCode == 0, r.Output);
        Assert.NotNull(r.Screenshot);
        var img = ImageResult.FromMemory(File.ReadAllBytes(r.Screenshot!), ColorComponents.RedGreenBlue);
        Assert.Equal((1280, 720), (img.Width, img.Height));

        // Where each shape stands on screen, and the channel its material makes strongest.
        (string shape, float x, float y, int channel)[] expected =
        {
            ("red box", 0.29f, 0.55f, 0), ("green ball", 0.43f, 0.53f, 1), ("blue capsule", 0.57f, 0.50f, 2),
        };
        foreach (var (shape, fx, fy, channel) in expected)
        {
            // Three bytes per pixel, rows from the top: the red box at 1280x720 is pixel (371,
            // 396), so i = (396 * 1280 + 371) * 3 = 1521753.
            int px = (int)(fx * img.Width), py = (int)(fy * img.Height), i = (py * img.Width + px) * 3;
            var rgb = new[] { img.Data[i], img.Data[i + 1], img.Data[i + 2] };
            // The modulo picks the other two channels: for blue, 2, they are 0 and 1.
            Assert.True(rgb[channel] > rgb[(channel + 1) % 3] + 40 && rgb[channel] > rgb[(channel + 2) % 3] + 40,
                $"{shape} at ({px}, {py}) is rgb({rgb[0]}, {rgb[1]}, {rgb[2]})");
        }
    }
}
