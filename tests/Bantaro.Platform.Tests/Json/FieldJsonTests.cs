/*
 * Pins down how FieldJson turns records into JSON text and back: which fields take part, in what
 * order, how missing, null and odd values are read, and how errors name their place. The nested
 * classes are sample records whose field names, order and defaults appear literally in the
 * expected texts, so changing one of them means changing those texts. Serialize writes a record,
 * Deserialize builds a new one, and Populate reads into an existing one, where absent keys leave
 * their fields alone. Two tables, ReadRules and Faults, feed the theories for accepted and refused
 * input.
 */
using System.Text.Json.Nodes;
using Bantaro.Platform.Json;

namespace Bantaro.Platform.Tests.Json;

public class FieldJsonTests
{
    /// <summary>
    /// Written as its number, but read from either the number or the member name: 1 and "Girl" give
    /// the same value.
    /// </summary>
    public enum Kind { Boy = 0, Girl = 1 }

    public class Item
    {
        public string ItemID = "";
        public string Itemname = "";
        public int price;
    }

    /// <summary>
    /// Derives from Item to show the order across inheritance: the three inherited fields are
    /// written before damage and CritRate.
    /// </summary>
    public class Weapon : Item
    {
        public int damage;
        public double CritRate;
    }

    public class Slot
    {
        public string ItemID = "";
        public int level;
        public float moveSpeed;
    }

    /// <summary>
    /// PendantEquiped starts out null, yet it is written as a full default Slot, and a JSON null
    /// for it also reads back as a default Slot instead of null.
    /// </summary>
    public class Character
    {
        public List<Weapon> inventoryweap = new();
        public Slot? PendantEquiped;
        public Kind Character_ = Kind.Boy;
        public int Health;
    }

    /// <summary>
    /// Mixes fields that take part in the JSON with fields that must not. Public writable fields of
    /// supported types do; private fields need SerializeField; NonSerialized, readonly, dictionary
    /// and engine object fields are left out.
    /// </summary>
    public class Player
    {
        public string? _id;
        public string name = "DefaultName";
        public int Points;
        public bool IsStarted;
        public Character CharacterInfo = new();
        public int Gold;
        public long energyRefillWindow;
        public float speed;
        public double crit;
        public List<int> scores = new();
        /// <summary>
        /// Without the attribute this is neither written nor read: a "hidden" key in the text
        /// leaves the 7 in place.
        /// </summary>
        private int hidden = 7;
        /// <summary>
        /// The attribute brings a private field in, under its own name "kept".
        /// </summary>
        [SerializeField] private int kept = 3;
        [NonSerialized] public int skipped = 9;
        public readonly int fixedValue = 1;
        public Dictionary<string, int> notARecordField = new();
        public Bantaro.Platform.Graphics.Sprite? sprite;
        /// <summary>
        /// Lets the tests see the private field, which they could not reach otherwise.
        /// </summary>
        public int Hidden => hidden;
        public int Kept => kept;
    }

    [Fact]
    public void Writes_fields_by_name_in_declaration_order_with_base_fields_first()
    {
        // The values are set in declaration order too, but the expected text depends on the class
        // declarations, not on this initializer. The comparison is exact, so it also fixes the
        // compact form without spaces.
        var w = new Weapon { ItemID = "a", Itemname = "Sword", price = 5, damage = 9, CritRate = 0.25 };
        Assert.Equal("""{"ItemID":"a","Itemname":"Sword","price":5,"damage":9,"CritRate":0.25}""", FieldJson.Serialize(w));
    }

