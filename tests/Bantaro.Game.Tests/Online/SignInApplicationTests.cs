/*
 * Checks what the save service does with a player's record around sign-in, and how it syncs,
 * reports points and takes live gold. At sign-in the record comes from the cloud save, else from a
 * local save with the same id, else it starts fresh; identity is then set and pending gold added.
 * The tests seed the player document and the local file with different numbers, run the coroutine
 * and compare memory, file and document. A failed cloud read must leave the progress as it was.
 */
using Bantaro.Game.Core;
using Bantaro.Game.UI;
using Bantaro.Platform;
using Bantaro.Platform.Cloud;
using Bantaro.Platform.Json;

namespace Bantaro.Game.Tests.Online;

/// <summary>The save service's side: sign-in application, manual sync, points report and live gold.</summary>
[Collection("Engine")]
public class SignInApplicationTests : IDisposable
{
    private readonly GatewayRun _run = new();
    public void Dispose() => _run.Dispose();

    /// <summary>
    /// The name is "Old" and IsStarted is true in each record, so a test can tell a restored record
    /// from a fresh one and see that sign-in replaced the name.
    /// </summary>
    private static string Record(string id, int points, int gold, int level) =>
        $"{{\"_id\":\"{id}\",\"name\":\"Old\",\"Points\":{points},\"Gold\":{gold},\"Level\":{level},\"IsStarted\":true}}";

    /// <summary>
    /// Runs a sign-in until its callback has come. The nullable result separates "no answer yet"
    /// from an answer of false.
    /// </summary>
    private (bool ok, string? m) Login(SaveGame save, string user = "Ana", string password = "secret1")
    {
        (bool, string?)? result = null;
        save.StartCoroutine(save.LoginFirebaseByUsername(user, password, (ok, m) => result = (ok, m)));
        _run.Pump(() => result is not null);
        return result!.Value;
    }

    /// <summary>
    /// The sources differ on purpose: the local save holds 1 throughout, the cloud save 5 points,
    /// 40 gold and level 7, and the document 900 points. The result takes gold and level from the
    /// cloud save but 900 points from the document.
    /// </summary>
    [Fact]
    public void The_cloud_save_wins_then_the_identity_and_points_of_the_sign_in_are_set()
    {
        var uid = _run.AddPlayer("ana@example.com", "Ana", more: new() { ["points"] = 900L });
        // Merging keeps the points and the other account fields. The save is added in a second
        // step because its id is known only once the player exists.
        _run.Db.Set(new DocumentRef("players", uid), new Dictionary<string, object?> { ["saveData"] = Record(uid, 5, 40, 7) }, merge: true);
        var save = _run.AddSaveGame();
        save.SaveData(Record(uid, 1, 1, 1)); // an older local save of the same account

        Assert.Equal((true, null), Login(save));

        var r = save.playerData!;
        Assert.Equal((uid, "Ana", 900, 40, 7), (r._id, r.name, r.Points, r.Gold, r.Level));
        Assert.Equal(uid, _run.Gateway.CurrentUid);
        Assert.True(_run.Logged("Firebase login: restored full save from cloud for Ana (" + uid + ")"));
        Assert.Contains("\"Level\":7", File.ReadAllText(SaveGame.GetPlayerFilePath()));
    }

    /// <summary>
    /// The document says 900 points, yet the result keeps 33 from the local copy. The document's
    /// points do not override a local save as they do a cloud save.
    /// </summary>
    [Fact]
    public void Without_a_cloud_save_the_account_s_own_local_copy_is_used_with_its_points()
    {
        var uid = _run.AddPlayer("ana@example.com", "Ana", verified: false, more: new() { ["points"] = 900L });
        var save = _run.AddSaveGame();
        save.SaveData(Record(uid, 33, 12, 4));

        Assert.Equal((true, null), Login(save));
        var r = save.playerData!;
        Assert.Equal((uid, "Ana", 33, 12, 4), (r._id, r.name, r.Points, r.Gold, r.Level));
    }

    [Fact]
    public void Another_account_s_local_save_is_not_a_candidate_and_the_profile_starts_fresh()
    {
        var uid = _run.AddPlayer("ana@example.com", "Ana", more: new() { ["points"] = 9L });
        var save = _run.AddSaveGame();
        save.SaveData(Record("someone-else", 500, 800, 9));
        // Puts the other account's record in memory as well as on disk, so neither place may leak
        // its 800 gold or level 9 into the new profile.
        save.LoadData();

        Assert.Equal((true, null), Login(save));
        var r = save.playerData!;
        Assert.Equal((uid, "Ana", 9, 0, 1, false), (r._id, r.name, r.Points, r.Gold, r.Level, r.IsStarted));
        Assert.True(_run.Logged("Firebase login: no cloud save found, starting fresh for Ana"));
    }

