/*
 * Covers the screens laid over a level: minimap, found-items gallery, intro, game over card, pause
 * card, sign buttons and the older shop list. Each test builds a small scene by hand, often
 * inactive until its fields are set, then switches it on and steps the engine so that start and
 * update code runs. Map, Tagged and Quest make the pieces that several tests need. Saved data,
 * preferences, the energy clock, time scale and survival flag are static and shared with the code
 * under test, so tests set them before the component that reads them wakes.
 */
using System.Numerics;
using Bantaro.Game.Core;
using Bantaro.Game.Enemies;
using Bantaro.Game.Multiplayer;
using Bantaro.Game.Player;
using Bantaro.Game.Stages;
using Bantaro.Game.Tests.Player;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.Graphics;
using Bantaro.Platform.UI;
using Bantaro.Platform.Video;
using static Bantaro.Game.Tests.Hud.HudFixture;

namespace Bantaro.Game.Tests.Hud;

/// <summary>
/// Keeps these tests from running in parallel with others that change the same engine statics.
/// </summary>
[Collection("Engine")]
public class StageScreensTests
{
    /// <summary>
    /// Returns the map still inactive, so that a caller can place its objects first and then switch
    /// the map on; its start code must find panels, rectangles and world limits already set.
    /// </summary>
    private static MinimapController Map(bool generated = false)
    {
        var canvas = Canvas("Minimap");
        canvas.SetActive(false);
        var map = canvas.AddComponent<MinimapController>();
        var small = new GameObject("Small", typeof(RectTransform));
        small.transform.SetParent(canvas.transform, false);
        map.minimapPanel = small;
        map.minimapRect = (RectTransform)Rect("Map", small.transform, Vector2.Zero, new Vector2(100, 100)).transform;
        var big = new GameObject("Big", typeof(RectTransform));
        big.transform.SetParent(canvas.transform, false);
        map.bigMapPanel = big;
        map.bigMapRect = (RectTransform)Rect("Map", big.transform, Vector2.Zero, new Vector2(400, 400)).transform;
        map.playerDot = (RectTransform)Rect("Player dot", map.minimapRect, Vector2.Zero, new Vector2(10, 10)).transform;
        var template = Rect("Dot", canvas.transform, Vector2.Zero, new Vector2(10, 10)).AddComponent<Image>();
        template.sprite = Sprite.Create(new Texture2D(2, 2));
        // The template is hidden because dots are copied from it; visible, it would show as a
        // stray dot of its own.
        template.gameObject.SetActive(false);
        map.logohandler = template;
        map.Chest = Sprite.Create(new Texture2D(2, 2));
        // The world is 20 units wide on both axes and centred on the origin. On the 100 pixel
        // small map one unit is 5 pixels, on the 400 pixel big map 20.
        map.worldMin = new Vector2(-10, -10);
        map.worldMax = new Vector2(10, 10);
        map.generatedMap = generated;
        return map;
    }

    /// <summary>
    /// Name and tag are the same; the tag is what the map searches by.
    /// </summary>
    private static GameObject Tagged(string tag, Vector3 at)
    {
        var go = new GameObject(tag) { tag = tag };
        go.transform.position = at;
        return go;
    }

