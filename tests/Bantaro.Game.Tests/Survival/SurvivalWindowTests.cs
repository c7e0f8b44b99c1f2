using Bantaro.Game.Tests.Window;
using System.Text.Json.Nodes;
using StbImageSharp;

namespace Bantaro.Game.Tests.Survival;

public class SurvivalWindowTests
{
    [SkippableFact]
    public void The_test_arena_runs_survival_with_the_counter_and_clock_over_the_stage()
    {
        WindowRun.RequireDisplay();
        // A player who takes a long time to die: a slow machine stretches the 300 frames into more play time,
        // and the screen is checked while the run goes on.
        var data = Directory.CreateTempSubdirectory("bantaro-survival-").FullName;
        var tester = JsonNode.Parse(File.ReadAllText(Path.Combine(WindowRun.RepoRoot(), "content", "Resources", "Player", "EnemyTester.json")))!["fields"]!;
        tester["CharacterInfo"]!["Health"] = 1_000_000;
        File.WriteAllText(Path.Combine(data, "player.txt"), tester.ToJsonString());
        var r = WindowRun.Run("SurvivalTest.png", "--scene", "SurvivalTest", "--frames", "300", "--data-dir", data);
        Assert.True(r.ExitCode == 0, r.Output);
        Assert.DoesNotContain("[ERROR]", r.Output);
        Assert.NotNull(r.Screenshot);
        var image = ImageResult.FromMemory(File.ReadAllBytes(r.Screenshot!), ColorComponents.RedGreenBlue);

        // White text on the dimmed panels: "Kills: 0" top-left and the clock top-right (boxes from the top of the screen).
        int WhiteIn(float x0, float x1, float y0, float y1)
        {
            int white = 0;
            for (int y = (int)(image.Height * y0); y < image.Height * y1; y += 2)
                for (int x = (int)(image.Width * x0); x < image.Width * x1; x += 2)
                {
                    int p = (y * image.Width + x) * 3;
                    if (image.Data[p] > 225 && image.Data[p + 1] > 225 && image.Data[p + 2] > 225) white++;
                }
            return white;
        }
        Assert.True(WhiteIn(0.03f, 0.12f, 0.13f, 0.19f) > 15, "no kill counter text");
        Assert.True(WhiteIn(0.88f, 0.97f, 0.13f, 0.19f) > 15, "no clock text");
        // The ready card is gone: the middle of the screen is not its navy card.
        int mid = (image.Height / 2 * image.Width + image.Width / 2) * 3;
        Assert.False(image.Data[mid] < 40 && image.Data[mid + 1] < 40 && image.Data[mid + 2] > 35, "the ready card still shows");
    }
}
