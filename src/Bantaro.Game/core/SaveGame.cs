using System.Collections;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Bantaro.Game.Online;
using Bantaro.Game.Stages;
using Bantaro.Platform;
using Bantaro.Platform.Json;

namespace Bantaro.Game.Core;

/// <summary>
/// The save service on "Save_load": owns the live player record and the stage catalogue, and is the only
/// writer of player.txt, the per-account copies under accounts/ and stage.txt. Every file is written
/// through a temporary file and a rename, and a file that cannot be read is never replaced by defaults.
/// With background saves on (the program's own runs) the player files are written on a worker thread:
/// the save returns a task that faults when player.txt could not be written, and whoever asks for the
/// file's path afterwards gets it once the writes asked for before are on the disk.
/// </summary>
public class SaveGame : Behaviour
{
    public enum CloudSyncStatus { Unknown = 0, Syncing = 1, Synced = 2, Failed = 3 }

    public const int CurrentSaveVersion = 1;
    public const float FirebaseTimeoutSeconds = 30f;
    public const float BackupTimeoutSeconds = 8f;
    public const float ManualSyncTimeoutSeconds = 15f;

    internal const string PlayerFileName = "player.txt";
    internal const string StageFileName = "stage.txt";
    internal const string AccountsFolder = "accounts";
    internal const string UnreadableSuffix = ".unreadable-";

    [ClearOnReset] public static SaveGame? Instance { get; private set; }

    /// <summary>Base address of the older leaderboard service, ending in /lb/.</summary>
    public string? URL;
    public string? filePath;
    public string? filePath_Stage;
    public Playerdata? playerData;
    public StageSO? stageSo;

    /// <summary>The state of the last cloud backup; only Synced lets the log-out screen reassure the player.</summary>
    public CloudSyncStatus SyncStatus { get; private set; }

    protected override void Awake()
    {
        string dataDir = Engine.Current.DataDir;
        bool existed = Directory.Exists(dataDir);
        filePath = GetPlayerFilePath();
        if (!existed) Log.Info("Created " + Path.GetDirectoryName(filePath));
        filePath_Stage = GetStageFilePath();
        if (!PersistentService.Claim(this, Instance)) return;
        Instance = this;
    }

