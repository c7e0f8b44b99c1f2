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
        // The player chose the language on an earlier visit; a fresh install has no preference and plays in English.
        var data = WindowRun.DataDir(dir, preference);
        WindowRun.RunScript("Menus/NewPlayer.script", data, Path.Combine(dir, "shots"), Shots);
        Assert.Contains("verify-email", string.Concat(Directory.GetFiles(Path.Combine(data, "outbox")).Select(File.ReadAllText)));
        var save = File.ReadAllText(Path.Combine(data, "player.txt"));
        Assert.Contains("\"IsStarted\":true", save);
        Assert.Contains("\"Character\":1", save);
        Assert.Matches("\"_id\":\"[^\"]+\"", save);
        Assert.Contains("\"storyDifficulty\": 0", File.ReadAllText(Path.Combine(data, "prefs.json")));
    }
}
