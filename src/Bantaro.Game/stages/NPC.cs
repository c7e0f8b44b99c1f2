/*
 * Drives a question character from approach to resolution. Update lets the nearest eligible
 * character claim the static npc and load its lines into ManageDia, which calls OpenQuest when
 * they run out. OpenQuest builds the panel and binds it to this character. CompleteQuestion and
 * ResolveFailedQuestion end the question through HideResolvedNPC, which sets DoneAnswering; taking
 * the panel down is a separate step, done by CloseQuest or doneans.
 */
using System.Numerics;
using Bantaro.Game.Core;
using Bantaro.Game.Enemies;
using Bantaro.Game.Online;
using Bantaro.Game.Player;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.Animation;
using Bantaro.Platform.UI;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Game.Stages;

/// <summary>
/// A character who holds one of the level's history questions. Only the current character of the level's
/// question order talks; when its lines run out it opens its question panel. A correct answer or the third
/// wrong one resolves it, and it leaves the scene.
/// </summary>
public class NPC : Behaviour
{
    public float radius = 3f;
    public float enemyradius = 3f;
    public Transform? target;
    private bool _reportedMissing;
    public Transform? enemy;
    public GameObject? ShowButtonNPC;
    public NPC_Interactable? NPCInfo;
    public GameObject? Quest;
    public string remoteQuestionId = "";
    public GameObject? remoteQuestionTemplate;
    public bool questionContentLoaded;
    public NPCQuestionContent? questionContent;
    public DataAsset? activeQuestionData;
    public bool DoneAnswering;
    public int scrollOrder;
    public RectTransform? QuestHolder;

    /// <summary>
    /// The character the player is in range of, shared by all of them; ManageDia falls back on it
    /// when a dialogue has no owner.
    /// </summary>
    [ClearOnReset] public static NPC? npc;

    public bool hasPassedNPCName;
    public Animator? animator;
    public bool isScared;
    public float headingOffset = 180f;
    public Text? NPCname;
    public GameObject? activeQuestion;
    public float rotatespeed = 20f;

    private readonly QuestionAttempts _attempts = new();

    public int ScrollOrder => scrollOrder;
    public QuestionAttempts Attempts => _attempts;

    /// <summary>
    /// Without a quest manager there is no order to keep, so any unanswered character counts as
    /// current.
    /// </summary>
    public bool IsCurrentScroll
    {
        get
        {
            if (DoneAnswering) return false;
            var manager = QuestManager.questManagerinstance;
            return !manager || manager!.IsCurrentQuestion(this);
        }
    }

    protected override void Start()
    {
        var palette = Resources.Load<NPCClothingPalette>(NPCClothingPalette.PalettePath);
        if (palette) palette!.Randomize(gameObject);
        if (!NPCInfo) Log.Error("NPCInfo is not assigned in the inspector for " + name);
        else Log.Info("Assigned");
        if (Controller.Player) target = Controller.Player!.transform;
        if (enemy is not null && Enemy.Enemyinstance) enemy = Enemy.Enemyinstance!.transform;
        if (!animator) animator = GetComponentInChildren<Animator>();
        if (animator) animator!.SetBool("scared", false);
    }

