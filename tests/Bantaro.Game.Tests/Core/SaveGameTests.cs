/*
 * Checks how the save service writes, loads, resets and backs up the player record. Each test
 * places the service on a temporary data folder, mostly with SampleRecord as the live record, and
 * then looks at player.txt, the account copies, the live object and the sync status. SaveData
 * takes either a record or a text: both write player.txt, but only a record can start a backup.
 * Account copies and backups depend on the signed-in gateway, so tests that need one add it before
 * they save. Tests about the next launch restart the engine on the same folder.
 */
using System.Security.Cryptography;
using System.Text;
using Bantaro.Game.Core;
using Bantaro.Platform;
using Bantaro.Platform.Json;

namespace Bantaro.Game.Tests.Core;

/// <summary>
/// The service instance, the current engine and the log event are static. xUnit runs the tests of
/// one collection one after another, so they cannot disturb each other through these.
/// </summary>
[Collection("Engine")]
public class SaveGameTests : IDisposable
{
    private readonly GameRun _run = new();
    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Works out the expected file name independently of the service: the SHA-256 of the UTF-8
    /// account id in upper-case hex, which is 64 characters for an id of any length.
    /// </summary>
    private static string AccountHex(string uid) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(uid)));

    /// <summary>
    /// Builds a record whose values differ from a new one almost everywhere, so that a lost, kept
    /// or reset field can be told apart in the tests below.
    /// </summary>
    private static Playerdata SampleRecord(string id)
    {
        var r = DataAsset.CreateInstance<Playerdata>();
        r._id = id; r.name = "Lakan"; r.Points = 420; r.SurvivalBestKills = 17; r.IsStarted = true; r.Gold = 1250;
        r.Level = 3; r.Exp = 45; r.MaxExp = 300; r.upgradepoints = 6;
        r.energyRefillStock = 2; r.energyRefillsPurchased = 1; r.energyRefillWindow = 1_479_000; r.energyRefillDay = 739_500; r.energyRefillsPurchasedToday = 1;
        var c = r.CharacterInfo;
        // The character is chosen before the numbers are set, so the numbers given here are the
        // ones that stand.
        c.SelectGirl(); c.Health = 640; c.defense = 40; c.Attack = 118; c.AttackSpeed = 1.15f; c.CritRate = 0.07; c.CritDamage = 0.35;
        c.inventoryweap.Add(new WeaponData { ItemID = "w1", Itemname = "Aklat", itemType = "Weapon", damage = 10, CritRate = 0.1, CritDamage = 0.2, type = "Book", upgradeprice = 300 });
        // The equipped weapon is an object of its own that shares only its id and some values with
        // the inventory entry. It is not a reference to that entry.
        c.weaponequiped = new WeaponData { ItemID = "w1", Itemname = "Aklat", itemType = "Weapon", damage = 10, type = "Book" };
        c.inventoryUsables.Add(new UsableData { ItemID = "u1", buffID = "AttackBuff", rarity = 2 });
        // Completion and best difficulty are both set, because a new login clears the first and
        // keeps the second.
        r.StageCompleted.Add(new Playerdata.CompletedStage { Arcnumber = 1, level1 = true, level1HighestDifficultyCompleted = 2 });
        r.StageCompleted.Add(new Playerdata.CompletedStage { Arcnumber = 2 });
        return r;
    }

    [Fact]
    public void A_later_scenes_copy_of_the_service_leaves_the_scripts_it_shares_an_object_with()
    {
        var first = _run.AddSaveGame();
        // a stage's services object, loaded whole: its own save copy beside the stage's scripts
        GameObject stage;
        SaveGame copy;
        Bantaro.Game.Player.Combatsystem combat;
        // Both scripts are added inside one construction scope to stand for an object loaded
        // whole, with the save copy and the stage's script already side by side.
        using (_run.Engine.BeginConstruction())
        {
            stage = new GameObject("Services");
            copy = stage.AddComponent<SaveGame>();
            combat = stage.AddComponent<Bantaro.Game.Player.Combatsystem>();
        }
        // a copy alone on its object takes the object with it
        var lone = _run.AddSaveGame().gameObject;
        // The removals show only after a frame. The variables still hold their references, and
        // comparing them with null tells whether the objects were destroyed.
        _run.Engine.Step(0.02f);

        Assert.Same(first, SaveGame.Instance);
        Assert.True(copy == null);
        Assert.True(stage != null && combat != null && combat.isActiveAndEnabled);
        Assert.True(lone == null);
    }

    [Fact]
    public void A_new_record_is_saved_in_the_file_format_field_by_field()
    {
        var save = _run.AddSaveGame();
        // The fixture contains one stage entry, so the new record needs one as well.
        save.playerData!.StageCompleted.Add(new Playerdata.CompletedStage { Arcnumber = 1 });

        save.SaveData(save.playerData);

        // The service writes no line break at the end, so one that closes the fixture file is cut
        // off before comparing.
        string fixture = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "fixtures", "new-player.txt")).TrimEnd('\n');
        // Comparing bytes also catches a changed field order, different number formatting or a
        // byte order mark.
        Assert.Equal(Encoding.UTF8.GetBytes(fixture), File.ReadAllBytes(_run.PlayerFile));
    }

    [Fact]
    public void A_record_round_trips_through_player_txt_and_its_account_copy()
    {
        // Signed in under the same id as the record, since without that match no account copy is
        // written.
        _run.AddGateway("uid-Ana");
        var save = _run.AddSaveGame(SampleRecord("uid-Ana"));
        string expected = FieldJson.Serialize(save.playerData!);

        save.SaveData(save.playerData!);

        string copy = Path.Combine(_run.DataDir, "accounts", AccountHex("uid-Ana") + ".json");
        Assert.Equal(copy, SaveGame.GetAccountSavePath("uid-Ana"));
        Assert.Matches("^[0-9A-F]{64}\\.json$", Path.GetFileName(copy));
        Assert.Equal(File.ReadAllBytes(_run.PlayerFile), File.ReadAllBytes(copy));

        // Scramble the live record, then load it back from the file.
        var live = save.playerData!;
        live.Gold = 0; live.CharacterInfo.inventoryweap.Clear(); live.StageCompleted.Clear(); live.CharacterInfo.CritRate = 0.9;
        // Loading fills the existing record and returns that same object, so other code that holds
        // a reference to it sees the loaded values.
        Assert.Same(live, save.LoadData());

        Assert.Equal(expected, FieldJson.Serialize(live));
        // Empty slots come back as records with empty strings.
        Assert.Equal("", live.CharacterInfo.PendantEquiped!.ItemID);
    }

    [Fact]
    public void Player_txt_written_by_one_run_reads_back_identically_in_the_next()
    {
        // Both runs use the save service as the start scene places it, with the shipped player record.
        var save = _run.AddShippedSaveGame();
        Assert.Null(save.LoadData());
        var live = save.playerData!;
        // Fills the shipped record in place instead of replacing it, so the service keeps the
        // asset it came with.
        FieldJson.Populate(FieldJson.Serialize(SampleRecord("uid-1")), live);
        live.CharacterInfo.CritDamage = 0.1 + 0.2;  // a double that needs all its digits
        live.CharacterInfo.AttackSpeed = 1f / 3f;
        save.SaveData(live);
        byte[] first = File.ReadAllBytes(_run.PlayerFile);

        _run.Start();
        var next = _run.AddShippedSaveGame();
        // Guards the test itself: a record object left over from the first run would make the
        // comparison below meaningless.
        Assert.NotSame(live, next.playerData);
        Assert.NotNull(next.LoadData());
        next.SaveData(next.playerData!);

        // The second run loaded the file and wrote it again, so equal bytes mean that nothing is
        // lost or rounded on the way through.
        Assert.Equal(first, File.ReadAllBytes(_run.PlayerFile));
        Assert.Equal((0.1 + 0.2, 1f / 3f), (next.playerData!.CharacterInfo.CritDamage, next.playerData.CharacterInfo.AttackSpeed));
    }

    [Fact]
    public void Loading_keeps_fields_whose_keys_are_absent_but_never_stale_refill_counters()
    {
        var save = _run.AddSaveGame();
        var live = save.playerData!;
        // Puts values in the live record that the file below does not mention, to see which of
        // them survive the load.
        live.Gold = 55; live.name = "Before"; live.energyRefillStock = 3; live.energyRefillDay = 9; live.energyRefillsPurchasedToday = 2;
        File.WriteAllText(_run.PlayerFile, "{\"_id\":\"abc\",\"name\":\"Dayang\",\"Points\":7}");

        Assert.Same(live, save.LoadData());

        // Gold has no key in the file and stays at 55, while the three fields that are present are
        // replaced.
        Assert.Equal(("abc", "Dayang", 7, 55), (live._id, live.name, live.Points, live.Gold));
        // The refill counters are the exception: with their keys absent they go to 0, so counts
        // from an earlier record cannot carry over.
        Assert.Equal((0, 0, 0L, 0L, 0), (live.energyRefillStock, live.energyRefillsPurchased, live.energyRefillWindow, live.energyRefillDay, live.energyRefillsPurchasedToday));
    }

    [Fact]
    public void A_fresh_install_loads_nothing_and_resets_only_the_identity()
    {
        var save = _run.AddSaveGame();
        var live = save.playerData!;
        live._id = "old"; live.name = "Old"; live.Points = 9; live.Gold = 30; live.energyRefillStock = 1;

        // Null means that no record was loaded. The live record is still changed: id, name, points
        // and refill counters are reset, and gold stays at 30.
        Assert.Null(save.LoadData());

        Assert.Equal(("", "DefaultName", 0, 0, 30), (live._id, live.name, live.Points, live.energyRefillStock, live.Gold));
        // Loading must not create a file, or the next launch would find a save that the player
        // never made.
        Assert.False(File.Exists(_run.PlayerFile));
    }

    // A save that cannot be read is kept aside byte for byte and the live record is left alone.
    [Theory]
    [InlineData("{\"_id\":\"abc\",\"Gold\":")]
    [InlineData("{\"_id\":\"abc\",\"Gold\":\"lots\"}")]
    [InlineData("[1,2,3]")]
    [InlineData("")]
    public void An_unreadable_save_is_set_aside_and_never_overwritten(string text)
    {
        var save = _run.AddSaveGame();
        var live = save.playerData!;
        live._id = "keep"; live.Gold = 80; live.energyRefillStock = 2;
        File.WriteAllText(_run.PlayerFile, text);

        Assert.Null(save.LoadData());

        // The result is null as for a missing file, but here the identity and counters stay as
        // they were.
        Assert.Equal(("keep", 80, 2), (live._id, live.Gold, live.energyRefillStock));
        // The file is moved and not copied, so the name is free and the save further down cannot
        // overwrite the unreadable text.
        Assert.False(File.Exists(_run.PlayerFile));
        var aside = Directory.GetFiles(_run.DataDir, "player.txt.unreadable-*");
        Assert.Single(aside);
        Assert.Equal(text, File.ReadAllText(aside[0]));

        // Saving works again straight away and leaves the file that was set aside untouched.
        save.SaveData(live);
        Assert.Equal(text, File.ReadAllText(aside[0]));
        Assert.True(File.Exists(_run.PlayerFile));
    }

    /// <summary>
    /// The cases cover text that is not JSON, a record with a value of the wrong type, JSON that is
    /// no object, and empty text.
    /// </summary>
    [Theory]
    [InlineData("<html>502 Bad Gateway</html>")]
    [InlineData("{\"_id\":\"uid-1\",\"Gold\":\"lots\"}")]
    [InlineData("null")]
    [InlineData("\"text\"")]
    [InlineData("")]
    public void A_text_that_is_not_a_record_never_replaces_the_save(string text)
    {
        var save = _run.AddSaveGame(SampleRecord("uid-1"));
        save.SaveData(save.playerData!);
        byte[] before = File.ReadAllBytes(_run.PlayerFile);

        // This overload takes text from a caller, so it has to check that the text is a record
        // before it touches the file. It refuses without throwing.
        save.SaveData(text);

        Assert.Equal(before, File.ReadAllBytes(_run.PlayerFile));
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_reported_to_the_caller()
    {
        var save = _run.AddSaveGame(SampleRecord("uid-1"));
        // Something that is not a file stands where player.txt belongs.
        Directory.CreateDirectory(_run.PlayerFile);
        // With a file inside, the folder is not empty, so it cannot quietly be replaced by the new
        // save.
        File.WriteAllText(Path.Combine(_run.PlayerFile, "keep.txt"), "keep");

        // The error has to reach the caller, because the player would otherwise believe that the
        // progress was stored.
        Assert.ThrowsAny<IOException>(() => save.SaveData(save.playerData!));

        Assert.Equal("keep", File.ReadAllText(Path.Combine(_run.PlayerFile, "keep.txt")));
        // A failed write also clears away its own temporary file.
        Assert.Empty(Directory.GetFiles(_run.DataDir, "*.tmp"));
    }

    [Fact]
    public void Account_copies_are_written_only_for_the_signed_in_account()
    {
        var gateway = _run.AddGateway("uid-A");
        var save = _run.AddSaveGame(SampleRecord("uid-A"));
        save.SaveData(save.playerData!);

        save.playerData!._id = "uid-B";      // someone else's record on this device
        // The record says uid-B while uid-A is signed in, so no account copy is made for B.
        save.SaveData(save.playerData);
        Assert.False(File.Exists(SaveGame.GetAccountSavePath("uid-B")));

        gateway.Uid = "uid-B";               // B signs in on the same device
        // The record has not changed since the last save. Only the sign-in now matches its id, and
        // that is enough for the copy.
        save.SaveData(save.playerData);
        Assert.True(File.Exists(SaveGame.GetAccountSavePath("uid-A")));
        Assert.True(File.Exists(SaveGame.GetAccountSavePath("uid-B")));

        gateway.Uid = null;                  // signed out
        save.playerData._id = "uid-C";
        // Goes through the text overload, which must follow the same account rule.
        save.SaveData(FieldJson.Serialize(save.playerData));
        Assert.False(File.Exists(SaveGame.GetAccountSavePath("uid-C")));
        // Exactly the copies of A and B, so the refused saves left nothing under another name
        // either.
        Assert.Equal(2, Directory.GetFiles(Path.Combine(_run.DataDir, "accounts")).Length);
    }

    [Fact]
    public void A_backup_is_started_only_for_the_signed_in_account_s_record()
    {
        var gateway = _run.AddGateway("uid-A");
        var save = _run.AddSaveGame(SampleRecord("uid-B"));

        // The record belongs to uid-B and the gateway to uid-A, so no backup starts and the status
        // does not move.
        save.SaveData(save.playerData!);
        Assert.Empty(gateway.Backups);
        Assert.Equal(SaveGame.CloudSyncStatus.Unknown, save.SyncStatus);

        save.playerData!._id = "uid-A";
        save.SaveData(save.playerData);
        Assert.Equal(FieldJson.Serialize(save.playerData), Assert.Single(gateway.Backups).json);
        Assert.Equal(1, gateway.Backups[0].version);
        // The fake gateway answers inside the call, so the status is final as soon as SaveData
        // returns and no frame has to run.
        Assert.Equal(SaveGame.CloudSyncStatus.Synced, save.SyncStatus);

        save.SaveData(FieldJson.Serialize(save.playerData)); // a text save never backs up
        Assert.Single(gateway.Backups);
    }

    [Fact]
    public void A_backup_waits_eight_seconds_of_game_time_and_its_late_answer_still_counts()
    {
        var gateway = _run.AddGateway("uid-A");
        // Holds the answer back until Complete is called, which keeps the backup pending while
        // time passes.
        gateway.AnswerAtOnce = false;
        var save = _run.AddSaveGame(SampleRecord("uid-A"));
        var warnings = new List<string>();
        void OnLog(LogLevel level, string line) { if (level == LogLevel.Warning) warnings.Add(line); }
        // The event is static, so the handler is taken off again in the finally block.
        Log.Message += OnLog;
        try
        {
            save.SaveData(save.playerData!);
            Assert.Equal(SaveGame.CloudSyncStatus.Syncing, save.SyncStatus);
            // Sixty frames stand for one second. Seven seconds must pass without the warning, and
            // two more take the total to nine, beyond the limit of eight.
            _run.Engine.Run(60 * 7);
            Assert.DoesNotContain(warnings, w => w.Contains("still waiting"));
            _run.Engine.Run(60 * 2);
            Assert.Contains(warnings, w => w.Contains("still waiting after 8s"));

            // The warning only reports the wait and does not end the backup, so an answer after
            // nine seconds still sets the status.
            gateway.Complete(false, "offline");
            Assert.Equal(SaveGame.CloudSyncStatus.Failed, save.SyncStatus);
        }
        finally { Log.Message -= OnLog; }
    }

    /// <summary>
    /// Each row breaks exactly one of the three conditions for a backup: a ready gateway, a
    /// signed-in account and a verified address.
    /// </summary>
    [Theory]
    [InlineData(false, true, true)]   // not ready
    [InlineData(true, false, true)]   // nobody signed in
    [InlineData(true, true, false)]   // e-mail not verified
    public void A_backup_without_a_usable_account_leaves_the_status_alone(bool ready, bool signedIn, bool verified)
    {
        var gateway = _run.AddGateway(signedIn ? "uid-A" : null, verified);
        gateway.ready = ready;
        var save = _run.AddSaveGame(SampleRecord("uid-A"));

        save.SaveData(save.playerData!);

        Assert.Empty(gateway.Backups);
        Assert.Equal(SaveGame.CloudSyncStatus.Unknown, save.SyncStatus);
    }

    [Fact]
    public void An_inactive_save_object_saves_locally_without_a_backup()
    {
        var gateway = _run.AddGateway("uid-A");
        var save = _run.AddSaveGame(SampleRecord("uid-A"));
        // Writing the file does not depend on the object being active, but starting the backup
        // does.
        save.gameObject.SetActive(false);

        save.SaveData(save.playerData!);

        Assert.True(File.Exists(_run.PlayerFile));
        Assert.Empty(gateway.Backups);
    }

    [Fact]
    public void A_new_login_starts_a_fresh_profile_but_keeps_identity_and_best_difficulties()
    {
        var save = _run.AddSaveGame(SampleRecord("uid-A"));
        var r = save.playerData!;
        // Occupies a slot that the sample leaves empty, so that the check for empty slots below
        // has something to prove.
        r.CharacterInfo.PendantEquiped = new GearData { ItemID = "p" };
        r.CharacterInfo.Speed = 7; r.CharacterInfo.Shield = 3;

        save.ResetForNewLogin();

        // The identity and the points stay, but the Survival best goes from 17 to 0. A new game,
        // tested next, keeps it.
        Assert.Equal(("uid-A", "Lakan", 420, 0, false), (r._id, r.name, r.Points, r.SurvivalBestKills, r.IsStarted));
        Assert.Equal((1, 0, 100, 0, 0), (r.Level, r.Exp, r.MaxExp, r.Gold, r.upgradepoints));
        var c = r.CharacterInfo;
        Assert.Equal((500, 32, 100, 0.0, 0.0), (c.Health, c.defense, c.Attack, c.CritRate, c.CritDamage));
        // The reset is not complete: character, speed, shield and attack speed keep their values,
        // while health, defence, attack and the critical values return to the base.
        Assert.Equal((CharacterInfo.CharacterType.Girl, 7, 3, 1.15f), (c.Character, c.Speed, c.Shield, c.AttackSpeed));
        Assert.Empty(c.inventoryweap); Assert.Empty(c.inventoryUsables);
        Assert.True(c.weaponequiped is null && c.PendantEquiped is null && c.RingEquiped is null && c.UsableEquipped is null);
        // The stage entry itself stays in the list. Its completion flag is cleared and its best
        // difficulty of 2 is kept.
        Assert.Equal((false, 2), (r.StageCompleted[0].level1, r.StageCompleted[0].level1HighestDifficultyCompleted));
        Assert.Equal((0, 0L), (r.energyRefillStock, r.energyRefillDay));
    }

    [Fact]
    public void A_new_game_keeps_the_Survival_best_and_refill_counters_and_refills_energy()
    {
        var energy = new GameObject("Energy").AddComponent<Energymanager>();
        // Spends one life first, so that the full count of 3 at the end can only come from the
        // reset.
        energy.UseEnergy();
        var save = _run.AddSaveGame(SampleRecord("uid-A"));
        save.SaveData(save.playerData!);

        Assert.True(save.ResetForNewGame());

        var r = save.playerData!;
        Assert.Equal((17, false, 0, 1), (r.SurvivalBestKills, r.IsStarted, r.Gold, r.Level));
        // The counters stay here, whereas a new login sets them to 0, so starting over does not
        // give back refills already used.
        Assert.Equal((2, 739_500L), (r.energyRefillStock, r.energyRefillDay));
        Assert.Equal(3, energy.currentEnergy);
        // No save follows the reset in this test, so the reset itself must have written the file.
        Assert.Contains("\"IsStarted\":false", File.ReadAllText(_run.PlayerFile));
    }

    [Fact]
    public void Character_creation_equips_the_starting_weapon_as_the_inventory_s_first_weapon()
    {
        var save = _run.AddSaveGame(SampleRecord("uid-A"));
        var book = new Weapons { ItemID = "def", Itemname = "Aklat ng Baybayin", damage = 10, type = Weapons.weapontype.Book };
        // Refused while player.txt does not exist, although a live record is already in memory.
        Assert.False(save.CreateCharacter(CharacterInfo.CharacterType.Girl, book)); // no save yet
        save.SaveData(save.playerData!);

        Assert.True(save.CreateCharacter(CharacterInfo.CharacterType.Boy, book));

        var c = save.playerData!.CharacterInfo;
        Assert.Equal((CharacterInfo.CharacterType.Boy, 100, 500, 50, true), (c.Character, c.Attack, c.Health, c.defense, save.playerData.IsStarted));
        // The sample's own weapon is gone, and the new book is the only entry left.
        var stored = Assert.Single(c.inventoryweap);
        // The equipped weapon and the inventory entry share an id but are separate records: the
        // equipped one has an upgrade price of 0 and the stored one 300.
        Assert.Equal((stored.ItemID, 0, 300), (c.weaponequiped!.ItemID, c.weaponequiped.upgradeprice, stored.upgradeprice));
        Assert.Empty(c.inventoryUsables);
        Assert.Contains("\"IsStarted\":true", File.ReadAllText(_run.PlayerFile));
    }
}
