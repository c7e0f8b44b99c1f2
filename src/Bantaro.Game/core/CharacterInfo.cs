/*
 * Keeps a character's stats, equipped slots and inventories, and turns item sources into inventory
 * records. AddItem picks the record kind from the runtime type of a local definition, while
 * AddRemoteItem picks it from the category text of a shop entry; both append to the list of that
 * kind. The private helpers copy the fields that several kinds share, so a new shared field
 * belongs there. The equipped slots are separate from the lists, and adding an item leaves them as
 * they were.
 */
using Bantaro.Game.Online;
using Bantaro.Platform;

namespace Bantaro.Game.Core;

/// <summary>The chosen character: base stats, the four equipped slots and the five inventories.</summary>
[Serializable]
public class CharacterInfo
{
    public enum CharacterType { Boy = 0, Girl = 1 }

    /// <summary>Upgrade price of a weapon or gear record added after character creation.</summary>
    internal const int AddedItemUpgradePrice = 300;

    /// <summary>
    /// Adding never merges or looks for duplicates: the same definition added twice gives two
    /// records in its list.
    /// </summary>
    public List<WeaponData> inventoryweap = new();
    public List<GearData> inventorygear = new();
    public List<ConsumableData> inventoryConsumable = new();
    public List<UsableData> inventoryUsables = new();
    public List<FindableData> inventoryFindables = new();
    public GearData? PendantEquiped;
    public GearData? RingEquiped;
    public WeaponData? weaponequiped;
    public UsableData? UsableEquipped;
    public CharacterType Character;
    public int Health;
    public int defense;
    public int Attack;
    /// <summary>
    /// Distinct from the int attackSpeed below; only the case of the first letter tells the two
    /// apart.
    /// </summary>
    public float AttackSpeed;
    public double CritRate;
    public double CritDamage;
    public int Shield;
    public int Speed;
    public int attackSpeed;
    public int regen;
    public int Str;
    public int Cons;
    public int Dex;

    public void SelectBoy() => Character = CharacterType.Boy;
    public void SelectGirl() => Character = CharacterType.Girl;

    /// <summary>Adds one inventory record built from the definition; pets and unknown kinds add nothing.</summary>
    public void AddItem(ItemBase? definition)
    {
        // Matches on the runtime type; a definition that fits no case falls out of the switch with
        // nothing added and no log line.
        switch (definition)
        {
            case null:
                return;
            case Weapons w:
                var weapon = WeaponRecord(w);
                // Set here and not in WeaponRecord, so the record from startingweapon keeps the
                // default upgrade price of WeaponData.
                weapon.upgradeprice = AddedItemUpgradePrice;
                inventoryweap.Add(weapon);
                return;
            case Artifacts a:
                // Any type value other than Pendant is stored as "Ring".
                var gear = new GearData
                {
                    ItemID = NewGuid(),
                    itemType = "artifacts",
                    damage = a.damage,
                    critrate = a.critrate,
                    critdamage = a.critdamage,
                    defense = a.defense,
                    health = a.health,
                    moveSpeed = a.moveSpeed,
                    rarity = a.rarity,
                    type = a.type == Artifacts.artifactstype.Pendant ? "Pendant" : "Ring",
                    upgradeprice = AddedItemUpgradePrice,
                };
                // Fills what the initializer left out: name, sprite and prefab names,
                // descriptions, price, onshop and level.
                CopyShopFields(a, gear);
                Log.Info("This is gear");
                inventorygear.Add(gear);
                return;
            case Items i:
                // Each consumable gets its own new ID, but price, onshop and level are not copied.
                inventoryConsumable.Add(CopyDisplayFields(i, new ConsumableData { ItemID = NewGuid(), rarity = i.rarity }));
                return;
            case usable u:
                // Keeps the definition's ItemID, so two copies of one usable share an ID and
                // cannot be told apart by it. The buff name is carried over only when the buff
                // flag is set; otherwise buffID is null even if a name is present.
                inventoryUsables.Add(CopyDisplayFields(u, new UsableData
                {
                    ItemID = u.ItemID,
                    rarity = u.rarity,
                    buffID = u.buff ? u.buffname : null,
                }));
                return;
            case Finadables f:
                // Findables also keep the definition's ItemID, so a record can be matched back to
                // its definition.
                inventoryFindables.Add(CopyDisplayFields(f, new FindableData { ItemID = f.ItemID, rarity = f.rarity }));
                return;
        }
    }

    /// <summary>The record a new character starts with in its weapon slot; not added to any list.</summary>
    public WeaponData startingweapon(Weapons definition) => WeaponRecord(definition);

