using Bantaro.Game.Core;
using Bantaro.Platform;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Game.Stages;

/// <summary>The word-tile panel: a question and four tiles that the player drops in order onto the slots.</summary>
public class DragandDrop : Behaviour
{
    public DragAndDrop? quest;
    public Text? Question;
    public List<Text?> choices = new() { null, null, null, null };

    [ClearOnReset] public static DragandDrop? instance;

    public NPC? questionOwner;

    protected override void Awake()
    {
        questionOwner = NPC.npc;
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
        ScrollQuestionStyle.Apply(gameObject);
        changetext();
        if (quest && quest!.isAnswered) Close();
    }

    public void changetext()
    {
        if (!quest) return;
        var (tiles, _) = Shown(quest!);
        for (int k = 0; k < choices.Count && k < tiles.Length; k++)
            if (choices[k]) choices[k]!.text = tiles[k] ?? "";
        if (Question) Question!.text = (GameLanguage.English ? quest!.QuestionEN : quest!.QuestionTL) ?? "";
    }

    /// <summary>
    /// The tiles and the answer in the player's language: the Filipino pair when the language is Filipino and the
    /// question has both its Filipino tiles and its Filipino answer, else the English pair.
    /// </summary>
    public static (string[] tiles, string answer) Shown(DragAndDrop quest)
    {
        var tiles = GameLanguage.PickOrEnglish(quest.choices, quest.choicesTL);
        bool filipino = !ReferenceEquals(tiles, quest.choices) && !string.IsNullOrEmpty(quest.CorrectAnswerTL);
        return filipino ? (tiles, quest.CorrectAnswerTL!) : (quest.choices, quest.CorrectAnswer ?? "");
    }

    public void Close()
    {
        if (questionOwner) questionOwner!.CloseQuest();
        if (this) Destroy(gameObject);
    }
}
