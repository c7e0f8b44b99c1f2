/*
 * Checks the rules of a level that need no running engine: answer attempts, limits for remote
 * questions, word tiles, scoring, the next level, the objective panel, item order, dialogue paging
 * and question layout. Values go in and results are compared directly, and saving is a delegate
 * the test supplies, so a failed save can be staged. Attempts, score and dialogue queue keep state
 * between calls, so in their tests the order of the calls is part of what is checked. Small
 * builders supply questions, completion records and catalogues that are valid except for the point
 * under test.
 */
using Bantaro.Game.Core;
using Bantaro.Game.Stages;
using Bantaro.Platform;

namespace Bantaro.Game.Tests.Stages;

public class LevelRulesTests
{
    [Fact]
    public void The_attempts_allow_three_wrong_answers_and_one_reward()
    {
        var a = new QuestionAttempts();
        Assert.Equal("Attempts remaining: 3/3", a.Feedback(true));
        // No reward can be claimed before a right answer.
        Assert.False(a.TryClaimReward());
        Assert.Equal(QuestionAttempts.Result.Wrong, a.Submit(false));
        Assert.Equal("Wrong answer! Attempts remaining: 2/3", a.Feedback(true));
        Assert.Equal(QuestionAttempts.Result.Wrong, a.Submit(false));
        Assert.Equal("Maling sagot! Natitirang pagsubok: 1/3", a.Feedback(false));
        // The third wrong answer reports Exhausted instead of Wrong, and from then on even a right
        // answer is Blocked.
        Assert.Equal(QuestionAttempts.Result.Exhausted, a.Submit(false));
        Assert.Equal("No attempts remaining.", a.Feedback(true));
        Assert.Equal(QuestionAttempts.Result.Blocked, a.Submit(true));
        Assert.False(a.CanAnswer);
        Assert.False(a.TryClaimReward());

        var b = new QuestionAttempts();
        b.Submit(false);
        Assert.Equal(QuestionAttempts.Result.Correct, b.Submit(true));
        Assert.Equal(QuestionAttempts.Result.Blocked, b.Submit(false));
        // One wrong answer leaves 2 of 3. The right answer uses up no attempt, and the blocked one
        // after it is not counted.
        Assert.Equal((1, 2), (b.WrongAnswers, b.Remaining));
        Assert.True(b.TryClaimReward());
        Assert.False(b.TryClaimReward());
    }

    /// <summary>
    /// Both texts and the index are valid for three choices, so a row that uses this fails because
    /// of its choices.
    /// </summary>
    private static NPCQuestionContent Choice(params string[] choices) => new()
    {
        questionEN = "Who?", questionTL = "Sino?", choices = choices, correctIndex = 1,
    };

    /// <summary>
    /// The two flags are whether the question is an ordering one and whether it should be valid.
    /// </summary>
    public static TheoryData<string, NPCQuestionContent, bool, bool> ValidCases()
    {
        var d = new TheoryData<string, NPCQuestionContent, bool, bool>();
        d.Add("three plain choices", Choice("a", "b", "c"), false, true);
        // The limit is inclusive: 1500 characters pass and 1501 fail. The same holds for choices
        // at 160 and 161.
        d.Add("question of 1500", new NPCQuestionContent { questionEN = new string('q', 1500), questionTL = "t", choices = new[] { "a", "b", "c" } }, false, true);
        d.Add("question of 1501", new NPCQuestionContent { questionEN = new string('q', 1501), questionTL = "t", choices = new[] { "a", "b", "c" } }, false, false);
        d.Add("choice of 160", Choice(new string('x', 160), "b", "c"), false, true);
        d.Add("choice of 161", Choice(new string('x', 161), "b", "c"), false, false);
        // Choices are compared without case and outer spaces, so "Datu " and "datu" count as the
        // same one.
        d.Add("duplicate by case and ends", Choice("Datu ", "datu", "c"), false, false);
        // A line break is accepted although U+0001 is refused below; U+007F is accepted too.
        d.Add("line break inside", Choice("a\nb", "b", "c"), false, true);
        d.Add("markup", Choice("<b>a</b>", "b", "c"), false, false);
        d.Add("control char", Choice("a\u0001", "b", "c"), false, false);
        d.Add("delete allowed", Choice("a\u007f", "b", "c"), false, true);
        d.Add("blank Filipino", new NPCQuestionContent { questionEN = "q", questionTL = "  ", choices = new[] { "a", "b", "c" } }, false, false);
        d.Add("four for multiple choice", Choice("a", "b", "c", "d"), false, false);
        d.Add("index 3", new NPCQuestionContent { questionEN = "q", questionTL = "t", choices = new[] { "a", "b", "c" }, correctIndex = 3 }, false, false);
        d.Add("index -1", new NPCQuestionContent { questionEN = "q", questionTL = "t", choices = new[] { "a", "b", "c" }, correctIndex = -1 }, false, false);
        // An ordering needs each index from 0 to 3 exactly once, and 3, 1, 0, 2 has them all.
        d.Add("ordering ok", new NPCQuestionContent { questionEN = "q", questionTL = "t", choices = new[] { "a", "b", "c", "d" }, answerOrder = new[] { 3, 1, 0, 2 } }, true, true);
        // Index 2 comes twice and 3 is missing, so the length of four alone is not enough.
        d.Add("ordering repeat", new NPCQuestionContent { questionEN = "q", questionTL = "t", choices = new[] { "a", "b", "c", "d" }, answerOrder = new[] { 0, 1, 2, 2 } }, true, false);
        d.Add("ordering out of range", new NPCQuestionContent { questionEN = "q", questionTL = "t", choices = new[] { "a", "b", "c", "d" }, answerOrder = new[] { 0, 1, 2, 4 } }, true, false);
        d.Add("ordering of three", new NPCQuestionContent { questionEN = "q", questionTL = "t", choices = new[] { "a", "b", "c", "d" }, answerOrder = new[] { 0, 1, 2 } }, true, false);
        d.Add("ordering without order", new NPCQuestionContent { questionEN = "q", questionTL = "t", choices = new[] { "a", "b", "c", "d" } }, true, false);
        d.Add("three tiles", Choice("a", "b", "c"), true, false);
        return d;
    }

