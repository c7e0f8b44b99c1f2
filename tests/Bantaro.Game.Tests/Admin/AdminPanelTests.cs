/*
 * Tests the admin panel's input parsing, access check, editing, stage buttons and layout. The
 * parse tests call static helpers; the others use a fresh AdminFixture each, whose record starts
 * with 40 gold, 500 health and ten arcs not completed. Most go through OpenPanel, type into the
 * input fields, call the method behind a button and then read the record and the title, where the
 * panel reports success or failure. The right must be read into the gateway before the panel will
 * open.
 */
using Bantaro.Game.Core;
using Bantaro.Game.Online;
using Bantaro.Game.Player;
using Bantaro.Platform;
using Bantaro.Platform.UI;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Game.Tests.Admin;

public class AdminParseRuleTests
{
    /// <summary>
    /// The value to keep is 40. Spaces around a number are accepted and negatives pass, while a
    /// fraction or a number too large for an int, such as 99999999999, counts as unparsable and
    /// gives 40.
    /// </summary>
    [Theory]
    [InlineData("abc", 40)]
    [InlineData("", 40)]
    [InlineData("-5", -5)]
    [InlineData(" 7 ", 7)]
    [InlineData("99999999999", 40)]
    [InlineData("3.5", 40)]
    public void Whole_numbers_parse_or_keep_the_value(string text, int expected) =>
        Assert.Equal(expected, AdminPanel.ParseIntOrKeep(text, 40));

    [Theory]
    [InlineData("0.25", 0.25)]
    [InlineData("1e3", 1000)]
    [InlineData("x", 0.5)]
    [InlineData("NaN", 0.5)]
    [InlineData("Infinity", 0.5)]
    [InlineData("1e400", 0.5)]
    public void Fractions_parse_or_keep_the_value_and_never_become_infinite(string text, double expected)
    {
        Assert.Equal(expected, AdminPanel.ParseDoubleOrKeep(text, 0.5));
        // 1e40 is an ordinary double but lies beyond the float range of about 3.4e38, so it tests
        // the float overflow on its own, as 1e400 does for double. Both must return the kept 0.5
        // and not infinity.
        Assert.Equal((float)expected, AdminPanel.ParseFloatOrKeep(text == "1e400" ? "1e40" : text, 0.5f));
    }
}

[Collection("Engine")]
public class AdminPanelTests : IDisposable
{
    private readonly AdminFixture _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The eligibility read has to come first, because Open leaves the panel closed for an account
    /// whose right the gateway has not read.
    /// </summary>
    private AdminPanel OpenPanel()
    {
        _f.ReadEligibility();
        var admin = _f.Canvas();
        admin.Open();
        Assert.True(admin.IsOpen);
        return admin;
    }

    private static string Title(AdminPanel admin) => admin.titleText!.text;

    /// <summary>
    /// Searches inactive objects too, so a button is found even while its part of the panel is
    /// hidden. First throws if the name does not exist, which fails the test.
    /// </summary>
    private static Button ButtonNamed(AdminPanel admin, string name) =>
        admin.panel!.GetComponentsInChildren<Button>(true).First(b => b.gameObject.name == name);

    [Fact]
    public void The_right_needs_the_gateway_s_eligibility_for_the_signed_in_account_and_its_own_record()
    {
        var admin = _f.Canvas();
        Assert.False(admin.RequireCheatAccess());           // eligibility not read yet
        _f.ReadEligibility();
        Assert.True(admin.RequireCheatAccess());

        _f.Record._id = "someone-else";                     // a record of another account
        Assert.False(admin.RequireCheatAccess());
        // The matching id is restored so that the next refusal can come from nothing but the
        // revoked right.
        _f.Record._id = _f.Uid;

        // Grant writes to the store alone; the gateway keeps the value it read earlier until
        // ReadEligibility fetches it again.
        _f.Grant(_f.Uid, false);                           // revoked
        _f.ReadEligibility();
        Assert.False(admin.RequireCheatAccess());
        admin.Open();
        Assert.False(admin.IsOpen);
    }

