/*
 * Runs the AnimDemo scene for 40 frames in a real window and judges the screenshot by its raw RGB
 * bytes, three per pixel: a count for the trail, one sample for the corner view.
 */
using StbImageSharp;

namespace Bantaro.Game.Tests.Window;

public class AnimDemoWindowTests
{
    [SkippableFact]
    public void The_swing_leaves_a_coloured_trail_and_the_top_down_camera_shows_in_the_corner()
    {
        WindowRun.RequireDisplay();
        var r = WindowRun.Run("anim.png", "--scene", "AnimDemo", "--frames", "40");
        Assert.True(r.ExitCode == 0, r.Output);
        var img = ImageResult.FromMemory(File.ReadAllBytes(r.Screenshot!), ColorComponents.RedGreenBlue);

        int trail = 0;
        for (int i = 0; i < img.Data.Length; i += 3)
        {
            int red = img.Data[i], green = img.Data[i + 1], blue = img.Data[i + 2];
            // Accepts orange tones: strong red, middling green and blue well below red. For
            // example (230, 140, 60) counts, while white fails on green and blue.
            if (red > 200 && green is > 90 and < 190 && blue < 150 && red - blue > 90) trail++;
        }
        Assert.True(trail > 500, $"only {trail} trail-coloured pixels");

        // The overview camera clears to dark green and looks down on the green ground: the corner is green.
        int px = (int)(0.87f * img.Width), py = (int)(0.2f * img.Height), k = (py * img.Width + px) * 3;
        Assert.True(img.Data[k + 1] > img.Data[k] && img.Data[k + 1] > img.Data[k + 2], $"corner is rgb({img.Data[k]}, {img.Data[k + 1]}, {img.Data[k + 2]})");
    }
}
