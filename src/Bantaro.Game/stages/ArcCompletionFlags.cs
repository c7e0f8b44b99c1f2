using Bantaro.Game.Core;

namespace Bantaro.Game.Stages;

/// <summary>
/// The flags on an arc's marker: the best difficulty at which any one of its levels was cleared
/// (1 Easy, 2 Normal, 3 Hard), not the number of levels cleared.
/// </summary>
public static class ArcCompletionFlags
{
    public static int Count(Playerdata.CompletedStage? record)
    {
        if (record is null) return 0;
        return Math.Max(CountLevel(record.level1, record.level1HighestDifficultyCompleted),
            Math.Max(CountLevel(record.level2, record.level2HighestDifficultyCompleted),
                CountLevel(record.level3, record.level3HighestDifficultyCompleted)));
    }

    public static int CountLevel(bool done, int highestDifficulty) => done ? Math.Clamp(highestDifficulty, 0, 2) + 1 : 0;
}
