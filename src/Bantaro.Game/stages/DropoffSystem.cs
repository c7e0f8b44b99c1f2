/*
 * Gathers the words of placed tiles in drop order and checks the joined sentence against the
 * question's answer. Tiles register through Draggables when they start, and slots pass their words
 * in through AddResult. Update lets the button work only while CanSubmit holds, and
 * ShowArrayContent submits to the attempts object taken from the owning NPC. A wrong try clears
 * the panel for another go, while a correct or last failed one reports to the owner and closes the
 * panel. The owner must be set before Start, which destroys the object without one.
 */
using Bantaro.Game.Core;
using Bantaro.Platform;
using Bantaro.Platform.UI;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Game.Stages;

/// <summary>The word-tile answer collector: the words in drop order, checked on submit against the stored answer.</summary>
public class DropoffSystem : Behaviour
{
    public const int Words = 4;

    public bool answered;
    public NPC? questionOwner;
    public QuestionAttempts? attempts;
    public string[] resulttext = new string[Words];
    public int currindex;
    public string text = "";
    public string CorrectAnswer = "";
    public List<Draggable> draggables = new();

    [ClearOnReset] public static DropoffSystem? instance;

    public Text? Wtext;
    public Button? buttons;

    protected override void Awake()
    {
        if (instance && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        for (int i = 0; i < resulttext.Length; i++) resulttext[i] ??= "";
    }

    public void BindOwner(NPC? owner) => questionOwner = owner;

    protected override void Start()
    {
        if (!questionOwner)
        {
            Destroy(gameObject);
            return;
        }
        // The attempts come from the owner, not from this panel, so resetItem leaves the count of
        // wrong answers alone.
        attempts = questionOwner!.Attempts;
        RefreshAttempts();
    }

    public void Draggables(Draggable tile)
    {
        if (tile && !draggables.Contains(tile)) draggables.Add(tile);
    }

    public void AddResult(string word)
    {
        // currindex is both the number of words held and the next write position; a fifth word is
        // dropped instead of running past the array.
        if (currindex >= Words) return;
        resulttext[currindex] = word ?? "";
        currindex++;
    }

    public void Removearray(string word) => AddResult(word);

    private bool CanSubmit => !answered && attempts is not null && !attempts.Answered
        && attempts.WrongAnswers < QuestionAttempts.Limit && currindex == Words;

    protected override void Update()
    {
        if (buttons) buttons!.interactable = CanSubmit;
    }

    public void ShowArrayContent()
    {
        if (!CanSubmit) return;
        var quest = DragandDrop.instance ? DragandDrop.instance!.quest : null;
        text = WordTiles.Join(resulttext);
        // The unnormalised answer is kept for ResolveFailedQuestion; only the comparison uses the
        // normalised form.
        string answer = quest ? DragandDrop.Shown(quest!).answer : "";
        CorrectAnswer = WordTiles.Normalise(answer);
        // Answers stay out of a release log: anyone reading it would have every word-tile solution.
        Log.Debug(text);
        Log.Debug("Correct ans: " + CorrectAnswer);
        switch (attempts!.Submit(string.Equals(text, CorrectAnswer, StringComparison.Ordinal)))
        {
            case QuestionAttempts.Result.Correct:
                RefreshAttempts();
                // Setting this makes CanSubmit false, so a second press cannot submit or reward
                // again.
                answered = true;
                if (questionOwner) questionOwner!.CompleteQuestion(quest ? quest!.rewardcoins : 0);
                if (DragandDrop.instance) DragandDrop.instance!.Close();
                break;
            case QuestionAttempts.Result.Wrong:
                RefreshAttempts();
                resetItem();
                break;
            case QuestionAttempts.Result.Exhausted:
                RefreshAttempts();
                answered = true;
                if (questionOwner) questionOwner!.ResolveFailedQuestion(answer);
                if (DragandDrop.instance) DragandDrop.instance!.Close();
                break;
        }
    }

    public void resetItem()
    {
        Log.Info("Reset Item");
        text = "";
        resulttext = new[] { "", "", "", "" };
        currindex = 0;
        // Slots must be emptied as well as tiles moved back, because Dropoff.Place refuses a slot
        // that still has an occupant.
        foreach (var slot in GetComponentsInChildren<Dropoff>(true)) slot.occupant = null;
        foreach (var tile in draggables)
        {
            if (!tile) continue;
            tile.ResetPosition();
            tile.canDrag = true;
        }
    }

    public void RefreshAttempts()
    {
        if (!Wtext) return;
        Wtext!.gameObject.SetActive(true);
        Wtext.enableAutoSizing = true;
        Wtext.fontSizeMin = 12;
        Wtext.text = attempts?.Feedback(GameLanguage.English) ?? "";
        ScrollQuestionStyle.Feedback(Wtext, attempts);
    }
}
