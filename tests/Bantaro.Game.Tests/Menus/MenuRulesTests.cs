/*
 * Checks the decisions behind the menus by calling them directly, without loading a scene or
 * running a frame. Most tests are tables whose rows hold the input and the expected result; rows
 * with two things wrong at once show which check comes first. The tests do not depend on one
 * another, and what they share is a small stage catalogue that is only read and a few helpers that
 * build records or compare numbers.
 */
using Bantaro.Game.Core;
using Bantaro.Game.Online;
using Bantaro.Game.Stages;
using Bantaro.Game.UI;
using Bantaro.Platform;

namespace Bantaro.Game.Tests.Menus;

/// <summary>The menus' pure rules: whose save opens the menus, form checks, reset replies, map locks, difficulty, tears.</summary>
public class MenuRulesTests
{
    /// <summary>
    /// Compares as many components as expected holds, so actual must be at least as long. The
    /// tolerance absorbs float rounding, and the message names the component that is off.
    /// </summary>
    private static void Close(float[] expected, float[] actual, float tolerance)
    {
        for (int i = 0; i < expected.Length; i++)
            Assert.True(MathF.Abs(expected[i] - actual[i]) <= tolerance, $"component {i}: expected {expected[i]}, got {actual[i]}");
    }

    /// <summary>
    /// Sets just the two fields that ownership depends on; the others keep their defaults.
    /// </summary>
    private static Playerdata Record(string id, bool started)
    {
        var r = new Playerdata { _id = id, IsStarted = started };
        return r;
    }

    /// <summary>
    /// An id in the save must equal the signed-in id exactly, and then the started flag does not
    /// matter. With an empty id the flag alone decides, whoever is signed in.
    /// </summary>
    [Theory]
    [InlineData("abc", false, "abc", true)]     // the signed-in account's save
    [InlineData("abc", true, "abc", true)]
    [InlineData("abc", true, "xyz", false)]     // another account's save, even a started one
    [InlineData("abc", true, null, false)]      // an account's save with nobody signed in
    [InlineData("", true, null, true)]          // a started game without an account id
    [InlineData("", true, "xyz", true)]
    [InlineData("", false, null, false)]        // a fresh save opens the sign-in form
    [InlineData("", false, "xyz", false)]
    [InlineData("ABC", true, "abc", false)]     // ids compare exactly
    public void The_save_belongs_to_this_device_only_for_its_own_account_or_as_a_started_game_without_an_id(string id, bool started, string? uid, bool belongs) =>
        Assert.Equal(belongs, StartUI.SaveBelongsHere(Record(id, started), uid));

    /// <summary>
    /// A missing record is refused even with somebody signed in, and without an exception.
    /// </summary>
    [Fact]
    public void No_record_never_belongs() => Assert.False(StartUI.SaveBelongsHere(null, "abc"));

    /// <summary>
    /// A name of only spaces counts as missing, while a password of spaces does not. The connection
    /// comes last: empty fields while offline still ask for the fields.
    /// </summary>
    [Theory]
    [InlineData("", "pw", true, AuthValidation.LoginRequired)]
    [InlineData("   ", "pw", true, AuthValidation.LoginRequired)]
    [InlineData("juan", "", true, AuthValidation.LoginRequired)]
    [InlineData("juan", "   ", true, null)]                       // a password of spaces passes the check
    [InlineData("juan", "pw", false, AuthValidation.NoInternet)]
    [InlineData("", "", false, AuthValidation.LoginRequired)]     // emptiness before the connection
    [InlineData("juan", "pw", true, null)]
    public void Login_checks_in_order(string user, string password, bool online, string? message) =>
        Assert.Equal(message, AuthValidation.Login(user, password, online));

