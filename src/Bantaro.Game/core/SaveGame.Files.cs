using System.Security.Cryptography;
using System.Text;
using Bantaro.Game.Stages;
using Bantaro.Platform;
using Bantaro.Platform.Json;

namespace Bantaro.Game.Core;

/// <summary>
/// The save's files: the data folder's paths, the atomic writes of player.txt, the account copies and stage.txt,
/// and the reads that set an unreadable file aside instead of replacing it.
/// </summary>
public partial class SaveGame
{
    /// <summary>player.txt, once every save asked for before is written (so a reader sees the newest one).</summary>
    public static string GetPlayerFilePath()
    {
        WaitForSaves();
        return DataFile(PlayerFileName);
    }

    /// <summary>Waits for the saves still being written (there are none without background saves).</summary>
    public static void WaitForSaves()
    {
        if (BackgroundWrites.Idle) return;
        if (!BackgroundWrites.WaitForAll(TimeSpan.FromSeconds(10))) Log.Error("SaveGame: a save is still being written after 10 s.");
    }

    internal static string GetStageFilePath() => DataFile(StageFileName);

    /// <summary>A file in the persistent data folder, which is created when missing.</summary>
    private static string DataFile(string name)
    {
        string dataDir = Engine.Current.DataDir;
        Directory.CreateDirectory(dataDir);
        return Path.Combine(dataDir, name);
    }