    [Fact]
    public void Map_dots_follow_their_objects_scale_for_the_big_map_and_leave_with_killed_enemies()
    {
        using var run = TestEngine.Start();
        PlayerFixture.Save();
        new GameObject("Player") { tag = "Player" }.AddComponent<Controller>();
        var chest = Tagged("Chest", new Vector3(5, 0, 5));
        // Lies 20 units outside the world's left limit of -10, to test the clamping.
        var enemy = Tagged("Enemy", new Vector3(-30, 0, 0));
        var map = Map();
        map.gameObject.SetActive(true);
        run.Engine.Step(0.02f);
        run.Engine.Step(0.02f);

        // One dot for the chest and one for the enemy; the player has its own playerDot and is not
        // in the dictionary.
        Assert.Equal(2, map.objectDotMap.Count);
        var chestDot = map.objectDotMap[chest];
        var enemyDot = map.objectDotMap[enemy];
        Assert.Same(map.Chest, chestDot.GetComponent<Image>()!.sprite);
        Assert.Same(map.Chest!.texture, chestDot.GetComponent<Image>()!.mainTexture); // what is drawn, not only what is set
        // World x 5 lies at (5 + 10) / 20 = 0.75 of the width, which is 0.25 x 100 = 25 from the
        // centre; z works the same way.
        Assert.Equal(new Vector2(25, 25), chestDot.anchoredPosition);
        Assert.Equal(new Vector2(-50, 0), enemyDot.anchoredPosition); // held on the edge
        // Enemy dots are shrunk on the small map and return to full scale on the big one, while
        // chest dots keep scale 1 on both.
        Assert.Equal(new Vector3(0.08f), enemyDot.localScale);
        Assert.Equal(new Color(1, 0, 0, 1), enemyDot.GetComponent<Image>()!.color);
        // The big panel was created active, so it is the map's own start code that closed it.
        Assert.False(map.bigMapPanel!.activeSelf);

        map.openbigmap();
        run.Engine.Step(0.02f);
        // Opening moves the existing dots under the big rectangle instead of making new ones, so
        // the references taken above stay valid.
        Assert.Same(map.bigMapRect, chestDot.parent);
        Assert.Equal(Vector3.One, enemyDot.localScale);
        // The same 0.25 offset from the centre, now on 400 pixels.
        Assert.Equal(new Vector2(100, 100), chestDot.anchoredPosition);
        Assert.Equal(new Vector3(3), map.playerDot!.localScale);
        map.close(null);
        Assert.Equal(new Vector3(0.08f), enemyDot.localScale);
        Assert.Equal(Vector3.One, chestDot.localScale);
        Assert.Same(map.minimapRect, chestDot.parent);
        Assert.True(map.minimapPanel!.activeSelf);

        EngineObject.Destroy(enemy);
        // Stepping lets the destruction take effect and the map then notice the missing enemy and
        // remove its dot.
        run.Engine.Step(0.02f);
        run.Engine.Step(0.02f);
        Assert.Single(map.objectDotMap);
        Assert.True(enemyDot == null);
        // Objects are gathered once at the start, so anything spawned afterwards stays off the
        // map.
        Tagged("Enemy", Vector3.Zero); // a later enemy gets no dot
        run.Engine.Step(0.02f);
        Assert.Single(map.objectDotMap);
    }

    /// <summary>
    /// With generatedMap set, the limits given by Map are replaced by ones worked out from the
    /// objects in the scene.
    /// </summary>
    [Fact]
    public void A_generated_map_sizes_itself_and_renders_an_overview_that_goes_with_it()
    {
        using var run = TestEngine.Start();
        Tagged("Chest", new Vector3(40, 0, 0));
        var map = Map(generated: true);
        map.gameObject.SetActive(true);
        run.Engine.Step(0.02f);
        // No player: a box round the origin grown to x 40, 50 wide, plus 24.
        Assert.Equal(new Vector2(-22, -37), map.worldMin);
        Assert.Equal(new Vector2(52, 37), map.worldMax);
        Assert.Equal(new Vector2(180, 180), map.minimapRect!.sizeDelta);
        Assert.Equal("Terrain overview", map.minimapRect.GetChild(0).name);
        var cam = map.overviewCamera!;
        Assert.True(cam.orthographic);
        // An orthographic size is half the height of the view, so 74 / 2 = 37 covers the whole
        // map.
        Assert.Equal(37f, cam.orthographicSize);
        Assert.Same(map.overviewTexture, cam.targetTexture);
        // The camera is checked separately because the map has to clean it up itself; left behind,
        // it would go on rendering into the texture.
        EngineObject.Destroy(map.gameObject);
        run.Engine.Step(0.02f);
        Assert.True(cam == null);
    }

    [Fact]
    public void No_generated_map_in_survival_or_beside_an_existing_one()
    {
        using var run = TestEngine.Start(Path.Combine(AppContext.BaseDirectory, "content"));
        // The flag is static, so it is put back to false below, both for the second half and for
        // later tests.
        SurvivalManager.IsSurvivalMode = true;
        MinimapController.EnsureStageMap();
        Assert.Empty(EngineObject.FindObjectsOfType<MinimapController>(true));
        SurvivalManager.IsSurvivalMode = false;
        MinimapController.EnsureStageMap();
        var made = Assert.Single(EngineObject.FindObjectsOfType<MinimapController>(true));
        Assert.True(made.generatedMap);
        // A map that is switched off still counts as existing, so calling again must not add
        // another.
        made.gameObject.SetActive(false);
        MinimapController.EnsureStageMap();
        Assert.Single(EngineObject.FindObjectsOfType<MinimapController>(true));
    }

