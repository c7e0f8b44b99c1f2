using System.Collections;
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
public partial class SaveGame : Behaviour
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

    // ---- what the cloud routines report ----

    public const string NotConnectedMessage = "Not connected to Firebase.";
    public const string NotSignedInMessage = "Not signed in.";
    public const string TimedOutMessage = "Request timed out. Please check your connection and try again.";
    public const string LoginUnavailableMessage = "Login is temporarily unavailable.";
    public const string SignupUnavailableMessage = "Signup is temporarily unavailable.";
    public const string CloudReadFailedMessage = "Could not read your cloud save. Check your connection and sign in again.";
    public const string OtherAccountsRecordMessage = "This save belongs to another account. Sign in again to sync it.";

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