    // Each row: a rule, the text read into a fresh player, and what must hold afterwards.
    public static TheoryData<string, string, Func<Player, bool>> ReadRules => new()
    {
        { "absent key keeps the field", """{"Points":5}""", p => p.Gold == 0 && p.name == "DefaultName" && p.Points == 5 },
        { "present key overwrites", """{"name":"Ana"}""", p => p.name == "Ana" },
        { "null string reads as empty", """{"name":null}""", p => p.name == "" },
        { "enum from its number", """{"CharacterInfo":{"Character_":1}}""", p => p.CharacterInfo.Character_ == Kind.Girl },
        { "enum from its name", """{"CharacterInfo":{"Character_":"Girl"}}""", p => p.CharacterInfo.Character_ == Kind.Girl },
        { "64-bit integer", """{"energyRefillWindow":9007199254740993}""", p => p.energyRefillWindow == 9007199254740993L },
        { "whole number written with a fraction", """{"Points":3.0}""", p => p.Points == 3 },
        { "float read exactly", """{"speed":0.1}""", p => p.speed == 0.1f },
        { "double read exactly", """{"crit":0.30000000000000004}""", p => p.crit == 0.30000000000000004 },
        { "NaN word", """{"crit":"NaN"}""", p => double.IsNaN(p.crit) },
        { "list replaced", """{"scores":[4,5]}""", p => p.scores.SequenceEqual(new[] { 4, 5 }) },
        { "null list reads empty", """{"scores":null}""", p => p.scores.Count == 0 },
        { "nested record read in place, absent nested key kept", """{"CharacterInfo":{"Health":50}}""", p => p.CharacterInfo.Health == 50 && p.CharacterInfo.inventoryweap.Count == 1 },
        { "unset nested record reads as a default record", """{"CharacterInfo":{"PendantEquiped":null}}""", p => p.CharacterInfo.PendantEquiped is { ItemID: "", level: 0 } },
        { "unknown key ignored", """{"nope":1,"Gold":2}""", p => p.Gold == 2 },
        { "engine object key ignored", """{"sprite":"Sprite/x"}""", p => p.sprite is null },
        { "private marked field read", """{"kept":11}""", p => p.Kept == 11 },
        { "private unmarked field not read", """{"hidden":11}""", p => p.Hidden == 7 },
        { "non-serialized field not read", """{"skipped":1}""", p => p.skipped == 9 },
        { "comments and trailing commas allowed", "{ // hand-written\n \"Gold\": 4, }", p => p.Gold == 4 },
    };

    /// <summary>
    /// Some rows use values that expose a lossy path. 9007199254740993 is 2^53 + 1, which a double
    /// cannot hold, so reading it by way of double would end in 992. Likewise 0.30000000000000004
    /// is a different double from 0.3. A whole number may be written as 3.0, whereas 1.5 is refused
    /// in the Faults table.
    /// </summary>
    [Theory]
    [MemberData(nameof(ReadRules))]
    public void Reading_into_an_existing_record(string rule, string json, Func<Player, bool> holds)
    {
        var p = new Player();
        // Gives the nested record something to lose: the row that sets only Health expects this
        // weapon to remain, which would fail if CharacterInfo were replaced by a new record.
        p.CharacterInfo.inventoryweap.Add(new Weapon { ItemID = "old" });
        FieldJson.Populate(json, p);
        Assert.True(holds(p), rule);
    }

    [Fact]
    public void Nested_record_is_read_into_the_record_already_there()
    {
        var p = new Player();
        var info = p.CharacterInfo;
        FieldJson.Populate("""{"CharacterInfo":{"Health":5}}""", p);
        // Identity matters, not just equal content: code that holds a reference to the nested
        // record keeps seeing the current values after a read.
        Assert.Same(info, p.CharacterInfo);
    }

    [Fact]
    public void Unset_strings_and_nested_records_are_written_in_full()
    {
        var json = FieldJson.Serialize(new Player { _id = null });
        // The null _id comes out as "" and the unset pendant as a complete Slot. The check covers
        // only the start of the text, up to Health; the fields after it are tested singly below.
        Assert.StartsWith("""{"_id":"","name":"DefaultName","Points":0,"IsStarted":false,"CharacterInfo":{"inventoryweap":[],"PendantEquiped":{"ItemID":"","level":0,"moveSpeed":0},"Character_":0,"Health":0},""", json);
        Assert.Contains("\"kept\":3", json);
        Assert.DoesNotContain("hidden", json);
        Assert.DoesNotContain("skipped", json);
        Assert.DoesNotContain("fixedValue", json);
        Assert.DoesNotContain("notARecordField", json);
        Assert.DoesNotContain("sprite", json);
    }

