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
        // A new player with an account and a character, as a first visit leaves them, who finished arcs 1 to 3 on
        // earlier visits (their own roads are played elsewhere), so arc 4 is open on the map.
        var player = new PreparedPlayer("chapterpack");
        player.FinishArcs(3);
        var (data, shots) = (player.Data, player.Shots);

        var pack = Content.ChapterPackFiles.Shipped.Find("4-1")!;
        var road = WindowRun.Run("road.png", "--data-dir", data, "--script", player.Script("Stages/ChapterPackRoad.script", "SIZE", ArcPackLoader.SizeText(pack.bytes)));
        Console.WriteLine("screenshots in " + shots);
        Assert.True(road.ExitCode == 0, road.Output);
        Assert.Contains("Script: done.", road.Output);
        var bundle = Path.Combine(data, ArcPackLoader.PacksFolder, pack.sha256 + ".bundle");
        Assert.True(File.Exists(bundle) && ArcPackCatalog.HasVerifiedFile(bundle, pack), "the pack was not downloaded and verified\n" + road.Output);

        var again = WindowRun.Run("again.png", "--data-dir", data, "--script", player.Script("Stages/ChapterPackAgain.script"));
        Assert.True(again.ExitCode == 0, again.Output);
        Assert.Contains("Script: done.", again.Output);
        Assert.True(File.Exists(Path.Combine(shots, "level-4-1.png")));
    }
}