    [Theory]
    [MemberData(nameof(ValidCases))]
    public void Remote_questions_are_valid_only_within_their_limits(string name, NPCQuestionContent record, bool ordering, bool valid)
    {
        Assert.True(valid == record.Valid(ordering), name);
    }

    /// <summary>
    /// The first row joins to "lapu-lapumactan" on both sides. Where one tile ends and the next
    /// begins does not matter, as "ab", "c" shows, but the order of the tiles does. An empty tile
    /// adds nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Lapu", "-", "lapu ", "Mactan" }, "Lapu-lapuMactan", true)]
    [InlineData(new[] { "LAPU", "- lapu", "", "mactan" }, "lapu-lapu mactan", true)]
    [InlineData(new[] { "a\t", "b", "c", "d" }, "abcd", false)] // only U+0020 is removed
    [InlineData(new[] { "ab", "c", "d", "e" }, "a bcde", true)]
    [InlineData(new[] { "b", "a", "c", "d" }, "abcd", false)]
    public void Word_tiles_compare_joined_lower_cased_without_spaces(string[] dropped, string stored, bool match)
    {
        Assert.Equal(match, WordTiles.Matches(dropped, stored));
    }

    [Fact]
    public void The_score_is_added_once_and_rolled_back_when_the_save_fails()
    {
        var data = DataAsset.CreateInstance<Playerdata>();
        data.Points = 40;
        var score = new LevelScore();
        for (int i = 0; i < 5; i++) score.AddEnemy();
        // Five enemies, two items and three questions at one point each earn 10, so 40 should
        // become 50.
        score.SetObjectives(2, 3);
        int saves = 0;

        // The points are back at 40 after the failed save and the score is not marked as recorded,
        // so it can be tried again. SavedTotal still holds the 50 that was attempted.
        Assert.Throws<IOException>(() => score.Record(data, _ => { saves++; throw new IOException("disk full"); }));
        Assert.Equal(40, data.Points);
        Assert.False(score.IsRecorded);
        Assert.Equal(50, score.SavedTotal);

        // The retry starts from 40 again and reaches 50, not 60.
        score.Record(data, _ => saves++);
        Assert.Equal((10, 40, 50, 50, true), (score.EarnedPoints, score.PreviousTotal, score.SavedTotal, data.Points, score.IsRecorded));
        // Once recorded, the score is closed: another record, enemy or set of objectives changes
        // nothing. The save count stays at 2, one failed and one good.
        score.Record(data, _ => saves++);
        score.AddEnemy();
        score.SetObjectives(9, 9);
        Assert.Equal((50, 2, 10), (data.Points, saves, score.EarnedPoints));
    }

    [Fact]
    public void The_score_refuses_a_missing_record_and_an_overflow_without_touching_points()
    {
        var score = new LevelScore();
        // Negative counts are taken as zero, so they cannot lower the score.
        score.SetObjectives(-3, -1);
        Assert.Equal(0, score.EarnedPoints);
        score.AddEnemy();
        Assert.Throws<ArgumentNullException>(() => score.Record(null, _ => { }));
        var data = DataAsset.CreateInstance<Playerdata>();
        // One more point does not fit into an int. The addition must throw instead of wrapping to
        // a negative total.
        data.Points = int.MaxValue;
        Assert.Throws<OverflowException>(() => score.Record(data, _ => { }));
        Assert.Equal(int.MaxValue, data.Points);
        Assert.False(score.IsRecorded);
    }

