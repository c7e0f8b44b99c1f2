/*
 * Checks how many flags an arc's completion record earns: the highest difficulty among the levels
 * marked done, plus one, held to at most three. A missing record earns none.
 */
using Bantaro.Game.Core;
using Bantaro.Game.Stages;

namespace Bantaro.Game.Tests.Stages;

public class ArcCompletionFlagsTests
{
    // done and highest difficulty of levels 1, 2, 3 -> flags
    [Theory]
    [InlineData(false, -1, false, -1, true, 2, 3)]
    [InlineData(true, 0, true, 1, false, -1, 2)]
    [InlineData(true, -1, false, -1, false, -1, 1)]
    [InlineData(true, 7, false, -1, false, -1, 3)]
    [InlineData(false, 2, false, 2, false, 2, 0)]
    public void Flags_show_the_best_difficulty_cleared(bool l1, int d1, bool l2, int d2, bool l3, int d3, int flags)
    {
        var record = new Playerdata.CompletedStage
        {
            level1 = l1, level1HighestDifficultyCompleted = d1, level2 = l2, level2HighestDifficultyCompleted = d2,
            level3 = l3, level3HighestDifficultyCompleted = d3,
        };
        // With levels 1 and 2 done at 0 and 1, the best is 1, giving 2 flags. A done level at -1
        // still gives 1, 7 is capped at 3, and difficulties of levels not done are ignored.
        Assert.Equal(flags, ArcCompletionFlags.Count(record));
    }

    [Fact]
    public void No_record_has_no_flags() => Assert.Equal(0, ArcCompletionFlags.Count(null));
}
