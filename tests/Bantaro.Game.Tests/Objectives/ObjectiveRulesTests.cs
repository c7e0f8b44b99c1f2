/*
 * Fixes the rules behind the objective display in tables of inputs and expected results.
 * QuestTrackerUI turns a counter text into done and total, and works out a bar fill and a card
 * size; AdventureGuideStep picks the next objective from the remaining counts and words it in two
 * languages; AdventureObjectiveGuide.Alpha gives the card's opacity. The tests work on plain
 * values, so no engine is started.
 */
using Bantaro.Game.Stages;

namespace Bantaro.Game.Tests.Objectives;

/// <summary>The tracker's reading of counters and the guide's choice and wording of the next objective.</summary>
public class ObjectiveRulesTests
{
    [Theory]
    [InlineData("2/5", true, 2, 5)]
    [InlineData("4/3", true, 4, 3)]
    [InlineData("-1/3", true, -1, 3)]
    [InlineData("0/0", false, 0, 0)]
    [InlineData("0/-2", false, 0, -2)]
    [InlineData("/3", false, 0, 0)]
    [InlineData("0/0 left", false, 0, 0)]
    [InlineData("Progress", false, 0, 0)]
    [InlineData("", false, 0, 0)]
    [InlineData(null, false, 0, 0)]
    [InlineData("1/2/3", false, 1, 0)]
    public void A_counter_gives_a_row_only_as_done_over_a_positive_total(string? text, bool shown, int done, int total)
    {
        // Out values are compared for shown rows alone, so the numbers beside false are not
        // checked. Done may be negative or above the total; the total must be above zero.
        Assert.Equal(shown, QuestTrackerUI.TryParseProgress(text, out int d, out int t));
        if (shown) Assert.Equal((done, total), (d, t));
    }

    [Theory]
    [InlineData(0, 4, 0f)]
    [InlineData(1, 4, 0.25f)]
    [InlineData(3, 3, 1f)]
    [InlineData(4, 3, 1f)]
    [InlineData(-1, 3, 0f)]
    public void The_bar_fill_is_clamped(int done, int total, float fill) => Assert.Equal(fill, QuestTrackerUI.Fill(done, total), 4);

    [Fact]
    public void Card_height_and_scale_follow_the_rows_and_the_screen()
    {
        // With true as first argument, three rows still give 44; with false the height is 56 plus
        // 52 per row, 160 for two.
        Assert.Equal(44f, QuestTrackerUI.CardHeight(true, 3));
        Assert.Equal(56f + 52f * 2, QuestTrackerUI.CardHeight(false, 2));
        // The scale is width * 0.34 / 320, held between 0.1 and 1: 1280 would give 1.36 and
        // becomes 1, 10 would give about 0.011 and becomes 0.1, 640 gives 0.68.
        Assert.Equal(1f, QuestTrackerUI.CardScale(1280));
        Assert.Equal(0.1f, QuestTrackerUI.CardScale(10));
        Assert.Equal(640 * 0.34f / 320f, QuestTrackerUI.CardScale(640), 4);
    }

