/*
 * Checks the historical texts the game shows: one history file per level, the questions among the
 * remote defaults, and the statues. The level files go through HistoryFile.Check, which gathers
 * every broken rule it meets as a line of text, so a test can print them together. That checker is
 * itself tested by breaking one thing at a time in a small valid Fixture and looking for the
 * expected line. The remote questions are judged by the game's own NPCQuestionContent instead.
 */
using System.Text.Json.Nodes;
using Bantaro.Game.Stages;

namespace Bantaro.Game.Tests.Content;

/// <summary>
/// The history files of the levels (tools/levels/history) and the remote defaults, checked the way the level
/// generator and the question panels will use them: both languages everywhere, a source beside every fact,
/// answers the panels can accept, and names that belong in the course.
/// </summary>
public class HistoryFilesTests
{
    private static string Repo => LevelFiles.Repository;

    private static string HistoryFolder => Path.Combine(Repo, "tools", "levels", "history");

    /// <summary>
    /// Yields thirty names, from "1-1" to "10-3", so a level without a file fails under its own
    /// name.
    /// </summary>
    public static IEnumerable<object[]> Scenes()
    {
        for (int arc = 1; arc <= 10; arc++)
            for (int level = 1; level <= 3; level++)
                yield return new object[] { $"{arc}-{level}" };
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_level_file_holds_its_texts_in_both_languages_with_sources_and_answerable_questions(string scene)
    {
        var path = Path.Combine(HistoryFolder, scene + ".json");
        Assert.True(File.Exists(path), "missing " + path);
        var problems = HistoryFile.Check(scene, JsonNode.Parse(File.ReadAllText(path))!);
        Assert.True(problems.Count == 0, $"{scene}:\n" + string.Join("\n", problems));
    }

    /// <summary>The checker itself, on small files that each carry one fault the panels or players would meet.</summary>
    [Theory]
    [InlineData("tiles", "[\"China\",\"Butuan\",\"with\",\"traded\"]", "not a reordering")]
    [InlineData("tilesTL", "[\"ng\",\"Kiling\",\"Butuan\"]", "four tiles")]
    [InlineData("answer", "\"Rajah Kiling of Butuan\"", "already in the answer's order")]
    [InlineData("choices", "[\"Datu\",\"Datu\"]", "three different choices")]
    [InlineData("mcAnswer", "3", "out of range")]
    [InlineData("sources", "[]", "sources")]
    [InlineData("fil", "[]", "fil")]
    [InlineData("recordName", "\"Scroll of the Datu\"", "scroll")]
    [InlineData("recordNameTL", "\"Balumbon ng Datu\"", "balumbon")]
    [InlineData("host", "\"Datu Kalantiaw\"", "Kalantiaw")]
    [InlineData("boss", "null", "boss")]
    public void The_checker_finds_each_fault(string field, string value, string expected)
    {
        // Parsed afresh for each case, so the edits below touch neither the constant nor the clean
        // copy checked later.
        var node = JsonNode.Parse(Fixture)!;
        var v = JsonNode.Parse(value);
        // In the fixture, elder 1 (counting from 0) asks the word-tile question and elder 0 a
        // three-choice one; the cases below rely on those positions.
        var wt = node["elders"]![1]!["question"]!;
        switch (field)
        {
            // The new tiles are four single words, so they pass the count check and fail only when
            // compared with the answer's words.
            case "tiles": wt["tiles"] = v; wt["answer"] = "Rajah Kiling of Butuan"; break;
            case "tilesTL": wt["tilesTL"] = v; break;
            // Here the tiles change, not the answer: they are put in the order of the answer the
            // fixture already has, and the row's value is not used.
            case "answer": wt["tiles"] = JsonNode.Parse("[\"Rajah\",\"Kiling\",\"of\",\"Butuan\"]"); break;
            case "choices": node["elders"]![0]!["question"]!["choices"] = v; break;
            // Three choices have indexes 0 to 2, so 3 is the first value past the end.
            case "mcAnswer": node["elders"]![0]!["question"]!["answer"] = v; break;
            case "sources": node["elders"]![0]!["sources"] = v; break;
            // An empty fil list no longer matches the single English line, which breaks the rule
            // of equal counts.
            case "fil": node["host"]!["fil"] = v; break;
            case "recordName": node["records"]![0]!["name"] = v; break;
            case "recordNameTL": node["records"]![0]!["nameTL"] = v; break;
            case "host": node["host"]!["name"] = v; break;
            // The key is removed altogether. This is reported only because the scene is "1-3": the
            // checker wants a boss on level 3 alone.
            case "boss": node.AsObject().Remove("boss"); break;
        }
        // The untouched fixture must give no problems; otherwise a fault found below might not
        // come from the edit.
        Assert.Empty(HistoryFile.Check("1-3", JsonNode.Parse(Fixture)!));
        var problems = HistoryFile.Check("1-3", node);
        // One matching line is enough, since a single edit may break several rules.
        Assert.Contains(problems, p => p.Contains(expected, StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void Remote_defaults_name_no_invented_figure_and_their_questions_are_valid_with_sources()
    {
        var doc = JsonNode.Parse(File.ReadAllText(Path.Combine(Repo, "content", "Cloud", "remote-content.json")))!;
        var flags = doc["adminConfig/flags"]!.AsObject();
        // Searches the whole document as text, so the name is found under any key and not just in
        // the questions.
        Assert.DoesNotContain("kalantiaw", doc.ToJsonString(), StringComparison.OrdinalIgnoreCase);
        int questions = 0;
        foreach (var (key, value) in flags)
        {
            if (!key.StartsWith("npcQuestion_", StringComparison.Ordinal)) continue;
            questions++;
            // The flag's value is a string that itself holds JSON, so it has to be parsed a second
            // time.
            var text = value!.GetValue<string>();
            // The serializer reads only properties by default; IncludeFields makes it fill public
            // fields too.
            var record = System.Text.Json.JsonSerializer.Deserialize<NPCQuestionContent>(text, new System.Text.Json.JsonSerializerOptions { IncludeFields = true })!;
            // The presence of answerOrder decides which way Valid is asked to judge the question.
            Assert.True(record.Valid(record.answerOrder is not null), key + " is not a question the panels accept");
            // Sources are read from the raw JSON; a missing or differently shaped value becomes
            // null and fails the next check.
            var sources = JsonNode.Parse(text)!["sources"] as JsonArray;
            Assert.True(sources is { Count: > 0 }, key + " has no sources");
        }
        // Without this, a renamed key prefix would let the test pass having checked no question.
        Assert.True(questions > 0);
    }

    [Fact]
    public void Statues_of_the_arcs_honour_real_figures_in_both_languages()
    {
        foreach (var file in Directory.GetFiles(Path.Combine(Repo, "content", "Resources", "Statues"), "*.json"))
        {
            // The texts sit under "fields" in each statue file, not at the top level.
            var fields = JsonNode.Parse(File.ReadAllText(file))!["fields"]!;
            foreach (var key in new[] { "Itemname", "DescriptionEN", "DescriptionTL", "SpritePath" })
                Assert.False(string.IsNullOrWhiteSpace((string?)fields[key]), $"{file}: {key}");
            Assert.DoesNotContain("kalantiaw", fields.ToJsonString(), StringComparison.OrdinalIgnoreCase);
        }
    }

    /// <summary>
    /// A valid level 3 file with both kinds of question and a boss. It must stay free of problems,
    /// and its elders and records must keep their positions, because The_checker_finds_each_fault
    /// edits them by index.
    /// </summary>
    private const string Fixture = """
    {"scene": "1-3", "arc": 1, "level": 3,
     "host": {"name": "Jayadewa of Pailah", "en": ["line"], "fil": ["linya"], "sources": ["Postma 1992"]},
     "spirit": {"name": "Diwata", "en": ["line"], "fil": ["linya"]},
     "elders": [
       {"name": "Babaylan Dayang", "en": ["a"], "fil": ["b"], "sources": ["Scott 1994"],
        "question": {"kind": "mc", "asset": "Questions/1-3/Leader", "en": "q", "fil": "t", "choices": ["A", "Datu", "C"],
                     "choicesTL": ["A", "Datu", "C"], "answer": 1, "coins": 15}},
       {"name": "Manunulat Ligaya", "en": ["a"], "fil": ["b"], "sources": ["Song shi"],
        "question": {"kind": "wt", "asset": "Questions/1-3/King", "en": "q", "fil": "t",
                     "tiles": ["of", "Kiling", "Butuan", "Rajah"], "tilesTL": ["ng", "Kiling", "Butuan", "Rajah"],
                     "answer": "Rajah Kiling of Butuan", "answerTL": "Rajah Kiling ng Butuan", "coins": 20}},
       {"name": "Piloto Banaag", "en": ["a"], "fil": ["b"], "sources": ["Postma 1992"],
        "question": {"kind": "mc", "asset": "Questions/1-3/Script", "en": "q", "fil": "t", "choices": ["Kawi", "B", "C"],
                     "choicesTL": ["Kawi", "B", "C"], "answer": 0, "coins": 15}}],
     "records": [{"asset": "Items/Records/1-3-ma-i", "name": "Record of Ma-i", "nameTL": "Tala ng Ma-i", "en": "e", "fil": "f", "sources": ["Chau Ju-kua"]}],
     "paper": {"group": "1-3-river-records", "title": "Records", "titleTL": "Mga Tala"},
     "boss": {"name": "Chief of the Sea Raiders", "nameTL": "Pinuno ng mga Mananalakay sa Dagat"},
     "enemyNames": {"en": ["Sea raider"], "fil": ["Mananalakay sa dagat"]}}
    """;
}

/// <summary>The rules a level's history file keeps; each broken rule is one line naming the entry.</summary>
internal static class HistoryFile
{
    /// <summary>
    /// Returns one line per broken rule, and an empty list when the file keeps them all. The scene
    /// must look like "10-3", which gives arc 10 and level 3; anything without two numbers around a
    /// hyphen throws instead of being reported.
    /// </summary>
    public static List<string> Check(string scene, JsonNode file)
    {
        var p = new List<string>();
        int arc = int.Parse(scene.Split('-')[0], System.Globalization.CultureInfo.InvariantCulture);
        int level = int.Parse(scene.Split('-')[1], System.Globalization.CultureInfo.InvariantCulture);
        // The nullable casts turn a missing key into null, which counts as a mismatch and not as
        // an exception.
        if ((string?)file["scene"] != scene || (int?)file["arc"] != arc || (int?)file["level"] != level) p.Add("scene, arc and level do not match the file name");
        if (file.ToJsonString().Contains("kalantiaw", StringComparison.OrdinalIgnoreCase)) p.Add("names the invented Kalantiaw");

        Speaker(p, "host", file["host"], sourced: true);
        Speaker(p, "spirit", file["spirit"], sourced: false);

        // A missing list is treated as empty, so it is reported through the count and the kinds
        // below.
        var elders = file["elders"] as JsonArray ?? new JsonArray();
        if (elders.Count < 3) p.Add($"{elders.Count} elders; a level asks at least three questions");
        var kinds = new HashSet<string>();
        for (int i = 0; i < elders.Count; i++)
        {
            var e = elders[i];
            Speaker(p, $"elder {i + 1}", e, sourced: true);
            var q = e?["question"];
            // The remaining checks read from the question, so this elder is skipped; its kind is
            // not counted either.
            if (q is null) { p.Add($"elder {i + 1}: no question"); continue; }
            string kind = (string?)q["kind"] ?? "";
            kinds.Add(kind);
            string where = $"elder {i + 1} question";
            if (string.IsNullOrWhiteSpace((string?)q["asset"])) p.Add(where + ": no asset");
            Texts(p, where, q, "en", "fil");
            // A missing number is null and fails this test just as zero or a negative one does.
            if ((int?)q["coins"] is not > 0) p.Add(where + ": no coins");
            // Three-choice questions share one answer index between the languages, while word
            // tiles have a separate answer for each, so Tiles runs twice.
            if (kind == "mc") Choices(p, where, q);
            else if (kind == "wt") { Tiles(p, where + " (en)", q["tiles"], (string?)q["answer"]); Tiles(p, where + " (fil)", q["tilesTL"], (string?)q["answerTL"]); }
            else p.Add(where + $": unknown kind \"{kind}\"");
        }
        // Kinds are gathered over all the elders: three valid "mc" questions still break this
        // rule.
        if (!kinds.Contains("mc") || !kinds.Contains("wt")) p.Add("a level asks both kinds of question (three choices and word tiles)");

        var records = file["records"] as JsonArray ?? new JsonArray();
        if (records.Count == 0) p.Add("no records");
        for (int i = 0; i < records.Count; i++)
        {
            var r = records[i];
            string where = $"record {i + 1}";
            Texts(p, where, r, "asset", "name", "nameTL", "en", "fil");
            Sources(p, where, r);
            // The word is looked for anywhere in the name and in any case, so "Scrolls" is caught
            // as well.
            if (((string?)r?["name"] ?? "").Contains("scroll", StringComparison.OrdinalIgnoreCase)) p.Add(where + ": a pick-up is not a scroll (the word means a question)");
            if (((string?)r?["nameTL"] ?? "").Contains("balumbon", StringComparison.OrdinalIgnoreCase)) p.Add(where + ": a pick-up is not a balumbon (the word means a question)");
        }
        Texts(p, "paper", file["paper"], "group", "title", "titleTL");
        // Levels 1 and 2 may leave the boss out, and one given there is not checked here.
        if (level == 3) Texts(p, "boss", file["boss"], "name", "nameTL");
        var enemies = file["enemyNames"];
        // The tests stop at the first failure, so fil's length is compared only once both are
        // known to be lists. English names must not be empty.
        if (enemies?["en"] is not JsonArray { Count: > 0 } en || enemies["fil"] is not JsonArray fil || fil.Count != en.Count) p.Add("enemyNames: en and fil lists of the same length");
        return p;
    }

    /// <summary>
    /// Checks anyone who speaks: a name, then lines in both languages. The caller says whether
    /// sources are required; the spirit is the one speaker allowed none.
    /// </summary>
    private static void Speaker(List<string> p, string where, JsonNode? s, bool sourced)
    {
        Texts(p, where, s, "name");
        // Equal counts keep each English line paired with a Filipino one; blank lines in either
        // list are refused too.
        if (s?["en"] is not JsonArray { Count: > 0 } en || s["fil"] is not JsonArray fil || fil.Count != en.Count
            || en.Concat(fil).Any(l => string.IsNullOrWhiteSpace((string?)l)))
            p.Add(where + ": en and fil lines, as many of each");
        if (sourced) Sources(p, where, s);
    }

    /// <summary>
    /// Adds a line for each key that is missing, blank or not a string. TryGetValue keeps a number
    /// from throwing, and a null object reports all its keys.
    /// </summary>
    private static void Texts(List<string> p, string where, JsonNode? o, params string[] keys)
    {
        foreach (var k in keys)
            if (o?[k] is not JsonValue v || !v.TryGetValue<string>(out var t) || string.IsNullOrWhiteSpace(t)) p.Add($"{where}: no {k}");
    }

    /// <summary>
    /// One blank source among good ones is enough to fail the whole list.
    /// </summary>
    private static void Sources(List<string> p, string where, JsonNode? o)
    {
        if (o?["sources"] is not JsonArray { Count: > 0 } s || s.Any(x => string.IsNullOrWhiteSpace((string?)x))) p.Add(where + ": no sources");
    }

    private static void Choices(List<string> p, string where, JsonNode q)
    {
        foreach (var key in new[] { "choices", "choicesTL" })
        {
            // Trimming here and ignoring case below make "Datu" and " datu" the same choice, so
            // they cannot stand as two.
            var c = (q[key] as JsonArray)?.Select(x => ((string?)x ?? "").Trim()).ToList() ?? new List<string>();
            if (c.Count != 3 || c.Any(string.IsNullOrEmpty) || c.Distinct(StringComparer.OrdinalIgnoreCase).Count() != 3)
                p.Add($"{where}: {key} must be three different choices");
        }
        // The index applies to both lists, so their choices must be in the same order. A missing
        // answer fails too.
        if ((int?)q["answer"] is not (>= 0 and <= 2)) p.Add(where + ": answer out of range");
    }

    // The panel has four tiles and compares the joined words; the tiles must be the answer's words in another order.
    private static void Tiles(List<string> p, string where, JsonNode? tiles, string? answer)
    {
        var t = (tiles as JsonArray)?.Select(x => (string?)x ?? "").ToList() ?? new List<string>();
        // Splitting on spaces and dropping empty parts means doubled spaces in the answer add no
        // words.
        var words = (answer ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList();
        // Returns at once, since comparing words would only add a second complaint about the same
        // fault.
        if (t.Count != 4) { p.Add($"{where}: four tiles, not {t.Count}"); return; }
        if (t.Any(x => string.IsNullOrWhiteSpace(x) || x.Contains(' '))) p.Add(where + ": a tile is one word");
        // Sorting both sides compares the words whatever their order, counting repeats and minding
        // case. The fixture's "of, Kiling, Butuan, Rajah" and its answer both sort to "Butuan,
        // Kiling, Rajah, of", so they match.
        if (!t.OrderBy(x => x, StringComparer.Ordinal).SequenceEqual(words.OrderBy(x => x, StringComparer.Ordinal)))
            p.Add($"{where}: tiles [{string.Join(", ", t)}] are not a reordering of \"{answer}\"");
        else if (t.SequenceEqual(words)) p.Add(where + ": the tiles are already in the answer's order");
    }
}