    [Fact]
    public void The_scoring_guide_reads_in_both_languages()
    {
        Assert.StartsWith("<b>Scoring guide - Adventure</b>\nEnemy defeated: +1 point\n", ScoringGuide.Text(true));
        Assert.EndsWith("describes the Adventure completion score.", ScoringGuide.Text(true));
        Assert.StartsWith("<b>Gabay sa puntos - Pakikipagsapalaran</b>\n", ScoringGuide.Text(false));
        // Eighteen lines means seventeen line breaks, so a line added to the guide must be counted
        // here too.
        Assert.Equal(18, ScoringGuide.Text(false).Split('\n').Length);
    }

    /// <summary>
    /// Makes one entry for each arc and sets no level as done.
    /// </summary>
    private static List<Playerdata.CompletedStage> Record(params int[] arcs) =>
        arcs.Select(a => new Playerdata.CompletedStage { Arcnumber = a }).ToList();

    /// <summary>
    /// Scene names follow from the arc number, so arc 3 gets "3-1", "3-2" and "3-3", in the order
    /// the arcs are given.
    /// </summary>
    private static List<Stage> Catalogue(params int[] arcs) =>
        arcs.Select(a => new Stage { Arcnumber = a, lvl1SceneName = a + "-1", lvl2SceneName = a + "-2", lvl3SceneName = a + "-3" }).ToList();

    /// <summary>
    /// After the name come the completion record, the catalogue, the arc and level just finished,
    /// and the expected destination.
    /// </summary>
    public static TheoryData<string, List<Playerdata.CompletedStage>, List<Stage>, int, int, NextLevel> NextCases()
    {
        var full = Catalogue(1, 2, 3, 4, 5, 6, 7, 8, 9, 10);
        var record = Record(1, 2, 3, 4, 5, 6, 7, 8, 9, 10);
        var d = new TheoryData<string, List<Playerdata.CompletedStage>, List<Stage>, int, int, NextLevel>();
        d.Add("1-1 to 1-2", record, full, 1, 1, new NextLevel(NextLevel.Kind.Scene, "1-2", 1, 2));
        d.Add("1-2 to 1-3", record, full, 1, 2, new NextLevel(NextLevel.Kind.Scene, "1-3", 1, 3));
        d.Add("1-3 to 2-1", record, full, 1, 3, new NextLevel(NextLevel.Kind.Scene, "2-1", 2, 1));
        d.Add("4-1 to 4-2", record, full, 4, 1, new NextLevel(NextLevel.Kind.Scene, "4-2", 4, 2));
        d.Add("last arc ends on the map", record, full, 10, 3, NextLevel.Map);
        d.Add("short catalogue: arc 3 not listed", record, Catalogue(1, 2), 3, 1, NextLevel.Map);
        // Arcs are found by number and not by position, so a reversed list gives the same result.
        d.Add("out of order catalogue still finds arc 2", record, Catalogue(2, 1), 1, 3, new NextLevel(NextLevel.Kind.Scene, "2-1", 2, 1));
        d.Add("out of order catalogue, level 1", record, Catalogue(2, 1), 1, 1, new NextLevel(NextLevel.Kind.Scene, "1-2", 1, 2));
        // A scene name of spaces counts as missing and leads to the map.
        d.Add("blank scene name", record, new List<Stage> { new() { Arcnumber = 1, lvl1SceneName = "1-1", lvl2SceneName = "  ", lvl3SceneName = "1-3" } }, 1, 1, NextLevel.Map);
        // A missing record for the next arc leads to the map, while one for the current arc, in
        // the row below, gives Nothing.
        d.Add("no record for next arc", Record(1), full, 1, 3, NextLevel.Map);
        d.Add("no record for this arc", Record(2), full, 1, 1, NextLevel.Nothing);
        d.Add("level 4", record, full, 1, 4, NextLevel.Nothing);
        return d;
    }

    [Theory]
    [MemberData(nameof(NextCases))]
    public void Continuing_leads_to_the_next_level_arc_or_map(string name, List<Playerdata.CompletedStage> record, List<Stage> catalogue, int arc, int level, NextLevel expected)
    {
        // The destinations are built separately, so they must compare by value. The message shows
        // the actual result when a row fails.
        Assert.True(expected == Portal.ResolveNext(record, catalogue, arc, level), name + ": " + Portal.ResolveNext(record, catalogue, arc, level));
    }

