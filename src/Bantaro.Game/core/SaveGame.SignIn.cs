using System.Collections;
using System.Text;
using Bantaro.Game.Online;
using Bantaro.Platform;
using Bantaro.Platform.Json;

namespace Bantaro.Game.Core;

/// <summary>
/// Sign-in and sign-up through the gateway and applying their result to the save; the live gold and
/// cheat-eligibility listeners; the start scene's points report.
/// </summary>
public partial class SaveGame
{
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
}