    [Fact]
    public void Apply_stores_parsed_values_keeps_unparsable_ones_and_sets_the_running_player()
    {
        var player = new GameObject("Player").AddComponent<playerstate>();
        // Equipment is set so that the test can tell base values from the running player's totals:
        // 600 + 120 = 720 health and 20 + 8 = 28 defense, while the record keeps the bare 600.
        _f.Record.CharacterInfo.PendantEquiped = new GearData { health = 120, defense = 8 };
        var admin = OpenPanel();
        Assert.Equal("500", admin.healthInput!.text);
        Assert.Equal(AdminPanel.TitleDefault, Title(admin));

        admin.goldInput!.text = "lots";
        admin.levelInput!.text = "-5";
        admin.healthInput.text = "600";
        admin.defenseInput!.text = "20";
        admin.critRateInput!.text = "0.35";
        admin.Apply();

        // "lots" does not parse, so gold stays 40, and the other fields are still applied. Level
        // -5 is stored as typed, since Apply sets no lower bound on it.
        Assert.Equal((40, -5, 600, 0.35), (_f.Record.Gold, _f.Record.Level, _f.Record.CharacterInfo.Health, _f.Record.CharacterInfo.CritRate));
        Assert.Equal("SUCCESS: Values saved.", Title(admin));
        Assert.Equal(AdminPanel.SuccessColor, admin.titleText!.color);
        Assert.Equal((720, 28, 720f), (player.maxhealth, player.defense, player.currenthealth));
        // Reads the file on disk to show that Apply also saves, beyond changing the record in
        // memory. Spaces are stripped so that the check does not depend on the JSON layout.
        var saved = File.ReadAllText(SaveGame.GetPlayerFilePath());
        Assert.Contains("\"Level\":-5", saved.Replace(" ", ""));
    }

    [Fact]
    public void Level_completion_needs_an_arc_that_exists_and_changes_only_that_level()
    {
        var admin = OpenPanel();
        // The arc field has not been filled in yet, so this is the case of missing input; arc 11
        // below is a valid number with no entry in the record.
        admin.CompleteLevel2ForArc();
        Assert.Equal("CHECK: Enter a valid arc number first.", Title(admin));
        Assert.Equal(AdminPanel.FailureColor, admin.titleText!.color);

        admin.arcToUnlockInput!.text = "11";
        admin.CompleteLevel1ForArc();
        Assert.Equal("CHECK: Arc 11 does not exist in this save.", Title(admin));
        // A refused arc must not be added to the list, which still holds the fixture's ten.
        Assert.Equal(10, _f.Record.StageCompleted.Count);

        admin.arcToUnlockInput.text = "2";
        admin.CompleteLevel3ForArc();
        // The fixture adds arcs 1 to 10 in order, so arc 2 is at index 1. Level 3 goes to
        // difficulty 2, the value that stands for all difficulties here, while the untouched
        // levels keep -1.
        var arc2 = _f.Record.StageCompleted[1];
        Assert.Equal((false, false, true), (arc2.level1, arc2.level2, arc2.level3));
        Assert.Equal((-1, -1, 2), (arc2.level1HighestDifficultyCompleted, arc2.level2HighestDifficultyCompleted, arc2.level3HighestDifficultyCompleted));
        Assert.Equal("SUCCESS: Arc 2, Level 3 completed on all difficulties.", Title(admin));

        admin.UnlockAllStages();
        Assert.All(_f.Record.StageCompleted, s => Assert.True(s.level1 && s.level2 && s.level3 && s.level1HighestDifficultyCompleted == 2));
        Assert.Equal("SUCCESS: All arcs, levels, and difficulties unlocked.", Title(admin));
    }

