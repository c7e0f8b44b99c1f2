/*
 * Checks the calculations and texts behind items, upgrades, the shop and the character totals by
 * calling static methods directly, without opening a screen. Most inputs are built inside the
 * test, with Record supplying a player who has a given amount of gold. Upgradeitem.Apply works on
 * the objects it receives, so the upgrade tests read gold, level, stats and the equipped slots
 * back from the same instances they passed in.
 */
using Bantaro.Game.Core;
using Bantaro.Game.Items;
using Bantaro.Game.Online;

namespace Bantaro.Game.Tests.Items;

public class ItemRulesTests
{
    /// <summary>
    /// The fraction is cut, not rounded: 1 gives 0.6 and so 0, 999 gives 599.4 and so 599. A
    /// negative price pays nothing instead of charging the player. The largest int guards against
    /// overflow, as multiplying by 6 in int arithmetic before dividing would wrap, and against the
    /// lost digits of a float.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(100, 60)]
    [InlineData(999, 599)]
    [InlineData(-50, 0)]
    [InlineData(int.MaxValue, 1288490188)]
    public void Items_sell_for_sixty_percent_truncated(int price, int gold) => Assert.Equal(gold, InventoryScript.CalculateSellValueOf(price));

    /// <summary>
    /// Boy refuses only Book and Girl only Sword among these types, while Claymore suits both.
    /// </summary>
    [Theory]
    [InlineData(CharacterInfo.CharacterType.Boy, "Book", false)]
    [InlineData(CharacterInfo.CharacterType.Boy, "Sword", true)]
    [InlineData(CharacterInfo.CharacterType.Girl, "Sword", false)]
    [InlineData(CharacterInfo.CharacterType.Girl, "Book", true)]
    [InlineData(CharacterInfo.CharacterType.Girl, "Claymore", true)]
    [InlineData(CharacterInfo.CharacterType.Boy, "Claymore", true)]
    public void Each_character_refuses_the_other_ones_weapon(CharacterInfo.CharacterType who, string type, bool ok) => Assert.Equal(ok, InventoryScript.CanUse(who, type));

    [Fact]
    public void Stats_rows_leave_out_zero_values_but_a_weapon_always_shows_its_attack()
    {
        // Critical damage comes before critical rate in the arguments, and attack comes last.
        // Swapping the first two would still compile, so the second case uses different values for
        // each.
        Assert.Equal(new[] { "Attack: 12" }, stats.WeaponLines(0, 0, 12));
        Assert.Equal(new[] { "Attack: 30", "Critical Damage: 50%", "Critical Rate: 5%" }, stats.WeaponLines(0.5, 0.05, 30));
        // A ring leaves out zero attack, unlike a weapon, whose attack row is kept even at zero.
        Assert.Equal(new[] { "Critical Damage: 9%", "Critical Rate: 1%" }, stats.RingLines(0.09, 0.01, 0));
        Assert.Equal(new[] { "Max health: 60" }, stats.PendantLines(0, 60));
        Assert.Equal(new[] { "Defense: 8", "Max health: 60" }, stats.PendantLines(8, 60));
    }

    private static Playerdata Record(int gold)
    {
        var p = Bantaro.Platform.DataAsset.CreateInstance<Playerdata>();
        p.Gold = gold;
        return p;
    }

    [Fact]
    public void An_epic_weapon_upgrade_takes_the_price_and_grows_stats_and_price()
    {
        var data = Record(1000);
        var w = new WeaponData { ItemID = "w", damage = 30, CritRate = 0.1, CritDamage = 0.5, level = 2, upgradeprice = 300, rarity = 4 };
        data.CharacterInfo.inventoryweap.Add(w);
        // The equipped copy shares only its ItemID with the list entry and holds older stats once
        // the upgrade is done.
        data.CharacterInfo.weaponequiped = new WeaponData { ItemID = "w", damage = 30 }; // a separate copy, as after a load

        Assert.True(Upgradeitem.Apply(data, w));

        Assert.Equal(700, data.Gold);
        Assert.Equal(3, w.level);
        Assert.Equal(40, w.damage);
        // The step is a float widened to double, which differs from 0.05 by about 7e-10. Comparing
        // to 12 decimals would fail if the expected value used a plain 0.05.
        Assert.Equal(0.1 + 0.05f, w.CritRate, 12);
        Assert.Equal(0.5 + 0.05f, w.CritDamage, 12);
        Assert.Equal(400, w.upgradeprice);
        // The upgraded object replaces the stale copy, so the equipped weapon gains the new stats
        // too.
        Assert.Same(w, data.CharacterInfo.weaponequiped);
    }

