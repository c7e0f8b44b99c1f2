/*
 * Counts a level's enemies, items and questions, keeps what remains of each and writes the
 * progress into the objective panel. Awake settles which manager is the instance, OnEnable hooks
 * up enemy kills and counts, and Start adds the tracker, which therefore finds finished counts. A
 * kill, pick-up or answer is reported through its own method, which lowers a counter and redraws
 * the progress. IsCurrentItem and IsCurrentQuestion tell whose turn it is by walking lists sorted
 * during the count.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Bantaro.Game.Core;
using Bantaro.Game.Enemies;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.UI;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Game.Stages;

/// <summary>
/// A level's objectives: enemies, quest items and questions, counted once when the level has loaded. Quest
/// items and question characters each follow one fixed order, and only the first unfinished one is active.
/// </summary>
public partial class QuestManager : Behaviour
{
    public int questitem, Enemycount, questions;

    [ClearOnReset] public static QuestManager? questManagerinstance;

    public string DescriptionEN1 = "", DescriptionTL1 = "", DescriptionEN2 = "", DescriptionTL2 = "", DescriptionEN3 = "", DescriptionTL3 = "";
    public string TitleEN1 = "", TitleTL1 = "", TitleEN2 = "", TitleTL2 = "", TitleEN3 = "", TitleTL3 = "", TitleEN4 = "", TitleTL4 = "";

    public Text? Progress1, Progress2, Side1, Side2, SideTitle;
    public GameObject? gameobjSide1, gameobjSide2;
    public Text? Progress3, Side3;
    public GameObject? gameobjSide3;
    public Text? Title;

    /// <summary>
    /// Starting totals, fixed by the count; Enemycount, questitem and questions fall from these
    /// towards zero.
    /// </summary>
    public int objective1, objective2, objective3;

    public int CompletedQuestions { get; set; }
    public int CollectedItems { get; set; }

    public List<NPC> questionSequence = new();
    public List<QuestItem> itemSequence = new();

    public bool objectivesInitialized;

    public int TotalQuestions => objective3;
    public int TotalItems => objective2;

    /// <summary>
    /// Matches digits with no digit anywhere after them: "Part 2 Scroll 10" gives 10. Singleline
    /// lets the lookahead see past line breaks too.
    /// </summary>
    [GeneratedRegex(@"\d+(?!.*\d)", RegexOptions.CultureInvariant | RegexOptions.Singleline)]
    private static partial Regex LastNumber();

    protected override void Awake()
    {
        if (questManagerinstance && questManagerinstance != this)
        {
            Destroy(gameObject);
            return;
        }
        questManagerinstance = this;
    }

    protected override void OnEnable()
    {
        // A duplicate must not take over the kill callback or run its own count.
        if (questManagerinstance != this) return;
        EnemyObjectives.OnEnemyKilled = EnemyKilled;
        CountObjectives();
    }

    protected override void OnDisable()
    {
        // Delegates compare by target and method, so a manager clears only its own hook and leaves
        // one set by another instance.
        if (EnemyObjectives.OnEnemyKilled == (Action)EnemyKilled) EnemyObjectives.OnEnemyKilled = null;
    }

    protected override void Start()
    {
        if (questManagerinstance != this) return;
        MinimapController.EnsureStageMap();
        var tracker = GetComponent<QuestTrackerUI>() ?? gameObject.AddComponent<QuestTrackerUI>();
        tracker.Configure(this);
        if (GetComponent<AdventureObjectiveGuide>() is null) gameObject.AddComponent<AdventureObjectiveGuide>();
    }

    /// <summary>Counts the level once: remote mob counts first, then everything tagged, in every loaded scene.</summary>
    public void CountObjectives()
    {
        // The flag survives disabling, so enabling the manager again keeps the progress instead of
        // restarting it.
        if (objectivesInitialized) return;
        objectivesInitialized = true;
        // Has to precede the tag searches, since they count the mobs it leaves in the scene.
        if (gameObject.Scene is { } scene) AdventureMobCounts.Apply(scene);

        var items = GameObject.FindGameObjectsWithTag("QuestItem");
        var characters = GameObject.FindGameObjectsWithTag("NPC");
        // The counters take each tagged object, the sequences just those with the component, so a
        // count can exceed its list.
        questitem = items.Length;
        Enemycount = GameObject.FindGameObjectsWithTag("Enemy").Length;
        questions = characters.Length;

        itemSequence.Clear();
        foreach (var go in items)
            if (go.GetComponent<QuestItem>() is { } qi) itemSequence.Add(qi);
        itemSequence.Sort(CompareItemOrder);
        questionSequence.Clear();
        foreach (var go in characters)
            if (go.GetComponent<NPC>() is { } npc) questionSequence.Add(npc);
        questionSequence.Sort(CompareQuestionOrder);

        objective1 = Enemycount;
        objective2 = questitem;
        objective3 = questions;
        ChangetxtQuest();
        changeprogress();
    }

    /// <summary>
    /// A kill lowers the remaining enemies but never below zero: a mob that appears after the count (a copy, a
    /// late spawn) would otherwise drive it negative and keep the portal shut for good.
    /// </summary>
    public void EnemyKilled()
    {
        if (Enemycount > 0) Enemycount--;
        changeprogress();
    }

    public void QuestionAnswered()
    {
        if (questions <= 0) return;
        questions--;
        CompletedQuestions++;
        changeprogress();
    }

    public void QuestionFailed()
    {
        if (questions <= 0) return;
        // Used up but not completed: with three questions, one failure shows "1/3" while
        // CompletedQuestions stays 0.
        questions--;
        changeprogress();
    }

    public void ItemCollected()
    {
        if (questitem <= 0) return;
        questitem--;
        CollectedItems++;
        changeprogress();
    }

    public void changeprogress()
    {
        // An objective with a total of 0 keeps the text it already had; the tracker shows no row
        // for it unless that text reads as progress.
        if (objective1 > 0 && Progress1) Progress1!.text = Done(objective1, Enemycount);
        if (objective2 > 0 && Progress2) Progress2!.text = Done(objective2, questitem);
        if (objective3 > 0)
        {
            if (Progress3) Progress3!.text = Done(objective3, questions);
            Log.Info("Questions: " + questions.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// Turns remaining into done: 5 in total with 2 left gives "3/5", the form TryParseProgress
    /// reads.
    /// </summary>
    private static string Done(int total, int remaining) =>
        (total - remaining).ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture);

    /// <summary>Which rows and title the objective panel shows for the remaining counts (rows 1 to 3, title 1, 2 or 4).</summary>
    public static (bool row1, bool row2, bool row3, int title) PanelLayout(int enemies, int items, int questionCount)
    {
        // 5 enemies, 0 items and 3 questions give rows 1 and 3 with title 1. Mixes not listed,
        // such as questions alone or enemies with items, fall through to all rows and title 4.
        if (enemies > 0 && items == 0 && questionCount > 0) return (true, false, true, 1);
        if (enemies > 0 && items == 0 && questionCount == 0) return (true, false, false, 1);
        if (enemies == 0 && items > 0 && questionCount == 0) return (false, true, false, 2);
        return (true, true, true, 4);
    }

    public void ChangetxtQuest()
    {
        bool english = GameLanguage.English;
        // Uses the remaining counts, so the chosen rows depend on when this is called;
        // CountObjectives calls it while they still equal the totals.
        var (r1, r2, r3, title) = PanelLayout(Enemycount, questitem, questions);
        Row(gameobjSide1, Side1, r1, english ? DescriptionEN1 : DescriptionTL1);
        Row(gameobjSide2, Side2, r2, english ? DescriptionEN2 : DescriptionTL2);
        Row(gameobjSide3, Side3, r3, english ? DescriptionEN3 : DescriptionTL3);
        string heading = title switch
        {
            1 => english ? TitleEN1 : TitleTL1,
            2 => english ? TitleEN2 : TitleTL2,
            _ => english ? TitleEN4 : TitleTL4,
        };
        if (SideTitle) SideTitle!.text = heading;
        if (Title) Title!.text = SideTitle ? SideTitle!.text : heading;
    }

    private static void Row(GameObject? row, Text? description, bool shown, string text)
    {
        if (row) row!.SetActive(shown);
        if (shown && description) description!.text = text;
    }

    public bool IsCurrentItem(QuestItem? item)
    {
        foreach (var entry in itemSequence)
        {
            // Destroyed and picked-up entries are passed over; the first one left decides, so a
            // later item gets false until its turn.
            if (!entry || entry.PickedUp) continue;
            return ReferenceEquals(entry, item);
        }
        return false;
    }

    public bool IsCurrentQuestion(NPC? npc)
    {
        foreach (var entry in questionSequence)
        {
            // The same rule by DoneAnswering: the first character not yet done holds the turn, and
            // once all are done nobody does.
            if (!entry || entry.DoneAnswering) continue;
            return ReferenceEquals(entry, npc);
        }
        return false;
    }

    /// <summary>Scene order: sibling indices from the root down, an ancestor before its descendants.</summary>
    public static int CompareHierarchy(Transform? a, Transform? b) => HierarchyOrder.Compare(a, b);

    public static int CompareItemOrder(QuestItem a, QuestItem b)
    {
        int c = a.ScrollOrder.CompareTo(b.ScrollOrder);
        // List.Sort does not keep equal entries in order, so ties, such as items that all have
        // order 0, are settled by the hierarchy.
        return c != 0 ? c : CompareHierarchy(a.transform, b.transform);
    }

    public static int CompareQuestionOrder(NPC a, NPC b)
    {
        int c = a.ScrollOrder.CompareTo(b.ScrollOrder);
        return c != 0 ? c : CompareHierarchy(a.transform, b.transform);
    }

    /// <summary>The last run of digits in a name as a number; 0 when there is none or it does not fit.</summary>
    public static int OrderFromName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return 0;
        var m = LastNumber().Match(name);
        return m.Success && int.TryParse(m.Value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : 0;
    }
}
