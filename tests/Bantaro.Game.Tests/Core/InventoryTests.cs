/*
 * Checks how item definitions and remote shop entries turn into records in the five inventory
 * lists of a character. Define gives a definition of any kind the same shared values, and Kinds
 * supplies one definition of each kind. Local definitions go through AddItem, which picks the list
 * by type, while remote entries go through AddRemoteItem, which picks it by category text and
 * reports whether it accepted the entry. The tests use a new CharacterInfo each time and need no
 * running engine.
 */
using Bantaro.Game.Core;
using Bantaro.Game.Online;
using Bantaro.Platform;
using Bantaro.Platform.Graphics;

namespace Bantaro.Game.Tests.Core;

public class InventoryTests
{
    /// <summary>
    /// The name matters here: AddItem stores it as the record's SpritePath, so the tests expect
    /// "Icon" there.
    /// </summary>
    private static Sprite Icon(string name) { var s = Sprite.Create(new Texture2D(2, 2)); s.name = name; return s; }

    /// <summary>
    /// Returns the same object under its own type, so a caller can set the fields of one kind in an
    /// initialiser and still pass the result on as that kind.
    /// </summary>
    private static T Define<T>(T d, string id = "def-id") where T : ItemBase
    {
        // None of these values is a type default, so a field that is not copied shows up as null,
        // 0 or false in the record.
        d.ItemID = id; d.Itemname = "Name"; d.sprite = Icon("Icon"); d.price = 40; d.onshop = true; d.level = 2;
        d.DescriptionEN = "en"; d.DescriptionTL = "tl"; d.rarity = 4;
        return d;
    }