    protected override void Update()
    {
        if (target is null && Controller.Player) target = Controller.Player!.transform;
        // Returning here while a talk is on leaves npc and the loaded lines alone, so walking
        // about cannot hand the dialogue to another character.
        if (TalkNPC.talknpc && TalkNPC.talknpc!.talked)
        {
            HideTalkButton();
            return;
        }
        if (!IsCurrentScroll)
        {
            HideTalkButton();
            if (npc == this) npc = null;
            return;
        }
        if (animator) animator!.SetBool("scared", isScared);
        if (enemy is not null && enemy) isScared = Vector3.Distance(enemy.position, transform.position) >= radius;
        if (!PlayerProximity.Track(ref target, ref _reportedMissing, "Elder " + name)) return;
        float d = Vector3.Distance(target.position, transform.position);
        if (d <= radius)
        {
            // The nearer character keeps the claim: at 2.5 from the player, this one gives way to
            // a current npc at 1.8.
            if (npc && npc != this && d > Vector3.Distance(target.position, npc!.transform.position)) return;
            // On taking over, the flag is cleared so that this character's lines replace those the
            // other one loaded, and the other's button goes.
            if (npc != this)
            {
                hasPassedNPCName = false;
                if (npc) npc!.HideTalkButton();
            }
            npc = this;
            if (ShowButtonNPC) ShowButtonNPC!.SetActive(true);
            TurnTowards(target.position);
            var box = ManageDia.ManageDiaInstance;
            // Loads once per approach; doing it each frame would restart the dialogue at its first
            // sentence. While there is no box the flag stays false, so loading is tried again next
            // frame.
            if (box && !hasPassedNPCName)
            {
                if (NPCInfo)
                {
                    box!.SetCurrentNPC(NPCInfo!.Name ?? "", NPCInfo.Lines(GameLanguage.English), this);
                    if (NPCname) NPCname!.text = NPCInfo.Name ?? "";
                }
                hasPassedNPCName = true;
            }
        }
        else
        {
            HideTalkButton();
            if (npc == this) npc = null;
            hasPassedNPCName = false;
        }
    }

    private void TurnTowards(Vector3 point)
    {
        var dir = point - transform.position;
        // Dropping the height keeps the character upright. Closer than 0.01 there is no usable
        // direction, and normalising a zero vector would give NaN.
        dir.Y = 0f;
        if (dir.LengthSquared() < 0.0001f) return;
        var goal = MathX.LookRotation(Vector3.Normalize(dir), Vector3.UnitY) * MathX.Euler(0f, headingOffset, 0f);
        // The weight is the share of the remaining turn: at a rotatespeed of 20, a 0.02 s frame
        // covers 0.4 of it, and frames of 0.05 s or more finish it at once.
        transform.rotation = Quaternion.Slerp(transform.rotation, goal, Math.Clamp(Time.deltaTime * rotatespeed, 0f, 1f));
    }

    private void HideTalkButton()
    {
        if (ShowButtonNPC) ShowButtonNPC!.SetActive(false);
    }

    /// <summary>
    /// Reloads the lines before opening the talk, so it begins at the first sentence even if the
    /// box was already stepped through.
    /// </summary>
    public void Talk()
    {
        if (!IsCurrentScroll) return;
        npc = this;
        var box = ManageDia.ManageDiaInstance;
        if (box)
            box!.SetCurrentNPC(NPCInfo ? NPCInfo!.Name ?? "" : name, NPCInfo ? NPCInfo!.Lines(GameLanguage.English) : null, this);
        if (TalkNPC.talknpc) TalkNPC.talknpc!.talk();
    }

    /// <summary>
    /// Called by ManageDia when the lines run out. A panel that is still open makes it return at
    /// once, so repeated taps cannot stack panels.
    /// </summary>
    public void OpenQuest()
    {
        if (activeQuestion) return;
        var talk = TalkNPC.talknpc;
        if (!IsCurrentScroll || DoneAnswering || Attempts.Answered)
        {
            if (talk) talk!.Close();
            return;
        }
        if (!Attempts.CanAnswer)
        {
            CloseQuest();
            return;
        }
        // questionContentLoaded is set only after the template check below, so an opening that
        // failed looks the content up again next time, while a reopened question keeps the content
        // it had.
        if (!questionContentLoaded) questionContent = FirebaseManager.Instance ? FirebaseManager.Instance!.GetNPCQuestion(remoteQuestionId) : null;
        var template = Quest;
        // The character's own Quest panel comes first; the remote template serves only when there
        // is none and the content is a valid multiple-choice question.
        if (!template && questionContent is not null && questionContent.Valid(false)) template = remoteQuestionTemplate;
        if (!template || QuestHolder is null || !QuestHolder)
        {
            if (talk) talk!.Close();
            Log.Warning("NPC question is not configured: " + name);
            bool en = GameLanguage.English;
            NotYetAvailablePanel.ShowNotice(en ? "QUESTION UNAVAILABLE" : "HINDI MAKUHA ANG TANONG",
                en ? "This question could not be opened. Please try again." : "Hindi mabuksan ang tanong. Subukan muli.");
            return;
        }
        questionContentLoaded = true;
        if (talk) talk!.Quest();
        QuestHolder.gameObject.SetActive(true);
        var panel = Instantiate(template!, QuestHolder, false);
        activeQuestion = panel;
        panel.SetActive(true);
        // Apply returns a run-time copy, kept so that CloseQuest or OnDestroy can destroy it. The
        // second argument is true when the remote template was used, and then a multiple-choice
        // copy has its reward coins set to 0.
        if (questionContent is not null) activeQuestionData = questionContent.Apply(panel, !Quest);
        // The owner must be bound now, before the panel's Start reads it; only the first component
        // of each kind is bound.
        foreach (var q in panel.GetComponentsInChildren<QandA>(true).Take(1)) q.BindOwner(this);
        foreach (var d in panel.GetComponentsInChildren<DragandDrop>(true).Take(1)) d.BindOwner(this);
        foreach (var s in panel.GetComponentsInChildren<DropoffSystem>(true).Take(1)) s.BindOwner(this);
        // The panels read their owner when they start, in the next frame.
    }

