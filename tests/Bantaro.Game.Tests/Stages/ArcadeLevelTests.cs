using System.Text.Json;
using Bantaro.Game.Core;
using Bantaro.Game.Enemies;
using Bantaro.Game.Stages;
using Bantaro.Game.Tests.Content;
using Bantaro.Game.Tests.Core;
using Bantaro.Game.Tests.Window;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.Audio;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Tests.Stages;

/// <summary>
/// The arcade level of every arc: named by the catalogue, built in (arcs 1 to 3) or in its arc's chapter pack,
/// it loads clean and asks for the records of the arc's three levels with their own texts; the records a player
/// owns are taken out at the start, and the gallery shows every found record and opens its details.
/// </summary>
[Collection("Engine")]
public class ArcadeLevelTests : IDisposable
{
    private readonly GameRun _run = new();
    public void Dispose() => _run.Dispose();

    private static JsonElement Catalogue()
        => JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Resources", "Data", "ArcCatalogue.json"))).RootElement.GetProperty("fields").GetProperty("Stages");

    public static TheoryData<int, string> ArcadeScenes()
    {
        var data = new TheoryData<int, string>();
        foreach (var arc in Catalogue().EnumerateArray()) data.Add(arc.GetProperty("Arcnumber").GetInt32(), arc.GetProperty("ArcadeSceneName").GetString()!);
        return data;
    }

    /// <summary>The records of the arc's three levels, from their history files, in level order.</summary>
    private static List<JsonElement> ArcRecords(int arc)
        => Enumerable.Range(1, 3).SelectMany(level => JsonDocument.Parse(File.ReadAllText(Path.Combine(LevelFiles.Repository, "tools", "levels", "history", $"{arc}-{level}.json")))
            .RootElement.GetProperty("records").EnumerateArray()).ToList();

    private static List<string> Errors(Action act)
    {
        var errors = new List<string>();
        void Tap(LogLevel level, string text) { if (level >= LogLevel.Error) lock (errors) errors.Add(text); }
        Log.Message += Tap;
        try { act(); }
        finally { Log.Message -= Tap; }
        return errors;
    }

    [Theory]
    [MemberData(nameof(ArcadeScenes))]
    public void Arcade_level_loads_clean_and_asks_for_the_records_of_its_arc(int arc, string scene)
    {
        Assert.Equal($"arcade{arc}", scene);
        // Arcs 1 to 3 are built in; the others ship in the chapter pack of their arc's levels.
        var pack = ChapterPackFiles.Shipped.Find(scene);
        Assert.Equal(arc <= 3 ? null : ChapterPackFiles.Shipped.Find($"{arc}-1")!.id, pack?.id);
        var errors = Errors(() =>
        {
            ChapterPackFiles.OpenPackOf(scene);
            Assert.Null(SceneManager.LoadSceneNow(scene));
            _run.Engine.Run(3);
        });
        Assert.True(errors.Count == 0, string.Join("\n", errors));

        Assert.True(Arcadesystem.arcadesysteminstance, "no arcade marker");
        Assert.True(PlaySession.Is(PlaySession.ArcadeLevel));
        var quests = QuestManager.questManagerinstance!;
        var expected = ArcRecords(arc);
        Assert.Equal(expected.Count, quests.questitem);
        Assert.Equal(0, quests.questions);
        Assert.Empty(EngineObject.FindObjectsOfType<NPC>());
        Assert.True(quests.Enemycount >= 3, $"{scene} has {quests.Enemycount} enemies");
        Assert.All(EngineObject.FindObjectsOfType<Enemy>(), e => Assert.True(e.mob is not null && e.mob.health > 0 && e.mob.Mobname.Length > 0, e.name));
        // the records with their existing names, texts and sources, each with its own pick-up button
        Assert.Equal(expected.Select(r => (r.GetProperty("name").GetString(), r.GetProperty("nameTL").GetString(), r.GetProperty("en").GetString(), r.GetProperty("fil").GetString())),
            quests.itemSequence.Select(q => q.item as Finadables).Select(f => (f?.Itemname, f?.ItemnameTL, f?.DescriptionEN, f?.DescriptionTL)));
        Assert.All(quests.itemSequence, q => Assert.True(q.button && q.button!.GetComponent<Button>(), q.name + " has no pick-up button"));
        Assert.All(quests.itemSequence.Select(q => (Finadables)q.item!), f => Assert.NotEmpty(f.sources));

        // the stage's HUD and pause, a gallery slot for every record, and the arcade's own music
        Assert.NotNull(EngineObject.FindObjectOfType<Buttons>());
        var gallery = EngineObject.FindObjectOfType<ArcadeUI>(true)!;
        Assert.NotNull(gallery);
        Assert.False(gallery.gameObject.activeSelf);
        Assert.Equal(expected.Count, gallery.img.Count(i => i && i.GetComponent<Button>()));
        Assert.NotNull(gallery.description);
        // an arcade run has no next level: its completion card only goes home
        var card = EngineObject.FindObjectsOfType<Button>(true).Where(b => b.transform.parent?.name == "Panel").ToDictionary(b => b.name);
        Assert.Equal("onarcard", card["Home"].GetComponent<ClickBinding>()!.method);
        Assert.False(card["Continue"].gameObject.activeSelf);
        var music = EngineObject.FindObjectOfType<AudioPlayer>()!;
        Assert.Equal(scene, music.bgmClip?.name);
        Assert.True(music.bgmClip!.length > 5f, "the arcade music is too short to loop");
    }

