using Bantaro.Game.Tests.Window;

namespace Bantaro.Game.Tests.Menus;

/// <summary>
/// A new player in the real window, driven by taps and typing fed to the input devices: splash, sign up,
/// the verification link from the outbox, sign in, settings, a character, arc 1, Easy, and level 1-1.
/// </summary>
[Collection("Engine")] // a heavy window run: kept apart from the timed engine tests
public class NewPlayerWindowTests
{
    private static readonly string[] Shots =
    {
        "01-splash", "02-login", "02b-reset", "03-signup", "04-account-created", "05-login-filled", "06-menu", "06b-settings", "06c-about",
        "06d-tutorial", "07-character-boy", "08-character-girl", "09-modes", "10-map", "11-arc-1", "12-difficulty", "13-level-1-1",
    };

    [SkippableTheory]
    [InlineData("English", 0)]
    [InlineData("Filipino", 1)]
    public void A_new_player_signs_up_verifies_signs_in_creates_a_character_and_reaches_level_1_1(string language, int preference)
    {
        WindowRun.RequireDisplay();
        var dir = Directory.CreateTempSubdirectory("bantaro-newplayer-" + language + "-").FullName;
        var data = Path.Combine(dir, "data");
        var shots = Path.Combine(dir, "shots");
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(shots);
        // The player chose the language on an earlier visit; a fresh install has no preference and plays in English.
        if (preference != 0) File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"int\":{\"language\":" + preference + "}}");
        var script = Path.Combine(dir, "new-player.script");
        File.WriteAllText(script, File.ReadAllText(WindowRun.Fixture("Menus/NewPlayer.script")).Replace("SHOTS", shots));

        var r = WindowRun.Run("last.png", "--data-dir", data, "--script", script);
        Console.WriteLine("screenshots in " + shots);

        Assert.True(r.ExitCode == 0, r.Output);
        Assert.DoesNotContain("[ERROR] Script:", r.Output);
        Assert.Contains("Script: done.", r.Output);
        foreach (var s in Shots)
        {
            var file = Path.Combine(shots, s + ".png");
            Assert.True(File.Exists(file) && new FileInfo(file).Length > 2000, $"{s} was not taken\n{r.Output}");
        }
        Assert.Contains("verify-email", string.Concat(Directory.GetFiles(Path.Combine(data, "outbox")).Select(File.ReadAllText)));
        var save = File.ReadAllText(Path.Combine(data, "player.txt"));
        Assert.Contains("\"IsStarted\":true", save);
        Assert.Contains("\"Character\":1", save);
        Assert.Matches("\"_id\":\"[^\"]+\"", save);
        Assert.Contains("\"storyDifficulty\": 0", File.ReadAllText(Path.Combine(data, "prefs.json")));
    }
}
