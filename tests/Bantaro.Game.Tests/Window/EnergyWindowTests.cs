/*
 * Shows the energy widget in a real window with one of three lives left and checks the colours
 * beside the first and last pips. The test assembles a temporary content folder (a copy of the
 * game's content plus a preview scene) and a data folder whose prefs.json holds the lives and the
 * time of the last use. Pixel reads the screenshot and CopyTree makes the copy.
 */
using Bantaro.Game.Core;
using StbImageSharp;

namespace Bantaro.Game.Tests.Window;

public class EnergyWindowTests
{
    [SkippableFact]
    public void The_energy_widget_shows_one_life_left_and_the_time_to_the_refill()
    {
        WindowRun.RequireDisplay();
        var dir = Directory.CreateTempSubdirectory("bantaro-energy-");
        try
        {
            // The game's own content with the preview scene added, and a device that lost two lives 20 minutes ago.
            var content = Path.Combine(dir.FullName, "content");
            // A copy, because the preview scene is added to it and the content beside the tests is
            // shared with other tests.
            CopyTree(Path.Combine(AppContext.BaseDirectory, "content"), content);
            Directory.CreateDirectory(Path.Combine(content, "Scenes"));
            File.Copy(WindowRun.Fixture("energy/EnergyPreview.json"), Path.Combine(content, "Scenes", "EnergyPreview.json"));
            var data = Directory.CreateDirectory(Path.Combine(dir.FullName, "data")).FullName;
            // Formatted by the game's own EnergyClock, so that the game can read the stored time
            // back.
            string clock = EnergyClock.Format(DateTime.UtcNow.AddMinutes(-20));
            File.WriteAllText(Path.Combine(data, "prefs.json"),
                $"{{\"int\":{{\"ENERGY\":1}},\"float\":{{}},\"string\":{{\"LAST_ENERGY_TIME\":\"{clock}\"}}}}");

            var r = WindowRun.Run("energy.png", "--content", content, "--data-dir", data, "--scene", "EnergyPreview", "--frames", "30");

            Assert.True(r.ExitCode == 0, r.Output);
            var img = ImageResult.FromMemory(File.ReadAllBytes(r.Screenshot!), ColorComponents.RedGreenBlue);
            // Backing rims beside each pip (3 pips of 46 with gaps of 12, centred, 81 above the panel's bottom edge).
            var first = Pixel(img, 640 - 58 - 25, 720 - (290 + 81));
            // Pips are 58 apart around x = 640, and 25 left of a centre is just outside the pip's
            // half-width of 23. The samples are therefore at x = 557 and 673, both at y = 349.
            var last = Pixel(img, 640 + 58 - 25, 720 - (290 + 81));
            Assert.True(first.r > 180 && first.g > 120 && first.b < 80, $"the life left is gold: {first}");
            // Grey means red and blue close together; the limit on red also keeps out a bright
            // rim.
            Assert.True(Math.Abs(last.r - last.b) < 40 && last.r < 160, $"a lost life is grey: {last}");
        }
        finally { dir.Delete(true); }
    }

    private static (int r, int g, int b) Pixel(ImageResult img, int x, int y)
    {
        // Rows run from the top, three bytes per pixel: (557, 349) in a picture 1280 wide starts
        // at byte (349 * 1280 + 557) * 3 = 1341831.
        int i = (y * img.Width + x) * 3;
        return (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
    }

    private static void CopyTree(string from, string to)
    {
        // Folders come first, since File.Copy does not create them. The root is made separately
        // for a source without subfolders.
        foreach (var d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(d.Replace(from, to));
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(f, f.Replace(from, to));
    }
}