    /// <summary>
    /// Rows with several mistakes fix the order: an empty name or confirmation wins over a missing
    /// e-mail, and differing passwords win over short ones, as 12345 against 54321 shows. Five
    /// characters are too short and seven are enough. The name refuses white space and the listed
    /// signs but takes accented letters, digits, underscore, hyphen, dot and @.
    /// </summary>
    [Theory]
    [InlineData(true, "a@b.ph", "juan", "secret1", "", true, AuthValidation.AllFieldsRequired)]
    [InlineData(true, "", "", "12345", "54321", true, AuthValidation.AllFieldsRequired)]
    [InlineData(true, "", "juan", "secret1", "secret1", true, AuthValidation.EmailRequired)]
    [InlineData(false, "", "juan", "secret1", "secret1", true, null)]          // no e-mail field: not required
    [InlineData(true, " ", "juan", "secret1", "secret1", true, null)]          // white space passes the e-mail check
    [InlineData(true, "a@b.ph", "juan", "12345", "54321", true, AuthValidation.PasswordsDiffer)]
    [InlineData(true, "a@b.ph", "juan", "12345", "12345", true, AuthValidation.PasswordTooShort)]
    [InlineData(true, "a@b.ph", "juan dela", "secret1", "secret1", true, AuthValidation.InvalidUsername)]
    [InlineData(true, "a@b.ph", "juan\tx", "secret1", "secret1", true, AuthValidation.InvalidUsername)]
    [InlineData(true, "a@b.ph", "juan#1", "secret1", "secret1", true, AuthValidation.InvalidUsername)]
    [InlineData(true, "a@b.ph", "ju(an", "secret1", "secret1", true, AuthValidation.InvalidUsername)]
    [InlineData(true, "a@b.ph", "o'neil", "secret1", "secret1", true, AuthValidation.InvalidUsername)]
    [InlineData(true, "a@b.ph", "a/b", "secret1", "secret1", true, AuthValidation.InvalidUsername)]
    [InlineData(true, "a@b.ph", "a\\b", "secret1", "secret1", true, AuthValidation.InvalidUsername)]
    [InlineData(true, "a@b.ph", "wow!", "secret1", "secret1", true, AuthValidation.InvalidUsername)]
    [InlineData(true, "a@b.ph", "José_dela-Cruz.1@x", "secret1", "secret1", true, null)]
    [InlineData(true, "a@b.ph", "juan", "secret1", "secret1", false, AuthValidation.NoInternet)]
    public void Signup_checks_in_order(bool hasEmail, string email, string user, string password, string confirm, bool online, string? message) =>
        Assert.Equal(message, AuthValidation.Signup(hasEmail, email, user, password, confirm, online));

    /// <summary>
    /// A valid address needs something before a single @, a dot in the part after it, and no space.
    /// </summary>
    [Theory]
    [InlineData("juan@example.ph", true)]
    [InlineData("a@b.c", true)]
    [InlineData("juan@examplecom", false)]
    [InlineData("juan @example.com", false)]
    [InlineData("@example.com", false)]
    [InlineData("juan@@example.com", false)]
    [InlineData("", false)]
    public void Reset_address_pattern(string address, bool valid) => Assert.Equal(valid, ForgotPasswordPanel.IsValidEmail(address));

    /// <summary>
    /// Sent needs both a working transport and success true in the body, so a 500 with a good body
    /// still fails. The wait is in seconds: 90000 ms gives 90, 500 ms is raised to 1, and a 429
    /// without a readable time falls back to 240. A plain failure sets no wait, so the user may try
    /// again at once.
    /// </summary>
    [Theory]
    [InlineData(true, 200, "{\"success\":true}", ForgotPasswordPanel.Sent, 240f)]
    [InlineData(true, 200, "{\"success\":false}", ForgotPasswordPanel.Failed, null)]
    [InlineData(true, 200, "not json", ForgotPasswordPanel.Failed, null)]
    [InlineData(false, 0, "", ForgotPasswordPanel.Failed, null)]
    [InlineData(false, 500, "{\"success\":true}", ForgotPasswordPanel.Failed, null)]
    [InlineData(false, 429, "{\"retryAfterMs\":90000}", ForgotPasswordPanel.TooMany, 90f)]
    [InlineData(false, 429, "{\"retryAfterMs\":500}", ForgotPasswordPanel.TooMany, 1f)]
    [InlineData(false, 429, "", ForgotPasswordPanel.TooMany, 240f)]
    [InlineData(false, 429, "<html>", ForgotPasswordPanel.TooMany, 240f)]
    public void Reset_replies(bool transportOk, long status, string body, string message, float? wait)
    {
        var (m, w) = ForgotPasswordPanel.Interpret(transportOk, status, body);
        Assert.Equal(message, m);
        Assert.Equal(wait, w);
    }

