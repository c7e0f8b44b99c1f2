/*
 * Tests the shop screen against a player record with 1000 gold and one owned weapon. The
 * constructor registers the record, Open shows the shop with a fixed clock, and the cards are read
 * from the container's children. Selecting a card and then pressing Buy or calling FocusItem makes
 * the purchase, which the tests follow through gold, inventory, card labels, notices and the save
 * file. ShopGateway supplies remote goods where a test needs them, and the payment tests use it as
 * their signed-in account.
 */
using System.Collections;
using Bantaro.Game.Core;
using Bantaro.Game.Items;
using Bantaro.Game.Online;
using Bantaro.Game.Tests.Core;
using Bantaro.Platform;
using Bantaro.Platform.UI;

namespace Bantaro.Game.Tests.Items;

/// <summary>A signed-in gateway whose shop query answers from a list, at once or when told.</summary>
internal sealed class ShopGateway : FirebaseManager
{
    /// <summary>
    /// Null means signed out; the payment tests set it while a checkout is running.
    /// </summary>
    public string? Uid = "uid-1";
    public List<ShopItemEntry>? Entries = new();
    public bool Hold;
    public string? Token = "id-token";
    /// <summary>
    /// The callback kept while Hold is set. It is also the condition the waiting routine checks, so
    /// clearing it lets that routine end.
    /// </summary>
    private Action<List<ShopItemEntry>?>? _held;

    public override string? CurrentUid => Uid;
    /// <summary>
    /// Reports completion at once, so no real sign-in service is contacted.
    /// </summary>
    protected override IEnumerator InitializeFirebase() { InitializationComplete = true; yield break; }

    public override IEnumerator FetchShopItems(Action<List<ShopItemEntry>?>? onComplete)
    {
        if (Hold) { _held = onComplete; yield return new WaitWhile(() => _held is not null); yield break; }
        onComplete?.Invoke(Entries);
    }

    /// <summary>
    /// The field is cleared before the callback runs, so a second Release does nothing, and neither
    /// does one with no query waiting.
    /// </summary>
    public void Release() { var h = _held; _held = null; h?.Invoke(Entries); }

    public override IEnumerator GetTopUpIdToken(Action<string?>? onComplete) { onComplete?.Invoke(Token); yield break; }
}

[Collection("Engine")]
public class ShopTests : IDisposable
{
    private readonly GameRun _run = new();
    private readonly Playerdata _data;

    public ShopTests()
    {
        _data = DataAsset.CreateInstance<Playerdata>();
        _data.Gold = 1000;
        _data.CharacterInfo.inventoryweap.Add(new WeaponData { ItemID = "k", Itemname = "Kalis" });
        _run.AddSaveGame(_data);
    }

    public void Dispose() => _run.Dispose();

    private Shop Open()
    {
        var shop = ShopScreen.Open().shop!;
        // A fixed UTC time keeps the "today" counts from depending on when the test is run.
        shop.utcNow = () => new DateTime(2026, 3, 2, 2, 0, 0, DateTimeKind.Utc);
        return shop;
    }

    /// <summary>
    /// Lists the cards in child order, including the ones a filter has switched off; the tests
    /// depend on both.
    /// </summary>
    private static List<ItemShop> Cards(Shop s) =>
        Enumerable.Range(0, s.Container!.childCount).Select(i => s.Container.GetChild(i).GetComponent<ItemShop>()!).ToList();

    /// <summary>
    /// Matches the beginning of the label because the shop appends states such as " (Owned)". If
    /// several cards match, the first in child order is returned.
    /// </summary>
    private static ItemShop Card(Shop s, string label) => Cards(s).First(c => c.Itemname!.text.StartsWith(label, StringComparison.Ordinal));

    [Fact]
    public void Owned_goods_are_sold_and_the_refill_card_is_listed_once_across_openings()
    {
        var s = Open();
        var kalis = Card(s, "Kalis");
        Assert.Equal("Kalis (Owned)", kalis.Itemname!.text);
        Assert.True(kalis.statusBadge!.activeSelf);
        Assert.False(kalis.GetComponent<Button>()!.interactable);
        Assert.Equal(Shop.DimmedIconTint, kalis.itemImage!.color);
        Assert.Equal("Energy Refill (3/3 today)", Card(s, "Energy Refill").Itemname!.text);

        ShopScreen.Close();
        // The removed cards leave the container with the next frame, so the count is read after
        // one step.
        _run.Engine.Run(1);
        Assert.Equal(0, s.Container!.childCount);
        // The result is read through s, since reopening is expected to show the same shop object.
        // Its item list outlives the closing, so the refill must not be added to it again.
        Open();
        Assert.Single(s.items, i => i is Bantaro.Game.Core.Items { potiontype: Bantaro.Game.Core.Items.type.EnergyRefill });
        Assert.Single(Cards(s), c => c.Itemname!.text.StartsWith("Energy Refill", StringComparison.Ordinal));
    }