    /// <summary>
    /// After rarity and type come the expected gains in attack, critical rate, critical damage,
    /// defense and health, then the growth of the price. Rings gain attack and critical values,
    /// pendants defense and health. A higher rarity does not mean more of everything: a ring of
    /// rarity 5 gains 2 attack, one of rarity 4 gains 10. The last three cases gain nothing and
    /// keep their price, yet the upgrade still succeeds, costs 100 and raises the level.
    /// </summary>
    [Theory]
    [InlineData(5, "Ring", 2, 0.01f, 0.09f, 0, 0, 150)]
    [InlineData(4, "Ring", 10, 0.05f, 0.05f, 0, 0, 100)]
    [InlineData(3, "Pendant", 0, 0f, 0f, 2, 10, 20)]
    [InlineData(5, "Pendant", 0, 0f, 0f, 2, 50, 150)]
    [InlineData(1, "Ring", 0, 0f, 0f, 0, 0, 0)]
    [InlineData(2, "Pendant", 0, 0f, 0f, 0, 0, 0)]
    [InlineData(4, "Charm", 0, 0f, 0f, 0, 0, 0)]
    public void Gear_grows_by_its_rarity_step_and_its_type(int rarity, string type, int dmg, float rate, float cdmg, int def, int hp, int price)
    {
        var data = Record(500);
        var g = new GearData { ItemID = "g", rarity = rarity, type = type, upgradeprice = 100, level = 1 };

        Assert.True(Upgradeitem.Apply(data, g));

        Assert.Equal(400, data.Gold);
        Assert.Equal(2, g.level);
        Assert.Equal(dmg, g.damage);
        Assert.Equal((double)rate, g.critrate, 12);
        Assert.Equal((double)cdmg, g.critdamage, 12);
        Assert.Equal(def, g.defense);
        Assert.Equal(hp, g.health);
        Assert.Equal(100 + price, g.upgradeprice);
        // Upgrading a piece that is not worn must not put it into a slot.
        Assert.Null(data.CharacterInfo.PendantEquiped);
        Assert.Null(data.CharacterInfo.RingEquiped);
    }

    [Fact]
    public void An_upgrade_needs_the_whole_price_and_an_exact_price_leaves_zero_gold()
    {
        var data = Record(299);
        var ring = new GearData { ItemID = "r", type = "Ring", rarity = 3, upgradeprice = 300 };
        // At 299 gold against a price of 300 the call returns false before touching anything, so
        // gold and level keep their values.
        Assert.False(Upgradeitem.Apply(data, ring));
        Assert.Equal(299, data.Gold);
        Assert.Equal(0, ring.level);

        data.Gold = 300;
        // A worn copy that matches by ItemID alone is enough for the slot to be pointed at the
        // upgraded ring.
        data.CharacterInfo.RingEquiped = new GearData { ItemID = "r" };
        Assert.True(Upgradeitem.Apply(data, ring));
        Assert.Equal(0, data.Gold);
        Assert.Same(ring, data.CharacterInfo.RingEquiped);

        // Gold is now 0, and a price of 0 is still covered, so the level rises.
        var free = new WeaponData { ItemID = "f", upgradeprice = 0, rarity = 1 };
        Assert.True(Upgradeitem.Apply(data, free));
        Assert.Equal(1, free.level);
        Assert.Equal(0, free.upgradeprice);
    }

    [Fact]
    public void Character_totals_count_only_what_each_slot_adds()
    {
        var c = new CharacterInfo { Attack = 100, Health = 500, defense = 32, CritRate = 0.05, CritDamage = 0.5 };
        var bare = CharacterPanel.TotalsOf(c);
        Assert.Equal(new CharacterPanel.Totals(100, 32, 500, "5%", "50%"), bare);

        c.weaponequiped = new WeaponData { damage = 20, CritRate = 0.1 };
        // The 99s are decoys: a ring counts for attack but not health or defense, and a pendant
        // does not count for attack. Attack is 100 + 20 + 5 = 125, health 500 + 40 = 540 and
        // defense 32 + 2 = 34.
        c.RingEquiped = new GearData { damage = 5, health = 99, defense = 99 };
        c.PendantEquiped = new GearData { health = 40, defense = 2, damage = 99 };
        var t = CharacterPanel.TotalsOf(c);
        Assert.Equal(125, t.Attack);
        Assert.Equal(540, t.MaxHealth);
        Assert.Equal(34, t.Defense);
        Assert.Equal("15%", t.CritRate);
    }

