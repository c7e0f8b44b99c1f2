using System.Collections;
using Bantaro.Game.Online;
using Bantaro.Platform;
using Bantaro.Platform.Json;

namespace Bantaro.Game.Core;

/// <summary>
/// The cloud backup of the live record through the gateway, and the player's sync button.
/// </summary>
public partial class SaveGame
{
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
}
