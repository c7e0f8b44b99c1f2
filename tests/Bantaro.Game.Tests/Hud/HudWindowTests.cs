/*
 * Starts the game in a real window, takes a screenshot of a HUD scene and samples single pixels to
 * see that each part was drawn. Pixel positions belong to a 1280 x 720 picture, so a moved HUD
 * part needs new coordinates here.
 */
using Bantaro.Game.Tests.Window;
using StbImageSharp;

namespace Bantaro.Game.Tests.Hud;

public class HudWindowTests
{
    private static ImageResult Shot(string scene)
    {
        var r = WindowRun.Run(scene + ".png", "--scene", scene, "--frames", "40");
        // The process output serves as the failure message; a logged error also fails the test,
        // even when the exit code is 0.
        Assert.True(r.ExitCode == 0, r.Output);
        Assert.DoesNotContain("[ERROR]", r.Output);
        Assert.NotNull(r.Screenshot);
        return ImageResult.FromMemory(File.ReadAllBytes(r.Screenshot!), ColorComponents.RedGreenBlue);
    }

    private static (int r, int g, int b) Pixel(ImageResult image, int x, int y)
    {
        // Three bytes per pixel, matching the RGB format requested in Shot, with rows counted from
        // the top.
        int i = (y * image.Width + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    [SkippableFact]
    public void The_stage_HUD_draws_its_bars_joystick_and_passive_icon_and_the_pause_card_covers_the_middle()
    {
        // Skips the test where no window can be opened.
        WindowRun.RequireDisplay();
        var hud = Shot("HudTestBoy");
        Assert.Equal((1280, 720), (hud.Width, hud.Height));
        var health = Pixel(hud, 240, 40); // the red health fill, left of its label
        // Loose limits instead of exact colours, so shading and blending do not break the check.
        Assert.True(health.r > 150 && health.g < 90, $"health bar {health}");
        var pad = Pixel(hud, 114, 606); // the gold dot in the middle of the pad
        Assert.True(pad.r > 120 && pad.b < 120, $"joystick {pad}");
        var passive = Pixel(hud, 1130, 420); // the dark disc of the passive icon
        Assert.True(passive.r < 80 && passive.g < 60, $"passive icon {passive}");

        var pause = Shot("HudTestPause");
        var card = Pixel(pause, 360, 560); // the card's navy body
        Assert.True(card.b > card.r && card.b > 50, $"pause card {card}");
        var edge = Pixel(pause, 640, 152); // the gold top edge
        Assert.True(edge.r > 180 && edge.g > 130 && edge.b < 110, $"gold edge {edge}");
    }
}