    /// <summary>
    /// A failed read is not the same as having no cloud save. Starting fresh here would overwrite
    /// progress, so the sign-in is undone: memory and file stay equal to their copies and no user
    /// remains signed in.
    /// </summary>
    [Fact]
    public void A_sign_in_whose_cloud_read_fails_keeps_the_progress_and_fails_with_a_clear_message()
    {
        var uid = _run.AddPlayer("ana@example.com", "Ana");
        var save = _run.AddSaveGame();
        save.SaveData(Record("someone-else", 500, 800, 9));
        save.LoadData();
        string before = FieldJson.Serialize(save.playerData!);
        string fileBefore = File.ReadAllText(SaveGame.GetPlayerFilePath());
        _run.Cloud.Fail("get", "offline");

        Assert.Equal((false, SaveGame.CloudReadFailedMessage), Login(save));

        Assert.Equal(before, FieldJson.Serialize(save.playerData!));
        Assert.Equal(fileBefore, File.ReadAllText(SaveGame.GetPlayerFilePath()));
        Assert.Null(_run.Gateway.CurrentUid);
        Assert.Equal(0, _run.Cloud.Calls("transaction")); // no gold drained into a record that was not applied
    }

    [Fact]
    public void Pending_gold_at_sign_in_is_added_once_and_backed_up_at_once()
    {
        var uid = _run.AddPlayer("ana@example.com", "Ana", more: new() { ["pendingGoldCredits"] = new List<object?> { new Dictionary<string, object?> { ["gold"] = 250L } } });
        var save = _run.AddSaveGame();

        Assert.Equal((true, null), Login(save));
        // The backup may land after the sign-in has reported, so the test waits for the save to
        // appear in the document. Settling then gives a second addition time to show, which would
        // make 500 of the 250.
        _run.Pump(() => _run.Doc("players", uid).ContainsField("saveData"));
        _run.Settle();

        Assert.Equal(250, save.playerData!.Gold);
        var doc = _run.Doc("players", uid);
        Assert.False(doc.ContainsField("pendingGoldCredits"));
        Assert.Contains("\"Gold\":250", (string)doc.GetValue("saveData")!);
        Assert.Contains("\"Gold\":250", File.ReadAllText(SaveGame.GetPlayerFilePath()));
        Assert.True(_run.Logged("Applied 250 pending Gold from a web top-up for Ana"));
    }

    [Fact]
    public void Live_gold_is_added_saved_and_told_once_in_the_player_s_language()
    {
        // The run's culture groups thousands with commas (the invariant culture does too).
        {
            var uid = _run.AddPlayer("ana@example.com", "Ana");
            var save = _run.AddSaveGame();
            Login(save);
            // Gold is credited after the sign-in has ended and settled, so it has to come through
            // the live listener and not the drain at sign-in.
            _run.Settle(50);

            _run.Db.Update(new DocumentRef("players", uid), "pendingGoldCredits", new List<object?> { new Dictionary<string, object?> { ["gold"] = 1500L } });
            _run.Pump(() => save.playerData!.Gold == 1500);
            _run.Settle();

            Assert.Equal(1500, save.playerData!.Gold);
            var panel = NotYetAvailablePanel.instance!;
            Assert.Equal(("GOLD RECEIVED", "+1,500 Gold added to your wallet.", true), (panel.titleText!.text, panel.messageText!.text, panel.overlay!.activeSelf));
            Assert.Contains("\"Gold\":1500", (string)_run.Doc("players", uid).GetValue("saveData")!);

            // Language 1 selects the Filipino texts. The method is called directly here because
            // the path from the document was covered above.
            PlayerPrefs.SetInt("language", 1);
            save.OnLivePendingGoldCredits(20);
            Assert.Equal(("NATANGGAP ANG GOLD", "+20 Gold ang nadagdag sa iyong wallet."), (panel.titleText.text, panel.messageText.text));
        }
    }

