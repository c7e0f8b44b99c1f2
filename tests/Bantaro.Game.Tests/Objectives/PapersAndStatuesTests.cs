/*
 * Covers two parts of the game in a test engine: paper pieces that turn into one restored paper,
 * and the statue gallery with its achievements button and panel. Helpers build the objects in
 * code: Piece and Found make items, Papers and Reader a wired FindSystem, Record a save record,
 * and Gallery a running Achievementmanager. Where a save matters, it is put in place before the
 * component runs, and the tests then read the resulting objects, texts and inventory rows. The
 * language is switched through PlayerPrefs before a text is opened.
 */
using System.Numerics;
using Bantaro.Game.Core;
using Bantaro.Game.Items;
using Bantaro.Game.Stages;
using Bantaro.Game.Tests.Core;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.UI;
using Text = Bantaro.Platform.UI.Text;

namespace Bantaro.Game.Tests.Objectives;

/// <summary>Found papers and their restoration, the statue gallery and the achievements button and panel.</summary>
[Collection("Engine")]
public class PapersAndStatuesTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each one gets its own run and disposes it at
    /// the end.
    /// </summary>
    private readonly GameRun _run = new();
    public void Dispose() => _run.Dispose();

    private static Finadables Piece(string group, int part, int parts, string? text = null)
    {
        var f = DataAsset.CreateInstance<Finadables>();
        f.name = f.Itemname = group + " " + part;
        f.paperGroup = group;
        f.paperTitle = "Letter of " + group;
        f.paperTitleTL = "Liham ng " + group;
        f.paperPart = part;
        f.paperParts = parts;
        f.DescriptionEN = text ?? "en" + part;
        f.DescriptionTL = "tl" + part;
        f.SpritePath = "Scroll";
        f.rarity = 3;
        return f;
    }

    [Fact]
    public void A_paper_is_complete_only_with_every_piece_once_and_consistent()
    {
        var p1 = Piece("a", 1, 3); var p2 = Piece("a", 2, 3); var p3 = Piece("a", 3, 3);
        var other = Piece("b", 2, 3);
        // The second argument is the piece whose paper is looked for; p2 is still missing from the
        // items here, so there is no full set.
        Assert.Null(Finadables.CompletePaperParts(new ItemBase[] { p1, p3 }, p3));
        // Pieces come back sorted by part whatever the input order, and the other group's piece is
        // ignored.
        Assert.Equal(new[] { p1, p2, p3 }, Finadables.CompletePaperParts(new ItemBase[] { p3, other, p1, p2 }, p2));
        Assert.Null(Finadables.CompletePaperParts(new ItemBase[] { p1, p2, p3, Piece("a", 2, 3) }, p3)); // a piece twice
        Assert.Null(Finadables.CompletePaperParts(new ItemBase[] { p1, p2, p3, Piece("a", 1, 2) }, p3)); // counts disagree
        Assert.Null(Finadables.CompletePaperParts(new ItemBase[] { p1, p2, p3, Piece("a", 4, 3) }, p3)); // out of range
        foreach (int parts in new[] { 1, 101 })
        {
            // One part of one would be a full set, yet it gives null: a paper needs more than a
            // single piece.
            var solo = Piece("c", 1, parts);
            Assert.Null(Finadables.CompletePaperParts(new ItemBase[] { solo }, solo));
        }
        Assert.Null(Finadables.CompletePaperParts(new ItemBase[] { p1 }, Piece("", 1, 1)));
        Assert.Null(Finadables.CompletePaperParts(null, null));

        var paper = Finadables.RestorePaper(new[] { p1, p2, p3 });
        // The id is a fixed prefix plus the group, and the texts are joined in part order with a
        // blank line between them.
        Assert.Equal("restored-paper:a", paper.ItemID);
        Assert.Equal(("Letter of a", "Liham ng a"), (paper.Itemname, paper.ItemnameTL));
        Assert.Equal("en1\n\nen2\n\nen3", paper.DescriptionEN);
        Assert.Equal("tl1\n\ntl2\n\ntl3", paper.DescriptionTL);
        // Rarity and sprite match the pieces; group and part numbers are cleared, so the restored
        // paper does not count as a piece again.
        Assert.Equal((3, "Scroll", "", 0, 0), (paper.rarity, paper.SpritePath, paper.paperGroup ?? "", paper.paperPart, paper.paperParts));
    }

    private static UIDescription Reader(Transform parent)
    {
        var host = new GameObject("Details", typeof(RectTransform));
        host.transform.SetParent(parent, false);
        // Inactive until the fields are set, so the component does not become active half wired;
        // Papers and Gallery follow the same pattern.
        host.SetActive(false);
        var card = new GameObject("Card", typeof(RectTransform));
        card.transform.SetParent(host.transform, false);
        card.AddComponent<Image>();
        var d = host.AddComponent<UIDescription>();
        d.Container = card;
        T Part<T>(string name) where T : Component
        {
            var go = new GameObject(name, typeof(RectTransform));
            go.transform.SetParent(card.transform, false);
            return go.AddComponent<T>();
        }
        d.ItemImage = Part<Image>("Icon");
        d.Itemname = Part<Text>("Name");
        d.description = Part<Text>("Text");
        host.SetActive(true);
        return d;
    }

    private (FindSystem papers, List<Image> slots) Papers(int slotCount)
    {
        var root = new GameObject("Papers", typeof(RectTransform));
        UiBuild.OverlayCanvas(root, 30);
        root.SetActive(false);
        var overlay = new GameObject("Reader", typeof(RectTransform));
        overlay.transform.SetParent(root.transform, false);
        var papers = root.AddComponent<FindSystem>();
        papers.opencontainer = overlay;
        papers.description = Reader(overlay.transform);
        var slots = new List<Image>();
        for (int i = 0; i < slotCount; i++)
        {
            var slot = new GameObject("Slot" + i, typeof(RectTransform));
            slot.transform.SetParent(root.transform, false);
            slots.Add(slot.AddComponent<Image>());
            // The button makes the slot clickable: a press on slot i opens the collected item at
            // that position.
            slot.AddComponent<Button>();
        }
        papers.imgitem = slots;
        root.SetActive(true);
        return (papers, slots);
    }

    private static QuestItem Found(ItemBase definition)
    {
        var qi = new GameObject("Quest " + definition.name).AddComponent<QuestItem>();
        qi.item = definition;
        return qi;
    }

    [Fact]
    public void The_last_piece_restores_the_paper_in_place_and_in_the_inventory()
    {
        var save = _run.AddSaveGame();
        var inventory = save.playerData!.CharacterInfo.inventoryFindables;
        var (papers, slots) = Papers(4);
        var extra = DataAsset.CreateInstance<Finadables>();
        extra.name = extra.Itemname = "Kris";
        // Found in the order 1, 3, 2: the last piece found is not the last part, so the joined
        // text also proves the sorting.
        var pieces = new[] { Piece("sulat", 1, 3), Piece("sulat", 3, 3), Piece("sulat", 2, 3) };

        // The inventory row is added first and founditem follows with nothing in between; the next
        // test shows that a row added in between leaves the piece's record unknown.
        void Grant(ItemBase item)
        {
            save.playerData.CharacterInfo.AddItem(item);
            papers.founditem(Found(item));
        }
        Grant(extra);
        var first = Found(pieces[0]);
        save.playerData.CharacterInfo.AddItem(pieces[0]);
        papers.founditem(first);
        papers.founditem(first); // the same quest item twice counts once
        Grant(pieces[1]);
        Assert.Equal(3, inventory.Count);
        Grant(pieces[2]);

        // The restored paper takes over from all three pieces, here and in the inventory, and sits
        // after Kris, where the first piece was.
        Assert.Equal(2, papers.collectedItems.Count);
        Assert.Same(extra, papers.collectedItems[0]);
        var restored = Assert.IsType<Finadables>(papers.collectedItems[1]);
        Assert.Equal("restored-paper:sulat", restored.ItemID);
        Assert.Equal("en1\n\nen2\n\nen3", restored.DescriptionEN);
        Assert.Equal(new[] { "Kris", "Letter of sulat" }, inventory.Select(r => r.Itemname));
        Assert.Equal("restored-paper:sulat", inventory[1].ItemID);
        // Kris alone remains awarded: the pieces have left the map and the restored paper is not
        // entered in it.
        Assert.Equal(new ItemBase[] { extra }, papers.awardedItems.Keys);

        // the reader opened on the restored paper
        Assert.True(papers.opencontainer!.activeSelf);
        Assert.Equal("Letter of sulat - Complete paper", papers.description!.Itemname!.text);
        Assert.Equal(new[] { true, true, false, false }, slots.Select(s => s.gameObject.activeSelf));

        papers.CloseContainer();
        Assert.False(papers.opencontainer.activeSelf);
        // The key is set while the reader is closed; the new language shows at the next opening.
        PlayerPrefs.SetInt(GameLanguage.Key, 1);
        Pointer.Press(slots[1].GetComponent<Button>()!);
        Assert.Equal("Liham ng sulat - Buong papel", papers.description.Itemname.text);  // the title in Filipino too

        EngineObject.DestroyImmediate(papers.gameObject);
        _run.Engine.Run(1);
        // The restored paper was created at run time and goes away with its FindSystem; the bool
        // conversion gives false for a destroyed engine object.
        Assert.False(restored);
        Assert.Null(FindSystem.Instance);
    }

    [Fact]
    public void Pieces_whose_records_are_not_known_stay_in_the_inventory()
    {
        var save = _run.AddSaveGame();
        var inventory = save.playerData!.CharacterInfo.inventoryFindables;
        var (papers, slots) = Papers(4);
        var a = Piece("sulat", 1, 2);
        var b = Piece("sulat", 2, 2);
        save.playerData.CharacterInfo.AddItem(a);
        // This row lands between the piece and its founditem call, so the newest row is no longer
        // the piece's and its record is not matched.
        save.playerData.CharacterInfo.AddItem(DataAsset.CreateInstance<Finadables>()); // something came after it
        papers.founditem(Found(a));
        save.playerData.CharacterInfo.AddItem(b);
        papers.founditem(Found(b));

        // The two pieces still become one entry in the list, but the three inventory rows stay as
        // they are, because the record of one piece is not known.
        Assert.Single(papers.collectedItems);
        Assert.Equal(3, inventory.Count);
        Assert.DoesNotContain(inventory, r => r.ItemID?.StartsWith("restored-paper:") == true);

        // more found items than slots: the extra ones stay listed without an icon
        for (int i = 0; i < 4; i++)
        {
            var plain = DataAsset.CreateInstance<ItemBase>();
            plain.name = plain.Itemname = "item " + i;
            papers.founditem(Found(plain));
        }
        Assert.Equal(5, papers.collectedItems.Count);
        Assert.All(slots, s => Assert.True(s.gameObject.activeSelf));
    }

    /// <summary>
    /// Levels 1 and 2 are set to done in every row, so level3 alone decides whether the arc is
    /// complete.
    /// </summary>
    private static Playerdata Record(params (int arc, bool done)[] arcs)
    {
        var data = DataAsset.CreateInstance<Playerdata>();
        foreach (var (arc, done) in arcs)
            data.StageCompleted.Add(new Playerdata.CompletedStage { Arcnumber = arc, level1 = true, level2 = true, level3 = done });
        return data;
    }

    private static GameObject Template(string name)
    {
        var t = GameObject.CreateTemplate(name);
        var panel = new GameObject("Info");
        panel.SetActive(false);
        panel.transform.SetParent(t.transform, false);
        panel.AddComponent<StatueDescription>();
        return t;
    }

    /// <summary>
    /// The statues start hidden, so a visible one was shown by the manager. The null entry checks
    /// that a gap in the list is tolerated, and assets set to false leaves the chieftain's prefabs
    /// and data unset.
    /// </summary>
    private Achievementmanager Gallery(Playerdata data, bool assets = true)
    {
        _run.AddSaveGame(data);
        var go = new GameObject("Gallery");
        go.SetActive(false);
        var m = go.AddComponent<Achievementmanager>();
        for (int i = 0; i < 2; i++)
        {
            var statue = new GameObject("Statue " + (i + 1));
            statue.SetActive(false);
            m.statues.Add(statue);
        }
        m.statues.Add(null);
        if (assets)
        {
            m.statueInteractionPrefab = Template("Interaction");
            m.datuMorokModelPrefab = Template("Model");
            m.datuMorokData = DataAsset.CreateInstance<ItemBase>();
        }
        go.SetActive(true);
        _run.Engine.Run(1);
        return m;
    }

    [Fact]
    public void The_gallery_shows_completed_arcs_and_places_the_chieftain_after_arc_two()
    {
        // Arc n belongs to statues[n - 1]: arc 2 shows the second statue, the unfinished arc 1
        // leaves the first hidden, and arcs 0 and 9 have no statue here and are passed over.
        var m = Gallery(Record((2, true), (1, false), (0, true), (9, true)));
        Assert.Equal(new[] { false, true }, m.statues.Take(2).Select(s => s!.activeSelf));
        var chieftain = GameObject.Find("Datu Morok Achievement");
        Assert.NotNull(chieftain);
        Assert.Equal(new Vector3(695f, 697.8f, 25.6f), chieftain!.transform.position);
        Assert.Same(m.datuMorokData, chieftain.GetComponentInChildren<StatueDescription>(true)!.Statue);
        Assert.NotNull(GameObject.Find("Datu Morok Statue Model"));

        var data = Record((2, true), (1, false));
        // Arc 1's line is spelled out, which pins the locked text; the later lines use the
        // constant. Arcs 3 to 5 have no record and count as locked.
        Assert.Equal("RAJAH KILING STATUE\nArc 1: LOCKED - complete Levels 1, 2, and 3\n\nSULTAN KUDARAT STATUE\nArc 2: UNLOCKED\n\n"
            + "LAPU-LAPU STATUE\nArc 3: " + AchievementMenu.Locked + "\n\nRAJAH SULAYMAN STATUE\nArc 4: " + AchievementMenu.Locked
            + "\n\nGABRIELA SILANG STATUE\nArc 5: " + AchievementMenu.Locked, AchievementMenu.ProgressReport(data));
        Assert.DoesNotContain("UNLOCKED", AchievementMenu.ProgressReport(null));
    }

    [Fact]
    public void The_gallery_scene_shows_the_statues_of_a_saved_record()
    {
        // Written as raw JSON to the player file before the load, since the scene gets its record
        // from there; arcs 3 and 5 are left out and must stay hidden.
        File.WriteAllText(_run.PlayerFile, "{\"StageCompleted\":[{\"Arcnumber\":1,\"level1\":true,\"level2\":true,\"level3\":true},"
            + "{\"Arcnumber\":2,\"level1\":true,\"level2\":true,\"level3\":true},{\"Arcnumber\":4,\"level1\":true,\"level2\":true,\"level3\":true}]}");
        Assert.Null(SceneManager.LoadSceneNow(AchievementMenu.GalleryScene));
        _run.Engine.Run(3);
        Assert.Equal(new[] { true, true, false, true, false },
            new[] { "Rajah Kiling", "Sultan Kudarat Plinth", "Lapu-Lapu", "Rajah Sulayman", "Gabriela Silang" }.Select(n => GameObject.FindIncludingInactive("Statues/" + n)!.activeSelf));
        var chieftain = GameObject.Find("Datu Morok Achievement");
        Assert.NotNull(chieftain);
        Assert.Equal("Sultan Kudarat", chieftain!.GetComponentInChildren<StatueDescription>(true)!.Statue!.Itemname);
        Assert.NotNull(GameObject.Find("Datu Morok Statue Model"));
    }

    [Fact]
    public void Only_the_first_record_of_arc_two_places_the_chieftain()
    {
        var m = Gallery(Record((2, false), (2, true)));
        // The two rules differ: the statue shows although only the second record of its arc is
        // complete, while the chieftain and IsArcComplete go by the first record, here the
        // unfinished one.
        Assert.True(m.statues[1]!.activeSelf);
        Assert.Null(GameObject.Find("Datu Morok Achievement"));
        Assert.False(AchievementMenu.IsArcComplete(Record((2, false), (2, true)), 2));
    }

    [Fact]
    public void Missing_chieftain_assets_warn_and_leave_the_rest_working()
    {
        var lines = new List<string>();
        Log.Message += (_, text) => lines.Add(text);
        var m = Gallery(Record((1, true), (2, true)), assets: false);
        Assert.True(m.statues[0]!.activeSelf);
        Assert.Contains("Achievementmanager: Datu Morok unlock assets are not assigned.", lines);
    }

    [Fact]
    public void The_statue_panel_reads_the_chosen_language_and_empties_on_close()
    {
        var panel = new GameObject("Info");
        panel.SetActive(false);
        var d = panel.AddComponent<StatueDescription>();
        d.descriptionText = new GameObject("Text").AddComponent<Text>();
        d.Heroname = new GameObject("Name").AddComponent<Text>();
        var data = DataAsset.CreateInstance<ItemBase>();
        data.Itemname = "Rajah Kiling";
        data.DescriptionEN = "A hero.";
        data.DescriptionTL = "Isang bayani.";
        // The panel fills its texts when it becomes active, so the data and the language are set
        // before SetActive(true).
        d.Configure(data);
        PlayerPrefs.SetInt(GameLanguage.Key, 1);
        panel.SetActive(true);
        Assert.Equal(("Isang bayani.", "Rajah Kiling"), (d.descriptionText.text, d.Heroname.text));
        d.CloseDescription();
        Assert.False(panel.activeSelf);
        Assert.Equal(("", ""), (d.descriptionText.text, d.Heroname.text));
    }

    [Fact]
    public void The_achievements_button_is_made_once_and_follows_the_leaderboard_button()
    {
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        UiBuild.OverlayCanvas(canvas, 0);
        var bar = new GameObject("Bar", typeof(RectTransform));
        bar.transform.SetParent(canvas.transform, false);
        var lbGo = new GameObject("Leaderboards", typeof(RectTransform));
        lbGo.transform.SetParent(bar.transform, false);
        // A later sibling shows that the new button is inserted right behind the leaderboard's and
        // not at the end.
        var after = new GameObject("After", typeof(RectTransform));
        after.transform.SetParent(bar.transform, false);
        var lbRect = (RectTransform)lbGo.transform;
        lbRect.anchoredPosition = new Vector2(-50, 30);
        lbRect.sizeDelta = new Vector2(96, 96);
        lbGo.AddComponent<Image>().color = new Color(0.2f, 0.3f, 0.4f, 1f);
        var lb = lbGo.AddComponent<Button>();
        int leaderboardClicks = 0;
        // Counts clicks to prove that the new button, though modelled on this one, does not carry
        // its listener along.
        lb.onClick.AddListener(() => leaderboardClicks++);
        var icon = new GameObject("Image", typeof(RectTransform));
        icon.transform.SetParent(lbGo.transform, false);
        icon.AddComponent<Image>();
        var sprite = Image.LoadSprite("Sprite/Scroll");

        AchievementMenu.Create(lb, sprite);
        AchievementMenu.Create(lb, sprite);
        var buttons = Enumerable.Range(0, bar.transform.childCount).Select(i => bar.transform.GetChild(i).name).ToArray();
        Assert.Equal(new[] { "Leaderboards", AchievementMenu.ButtonName, "After" }, buttons);
        var copy = bar.transform.Find(AchievementMenu.ButtonName)!;
        // Left of the original by its width plus a gap of 16: -50 - 96 - 16 = -162.
        Assert.Equal(new Vector2(-162, 30), ((RectTransform)copy).anchoredPosition);
        // The background is fully transparent although the original's has alpha 1, so only the
        // icon is seen.
        Assert.Equal(0f, copy.gameObject.GetComponent<Image>()!.color.a);
        Assert.Same(sprite, copy.Find("Image")!.gameObject.GetComponent<Image>()!.sprite);

        var menu = EngineObject.FindObjectOfType<AchievementMenu>()!;
        Assert.False(menu.panel!.activeSelf);
        Pointer.Press(copy.gameObject.GetComponent<Button>()!);
        Assert.Equal(0, leaderboardClicks);
        Assert.True(menu.panel.activeSelf);
        Assert.StartsWith("RAJAH KILING STATUE\nArc 1: LOCKED", menu.progressText!.text);
        menu.Close();
        Assert.False(menu.panel.activeSelf);

        lbGo.SetActive(false);
        // The button picks up the change while the engine runs, not in the SetActive call, so a
        // frame has to pass before each check.
        _run.Engine.Run(1);
        Assert.False(copy.gameObject.activeSelf);
        lbGo.SetActive(true);
        _run.Engine.Run(1);
        Assert.True(copy.gameObject.activeSelf);
    }
}
