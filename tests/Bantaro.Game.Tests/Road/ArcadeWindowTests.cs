using System.Text.Json.Nodes;
using Bantaro.Game.Tests.Window;

namespace Bantaro.Game.Tests.Road;

/// <summary>
/// The arcade road in the real window: a player who finished arcs 1 to 3 opens the arcade map from the menus,
/// finds arc 4's arcade level locked and arc 1's open, enters it, picks up a missing record and reads it in the
/// found-items gallery, in the language the player chose.
/// </summary>
[Collection("Engine")] // a heavy window run: kept apart from the timed engine tests
public class ArcadeWindowTests
{
    [SkippableTheory]
    [InlineData(0, "Record of the Balangay")]
    [InlineData(1, "Tala ng Balangay")]
    public void A_player_who_finished_arc_1_plays_its_arcade_level_from_the_menus_and_reads_a_found_record(int language, string record)
    {
        WindowRun.RequireDisplay();
        // A new player with an account and a character, who has since finished arcs 1 to 3, kept the records of
        // 1-2 and 1-3 (not those of 1-1) and chose a language.
        var player = new PreparedPlayer("arcade");
        player.FinishArcs(3);
        var owned = JsonNode.Parse(File.ReadAllText(WindowRun.Fixture("Road/arc1-owned-records.json")))!.AsArray();
        player.EditSaves(root =>
        {
            foreach (var list in PreparedPlayer.Lists(root, "inventoryFindables"))
                foreach (var item in owned) list.Add(item!.DeepClone());
        });
        var prefsFile = Path.Combine(player.Data, "prefs.json");
        var prefs = JsonNode.Parse(File.ReadAllText(prefsFile))!;
        prefs["int"]!["language"] = language;
        File.WriteAllText(prefsFile, prefs.ToJsonString());

        var road = WindowRun.Run(TimeSpan.FromSeconds(240), "road.png", "--data-dir", player.Data, "--script", player.Script("Road/ArcadeEntry.script", "RECORD", record));
        Console.WriteLine("screenshots in " + player.Shots);
        Assert.True(road.ExitCode == 0, road.Output);
        Assert.DoesNotContain("[ERROR] Script:", road.Output);
        Assert.Contains("Script: done.", road.Output);
        foreach (var shot in new[] { "arcade-map-locked", "arcade-map", "arcade-level", "gallery", "details" })
            Assert.True(File.Exists(Path.Combine(player.Shots, shot + ".png")), $"{shot} was not taken\n{road.Output}");
    }
}
