/*
 * Loads the assets that ship with the game through Resources and checks that they agree with the
 * code that reads them. The data tests compare loaded assets with fixed values or pass them to
 * game methods such as AddItem and TryBuy, so a content edit can fail here with no code change.
 * The last test instead instantiates the service prefabs and steps the engine until they have
 * started. The class is in the "Engine" collection, so xUnit does not run it in parallel with
 * other tests of that collection.
 */
using Bantaro.Game.Core;
using Bantaro.Game.Stages;
using Bantaro.Platform;
using Bantaro.Platform.Json;
using Gateway = Bantaro.Game.Online.FirebaseManager;

namespace Bantaro.Game.Tests.Core;

/// <summary>The player record, catalogue, items and pack catalog that ship in content, loaded as the game loads them.</summary>
[Collection("Engine")]
public class ShippedContentTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so each case gets its own run and
    /// Dispose ends it before the next begins.
    /// </summary>
    private readonly GameRun _run = new();
    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Yields thirty rows, from ("1-1", 1, 1) to ("10-3", 10, 3), so a failure names the one scene
    /// that broke.
    /// </summary>
    public static TheoryData<string, int, int> LevelScenes()
    {
        var data = new TheoryData<string, int, int>();
        for (int arc = 1; arc <= 10; arc++)
            for (int level = 1; level <= 3; level++) data.Add($"{arc}-{level}", arc, level);
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelScenes))]
    public void Every_level_scene_names_its_arc_and_level(string scene, int arc, int level)
    {
        var catalogue = Resources.Load<StageSO>("Data/ArcCatalogue")!;

        Assert.True(catalogue.TryFindLevel(scene, out int foundArc, out int foundLevel));
        Assert.Equal((arc, level), (foundArc, foundLevel));
        // Two separate lookups must agree on the arc: for "10-3" the catalogue gives (10, 3) and
        // the pack catalog gives 10.
        Assert.Equal(arc, ArcPackCatalog.ArcForScene(scene));
    }

    [Fact]
    public void The_catalogue_holds_ten_described_arcs_in_order()
    {
        var stages = Resources.Load<StageSO>("Data/ArcCatalogue")!.Stages;

        // Sequence equality checks order as well as content, which is what lets stages[9] below
        // stand for arc 10.
        Assert.Equal(Enumerable.Range(1, 10), stages.Select(s => s.Arcnumber));
        Assert.All(stages, s => Assert.True(s.stagename!.Length > 5 && s.Description!.Length > 100, s.stagename));
        Assert.StartsWith("The Age of the Barangays", stages[0].stagename);
        Assert.Equal("The Republic", stages[9].stagename);
    }

    [Fact]
    public void The_player_record_starts_fresh_with_one_entry_per_arc()
    {
        var record = Resources.Load<Playerdata>("Data/PlayerRecord")!;

        Assert.Equal(("", "DefaultName", 1, 0, 100, false), (record._id, record.name, record.Level, record.Exp, record.MaxExp, record.IsStarted));
        Assert.Equal((500, 32, 100), (record.CharacterInfo.Health, record.CharacterInfo.defense, record.CharacterInfo.Attack));
        Assert.Equal(Enumerable.Range(1, 10), record.StageCompleted.Select(s => s.Arcnumber));
        Assert.All(record.StageCompleted, s => Assert.Equal(0, ArcCompletionFlags.Count(s)));
        // The fresh value is -1, not 0, for each of the three levels.
        Assert.All(record.StageCompleted, s => Assert.Equal((-1, -1, -1), (s.level1HighestDifficultyCompleted, s.level2HighestDifficultyCompleted, s.level3HighestDifficultyCompleted)));
    }

    [Fact]
    public void Item_definitions_resolve_their_sprites_and_become_records()
    {
        var items = Resources.LoadAll<ItemBase>("Items");
        var info = new CharacterInfo();

        // This is a lower bound, so new items can be added without touching the test.
        Assert.True(items.Length >= 17, $"{items.Length} item definitions");
        foreach (var item in items)
        {
            Assert.True(item.sprite, $"{item.Itemname}: no sprite at Sprite/{item.SpritePath}");
            Assert.False(string.IsNullOrWhiteSpace(item.DescriptionEN) || string.IsNullOrWhiteSpace(item.DescriptionTL), item.Itemname);
            info.AddItem(item);
        }
        // The five lists together must hold as many entries as there were definitions. An item
        // that AddItem dropped, or merged into an existing entry, would leave the sum short.
        Assert.Equal(items.Length, info.inventoryweap.Count + info.inventorygear.Count + info.inventoryConsumable.Count + info.inventoryUsables.Count + info.inventoryFindables.Count);
        Assert.All(info.inventoryweap.Concat<ItemData>(info.inventorygear).Concat(info.inventoryUsables), r => Assert.False(string.IsNullOrEmpty(r.SpritePath)));
        // Each buff item keeps its definition's id in the inventory, so the ids must be unique.
        var usables = items.OfType<usable>().ToList();
        Assert.Equal(4, usables.Count);
        Assert.Equal(usables.Count, usables.Select(u => u.ItemID).Distinct().Count());
        Assert.Equal(2, info.inventorygear.Count(g => g.type == "Pendant"));
        Assert.Equal(2, info.inventorygear.Count(g => g.type == "Ring"));
    }

    [Fact]
    public void Both_characters_have_a_starting_weapon_of_their_kind()
    {
        var boy = Resources.Load<Weapons>("Items/Kampilan")!;
        var girl = Resources.Load<Weapons>("Items/AklatNgBaybayin")!;
        Assert.Equal((Weapons.weapontype.Sword, Weapons.weapontype.Book), (boy.type, girl.type));
        // The definition holds its kind as an enum while the inventory record holds it as text, so
        // this pins the spelling of the conversion.
        Assert.Equal("Sword", new CharacterInfo().startingweapon(boy).type);
    }

    [Fact]
    public void The_refill_card_is_a_priced_consumable()
    {
        var card = EnergyRefill.Item!;
        Assert.Equal(Bantaro.Game.Core.Items.type.EnergyRefill, card.potiontype);
        Assert.True(card.price > 0 && card.sprite);
        // Gold equal to the price is the boundary case: the purchase must succeed and leave
        // exactly 0.
        var data = new Playerdata { Gold = card.price };
        Assert.True(EnergyRefill.TryBuy(data, card, DateTime.UtcNow, out _));
        Assert.Equal(0, data.Gold);
    }

    [Fact]
    public void The_built_in_pack_catalog_reads_as_a_catalog()
    {
        var text = Resources.Load<TextAsset>("ArcPackCatalog")!.text;
        var catalog = FieldJson.Deserialize<ArcPackCatalog>(text);
        Assert.Equal((2, "Android"), (catalog.schema, catalog.platform));
        Assert.False(string.IsNullOrEmpty(catalog.buildId));
        Assert.Null(catalog.Find("1-1")); // no packs yet: every stage is built in
    }

    [Fact]
    public void The_start_scene_services_are_single_and_survive_a_second_copy()
    {
        var first = new Dictionary<string, GameObject>();
        foreach (var name in new[] { "Save_load", "Energymanager", "FirebaseManager" })
        {
            var template = Resources.Load<GameObject>("Services/" + name)!;
            // The first copy is kept by name, because the checks below must tell it from the
            // second one and not merely find some instance.
            first[name] = EngineObject.Instantiate(template);
            EngineObject.Instantiate(template); // the start scene loaded again
        }
        // Both copies need frames to start and for the surplus one to go before instances are
        // compared and counted.
        _run.Engine.Run(2);

        Assert.Same(first["Save_load"].GetComponent<SaveGame>(), SaveGame.Instance);
        Assert.Same(first["Energymanager"].GetComponent<Energymanager>(), Energymanager.Instance);
        Assert.Same(first["FirebaseManager"].GetComponent<Gateway>(), Gateway.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<SaveGame>());
        Assert.Single(EngineObject.FindObjectsOfType<Energymanager>());
        // Assert.Same requires the very asset object that Resources returns, so an equal copy of
        // the record would fail.
        Assert.Same(Resources.Load<Playerdata>("Data/PlayerRecord"), SaveGame.Instance!.playerData);
        Assert.Equal(10, SaveGame.Instance.stageSo!.Stages.Count);
        Assert.Equal(3, Energymanager.Instance!.maxEnergy);
        // The gateway opens the configured service's cloud (none runs here: calls would fail, start-up does not).
        for (int i = 0; i < 1000 && !Gateway.Instance!.InitializationComplete; i++) { _run.Engine.Step(0f); Thread.Sleep(5); }
        // The loop above gives up after 1000 passes with a 5 ms sleep in each, roughly five
        // seconds or more, so a start-up that hangs fails here instead of blocking the test run.
        Assert.True(Gateway.Instance!.InitializationComplete);
        Assert.True(Gateway.Instance!.ready);
    }
}
