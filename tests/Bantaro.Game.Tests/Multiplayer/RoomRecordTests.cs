/*
 * Checks how a save becomes a network record and how the room and solo play show characters.
 * RoomRecordTests needs no engine: it passes a save or raw JSON through FieldJson into
 * PerparationManager.BuildRecord and compares the fields. RoomSceneTests starts an engine over the
 * content folder, fills a ListHandler or a save file by hand, and then looks at the objects that
 * the room or ManagePlayer creates.
 */
using System.Numerics;
using Bantaro.Game.Core;
using Bantaro.Game.Multiplayer;
using Bantaro.Game.Player;
using Bantaro.Game.Tests.Player;
using Bantaro.Platform;
using Bantaro.Platform.Json;
using Bantaro.Platform.Net;

namespace Bantaro.Game.Tests.Multiplayer;

public class RoomRecordTests
{
    [Fact]
    public void A_record_is_built_from_the_saves_keys_with_texts_cut_and_the_flags_off()
    {
        var save = new Playerdata { name = new string('n', 80), Points = 12, Level = 3, Exp = 40, Gold = 99, MaxExp = 150, upgradepoints = 1 };
        var c = save.CharacterInfo;
        c.Character = CharacterInfo.CharacterType.Girl;
        c.Health = 120; c.defense = 4; c.Attack = 25; c.AttackSpeed = 1.5f; c.CritRate = 0.1; c.CritDamage = 0.75; c.Str = 2; c.Cons = 3; c.Dex = 4;
        c.weaponequiped = new WeaponData { Itemname = "Aklat", prefabPath = "AklatNgBaybayin", type = "Book", damage = 9, CritRate = 0.02, CritDamage = 0.3 };
        c.PendantEquiped = new GearData { Itemname = "Anting", defense = 5, health = 30 };
        c.RingEquiped = new GearData { Itemname = "Singsing", damage = 3, critrate = 0.04, critdamage = 0.2 };
        c.UsableEquipped = new UsableData { Itemname = "Potion", buffID = "Regen" };

        // The save is written as JSON and read back as a DataWrapper before the record is built,
        // so a key that the two types name differently would show up here as a default value.
        var r = PerparationManager.BuildRecord(FieldJson.Deserialize<DataWrapper>(FieldJson.Serialize(save)), clientId: 5);
        Assert.Equal(5UL, r.ClientId);
        // Of 80 one-byte letters the first 61 stay, the same limit the wire format sets on a name.
        Assert.Equal(new string('n', 61), r.name.ToString());
        Assert.Equal((12, 3, 40, 99, 150, 1), (r.Points, r.Level, r.Exp, r.Gold, r.MaxExp, r.upgradepoints));
        Assert.False(r.Spawned || r.IsReady);
        var ci = r.CharacterInfo;
        // Girl arrives as 1, and the character's two crit values are doubles narrowed to float
        // here, while weapon and ring keep double.
        Assert.Equal((1, 120, 4, 25, 1.5f, 0.1f, 0.75f, 2, 3, 4), (ci.Character, ci.Health, ci.defense, ci.Attack, ci.AttackSpeed, ci.CritRate, ci.CritDamage, ci.Str, ci.Cons, ci.Dex));
        Assert.Equal(("Aklat", "AklatNgBaybayin", "Book", 9, 0.02, 0.3),
            (ci.weaponequiped.Itemname.ToString(), ci.weaponequiped.prefabPath.ToString(), ci.weaponequiped.type.ToString(), ci.weaponequiped.damage, ci.weaponequiped.CritRate, ci.weaponequiped.CritDamage));
        Assert.Equal(("Anting", 5, 30), (ci.PendantEquiped.Itemname.ToString(), ci.PendantEquiped.defense, ci.PendantEquiped.health));
        Assert.Equal(("Singsing", 3, 0.04, 0.2), (ci.RingEquiped.Itemname.ToString(), ci.RingEquiped.damage, ci.RingEquiped.critrate, ci.RingEquiped.critdamage));
        // the save's usable entry has no buff name key, so only the item's name comes across
        Assert.Equal(("Potion", "", ""), (ci.UsableEquiped.Itemname.ToString(), ci.UsableEquiped.Buffname.ToString(), ci.UsableEquiped.SpritePath.ToString()));
    }

    [Fact]
    public void A_save_without_character_or_equipment_gives_empty_slots_and_zero_numbers()
    {
        var r = PerparationManager.BuildRecord(FieldJson.Deserialize<DataWrapper>("{\"name\":\"Solo\"}"), 0);
        Assert.Equal("Solo", r.name.ToString());
        Assert.Equal(default(NetworkCharacterInfo), r.CharacterInfo);
        // Text where a number belongs raises a format error; it is not read as zero.
        Assert.Throws<JsonFormatException>(() => FieldJson.Deserialize<DataWrapper>("{\"Points\":\"many\"}"));
    }
}

