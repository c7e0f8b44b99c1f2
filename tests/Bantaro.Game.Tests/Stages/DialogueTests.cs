/*
 * Checks the dialogue components on objects the tests build by hand, in place of a loaded scene:
 * the box that is tapped through and the question it opens, the timed lines of the guide spirit,
 * and the opening conversation. Each test fills in the fields the components need, advances the
 * engine by frames or fixed time steps, and reads back texts and active flags. The components meet
 * through static state such as TalkNPC.talknpc, so the order in which objects are made matters.
 * Tests that change Time.timeScale, the language preference or the log subscription put them back
 * in a finally block.
 */
using Bantaro.Game.Core;
using Bantaro.Game.Stages;
using Bantaro.Game.Tests.Core;
using Bantaro.Platform;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Game.Tests.Stages;

/// <summary>
/// xUnit does not run the classes of one collection in parallel, which the static engine state
/// needs.
/// </summary>
[Collection("Engine")]
public class DialogueTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for every test case, so each case gets its own run
    /// and Dispose ends it.
    /// </summary>
    private readonly GameRun _run = new();
    public void Dispose() => _run.Dispose();

    [Fact]
    public void A_character_dialogue_pages_through_then_opens_the_question_with_the_hud_hidden_until_it_closes()
    {
        var hud = new GameObject("HUD");
        var box = new GameObject("Dialogue");
        var talk = box.AddComponent<TalkNPC>();
        talk.Ui = hud;
        talk.opendia = new GameObject("Panel");
        var dia = box.AddComponent<ManageDia>();
        dia.dialouge = new GameObject("Sentence").AddComponent<Text>();
        // The lambda below captures this variable, so changing it later changes the page count the
        // box sees on its next tap, with no real text layout involved.
        int pages = 2;
        dia.PageCount = () => pages;

        var holder = new GameObject("Holder").AddComponent<Bantaro.Platform.UI.RectTransform>();
        var template = GameObject.CreateTemplate("Question");
        template.AddComponent<QandA>().quest = DataAsset.CreateInstance<QuestionandAnswer>();
        var npc = new GameObject("Elder").AddComponent<NPC>();
        npc.Quest = template;
        npc.QuestHolder = holder;
        _run.Engine.Run(1);

        // The taps go: talk shows page 1 of the first sentence, the next tap turns to page 2, the
        // third call brings "short", and the last finds nothing left and opens the question.
        dia.SetCurrentNPC("Elder", new[] { "long sentence", "short" }, npc);
        talk.talk();
        Assert.Equal(("long sentence", 1), (dia.dialouge.text, dia.dialouge.pageToDisplay));
        Assert.False(hud.activeSelf);
        dia.displaysentence();
        Assert.Equal(2, dia.dialouge.pageToDisplay);
        // With a count of one, page 2 is already the end of the sentence, so the next tap must
        // move on instead of turning a page.
        pages = 1;
        dia.displaysentence();
        Assert.Equal("short", dia.dialouge.text);
        dia.displaysentence();
        Assert.NotNull(npc.activeQuestion);
        // The panel has closed by now, but the talk counts as going on until the question is
        // closed. That is why talked stays true and the HUD stays hidden.
        Assert.True(talk.talked);
        Assert.False(talk.opendia.activeSelf);
        Assert.False(hud.activeSelf);

        npc.CloseQuest();
        _run.Engine.Run(1);
        Assert.Null(npc.activeQuestion);
        Assert.True(hud.activeSelf);
        Assert.False(talk.talked);

        // Null lines and no character must give the prompt text rather than an exception.
        dia.SetCurrentNPC("Nobody", null, null);
        Assert.Equal("Tap to continue.", dia.dialouge.text);
    }

    [Fact]
    public void The_guide_spirit_speaks_every_five_seconds_once_started_then_signals_it_is_done()
    {
        var go = new GameObject("Diwata");
        var spirit = go.AddComponent<Diwata>();
        var lines = DataAsset.CreateInstance<NPC_Interactable>();
        lines.dialougeEN = new[] { "one", "two", "three" };
        spirit.dialogue = lines;
        spirit.yaps = new GameObject("Bubble").AddComponent<Text>();
        var said = new List<(float t, string line)>();
        // Ten frames without a start call show that the spirit does not begin by itself.
        _run.Engine.Run(10);
        Assert.Equal("", spirit.yaps.text);
        spirit.startyapping();
        float start = Time.time;
        // Twelve seconds in steps of 1/60 s: the third line is due at about ten seconds, so there
        // is time left to catch an unwanted fourth text.
        for (int i = 0; i < 60 * 12; i++)
        {
            _run.Engine.Step(1f / 60f);
            // Adds an entry only when the text changes, so the list holds one entry per line
            // shown, with the seconds since the start.
            if (said.Count == 0 || said[^1].line != spirit.yaps.text) said.Add((Time.time - start, spirit.yaps.text));
        }
        Assert.Equal(new[] { "one", "two", "three" }, said.Select(s => s.line));
        // The range leaves room for the length of a frame and for a start that falls between two
        // frames.
        Assert.InRange(said[1].t, 4.9f, 5.2f);
        Assert.InRange(said[2].t, 9.9f, 10.2f);
        Assert.Equal(3, spirit.i);
    }

    /// <summary>
    /// The first value is the second at which the box appears; a negative one means it never does,
    /// and then the warning is expected.
    /// </summary>
    [Theory]
    [InlineData(4f, true)]
    [InlineData(-1f, false)]
    public void The_opening_dialogue_waits_for_its_box_in_real_time_and_gives_up_after_ten_seconds(float boxAfter, bool starts)
    {
        var opening = DataAsset.CreateInstance<NPC_Interactable>();
        opening.Name = "Datu";
        opening.dialougeEN = new[] { "Welcome." };
        new GameObject("Level").AddComponent<StartingConversation>().startingconvo = opening;
        Time.timeScale = 0f; // the game may be paused; the wait is in real time
        bool warned = false;
        void Watch(LogLevel level, string m) { if (m.StartsWith("StartingConversation skipped", StringComparison.Ordinal)) warned = true; }
        Log.Message += Watch;
        try
        {
            float t = 0f;
            ManageDia? box = null;
            // Runs past the ten second limit, so the case without a box reaches the warning.
            while (t < 12f)
            {
                _run.Engine.Step(0.05f);
                t += 0.05f;
                if (boxAfter >= 0 && t >= boxAfter && box is null)
                {
                    var go = new GameObject("Box");
                    // The loop reads the static TalkNPC.talknpc in the same pass, so this
                    // component has to exist as soon as box is set.
                    go.AddComponent<TalkNPC>();
                    box = go.AddComponent<ManageDia>();
                    box.dialouge = new GameObject("Sentence").AddComponent<Text>();
                }
                if (box is not null && TalkNPC.talknpc!.talked) break;
            }
            // Testing box first keeps the static from being read when no box was made.
            Assert.Equal(starts, box is not null && TalkNPC.talknpc!.talked);
            // 0.2 s is four steps of the loop, the longest the talk may take to begin after the
            // box appears.
            if (starts) Assert.InRange(t, boxAfter, boxAfter + 0.2f);
            Assert.Equal(!starts, warned);
        }
        finally { Log.Message -= Watch; Time.timeScale = 1f; }
    }

    // The opening dialogue is in the player's language and the log names the language it used.
    [Theory]
    [InlineData(0, "Welcome.", "Starting Conversation in English")]
    [InlineData(1, "Mabuhay.", "Starting Conversation in Filipino")]
    public void The_opening_dialogue_speaks_and_logs_the_players_language(int language, string shown, string logged)
    {
        PlayerPrefs.SetInt(GameLanguage.Key, language);
        var opening = DataAsset.CreateInstance<NPC_Interactable>();
        opening.Name = "Datu";
        opening.dialougeEN = new[] { "Welcome." };
        opening.dialougeTL = new[] { "Mabuhay." };
        new GameObject("Level").AddComponent<StartingConversation>().startingconvo = opening;
        var go = new GameObject("Box");
        go.AddComponent<TalkNPC>();
        var box = go.AddComponent<ManageDia>();
        box.dialouge = new GameObject("Sentence").AddComponent<Text>();
        var lines = new List<string>();
        // The space in the prefix matters: it leaves out the "StartingConversation skipped"
        // warning, which is written as one word.
        void Watch(LogLevel level, string m) { if (m.StartsWith("Starting Conversation", StringComparison.Ordinal)) lines.Add(m); }
        Log.Message += Watch;
        try
        {
            // The box exists from the start, so 20 steps of 0.05 s, one second in all, must be
            // enough.
            for (int i = 0; i < 20 && !TalkNPC.talknpc!.talked; i++) _run.Engine.Step(0.05f);
            Assert.True(TalkNPC.talknpc!.talked);
            Assert.Equal(shown, box.dialouge.text);
            // Comparing the whole list also proves that the line is logged once.
            Assert.Equal(new[] { logged }, lines);
        }
        finally { Log.Message -= Watch; PlayerPrefs.SetInt(GameLanguage.Key, 0); }
    }
}
