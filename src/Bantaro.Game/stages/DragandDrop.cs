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
        for (int k = 0; k < choices.Count && k < quest!.choices.Length; k++)
            if (choices[k]) choices[k]!.text = quest.choices[k] ?? "";
        if (Question) Question!.text = (GameLanguage.English ? quest!.QuestionEN : quest!.QuestionTL) ?? "";
    }

    public void Close()
    {
        if (questionOwner) questionOwner!.CloseQuest();
        if (this) Destroy(gameObject);
    }
}
