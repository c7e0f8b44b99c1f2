/*
 * Checks how values in the adminConfig/flags document become names, distances, counts, texts and
 * questions in the game. The first class calls the static readers on small dictionaries, with no
 * engine run. The second writes the document itself and pumps until the gateway's getters show the
 * change, so it covers the path from snapshot to getter. In both, an unusable value gives the
 * caller's fallback, a built-in default or null, and never an exception.
 */
using Bantaro.Game.Online;
using Bantaro.Platform.Cloud;

namespace Bantaro.Game.Tests.Online;

/// <summary>The readers of the configuration document, as a table, and the live listener that applies them.</summary>
public class RemoteContentReaderTests
{
    private static Dictionary<string, object?> One(object? value) => new() { ["k"] = value };

    /// <summary>
    /// Trimming comes before the brackets are removed and is not repeated, so "&lt; &gt;" leaves
    /// one space, which counts as a name. "&lt;&gt;" leaves nothing and gives the fallback. The
    /// long name is cut to its first 40 characters.
    /// </summary>
    [Theory]
    [InlineData("  <b>Lakan</b>  ", "bLakan/b")]
    [InlineData("Mangangalakal ng Dagat at Bundok ng Silangan!", "Mangangalakal ng Dagat at Bundok ng Sila")]
    [InlineData("   ", "FALLBACK")]
    [InlineData("<>", "FALLBACK")]
    [InlineData("< >", " ")]
    [InlineData(null, "FALLBACK")]
    public void Content_names_are_trimmed_stripped_of_angle_brackets_and_cut(string? stored, string expected)
    {
        Assert.Equal(expected, FirebaseManager.ContentName(One(stored), "k", "FALLBACK"));
    }

    [Fact]
    public void Content_names_read_numbers_as_their_text_and_a_missing_field_as_the_fallback()
    {
        Assert.Equal("12", FirebaseManager.ContentName(One(12L), "k", "F"));
        Assert.Equal("F", FirebaseManager.ContentName(new Dictionary<string, object?>(), "k", "F"));
    }

    /// <summary>
    /// Both ends of the range are valid, so 0 is a real distance and not a missing one. Values
    /// outside it are refused, not clamped: 100.5 gives null. Texts, booleans and NaN are refused
    /// too.
    /// </summary>
    public static TheoryData<object?, float?> Distances => new()
    {
        { 100L, 100f }, { 0L, 0f }, { 12.5, 12.5f }, { 100.5, null }, { -1L, null }, { "12", null }, { double.NaN, null }, { true, null }, { null, null },
    };

    [Theory]
    [MemberData(nameof(Distances))]
    public void Chase_distances_are_numbers_from_0_to_100(object? stored, float? expected)
    {
        Assert.Equal(expected, FirebaseManager.ReadMobChaseDistance(One(stored), "k"));
    }

    /// <summary>
    /// The value -9 is the default passed in, so it marks what could not be read. Reading is more
    /// lenient here than for distances: true counts as 1, "4.5" rounds to 4, and a number too large
    /// for an int becomes int.MaxValue.
    /// </summary>
    public static TheoryData<object?, int> Ints => new()
    {
        { 12.5, 12 }, { 13.5, 14 }, { 7L, 7 }, { true, 1 }, { "42", 42 }, { "4.5", 4 }, { "x", -9 }, { null, -9 }, { 1e12, int.MaxValue },
    };

    [Theory]
    [MemberData(nameof(Ints))]
    public void Integers_round_half_to_even_and_parse_decimal_texts(object? stored, int expected)
    {
        Assert.Equal(expected, FirebaseManager.DictInt(One(stored), "k", -9));
    }

    [Fact]
    public void Remote_text_keeps_its_letters_but_cannot_open_a_tag()
    {
        var escaped = FirebaseManager.EscapeRichText("Made by <b>Team</b> & <color=red>friends</color>");
        var chars = new List<Bantaro.Platform.Text.StyledChar>();
        Bantaro.Platform.Text.RichText.Parse(escaped, richText: true, chars);
        // Leaves out the zero-width spaces added by the escaping, so the comparison is between the
        // text a player sees and the text that was stored.
        string shown = string.Concat(chars.Where(c => c.codepoint != 0x200B).Select(c => char.ConvertFromUtf32(c.codepoint)));
        Assert.Equal("Made by <b>Team</b> & <color=red>friends</color>", shown);
        Assert.DoesNotContain(chars, c => c.bold || c.hasColor);
    }
}

[Collection("Engine")]
public class RemoteContentTests : IDisposable
{
    private readonly GatewayRun _run = new();
    public void Dispose() => _run.Dispose();

    /// <summary>
    /// The tests write or delete this document and start no listener themselves; they wait until
    /// the gateway shows the new values.
    /// </summary>
    private static readonly DocumentRef Flags = new("adminConfig", "flags");