    [Fact]
    public void Numbers_read_back_exactly()
    {
        // The fixed seed makes all 2000 rounds repeatable, so a failing value turns up again on
        // the next run.
        var rng = new Random(7);
        for (int i = 0; i < 2000; i++)
        {
            // Random bit patterns reach tiny, huge and long-fraction values that hand-picked
            // numbers would miss. Patterns that form NaN or an infinity are swapped for 1.5 or
            // 2.5, because NaN in particular has no ordinary number form in JSON. Next and
            // NextInt64 without bounds return no negatives, so the sign bit stays clear and these
            // floats and doubles are not negative.
            var p = new Player
            {
                speed = BitConverter.Int32BitsToSingle(rng.Next()) is var f && float.IsFinite(f) ? f : 1.5f,
                crit = BitConverter.Int64BitsToDouble(rng.NextInt64()) is var d && double.IsFinite(d) ? d : 2.5,
                energyRefillWindow = rng.NextInt64(long.MinValue, long.MaxValue),
            };
            var back = FieldJson.Deserialize<Player>(FieldJson.Serialize(p));
            Assert.Equal(p.speed, back.speed);
            Assert.Equal(p.crit, back.crit);
            Assert.Equal(p.energyRefillWindow, back.energyRefillWindow);
        }
        // JSON has no number literal for infinity, so both signs get their own check, one as float
        // and one as double.
        var inf = FieldJson.Deserialize<Player>(FieldJson.Serialize(new Player { speed = float.PositiveInfinity, crit = double.NegativeInfinity }));
        Assert.Equal(float.PositiveInfinity, inf.speed);
        Assert.Equal(double.NegativeInfinity, inf.crit);
    }

    [Fact]
    public void Round_trip_keeps_every_value()
    {
        // The braces after scores add 1 and 2 to the list the field initializer made; they do not
        // assign a new list.
        var p = new Player { _id = "u1", name = "Juan dela Cruz ñ", Points = 3, IsStarted = true, Gold = -4, scores = { 1, 2 } };
        p.CharacterInfo.inventoryweap.Add(new Weapon { ItemID = "w", damage = 2, CritRate = 0.05 });
        p.CharacterInfo.Character_ = Kind.Girl;
        var json = FieldJson.Serialize(p);
        Assert.Contains("ñ", json); // not escaped
        // Player has no value equality, so the two texts are compared instead. A value lost or
        // altered on the way back would show up as a difference in the second text.
        Assert.Equal(json, FieldJson.Serialize(FieldJson.Deserialize<Player>(json)));
    }

