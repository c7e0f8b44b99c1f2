using Bantaro.Platform;

namespace Bantaro.Game.Stages;

/// <summary>A word-tile question: four tiles and the tile texts in the right order, joined.</summary>
public class DragAndDrop : DataAsset
{
    public string? QuestionTL;
    public string? QuestionEN;
    public string[] choices = { "", "", "", "" };
    public int rewardcoins;
    public string? CorrectAnswer;
    /// <summary>The tiles and their right order in Filipino; optional, and used only together.</summary>
    public string[]? choicesTL;
    public string? CorrectAnswerTL;
    public bool isAnswered;
    /// <summary>Where the facts of this text were checked (author, title, year, page); never shown to the player.</summary>
    public string[] sources = Array.Empty<string>();
}