    [Theory]
    [InlineData(0, "Record of the Balangay", "The balangay was a boat")]
    [InlineData(1, "Tala ng Balangay", "Ang balangay ay bangkang")]
    public void Owned_records_are_taken_out_and_the_gallery_shows_them_with_the_one_picked_up(int language, string name, string description)
    {
        PlayerPrefs.SetInt(GameLanguage.Key, language);
        Assert.Null(SceneManager.LoadSceneNow("arcade1"));
        // The player owns the records of 1-2 and 1-3, not those of 1-1.
        var owned = JsonSerializer.Deserialize<List<FindableData>>(File.ReadAllText(WindowRun.Fixture("Road/arc1-owned-records.json")), new JsonSerializerOptions { IncludeFields = true })!;
        SaveGame.Instance!.playerData!.CharacterInfo.inventoryFindables.AddRange(owned);
        _run.Engine.Run(3);

        var quests = QuestManager.questManagerinstance!;
        var arcade = Arcadesystem.arcadesysteminstance!;
        Assert.Equal(3, quests.questitem);
        Assert.Equal(owned.Select(o => o.ItemID), arcade.FoundItems.Select(q => q.item!.ItemID));
        var first = GameObject.Find("Quest Items/Record 1")!.GetComponent<QuestItem>()!;
        Assert.True(first.IsCurrentScroll, "the first record still missing is not the one asked for");
        first.PickUp();
        _run.Engine.Run(2);
        Assert.Equal(2, quests.questitem);

        // as the player opens it: the HUD's button, then a tap on the seventh slot
        Pointer.Press(GameObject.Find("HUD/Found items")!.GetComponent<Button>()!);
        _run.Engine.Run(2);
        var gallery = EngineObject.FindObjectOfType<ArcadeUI>()!;
        Assert.Equal(7, gallery.img.Count(i => i.sprite is not null && i.enabled));
        Assert.Equal(2, gallery.img.Count(i => !i.enabled)); // empty slots draw nothing
        Pointer.Press(gallery.img[6].GetComponent<Button>()!);
        _run.Engine.Run(1);
        var details = gallery.description!;
        Assert.True(details.Container!.activeInHierarchy);
        Assert.Equal(name, details.Itemname!.text);
        Assert.StartsWith(description, details.description!.text, StringComparison.Ordinal);
    }

    [Fact]
    public void With_every_record_owned_the_arcade_starts_with_none_to_find_and_all_in_the_gallery()
    {
        Assert.Null(SceneManager.LoadSceneNow("arcade2"));
        var records = EngineObject.FindObjectsOfType<QuestItem>().Select(q => q.item!).ToList();
        SaveGame.Instance!.playerData!.CharacterInfo.inventoryFindables.AddRange(records.Select(r => new FindableData { ItemID = r.ItemID }));
        _run.Engine.Run(3);

        Assert.Equal(0, QuestManager.questManagerinstance!.questitem);
        Assert.Empty(EngineObject.FindObjectsOfType<QuestItem>());
        Pointer.Press(GameObject.Find("HUD/Found items")!.GetComponent<Button>()!);
        _run.Engine.Run(1);
        Assert.All(EngineObject.FindObjectOfType<ArcadeUI>()!.img, i => Assert.True(i.sprite is not null && i.enabled));
        Assert.Equal(records.Count, Arcadesystem.arcadesysteminstance!.FoundItems.Count);
    }

    [Fact]
    public void Each_arcs_arcade_button_opens_once_its_three_levels_are_done()
    {
        var catalogue = Catalogue().EnumerateArray().Select(a => new Stage
        {
            Arcnumber = a.GetProperty("Arcnumber").GetInt32(), ArcadeSceneName = a.GetProperty("ArcadeSceneName").GetString(),
        }).ToList();
        // a built-in scene, or one of a pack the map may download
        bool CanLoad(string scene) => SceneManager.CanLoadScene(scene) || ChapterPackFiles.Shipped.Find(scene) is not null;
        Playerdata.CompletedStage Record(int arc, bool done) => new() { Arcnumber = arc, level1 = true, level2 = true, level3 = done };
        foreach (var arc in catalogue.Select(s => s.Arcnumber))
        {
            var before = Enumerable.Range(1, arc - 1).Select(a => Record(a, true));
            Assert.True(MapUnlock.For(arc, catalogue, before.Append(Record(arc, true)).ToList(), CanLoad).Arcade, $"arc {arc}: the arcade stays locked");
            Assert.False(MapUnlock.For(arc, catalogue, before.Append(Record(arc, false)).ToList(), CanLoad).Arcade, $"arc {arc}: the arcade opens before level 3");
        }
    }
}