    /// <summary>
    /// Paths start at $ for the root and count list items from zero: in the row with
    /// [{},{"damage":"x"}] the empty first item is valid, so the fault lies at [1]. 3000000000 is
    /// whole but above the int limit of 2147483647, which earns a range message instead of a type
    /// message.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { """{"Points":"5"}""", "$.Points: expected a whole number, found a string" },
        { """{"Points":1.5}""", "$.Points: expected a whole number, found 1.5" },
        { """{"Points":3000000000}""", "$.Points: 3000000000 is out of range for int" },
        { """{"IsStarted":1}""", "$.IsStarted: expected true or false, found a number" },
        { """{"CharacterInfo":{"inventoryweap":[{},{"damage":"x"}]}}""", "$.CharacterInfo.inventoryweap[1].damage: expected a whole number" },
        { """{"CharacterInfo":{"Character_":"Robot"}}""", "$.CharacterInfo.Character_: \"Robot\" is not a member of Kind" },
        { """{"CharacterInfo":[]}""", "$.CharacterInfo: expected an object, found an array" },
        { """{"scores":{}}""", "$.scores: expected an array, found an object" },
        { """[1,2]""", "$: expected an object, found an array" },
        { "{\"Gold\": 1,\n \"Points\": }", "not valid JSON at line 2" },
        { "", "$: the text is empty" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_bad_text_is_refused_with_its_place_and_changes_nothing(string json, string message)
    {
        // 77 differs from the default 0 and from the 1 in the texts, so any write to Gold would be
        // noticed.
        var p = new Player { Gold = 77 };
        // Puts a valid Gold key ahead of the fault: {"Points":"5"} becomes
        // {"Gold":1,"Points":"5"}. Rows that do not open with a brace, [1,2] and the empty text,
        // turn into broken JSON here, so their own message is checked only in the second call, on
        // the unchanged text.
        var e = Assert.Throws<JsonFormatException>(() => FieldJson.Populate("""{"Gold":1,""" + json.TrimStart('{'), p));
        if (json.StartsWith('{')) Assert.Contains(message, e.Message);
        var e2 = Assert.Throws<JsonFormatException>(() => FieldJson.Populate(json, p));
        Assert.Contains(message, e2.Message);
        Assert.Equal(77, p.Gold); // the good key before the fault was not applied either
    }

    [Fact]
    public void Lists_of_records_and_top_level_lists()
    {
        // A null item is written as a default Slot, so it comes back as a record with an empty
        // ItemID; the list keeps its length but the null is not restored.
        var list = new List<Slot?> { new() { ItemID = "a" }, null };
        var json = FieldJson.Serialize(list);
        Assert.Equal("""[{"ItemID":"a","level":0,"moveSpeed":0},{"ItemID":"","level":0,"moveSpeed":0}]""", json);
        var back = (List<Slot>)FieldJson.Deserialize(json, typeof(List<Slot>));
        Assert.Equal(new[] { "a", "" }, back.Select(s => s.ItemID));
    }

    /// <summary>
    /// Both fields are structs of plain numbers. They can be read from an array or an object but
    /// are written as objects, with the member names of the struct: capitals for Vector3, small
    /// letters for Color.
    /// </summary>
    public class Pose { public System.Numerics.Vector3 at; public Color tint; }

    [Fact]
    public void Small_structs_read_from_objects_or_arrays()
    {
        var p = FieldJson.Deserialize<Pose>("""{"at":[1,2,3],"tint":{"r":1,"g":0.5,"b":0,"a":1}}""");
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), p.at);
        Assert.Equal(0.5f, p.tint.g);
        Assert.Equal("""{"at":{"X":1,"Y":2,"Z":3},"tint":{"r":1,"g":0.5,"b":0,"a":1}}""", FieldJson.Serialize(p));
        // An array must have exactly one number per component, so two numbers for a Vector3 are
        // refused, not filled up with zero.
        var e = Assert.Throws<JsonFormatException>(() => FieldJson.Deserialize<Pose>("""{"at":[1,2]}"""));
        Assert.Contains("$.at: expected 3 numbers for Vector3", e.Message);
    }

    /// <summary>
    /// With unset records written as defaults, a type that contains itself would expand forever.
    /// The writer therefore writes one default Loop for the null next and leaves that inner
    /// record's own next as null.
    /// </summary>
    public class Loop { public int v; public Loop? next; }

    [Fact]
    public void A_record_type_that_holds_itself_is_written_without_endless_expansion()
        => Assert.Equal("""{"v":1,"next":{"v":0,"next":null}}""", FieldJson.Serialize(new Loop { v = 1 }));

    /// <summary>
    /// The hooks leave visible traces: the one before writing changes SpritePath, the one after
    /// reading sets hookedAfter.
    /// </summary>
    public class Definition : DataAsset
    {
        public string SpritePath = "";
        public int price;
        public bool hookedBefore, hookedAfter;
        public override void OnBeforeSerialize() { SpritePath = "from-hook"; }
        public override void OnAfterDeserialize() { hookedAfter = true; }
    }

    [Fact]
    public void Data_assets_run_their_serialisation_hooks()
    {
        var d = new Definition { price = 4 };
        // "from-hook" can appear only if the hook ran before the fields were read out. hookedAfter
        // is still false because nothing has been read into the asset yet.
        Assert.Equal("""{"SpritePath":"from-hook","price":4,"hookedBefore":false,"hookedAfter":false}""", FieldJson.Serialize(d));
        // The text does not mention hookedAfter, so only the hook can turn it true.
        FieldJson.Populate("""{"price":5}""", d);
        Assert.True(d.hookedAfter);
        Assert.Equal(5, d.price);
    }
}