    /// <summary>
    /// Three arcs, of which only the first names an arcade scene. Arcs 0, 4 and 5 are left out on
    /// purpose of the cases that ask for them.
    /// </summary>
    private static readonly List<Stage> Catalogue = Enumerable.Range(1, 3).Select(n => new Stage { Arcnumber = n, ArcadeSceneName = n == 1 ? "Arcade1" : "" }).ToList();

    /// <summary>
    /// Leaves the highest difficulties at their defaults, since these cases look only at
    /// completion.
    /// </summary>
    private static Playerdata.CompletedStage Done(int arc, bool l1, bool l2, bool l3) => new() { Arcnumber = arc, level1 = l1, level2 = l2, level3 = l3 };

    /// <summary>
    /// Each expected string has one digit per lock, 1 for open: "1100" means levels 1 and 2 are
    /// open, level 3 and the arcade closed.
    /// </summary>
    public static IEnumerable<object[]> MapCases()
    {
        // arc, records, loadable arcade, expected (level1, level2, level3, arcade)
        yield return new object[] { 1, Array.Empty<Playerdata.CompletedStage>(), true, "1000" };
        // Level 1 of the first arc is open from the start; completing it adds level 2 and nothing
        // else.
        yield return new object[] { 1, new[] { Done(1, true, false, false) }, true, "1100" };
        yield return new object[] { 1, new[] { Done(1, false, true, false) }, true, "1010" };   // level 3 opens by level 2 alone
        yield return new object[] { 1, new[] { Done(1, true, true, true) }, true, "1111" };
        yield return new object[] { 1, new[] { Done(1, true, true, true) }, false, "1110" };   // arcade scene not loadable now
        yield return new object[] { 2, new[] { Done(1, true, true, false) }, true, "0000" };   // previous arc unfinished
        // Differs from the row above only in level 3 of arc 1, which shows that all three levels
        // are needed to open the next arc.
        yield return new object[] { 2, new[] { Done(1, true, true, true) }, true, "1000" };
        yield return new object[] { 3, new[] { Done(1, true, true, true), Done(2, true, true, true), Done(3, true, true, true) }, true, "1110" }; // blank arcade
        yield return new object[] { 5, new[] { Done(4, true, true, true) }, true, "0000" };   // no catalogue entry for arc 4
        // Arc 0 has no arc before it to finish and opens like arc 1, even though the catalogue
        // does not list it.
        yield return new object[] { 0, Array.Empty<Playerdata.CompletedStage>(), true, "1000" };
    }

    [Theory]
    [MemberData(nameof(MapCases))]
    public void Map_locks_follow_the_completion_records(int arc, Playerdata.CompletedStage[] records, bool loadable, string expected)
    {
        // The scene check ignores the name it is given, so when loadable is true and the arcade
        // still stays closed, MapUnlock itself has refused it.
        var b = MapUnlock.For(arc, Catalogue, records, _ => loadable);
        string got = string.Concat(new[] { b.Level1, b.Level2, b.Level3, b.Arcade }.Select(x => x ? '1' : '0'));
        Assert.Equal(expected, got);
    }

    /// <summary>
    /// Easy is open in every row. A highest difficulty of 0 opens Normal, 1 or more opens Hard as
    /// well, and without a cleared level the recorded number counts for nothing.
    /// </summary>
    [Theory]
    [InlineData(false, -1, true, false, false)]
    [InlineData(true, -1, true, false, false)]   // cleared but no difficulty recorded: Easy only
    [InlineData(true, 0, true, true, false)]
    [InlineData(true, 1, true, true, true)]
    [InlineData(true, 2, true, true, true)]
    [InlineData(false, 2, true, false, false)]
    public void Difficulty_unlocks(bool cleared, int highest, bool easy, bool normal, bool hard) =>
        Assert.Equal((easy, normal, hard), DifficultySelectPopup.Unlocks(cleared, highest));