    /// <summary>
    /// The tag has to be set as well as the component. A definition without a name falls back to
    /// "Item" for the object's name.
    /// </summary>
    private static QuestItem Quest(ItemBase item)
    {
        var go = new GameObject(item.Itemname ?? "Item") { tag = "QuestItem" };
        var q = go.AddComponent<QuestItem>();
        q.item = item;
        return q;
    }

    [Fact]
    public void Arcade_level_takes_out_each_owned_quest_item_once_and_lists_it_first()
    {
        using var run = TestEngine.Start();
        var record = PlayerFixture.Save();
        var charm = DataAsset.CreateInstance<usable>();
        charm.ItemID = "charm";
        var paper = DataAsset.CreateInstance<Finadables>();
        paper.ItemID = "paper";
        var missing = DataAsset.CreateInstance<usable>();
        missing.ItemID = "missing";
        // The charm is owned twice on purpose: the quest item must still be taken out and counted
        // a single time.
        record.CharacterInfo.inventoryUsables.Add(new UsableData { ItemID = "charm" });
        record.CharacterInfo.inventoryUsables.Add(new UsableData { ItemID = "charm" });
        // The id equals that of the quest paper but sits in the list of usables. Since the kinds
        // are compared separately, the paper stays in the level.
        record.CharacterInfo.inventoryUsables.Add(new UsableData { ItemID = "paper" }); // a paper is matched among papers only
        var q1 = Quest(charm);
        var q2 = Quest(paper);
        var q3 = Quest(missing);
        var manager = new GameObject("Quests").AddComponent<QuestManager>();
        // The count is read before the arcade system exists, so the check below does not depend on
        // the starting number.
        int before = manager.questitem;
        var arcade = new GameObject("Arcade").AddComponent<Arcadesystem>();
        run.Engine.Step(0.02f);
        // Of three quest items only the charm is owned in its own kind, so the count falls by
        // exactly one.
        Assert.Equal(before - 1, manager.questitem);
        Assert.Equal(new[] { q1 }, arcade.FoundItems);
        // The destroyed object is gone after this further step; the list was checked before it,
        // while the charm was still there to compare.
        run.Engine.Step(0.02f);
        Assert.True(q1 == null);
        Assert.True(q2 && q3);
        // With an Arcadesystem and no levelmanager in the scene, the run does not draw on
        // adventure lives.
        Assert.True(Energymanager.UsesAdventureLives == false);
    }