    [Fact]
    public void Completion_keeps_the_highest_difficulty_and_adds_no_entry()
    {
        var stages = Record(1);
        Portal.MarkCompletion(stages, 1, 1, 2);
        // A later run at difficulty 0 must not lower the stored 2.
        Portal.MarkCompletion(stages, 1, 1, 0);
        Portal.MarkCompletion(stages, 1, 2, 1);
        // Arc 5 has no entry and level 7 does not exist; both calls are ignored, and the list
        // keeps its single entry.
        Portal.MarkCompletion(stages, 5, 1, 1);
        Portal.MarkCompletion(stages, 1, 7, 1);
        var e = Assert.Single(stages);
        // Level 3 was never marked, so its difficulty is still -1, which is distinct from a
        // completion at difficulty 0.
        Assert.Equal((true, 2, true, 1, false, -1), (e.level1, e.level1HighestDifficultyCompleted, e.level2, e.level2HighestDifficultyCompleted, e.level3, e.level3HighestDifficultyCompleted));
    }

    /// <summary>
    /// In the first three rows a line shows where its count is above zero. When the third count
    /// alone is left, all lines show with title 4, the same as when all three remain.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 2, true, false, true, 1)]
    [InlineData(3, 0, 0, true, false, false, 1)]
    [InlineData(0, 2, 0, false, true, false, 2)]
    [InlineData(0, 0, 2, true, true, true, 4)]
    [InlineData(1, 1, 1, true, true, true, 4)]
    public void The_objective_panel_shows_rows_and_title_by_what_remains(int e, int i, int q, bool r1, bool r2, bool r3, int title)
    {
        Assert.Equal((r1, r2, r3, title), QuestManager.PanelLayout(e, i, q));
    }

    /// <summary>
    /// The digits need not end the name: "Scroll2b" gives 2. A name without digits, an empty one,
    /// or a number too large for an int gives 0.
    /// </summary>
    [Theory]
    [InlineData("Scroll 10", 10)]
    [InlineData("Scroll2b", 2)]
    [InlineData("Kalis", 0)]
    [InlineData("Scroll 99999999999", 0)]
    [InlineData("", 0)]
    public void An_item_order_comes_from_the_last_number_in_its_definition_name(string name, int order)
    {
        Assert.Equal(order, QuestManager.OrderFromName(name));
    }

    [Fact]
    public void The_dialogue_queue_pages_through_a_sentence_before_the_next()
    {
        var q = new DialogueQueue();
        q.Load(new[] { "long", "short" });
        // The argument is the page count of the sentence on show. The first tap brings "long" at
        // page 1, two taps with a count of 3 turn to pages 2 and 3, and the next moves on to
        // "short" at page 1.
        Assert.Equal(DialogueQueue.Step.Sentence, q.Tap(1));
        Assert.Equal("long", q.Current);
        Assert.Equal(DialogueQueue.Step.Page, q.Tap(3));
        Assert.Equal(DialogueQueue.Step.Page, q.Tap(3));
        Assert.Equal(3, q.Page);
        Assert.Equal(DialogueQueue.Step.Sentence, q.Tap(3));
        Assert.Equal(("short", 1), (q.Current, q.Page));
        Assert.Equal(DialogueQueue.Step.End, q.Tap(1));

        // Null loads an empty queue, so the first tap already ends it.
        q.Load(null);
        Assert.Equal(DialogueQueue.Step.End, q.Tap(1));
    }

    [Fact]
    public void Question_panel_rows_and_font_sizes_follow_the_panel()
    {
        // The sizes are computed floats, so they are compared with a tolerance and not exactly.
        Assert.Equal((25.2f, 19.2f, 14.4f, 12f), ScrollQuestionStyle.FontSizes(300), new ApproxTuple());
        var rows = Enumerable.Range(0, 3).Select(i => ScrollQuestionStyle.ChoiceRow(i, 3)).ToArray();
        // Rows run downwards. Row 0 ends at 0.43 and row 1 begins at 0.41, which leaves a gap of
        // 0.02 between them.
        Assert.Equal(0.43f, rows[0].bottom, 4);
        Assert.Equal(0.41f, rows[1].top, 4);
        Assert.Equal(0.15f, rows[2].bottom, 4);
        // A fourth row has to fit as well, and its bottom edge at 0.145 lies close to the 0.15 of
        // the last of three.
        var four = ScrollQuestionStyle.ChoiceRow(3, 4);
        Assert.Equal(0.145f, four.bottom, 4);
    }

    private sealed class ApproxTuple : IEqualityComparer<(float, float, float, float)>
    {
        public bool Equals((float, float, float, float) a, (float, float, float, float) b) =>
            MathF.Abs(a.Item1 - b.Item1) < 1e-3 && MathF.Abs(a.Item2 - b.Item2) < 1e-3 && MathF.Abs(a.Item3 - b.Item3) < 1e-3 && MathF.Abs(a.Item4 - b.Item4) < 1e-3;
        /// <summary>
        /// Equal values must have equal hash codes. Under a tolerance two different tuples can be
        /// equal, so a constant is the simple way to keep that rule.
        /// </summary>
        public int GetHashCode((float, float, float, float) obj) => 0;
    }
}
