/*
 * Draws the widget gallery at two window sizes and samples the same relative points in both, so a
 * layout that fails to scale with the window misses its colours.
 */
using StbImageSharp;

namespace Bantaro.Game.Tests.Window;

public class UiGalleryWindowTests
{
    [SkippableTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_widget_gallery_is_drawn_at_the_canvas_scale(int width, int height)
    {
        WindowRun.RequireDisplay();
        var r = WindowRun.Run($"gallery-{width}.png", "--scene", "UiGallery", "--frames", "20", "--size", $"{width}x{height}");
        Assert.True(r.ExitCode == 0, r.Output);
        var img = ImageResult.FromMemory(File.ReadAllBytes(r.Screenshot!), ColorComponents.RedGreenBlue);
        Assert.Equal((width, height), (img.Width, img.Height));
        // Takes fractions of the canvas measured from the bottom, while image rows run from the
        // top: 0.58 at height 720 is row (int)(0.42 * 720) = 302.
        byte[] Px(float fx, float fyFromBottom)
        {
            int x = (int)(fx * width), y = (int)((1 - fyFromBottom) * height), i = (y * width + x) * 3;
            return new[] { img.Data[i], img.Data[i + 1], img.Data[i + 2] };
        }
        static bool Near(byte[] p, int r, int g, int b) => Math.Abs(p[0] - r) < 20 && Math.Abs(p[1] - g) < 20 && Math.Abs(p[2] - b) < 20;

        // The gold "OK" button (anchors 0.33..0.5 by 0.56..0.66) beside its label, on the navy background.
        Assert.True(Near(Px(0.35f, 0.58f), 209, 167, 83), "button");
        Assert.True(Near(Px(0.31f, 0.58f), 30, 43, 67), "background");
        // The scroll view's first row and the cream input field.
        Assert.True(Near(Px(0.9f, 0.83f), 56, 73, 98), "scroll row");
        Assert.True(Near(Px(0.58f, 0.3f), 249, 239, 216), "input field");

        // The title's glyphs: cream ink inside its box, and mostly solid (crisp) rather than smeared.
        int ink = 0, solid = 0;
        for (int y = (int)(0.02f * height); y < (int)(0.10f * height); y++)
            for (int x = (int)(0.03f * width); x < (int)(0.16f * width); x++)
            {
                int i = (y * width + x) * 3;
                // Red alone serves as brightness: the navy background has about 30 and the cream
                // about 249, on either side of both thresholds.
                int lum = img.Data[i];
                if (lum > 80) ink++;
                if (lum > 230) solid++;
            }
        // Ink grows with area, so the minimum scales by the square of the width: 300 at 1280, 300
        // * 1.5 * 1.5 = 675 at 1920.
        Assert.True(ink > 300 * (width / 1280f) * (width / 1280f), $"title ink {ink}");
        Assert.True(solid * 2 > ink, $"title solid {solid} of {ink}");
    }
}
