/*
 * Runs the multiple-choice panel for one question character. BindOwner has to be called before
 * Start, because Start destroys a panel that has no owner; it then takes the owner's attempts,
 * fills in the texts and wires the buttons. A click goes to Choice, which submits it to the
 * attempts and redraws the feedback. A correct or exhausted result is reported to the owner and
 * ends in Close, while a wrong one leaves the panel open.
 */
using Bantaro.Game.Core;
using Bantaro.Platform;
using Bantaro.Platform.UI;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Game.Stages;

/// <summary>The multiple-choice panel: a question and three answer buttons, counted on the character's attempts.</summary>
public class QandA : Behaviour
{
    public bool answered;
    public NPC? questionOwner;
    public QuestionAttempts? attempts;
    public QuestionandAnswer? quest;
    public List<Button?> buttons = new() { null, null, null };
    public List<Text?> choice = new() { null, null, null };
    public Text? questiontext;

    [ClearOnReset] public static QandA? instance;

    public Text? Wtext;

    protected override void Awake()
    {
        if (instance && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
    }

    public void BindOwner(NPC? owner) => questionOwner = owner;

    protected override void Start()
    {
        if (!questionOwner)
        {
            Destroy(gameObject);
            return;
        }
        attempts = questionOwner!.Attempts;
        ScrollQuestionStyle.Apply(gameObject);
        ScrollQuestionStyle.ArrangeChoices(gameObject, questiontext, buttons, Wtext);
        RefreshAttempts();
        changetext();
        buttonfeed();
        if (quest && quest!.isAnswered) Close();
    }

    public void changetext()
    {
        if (!quest) return;
        if (questiontext) questiontext!.text = (GameLanguage.English ? quest!.QuestionEN : quest!.QuestionTL) ?? "";
        var shown = GameLanguage.PickOrEnglish(quest!.choices, quest.choicesTL);
        for (int k = 0; k < shown.Length && k < choice.Count; k++)
            if (choice[k]) choice[k]!.text = shown[k] ?? "";
    }

    public void buttonfeed()
    {
        for (int k = 0; k < buttons.Count; k++)
        {
            // The lambda needs its own copy: k is one variable shared by the whole loop, so each
            // button would otherwise send its final value, 3 for three buttons, instead of its own
            // position.
            int index = k;
            if (buttons[k]) buttons[k]!.onClick.AddListener(() => Choice(index));
        }
    }

    public void Choice(int index)
    {
        // Only an open question with its data present and an index inside its choices goes on;
        // with three choices, 0 to 2 pass and 3 is dropped without costing an attempt.
        if (answered || index < 0 || attempts is null || !quest || index >= quest!.choices.Length) return;
        if (attempts.Answered || attempts.WrongAnswers >= QuestionAttempts.Limit) return;
        switch (attempts.Submit(index == quest.CorrectAnswer))
        {
            case QuestionAttempts.Result.Correct:
                RefreshAttempts();
                // Set before the owner is called, so a click that arrives during that call stops
                // at the first guard.
                answered = true;
                if (questionOwner) questionOwner!.CompleteQuestion(quest.rewardcoins);
                Close();
                break;
            case QuestionAttempts.Result.Wrong:
                RefreshAttempts();
                break;
            case QuestionAttempts.Result.Exhausted:
                RefreshAttempts();
                answered = true;
                int c = quest.CorrectAnswer;
                if (questionOwner) questionOwner!.ResolveFailedQuestion(c >= 0 && c < quest.choices.Length ? GameLanguage.PickOrEnglish(quest.choices, quest.choicesTL)[c] : "");
                Close();
                break;
        }
    }

    public void RefreshAttempts()
    {
        if (Wtext)
        {
            Wtext!.gameObject.SetActive(true);
            Wtext.enableAutoSizing = true;
            Wtext.fontSizeMin = 12;
            Wtext.text = attempts?.Feedback(GameLanguage.English) ?? "";
            ScrollQuestionStyle.Feedback(Wtext, attempts);
        }
        // Without attempts the feedback is blank and the buttons are locked.
        bool can = attempts is not null && attempts.CanAnswer;
        foreach (var b in buttons)
            if (b) b!.interactable = can;
    }

    public void Close()
    {
        if (questionOwner) questionOwner!.CloseQuest();
        // The owner goes first; the check skips the destroy if that call has already removed the
        // panel.
        if (this) Destroy(gameObject);
    }
}