[Collection("Engine")]
public class RoomSceneTests
{
    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public void Slots_show_each_roster_entry_with_a_local_preview_holding_its_weapon_and_warn_for_a_missing_model()
    {
        using var run = TestEngine.Start(Content);
        var holder = new GameObject("Roster").AddComponent<ListHandler>();
        holder.playerDataList.Add(new NetworkPlayerData { ClientId = 0, name = "Lakan", CharacterInfo = new() { Character = 0, weaponequiped = new() { prefabPath = "Kalis" } } });
        holder.playerDataList.Add(new NetworkPlayerData { ClientId = 1, name = "Dayang", CharacterInfo = new() { Character = 1, weaponequiped = new() { prefabPath = "../Kalis" } } });
        // Two preview models are loaded below, so character 4 has none: its name still shows, its
        // slot stays empty and a warning names the number.
        holder.playerDataList.Add(new NetworkPlayerData { ClientId = 2, name = "Odd", CharacterInfo = new() { Character = 4 } });
        var room = new GameObject("Room").AddComponent<PerparationManager>();
        room.models = new[] { Resources.Load<GameObject>("Prefabs/Multiplayer/PreviewBoy"), Resources.Load<GameObject>("Prefabs/Multiplayer/PreviewGirl") };
        room.Holder = Enumerable.Range(0, 4).Select(i => new GameObject("Slot" + i)).ToArray<GameObject?>();
        room.names = Enumerable.Range(0, 4).Select(i => new GameObject("Name" + i).AddComponent<Bantaro.Platform.UI.Text>()).ToArray<Bantaro.Platform.UI.Text?>();
        var warnings = new List<string>();
        // Held in a variable so that the same delegate can be removed in the finally; Log.Message
        // is static, and a leftover handler would outlive the test.
        Action<LogLevel, string> tap = (l, t) => { if (l == LogLevel.Warning) warnings.Add(t); };
        Log.Message += tap;
        try { room.UpdateAllPlayerUIRpc(); }
        finally { Log.Message -= tap; }

        // Four slots for three entries: the spare slot's name is set to empty text.
        Assert.Equal(new[] { "Lakan", "Dayang", "Odd", "" }, room.names.Select(n => n!.text));
        var boy = room._spawnedModels![0]!;
        Assert.Same(room.Holder[0]!.transform, boy.transform.parent);
        Assert.Equal(Vector3.Zero, boy.transform.localPosition);
        // The search includes inactive children: a preview exists on this machine only and must
        // carry no network object.
        Assert.Null(boy.GetComponentInChildren<NetworkObject>(includeInactive: true));
        Assert.NotNull(boy.GetComponentInChildren<Weaponmanagerboypreview>()!.newweap);
        Assert.Null(room._spawnedModels[1]!.GetComponentInChildren<Weaponmanagergirlpreview>()!.newweap); // a path outside the folder loads nothing
        Assert.Null(room._spawnedModels[2]);
        Assert.Contains("Missing multiplayer preview for character 4.", warnings);

        holder.playerDataList.RemoveAt(0);                       // the rest move up one slot
        room.UpdateAllPlayerUIRpc();
        run.Engine.Step(0.02f);
        Assert.Equal(new[] { "Dayang", "Odd", "", "" }, room.names.Select(n => n!.text));
        // The variable still refers to the old preview; the engine's own comparison with null is
        // what reports it destroyed, so Assert.Null would not do.
        Assert.True(boy == null);
    }

    [Fact]
    public void Single_player_play_creates_the_saved_character_as_a_child_at_scale_one()
    {
        using var run = TestEngine.Start(Content);
        var girlTemplate = GameObject.CreateTemplate("Girlish");
        girlTemplate.transform.localScale = new Vector3(2f);     // as a match leaves the templates
        var save = PlayerFixture.Save(character: CharacterInfo.CharacterType.Girl);
        // The save has to be on disk before the step in which the manager creates the character
        // from it.
        File.WriteAllText(SaveGame.GetPlayerFilePath(), FieldJson.Serialize(save));
        var manager = new GameObject("ManagePlayer").AddComponent<ManagePlayer>();
        manager.Characters = new GameObject?[] { GameObject.CreateTemplate("Boyish"), girlTemplate };
        run.Engine.Step(0.02f);
        Assert.NotNull(manager.player);
        // Girl picks entry 1 of Characters, the same numbering as in the network record.
        Assert.StartsWith("Girlish", manager.player!.name);
        Assert.Same(manager.transform, manager.player.transform.parent);
        // The template is at scale 2 and a plain copy would be too, so the created character must
        // have its scale set to one.
        Assert.Equal(Vector3.One, manager.player.transform.localScale);
    }
}
