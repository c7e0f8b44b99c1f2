namespace Bantaro.Game.Stages;

/// <summary>
/// The sentences still to show and the page on display. Each tap shows the next page of the sentence, or
/// the next sentence once its last page is shown, or ends the dialogue when nothing is left.
/// </summary>
public sealed class DialogueQueue
{
    public enum Step { Page, Sentence, End }

    private readonly Queue<string> _queue = new();

    public bool HasSentence { get; private set; }
    public string Current { get; private set; } = "";
    /// <summary>1-based page of the current sentence.</summary>
    public int Page { get; private set; } = 1;
    public int Count => _queue.Count;
    public IEnumerable<string> Remaining => _queue;

    public void Load(IEnumerable<string?>? lines)
    {
        _queue.Clear();
        HasSentence = false;
        Current = "";
        Page = 1;
        if (lines is null) return;
        foreach (var line in lines)
            if (line is not null) _queue.Enqueue(line);
    }

    /// <summary>One tap; <paramref name="pageCount"/> is how many pages the sentence on display takes now.</summary>
    public Step Tap(int pageCount)
    {
        if (HasSentence && Page < pageCount)
        {
            Page++;
            return Step.Page;
        }
        if (_queue.Count == 0) return Step.End;
        Current = _queue.Dequeue();
        Page = 1;
        HasSentence = true;
        return Step.Sentence;
    }
}