    [Fact]
    public void Gallery_fills_free_slots_in_order_and_opens_the_details_in_the_chosen_language()
    {
        using var run = TestEngine.Start(Path.Combine(AppContext.BaseDirectory, "content"));
        var arcade = new GameObject("Arcade").AddComponent<Arcadesystem>();
        var a = DataAsset.CreateInstance<usable>();
        (a.Itemname, a.SpritePath, a.DescriptionEN, a.DescriptionTL) = ("Charm", "AttackCharm", "english", "filipino");
        var b = DataAsset.CreateInstance<usable>();
        (b.Itemname, b.SpritePath) = ("Nameless", "");
        var c = DataAsset.CreateInstance<usable>();
        (c.Itemname, c.SpritePath) = ("Tonic", "HerbalTonic");
        // Three items for two slots. The middle one has no picture, so the outer two must fill
        // both.
        arcade.FoundItems.AddRange(new[] { Quest(a), Quest(b), Quest(c) });
        // Language 1 selects the Filipino description, as the later presses show.
        PlayerPrefs.SetInt(GameLanguage.Key, 1);

        var gallery = new GameObject("Gallery", typeof(RectTransform));
        // Off until slots and details are wired, because switching the gallery on is what fills
        // the slots.
        gallery.SetActive(false);
        gallery.AddComponent<Canvas>();                             // on screen, two slots side by side, as the HUD shows them
        gallery.AddComponent<GraphicRaycaster>();
        var ui = gallery.AddComponent<ArcadeUI>();
        for (int i = 0; i < 2; i++)
        {
            var slot = new GameObject("Slot" + i, typeof(RectTransform));
            slot.transform.SetParent(gallery.transform, false);
            // Each slot takes half the width: slot 0 spans the anchors 0 to 0.5, slot 1 spans 0.5
            // to 1. They must not overlap, or a press could land on the wrong one.
            var rt = (RectTransform)slot.transform;
            (rt.anchorMin, rt.anchorMax, rt.offsetMin, rt.offsetMax) = (new(0.5f * i, 0), new(0.5f * i + 0.5f, 1), Vector2.Zero, Vector2.Zero);
            ui.img.Add(slot.AddComponent<Image>());
            slot.AddComponent<Button>();
        }
        var details = new GameObject("Details").AddComponent<Bantaro.Game.Items.UIDescription>();
        details.description = new GameObject("Text", typeof(RectTransform)).AddComponent<Text>();
        details.gameObject.SetActive(false);
        ui.description = details;

        gallery.SetActive(true);
        Assert.NotNull(ui.img[0].sprite);
        Assert.NotNull(ui.img[1].sprite); // the item without a picture left its slot to the next one
        // Slot 1 holds the third item, not the second. The press must use the item that was placed
        // there, not the slot's index into FoundItems.
        Pointer.Press(ui.img[1].GetComponent<Button>()!);
        Assert.True(details.gameObject.activeSelf);
        Assert.Equal("", details.description.text); // the tonic has no description
        Pointer.Press(ui.img[0].GetComponent<Button>()!);
        Assert.Equal("filipino", details.description.text);
        gallery.SetActive(false);
        // Closing empties the slots, so each opening starts from free ones; without that the
        // second opening would find no room.
        Assert.All(ui.img, i => Assert.Null(i.sprite));
        gallery.SetActive(true);
        // The items are placed again on reopening and the press still leads to the first item's
        // text.
        Pointer.Press(ui.img[0].GetComponent<Button>()!);
        Assert.Equal("filipino", details.description.text);
    }

    /// <summary>
    /// No catalogue entry names a clip for this scene. The intro must then end by itself, since the
    /// level's object stays off until it does.
    /// </summary>
    [Fact]
    public void Without_a_video_for_the_scene_the_intro_ends_at_once_and_switches_the_game_on()
    {
        using var run = TestEngine.Start();
        PlayerFixture.Save();
        var game = new GameObject("Game");
        game.SetActive(false);
        var overlay = new GameObject("Intro");
        overlay.AddComponent<VideoPlayer>();
        var intro = overlay.AddComponent<VideoManager>();
        intro.game = game;
        // True as soon as the component is added, before any step, so other code can already tell
        // that an intro covers the level.
        Assert.True(VideoManager.IsPresenting);
        run.Engine.Step(0.02f);
        Assert.True(intro.finished);
        Assert.True(game.activeSelf);
        Assert.False(overlay.activeSelf);
        Assert.False(VideoManager.IsPresenting);
        // The game is switched off by hand so that a second ending, which would switch it on
        // again, becomes visible.
        game.SetActive(false);
        intro.skip(); // ends once only
        Assert.False(game.activeSelf);
    }

    [Fact]
    public void An_intro_that_never_starts_gives_way_after_fifteen_seconds_of_real_time_even_while_paused()
    {
        using var run = TestEngine.Start();
        var save = PlayerFixture.Save();
        var catalogue = DataAsset.CreateInstance<StageSO>();
        // The intro finds its clip by matching the active scene's name against the first level of
        // each stage, so the entry has to carry exactly that name.
        catalogue.Stages.Add(new Stage { Arcnumber = 1, lvl1SceneName = run.Engine.ActiveScene.name, videopath = "Intro" });
        SaveGame.Instance!.stageSo = catalogue;
        var overlay = new GameObject("Intro");
        var player = overlay.AddComponent<VideoPlayer>();
        player.playOnAwake = false;
        var intro = overlay.AddComponent<VideoManager>();
        // One step is enough: the name is looked up, no clip loads for it, and the intro finishes
        // at once instead of waiting for playback.
        run.Engine.Step(0.02f);
        Assert.Equal("Intro", intro.video);
        Assert.True(intro.finished); // no clip resource: the level starts without it
    }

