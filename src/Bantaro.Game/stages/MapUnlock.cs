/*
 * Decides from the catalogue and the player's completion records which buttons of an arc are open.
 * For first asks IsPreviousArcCompleted whether the arc is reachable at all, then opens each level
 * after the one before it.
 */
using Bantaro.Game.Core;

namespace Bantaro.Game.Stages;

/// <summary>Which of an arc's buttons the adventure map opens, from the catalogue and the completion records.</summary>
public static class MapUnlock
{
    public readonly record struct ArcButtons(bool Level1, bool Level2, bool Level3, bool Arcade);

    public static bool IsPreviousArcCompleted(int arc, IReadOnlyList<Stage>? catalogue, IReadOnlyList<Playerdata.CompletedStage>? records)
    {
        if (arc < 2) return true;
        // Both a catalogue entry and a full record are needed: arc 3 opens only if arc 2 is listed
        // and its three level flags are set.
        var previous = catalogue?.FirstOrDefault(s => s is not null && s.Arcnumber + 1 == arc);
        if (previous is null) return false;
        var record = records?.FirstOrDefault(r => r is not null && r.Arcnumber == previous.Arcnumber);
        return record is not null && record.level1 && record.level2 && record.level3;
    }

    public static ArcButtons For(int arc, IReadOnlyList<Stage>? catalogue, IReadOnlyList<Playerdata.CompletedStage>? records, Func<string, bool> canLoad)
    {
        if (!IsPreviousArcCompleted(arc, catalogue, records)) return default;
        var record = records?.FirstOrDefault(r => r is not null && r.Arcnumber == arc);
        var entry = catalogue?.FirstOrDefault(s => s is not null && s.Arcnumber == arc);
        bool all = record is not null && record.level1 && record.level2 && record.level3;
        // canLoad is asked only once all three levels are done and the scene name is not blank.
        string arcade = entry?.ArcadeSceneName ?? "";
        return new ArcButtons(true, record is not null && record.level1, record is not null && record.level2,
            all && !string.IsNullOrWhiteSpace(arcade) && canLoad(arcade));
    }
}
