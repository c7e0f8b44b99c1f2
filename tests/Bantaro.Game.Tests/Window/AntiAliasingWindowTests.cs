/*
 * Draws the same Shapes scene twice in a real window, once without a stored preference and once
 * with 4x anti-aliasing, and compares the two screenshots pixel by pixel. Shot gives each run a
 * new data folder, so the only setting that differs is the one written to its prefs.json.
 */
using StbImageSharp;

namespace Bantaro.Game.Tests.Window;

public class AntiAliasingWindowTests
{
    private static ImageResult Shot(string name, int? antiAliasing)
    {
        var data = Directory.CreateTempSubdirectory("bantaro-aa-").FullName;
        // With null no file is written, and the run falls back on the program's default.
        if (antiAliasing is { } samples) File.WriteAllText(Path.Combine(data, "prefs.json"), $"{{\"int\":{{\"antiAliasing\":{samples}}},\"float\":{{}},\"string\":{{}}}}");
        var r = WindowRun.Run(name, "--content", WindowRun.Fixture("window"), "--scene", "Shapes", "--frames", "20", "--data-dir", data);
        Assert.True(r.ExitCode == 0 && r.Screenshot is not null, r.Output);
        return ImageResult.FromMemory(File.ReadAllBytes(r.Screenshot!), ColorComponents.RedGreenBlue);
    }

    [Fact]
    public void Anti_aliasing_is_off_by_default_on_software_drawing_and_the_chosen_4x_smooths_only_the_edges()
    {
        if (WindowRun.SkipReason() is { } why) { Console.WriteLine($"skipped: {why}"); return; }
        var plain = Shot("default.png", null); // a display without a graphics card draws in software
        var smooth = Shot("aa4.png", 4);
        int differ = 0;
        // Sums the differences of the three channels; a pixel counts from 25 up, so 8 in each
        // channel (24) is ignored. At least 200 pixels must change, but at most one in twenty.
        for (int i = 0; i < plain.Data.Length; i += 3)
            if (Math.Abs(plain.Data[i] - smooth.Data[i]) + Math.Abs(plain.Data[i + 1] - smooth.Data[i + 1]) + Math.Abs(plain.Data[i + 2] - smooth.Data[i + 2]) > 24) differ++;
        // Edge pixels blend; the faces inside stay as they were.
        Assert.InRange(differ, 200, plain.Width * plain.Height / 20);
    }
}
