/*
 * Checks four groups of item widgets: the description panel, the inventory tab header, the gold
 * badge and the profile panel. The tests build small object trees in code, with Rect making the
 * nodes and Details wiring a whole description panel. A component that needs its parts at start-up
 * is added to a switched-off object, given its parts, and then switched on. After that a test
 * calls the widget, presses a button or runs engine frames, and reads the visible texts, colours
 * and active flags.
 */
using System.Numerics;
using Bantaro.Game.Core;
using Bantaro.Game.Items;
using Bantaro.Game.Tests.Core;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.Graphics;
using Bantaro.Platform.UI;
using Bantaro.Game.Stages;

namespace Bantaro.Game.Tests.Items;

/// <summary>
/// xUnit does not run classes of the same collection in parallel, which matters here because the
/// tests share statics such as Engine.Current and GoldWalletHUD.instance.
/// </summary>
[Collection("Engine")]
public class ItemWidgetsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for every test, so each test starts with its own run
    /// and Dispose ends it.
    /// </summary>
    private readonly GameRun _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Without a parent the object becomes a root. With one, the false passed to SetParent keeps
    /// the local layout values instead of recalculating them to hold the world position.
    /// </summary>
    private static RectTransform Rect(string name, Transform? parent = null)
    {
        var go = new GameObject(name, typeof(RectTransform));
        if (parent is not null) go.transform.SetParent(parent, false);
        return (RectTransform)go.transform;
    }

    /// <summary>
    /// Builds the panel under a switched-off host, so the component does not start before its parts
    /// are assigned; switching the host on is therefore the last step. The tab buttons are left out
    /// on purpose, because the panel is expected to create them itself.
    /// </summary>
    private static UIDescription Details(Transform parent)
    {
        var host = Rect("Details", parent);
        host.gameObject.SetActive(false);
        // The card is a child of the host and not the host itself, so the panel can hide its
        // Container while its own object stays active.
        var card = Rect("Card", host);
        card.gameObject.AddComponent<Image>();
        var d = host.gameObject.AddComponent<UIDescription>();
        d.Container = card.gameObject;
        d.ItemImage = Rect("Icon", card).gameObject.AddComponent<Image>();
        d.backgroundimage = Rect("Backdrop", card).gameObject.AddComponent<Image>();
        d.Itemname = Rect("Name", card).gameObject.AddComponent<Text>();
        var scroll = Rect("Scroll", card);
        var sr = scroll.gameObject.AddComponent<ScrollRect>();
        var viewport = Rect("Viewport", scroll);
        sr.viewport = viewport;
        d.description = Rect("Text", viewport).gameObject.AddComponent<Text>();
        d.priceText = Rect("Price", card).gameObject.AddComponent<Text>();
        host.gameObject.SetActive(true);
        return d;
    }

    [Fact]
    public void The_shop_form_adds_one_tab_pair_and_falls_back_on_blank_texts()
    {
        var canvas = Rect("Canvas");                                 // the screen's canvas, so the tabs can be pressed
        canvas.gameObject.AddComponent<Canvas>();
        canvas.gameObject.AddComponent<GraphicRaycaster>();
        var d = Details(canvas);
        Assert.False(d.Container!.activeSelf);
        // Two spaces stand for the description, so the fallback has to treat white space like an
        // empty text. The empty stats text is what keeps the stats tab hidden.
        d.ShowDescription(null, "Kalis", "  ", 600, 0, "");
        Assert.True(d.Container.activeSelf);
        Assert.Equal("No information available.", d.description!.text);
        Assert.False(d.statsTabButton!.gameObject.activeSelf);
        Assert.Equal("600", d.priceText!.text);
        Assert.Equal(new Color(0.435f, 0.824f, 1f, 1f), d.backgroundimage!.color);
        // Called directly because the stats button is hidden at this point; this is how the
        // fallback text for missing stats is reached.
        d.ShowStatsTab();
        Assert.Equal("No stats available for this item.", d.description.text);

        d.ShowDescription(null, "Kalis", "A blade.", 600, 7, "Damage: 18");
        Assert.True(d.statsTabButton.gameObject.activeSelf);
        Assert.Equal(UIDescription.ActiveTab, d.infoTabButton!.image!.color);
        Pointer.Press(d.statsTabButton);
        // The input said "Damage: 18", so finding "DMG" shows that the panel rewrites the stat
        // names before it displays them.
        Assert.Contains("DMG", d.description.text);
        Assert.Equal(UIDescription.ActiveTab, d.statsTabButton.image!.color);
        // ShowDescription has run twice by now. Counting the card's children by name proves that
        // the second call reused the tabs instead of adding another pair.
        Assert.Single(Enumerable.Range(0, d.Container.transform.childCount), i => d.Container.transform.GetChild(i).name == "Info Tab");

        // Resetting hides the card and empties the stats, but the last price text stays in place,
        // as the final assertion records.
        d.ResetDescription();
        Assert.False(d.Container.activeSelf);
        Assert.Equal("", d.currentStats);
        Assert.Equal("600", d.priceText.text);
    }

    [Fact]
    public void The_paper_reader_keeps_its_tint_and_draws_a_fragment_as_its_third()
    {
        var overlay = Rect("Overlay");
        overlay.gameObject.AddComponent<Canvas>();
        var d = Details(overlay);
        // The button starts out beside the description host, outside the card.
        // ConfigureScrollReader has to find it under the overlay and move it into the reader
        // panel, which the IsChildOf check below confirms.
        var closeRt = Rect("Close", overlay);
        closeRt.gameObject.AddComponent<Image>();
        var close = closeRt.gameObject.AddComponent<Button>();
        close.targetGraphic = closeRt.GetComponent<Image>();
        d.ConfigureScrollReader(overlay.gameObject);
        Assert.Same(d.Container!.transform, d.readerPanel);
        Assert.False(d.backgroundimage!.gameObject.activeSelf);
        Assert.True(close.transform.IsChildOf(d.readerPanel!));

        // Black serves as a marker: the shop form recolours the backdrop in ShowDescription, so a
        // backdrop that is still black afterwards shows that reader mode skips the tint.
        d.backgroundimage.color = Color.black;
        d.ShowDescription(null, "Sulat", "Mahal kong...", 5);
        Assert.Equal(Color.black, d.backgroundimage.color);

        var paper = DataAsset.CreateInstance<Finadables>();
        // Part 2 of 3 counts as a fragment: the torn mesh takes part 2 and the picture's lower
        // anchor moves to 0.72.
        paper.paperGroup = "letter"; paper.paperParts = 3; paper.paperPart = 2;
        d.SetReaderPaperPart(paper);
        Assert.True(d.readerIsFragment);
        Assert.Equal(2, d.readerPanel!.GetComponent<TornPaperMesh>()!.part);
        Assert.Equal(0.72f, d.ItemImage!.rectTransform.anchorMin.Y, 4);

        // The same part number out of 4 is not drawn as a fragment. The mesh goes back to part 0
        // and the anchor to 0.77, so the call also has to undo what the previous paper set.
        paper.paperParts = 4;
        d.SetReaderPaperPart(paper);
        Assert.False(d.readerIsFragment);
        Assert.Equal(0, d.readerPanel.GetComponent<TornPaperMesh>()!.part);
        Assert.Equal(0.77f, d.ItemImage.rectTransform.anchorMin.Y, 4);
    }

    [Fact]
    public void Header_styling_is_applied_once_per_toggle_and_follows_the_selection()
    {
        // The toggles and the tab sit in separate branches under one root. ApplyHeader gets just
        // the tab, so it has to climb to the shared ancestor to reach the toggles.
        var root = Rect("Inventory");
        var bg = Rect("bg", root);
        var group = Rect("toggroup", bg);
        var toggles = new List<Toggle>();
        foreach (var name in new[] { "Inventory toggle", "Charinfo toggle" })
        {
            var t = Rect(name, group).gameObject.AddComponent<Toggle>();
            Rect("Background", t.transform).gameObject.AddComponent<Image>();
            Rect("Checkmark", t.transform).gameObject.AddComponent<Image>();
            toggles.Add(t);
        }
        var tabs = Rect("Tabs", root);
        var tab = Rect("Weapon", tabs).gameObject;

        // The second call must change nothing; the label count that follows would be two if
        // styling were added again.
        InventoryTabStyle.ApplyHeader(tab);
        InventoryTabStyle.ApplyHeader(tab);
        Assert.Single(Enumerable.Range(0, toggles[0].transform.childCount), i => toggles[0].transform.GetChild(i).name == "Tab label");
        Assert.Equal(new Vector2(0.32f, 0.04f), group.anchorMin);
        Assert.Equal(new Vector2(0.53f, 0), ((RectTransform)toggles[1].transform).anchorMin);

        var style = toggles[0].GetComponent<InventoryTabStyle>()!;
        // No engine frame runs between the change and the checks, so the style has to recolour as
        // soon as the toggle changes: gold surface with navy label when on, navy surface with
        // ivory label when off.
        toggles[0].isOn = true;
        Assert.Equal(InventoryTabStyle.Gold, style.surface!.color);
        Assert.Equal(InventoryTabStyle.Navy, style.label!.color);
        toggles[0].isOn = false;
        Assert.Equal(InventoryTabStyle.Navy, style.surface.color);
        Assert.Equal(InventoryTabStyle.Ivory, style.label.color);
        // Same compares references, so the rounded sprite has to be one shared object and not a
        // new one per call.
        Assert.Same(InventoryTabStyle.GetRoundedSurface(), style.surface.sprite);

        InventoryTabStyle.ApplyHeader(Rect("Alone").gameObject); // no header above: nothing happens
    }

    [Fact]
    public void The_badge_shows_only_for_a_started_game_and_prefers_the_shop_header()
    {
        var data = DataAsset.CreateInstance<Playerdata>();
        _run.AddSaveGame(data);
        GoldWalletHUD.Create();
        // A repeated Create must leave the existing badge alone, hence the single root object
        // expected in the kept scene.
        GoldWalletHUD.Create();
        Assert.Single(Engine.Current.KeptScene.GetRootGameObjects(), g => g.name == "Gold Wallet HUD");
        var hud = GoldWalletHUD.instance!;
        var canvas = Rect("Canvas");
        canvas.gameObject.AddComponent<Canvas>();
        var shopHeader = Rect("buttons", canvas);
        var invHeader = Rect("header", canvas);
        GoldWalletHUD.SetShopHeader(shopHeader);
        GoldWalletHUD.SetInventoryHeader(invHeader);
        // Both headers are active here, so the record not being started is what keeps the badge
        // hidden.
        _run.Engine.Run(2);
        Assert.False(hud.badge!.activeSelf);

        data.IsStarted = true;
        data.Gold = 12345;
        // Polling by hand takes up the changed record at once; the frame after it lets the badge
        // show and place itself.
        hud.PollOnce();
        _run.Engine.Run(1);
        Assert.True(hud.badge.activeSelf);
        // The group separator depends on the machine's culture, so the expected text is put
        // together from it, for example "12,345" where it is a comma.
        Assert.EndsWith("12" + System.Globalization.CultureInfo.CurrentCulture.NumberFormat.NumberGroupSeparator + "345", hud.balance!.text);
        var onShop = ((RectTransform)hud.badge.transform).anchoredPosition;

        // With the shop header gone the badge moves to the inventory header, seen as a changed
        // position. Once that header is off too, there is nowhere to show it and it hides.
        shopHeader.gameObject.SetActive(false);
        _run.Engine.Run(1);
        Assert.True(hud.badge.activeSelf);
        Assert.NotEqual(onShop, ((RectTransform)hud.badge.transform).anchoredPosition);
        invHeader.gameObject.SetActive(false);
        _run.Engine.Run(1);
        Assert.False(hud.badge.activeSelf);
        Assert.True(hud.topUp!.interactable); // the shipped address is a page of the game's service
    }

    [Fact]
    public void The_profile_panel_reads_the_record_and_switches_pages_by_toggle_name()
    {
        var data = DataAsset.CreateInstance<Playerdata>();
        data.name = "Ana";
        data.Exp = 50;
        data.CharacterInfo.Character = CharacterInfo.CharacterType.Girl;
        _run.AddSaveGame(data);
        var host = new GameObject("Profile");
        host.SetActive(false);
        var p = host.AddComponent<Playerdatahandler>();
        p.Playername = Rect("Name").gameObject.AddComponent<Text>();
        p.Playerlevel = Rect("Level").gameObject.AddComponent<Text>();
        p.slider = Rect("Slider").gameObject.AddComponent<Slider>();
        p.CharacterImg = Rect("Picture").gameObject.AddComponent<Image>();
        // The order counts: the Girl character is expected to pick the sprite at index 1.
        p.charactersprites = new() { Sprite.Create(new Texture2D(2, 2)), Sprite.Create(new Texture2D(2, 2)) };
        p.charinfo = new GameObject("charinfo");
        p.inventory = new GameObject("inventory");
        var group = new GameObject("group").AddComponent<ToggleGroup>();
        var names = new[] { "Charinfo toggle", "Inventory toggle", "Other" };
        p.togglelist = names.Select(n => { var t = new GameObject(n).AddComponent<Toggle>(); return t; }).ToList();
        // Switching on makes the panel read the record: 50 Exp should give level 1 and a half-full
        // slider.
        host.SetActive(true);

        Assert.Equal("Ana", p.Playername.text);
        Assert.Equal("LVL. 1", p.Playerlevel.text);
        Assert.Equal(0.5f, p.slider.value, 5);
        // The panel reads the language when it is switched on, so it goes off and on again around
        // the change. The finally block restores the setting even if the assertion fails, so later
        // tests do not see the other language.
        host.SetActive(false);
        PlayerPrefs.SetInt(GameLanguage.Key, 1);
        try { host.SetActive(true); Assert.Equal("ANTAS 1", p.Playerlevel.text); }
        finally { PlayerPrefs.SetInt(GameLanguage.Key, 0); }
        Assert.Same(p.charactersprites[1], p.CharacterImg.sprite);

        p.togglelist[1].isOn = true;
        Assert.True(p.inventory.activeSelf);
        Assert.False(p.charinfo.activeSelf);
        // A toggle whose name belongs to neither page leaves the current page showing.
        p.togglelist[2].isOn = true;
        Assert.True(p.inventory.activeSelf);
        p.togglelist[0].isOn = true;
        Assert.True(p.charinfo.activeSelf);
        Assert.False(p.inventory.activeSelf);
    }
}
