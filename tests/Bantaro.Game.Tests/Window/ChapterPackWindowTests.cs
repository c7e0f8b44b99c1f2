using System.Text.Json.Nodes;
using Bantaro.Game.Stages;

namespace Bantaro.Game.Tests.Window;

/// <summary>
/// Level 4-1 lives in a chapter pack: played in the real window from the adventure map, the pack is downloaded
/// from the program's own game service, verified and opened; at the next start it opens without a prompt.
/// </summary>
[Collection("Engine")] // a heavy window run: kept apart from the timed engine tests
public class ChapterPackWindowTests
{
    [SkippableFact]
    public void A_player_entering_4_1_downloads_its_pack_from_the_local_service_and_later_opens_it_at_once()
    {
        WindowRun.RequireDisplay();
        var dir = Directory.CreateTempSubdirectory("bantaro-chapterpack-").FullName;
        var data = Path.Combine(dir, "data");
        var shots = Path.Combine(dir, "shots");
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(shots);
        string Script(string name, string? size = null)
        {
            var path = Path.Combine(dir, Path.GetFileName(name));
            File.WriteAllText(path, File.ReadAllText(WindowRun.Fixture(name)).Replace("SHOTS", shots).Replace("SIZE", size ?? ""));
            return path;
        }

        // A new player with an account and a character, as a first visit leaves them.
        var first = WindowRun.Run("first.png", "--data-dir", data, "--script", Script("Menus/NewPlayer.script"));
        Assert.True(first.ExitCode == 0, first.Output);
        // Arcs 1 to 3 finished on earlier visits (their own roads are played elsewhere), so arc 4 is open on the map.
        FinishFirstArcs(data);

        var pack = Content.ChapterPackFiles.Shipped.Find("4-1")!;
        var road = WindowRun.Run("road.png", "--data-dir", data, "--script", Script("Stages/ChapterPackRoad.script", ArcPackLoader.SizeText(pack.bytes)));
        Console.WriteLine("screenshots in " + shots);
        Assert.True(road.ExitCode == 0, road.Output);
        Assert.Contains("Script: done.", road.Output);
        var bundle = Path.Combine(data, ArcPackLoader.PacksFolder, pack.sha256 + ".bundle");
        Assert.True(File.Exists(bundle) && ArcPackCatalog.HasVerifiedFile(bundle, pack), "the pack was not downloaded and verified\n" + road.Output);

        var again = WindowRun.Run("again.png", "--data-dir", data, "--script", Script("Stages/ChapterPackAgain.script"));
        Assert.True(again.ExitCode == 0, again.Output);
        Assert.Contains("Script: done.", again.Output);
        Assert.True(File.Exists(Path.Combine(shots, "level-4-1.png")));
    }

    private static void FinishFirstArcs(string data)
    {
        var files = new[] { Path.Combine(data, "player.txt") }.Concat(Directory.GetFiles(Path.Combine(data, "accounts"), "*.json"));
        foreach (var file in files)
        {
            var root = JsonNode.Parse(File.ReadAllText(file))!;
            foreach (var list in Lists(root, "StageCompleted"))
                foreach (var record in list.OfType<JsonObject>().Where(r => (int)r["Arcnumber"]! <= 3))
                    for (int level = 1; level <= 3; level++)
                    {
                        record[$"level{level}"] = true;
                        record[$"level{level}HighestDifficultyCompleted"] = 0;
                    }
            File.WriteAllText(file, root.ToJsonString());
        }
    }

    private static IEnumerable<JsonArray> Lists(JsonNode node, string name) => node switch
    {
        JsonObject o => o.SelectMany(p => p.Key == name && p.Value is JsonArray a ? new[] { a } : p.Value is null ? Array.Empty<JsonArray>() : Lists(p.Value, name)),
        JsonArray a => a.Where(n => n is not null).SelectMany(n => Lists(n!, name)),
        _ => Array.Empty<JsonArray>(),
    };
}