    [Fact]
    public void A_purchase_needs_the_gold_and_then_marks_the_card_sold_without_saving()
    {
        var s = Open();
        var panabas = Card(s, "Panabas");
        Pointer.Press(panabas.GetComponent<Button>()!);
        Assert.Equal("1200", s.description!.priceText!.text);
        // One gold short of the price of 1200. The refusal must take nothing and keep the card
        // selected, so the player can try again.
        _data.Gold = 1199;
        Pointer.Press(s.Buy!);
        Assert.Equal(1199, _data.Gold);
        Assert.True(s.browserUI!.noticeOverlay!.activeSelf);
        Assert.Equal("NOT ENOUGH GOLD", s.browserUI.noticeTitle!.text);
        Assert.Equal("You have 1199 gold.\nThis item costs 1200 gold.", s.browserUI.noticeMessage!.text);
        Assert.Same(panabas, s.selectedItemshop);
        // The notice lies over the shop, so it is dismissed before Buy is pressed with the pointer
        // again.
        Pointer.Press(s.browserUI.noticeOverlay.GetComponentsInChildren<Button>().Single(b => b.name == "OK"));

        // Exactly the price is enough and leaves 0. A completed weapon purchase also clears the
        // selection.
        _data.Gold = 1200;
        Pointer.Press(s.Buy);
        Assert.Equal(0, _data.Gold);
        Assert.Contains(_data.CharacterInfo.inventoryweap, w => w.Itemname == "Panabas" && w.upgradeprice == 300);
        Assert.Equal("Panabas (Owned)", panabas.Itemname!.text);
        Assert.Null(s.selectedItem);
        // The purchase changes the record in memory without writing the player file, unlike the
        // refill in the next test.
        Assert.False(File.Exists(_run.PlayerFile));
    }

    [Fact]
    public void A_refill_purchase_is_saved_at_once_and_lowers_the_days_allowance()
    {
        var s = Open();
        Card(s, "Energy Refill").GetComponent<Button>()!.onClick.Invoke(); // below the rows the unscrolled grid shows, so pressed directly
        // FocusItem buys the selected card. The refill costs 200, so 1000 gold becomes 800, and
        // one of the day's three is used up.
        s.FocusItem();
        Assert.Equal("REFILL PURCHASED", s.browserUI!.noticeTitle!.text);
        Assert.Equal(800, _data.Gold);
        Assert.Equal(1, _data.energyRefillStock);
        Assert.Equal("Energy Refill (2/3 today)", Card(s, "Energy Refill").Itemname!.text);
        // Spaces are stripped so that the check does not depend on how the JSON is laid out.
        Assert.Contains("\"energyRefillStock\":1", File.ReadAllText(_run.PlayerFile).Replace(" ", ""));

        // The refill stays selected after a purchase, so FocusItem can be called again without
        // choosing the card. With 10 gold it is refused and the stock stays at 1.
        _data.Gold = 10;
        s.FocusItem();
        Assert.Equal("CANNOT BUY REFILL", s.browserUI.noticeTitle.text);
        Assert.Equal(1, _data.energyRefillStock);
    }

