/*
 * Keeps a player's save in the account's cloud document and reads it back. The three writers first
 * ask CloudWriteRefusal, then start a database task through Run, poll it once a frame and report
 * success with "ok" or failure with a reason. Backup runs in a transaction so that the best
 * survival score never drops below the stored one. Backup and restore both maintain
 * LastCloudSaveUtc; the two smaller writes leave it alone.
 */
using System.Collections;
using System.Text.Json.Nodes;
using Bantaro.Platform;
using Bantaro.Platform.Cloud;
using Bantaro.Platform.Json;

namespace Bantaro.Game.Online;

/// <summary>The cloud copy of the save: backup, restore, the points update and the merge save.</summary>
public partial class FirebaseManager
{
    /// <summary>The two members of a save that the backup needs.</summary>
    [Serializable]
    public class SavePointsSnapshot
    {
        /// <summary>
        /// These names must match the members of the save text, because the snapshot is read
        /// straight from it.
        /// </summary>
        public int Points;
        public int SurvivalBestKills;
    }

    internal const string NotAPlayerRecord = "The save is not a player record.";
    internal const string OtherAccountsSave = "This save belongs to another account.";

    /// <summary>Fails with the fixed reasons, or null when a verified account is signed in.</summary>
    private string? CloudWriteRefusal()
    {
        // Tested first, so a signed-out player, whose verified flag reads false, gets the
        // verification message rather than the sign-in one.
        if (!IsEmailVerified) return VerificationRequiredMessage;
        if (!IsReady || !SignedIn || db is null) return NotSignedIn;
        return null;
    }

    /// <summary>
    /// Writes the whole save to the signed-in account's document. The save must parse and its "_id"
    /// must equal the account's uid; otherwise nothing is sent.
    /// </summary>
    public virtual IEnumerator BackupToCloud(string saveJson, int saveVersion, Action<bool, string>? onComplete)
    {
        var refusal = CloudWriteRefusal();
        if (refusal is not null) { onComplete?.Invoke(false, refusal); yield break; }
        string uid = CurrentUid!;

        SavePointsSnapshot snapshot;
        string? recordId;
        try
        {
            snapshot = FieldJson.Deserialize<SavePointsSnapshot>(saveJson);
            // Only a text "_id" counts. A missing or numeric one gives null, which cannot equal
            // the uid and is refused below as another account's save.
            recordId = JsonEdit.GetMember(saveJson, "_id") is JsonValue v && v.TryGetValue(out string? id) ? id : null;
        }
        catch (JsonFormatException)
        {
            onComplete?.Invoke(false, NotAPlayerRecord);
            yield break;
        }
        // Another account's record must never land in this account's cloud save.
        if (!string.Equals(recordId, uid, StringComparison.Ordinal)) { onComplete?.Invoke(false, OtherAccountsSave); yield break; }

        // A negative local score counts as 0, the same value a document without a stored score
        // gets.
        long localBest = Math.Max(snapshot.SurvivalBestKills, 0);
        var target = PlayerDoc(uid);
        // These values do not depend on the stored document, so they are built once, outside the
        // transaction.
        var prepared = new Dictionary<string, object?>
        {
            ["saveData"] = saveJson,
            ["points"] = snapshot.Points,
            ["saveVersion"] = saveVersion,
            ["savedAt"] = FieldValue.ServerTimestamp,
        };
        var docs = db!;
        // Reading and writing in one transaction keeps another device's higher score from being
        // lost in between. With 40 stored and 25 in this save, both the field and the save text
        // are written with 40. Points are not compared: the value in this save replaces the stored
        // one.
        var transaction = Run(() => docs.RunTransactionAsync(t =>
        {
            var current = t.Get(target);
            long stored = current.Exists && ReadLong(current.Data, "survivalBestKills") is long s ? s : 0;
            long best = Math.Max(stored, localBest);
            // Works on a copy, so prepared stays unchanged if the body runs again; the indexer
            // replaces the earlier "saveData" with the patched text.
            var fields = new Dictionary<string, object?>(prepared)
            {
                ["survivalBestKills"] = best,
                ["saveData"] = PatchSurvivalBestKills(saveJson, best),
            };
            // Merging leaves fields that are not listed here, such as the username, as they are.
            t.Set(target, fields, merge: true);
            return true;
        }));
        while (!transaction.IsCompleted) yield return null;
        if (!transaction.IsCompletedSuccessfully) { onComplete?.Invoke(false, TaskError(transaction)); yield break; }
        // This is the device's clock; a later restore replaces it with the stored "savedAt".
        LastCloudSaveUtc = DateTime.UtcNow;
        onComplete?.Invoke(true, "ok");
    }