    /// <summary>
    /// The order is scroll, item, chest, enemy, portal, except that an open portal with no enemies
    /// left goes before a remaining chest. The number is total minus remaining plus one, at least
    /// 1: 2 of 3 scrolls left gives 2, while 5 of 3 would give -1 and becomes 1. Enemy, portal and
    /// none carry 0.
    /// </summary>
    public static TheoryData<int, int, int, int, int, int, int, bool, AdventureGuideKind, int> Steps => new()
    {
        // questions, total, items, total, enemies, chests, total chests, portal open
        { 3, 3, 2, 2, 4, 1, 1, false, AdventureGuideKind.Scroll, 1 },
        { 2, 3, 2, 2, 4, 1, 1, false, AdventureGuideKind.Scroll, 2 },
        { 0, 3, 2, 2, 4, 1, 1, false, AdventureGuideKind.Item, 1 },
        { 0, 3, 1, 2, 4, 1, 1, false, AdventureGuideKind.Item, 2 },
        { 0, 3, 0, 2, 4, 1, 1, false, AdventureGuideKind.Chest, 1 },
        { 0, 3, 0, 2, 4, 0, 1, false, AdventureGuideKind.Enemy, 0 },
        { 0, 3, 0, 2, 0, 0, 1, true, AdventureGuideKind.Portal, 0 },
        { 0, 3, 0, 2, 0, 1, 1, true, AdventureGuideKind.Portal, 0 },
        { 0, 3, 0, 2, 3, 0, 1, true, AdventureGuideKind.Enemy, 0 },
        { 0, 3, 0, 2, 0, 0, 1, false, AdventureGuideKind.None, 0 },
        { 0, 0, 0, 0, -2, 0, 0, false, AdventureGuideKind.None, 0 },
        // counts above their totals (late spawns) still name the first one
        { 5, 3, 0, 0, 0, 0, 0, false, AdventureGuideKind.Scroll, 1 },
        { 0, 0, 0, 0, 0, 3, 2, false, AdventureGuideKind.Chest, 1 },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void The_next_objective_follows_the_fixed_priority(int q, int tq, int i, int ti, int e, int c, int tc, bool portal, AdventureGuideKind kind, int number)
    {
        Assert.Equal(new AdventureGuideStep(kind, number), AdventureGuideStep.Select(q, tq, i, ti, e, c, tc, portal));
    }

    /// <summary>
    /// Scroll texts print the number from 2 on; item and chest texts only tell the first from a
    /// next one.
    /// </summary>
    [Theory]
    [InlineData(AdventureGuideKind.Scroll, 1, "Find the first scroll and answer its question.", "Hanapin ang unang balumbon at sagutin ang tanong.")]
    [InlineData(AdventureGuideKind.Scroll, 2, "Find scroll 2 and answer its question.", "Hanapin ang balumbon 2 at sagutin ang tanong.")]
    [InlineData(AdventureGuideKind.Item, 1, "Find the first quest item on the map.", "Hanapin ang unang gamit para sa misyon sa mapa.")]
    [InlineData(AdventureGuideKind.Item, 3, "Find the next quest item on the map.", "Hanapin ang susunod na gamit para sa misyon sa mapa.")]
    [InlineData(AdventureGuideKind.Chest, 1, "Find and open the first chest for supplies.", "Hanapin at buksan ang unang baul para sa mga kagamitan.")]
    [InlineData(AdventureGuideKind.Chest, 2, "Find and open the next chest for supplies.", "Hanapin at buksan ang susunod na baul para sa mga kagamitan.")]
    [InlineData(AdventureGuideKind.Enemy, 0, "Defeat the remaining enemies.", "Talunin ang mga natitirang kalaban.")]
    [InlineData(AdventureGuideKind.Portal, 0, "The portal is open! Head to the portal.", "Bukas na ang portal! Pumunta sa portal.")]
    [InlineData(AdventureGuideKind.None, 0, "", "")]
    public void Each_step_is_worded_in_both_languages(AdventureGuideKind kind, int number, string english, string filipino)
    {
        var step = new AdventureGuideStep(kind, number);
        Assert.Equal(english, step.Message(true));
        Assert.Equal(filipino, step.Message(false));
    }

    [Fact]
    public void The_card_fades_in_quickly_holds_and_fades_out()
    {
        // Alpha takes the seconds left, counting down from 4. Half opacity 0.075 s after the start
        // and again at 0.175 s left fits linear fades of 0.15 s in and 0.35 s out.
        Assert.Equal(0f, AdventureObjectiveGuide.Alpha(4f));
        Assert.Equal(0.5f, AdventureObjectiveGuide.Alpha(4f - 0.075f), 3);
        Assert.Equal(1f, AdventureObjectiveGuide.Alpha(2f));
        Assert.Equal(0.5f, AdventureObjectiveGuide.Alpha(0.175f), 3);
        Assert.Equal(0f, AdventureObjectiveGuide.Alpha(0f));
        Assert.Equal(default, new AdventureGuideStep());
        // None has to stay the enum's zero value, since an unset step must read as no objective.
        Assert.Equal(AdventureGuideKind.None, default(AdventureGuideStep).Kind);
    }
}