    [Fact]
    public void Level_cleared_reads_the_arcs_record_and_refuses_other_levels()
    {
        var records = new List<Playerdata.CompletedStage> { new() { Arcnumber = 2, level2 = true, level2HighestDifficultyCompleted = 1 } };
        // This call leaves 1 in h, so the -1 expected from the following calls proves that a
        // refusal overwrites the old value.
        Assert.True(DifficultySelectPopup.IsLevelCleared(records, 2, 2, out int h));
        Assert.Equal(1, h);
        Assert.False(DifficultySelectPopup.IsLevelCleared(records, 2, 1, out h));
        Assert.Equal(-1, h);
        // Level 4 does not exist in a record and is refused like an uncleared level, not with an
        // exception.
        Assert.False(DifficultySelectPopup.IsLevelCleared(records, 2, 4, out h));
        Assert.Equal(-1, h);
        // An arc without a record and a missing list both count as not cleared.
        Assert.False(DifficultySelectPopup.IsLevelCleared(records, 3, 1, out _));
        Assert.False(DifficultySelectPopup.IsLevelCleared(null, 2, 2, out _));
    }

    /// <summary>
    /// The numbers fit a colour moved 60% of the way to an opaque mid grey, with its alpha then
    /// multiplied by 0.7. Red 0.16 gives 0.16 × 0.4 + 0.3 = 0.364; alpha 0.5 gives (0.5 × 0.4 +
    /// 0.6) × 0.7 = 0.56.
    /// </summary>
    [Theory]
    [InlineData(0.16f, 0.2f, 0.4f, 1f, 0.364f, 0.38f, 0.46f, 0.7f)]
    [InlineData(0.6f, 0.18f, 0.18f, 1f, 0.54f, 0.372f, 0.372f, 0.7f)]
    [InlineData(0f, 1f, 0.5f, 0.5f, 0.3f, 0.7f, 0.5f, 0.56f)]
    public void Locked_options_fade_towards_grey(float r, float g, float b, float a, float er, float eg, float eb, float ea)
    {
        var c = DifficultySelectPopup.LockedColor(new Color(r, g, b, a));
        Close(new[] { er, eg, eb, ea }, new[] { c.r, c.g, c.b, c.a }, 0.0005f);
    }

    [Fact]
    public void Option_colours_lighten_on_hover_darken_on_press_and_stay_when_disabled()
    {
        var c = new Color(0.2f, 0.55f, 0.25f, 0.5f);
        var block = DifficultySelectPopup.OptionColors(c);
        Assert.Equal(c, block.normalColor);
        Assert.Equal(c, block.disabledColor);
        // Hover moves each component a fifth of the way to opaque white: 0.2 + 0.8 × 0.2 = 0.36.
        Close(new[] { 0.36f, 0.64f, 0.4f, 0.6f }, new[] { block.highlightedColor.r, block.highlightedColor.g, block.highlightedColor.b, block.highlightedColor.a }, 0.0001f);
        // Press moves a fifth of the way to opaque black, so 0.55 becomes 0.44, while alpha still
        // rises from 0.5 to 0.6.
        Close(new[] { 0.16f, 0.44f, 0.2f, 0.6f }, new[] { block.pressedColor.r, block.pressedColor.g, block.pressedColor.b, block.pressedColor.a }, 0.0001f);
    }

    [Theory]
    [InlineData(1, 0, -0.016518f)]
    [InlineData(2, 0, -0.010535f)]
    [InlineData(1, 1, 0.016650f)]
    public void Tear_offsets(int boundary, int column, float expected)
    {
        // The narrow range pins the formula itself, so any change to it shows here, not only a
        // change of size.
        Assert.InRange(TornPaperMesh.Tear(boundary, column), expected - 0.000002f, expected + 0.000002f);
        // Asking twice must give the same offset, so the edge of the paper does not change between
        // calls.
        Assert.Equal(TornPaperMesh.Tear(boundary, column), TornPaperMesh.Tear(boundary, column));
    }

