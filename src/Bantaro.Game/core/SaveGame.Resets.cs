using Bantaro.Platform;
using Bantaro.Platform.Json;

namespace Bantaro.Game.Core;

/// <summary>
/// Resets of the live record: for another login, a new game and a newly made character.
/// </summary>
public partial class SaveGame
{
    /// <summary>The state of a device without a save.</summary>
    public void ResetPlayerData()
    {
        if (!playerData) return;
        EnergyRefill.ResetSaveFields(playerData!);
        playerData!._id = "";
        playerData.name = "DefaultName";
        playerData.Points = 0;
    }

    /// <summary>A fresh profile for a newly signed-in account; the caller saves.</summary>
    public void ResetForNewLogin()
    {
        if (!playerData) return;
        playerData!.SurvivalBestKills = 0;
        EnergyRefill.ResetSaveFields(playerData);
        ResetProgress(playerData);
    }

    /// <summary>
    /// The new-game confirmation: the save's progress starts over but the Survival best and the refill
    /// counters stay; saved with a backup. False when there is no save to start over.
    /// </summary>
    public bool ResetForNewGame()
    {
        var record = LoadData();
        if (record is null) return false;
        ResetProgress(record);
        SaveData(record);
        return true;
    }

    /// <summary>
    /// Character creation: fresh stats, empty inventories, the chosen character with its starting weapon
    /// equipped, saved without a backup. False when there is no save to create the character in.
    /// </summary>
    public bool CreateCharacter(CharacterInfo.CharacterType character, Weapons startingWeapon)
    {
        var record = LoadData();
        if (record is null) return false;
        var info = record.CharacterInfo;
        info.Attack = 100;
        info.Health = 500;
        info.defense = 50;
        record.Level = 1;
        record.Exp = 0;
        record.Gold = 0;
        record.MaxExp = 100;
        record.upgradepoints = 0;
        ClearInventories(info);
        if (character == CharacterInfo.CharacterType.Girl) info.SelectGirl(); else info.SelectBoy();
        info.AddItem(startingWeapon);
        // The equipped record and its inventory entry are one item: same id, but only the inventory's can be upgraded for 300.
        var equipped = info.startingweapon(startingWeapon);
        if (info.inventoryweap.Count > 0) equipped.ItemID = info.inventoryweap[0].ItemID;
        info.weaponequiped = equipped;
        record.IsStarted = true;
        SaveData(FieldJson.Serialize(record));
        return true;
    }

    private static void ResetProgress(Playerdata record)
    {
        var info = record.CharacterInfo;
        ClearInventories(info);
        info.RingEquiped = null;
        info.weaponequiped = null;
        info.PendantEquiped = null;
        info.UsableEquipped = null;
        record.MaxExp = 100;
        record.Level = 1;
        record.Exp = 0;
        info.CritDamage = 0;
        info.CritRate = 0;
        record.Gold = 0;
        info.Str = 0;
        info.Cons = 0;
        info.Health = 500;
        info.defense = 32;
        info.Attack = 100;
        info.Dex = 0;
        record.upgradepoints = 0;
        if (Energymanager.Instance) Energymanager.Instance!.ReplenishFullEnergy();
        record.IsStarted = false;
        foreach (var stage in record.StageCompleted)
        {
            if (stage is null) continue;
            stage.level1 = false;
            stage.level2 = false;
            stage.level3 = false;
        }
    }

    private static void ClearInventories(CharacterInfo info)
    {
        info.inventoryweap.Clear();
        info.inventorygear.Clear();
        info.inventoryConsumable.Clear();
        info.inventoryUsables.Clear();
        info.inventoryFindables.Clear();
    }
}
