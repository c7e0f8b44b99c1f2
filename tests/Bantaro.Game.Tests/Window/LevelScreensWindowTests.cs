using StbImageSharp;

namespace Bantaro.Game.Tests.Window;

/// <summary>The level's screens as a player sees them: the scroll-styled question, the dialogue box and the level summary.</summary>
public class LevelScreensWindowTests
{
    // scene, frames, then points (fractions of the screen) with the colour expected there
    public static TheoryData<string, int, (float x, float y, byte r, byte g, byte b)[]> Screens() => new()
    {
        // parchment behind the question, navy answer buttons
        { "LevelQuestion", 40, new[] { (0.2f, 0.5f, (byte)246, (byte)234, (byte)208), (0.3f, 0.5f, (byte)35, (byte)51, (byte)78) } },
        // the dialogue box at the bottom centre (of a level without an intro clip)
        { "1-2", 90, new[] { (0.5f, 0.9f, (byte)27, (byte)32, (byte)42) } },
        // the score block in the middle of the completion panel
        { "LevelSummary", 40, new[] { (0.45f, 0.55f, (byte)10, (byte)17, (byte)26) } },
    };

    [SkippableTheory]
    [MemberData(nameof(Screens))]
    public void Level_screens_draw_in_their_colours(string scene, int frames, (float x, float y, byte r, byte g, byte b)[] points)
    {
        WindowRun.RequireDisplay();
        var r = WindowRun.Run(scene + ".png", "--scene", scene, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(r.ExitCode == 0, r.Output);
        Assert.NotNull(r.Screenshot);
        var img = ImageResult.FromMemory(File.ReadAllBytes(r.Screenshot!), ColorComponents.RedGreenBlue);
        foreach (var (fx, fy, er, eg, eb) in points)
        {
            int px = (int)(fx * img.Width), py = (int)(fy * img.Height), i = (py * img.Width + px) * 3;
            var (cr, cg, cb) = (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
            Assert.True(Math.Abs(cr - er) < 24 && Math.Abs(cg - eg) < 24 && Math.Abs(cb - eb) < 24,
                $"{scene} at ({px}, {py}) is rgb({cr}, {cg}, {cb}), expected about rgb({er}, {eg}, {eb})");
        }
    }
}
