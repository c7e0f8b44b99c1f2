using Bantaro.Platform;

namespace Bantaro.Game.Stages;

/// <summary>A multiple-choice question: three choices and the index of the right one.</summary>
public class QuestionandAnswer : DataAsset
{
    public string? QuestionTL;
    public string? QuestionEN;
    public int rewardcoins;
    public string[] choices = { "", "", "" };
    /// <summary>The choices in Filipino, in the same order; optional (the English ones are shown without them).</summary>
    public string[]? choicesTL;
    public int CorrectAnswer;
    public bool isAnswered;
    /// <summary>Where the facts of this text were checked (author, title, year, page); never shown to the player.</summary>
    public string[] sources = Array.Empty<string>();
}
