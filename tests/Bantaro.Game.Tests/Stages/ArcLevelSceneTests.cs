/*
 * Loads each course level in a running engine and compares what the scene holds with the history
 * file its texts came from. `CatalogueScenes` reads the level names straight from the shipped
 * JSON, and `CourseLevels` turns them into theory cases. The main test then counts enemies,
 * records and elders against `QuestManager`, hands each elder to `AssertBilingualQuestion`, and
 * checks the boss and the music. Two smaller tests cover Filipino names and the distinctness of
 * the stage tracks.
 */
using System.Text.Json;
using Bantaro.Game.Core;
using Bantaro.Game.Enemies;
using Bantaro.Game.Stages;
using Bantaro.Game.Tests.Content;
using Bantaro.Game.Tests.Core;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.Audio;

namespace Bantaro.Game.Tests.Stages;

/// <summary>
/// Every level of arcs 1 to 5 that the catalogue names loads, and can be finished: the objectives it counts are
/// the enemies, records and elders it was written with, every elder's question is there in both languages, a
/// third level ends on its boss, and each level plays its own music.
/// </summary>
[Collection("Engine")]
public class ArcLevelSceneTests : IDisposable
{
    private readonly GameRun _run = new();
    public void Dispose() => _run.Dispose();

    public static TheoryData<string> CourseLevels()
    {
        var data = new TheoryData<string>();
        foreach (var scene in CatalogueScenes()) data.Add(scene);
        // This variant is added by hand. `History` and the music check strip the "(1)", so it is
        // held to the texts and track of 5-1.
        data.Add("5-1(1)");
        return data;
    }

    /// <summary>The level scene names of arcs 1 to 5 as the shipped catalogue lists them.</summary>
    private static IEnumerable<string> CatalogueScenes()
    {
        // The document stays open while the caller enumerates and is disposed when the enumeration
        // ends, so only plain strings are yielded, never JSON elements.
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Resources", "Data", "ArcCatalogue.json")));
        foreach (var arc in doc.RootElement.GetProperty("fields").GetProperty("Stages").EnumerateArray().Take(5))
            foreach (var key in new[] { "lvl1SceneName", "lvl2SceneName", "lvl3SceneName" }) yield return arc.GetProperty(key).GetString()!;
    }

    /// <summary>The level's history file (its texts), which the scene was generated from.</summary>
    private static JsonElement History(string scene)
        => JsonDocument.Parse(File.ReadAllText(Path.Combine(LevelFiles.Repository, "tools", "levels", "history", scene.Replace("(1)", "") + ".json"))).RootElement;

