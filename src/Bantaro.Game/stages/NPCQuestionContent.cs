using Bantaro.Platform;

namespace Bantaro.Game.Stages;

/// <summary>
/// A question supplied by the remote game content. It is only ever shown through a run-time copy of a
/// panel's question asset, and only when it passes <see cref="Valid"/>: the texts go straight onto the screen.
/// </summary>
[Serializable]
public class NPCQuestionContent
{
    public string? questionEN;
    public string? questionTL;
    public string[]? choices;
    public int correctIndex;
    public int[]? answerOrder;

    internal const int QuestionLimit = 1500, ChoiceLimit = 160;

    /// <summary>Whether the record is a usable multiple-choice (false) or word-tile (true) question.</summary>
    public bool Valid(bool ordering)
    {
        if (!PlainText(questionEN, QuestionLimit) || !PlainText(questionTL, QuestionLimit)) return false;
        if (choices is null || choices.Length != (ordering ? 4 : 3)) return false;
        var keys = new List<string>(choices.Length);
        foreach (var choice in choices)
        {
            if (!PlainText(choice, ChoiceLimit)) return false;
            string key = choice!.Trim().ToLowerInvariant();
            foreach (var k in keys)
                if (string.Equals(k, key, StringComparison.Ordinal)) return false;
            keys.Add(key);
        }
        if (!ordering) return correctIndex is >= 0 and <= 2;
        if (answerOrder is null || answerOrder.Length != 4) return false;
        for (int i = 0; i < answerOrder.Length; i++)
        {
            if (answerOrder[i] is < 0 or > 3) return false;
            for (int j = 0; j < i; j++)
                if (answerOrder[j] == answerOrder[i]) return false;
        }
        return true;
    }

    /// <summary>Text that can be shown as it is: not blank, not too long, no markup, no control characters but tab and line breaks.</summary>
    public static bool PlainText(string? text, int maximum)
    {
        if (string.IsNullOrWhiteSpace(text) || text.Length > maximum) return false;
        foreach (char c in text)
        {
            if (c is '<' or '>') return false;
            if (c < ' ' && c is not '\t' and not '\n' and not '\r') return false;
        }
        return true;
    }

    /// <summary>
    /// Copies the record onto a run-time copy of the opened panel's question asset (the shared asset stays as it
    /// was) and returns that copy; none when the panel has no panel of a kind the record is valid for.
    /// </summary>
    public DataAsset? Apply(GameObject? panel, bool previouslyUnconfigured)
    {
        if (!panel) return null;
        var qanda = panel!.GetComponentInChildren<QandA>(true);
        if (qanda && Valid(false))
        {
            var copy = qanda!.quest ? EngineObject.Instantiate(qanda.quest!) : DataAsset.CreateInstance<QuestionandAnswer>();
            copy.QuestionEN = questionEN;
            copy.QuestionTL = questionTL;
            copy.choices = (string[])choices!.Clone();
            copy.isAnswered = false;
            copy.CorrectAnswer = correctIndex;
            if (previouslyUnconfigured) copy.rewardcoins = 0;
            qanda.quest = copy;
            return copy;
        }
        var tiles = panel.GetComponentInChildren<DragandDrop>(true);
        if (!tiles || !Valid(true)) return null;
        var tileCopy = tiles!.quest ? EngineObject.Instantiate(tiles.quest!) : DataAsset.CreateInstance<DragAndDrop>();
        tileCopy.QuestionEN = questionEN;
        tileCopy.QuestionTL = questionTL;
        tileCopy.choices = (string[])choices!.Clone();
        tileCopy.CorrectAnswer = string.Concat(answerOrder!.Select(i => choices![i]));
        tileCopy.isAnswered = false;
        tiles.quest = tileCopy;
        return tileCopy;
    }
}