    /// <summary>The save text with its "SurvivalBestKills" set in place (or appended), compact, other members untouched.</summary>
    internal static string PatchSurvivalBestKills(string saveJson, long best) =>
        JsonEdit.SetMember(saveJson, "SurvivalBestKills", JsonValue.Create(best));

    /// <summary>
    /// Reports true with null when there is nothing to restore, and false when the cloud could not
    /// be read, so callers must check the flag before treating null as an empty cloud.
    /// </summary>
    public virtual IEnumerator RestoreFromCloud(Action<bool, string?>? onComplete)
    {
        // An unverified account has no cloud save to fetch, so this is reported as success with
        // nothing to restore.
        if (!IsEmailVerified)
        {
            LastCloudSaveUtc = null;
            onComplete?.Invoke(true, null);
            yield break;
        }
        if (!IsReady || !SignedIn || db is null) { onComplete?.Invoke(false, null); yield break; }
        var docs = db;
        var target = PlayerDoc(CurrentUid!);
        var read = Run(() => docs.GetAsync(target));
        while (!read.IsCompleted) yield return null;
        if (!read.IsCompletedSuccessfully) { onComplete?.Invoke(false, null); yield break; }
        if (!read.Result.Exists) { onComplete?.Invoke(true, null); yield break; }
        var text = read.Result.ContainsField("saveData") ? DictString(read.Result.Data, "saveData") : null;
        LastCloudSaveUtc = TryGetSavedAtTimestamp(read.Result);
        onComplete?.Invoke(true, text);
    }

    public static DateTime? TryGetSavedAtTimestamp(DocumentSnapshot snap)
    {
        if (snap is null || !snap.ContainsField("savedAt")) return null;
        switch (snap.GetValue("savedAt"))
        {
            case null: return null;
            // Relabels a time of another kind as UTC without shifting it: 08:00 stays 08:00.
            case DateTime t: return t.Kind == DateTimeKind.Utc ? t : DateTime.SpecifyKind(t, DateTimeKind.Utc);
            case var other:
                Log.Warning($"FirebaseManager: savedAt field present but not yet readable (a {other.GetType().Name} is not a timestamp) - treating as not-yet-synced.");
                return null;
        }
    }

    /// <summary>
    /// Changes the "points" field alone; the Points inside the stored save text keep the value of
    /// the last backup.
    /// </summary>
    public virtual IEnumerator PatchPoints(int points, Action<bool, string>? onComplete)
    {
        var refusal = CloudWriteRefusal();
        if (refusal is not null) { onComplete?.Invoke(false, refusal); yield break; }
        var docs = db!;
        var target = PlayerDoc(CurrentUid!);
        var update = Run(() => docs.UpdateAsync(target, "points", points));
        while (!update.IsCompleted) yield return null;
        if (update.IsCompletedSuccessfully) onComplete?.Invoke(true, "ok");
        else onComplete?.Invoke(false, TaskError(update));
    }

    /// <summary>
    /// Merges the name and points into the document, leaving the stored save text and survival
    /// score untouched.
    /// </summary>
    public virtual IEnumerator SaveToCloud(string username, int points, Action<bool, string>? onComplete)
    {
        var refusal = CloudWriteRefusal();
        if (refusal is not null) { onComplete?.Invoke(false, refusal); yield break; }
        var docs = db!;
        var target = PlayerDoc(CurrentUid!);
        var write = Run(() => docs.SetAsync(target, new Dictionary<string, object?> { ["username"] = username, ["points"] = points }, merge: true));
        while (!write.IsCompleted) yield return null;
        if (write.IsCompletedSuccessfully) onComplete?.Invoke(true, "ok");
        else onComplete?.Invoke(false, TaskError(write));
    }
}