    [Theory]
    [MemberData(nameof(CourseLevels))]
    public void Level_loads_with_objectives_it_can_complete(string scene)
    {
        var errors = new List<string>();
        // The lock keeps the list intact if a message arrives from another thread while the test
        // thread is adding one.
        void Tap(LogLevel level, string text) { if (level >= LogLevel.Error) lock (errors) errors.Add(text); }
        Log.Message += Tap;
        try
        {
            ChapterPackFiles.OpenPackOf(scene);
            Assert.Null(SceneManager.LoadSceneNow(scene));
            _run.Engine.Run(3);
        }
        finally { Log.Message -= Tap; }
        // The handler is already detached here, so only errors raised while opening the pack,
        // loading, and running the first three frames count. The joined text puts them in the
        // failure message.
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        var history = History(scene);
        int elders = history.GetProperty("elders").GetArrayLength(), records = history.GetProperty("records").GetArrayLength();
        var quests = QuestManager.questManagerinstance!;
        Assert.NotNull(quests);

        // Every counted objective is one the player can reach: enemies that fight, records that grant an item, elders with a question.
        var mobs = EngineObject.FindObjectsOfType<Enemy>().Where(e => e.CompareTag("Enemy")).ToList();
        Assert.True(quests.Enemycount >= 3, $"{scene} has {quests.Enemycount} enemies");
        // The quest counter has to match the live objects tagged "Enemy". If it were higher, the
        // player could defeat everything and still not finish the level.
        Assert.Equal(quests.Enemycount, mobs.Count);
        Assert.All(mobs, m => Assert.True(m.mob is not null && m.mob.health > 0 && m.mob.Mobname.Length > 0, m.name));
        // Both the announced number and the entries that really carry an item must equal the
        // history's records, so an entry with a null item fails even when the totals agree.
        Assert.Equal((records, records), (quests.questitem, quests.itemSequence.Count(i => i.item is not null)));
        Assert.Equal((elders, elders), (quests.questions, quests.questionSequence.Count));
        foreach (var npc in quests.questionSequence) AssertBilingualQuestion(scene, npc);

        // A third level ends on its boss: one boss, counted among the enemies, made last, shown on the boss bar.
        var bosses = EngineObject.FindObjectsOfType<BossEnemy>();
        // "3-3" takes this branch, while "5-1(1)" and "3-1" must have no boss at all.
        if (scene.EndsWith("-3", StringComparison.Ordinal))
        {
            var boss = Assert.Single(bosses);
            Assert.Contains(boss, mobs);
            Assert.Same(boss, Enemy.Enemyinstance);
            var bar = EngineObject.FindObjectOfType<Bossstatus>()!;
            Assert.NotNull(bar);
            Assert.Same(boss, bar.status);
            Assert.Equal(boss.mob!.DisplayName, bar.bossname!.text);
            Assert.True(bar.thishandler!.activeInHierarchy);
        }
        else Assert.Empty(bosses);

        // The stage's own music, never the menu theme.
        var music = EngineObject.FindObjectOfType<AudioPlayer>()!;
        Assert.NotNull(music);
        // `ClipPath` rebuilds the path from the clip's name, so this compares names: 5-1(1) must
        // play a clip called "5-1".
        Assert.Equal("Audio/Stages/" + scene.Replace("(1)", ""), ClipPath(music));
        // Works in both directions: a listed arena must have a survival manager, and a level
        // outside that list must not.
        Assert.Equal(SurvivalSampleMenu.SurvivalArenaScenes.Contains(scene), EngineObject.FindObjectOfType<SurvivalManager>(true) is not null);
    }

    [Fact]
    public void With_Filipino_set_a_boss_level_names_its_boss_and_enemies_in_Filipino()
    {
        // The language is set before the scene loads, so the names are already in Filipino when
        // the boss bar and enemies are set up.
        PlayerPrefs.SetInt(GameLanguage.Key, 1);
        Assert.Null(SceneManager.LoadSceneNow("3-3"));
        _run.Engine.Run(3);

        var boss = EngineObject.FindObjectOfType<BossEnemy>()!;
        Assert.Equal("Kapitan ng mga Nakabaluti", EngineObject.FindObjectOfType<Bossstatus>()!.bossname!.text);
        var mob = EngineObject.FindObjectsOfType<Enemy>().First(e => e != boss);
        Assert.False(string.IsNullOrEmpty(mob.mob!.MobnameTL));
        Assert.Equal(mob.mob.MobnameTL, mob.mob.DisplayName);
    }

    private static string ClipPath(AudioPlayer player)
    {
        Assert.NotNull(player.bgmClip);
        Assert.True(player.bgmClip!.length > 5f, "the stage music is too short to loop");
        return "Audio/Stages/" + player.bgmClip.name;
    }