    /// <summary>
    /// The labels are also the keys of the dictionary in the test below and are compared in its
    /// rules, so a new kind needs the same label in each place.
    /// </summary>
    public static TheoryData<string, ItemBase> Kinds() => new()
    {
        { "weapon", Define(new Weapons { damage = 12, CritRate = 0.1, CritDamage = 0.5, type = Weapons.weapontype.Claymore, range = 3 }) },
        { "gear", Define(new Artifacts { damage = 1, critrate = 0.02, critdamage = 0.03, defense = 4, health = 50, moveSpeed = 0.5f, type = Artifacts.artifactstype.Ring }) },
        { "consumable", Define(new Bantaro.Game.Core.Items { value = 30 }) },
        { "usable", Define(new usable { buffname = "AttackBuff" }) },
        { "findable", Define(new Finadables()) },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AddItem_builds_one_record_in_the_kind_s_list(string kind, ItemBase definition)
    {
        var info = new CharacterInfo();

        info.AddItem(definition);

        var lists = new Dictionary<string, System.Collections.IList>
        {
            ["weapon"] = info.inventoryweap, ["gear"] = info.inventorygear, ["consumable"] = info.inventoryConsumable,
            ["usable"] = info.inventoryUsables, ["findable"] = info.inventoryFindables,
        };
        // Looks at all five lists and not only the expected one, so a definition that lands in two
        // lists fails as well.
        foreach (var (name, list) in lists) Assert.True(list.Count == (name == kind ? 1 : 0), $"{name} list after adding a {kind}");
        var record = (ItemData)lists[kind][0]!;
        Assert.Equal(("Name", "Icon", "en", "tl"), (record.Itemname, record.SpritePath, record.DescriptionEN, record.DescriptionTL));
        // Usable and findable records keep the id of their definition. The other kinds get a new
        // GUID in lower case with hyphens, which makes each copy a separate item.
        bool keepsDefinitionId = kind is "usable" or "findable";
        if (keepsDefinitionId) Assert.Equal("def-id", record.ItemID);
        else Assert.True(Guid.TryParseExact(record.ItemID, "D", out _) && record.ItemID == record.ItemID!.ToLowerInvariant(), record.ItemID);
        bool shopFields = kind is "weapon" or "gear";
        // Price, shop flag and level are carried over for weapons and gear only. The other kinds
        // keep 0, false and 0 although the definition says 40, true and 2.
        Assert.Equal(shopFields ? (40, true, 2) : (0, false, 0), (record.price, record.onshop, record.level));
        Assert.Equal(kind switch { "weapon" => "Weapon", "gear" => "artifacts", _ => null }, record.itemType);
    }

    [Fact]
    public void Kind_specific_values_are_copied()
    {
        var info = new CharacterInfo();
        info.AddItem(Define(new Weapons { damage = 12, CritRate = 0.1, CritDamage = 0.5, type = Weapons.weapontype.Claymore, range = 3 }));
        info.AddItem(Define(new Artifacts { damage = 1, critrate = 0.02, critdamage = 0.03, defense = 4, health = 50, moveSpeed = 0.5f, type = Artifacts.artifactstype.Ring }));
        // A second piece of gear shows that the type text follows the enum member, and that
        // records are appended in the order they were added.
        info.AddItem(Define(new Artifacts { type = Artifacts.artifactstype.Pendant }));
        info.AddItem(Define(new usable { buffname = "AttackBuff" }));

        var w = info.inventoryweap[0];
        // The 300 at the end is not in the definition: AddItem gives a weapon or gear record this
        // upgrade price itself.
        Assert.Equal((12, 0.1, 0.5, "Claymore", 3, 4, 300), (w.damage, w.CritRate, w.CritDamage, w.type, w.range, w.rarity, w.upgradeprice));
        var g = info.inventorygear[0];
        Assert.Equal((1, 0.02, 0.03, 4, 50, 0.5f, "Ring", 4, 300), (g.damage, g.critrate, g.critdamage, g.defense, g.health, g.moveSpeed, g.type, g.rarity, g.upgradeprice));
        Assert.Equal("Pendant", info.inventorygear[1].type);
        // The buff id is only given when the definition resolved its buff.
        Assert.Null(info.inventoryUsables[0].buffID);
    }

    [Fact]
    public void Same_definition_twice_shares_the_id_only_for_buff_items()
    {
        var info = new CharacterInfo();
        var sword = Define(new Weapons());
        var charm = Define(new usable());
        info.AddItem(sword); info.AddItem(sword);
        info.AddItem(charm); info.AddItem(charm);

        // Two copies of one sword must be told apart by id, while two equal charms may share
        // theirs.
        Assert.NotEqual(info.inventoryweap[0].ItemID, info.inventoryweap[1].ItemID);
        Assert.Equal(new[] { "def-id", "def-id" }, info.inventoryUsables.Select(u => u.ItemID));
    }

    [Fact]
    public void Nothing_and_other_kinds_add_nothing()
    {
        var info = new CharacterInfo();
        info.AddItem(null);
        // A plain ItemBase matches none of the five kinds, so it is passed over without an
        // exception, just as null is.
        info.AddItem(Define(new ItemBase()));
        // The lists have different element types, so the first is cast to object before the others
        // can be joined to it.
        Assert.Empty(info.inventoryweap.Cast<object>().Concat(info.inventorygear).Concat(info.inventoryConsumable).Concat(info.inventoryUsables).Concat(info.inventoryFindables));
    }

    [Fact]
    public void The_starting_weapon_is_not_added_and_cannot_be_upgraded_for_300()
    {
        var info = new CharacterInfo();
        // The record is only returned and the caller has to place it. Its upgrade price is 0,
        // where AddItem would have given 300.
        var start = info.startingweapon(Define(new Weapons { damage = 10, type = Weapons.weapontype.Book }));
        Assert.Empty(info.inventoryweap);
        Assert.Equal((0, "Book", 10, "Weapon"), (start.upgradeprice, start.type, start.damage, start.itemType));
    }

    // category -> list it lands in (null: refused)
    [Theory]
    [InlineData("Weapon", "weapon")]
    [InlineData("Gear", "gear")]
    [InlineData("Consumable", "consumable")]
    [InlineData("Usable", "usable")]
    [InlineData("Findable", "findable")]
    [InlineData("weapon", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void AddRemoteItem_by_exact_category(string? category, string? list)
    {
        var info = new CharacterInfo();
        // One entry fills the fields of all kinds at once, so each case shows both what its record
        // takes and what it leaves out.
        var entry = new FirebaseManager.ShopItemEntry
        {
            name = "Remote", category = category, price = 90, rarity = 5, descriptionEN = "en", descriptionTL = "tl", imageUrl = "https://img/x.png",
            damage = 7, critRate = 0.2, critDamage = 0.4, weaponType = "Sword", range = 2, gearType = "Ring", defense = 3, health = 9, moveSpeed = 1.5f, buffID = "B",
        };

        bool added = info.AddRemoteItem(entry);

        // The return value and the lists must agree: a refused category, such as "weapon" in lower
        // case, gives false and leaves all five lists empty.
        Assert.Equal(list is not null, added);
        var all = info.inventoryweap.Cast<ItemData>().Concat(info.inventorygear).Concat(info.inventoryConsumable).Concat(info.inventoryUsables).Concat(info.inventoryFindables).ToList();
        Assert.Equal(list is null ? 0 : 1, all.Count);
        if (list is null) return;
        var r = all[0];
        // Unlike AddItem, this gives usable and findable records a new GUID too.
        Assert.True(Guid.TryParse(r.ItemID, out _));
        // Remote items carry their picture as an address in ImageUrl, so the sprite and prefab
        // paths stay null.
        Assert.Equal(("Remote", "https://img/x.png", "en", "tl", (string?)null, (string?)null, 0), (r.Itemname, r.ImageUrl, r.DescriptionEN, r.DescriptionTL, r.SpritePath, r.prefabPath, r.level));
        switch (r)
        {
            case WeaponData w: Assert.Equal((90, 7, 0.2, 0.4, "Sword", 2, 5, 300, "Weapon"), (w.price, w.damage, w.CritRate, w.CritDamage, w.type, w.range, w.rarity, w.upgradeprice, w.itemType)); break;
            case GearData g: Assert.Equal((90, 7, 0.2, 0.4, 3, 9, 1.5f, "Ring", 5, 300, "artifacts"), (g.price, g.damage, g.critrate, g.critdamage, g.defense, g.health, g.moveSpeed, g.type, g.rarity, g.upgradeprice, g.itemType)); break;
            // Only weapons and gear take the price of 90. This kind and the two below keep 0, and
            // the buff id is expected on usables alone.
            case UsableData u: Assert.Equal((5, "B", 0), (u.rarity, u.buffID, u.price)); break;
            case ConsumableData c: Assert.Equal((5, 0), (c.rarity, c.price)); break;
            case FindableData f: Assert.Equal((5, 0), (f.rarity, f.price)); break;
        }
    }

    /// <summary>
    /// Ranks 1 to 5 have colours of their own. Values outside that range, here 0, -2 and 6, get the
    /// colour of rank 3 instead of an error.
    /// </summary>
    [Theory]
    [InlineData(1, 0.902f, 0.902f, 0.902f)]
    [InlineData(2, 0.435f, 1f, 0.435f)]
    [InlineData(3, 0.435f, 0.824f, 1f)]
    [InlineData(4, 0.757f, 0.435f, 1f)]
    [InlineData(5, 0.992f, 1f, 0.435f)]
    [InlineData(0, 0.435f, 0.824f, 1f)]
    [InlineData(-2, 0.435f, 0.824f, 1f)]
    [InlineData(6, 0.435f, 0.824f, 1f)]
    public void Rarity_colours(int rarity, float r, float g, float b)
    {
        Assert.Equal(new Color(r, g, b, 1f), new CharacterInfo().getrareritycolor(rarity));
    }
}