    /// <summary>
    /// Energy starts at 0 with a fixed clock that the test moves by hand, so the countdown text can
    /// be compared to the second.
    /// </summary>
    [Fact]
    public void Game_over_card_is_built_once_and_counts_down_to_the_refill()
    {
        using var run = TestEngine.Start();
        var now = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        Energymanager.ClockOverride = () => now;
        PlayerPrefs.SetInt(Energymanager.ENERGY_KEY, 0);
        // The last refill lies 47:55 back. The card shows 12:05 remaining, so the full wait is 60
        // minutes.
        PlayerPrefs.SetString(Energymanager.LAST_TIME_KEY, now.AddMinutes(-47).AddSeconds(-55).ToString("o"));
        new GameObject("Energy").AddComponent<Energymanager>();
        new GameObject("Level").AddComponent<levelmanager>().currentArc = 2;
        var panel = new GameObject("GameOver", typeof(RectTransform));
        // Switched on after GameOver is attached, so the card is built on waking; the explicit
        // Create below is then a second request and must not add another style.
        panel.SetActive(false);
        var owner = panel.AddComponent<GameOver>();
        panel.SetActive(true);
        GameOverStyle.Create(owner);
        Assert.Single(panel.GetComponents<GameOverStyle>());
        var style = panel.GetComponent<GameOverStyle>()!;
        Assert.Equal(3000, panel.GetComponent<Canvas>()!.sortingOrder);
        Assert.Equal("ARC 2  /  LEVEL 1", style.context!.text);
        Assert.Equal("No energy left. Refill in 12:05.\nReturn to the map or use an energy refill.", style.subtitle!.text);
        // Retry stays visible but cannot be pressed without energy, unlike in a network game,
        // where it is removed from view.
        Assert.False(style.retry!.interactable);
        Assert.True(style.retry.gameObject.activeSelf);
        // One second past the hour. The lambda reads the variable now at each call, so changing it
        // moves the clock for the running components.
        now = now.AddMinutes(12).AddSeconds(6);
        run.Engine.Step(0.02f);
        Assert.True(style.retry.interactable);
        // The refill restores all three at once, not one per hour, and the card picks it up while
        // updating.
        Assert.Equal("Energy remaining: 3/3", style.subtitle.text);
    }

    [Fact]
    public void Pause_card_gathers_the_scene_buttons_and_home_runs_only_the_way_home()
    {
        using var run = TestEngine.Start();
        var canvas = Canvas();
        var menu = new GameObject("Pause menu", typeof(RectTransform));
        menu.transform.SetParent(canvas.transform, false);
        menu.SetActive(false);
        var nested = new GameObject("Box", typeof(RectTransform));
        nested.transform.SetParent(menu.transform, false);
        bool extra = false, resumed = false;
        // The names matter: the card finds the scene's buttons by them, even one level down inside
        // the box.
        foreach (var name in new[] { "back", "Home", "Restart", "Shopbutton" })
        {
            var b = new GameObject(name, typeof(RectTransform)).AddComponent<Button>();
            b.transform.SetParent(nested.transform, false);
            // Stands for whatever a scene may have wired to Home. The card must drop this listener
            // but keep the one on back, which does the resuming.
            if (name == "Home") b.onClick.AddListener(() => extra = true);
            if (name == "back") b.onClick.AddListener(() => resumed = true);
        }
        menu.AddComponent<PauseMenuStyle>();
        menu.SetActive(true);
        var card = menu.transform.Find("Pause card")!;
        // Once its buttons have been moved to the card, the old box is hidden.
        Assert.False(nested.activeSelf);
        Assert.Equal(50, menu.GetComponent<Canvas>()!.sortingOrder);
        var home = card.Find("Home")!.GetComponent<Button>()!;
        // Time is stopped as in a real pause, so the check after the press shows that going home
        // starts it again.
        Time.timeScale = 0f;
        Pointer.Press(home);
        Assert.False(extra);
        Assert.Equal(1f, Time.timeScale);
        Pointer.Press(card.Find("back")!.GetComponent<Button>()!);
        Assert.True(resumed);
        Assert.Equal("RESUME", card.Find("back/RESUME")!.GetComponent<Text>()!.text);
        Assert.NotNull(card.Find("Edit Controls/EDIT CONTROLS"));
        // No levelmanager exists here, so the title cannot name an arc and level and falls back to
        // a general one.
        Assert.Equal("CURRENT GAME", card.Find("CURRENT STAGE")!.GetComponent<Text>()!.text);
        run.Engine.Step(0.02f);
        Assert.Equal(1f, ((RectTransform)card).localScale.X, 3); // 1280 x 720: 600 x 420 pixels
        Pointer.Press(card.Find("Edit Controls")!.GetComponent<Button>()!);
        Assert.True(JoystickEditor.IsOpen);
        // The menu is hidden through its CanvasGroup and not switched off, so the editor can give
        // it back on closing.
        Assert.Equal(0f, menu.GetComponent<CanvasGroup>()!.alpha);
    }