    /// <summary>
    /// An elder's panel holds one of two question kinds: multiple choice (`QandA`) or tiles to drag
    /// into order (`DragandDrop`). A panel with neither fails on the null lookup in the second
    /// branch.
    /// </summary>
    private static void AssertBilingualQuestion(string scene, NPC npc)
    {
        var panel = npc.Quest!;
        Assert.NotNull(panel);
        if (panel.GetComponent<QandA>() is { } mc)
        {
            var q = mc.quest!;
            Assert.NotNull(q);
            Assert.False(string.IsNullOrWhiteSpace(q.QuestionEN) || string.IsNullOrWhiteSpace(q.QuestionTL), $"{scene} {npc.name}");
            // Blank choices are not counted and repeated ones count once, so "a", "a", "b" gives 2
            // and fails.
            Assert.Equal(3, q.choices.Distinct().Count(c => !string.IsNullOrWhiteSpace(c)));
            Assert.InRange(q.CorrectAnswer, 0, 2);
            Assert.True(q.choicesTL is { Length: 3 } && q.choicesTL.Distinct().Count(c => !string.IsNullOrWhiteSpace(c)) == 3, $"{scene} {npc.name}: the Filipino choices");
        }
        else
        {
            var q = panel.GetComponent<DragandDrop>()!.quest!;
            Assert.NotNull(q);
            Assert.False(string.IsNullOrWhiteSpace(q.QuestionEN) || string.IsNullOrWhiteSpace(q.QuestionTL), $"{scene} {npc.name}");
            // the answer is the four tiles in some order (letter case and spaces do not count)
            Assert.True(Permutations(q.choices).Any(p => Plain(string.Concat(p)) == Plain(q.CorrectAnswer)), $"{scene} {npc.name}: the answer is not made of the tiles");
            // Four tiles have at most 24 orders, so trying them all is cheap, and `Any` stops at
            // the first that spells the answer. The tile count is checked first, which also covers
            // a null array.
            Assert.True(q.choicesTL is { Length: 4 } && Permutations(q.choicesTL).Any(p => Plain(string.Concat(p)) == Plain(q.CorrectAnswerTL)), $"{scene} {npc.name}: the Filipino answer is not made of the Filipino tiles");
        }
        Assert.False(string.IsNullOrWhiteSpace(npc.NPCInfo!.Name));
        // Lines are paired by index between the languages, so equal lengths are required, and an
        // elder with no English lines fails the pattern.
        Assert.True(npc.NPCInfo is NPC_Interactable { dialougeEN.Length: > 0 } s && s.dialougeTL.Length == s.dialougeEN.Length, $"{scene} {npc.name}: lines in both languages");
    }

    /// <summary>
    /// Tiles "Ka" and "in na" and the answer "kain na" all reduce to "kainna", so spacing and
    /// capitals cannot cause a mismatch. Null becomes an empty string.
    /// </summary>
    private static string Plain(string? text) => string.Concat((text ?? "").Where(c => !char.IsWhiteSpace(c))).ToLowerInvariant();

    /// <summary>
    /// Takes each item in turn as the first and puts it before every order of the rest, so [a, b]
    /// gives [a, b] and [b, a]. Items are left out by position, not value, so two equal tiles are
    /// both kept.
    /// </summary>
    private static IEnumerable<IEnumerable<string>> Permutations(IReadOnlyList<string> items)
        => items.Count <= 1 ? new[] { items.AsEnumerable() }
            : items.SelectMany((x, i) => Permutations(items.Where((_, j) => j != i).ToList()).Select(rest => rest.Prepend(x)));

    [Fact]
    public void Every_stage_has_its_own_music()
    {
        var clips = CatalogueScenes().Select(s => Resources.Load<AudioClip>("Audio/Stages/" + s)).ToList();
        Assert.All(clips, c => Assert.NotNull(c));
        var menu = Resources.Load<AudioClip>("Audio/MenuTheme")!;
        // Comparing whole tracks would be slow, so each clip is reduced to every 997th sample, at
        // most 200 of them, rounded to two decimals. Two copies of a track under different names
        // give the same string and fail the distinct count. The menu theme is included, so no
        // stage may reuse it either.
        var fingerprints = clips.Append(menu).Select(c =>
        {
            // `samples` counts per channel, so the buffer needs that number times the channels to
            // hold the interleaved data.
            var samples = new float[c!.samples * c.channels];
            c.GetData(samples, 0);
            return string.Join(",", samples.Where((_, i) => i % 997 == 0).Take(200).Select(v => MathF.Round(v, 2)));
        }).ToList();
        Assert.Equal(fingerprints.Count, fingerprints.Distinct().Count());
    }
}