    /// <summary>
    /// Known names are matched without regard to case and mapped to a fixed plural, with Artifacts
    /// and Potion as aliases. Null or blank becomes Other, and an unknown name is kept with only
    /// its first letter in upper case.
    /// </summary>
    [Theory]
    [InlineData("Artifacts", "Gear")]
    [InlineData("Potion", "Consumables")]
    [InlineData("weapons", "Weapons")]
    [InlineData("Consumable", "Consumables")]
    [InlineData("Usable", "Usables")]
    [InlineData("Findable", "Findables")]
    [InlineData("  ", "Other")]
    [InlineData(null, "Other")]
    [InlineData("pets", "Pets")]
    [InlineData("PETS", "Pets")]
    public void Shop_categories_are_normalised(string? raw, string category) => Assert.Equal(category, ShopBrowserUI.NormalizeCategory(raw));

    [Fact]
    public void The_grid_is_as_high_as_its_rows_or_the_viewport()
    {
        // Five cards in two columns need 3 rows: 3 × 150, plus 18 + 18 padding, plus two gaps of
        // 24, is 534. A taller viewport wins, as the 900 shows, and an empty grid still counts as
        // one row, 150 + 36.
        Assert.Equal(150 * 3 + 36 + 48, ShopBrowserUI.ContentHeight(5, 2, 150, 18, 18, 24, 100));
        Assert.Equal(900, ShopBrowserUI.ContentHeight(5, 2, 150, 18, 18, 24, 900));
        Assert.Equal(150 + 36, ShopBrowserUI.ContentHeight(0, 2, 150, 18, 18, 24, 0));
        var card = new ShopBrowserUI.Card { Name = "kalis sword", Category = "Weapons" };
        Assert.True(ShopBrowserUI.Matches(card, "All", "sword"));
        Assert.True(ShopBrowserUI.Matches(card, "Weapons", ""));
        Assert.False(ShopBrowserUI.Matches(card, "Gear", ""));
        // The comparison is case-sensitive and card names are in lower case here, so the caller
        // has to lower the search text first.
        Assert.False(ShopBrowserUI.Matches(card, "All", "Sword"));
    }

    [Fact]
    public void Stats_texts_become_short_capitalised_lines_with_yellow_values()
    {
        // The sample mixes an empty line, a Windows line ending and a line without a colon. The
        // empty line is dropped, the carriage return does not end up in the value, and the last
        // line becomes a label with no value.
        var text = UIDescription.FormatStatsForGameUI("Damage: 18\n\nCritical Rate: 8%\r\nJust a note");
        Assert.StartsWith("<line-height=132%>", text);
        Assert.EndsWith("</line-height>", text);
        Assert.Contains("<b>DMG</b></size></color>  <color=#FFE36EFF><b>18</b></color></nobr>\n", text);
        Assert.Contains("<b>CRIT RATE</b></size></color>  <color=#FFE36EFF><b>8%</b></color></nobr>\n", text);
        Assert.Contains("<b>JUST A NOTE</b></size></color></nobr>\n", text);
        Assert.Equal(3, text.Split("<nobr>").Length - 1);
        Assert.Equal("Move SPD", UIDescription.ShortStatLabel(" Move Speed "));
        Assert.Equal("Class", UIDescription.ShortStatLabel("Category"));
        Assert.Equal("Range", UIDescription.ShortStatLabel("Range"));
    }