    protected override void Start()
    {
        if (!playerData) Log.Error("SaveGame: the player record asset (playerData) is not assigned.");
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    // ---- paths ----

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

    // ---- resets ----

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

    // ---- cloud backup ----

    /// <summary>Backs the text up through the gateway; skipped without a ready gateway, a signed-in account and a verified e-mail.</summary>
    public IEnumerator BackupToCloud(string json)
    {
        var gateway = FirebaseManager.Instance;
        if (!gateway) yield break;
        if (!gateway!.ready || string.IsNullOrEmpty(gateway.CurrentUid) || !gateway.IsEmailVerified) yield break;
        if (!IsSignedInAccount(ReadId(json)))
        {
            Log.Info("SaveGame: cloud backup skipped, the record belongs to another account.");
            yield break;
        }
        SyncStatus = CloudSyncStatus.Syncing;
        bool done = false;
        gateway.StartCoroutine(gateway.BackupToCloud(json, CurrentSaveVersion, (ok, message) =>
        {
            done = true;
            SyncStatus = ok ? CloudSyncStatus.Synced : CloudSyncStatus.Failed;
            if (ok) Log.Info("BackupToCloud: cloud save updated successfully.");
            else Log.Warning("BackupToCloud failed -> " + message);
        }));
        bool inTime = false;
        yield return WaitWithTimeout(() => done, BackupTimeoutSeconds, r => inTime = r);
        if (!inTime) Log.Warning($"BackupToCloud: still waiting after {BackupTimeoutSeconds}s; the backup continues in the background.");
    }

    /// <summary>The live record's backup just before log-out; the request is on its way before this returns.</summary>
    public IEnumerator BackupCurrentSaveToCloud()
    {
        if (!playerData) yield break;
        // Stepped by hand so the backup's first step (the request) runs inside the starting call.
        var backup = BackupToCloud(FieldJson.Serialize(playerData!));
        while (backup.MoveNext()) yield return backup.Current;
    }

    public const string NotConnectedMessage = "Not connected to Firebase.";
    public const string NotSignedInMessage = "Not signed in.";
    public const string TimedOutMessage = "Request timed out. Please check your connection and try again.";
    public const string LoginUnavailableMessage = "Login is temporarily unavailable.";
    public const string SignupUnavailableMessage = "Signup is temporarily unavailable.";
    public const string CloudReadFailedMessage = "Could not read your cloud save. Check your connection and sign in again.";
    public const string OtherAccountsRecordMessage = "This save belongs to another account. Sign in again to sync it.";

    /// <summary>The player's sync button: backs the live record up and reports once.</summary>
    public IEnumerator SyncNow(Action<bool, string?>? onComplete)
    {
        var gateway = FirebaseManager.Instance;
        if (!gateway || !gateway!.IsReady) { onComplete?.Invoke(false, NotConnectedMessage); yield break; }
        if (string.IsNullOrEmpty(gateway.CurrentUid)) { onComplete?.Invoke(false, NotSignedInMessage); yield break; }
        if (!playerData) { onComplete?.Invoke(false, NotConnectedMessage); yield break; }
        // Never send one account's record into another account's cloud save.
        if (!IsSignedInAccount(playerData!._id)) { onComplete?.Invoke(false, OtherAccountsRecordMessage); yield break; }
        SyncStatus = CloudSyncStatus.Syncing;
        string json = FieldJson.Serialize(playerData!);
        bool done = false, success = false;
        string? reason = null;
        gateway.StartCoroutine(gateway.BackupToCloud(json, CurrentSaveVersion, (ok, message) =>
        {
            done = true;
            success = ok;
            reason = message;
            SyncStatus = ok ? CloudSyncStatus.Synced : CloudSyncStatus.Failed;
        }));
        bool inTime = false;
        yield return WaitWithTimeout(() => done, ManualSyncTimeoutSeconds, r => inTime = r);
        if (inTime) onComplete?.Invoke(success, success ? null : reason);
        else onComplete?.Invoke(false, TimedOutMessage);
    }

    /// <summary>The sign-in form: signs in by user name within 30 s of game time and applies the result.</summary>
    public IEnumerator LoginFirebaseByUsername(string username, string password, Action<bool, string?>? onComplete)
    {
        var gateway = FirebaseManager.Instance;
        if (!gateway)
        {
            Log.Error("LoginFirebaseByUsername: FirebaseManager not present in scene.");
            onComplete?.Invoke(false, LoginUnavailableMessage);
            yield break;
        }
        bool done = false, ok = false;
        string? idOrError = null, resolvedName = null;
        int points = 0;
        var signIn = StartCoroutine(gateway!.SignInWithUsername(username, password, (success, id, name, p) =>
        {
            ok = success; idOrError = id; resolvedName = name; points = p; done = true;
        }));
        bool inTime = false;
        yield return WaitWithTimeout(() => done, FirebaseTimeoutSeconds, r => inTime = r);
        if (!inTime)
        {
            // Stopping the routine also signs out an account that the service signs in after all.
            StopCoroutine(signIn);
            Log.Warning($"LoginFirebaseByUsername: timed out after {FirebaseTimeoutSeconds}s waiting for Firebase.");
            onComplete?.Invoke(false, TimedOutMessage);
            yield break;
        }
        bool applied = ok;
        string? applyError = null;
        yield return ApplyFirebaseSignInResult(ok, idOrError, string.IsNullOrEmpty(resolvedName) ? username : resolvedName, points,
            (success, error) => { applied = success; applyError = error; });
        if (!ok) onComplete?.Invoke(false, idOrError);
        else if (!applied) onComplete?.Invoke(false, applyError);
        else onComplete?.Invoke(true, null);
    }

    /// <summary>The sign-up form: creates the account within 30 s of game time; the local save is not touched.</summary>
    public IEnumerator SignupFirebase(string email, string username, string password, Action<bool, string?>? onComplete)
    {
        var gateway = FirebaseManager.Instance;
        if (!gateway)
        {
            Log.Error("SignupFirebase: FirebaseManager not present in scene.");
            onComplete?.Invoke(false, SignupUnavailableMessage);
            yield break;
        }
        bool done = false, ok = false;
        string? idOrError = null;
        var signUp = StartCoroutine(gateway!.SignUp(email, password, username, (success, id) => { ok = success; idOrError = id; done = true; }));
        bool inTime = false;
        yield return WaitWithTimeout(() => done, FirebaseTimeoutSeconds, r => inTime = r);
        if (!inTime)
        {
            StopCoroutine(signUp);
            Log.Warning($"SignupFirebase: timed out after {FirebaseTimeoutSeconds}s waiting for Firebase.");
            onComplete?.Invoke(false, TimedOutMessage);
            yield break;
        }
        if (ok) Log.Info($"Firebase signup successful: {username} ({idOrError})");
        else Log.Warning("Firebase signup failed: " + idOrError);
        onComplete?.Invoke(ok, ok ? null : idOrError);
    }

    /// <summary>
    /// Applies a sign-in to the live record: the cloud save, else this account's local save, else a fresh
    /// profile; then pending gold, the save, and the live listeners. When the cloud save cannot be read the
    /// record stays as it was and the sign-in is undone, so a network fault never replaces progress.
    /// </summary>
    public IEnumerator ApplyFirebaseSignInResult(bool ok, string? uidOrError, string? username, int points, Action<bool, string?>? onApplied = null)
    {
        if (!ok)
        {
            Log.Warning("Firebase login failed: " + uidOrError);
            onApplied?.Invoke(false, uidOrError);
            yield break;
        }
        var gateway = FirebaseManager.Instance;
        if (!playerData || !gateway) { onApplied?.Invoke(false, LoginUnavailableMessage); yield break; }
        var record = playerData!;
        string uid = uidOrError ?? "";
        string name = username ?? "";
        string? candidate = ReadLocalCandidate(uid);

        bool restored = false, restoreOk = false;
        string? cloudText = null;
        gateway!.StartCoroutine(gateway.RestoreFromCloud((success, text) => { restoreOk = success; cloudText = text; restored = true; }));
        while (!restored) yield return null;
        if (!restoreOk)
        {
            Log.Warning($"Firebase login: the cloud save of {name} could not be read; the local progress is kept and the sign-in is undone.");
            gateway.SignOut();
            onApplied?.Invoke(false, CloudReadFailedMessage);
            yield break;
        }

        bool fromCloud = false;
        if (!string.IsNullOrEmpty(cloudText) && TryReadInto(cloudText, record, resetCounters: true, out _))
        {
            fromCloud = true;
            record.Points = points;
        }
        else if (candidate is not null && TryReadInto(candidate, record, resetCounters: true, out _))
        {
            // The local copy keeps its own points.
        }
        else
        {
            if (!string.IsNullOrEmpty(cloudText)) Log.Warning("Firebase login: the cloud save is not a player record; it is not used.");
            ResetForNewLogin();
            record.Points = points;
        }
        record.name = name;
        record._id = uid;

        bool fetched = false;
        int gold = 0;
        gateway.StartCoroutine(gateway.FetchAndClearPendingGoldCredits(total => { gold = total; fetched = true; }));
        while (!fetched) yield return null;
        try
        {
            if (gold > 0)
            {
                record.Gold += gold;
                Log.Info($"Applied {gold} pending Gold from a web top-up for {name}");
                // The credits are gone from the cloud now: the gold goes into a backed-up save at once.
                SaveData(record);
            }
            else SaveData(FieldJson.Serialize(record));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Already logged; the record in memory is kept and the next save writes it.
        }

        Log.Info((fromCloud ? "Firebase login: restored full save from cloud for " : "Firebase login: no cloud save found, starting fresh for ")
            + $"{name} ({uid})");
        StartLiveGoldSync();
        StartLiveCheatEligibilitySync();
        onApplied?.Invoke(true, null);
    }

    /// <summary>This account's own local save text (its account copy, else player.txt), or null.</summary>
    private static string? ReadLocalCandidate(string uid)
    {
        string path = GetAccountSavePath(uid);
        if (!File.Exists(path)) path = GetPlayerFilePath();
        if (!File.Exists(path)) return null;
        try
        {
            string text = File.ReadAllText(path, Encoding.UTF8);
            return string.Equals(ReadId(text), uid, StringComparison.Ordinal) ? text : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Unable to read the local account save.");
            return null;
        }
    }

    public void StartLiveGoldSync()
    {
        var gateway = FirebaseManager.Instance;
        if (gateway) gateway!.StartListeningPendingGoldCredits(OnLivePendingGoldCredits);
    }

    public void StartLiveCheatEligibilitySync()
    {
        var gateway = FirebaseManager.Instance;
        if (gateway) gateway!.StartListeningPlayerCheatEligibility();
    }

    /// <summary>Gold bought on the web while the game runs: added, saved with a backup, and told to the player.</summary>
    public void OnLivePendingGoldCredits(int gold)
    {
        if (!playerData) return;
        playerData!.Gold += gold;
        SaveData(playerData);
        Log.Info($"Applied {gold} pending Gold from a web top-up (live sync) for {playerData.name}");
        if (gold <= 0) return;
        string amount = gold.ToString("N0", System.Globalization.CultureInfo.CurrentCulture);
        if (!GameLanguage.English)
            Bantaro.Game.UI.NotYetAvailablePanel.ShowNotice("NATANGGAP ANG GOLD", "+" + amount + " Gold ang nadagdag sa iyong wallet.");
        else
            Bantaro.Game.UI.NotYetAvailablePanel.ShowNotice("GOLD RECEIVED", "+" + amount + " Gold added to your wallet.");
    }

    /// <summary>
    /// The start scene's points report. The points go to the signed-in account only when the save belongs to
    /// it, so one account's points never land in another's document.
    /// </summary>
    public IEnumerator PatchPlayerData(string? playerId, int newPoints)
    {
        var gateway = FirebaseManager.Instance;
        if (!gateway) { Log.Error("PatchPlayerData: FirebaseManager not present in scene."); yield break; }
        if (string.IsNullOrEmpty(gateway!.CurrentUid))
        {
            Log.Info("PatchPlayerData: no active Firebase session, skipping points sync.");
            yield break;
        }
        if (!string.Equals(playerId, gateway.CurrentUid, StringComparison.Ordinal))
        {
            Log.Info("PatchPlayerData: the save belongs to another account, skipping points sync.");
            yield break;
        }
        bool done = false, ok = false;
        string? message = null;
        gateway.StartCoroutine(gateway.PatchPoints(newPoints, (success, m) => { ok = success; message = m; done = true; }));
        while (!done) yield return null;
        if (ok) Log.Info("PatchPlayerData: points synced.");
        else Log.Error("PatchPoints (Firestore) failed: " + message);
    }

    // ---- the older leaderboard service ----

    /// <summary>The older leaderboard service's record.</summary>
    [Serializable]
    public class JsonResponse
    {
        public string _id = "";
        public string name = "";
        public int Points;
    }

    internal const int LeaderboardPostTimeoutSeconds = 5;

    /// <summary>The older leaderboard's base address: <see cref="URL"/> when set, else the configured service's "/lb/".</summary>
    internal string LeaderboardUrl => string.IsNullOrWhiteSpace(URL) ? GameSettings.LeaderboardBaseUrl + "/" : URL!;

    /// <summary>Posts a save without an id to the older leaderboard, whose reply gives the save its id.</summary>
    public IEnumerator PostExistingJsonData()
    {
        filePath = GetPlayerFilePath();
        if (!File.Exists(filePath)) { Log.Error("No JSON file found at path: " + filePath); yield break; }
        string text;
        try { text = File.ReadAllText(filePath, Encoding.UTF8); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error("Error posting JSON data: " + e.Message); yield break; }
        using var request = StartPost(text, 0);
        if (request is null) yield break;
        while (!request.IsDone) yield return null;
        if (request.Result != Bantaro.Platform.Http.HttpResult.Success) { Log.Error("Error posting JSON data: " + request.Error); yield break; }
        string reply = LeaderboardKeys.Take(request.Text);
        Log.Info("Uploaded successfully Existing: " + reply);
        JsonResponse response;
        try { response = FieldJson.Deserialize<JsonResponse>(reply); }
        catch (JsonFormatException e)
        {
            // A reply that is not a record gives no id; the save stays as it is and is posted again next time.
            Log.Error("Error posting JSON data: the reply is not a player record (" + e.Message + ").");
            yield break;
        }
        var record = LoadData();
        if (record is null) yield break;
        record._id = response._id ?? "";
        SaveData(FieldJson.Serialize(record));
    }

    /// <summary>The legacy nickname entry: posts a new record within 5 s, else saves the name locally with no points.</summary>
    public IEnumerator PostPlayerData(string name, int Points)
    {
        filePath = GetPlayerFilePath();
        if (!playerData) { Log.Error("SaveGame: no player record to post."); yield break; }
        playerData!.name = name;
        playerData.Points = Points;
        using var request = StartPost(FieldJson.Serialize(playerData), LeaderboardPostTimeoutSeconds);
        if (request is not null) while (!request.IsDone) yield return null;
        if (request is null || request.Result != Bantaro.Platform.Http.HttpResult.Success)
        {
            Log.Error("Error: " + (request?.Error ?? "the leaderboard address is not usable"));
            Log.Error("HTTP Status Code: " + (request?.StatusCode ?? 0));
            Log.Info("Connection too slow or error encountered; saving locally.");
            SaveData(name, 0);
            if (request is not null && request.Data.Length > 0) Log.Error("Response Body: " + request.Text);
            yield break;
        }
        string accepted = LeaderboardKeys.Take(request.Text);
        Log.Info("Uploaded successfully Validating: " + accepted);
        SaveData(accepted);
    }

    private Bantaro.Platform.Http.HttpRequest? StartPost(string json, int timeoutSeconds)
    {
        try
        {
            var request = Bantaro.Platform.Http.HttpRequest.PostJson(LeaderboardUrl, LeaderboardKeys.Attach(json));
            request.TimeoutSeconds = timeoutSeconds;
            return request.SendWebRequest();
        }
        catch (Exception e) when (e is UriFormatException or ArgumentException or InvalidOperationException)
        {
            Log.Error("Error posting JSON data: " + e.Message);
            return null;
        }
    }

    /// <summary>Waits for the test in game time, so a paused game does not run the limit down.</summary>
    public IEnumerator WaitWithTimeout(Func<bool> isDone, float timeoutSeconds, Action<bool> onResult)
    {
        float elapsed = 0f;
        while (!isDone() && elapsed < timeoutSeconds)
        {
            elapsed += Time.deltaTime;
            yield return null;
        }
        onResult(isDone());
    }

    // ---- helpers ----

    private static string? SignedInUid()
    {
        var gateway = FirebaseManager.Instance;
        return gateway ? gateway!.CurrentUid : null;
    }

    private static bool IsSignedInAccount(string? id)
    {
        string? uid = SignedInUid();
        return !string.IsNullOrEmpty(uid) && string.Equals(id, uid, StringComparison.Ordinal);
    }

    private static bool IsJsonObject(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return false;
        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException) { return false; }
    }

    private static bool IsPlayerRecord(string? text)
    {
        if (!IsJsonObject(text)) return false;
        try
        {
            FieldJson.Populate(text!, new Playerdata());
            return true;
        }
        catch (JsonFormatException) { return false; }
    }

    /// <summary>The record's _id, or null when the text has no readable one.</summary>
    private static string? ReadId(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("_id", out var id)
                && id.ValueKind == JsonValueKind.String) return id.GetString();
        }
        catch (JsonException) { }
        return null;
    }
}