    /// <summary>Adds the record for a remote shop entry; false (and an error line) for an unknown category.</summary>
    public bool AddRemoteItem(FirebaseManager.ShopItemEntry entry)
    {
        // Refers to the new record through its base type, so the fields common to all kinds are
        // filled once after the switch.
        ItemData record;
        // The match is exact and case-sensitive: "Weapon" is accepted, "weapon" ends in the
        // default case.
        switch (entry.category)
        {
            case "Weapon":
                var w = new WeaponData
                {
                    itemType = "Weapon",
                    price = entry.price,
                    damage = entry.damage,
                    CritRate = entry.critRate,
                    CritDamage = entry.critDamage,
                    type = entry.weaponType,
                    range = entry.range,
                    rarity = entry.rarity,
                    upgradeprice = AddedItemUpgradePrice,
                };
                // The list holds a reference, so the ID and texts set after the switch also reach
                // the record already added here.
                inventoryweap.Add(w);
                record = w;
                break;
            case "Gear":
                var g = new GearData
                {
                    itemType = "artifacts",
                    price = entry.price,
                    damage = entry.damage,
                    critrate = entry.critRate,
                    critdamage = entry.critDamage,
                    defense = entry.defense,
                    health = entry.health,
                    moveSpeed = entry.moveSpeed,
                    type = entry.gearType,
                    rarity = entry.rarity,
                    upgradeprice = AddedItemUpgradePrice,
                };
                inventorygear.Add(g);
                record = g;
                break;
            case "Consumable":
                var c = new ConsumableData { rarity = entry.rarity };
                inventoryConsumable.Add(c);
                record = c;
                break;
            case "Usable":
                var u = new UsableData { rarity = entry.rarity, buffID = entry.buffID };
                inventoryUsables.Add(u);
                record = u;
                break;
            case "Findable":
                var f = new FindableData { rarity = entry.rarity };
                inventoryFindables.Add(f);
                record = f;
                break;
            // Leaves before any list is touched, so a refused entry changes nothing.
            default:
                Log.Error($"CharacterInfo.AddRemoteItem: unknown category \"{entry.category}\" for item {entry.name}");
                return false;
        }
        // Here usables and findables get a new ID too, unlike in AddItem. The picture comes as
        // ImageUrl; SpritePath and prefabPath are not set.
        record.ItemID = NewGuid();
        record.Itemname = entry.name;
        record.ImageUrl = entry.imageUrl;
        record.DescriptionEN = entry.descriptionEN;
        record.DescriptionTL = entry.descriptionTL;
        return true;
    }

    /// <summary>The colour behind an item of the given rarity; unknown rarities share the rarity-3 blue.</summary>
    public Color getrareritycolor(int rarity) => rarity switch
    {
        1 => new Color(0.902f, 0.902f, 0.902f, 1f),
        2 => new Color(0.435f, 1f, 0.435f, 1f),
        4 => new Color(0.757f, 0.435f, 1f, 1f),
        5 => new Color(0.992f, 1f, 0.435f, 1f),
        _ => new Color(0.435f, 0.824f, 1f, 1f),
    };

    /// <summary>
    /// Shared by AddItem and startingweapon; each call makes a separate record with a new ID, and
    /// the weapon type is stored as its text.
    /// </summary>
    private static WeaponData WeaponRecord(Weapons w)
    {
        var record = new WeaponData
        {
            ItemID = NewGuid(),
            itemType = "Weapon",
            damage = w.damage,
            CritRate = w.CritRate,
            CritDamage = w.CritDamage,
            range = w.range,
            type = w.type.ToString(),
            rarity = w.rarity,
        };
        CopyShopFields(w, record);
        return record;
    }

    /// <summary>
    /// Used for weapons and gear, the kinds whose price, onshop and level are carried over from the
    /// definition.
    /// </summary>
    private static void CopyShopFields(ItemBase from, ItemData to)
    {
        CopyDisplayFields(from, to);
        to.price = from.price;
        to.onshop = from.onshop;
        to.level = from.level;
    }

    /// <summary>
    /// Stores the names of the sprite and 3D model, or null where there is none. Returns the same
    /// object it was given, typed as its own kind, so a caller can create, fill and add a record in
    /// one expression.
    /// </summary>
    private static T CopyDisplayFields<T>(ItemBase from, T to) where T : ItemData
    {
        to.Itemname = from.Itemname;
        to.SpritePath = from.sprite ? from.sprite!.name : null;
        to.prefabPath = from.Weapon3d ? from.Weapon3d!.name : null;
        to.DescriptionEN = from.DescriptionEN;
        to.DescriptionTL = from.DescriptionTL;
        return to;
    }

    /// <summary>
    /// The "D" format gives 36 characters: 32 hex digits in five groups joined by hyphens.
    /// </summary>
    private static string NewGuid() => Guid.NewGuid().ToString("D");
}