    /// <summary>accounts/ beside player.txt, named by the SHA-256 of the id's UTF-8 bytes in upper-case hex.</summary>
    public static string GetAccountSavePath(string uid)
    {
        string digits = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(uid)));
        return Path.Combine(Path.GetDirectoryName(GetPlayerFilePath())!, AccountsFolder, digits + ".json");
    }

    // ---- saving ----

    /// <summary>
    /// Full save: player.txt, the account copy, then the cloud backup of the same text. A local write that
    /// fails is logged and thrown to the caller; with background saves it is logged when the write fails
    /// (use <see cref="SaveDataAsync"/> to be told).
    /// </summary>
    public void SaveData(Playerdata data) => SaveDataAsync(data);

    /// <summary>
    /// <see cref="SaveData(Playerdata)"/> with its outcome: a failure is thrown at once, or with background
    /// saves reported by the returned task (the level score rolls its points back on either).
    /// </summary>
    public Task SaveDataAsync(Playerdata data)
    {
        string json = FieldJson.Serialize(data);
        var written = WriteLocal(json, data._id);
        Log.Debug("SaveGame: saved " + json);
        if (!gameObject.activeInHierarchy)
        {
            Log.Warning("SaveGame: cloud backup skipped because the save object is inactive.");
            return written;
        }
        // Whatever the gateway would check, never send one account's record into another account's cloud save.
        if (!IsSignedInAccount(data._id))
        {
            if (!string.IsNullOrEmpty(SignedInUid())) Log.Info("SaveGame: cloud backup skipped, the record belongs to another account.");
            return written;
        }
        StartCoroutine(BackupToCloud(json));
        return written;
    }

    /// <summary>
    /// Writes a record's JSON text (a new game, a sign-in result, a leaderboard reply) without a backup.
    /// A text that does not read as a player record is refused, so a bad reply cannot replace a good save.
    /// </summary>
    public void SaveData(string json)
    {
        if (!IsPlayerRecord(json))
        {
            Log.Error("SaveGame: refused to save a text that is not a player record; player.txt is unchanged.");
            return;
        }
        WriteLocal(json, ReadId(json));
        Log.Debug("SaveGame: saved " + json);
    }

    public void SaveData(string Nickname, int Points)
    {
        if (!playerData) { Log.Error("SaveGame: no player record to save."); return; }
        playerData!.name = Nickname;
        playerData.Points = Points;
        SaveData(FieldJson.Serialize(playerData));
    }

    public void savedata()
    {
        if (playerData) SaveData(playerData!);
    }

    public void SaveData(StageSO data)
    {
        filePath_Stage = GetStageFilePath();
        string json = FieldJson.Serialize(data);
        AtomicFile.WriteAllText(filePath_Stage, json);
        Log.Debug("SaveGame: saved " + json);
    }

    /// <summary>Writes the account copy when the text is the signed-in account's record; otherwise nothing.</summary>
    public static void PreserveAccountSave(string json)
    {
        if (AccountCopyPath(ReadId(json)) is { } path) WriteAccountCopy(path, json);
    }

    /// <summary>The account copy's path when the id is the signed-in account's, else null.</summary>
    private static string? AccountCopyPath(string? id)
    {
        string? uid = SignedInUid();
        if (string.IsNullOrEmpty(uid) || id is null || !string.Equals(id, uid, StringComparison.Ordinal)) return null;
        return GetAccountSavePath(id);
    }

    private static void WriteAccountCopy(string path, string json)
    {
        try
        {
            AtomicFile.WriteAllText(path, json);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            AccountCopyFailed(path, e);
        }
    }

    // player.txt is already written; a stale copy only matters at the next sign-in, where the cloud wins.
    private static void AccountCopyFailed(string path, Exception e) => Log.Error($"SaveGame: could not write the account copy {path}: {e.Message}");

    private static void PlayerFileFailed(string path, Exception e) => Log.Error($"SaveGame: could not write {path}: {e.Message}; the previous save is kept.");

    /// <summary>player.txt and, for the signed-in account's record, its account copy: now, or on the worker thread.</summary>
    private Task WriteLocal(string json, string? id)
    {
        string path = filePath = DataFile(PlayerFileName);
        string? account = AccountCopyPath(id);
        if (!Engine.Current.Options.BackgroundSaves)
        {
            try
            {
                AtomicFile.WriteAllText(path, json);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                PlayerFileFailed(path, e);
                throw;
            }
            if (account is not null) WriteAccountCopy(account, json);
            return Task.CompletedTask;
        }
        var main = Engine.Current.MainThread;
        var written = BackgroundWrites.Write(path, json);
        written.ContinueWith(t => main.Post(() => PlayerFileFailed(path, t.Exception!.GetBaseException())), TaskContinuationOptions.OnlyOnFaulted);
        if (account is not null)
            BackgroundWrites.Write(account, json).ContinueWith(t => main.Post(() => AccountCopyFailed(account, t.Exception!.GetBaseException())), TaskContinuationOptions.OnlyOnFaulted);
        return written;
    }

    // ---- loading ----

    /// <summary>
    /// Reads player.txt into the live record (keys absent from the file keep their values). Null when there
    /// is no save, and also when the file cannot be used: a file that is not a record is moved aside to
    /// player.txt.unreadable-(time) so nothing saved later can overwrite it, and the live record is left as it was.
    /// </summary>
    public Playerdata? LoadData()
    {
        filePath = GetPlayerFilePath();
        Log.Info("filePath " + filePath);
        string folder = Path.GetDirectoryName(filePath)!;
        if (!Directory.Exists(folder))
        {
            Log.Info("Creating....");
            Directory.CreateDirectory(folder);
        }
        if (!File.Exists(filePath))
        {
            Log.Info("Load: No data found.");
            ResetPlayerData();
            return null;
        }
        if (!playerData)
        {
            Log.Error("SaveGame: cannot load, the player record asset (playerData) is not assigned.");
            return null;
        }
        var result = ReadFileInto(filePath, playerData!, resetCounters: true, "player record");
        if (result == ReadResult.NotARecord) SetAside(filePath);
        return result == ReadResult.Loaded ? playerData : null;
    }

    /// <summary>Reads stage.txt into the catalogue; a missing or unreadable file leaves the catalogue as authored.</summary>
    public StageSO? LaodStage()
    {
        filePath_Stage = GetStageFilePath();
        if (!File.Exists(filePath_Stage)) return null;
        if (!stageSo) return null;
        if (ReadFileInto(filePath_Stage, stageSo!, resetCounters: false, "stage catalogue") != ReadResult.Loaded)
            Log.Warning("SaveGame: the stage catalogue stays as authored.");
        return stageSo;
    }

    private enum ReadResult { Loaded, CannotRead, NotARecord }

    private static ReadResult ReadFileInto(string path, object target, bool resetCounters, string what)
    {
        string text;
        try
        {
            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"SaveGame: could not read {path}: {e.Message}; the file is left untouched.");
            return ReadResult.CannotRead;
        }
        if (!TryReadInto(text, target, resetCounters, out string? error))
        {
            Log.Error($"SaveGame: {path} is not a readable {what} ({error}).");
            return ReadResult.NotARecord;
        }
        Log.Debug("SaveGame: loaded " + text);
        return ReadResult.Loaded;
    }

    /// <summary>
    /// Overwrites the target by key when the whole text reads as one of its records. The mapping checks the
    /// whole text before it changes a field, so a bad value halfway through leaves the target as it was.
    /// </summary>
    private static bool TryReadInto(string text, object target, bool resetCounters, out string? error)
    {
        error = null;
        if (!IsJsonObject(text)) { error = "not a JSON object"; return false; }
        var record = resetCounters ? target as Playerdata : null;
        var counters = record is null ? default : (record.energyRefillStock, record.energyRefillsPurchased, record.energyRefillWindow, record.energyRefillDay, record.energyRefillsPurchasedToday);
        // A save written before the counters existed must not inherit the ones in memory.
        if (record is not null) EnergyRefill.ResetSaveFields(record);
        try
        {
            FieldJson.Populate(text, target);
            return true;
        }
        catch (JsonFormatException e)
        {
            if (record is not null)
                (record.energyRefillStock, record.energyRefillsPurchased, record.energyRefillWindow, record.energyRefillDay, record.energyRefillsPurchasedToday) = counters;
            error = e.Message;
            return false;
        }
    }

    private static void SetAside(string path)
    {
        string aside = path + UnreadableSuffix + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff", System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside);
            Log.Error($"SaveGame: kept the unreadable save as {aside}; the game continues as without a save.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"SaveGame: could not move the unreadable save aside ({e.Message}).");
        }
    }
}