    [Fact]
    public void Outside_a_stage_the_stage_buttons_are_greyed_and_skip_says_so()
    {
        var admin = OpenPanel();
        foreach (var name in AdminPanel.GameplayButtons)
        {
            var button = ButtonNamed(admin, name);
            Assert.False(button.interactable);
            Assert.NotEqual(Color.white, button.GetComponentInChildren<Text>(true)!.color);
        }
        Assert.True(ButtonNamed(admin, "Apply Button").interactable);
        Assert.Equal("APPLY CHANGES\nSave all values", ButtonNamed(admin, "Apply Button").GetComponentInChildren<Text>(true)!.text);
        admin.SkipToNextStage();
        Assert.Equal("CHECK: Skip works inside a gameplay stage.", Title(admin));

        // A Portal in the scene is what makes the panel treat it as a gameplay stage. The panel is
        // opened again because Open refreshes the state of the buttons.
        var portal = new GameObject("Portal").AddComponent<Bantaro.Game.Stages.Portal>();
        portal.gameObject.SetActive(false);                 // inactive ones count
        admin.Open();
        Assert.All(AdminPanel.GameplayButtons, name => Assert.True(ButtonNamed(admin, name).interactable));
        Assert.Equal(Color.white, ButtonNamed(admin, "Complete Lvl1 Button").GetComponentInChildren<Text>(true)!.color);
    }

    [Fact]
    public void While_the_sign_in_panel_shows_only_the_title_asks_to_log_in()
    {
        _f.ReadEligibility();
        var admin = _f.Canvas();
        // An active InputNickname stands for the sign-in panel being on screen. Open still
        // succeeds, but the controls stay hidden until that object is inactive and Open runs
        // again, which also fills the inputs from the record.
        var signIn = new GameObject("AccountPanel").AddComponent<InputNickname>();
        admin.Open();
        Assert.True(admin.IsOpen);
        Assert.False(admin.fullContent!.activeSelf);
        Assert.Equal("CHECK: Log in before using cheat controls.", Title(admin));

        signIn.gameObject.SetActive(false);
        admin.Open();
        Assert.True(admin.fullContent.activeSelf);
        Assert.Equal("40", admin.goldInput!.text);
    }

    [Fact]
    public void Signing_out_while_the_panel_is_open_closes_it_on_the_next_frame()
    {
        var admin = OpenPanel();
        _f.Run.Gateway.SignOut();
        // Signing out does not close the panel by itself in this test; the panel notices on its
        // next update, so one frame has to run before the check.
        _f.Run.Engine.Step(0f);
        Assert.False(admin.IsOpen);
        admin.Apply();
        Assert.Equal(40, _f.Record.Gold);
    }

    [Fact]
    public void The_panel_splits_its_long_columns_and_one_panel_serves_the_whole_run()
    {
        var admin = _f.Canvas();
        var columns = admin.fullContent!.transform.Find("Stat Columns")!;
        var names = Enumerable.Range(0, columns.childCount).Select(i => columns.GetChild(i).gameObject.name).ToArray();
        Assert.Equal(new[] { "Player Progress", "Player Progress 2", "Combat Stats", "Combat Stats 2" }, names);
        // Child 1 of each second column pins where the split falls: a row added to or removed from
        // the first column's content can move it and fail these two lines.
        Assert.Equal("Upgrade Points Row", columns.GetChild(1).GetChild(1).gameObject.name);
        Assert.Equal("Crit Damage Row", columns.GetChild(3).GetChild(1).gameObject.name);
        Assert.False(admin.IsOpen);

        var second = new GameObject("AdminCanvas 2").AddComponent<AdminCanvasPersist>();
        _f.Run.Engine.Step(0f);
        // The variable still holds a reference, so the test uses the engine's == operator, which
        // reports a destroyed component as null; Assert.Null would look at the plain reference.
        // The duplicate must be gone after one frame while the first panel stays the instance.
        Assert.True(second == null);
        Assert.Same(admin, AdminPanel.Instance);
    }
}
