/*
 * Reads two yes-or-no values from the cloud, each by a one-time fetch or by a listener. The flag
 * from the shared document goes straight to the caller's callback, while the role is stored
 * together with its account by SetCheatEligibility, which raises the change event. Stopping the
 * role listener advances a generation number that fetches and listeners captured earlier, so their
 * late answers are dropped. Start the role listener before fetching the role: starting it stops
 * the old one first, which voids a fetch under way.
 */
using System.Collections;
using Bantaro.Platform;
using Bantaro.Platform.Cloud;

namespace Bantaro.Game.Online;

/// <summary>
/// The admin button's two cloud values: the global flag and the signed-in account's role. The role is bound
/// to the account it was read for, and a generation counter drops answers that arrive after a change.
/// </summary>
public partial class FirebaseManager
{
    public bool CanUseCheatButton =>
        cheatEligibility && SignedIn && string.Equals(cheatEligibilityUid, CurrentUid, StringComparison.Ordinal);

    /// <summary>
    /// The event carries the combined property, not the argument: eligible true for an account that
    /// is not the current one is announced as false. It is raised on each call, changed or not.
    /// </summary>
    public void SetCheatEligibility(string? uid, bool eligible)
    {
        cheatEligibilityUid = uid;
        cheatEligibility = eligible;
        OnCanUseCheatButtonChanged?.Invoke(CanUseCheatButton);
    }

    /// <summary>
    /// Null means unknown (not ready, timed out or failed), so a caller can tell it from false,
    /// which a missing document or field also gives.
    /// </summary>
    public virtual IEnumerator FetchShowCheatButton(Action<bool?>? onComplete)
    {
        if (!IsReady || db is null) { onComplete?.Invoke(null); yield break; }
        var docs = db;
        var read = Run(() => docs.GetAsync(FlagsDoc));
        bool inTime = false;
        yield return WaitWithTimeout(() => read.IsCompleted, RemoteConfigFetchTimeoutSeconds, r => inTime = r);
        if (!inTime)
        {
            Log.Warning($"FirebaseManager: remote config fetch timed out after {RemoteConfigFetchTimeoutSeconds:0}s.");
            onComplete?.Invoke(null);
            yield break;
        }
        if (!read.IsCompletedSuccessfully)
        {
            Log.Warning("FirebaseManager: remote config fetch failed -> " + TaskError(read));
            onComplete?.Invoke(null);
            yield break;
        }
        onComplete?.Invoke(read.Result.Exists && DictBool(read.Result.Data, "showCheatButton"));
    }

    public virtual void StartListeningShowCheatButton(Action<bool>? onChanged)
    {
        if (!IsReady || db is null) return;
        StopListeningShowCheatButton();
        try
        {
            showCheatButtonListener = db.Listen(FlagsDoc, snap =>
            {
                if (snap is null) return;
                onChanged?.Invoke(snap.Exists && DictBool(snap.Data, "showCheatButton"));
            });
        }
        catch (CloudException e) { Log.Warning("FirebaseManager: admin flag listener could not start -> " + e.Message); }
    }

    public virtual void StopListeningShowCheatButton()
    {
        showCheatButtonListener?.Stop();
        showCheatButtonListener = null;
    }

    public virtual IEnumerator FetchCanUseCheatButton(Action<bool>? onComplete)
    {
        if (!IsReady || !SignedIn || db is null) { onComplete?.Invoke(false); yield break; }
        string uid = CurrentUid!;
        int generation = cheatEligibilityGeneration;
        var docs = db;
        var read = Run(() => docs.GetAsync(RoleDoc(uid)));
        bool inTime = false;
        yield return WaitWithTimeout(() => read.IsCompleted, RemoteConfigFetchTimeoutSeconds, r => inTime = r);
        // Tested before the timeout and the result, and nothing is stored: a fetch begun at
        // generation 4 is void once a sign-in has moved it to 5, even if the same account is back.
        if (CurrentUid != uid || generation != cheatEligibilityGeneration) { onComplete?.Invoke(false); yield break; }
        if (!inTime)
        {
            Log.Warning($"FirebaseManager: cheat-eligibility fetch timed out after {RemoteConfigFetchTimeoutSeconds:0}s.");
            onComplete?.Invoke(false);
            yield break;
        }
        if (!read.IsCompletedSuccessfully)
        {
            Log.Warning("FirebaseManager: cheat-eligibility fetch failed -> " + TaskError(read));
            onComplete?.Invoke(false);
            yield break;
        }
        bool value = read.Result.Exists && DictBool(read.Result.Data, "canUseCheatButton");
        SetCheatEligibility(uid, value);
        onComplete?.Invoke(value);
    }

    public virtual void StartListeningPlayerCheatEligibility()
    {
        // Runs before the readiness check, so the old role is cleared even when nobody is signed
        // in; the generation must be read after it, or each snapshot would look outdated.
        StopListeningPlayerCheatEligibility();
        if (!IsReady || !SignedIn || db is null) return;
        string uid = CurrentUid!;
        int generation = cheatEligibilityGeneration;
        try
        {
            playerCheatEligibilityListener = db.Listen(RoleDoc(uid), snap =>
            {
                if (CurrentUid != uid || generation != cheatEligibilityGeneration) return;
                // Unlike the flag listener, which skips a null snapshot, this one takes it as not
                // eligible.
                bool value = snap is not null && snap.Exists && DictBool(snap.Data, "canUseCheatButton");
                SetCheatEligibility(uid, value);
            });
        }
        catch (CloudException e) { Log.Warning("FirebaseManager: eligibility listener could not start -> " + e.Message); }
    }

    public virtual void StopListeningPlayerCheatEligibility()
    {
        // Advanced before the event below is raised, so a snapshot arriving while handlers run is
        // already outdated.
        cheatEligibilityGeneration++;
        SetCheatEligibility(null, false);
        playerCheatEligibilityListener?.Stop();
        playerCheatEligibilityListener = null;
    }
}
