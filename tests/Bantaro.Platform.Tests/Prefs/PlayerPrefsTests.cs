/*
 * Checks that PlayerPrefs keeps its int, float and string values in prefs.json inside an engine's
 * data folder and that they outlive the engine. Each test starts a TestEngine, works through the
 * static PlayerPrefs calls, then reads the file itself or starts a further engine on the same
 * folder to see what was kept. The static calls act on shared state, so the class belongs to the
 * "Engine" collection, whose tests xUnit does not run in parallel with each other.
 */
namespace Bantaro.Platform.Tests.Prefs;

[Collection("Engine")]
public class PlayerPrefsTests
{
    private static string PrefsFile(string dataDir) => Path.Combine(dataDir, "prefs.json");

    [Fact]
    public void Values_survive_a_new_engine_after_save_and_kinds_stay_apart()
    {
        using var first = new TestEngine();
        PlayerPrefs.SetInt("language", 1);
        PlayerPrefs.SetFloat("music", 0.1f);
        PlayerPrefs.SetString("Bantaro.JoystickLayout.v1", "{\"x\":1} ñ");
        PlayerPrefs.SetInt("gone", 4);
        PlayerPrefs.DeleteKey("gone");
        Assert.True(PlayerPrefs.Save());

        // The first engine is disposed only when the method ends, so what is read below rests on
        // the Save call and not on a write at disposal.
        using var second = new TestEngine(dataDir: first.DataDir);
        Assert.Equal(1, PlayerPrefs.GetInt("language"));
        Assert.Equal(0.1f, PlayerPrefs.GetFloat("music"));
        Assert.Equal("{\"x\":1} ñ", PlayerPrefs.GetString("Bantaro.JoystickLayout.v1"));
        Assert.False(PlayerPrefs.HasKey("gone"));
        Assert.Equal(7, PlayerPrefs.GetInt("storyDifficulty", 7));
        // a key read as another kind gives the fallback
        Assert.Equal(-1f, PlayerPrefs.GetFloat("language", -1f));
        Assert.Equal("d", PlayerPrefs.GetString("language", "d"));
        // Setting a key under another kind replaces the old entry: the int 1 is gone and GetInt
        // falls back to 0.
        PlayerPrefs.SetString("language", "now a string");
        Assert.Equal(0, PlayerPrefs.GetInt("language"));
        PlayerPrefs.DeleteAll();
        Assert.False(PlayerPrefs.HasKey("music"));
    }

    [Fact]
    public void Ending_the_engine_writes_unsaved_values()
    {
        using var first = new TestEngine();
        PlayerPrefs.SetInt("ENERGY", 3);
        // Save is not called, so Quit itself has to write ENERGY before the second engine reads
        // the folder.
        first.Engine.Quit();
        using var second = new TestEngine(dataDir: first.DataDir);
        Assert.Equal(3, PlayerPrefs.GetInt("ENERGY"));
    }

    [Fact]
    public void Saving_replaces_the_file_whole_and_leaves_no_temporary_file()
    {
        using var e = new TestEngine();
        // Written after the engine starts, so "old" can reach the saved text only if the file is
        // read later than this.
        File.WriteAllText(PrefsFile(e.DataDir), """{"int":{"old":1},"float":{},"string":{}}""");
        var before = File.ReadAllText(PrefsFile(e.DataDir));
        PlayerPrefs.SetInt("new", 2);
        // nothing touches the file until a save
        Assert.Equal(before, File.ReadAllText(PrefsFile(e.DataDir)));
        Assert.True(PlayerPrefs.Save());
        var text = File.ReadAllText(PrefsFile(e.DataDir));
        Assert.Contains("\"old\": 1", text);
        Assert.Contains("\"new\": 2", text);
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFiles(e.DataDir).Select(Path.GetFileName));
    }

    /// <summary>
    /// The texts fail at different depths: JSON cut short, an array as the root, a string where an
    /// int belongs, and NUL characters.
    /// </summary>
    [Theory]
    [InlineData("{\"int\":{\"language\":")]
    [InlineData("[1,2]")]
    [InlineData("{\"int\":{\"language\":\"one\"}}")]
    [InlineData("\0\0\0")]
    public void A_damaged_file_is_set_aside_with_a_warning_and_defaults_are_used(string damaged)
    {
        using var e = new TestEngine();
        File.WriteAllText(PrefsFile(e.DataDir), damaged);
        using var log = TestEngine.CaptureLog();
        Assert.Equal(0, PlayerPrefs.GetInt("language"));
        Assert.Contains(log.At(LogLevel.Warning), l => l.StartsWith("PlayerPrefs:") && l.Contains("damaged"));
        var aside = Assert.Single(Directory.GetFiles(e.DataDir, "prefs.json.corrupt-*"));
        Assert.Equal(damaged, File.ReadAllText(aside));
        PlayerPrefs.SetInt("language", 1);
        Assert.True(PlayerPrefs.Save());
        Assert.Equal(damaged, File.ReadAllText(aside));
        using var again = new TestEngine(dataDir: e.DataDir);
        Assert.Equal(1, PlayerPrefs.GetInt("language"));
    }
}
