using System.Globalization;
using System.Text;
using System.Text.Json;
using Bantaro.Game.Tests.Window;

namespace Bantaro.Game.Tests.Road;

/// <summary>
/// A new player finishes arc 1 in the real window, from a fresh data folder, with nothing but taps and keys
/// fed to the input devices: signs up and in, makes a character, enters 1-1 from the map on Easy, pauses and
/// resumes with Escape, fights every enemy with J, K and L, picks up the records in order, answers each elder
/// (a wrong answer first), opens the chests, takes the portal, plays 1-2 and 1-3 the same way (dying once at the
/// start of 1-2 in a raider's reach and starting the level again from the game-over card; buying in the shop and
/// opening the inventory from the HUD on the way), then finds the arc-1 statue in the gallery and
/// arc 2's first level open. The saved record is checked at the end; every screen is kept as a screenshot.
/// </summary>
[Collection("Engine")] // a heavy window run: kept apart from the timed engine tests
public class PlayThroughWindowTests
{
    private static readonly string[] Levels = { "1-1", "1-2", "1-3" };

    // The girl in Filipino and the boy in English, both at once.
    // The same road runs headless in CoursePlayTests (arc 1, both characters). In a window on a loaded machine it
    // is not yet reliable: the walk into 1-2's raider can end in the character's death before it is in reach, and
    // the walk from 1-3's boss round the stockade can stick; run it by hand until those walks are mended.
    [Fact(Skip = "unreliable in a slow window: the walk to 1-2's raider can end in death before reach, the walk round 1-3's stockade can stick; the same road runs headless in CoursePlayTests")]
    public void New_players_finish_arc_1_from_the_menus_with_keys_and_taps() => Play(("girl", "Filipino", 1), ("boy", "English", 0));

    // Each road in its own program, all at once on the tests' display: they take the time of one.
    private static void Play(params (string character, string language, int preference)[] roads)
    {
        WindowRun.RequireDisplay();
        var started = roads.Select(road => (road, run: Start(road.character, road.preference))).ToList();
        try
        {
            var until = DateTime.UtcNow.AddMinutes(15);
            foreach (var (road, run) in started)
            {
                int left = (int)Math.Max(0, (until - DateTime.UtcNow).TotalMilliseconds);
                Assert.True(run.program.WaitForExit(left), $"the {road.character}'s road did not finish in 15 minutes\n{Tail(run.program.Output)}");
            }
            foreach (var (road, run) in started) Check(road.character, road.language, run.program, run.data, run.shots);
        }
        finally
        {
            foreach (var (_, run) in started) run.program.Dispose();
        }
    }