    /// <summary>
    /// The cases build on one another, from signed out to unverified, verified, timed out and
    /// disconnected, so their order matters.
    /// </summary>
    [Fact]
    public void Sync_now_reports_once_with_each_outcome()
    {
        var save = _run.AddSaveGame();
        var results = new List<(bool, string?)>();
        // Waits until the list has grown by one, since results from earlier calls stay in it.
        void Sync() { int n = results.Count; save.StartCoroutine(save.SyncNow((ok, m) => results.Add((ok, m)))); _run.Pump(() => results.Count > n); }

        Sync();
        Assert.Equal((false, "Not signed in."), results[^1]);
        Assert.Equal(SaveGame.CloudSyncStatus.Unknown, save.SyncStatus);

        var uid = _run.AddPlayer("ana@example.com", "Ana", verified: false);
        Login(save);
        Sync();
        Assert.Equal((false, "Verify your email to enable cloud sync."), results[^1]);
        Assert.Equal(SaveGame.CloudSyncStatus.Failed, save.SyncStatus);

        _run.Db.SetEmailVerified(uid, true);
        // The gateway must read the account again before it can see that the email is now
        // verified.
        _run.Reload();
        Sync();
        Assert.Equal((true, null), results[^1]);
        Assert.Equal(SaveGame.CloudSyncStatus.Synced, save.SyncStatus);

        _run.Cloud.Hold("transaction");
        save.StartCoroutine(save.SyncNow((ok, m) => results.Add((ok, m))));
        _run.Advance(15.25f);
        Assert.Equal((false, SaveGame.TimedOutMessage), results[^1]);
        // The caller is told of the time-out after 15 s, but the transaction is still open, so the
        // status stays at Syncing. Once released it becomes Synced.
        Assert.Equal(SaveGame.CloudSyncStatus.Syncing, save.SyncStatus);
        _run.Cloud.Release("transaction");
        _run.Pump(() => save.SyncStatus == SaveGame.CloudSyncStatus.Synced);
        // Three calls through Sync and the timed-out one make 4. The late success must change the
        // status without calling back again.
        Assert.Equal(4, results.Count);

        _run.Gateway.ready = false;
        Sync();
        Assert.Equal((false, "Not connected to Firebase."), results[^1]);
    }

    /// <summary>
    /// StartCoroutine runs the routine up to its first wait. The transaction must be requested
    /// within that stretch, since the sign-out follows at once and would leave no account to back
    /// up to.
    /// </summary>
    [Fact]
    public void The_log_out_backup_is_requested_before_the_starting_call_returns()
    {
        _run.AddPlayer("ana@example.com", "Ana");
        var save = _run.AddSaveGame();
        Login(save);
        int before = _run.Cloud.Calls("transaction");
        save.StartCoroutine(save.BackupCurrentSaveToCloud());
        _run.Gateway.SignOut();
        Assert.Equal(before + 1, _run.Cloud.Calls("transaction"));
    }

    /// <summary>
    /// The id passed in must match the signed-in account. With a foreign id the points stay at 5
    /// and the routine still ends; with the right id they become 999.
    /// </summary>
    [Fact]
    public void The_points_report_goes_only_to_the_account_the_save_belongs_to()
    {
        var uid = _run.AddPlayer("ana@example.com", "Ana", more: new() { ["points"] = 5L });
        _run.SignInDirect("ana@example.com");
        var save = _run.AddSaveGame();

        bool done = false;
        IEnumeratorRunner(save.PatchPlayerData("someone-else", 999), () => done = true);
        _run.Pump(() => done);
        Assert.Equal(5L, _run.Doc("players", uid).GetValue("points"));
        Assert.True(_run.Logged("PatchPlayerData: the save belongs to another account"));

        done = false;
        IEnumeratorRunner(save.PatchPlayerData(uid, 999), () => done = true);
        // Waits for the log line as well as the end of the routine, so the document is read after
        // the points were written.
        _run.Pump(() => done && _run.Logged("PatchPlayerData: points synced."));
        Assert.Equal(999L, _run.Doc("players", uid).GetValue("points"));
    }

    /// <summary>
    /// Runs the routine on the gateway and calls onEnd after it has finished, which lets the test
    /// start it without waiting and pump on its own condition.
    /// </summary>
    private void IEnumeratorRunner(System.Collections.IEnumerator routine, Action onEnd)
    {
        System.Collections.IEnumerator Wrapped() { yield return routine; onEnd(); }
        _run.Gateway.StartCoroutine(Wrapped());
    }
}