    /// <summary>
    /// One snapshot mixes good and bad fields, to show that a bad one affects its own value and
    /// leaves its neighbours alone. Deleting the document must then bring back the defaults.
    /// </summary>
    [Fact]
    public void A_snapshot_replaces_all_content_and_a_deleted_document_resets_it()
    {
        int events = 0;
        FirebaseManager.OnGameContentNamesChanged += () => events++;
        var question = "{\"questionEN\":\"Who?\",\"questionTL\":\"Sino?\",\"choices\":[\"Rizal\",\"Bonifacio\",\"Luna\"],\"correctIndex\":1}";
        _run.Db.Set(Flags, new Dictionary<string, object?>
        {
            ["bossNameArc3"] = " Datu ", ["bossNameArc03"] = "ignored", ["mobNameArc10"] = "Aswang",
            ["mobNameTypeWolf"] = "Asong Gubat", ["mobChaseDistanceArc2"] = 25L,
            ["mobCountArc1Level1"] = 12.0, ["mobCountArc1Level2"] = 12.5, ["mobCountArc10Level2"] = 100L, ["mobCountArc2Level1"] = "12",
            ["boyCharacterName"] = "   ", ["girlCharacterName"] = "Ramis Salamangkero",
            ["aboutCredits"] = "  by <b>us</b>  ", ["aboutTextEnglish"] = new string('e', 8005),
            ["npcQuestion_q1"] = question, ["npcQuestion_long"] = new string('x', 12001), ["npcQuestion_bad"] = "{not json", ["npcQuestion_num"] = 5L,
            ["npcQuestion_wrong"] = "{\"questionEN\":\"Q\",\"questionTL\":\"Q\",\"choices\":[\"a\",\"A \",\"b\"],\"correctIndex\":0}",
        });
        _run.Pump(() => _run.Gateway.GetBossDisplayName(3, "local") == "Datu");
        var g = _run.Gateway;

        Assert.Equal(("Datu", "local", "Aswang", "local"), (g.GetBossDisplayName(3, "local"), g.GetBossDisplayName(11, "local"), g.GetMobDisplayName(10, "local"), g.GetMobDisplayName(3, "local")));
        // The type is matched by case: "Wolf" finds its name, while "wolf" gets the local one.
        Assert.Equal(("Asong Gubat", "local", "local"), (g.GetMobTypeDisplayName("Wolf", "local"), g.GetMobTypeDisplayName("Goblin", "local"), g.GetMobTypeDisplayName("wolf", "local")));
        Assert.Equal((25f, 9f), (g.GetMobChaseDistance(2, 9f), g.GetMobChaseDistance(1, 9f)));
        // Counts must be whole numbers, so 12.0 is taken while 12.5 and the text "12" give null. A
        // level without a field and arcs 0 and 11 give null as well.
        Assert.Equal(new int?[] { 12, null, 100, null, null, null, null }, new[] { g.GetMobCount(1, 1), g.GetMobCount(1, 2), g.GetMobCount(10, 2), g.GetMobCount(2, 1), g.GetMobCount(1, 3), g.GetMobCount(0, 1), g.GetMobCount(11, 2) });
        // The blank boy's name gives the default, and so does the stored girl's name, which is
        // treated as a legacy value.
        Assert.Equal(("Tavro", "Mirela"), (g.GetCharacterName(true), g.GetCharacterName(false)));
        Assert.Equal("by <\u200Bb>us<\u200B/b>", g.AboutCredits);
        // The stored text has 8005 characters and is cut to 8000, not refused.
        Assert.Equal(8000, g.AboutTextEnglish.Length);
        Assert.Equal("", g.AboutTextFilipino);
        var q = g.GetNPCQuestion("q1");
        Assert.Equal(("Who?", 1, 3), (q!.questionEN, q.correctIndex, q.choices!.Length));
        // Each call hands out its own object, so a caller that changes a question cannot alter
        // what the next caller gets.
        Assert.NotSame(q, g.GetNPCQuestion("q1"));
        Assert.Null(g.GetNPCQuestion("long"));
        Assert.Null(g.GetNPCQuestion("bad"));
        Assert.Null(g.GetNPCQuestion("num"));
        Assert.Null(g.GetNPCQuestion("wrong")); // choices not unique after trimming and lower-casing
        Assert.Null(g.GetNPCQuestion(""));
        // Remembers the count so far, so the wait below ends on an event raised after the deletion
        // and not on an earlier one.
        int afterFirst = events;
        Assert.True(afterFirst >= 1);

        _run.Db.Delete(Flags);
        _run.Pump(() => events > afterFirst);
        Assert.Equal(("local", "local", 9f, (int?)null), (g.GetBossDisplayName(3, "local"), g.GetMobDisplayName(10, "local"), g.GetMobChaseDistance(2, 9f), g.GetMobCount(1, 1)));
        Assert.Equal(("Tavro", "Mirela", ""), (g.BoyCharacterName, g.GirlCharacterName, g.AboutCredits));
        Assert.Null(g.GetNPCQuestion("q1"));
    }

    /// <summary>
    /// This kind of question has an answerOrder in place of a correctIndex. The order names each of
    /// the four choices once, by index from 0.
    /// </summary>
    [Fact]
    public void An_ordering_question_is_returned_and_remote_names_apply()
    {
        _run.Db.Set(Flags, new Dictionary<string, object?>
        {
            ["npcQuestion_order"] = "{\"questionEN\":\"Order\",\"questionTL\":\"Ayusin\",\"choices\":[\"a\",\"b\",\"c\",\"d\"],\"answerOrder\":[3,1,0,2]}",
            ["boyCharacterName"] = "Lakan", ["girlCharacterName"] = "Odran Mandirigma",
        });
        _run.Pump(() => _run.Gateway.BoyCharacterName == "Lakan");
        Assert.Equal(new[] { 3, 1, 0, 2 }, _run.Gateway.GetNPCQuestion("order")!.answerOrder);
        Assert.Equal("Odran Mandirigma", _run.Gateway.GirlCharacterName); // only the boy's legacy name means the default
    }
}