    private static (WindowRun.Running program, string data, string shots) Start(string character, int preference)
    {
        var dir = Directory.CreateTempSubdirectory($"bantaro-road-{character}-").FullName;
        var data = Path.Combine(dir, "data");
        var shots = Path.Combine(dir, "shots");
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(shots);
        if (preference != 0) File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"int\":{\"language\":" + preference + "}}");
        var script = Path.Combine(dir, "road.script");
        File.WriteAllText(script, Script(character, preference != 0, shots));
        return (WindowRun.Start("last.png", "--data-dir", data, "--script", script), data, shots);
    }

    private static void Check(string character, string language, WindowRun.Running program, string data, string shots)
    {
        Console.WriteLine($"{character}/{language}: screenshots in {shots}");
        var r = program.Result();
        string who = $"{character}/{language}: ";
        Assert.True(r.ExitCode == 0, who + Tail(r.Output));
        Assert.True(r.Output.Contains("Script: done.", StringComparison.Ordinal), who + Tail(r.Output));
        using var save = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "player.txt")));
        var root = save.RootElement;
        Assert.Equal(character == "girl" ? 1 : 0, root.GetProperty("CharacterInfo").GetProperty("Character").GetInt32());
        var arc1 = root.GetProperty("StageCompleted").EnumerateArray().First(s => s.GetProperty("Arcnumber").GetInt32() == 1);
        foreach (var level in new[] { 1, 2, 3 })
        {
            Assert.True(arc1.GetProperty($"level{level}").GetBoolean(), $"{who}arc 1 level {level} is not recorded complete");
            Assert.Equal(0, arc1.GetProperty($"level{level}HighestDifficultyCompleted").GetInt32());
        }
        Assert.Contains(root.GetProperty("CharacterInfo").GetProperty("inventoryConsumable").EnumerateArray(),
            i => i.GetProperty("Itemname").GetString() == BoughtItem);
    }

    private const string BoughtItem = "Herbal Tonic", BoughtItemTL = "Tonikong Damong-gamot";

    private static string Tail(string output)
    {
        var lines = output.Split('\n').Where(l => !l.StartsWith("ALSA", StringComparison.Ordinal)).ToArray();
        return string.Join('\n', lines.Skip(Math.Max(0, lines.Length - 60)));
    }

    /// <summary>The whole road as a script: the sign-up fixture, then each level from its own files.</summary>
    internal static string Script(string character, bool filipino, string shots)
    {
        var s = SignUp(character, shots);
        foreach (var level in Levels) Level(s, level, filipino, shots, last: level == Levels[^1]);
        Ending(s, 1, shots);
        return s.ToString();
    }

    /// <summary>
    /// The end of a road that finished arcs 1 to <paramref name="arcs"/>: back on the map, the gallery with the
    /// statue of every arc finished (the player walks to each; the next arc's is not there), then the next arc's
    /// first level open on the map.
    /// </summary>
    internal static void Ending(StringBuilder s, int arcs, string shots)
    {
        s.AppendLine($"""
            # Back on the map with arc {arcs} complete; the statues stand in the gallery; arc {arcs + 1}'s first level opens.
            click Dialogue/Complete/Panel/Home
            scene MainMenu 60
            waitfor MainCanvas/ArcStage/AdventureSelection 20
            wait 0.5
            shot {shots}/90-map-after-arc-{arcs}.png
            click MainCanvas/ArcStage/AdventureSelection/Back to modes
            waitfor MainCanvas/ArcStage/ModeSelection/Back to menu 5
            click MainCanvas/ArcStage/ModeSelection/Back to menu
            waitfor AchievementButton 10
            wait 0.5
            click AchievementButton
            waitfor AchievementPanel 5
            wait 0.5
            shot {shots}/91-achievements.png
            click View
            scene Achievement 30
            """);
        for (int arc = 1; arc <= arcs; arc++)
        {
            s.AppendLine($"waitfor {Statue(arc)} 10");
            s.AppendLine($"walkto {Statue(arc)} 3 30");
        }
        if (arcs < 10) s.AppendLine($"waitgone {Statue(arcs + 1)} 2");
        s.AppendLine($"""
            wait 0.5
            shot {shots}/92-gallery-statue.png
            click Gallery UI/Back
            scene MainMenu 30
            waitfor MainCanvas/TapPrompt 20
            click MainCanvas/StartButton
            waitfor MainCanvas/Menu/Resume 30
            click MainCanvas/Menu/Resume
            waitfor MainCanvas/ArcStage/ModeSelection 5
            click MainCanvas/ArcStage/ModeSelection/Adventure
            waitfor MainCanvas/ArcStage/AdventureSelection 5
            """);
        if (arcs < 10)
        {
            string region = Region(arcs + 1);
            s.AppendLine($"""
                click MainCanvas/ArcStage/AdventureSelection/Tabs/{region}
                waitfor MainCanvas/ArcStage/AdventureSelection/Regions/{region} map/Arc {arcs + 1} 5
                click MainCanvas/ArcStage/AdventureSelection/Regions/{region} map/Arc {arcs + 1}
                waitfor MainCanvas/ArcStage/AdventureSelection/ArcDetails 5
                wait 0.3
                shot {shots}/93-arc-{arcs + 1}.png
                click MainCanvas/ArcStage/AdventureSelection/ArcDetails/Level 1
                waitfor DifficultySelectPopup 5
                wait 0.3
                shot {shots}/94-arc-{arcs + 1}-level-1-open.png
                """);
        }
        s.AppendLine("quit");
    }

    // The map's tab that holds an arc's marker.
    private static string Region(int arc) => arc switch { 2 => "dds", 3 or 5 => "bisaya", _ => "Luzon" };

    /// <summary>The sign-up fixture for one character: from the splash to the difficulty of level 1-1.</summary>
    internal static StringBuilder SignUp(string character, string shots) =>
        new(File.ReadAllText(WindowRun.Fixture("Road/SignUp.script"))
            .Replace("SHOTS", shots)
            .Replace("EMAIL", $"road.{character}@example.com")
            .Replace("USER", "Road" + char.ToUpperInvariant(character[0]) + character[1..])
            .Replace("CHOOSE", character == "girl" ? "click MainCanvas/CharacterSelect/Panel/Choices/To girl Toggle" : "# the boy is chosen at first"));

    /// <summary>
    /// One level: the opening, the fights, the records and their elders, the chests, the portal and the results;
    /// all but the last level of a road go on with the results' Continue.
    /// </summary>
    internal static void Level(StringBuilder s, string level, bool filipino, string shots, bool last, Action<StringBuilder>? beforeFights = null)
    {
        using var history = JsonDocument.Parse(File.ReadAllText(Path.Combine(WindowRun.RepoRoot(), "tools", "levels", "history", level + ".json")));
        string shot = $"{shots}/{level}";
        void Line(string text) => s.AppendLine(text);

        Line($"# ---- level {level}");
        Line($"scene {level} 60");
        if (level.EndsWith("-1", StringComparison.Ordinal)) Line("waitgone Intro 40"); // the arc's intro clip, watched to its end
        Line("waitfor Dialogue/DialoguePanel/Box 20");
        Line("wait 0.5");
        Line($"shot {shot}-01-opening.png");
        Line("tapthrough Dialogue/DialoguePanel/Box 40");
        Line("wait 1");
        Line($"shot {shot}-02-hud.png");
        var mobs = Children(level, "Mobs");
        if (level == "1-1")
        {
            Line("key Escape");
            Line("waitfor HUD/Pause menu 5");
            Line("wait 0.3");
            Line($"shot {shot}-03-paused.png");
            Line("key Escape");
            Line("waitgone HUD/Pause menu 5");
        }
        if (level == "1-2")
        {
            // Into a raider's reach without striking back, until the character falls; the game-over card's
            // Try Again starts the level again from its opening.
            const string card = "GameOverCard(Clone)/Death backdrop/Safe area/Game over card";
            Line($"walkto Mobs/{mobs.First(m => m.StartsWith("Bagani", StringComparison.Ordinal))} 3 60");
            Line($"waitfor {card} 120");
            Line("wait 1");
            Line($"shot {shot}-03-game-over.png");
            Line($"click {card}/Restart");
            Line("waitgone GameOverCard(Clone) 30");
            Line($"scene {level} 60");
            Line("waitfor Dialogue/DialoguePanel/Box 30");
            Line("wait 0.5");
            Line($"shot {shot}-04-restarted.png");
            Line("tapthrough Dialogue/DialoguePanel/Box 40");
            Line("wait 1");
        }
        if (level == "1-3")
        {
            // The coins of 1-1 and 1-2 buy a tonic: the shop from the pause card, then the inventory from the HUD.
            Line("key Escape");
            Line("waitfor HUD/Pause menu 5");
            Line("click HUD/Pause menu/Pause card/Shopbutton");
            Line("waitfor Shop screen 5");
            Line("wait 0.5");
            Line($"shot {shot}-03-shop.png");
            Line("click Shop screen/Shop/Shop Toolbar/Consumables");
            Line("wait 0.5");
            Line($"clicktext {(filipino ? BoughtItemTL : BoughtItem)}");
            Line("wait 0.5");
            Line($"shot {shot}-04-shop-item.png");
            Line("click Buy");
            Line("wait 1");
            Line($"shot {shot}-05-bought.png");
            Line("click Shop screen/Shop/buttons/Back");
            Line("waitfor HUD/Pause menu 5");
            Line("key Escape");
            Line("waitgone HUD/Pause menu 5");
            Line("click HUD/InventoryButton");
            Line("waitfor Inventory screen 5");
            Line("wait 0.5");
            Line($"shot {shot}-06-inventory.png");
            Line("click Inventory screen/bg/Back");
            Line("waitfor HUD/Pause menu 5");
            Line("key Escape");
            Line("waitgone HUD/Pause menu 5");
        }
        beforeFights?.Invoke(s);
        foreach (var mob in mobs)
        {
            // A boss level's bar shows the boss while it lives and goes when it falls.
            if (mob == "Boss") Line("waitfor Boss/BossBar/Panel 5");
            Line($"fight Mobs/{mob} 120");
            if (mob == "Boss") Line("waitgone Boss/BossBar/Panel 10");
        }
        Line("wait 1");
        Line($"shot {shot}-10-enemies-defeated.png");

        var elders = history.RootElement.GetProperty("elders").EnumerateArray().ToList();
        var records = Children(level, "Quest Items");
        for (int i = 0; i < Math.Max(records.Count, elders.Count); i++)
        {
            int n = i + 1;
            if (i < records.Count)
            {
                Line($"walkto Quest Items/{records[i]} 1.2 40");
                Line($"waitfor HUD/PickUp {n} 5");
                Line($"click HUD/PickUp {n}");
                // The record opens in the paper reader; the player reads it and closes it.
                Line("waitfor Papers/Reader 5");
                Line("wait 0.5");
                Line($"shot {shot}-1{n}-record.png");
                Line("clicktext X");
                Line("waitgone Papers/Reader 5");
            }
            if (i >= elders.Count) continue;
            var elder = elders[i];
            string name = elder.GetProperty("name").GetString()!;
            string panel = $"Dialogue/QuestHolder/Question {n}(Clone)";
            Line($"walkto Elders/{name} 1.8 40");
            Line($"waitfor HUD/Talk {n} 5");
            Line($"click HUD/Talk {n}");
            Line("waitfor Dialogue/DialoguePanel/Box 5");
            Line("tapthrough Dialogue/DialoguePanel/Box 30");
            Line($"waitfor {panel} 10");
            Line("wait 0.5");
            Line($"shot {shot}-2{n}-question.png");
            var q = elder.GetProperty("question");
            if (q.GetProperty("kind").GetString() == "mc")
            {
                var choices = Strings(q, filipino && q.TryGetProperty("choicesTL", out _) ? "choicesTL" : "choices");
                int answer = q.GetProperty("answer").GetInt32();
                Line($"clicktext {choices[(answer + 1) % choices.Count]}");
                Line("wait 1");
                Line($"shot {shot}-2{n}-wrong.png");
                Line($"clicktext {choices[answer]}");
            }
            else
            {
                string answer = q.GetProperty(filipino && q.TryGetProperty("answerTL", out _) ? "answerTL" : "answer").GetString()!;
                var words = answer.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                var wrong = words.Reverse().ToArray();
                foreach (var (word, k) in wrong.Select((w, k) => (w, k))) Line($"dragtext {word} -> {panel}/Slot{k}");
                Line("wait 0.5");
                Line($"click {panel}/Submit");
                Line("wait 1");
                Line($"shot {shot}-2{n}-wrong.png");
                foreach (var (word, k) in words.Select((w, k) => (w, k))) Line($"dragtext {word} -> {panel}/Slot{k}");
                Line("wait 0.5");
                Line($"click {panel}/Submit");
            }
            Line($"waitgone {panel} 10");
            Line("wait 0.5");
            Line("tapthrough Dialogue/DialoguePanel/Box 30");
        }

        var chests = Children(level, "Chests");
        for (int k = 0; k < chests.Count; k++)
        {
            Line($"walkto Chests/{chests[k]} 1.8 40");
            Line($"waitfor HUD/Open {k + 1} 5");
            Line($"click HUD/Open {k + 1}");
            Line($"waitgone Chests/{chests[k]} 10");
        }
        Line("wait 1");
        Line("walkto Portal 1.5 60");
        Line("waitfor HUD/Enter Portal 10");
        Line($"shot {shot}-30-portal.png");
        Line("click HUD/Enter Portal");
        Line("waitfor Dialogue/Complete 10");
        Line("wait 1");
        Line($"shot {shot}-31-results.png");
        if (!last) Line("click Dialogue/Complete/Panel/Continue");
    }

    /// <summary>The gallery's statue of an arc (its manager lists one statue per arc, in order).</summary>
    internal static string Statue(int arc)
    {
        using var scene = JsonDocument.Parse(File.ReadAllText(Path.Combine(WindowRun.RepoRoot(), "content", "Scenes", "Achievement.json")));
        return scene.RootElement.GetProperty("objects").EnumerateArray()
            .SelectMany(o => o.TryGetProperty("components", out var c) ? c.EnumerateArray() : Enumerable.Empty<JsonElement>())
            .First(c => c.GetProperty("type").GetString() == "Achievementmanager")
            .GetProperty("fields").GetProperty("statues")[arc - 1].GetString()!;
    }

    private static List<string> Children(string level, string name)
    {
        using var scene = JsonDocument.Parse(File.ReadAllText(SceneFile(level)));
        return scene.RootElement.GetProperty("objects").EnumerateArray().First(o => o.TryGetProperty("name", out var n) && n.GetString() == name)
            .GetProperty("children").EnumerateArray().Select(c => c.GetProperty("name").GetString()!).ToList();
    }

    // A built-in level's scene, or the scene in the source of the chapter pack that ships it.
    private static string SceneFile(string level)
    {
        var content = Path.Combine(WindowRun.RepoRoot(), "content");
        var builtIn = Path.Combine(content, "Scenes", level + ".json");
        if (File.Exists(builtIn)) return builtIn;
        return Directory.GetDirectories(Path.Combine(content, "Packs")).Select(d => Path.Combine(d, level + ".json")).First(File.Exists);
    }

    private static List<string> Strings(JsonElement e, string key) => e.GetProperty(key).EnumerateArray().Select(x => x.GetString()!).ToList();
}
