/*
 * Runs the one shared dialogue box. SetCurrentNPC and SetCurrentLevel both go through Fill, which
 * loads the lines and shows the first sentence at once. Each further displaysentence call turns a
 * page, moves to the next sentence or ends the dialogue. The end closes the box for a level
 * dialogue, or goes through EndDialouge to the owner's NPC.OpenQuest. LateUpdate lays the box out
 * again each frame.
 */
using System.Numerics;
using Bantaro.Game.Core;
using Bantaro.Platform;
using Bantaro.Platform.UI;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Game.Stages;

/// <summary>
/// The level's dialogue box: a speaker's name and a queue of sentences, shown page by page, one tap at a time.
/// A character's dialogue hands over to its question; the opening dialogue simply closes.
/// </summary>
public class ManageDia : Behaviour
{
    public Text? NPCname;
    public Queue<string> queue = new();
    public Text? dialouge;
    public TalkNPC? closer;
    public bool isLevelDialogue;
    public bool hasSentence;
    public NPC? conversationOwner;

    [ClearOnReset] public static ManageDia? ManageDiaInstance;

    private readonly DialogueQueue _lines = new();

    /// <summary>How many pages the sentence on display takes; tests stand in a fixed layout.</summary>
    internal Func<int>? PageCount;

    public DialogueQueue Lines => _lines;

    protected override void Awake() => ManageDiaInstance = this;

    protected override void Start()
    {
        closer = GetComponent<TalkNPC>();
        if (!closer) Log.Info("closer is null");
    }

    public void SetCurrentNPC(string npcName, string[]? dialouge, NPC? owner)
    {
        // A caller without a live owner gets the character in range, so the end of the lines still
        // has a question to open.
        conversationOwner = owner ? owner : NPC.npc;
        Fill(npcName, dialouge, level: false);
    }

    public void SetCurrentLevel(string npcName, string[]? dialouge)
    {
        conversationOwner = null;
        Log.Info("Setting current level dialogue for " + npcName);
        Fill(npcName, dialouge, level: true);
        Log.Info("Displaying sentence level 123");
    }

    private void Fill(string npcName, string[]? lines, bool level)
    {
        // Set before the first displaysentence call, because its End branch reads this flag to
        // choose between closing and opening a question.
        isLevelDialogue = level;
        hasSentence = false;
        if (NPCname) NPCname!.text = npcName ?? "";
        _lines.Load(lines);
        SyncQueue();
        // With no lines the box shows a prompt and takes no step, so an empty dialogue is not
        // ended while it is still being loaded.
        if (_lines.Count > 0) displaysentence();
        else if (dialouge)
        {
            dialouge!.text = GameLanguage.Pick("Tap to continue.", "Pindutin para magpatuloy.");
            dialouge.pageToDisplay = 1;
        }
    }

    public void displaysentence()
    {
        // The count belongs to the sentence already on display, and the queue uses it to choose
        // between a page and a sentence. A text reporting 0 pages counts as 1.
        int pages = PageCount?.Invoke() ?? (dialouge ? Math.Max(1, dialouge!.pageCount) : 1);
        switch (_lines.Tap(pages))
        {
            case DialogueQueue.Step.Page:
                if (dialouge) dialouge!.pageToDisplay = _lines.Page;
                break;
            case DialogueQueue.Step.Sentence:
                hasSentence = true;
                if (dialouge)
                {
                    dialouge!.text = _lines.Current;
                    dialouge.pageToDisplay = 1;
                }
                break;
            case DialogueQueue.Step.End:
                if (isLevelDialogue)
                {
                    Log.Info("End of conversation starting convo");
                    if (TalkNPC.talknpc) TalkNPC.talknpc!.Close();
                }
                else
                {
                    Log.Info("End of conversation starting convo (Quest)");
                    EndDialouge();
                }
                break;
        }
        SyncQueue();
    }

    private void SyncQueue()
    {
        // The public queue mirrors what is left, for the scene and for readers of the box.
        queue.Clear();
        foreach (var line in _lines.Remaining) queue.Enqueue(line);
    }

    public void EndDialouge()
    {
        // The owner may have been destroyed since the lines were loaded, so it is tested again;
        // with no character left the box just closes.
        var owner = conversationOwner ? conversationOwner : NPC.npc;
        if (owner) owner!.OpenQuest();
        else if (TalkNPC.talknpc) TalkNPC.talknpc!.Close();
    }

    protected override void LateUpdate()
    {
        if (!dialouge || !NPCname) return;
        if (dialouge!.transform.parent is not RectTransform box || box.parent is not RectTransform area) return;
        var canvas = box.GetComponentInParent<Canvas>();
        float s = 1f;
        // Screen.safeArea is in pixels and the box in canvas units, hence the divisions by s; the
        // floor of 0.01 rules out dividing by zero.
        if (canvas) s = Math.Max(0.01f, canvas!.scaleFactor);
        var safe = Screen.safeArea;
        // With an area 960 wide, a safe width of 1600 pixels and s = 2, this is min(960, 800) *
        // 0.92 = 736, under the cap of 900.
        float w = Math.Min(Math.Min(area.rect.width, safe.width / s) * 0.92f, 900f);
        float h = Math.Min(area.rect.height * 0.32f, 230f);
        box.localScale = Vector3.One;
        box.anchorMin = box.anchorMax = new Vector2(0.5f, 0f);
        box.pivot = new Vector2(0.5f, 0f);
        box.sizeDelta = new Vector2(w, h);
        // The anchor is the bottom centre, so x is the safe area's offset from the screen's
        // middle: x 100, width 1600, screen 1920 and s = 2 give (100 + 800 - 960) / 2 = -30.
        box.anchoredPosition = new Vector2((safe.x + safe.width * 0.5f - Screen.width * 0.5f) / s, safe.y / s + 16f);
        FitDialogueText(dialouge, new Vector2(0.14f, 0.16f), new Vector2(0.9f, 0.7f), 24);
        FitDialogueText(NPCname, new Vector2(0.14f, 0.72f), new Vector2(0.9f, 0.89f), 18);
        // Page mode splits a long sentence into the pages that displaysentence counts and steps
        // through.
        dialouge.overflowMode = Bantaro.Platform.Text.TextOverflow.Page;
    }

    /// <summary>
    /// Anchors are fractions of the parent; with a zero sizeDelta the text fills exactly that part
    /// of the box at any box size.
    /// </summary>
    public static void FitDialogueText(Text? text, Vector2 min, Vector2 max, float size)
    {
        if (!text) return;
        var rt = text!.rectTransform;
        rt.anchorMin = min;
        rt.anchorMax = max;
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = Vector2.Zero;
        rt.localScale = Vector3.One;
        text.enableAutoSizing = true;
        text.fontSizeMin = 14;
        text.fontSizeMax = size;
        text.enableWordWrapping = true;
    }
}
