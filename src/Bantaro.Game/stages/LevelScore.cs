using Bantaro.Game.Core;

namespace Bantaro.Game.Stages;

/// <summary>
/// One run's score: a point per enemy, correct question and quest item, added to the player's points once.
/// A save that fails puts the old total back, so the run can be recorded again later.
/// </summary>
public class LevelScore
{
    public int DefeatedEnemies { get; set; }
    public int CompletedQuestions { get; set; }
    public int CollectedItems { get; set; }
    public int PreviousTotal { get; set; }
    public int SavedTotal { get; set; }
    public bool IsRecorded { get; set; }

    public int EarnedPoints => DefeatedEnemies + CompletedQuestions + CollectedItems;

    public void AddEnemy()
    {
        if (!IsRecorded) DefeatedEnemies++;
    }

    public void SetObjectives(int questions, int items)
    {
        if (IsRecorded) return;
        CompletedQuestions = Math.Max(0, questions);
        CollectedItems = Math.Max(0, items);
    }

    public void Record(Playerdata? data, Action<Playerdata> save)
    {
        if (IsRecorded) return;
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(save);
        PreviousTotal = data.Points;
        int total = checked(EarnedPoints + PreviousTotal);
        SavedTotal = total;
        data.Points = total;
        try
        {
            save(data);
        }
        catch
        {
            data.Points = PreviousTotal;
            throw;
        }
        IsRecorded = true;
    }

    /// <summary>
    /// Records with a save that may finish later: a failure thrown at once rolls back as above, and one the
    /// task reports later rolls back on the main thread, leaving the score unrecorded so it can be saved again.
    /// </summary>
    public void Record(Playerdata? data, Func<Playerdata, Task> save)
    {
        ArgumentNullException.ThrowIfNull(save);
        if (IsRecorded) return;
        Task? written = null;
        Record(data, d => { written = save(d); });
        if (written is null || written.IsCompletedSuccessfully) return;
        var record = data!;
        int previous = PreviousTotal, saved = SavedTotal;
        var main = Bantaro.Platform.Engine.Current.MainThread;
        written.ContinueWith(_ => main.Post(() =>
        {
            // Only while nothing newer went into the record.
            if (record.Points == saved) record.Points = previous;
            IsRecorded = false;
        }), TaskContinuationOptions.OnlyOnFaulted);
    }
}