    /// <summary>
    /// Leaves DoneAnswering and the attempts as they are, so an unresolved question can be opened
    /// again with a new panel.
    /// </summary>
    public void CloseQuest()
    {
        if (activeQuestion) Destroy(activeQuestion);
        activeQuestion = null;
        if (activeQuestionData) Destroy(activeQuestionData);
        activeQuestionData = null;
        if (QuestHolder is not null && QuestHolder) QuestHolder.gameObject.SetActive(false);
        if (TalkNPC.talknpc) TalkNPC.talknpc!.Close();
    }

    public void CompleteQuestion(int coins)
    {
        // Guards the reward: once HideResolvedNPC has set DoneAnswering, a second call adds
        // neither progress nor coins.
        if (DoneAnswering || !Attempts.TryClaimReward()) return;
        HideResolvedNPC();
        if (QuestManager.questManagerinstance) QuestManager.questManagerinstance!.QuestionAnswered();
        if (SaveGame.Instance is { } save && save && save.playerData is { } record && record && coins >= 1)
        {
            /// <summary>
            /// The gold is added here because addcoins only shows the toast. An amount below 1
            /// changes nothing and shows none.
            /// </summary>
            record.Gold += coins;
            if (ManageTreasure.Instance) ManageTreasure.Instance!.addcoins(coins);
        }
    }

    /// <summary>
    /// The quest manager is told of the failure so that the level can go on, but no gold is added.
    /// </summary>
    public void ResolveFailedQuestion(string? correctAnswer)
    {
        if (DoneAnswering) return;
        HideResolvedNPC();
        if (QuestManager.questManagerinstance) QuestManager.questManagerinstance!.QuestionFailed();
        if (GameLanguage.English)
            NotYetAvailablePanel.ShowNotice("NO ATTEMPTS REMAINING",
                "Correct answer: " + correctAnswer + "\nYou may continue. No question points or coins awarded.");
        else
            NotYetAvailablePanel.ShowNotice("UBOS NA ANG MGA PAGSUBOK",
                "Tamang sagot: " + correctAnswer + "\nMaaari ka nang magpatuloy. Walang puntos o barya para sa tanong na ito.");
    }

    public void HideResolvedNPC()
    {
        DoneAnswering = true;
        HideTalkButton();
        // The claim is released here, before the object goes inactive, rather than left to Update.
        if (npc == this) npc = null;
        gameObject.SetActive(false);
    }

    public void doneans()
    {
        HideResolvedNPC();
        CloseQuest();
    }

    protected override void OnDestroy()
    {
        // The panel hangs under QuestHolder, not under this character, and the data copy is an
        // asset of its own, so neither would go with the character.
        if (activeQuestion) Destroy(activeQuestion);
        if (activeQuestionData) Destroy(activeQuestionData);
        if (npc == this) npc = null;
    }
}
