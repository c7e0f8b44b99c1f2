/*
 * Checks the survival rules that need no engine: the clock, banner and game over texts, the choice
 * of arena and the limits on dragging an element. Each test passes values to a static method and
 * compares the result exactly, apart from the random pick, which is seeded and counted.
 */
using Bantaro.Game.Enemies;
using Bantaro.Game.Online;
using System.Numerics;

namespace Bantaro.Game.Tests.Survival;

public class SurvivalRulesTests
{
    /// <summary>
    /// Seconds are cut off, not rounded: 65.7 gives 01:05 and 59.999 stays 00:59. Minutes run on
    /// past 59 with no hours part, so 6000 s is 100:00. Negative and NaN times show as zero.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00")]
    [InlineData(65.7f, "01:05")]
    [InlineData(59.999f, "00:59")]
    [InlineData(3600f, "60:00")]
    [InlineData(6000f, "100:00")]
    [InlineData(-3f, "00:00")]
    [InlineData(float.NaN, "00:00")]
    public void The_clock_shows_whole_minutes_and_seconds(float elapsed, string shown)
        => Assert.Equal(shown, SurvivalRules.ClockText(elapsed));

    [Fact]
    public void The_banner_names_the_new_multiplier_after_two_spaces()
        => Assert.Equal("DIFFICULTY UP!  x2 DAMAGE", SurvivalRules.DifficultyText(2));

    /// <summary>
    /// Columns are score, elapsed seconds, best, save failed and email verified. A null best drops
    /// both the best line and the sync hint. A failed save adds its line before the best, and the
    /// verified flag only chooses between the two hints.
    /// </summary>
    public static TheoryData<int, float, int?, bool, bool, string> Cards => new()
    {
        { 7, 65f, null, false, false, "Kills: 7\nTime survived: 01:05" },
        { 0, 3600f, 12, false, false, "Kills: 0\nTime survived: 60:00\nPersonal best: 12 kills\nVerify your email to sync your best to the Survival leaderboard." },
        { 15, 10f, 15, false, true, "Kills: 15\nTime survived: 00:10\nPersonal best: 15 kills\nBest score syncs to the Survival leaderboard when online." },
        { 20, 10f, 4, true, false, "Kills: 20\nTime survived: 00:10\nCould not save this best score.\nPersonal best: 4 kills\nVerify your email to sync your best to the Survival leaderboard." },
    };

    [Theory, MemberData(nameof(Cards))]
    public void The_game_over_card_reads_kills_time_best_and_the_sync_hint(int score, float elapsed, int? best, bool failed, bool verified, string text)
        => Assert.Equal(text, SurvivalRules.GameOverText(score, elapsed, best, failed, verified));

    [Fact]
    public void The_arena_pick_is_uniform_over_the_five_names_brackets_included()
    {
        // The seed makes the counts repeatable. Each of the five names is expected 1000 times in
        // 5000 picks with a standard deviation of about 28, so 850 to 1150 is a wide margin that
        // still catches a skewed pick.
        EnemyRandom.Seed(11);
        var counts = new Dictionary<string, int>();
        for (int i = 0; i < 5000; i++)
        {
            var name = SurvivalSampleMenu.PickArena(SurvivalSampleMenu.SurvivalArenaScenes)!;
            counts[name] = counts.GetValueOrDefault(name) + 1;
        }
        Assert.Equal(new[] { "1-1", "2-1", "3-1", "4-1", "5-1(1)" }, counts.Keys.Order());
        Assert.All(counts.Values, c => Assert.InRange(c, 850, 1150));
        // An empty list gives null instead of failing, so a caller has to be ready for no arena.
        Assert.Null(SurvivalSampleMenu.PickArena(Array.Empty<string>()));
    }

    [Theory]
    [InlineData("1-1 2-1 3-1", "1-1 2-1 3-1")]          // the arenas of packs not downloaded are left out
    [InlineData("1-1 2-1 3-1 4-1 5-1(1)", "1-1 2-1 3-1 4-1 5-1(1)")] // once the pack is there, all five
    [InlineData("", "1-1 2-1 3-1 4-1 5-1(1)")]         // none can open: the list stays and the refusal says why
    public void The_arena_is_picked_among_those_this_install_can_open(string openable, string expected)
    {
        // Removing empty entries turns "" into an empty set, the case where no arena can open and
        // the whole list comes back.
        var open = openable.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        Assert.Equal(expected.Split(' '), SurvivalSampleMenu.AvailableArenas(SurvivalSampleMenu.SurvivalArenaScenes, open.Contains));
    }

    /// <summary>
    /// The middle of a 40 by 20 element can reach 80 by 40 from the parent's middle. Offsets count
    /// from the anchor: with the anchor at the corner -100,-50, the lowest middle of -80,-40
    /// becomes 20,10 and the highest of 80,40 becomes 180,90.
    /// </summary>
    [Theory]
    // wanted, parent half-size 100x50, element 40x20, anchored at the parent's middle: a plain clamp
    [InlineData(30f, -10f, 0.5f, 0.5f, 30f, -10f)]
    [InlineData(500f, 0f, 0.5f, 0.5f, 80f, 0f)]
    [InlineData(-500f, -500f, 0.5f, 0.5f, -80f, -40f)]
    // anchored in the lower-left corner: the limits follow the anchor, so the element never leaves the parent
    [InlineData(-500f, -500f, 0f, 0f, 20f, 10f)]
    [InlineData(500f, 500f, 0f, 0f, 180f, 90f)]
    public void A_dragged_element_stays_wholly_inside_its_parent(float wx, float wy, float ax, float ay, float ex, float ey)
    {
        var parentMin = new Vector2(-100f, -50f);
        var parentMax = new Vector2(100f, 50f);
        var anchorCentre = parentMin + (parentMax - parentMin) * new Vector2(ax, ay);
        var got = DragRules.Clamp(new Vector2(wx, wy), parentMin, parentMax, new Vector2(40f, 20f), anchorCentre, new Vector2(0.5f, 0.5f));
        Assert.Equal(new Vector2(ex, ey), got);
    }
}