    [Fact]
    public void Tear_offsets_stay_within_their_band()
    {
        // Goes over both boundaries and all columns, since the three pinned values say nothing
        // about the largest offset.
        for (int b = 1; b <= 2; b++)
            for (int c = 0; c < TornPaperMesh.Columns; c++)
                Assert.InRange(TornPaperMesh.Tear(b, c), -0.0225f, 0.0225f);
    }

    /// <summary>
    /// A number below ten gets a leading zero, so markers keep two digits; the markup around it is
    /// compared exactly.
    /// </summary>
    [Theory]
    [InlineData(7, "07")]
    [InlineData(10, "10")]
    public void Arc_marker_text(int arc, string digits) =>
        Assert.Equal("<size=10><color=#65DCEB>ARC</color></size>\n" + digits, StartUI.ArcMarkerText(arc));

    /// <summary>
    /// At zero the label has no timer. Otherwise the seconds are shown as minutes and two-digit
    /// seconds: 75 is 1:15 and 9 is 0:09.
    /// </summary>
    [Theory]
    [InlineData(0, true, "Resend verification")]
    [InlineData(0, false, "Ipadala muli")]
    [InlineData(75, true, "Resend in 1:15")]
    [InlineData(75, false, "Ipadala muli sa 1:15")]
    [InlineData(9, true, "Resend in 0:09")]
    public void Resend_label(int cooldown, bool english, string text) => Assert.Equal(text, EmailVerificationSettings.ResendText(cooldown, english));

    /// <summary>
    /// Being busy wins over everything, and sending then chooses between the two texts. After that
    /// a message is shown as it stands, except that for a verified account the stock verified
    /// message gives way to the text about saving progress, as an empty one does. An empty message
    /// on an unverified account asks for verification.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, "", true, "Sending verification...")]
    [InlineData(true, false, false, "", true, "Checking email...")]
    [InlineData(false, false, true, "Email verified. Cloud sync is available.", false, "Itabi ang iyong progreso sa iyong account.")]
    [InlineData(false, false, true, "", true, "Save your progress to your account.")]
    [InlineData(false, false, false, "Please wait.", true, "Please wait.")]
    [InlineData(false, false, false, "", true, "Verify your email to enable cloud sync.")]
    [InlineData(false, false, true, "Something else", true, "Something else")]
    public void Verification_notice_precedence(bool busy, bool sending, bool verified, string message, bool english, string expected) =>
        Assert.Equal(expected, EmailVerificationSettings.Notice(busy, sending, verified, message, english));

    [Fact]
    public void Remote_about_text_never_formats_and_blank_remote_text_keeps_the_built_in_one()
    {
        // Angle brackets in remote text become ‹ and ›, so it is displayed as written and not read
        // as markup. The heading between the two parts is built in and keeps its real bold tags.
        var remote = AboutBantaro.ReadingText(true, false, "<b>Hi</b>", "<i>us</i>");
        Assert.StartsWith("‹b›Hi‹/b›", remote);
        Assert.EndsWith("\n\n<b>Developers & credits</b>\n‹i›us‹/i›", remote);
        // Remote text of only spaces counts as missing, like null, and the built-in text takes its
        // place.
        Assert.StartsWith(AboutBantaro.AboutFilipino, AboutBantaro.ReadingText(false, false, "   ", null));
        // With the second flag set, the scoring guide is returned and both remote texts are
        // ignored.
        Assert.Equal(ScoringGuide.Text(true), AboutBantaro.ReadingText(true, true, "remote", "credits"));
    }

    [Fact]
    public void Character_descriptions_in_both_languages()
    {
        // The hero's name is passed in and worked into the sentence; the flag chooses English when
        // true. The English text is compared in full, the Filipino one by its opening.
        Assert.Equal("Tavro, a warrior from Pangasinan, wields Kalasag, a powerful ancestral machete, to defend his homeland from ancient evil.", ButtonStart.BoyDescription("Tavro", true));
        Assert.StartsWith("Si Mirela, isang salamangkero mula sa Cavite,", ButtonStart.GirlDescription("Mirela", false));
    }
}