    [Fact]
    public void Remote_goods_follow_the_local_ones_and_honour_coming_soon_ownership_and_category()
    {
        // The gateway has to exist before the shop opens, because its answer arrives during the
        // opening and no frame is run afterwards.
        var gw = new GameObject("Firebase").AddComponent<ShopGateway>();
        // One entry per case: for sale, coming soon, already owned while also coming soon, and a
        // category spelled differently from "Weapon".
        gw.Entries = new()
        {
            new() { name = "Kris", category = "Weapon", price = 100, rarity = 4, descriptionEN = "A wavy blade." },
            new() { name = "Moon Pendant", category = "Gear", price = 50, comingSoon = true },
            new() { name = "Kalis", category = "Weapon", price = 10, comingSoon = true },
            new() { name = "Odd", category = "weapons", price = 10 },
        };
        var s = Open();
        var cards = Cards(s);
        // The four remote cards come last, so ^4 is the first of them and ^2 is Kalis. Kalis shows
        // SOLD because ownership takes priority over coming soon.
        Assert.Equal("Kris", cards[^4].Itemname!.text);
        var soon = Card(s, "Moon Pendant");
        Assert.Equal("Moon Pendant (Coming Soon)", soon.Itemname!.text);
        Assert.Equal("COMING SOON", soon.statusLabel!.text);
        Assert.Equal("SOLD", cards[^2].statusLabel!.text);

        soon.GetComponent<Button>()!.onClick.Invoke(); // below the rows the unscrolled grid shows, so pressed directly
        s.FocusItem();
        Assert.Equal(1000, _data.Gold);

        // At 10 gold the item is affordable, so the unchanged balance shows that the unrecognised
        // category blocks the sale.
        Card(s, "Odd").GetComponent<Button>()!.onClick.Invoke(); // below the rows the unscrolled grid shows, so pressed directly
        s.FocusItem();
        Assert.Equal(1000, _data.Gold);

        Card(s, "Kris").GetComponent<Button>()!.onClick.Invoke(); // below the rows the unscrolled grid shows, so pressed directly
        Assert.Equal("A wavy blade.", s.description!.description!.text);
        s.FocusItem();
        Assert.Equal(900, _data.Gold);
        Assert.Contains(_data.CharacterInfo.inventoryweap, w => w.Itemname == "Kris");
        Assert.Equal("Kris (Owned)", Card(s, "Kris").Itemname!.text);
    }

    [Fact]
    public void A_shop_closed_before_the_remote_answer_never_shows_remote_cards()
    {
        var gw = new GameObject("Firebase").AddComponent<ShopGateway>();
        // Set before opening, so the query is already waiting when the shop closes.
        gw.Hold = true;
        gw.Entries = new() { new() { name = "Kris", category = "Weapon", price = 100 } };
        var s = Open();
        int local = s.Container!.childCount;
        ShopScreen.Close();
        // The answer arrives after closing; the two frames give any late card time to appear.
        gw.Release();
        _run.Engine.Run(2);
        Assert.Equal(0, s.Container.childCount);
    }

    [Fact]
    public void The_toolbar_filters_by_category_and_search_and_resets_on_closing()
    {
        var s = Open();
        var ui = s.browserUI!;
        Assert.Equal(4, ui.categoryButtons.Count);
        ui.SelectCategory("Gear");
        // Compares in both directions: the four named cards must be visible and the rest hidden.
        Assert.All(Cards(s), c => Assert.Equal(c.Itemname!.text is "Anting-anting" or "Perlas ng Sulu" or "Gintong Butuan" or "Singsing ng Datu", c.gameObject.activeSelf));
        Assert.Equal(ShopBrowserUI.Purple, ui.categoryButtons[2].image!.color);
        // Kampilan is not among the Gear cards, so the category goes back to All before searching.
        // The search then has to ignore letter case and the surrounding spaces.
        ui.SelectCategory("All");
        ui.search!.text = "  KAMPI ";
        Assert.Equal(new[] { "Kampilan" }, Cards(s).Where(c => c.gameObject.activeSelf).Select(c => c.Itemname!.text));

        ui.ShowNotice("ONE", "first");
        // Shown while the first notice is still open; the newer text replaces it instead of
        // queuing.
        ui.ShowNotice("TWO", "second");
        Assert.Equal("TWO", ui.noticeTitle!.text);

        ShopScreen.Close();
        Assert.Equal("All", ui.activeCategory);
        Assert.Equal("", ui.search.text);
        Assert.False(ui.noticeOverlay!.activeSelf);
        // Configuring again must reuse the toolbar and the close button already built, so each is
        // counted once by name.
        ui.Configure(s.Container, s.description);
        Assert.Single(Enumerable.Range(0, s.transform.childCount), i => s.transform.GetChild(i).name == "Shop Toolbar");
        Assert.Single(Enumerable.Range(0, s.description!.Container!.transform.childCount), i => s.description.Container.transform.GetChild(i).name == "Close Details");
    }
}
