using System.Globalization;

namespace Bantaro.Game.Stages;

/// <summary>
/// A question character's attempts: three wrong answers allowed, the reward handed out once. It belongs to the
/// character, so wrong answers survive closing and reopening the panel.
/// </summary>
public class QuestionAttempts
{
    public enum Result { Blocked = 0, Correct = 1, Wrong = 2, Exhausted = 3 }

    public const int Limit = 3;

    public int WrongAnswers { get; set; }
    public bool Answered { get; set; }
    public bool rewardClaimed;

    public int Remaining => Limit - WrongAnswers;
    public bool CanAnswer => !Answered && WrongAnswers < Limit;

    /// <summary>True exactly once, the first time it is asked after a correct answer.</summary>
    public bool TryClaimReward()
    {
        if (!Answered || rewardClaimed) return false;
        rewardClaimed = true;
        return true;
    }

    public Result Submit(bool correct)
    {
        if (Answered || WrongAnswers >= Limit) return Result.Blocked;
        if (correct)
        {
            Answered = true;
            return Result.Correct;
        }
        WrongAnswers++;
        return WrongAnswers >= Limit ? Result.Exhausted : Result.Wrong;
    }

    public string Feedback(bool english)
    {
        if (WrongAnswers == Limit) return english ? "No attempts remaining." : "Wala nang natitirang pagsubok.";
        string wrong = WrongAnswers > 0 ? (english ? "Wrong answer! " : "Maling sagot! ") : "";
        return wrong + (english ? "Attempts remaining: " : "Natitirang pagsubok: ")
            + (Limit - WrongAnswers).ToString(CultureInfo.InvariantCulture) + "/" + Limit.ToString(CultureInfo.InvariantCulture);
    }
}