    [Fact]
    public void Only_a_part_of_a_three_piece_sheet_is_a_fragment_and_the_reader_fits_the_safe_area()
    {
        Finadables Paper(string? group, int part, int parts)
        {
            var f = Bantaro.Platform.DataAsset.CreateInstance<Finadables>();
            f.paperGroup = group; f.paperPart = part; f.paperParts = parts;
            return f;
        }
        // A fragment needs a non-empty group, a part number of at least 1 and exactly three parts.
        // Each refused case below breaks one of these.
        Assert.True(UIDescription.IsFragment(Paper("g", 2, 3)));
        Assert.False(UIDescription.IsFragment(Paper("g", 2, 4)));
        Assert.False(UIDescription.IsFragment(Paper("", 2, 3)));
        Assert.False(UIDescription.IsFragment(Paper("g", 0, 3)));
        var safe = new Bantaro.Platform.Graphics.Rect(0, 0, 2400, 1080);
        // Divided by the scale of 1.5, the safe area is 1600 by 720. The heights are 94% of 720 =
        // 676.8 and, with the last argument true, 80% = 576, while the width stays at 940, well
        // inside 1600.
        Assert.Equal(940, UIDescription.ReaderSize(safe, 1.5f, false).X, 3);
        Assert.Equal(676.8f, UIDescription.ReaderSize(safe, 1.5f, false).Y, 3);
        Assert.Equal(576f, UIDescription.ReaderSize(safe, 1.5f, true).Y, 3);
    }

    [Fact]
    public void Shop_stats_texts_by_kind()
    {
        var sword = Bantaro.Platform.DataAsset.CreateInstance<Weapons>();
        sword.level = 1; sword.rarity = 2; sword.damage = 18; sword.CritRate = 0.05; sword.CritDamage = 0.5; sword.range = 2;
        Assert.Equal("Level: 1\nRarity: Uncommon\nType: Sword\nDamage: 18\nCritical Rate: 5%\nCritical Damage: 50%\nRange: 2", Shop.LocalStats(sword));
        var charm = Bantaro.Platform.DataAsset.CreateInstance<usable>();
        // Rarity 0 is outside the named range, as is 6 below, and both read Unknown.
        charm.rarity = 0;
        Assert.EndsWith("Rarity: Unknown\nBuff: None", Shop.LocalStats(charm));
        var remote = new FirebaseManager.ShopItemEntry { category = "gear", rarity = 6, gearType = "", defense = 3, critRate = 0.1 };
        var lines = Shop.RemoteStats(remote).Split('\n');
        // The whole list is compared, which shows that an empty gearType adds no Type line while
        // zero stats are still listed, unlike in the inventory's rows.
        Assert.Equal(new[] { "Category: gear", "Rarity: Unknown", "Damage: 0", "Defense: 3", "Health: 0", "Move Speed: 0", "Critical Rate: 10%", "Critical Damage: 0%" }, lines);
        // No rarity is set on this entry, and it reads Common.
        Assert.Equal("Category: usable\nRarity: Common\nBuff: AttackBuff", Shop.RemoteStats(new FirebaseManager.ShopItemEntry { category = "usable", buffID = "AttackBuff" }));
        Assert.Equal("Kris (Coming Soon)", Shop.DisplayName(new FirebaseManager.ShopItemEntry { name = "Kris", comingSoon = true }));
    }

    [Fact]
    public void Ownership_is_an_exact_name_in_any_inventory_list()
    {
        var data = Record(0);
        data.CharacterInfo.inventoryFindables.Add(new FindableData { Itemname = "Old Map" });
        Assert.True(Shop.Owns(data, "Old Map"));
        // Names are compared by exact case. An empty name or a missing record counts as not owned.
        Assert.False(Shop.Owns(data, "old map"));
        Assert.False(Shop.Owns(data, ""));
        Assert.False(Shop.Owns(null, "Old Map"));
    }

    [Fact]
    public void The_tab_surface_has_transparent_corners_and_an_opaque_middle()
    {
        Assert.Equal(0f, InventoryTabStyle.SurfaceAlpha(0, 0));
        Assert.Equal(1f, InventoryTabStyle.SurfaceAlpha(16, 16));
        Assert.Equal(0.5f, InventoryTabStyle.SurfaceAlpha(0, 16)); // the one-pixel soft edge
        Assert.Equal(1f, InventoryTabStyle.SurfaceAlpha(2, 16));
        // This pixel lies near the rounded corner, so only the valid alpha range is required, not
        // an exact value.
        float edge = InventoryTabStyle.SurfaceAlpha(1, 1);
        Assert.InRange(edge, 0f, 1f);
    }

    [Fact]
    public void The_balance_reads_gold_two_spaces_and_grouped_digits()
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        // The grouping sign depends on the current culture, so it is fixed for the check and put
        // back in finally, even when the assertion fails.
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        try { Assert.Equal("Gold  12,345", GoldWalletHUD.BalanceText(12345)); }
        finally { System.Globalization.CultureInfo.CurrentCulture = culture; }
    }
}