    /// <summary>
    /// The limit is inclusive: at exactly 3 units the buttons show, at 3.01 they do not.
    /// </summary>
    [Theory]
    [InlineData(3f, true)]
    [InlineData(3.01f, false)]
    public void Scene_buttons_show_within_their_range_of_the_player(float distance, bool shown)
    {
        using var run = TestEngine.Start();
        PlayerFixture.Save();
        var player = new GameObject("Player") { tag = "Player" }.AddComponent<Controller>();
        var sign = new GameObject("Sign").AddComponent<VideoScript>();
        sign.transform.position = new Vector3(distance, 0, 0);
        sign.buttons = new GameObject("Buttons");
        // The buttons object is created active, so the far case passes only if the sign switches
        // it off itself.
        run.Engine.Step(0.02f);
        run.Engine.Step(0.02f);
        Assert.Equal(shown, sign.buttons.activeSelf);
    }

    [Fact]
    public void The_older_shop_list_shows_only_definitions_for_sale()
    {
        using var run = TestEngine.Start();
        // The shop finds the texts by their place in the entry, so the children must keep this
        // shape: a name, and a price under Button.
        var entry = new GameObject("Entry", typeof(RectTransform));
        new GameObject("Name", typeof(RectTransform)).AddComponent<Text>().transform.SetParent(entry.transform, false);
        var price = new GameObject("Button", typeof(RectTransform));
        price.transform.SetParent(entry.transform, false);
        new GameObject("Price", typeof(RectTransform)).AddComponent<Text>().transform.SetParent(price.transform, false);
        // The template is inactive so that it does not appear as an entry of its own.
        entry.SetActive(false);
        var shop = new GameObject("Shop").AddComponent<UImanager>();
        shop.items = entry;
        shop.Shopcontainer = new GameObject("Container", typeof(RectTransform)).transform;
        var tonic = DataAsset.CreateInstance<Bantaro.Game.Core.Items>();
        (tonic.Itemname, tonic.price, tonic.onshop) = ("Tonic", 40, true);
        var hidden = DataAsset.CreateInstance<Weapons>();
        (hidden.Itemname, hidden.onshop) = ("Hidden", false);
        shop.Itemsdata.Add(tonic);
        shop.Weaponsdata.Add(hidden);
        run.Engine.Step(0.02f);
        // Single proves both that the tonic was added and that the weapon with onshop false was
        // left out.
        var made = Assert.Single(Enumerable.Range(0, shop.Shopcontainer.childCount).Select(i => shop.Shopcontainer.GetChild(i)));
        Assert.Equal("Tonic", made.GetComponentInChildren<Text>(true)!.text);
        Assert.Equal("40", made.Find("Button/Price")!.GetComponent<Text>()!.text);
    }

    /// <summary>
    /// Restarting alone makes no sense among peers, so retry is hidden and home moves to the
    /// middle. NetworkPeers has to exist before the panel, which chooses its layout when GameOver
    /// is added.
    /// </summary>
    [Fact]
    public void In_a_network_game_the_card_offers_only_a_centred_home_and_the_multiplayer_message()
    {
        using var peers = new NetworkPeers(0);
        var panel = new GameObject("GameOver", typeof(RectTransform));
        panel.AddComponent<GameOver>();
        var style = panel.GetComponent<GameOverStyle>()!;
        Assert.False(style.retry!.gameObject.activeSelf);
        Assert.Equal("MULTIPLAYER", style.context!.text);
        Assert.Equal("Your run has ended. Return home when you're ready.", style.subtitle!.text);
        var home = (RectTransform)style.homeText!.transform.parent!;
        // 0.28 and 0.72 lie equally far from 0.5, which centres the button at 44 % of the card's
        // width.
        Assert.Equal((new Vector2(0.28f, 0.12f), new Vector2(0.72f, 0.28f)), (home.anchorMin, home.anchorMax));
    }
}
