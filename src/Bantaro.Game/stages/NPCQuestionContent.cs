namespace Bantaro.Game.Stages;

/// <summary>A history question as text: three choices with one right answer, or four word tiles to order.</summary>
[Serializable]
public class NPCQuestionContent
{
    public string? questionEN;
    public string? questionTL;
    public string[]? choices;
    public int correctIndex;
    public int[]? answerOrder;

    internal const int QuestionLimit = 1500, ChoiceLimit = 160;

    /// <summary>
    /// Whether the record is a usable question of the given kind: plain texts (no tags, no control characters
    /// but tab and line breaks, within their lengths), distinct choices, and a valid answer.
    /// </summary>
    public bool Valid(bool ordering)
    {
        if (!IsPlain(questionEN, QuestionLimit) || !IsPlain(questionTL, QuestionLimit)) return false;
        if (choices is null || choices.Length != (ordering ? 4 : 3)) return false;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var choice in choices)
        {
            if (!IsPlain(choice, ChoiceLimit)) return false;
            if (!seen.Add(choice!.Trim().ToLowerInvariant())) return false;
        }
        if (!ordering) return correctIndex is >= 0 and <= 2;
        if (answerOrder is null || answerOrder.Length != 4) return false;
        var used = new HashSet<int>();
        foreach (var index in answerOrder) if (index is < 0 or > 3 || !used.Add(index)) return false;
        return true;
    }

    private static bool IsPlain(string? text, int limit)
    {
        if (string.IsNullOrWhiteSpace(text) || text.Length > limit) return false;
        foreach (char c in text)
        {
            if (c is '<' or '>') return false;
            if (char.IsControl(c) && c is not ('\t' or '\n' or '\r')) return false;
        }
        return true;
    }
}
