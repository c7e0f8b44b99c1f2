/*
 * Drives the gateway's cloud backup, restore and points routines against an in-memory store, and
 * checks both what the callback answers and what the players document then holds. A test creates
 * and signs in a player, runs a routine through GatewayRun, which steps frames until the callback
 * has fired, and reads the document straight from the database. The user id ties it together: it
 * names the document and must also stand as _id in a save for a backup to be accepted.
 */
using Bantaro.Game.Online;
using Bantaro.Platform.Cloud;

namespace Bantaro.Game.Tests.Online;

/// <summary>
/// Engine.Current and CloudServices.Factory are static, so classes that boot an engine share one
/// xUnit collection, whose tests do not run in parallel.
/// </summary>
[Collection("Engine")]
public class CloudSaveTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no account, document or
    /// fault carries over, not even between the rows of a theory.
    /// </summary>
    private readonly GatewayRun _run = new();
    public void Dispose() => _run.Dispose();

    private (bool ok, string? m) Backup(string json)
    {
        (bool, string?) result = default;
        _run.RunToEnd(done => _run.Gateway.BackupToCloud(json, 1, (ok, m) => { result = (ok, m); done(); }));
        return result;
    }

    /// <summary>
    /// A true answer with null text means the request went through but there is no save to give;
    /// false means the read itself failed.
    /// </summary>
    private (bool ok, string? text) Restore()
    {
        (bool, string?) result = default;
        _run.RunToEnd(done => _run.Gateway.RestoreFromCloud((ok, t) => { result = (ok, t); done(); }));
        return result;
    }

    /// <summary>
    /// The verified flag is set in the store before the sign-in. Entries in more are laid over the
    /// default fields, so they can replace username, email or points as well as add to them.
    /// </summary>
    private string SignedInPlayer(bool verified = true, Dictionary<string, object?>? more = null)
    {
        _run.AddPlayer("ana@example.com", "Ana", verified, more);
        return _run.SignInDirect("ana@example.com");
    }

    [Theory]
    [InlineData(40L, 25, 40L)]   // the cloud's better record stays
    [InlineData(null, -3, 0L)]   // no record anywhere, and a negative one is not a record
    [InlineData(5L, 30, 30L)]    // the device's better record goes up
    public void The_backup_keeps_the_better_Survival_record_in_the_field_and_in_the_save(long? stored, int local, long best)
    {
        // Neither of these two fields is part of a backup; they are here to show that it merges
        // into the document instead of replacing it.
        var more = new Dictionary<string, object?> { ["pendingGoldCredits"] = new List<object?> { new Dictionary<string, object?> { ["gold"] = 100L } }, ["createdAt"] = new DateTime(2026, 1, 2, 0, 0, 0, DateTimeKind.Utc) };
        // A null row leaves the field out altogether, which is the state of a player who has no
        // record yet.
        if (stored is not null) more["survivalBestKills"] = stored;
        var uid = SignedInPlayer(more: more);
        // Gold is spelled 12.5e0 on purpose: reading it as a number and writing it again would
        // normally give 12.5, so the text comparison below catches a save that was rebuilt instead
        // of edited in place.
        string json = $"{{\"_id\":\"{uid}\",\"name\":\"Ana\",\"Points\":420,\"SurvivalBestKills\":{local},\"Gold\":12.5e0,\"StageCompleted\":[]}}";

        Assert.Equal((true, "ok"), Backup(json));

        var doc = _run.Doc("players", uid);
        Assert.Equal(best, doc.GetValue("survivalBestKills"));
        // Only the one member changes: same place, same text for the others, compact.
        Assert.Equal($"{{\"_id\":\"{uid}\",\"name\":\"Ana\",\"Points\":420,\"SurvivalBestKills\":{best},\"Gold\":12.5e0,\"StageCompleted\":[]}}", doc.GetValue("saveData"));
        // The casts unbox, so they also check the type: a value stored as int would throw here.
        Assert.Equal((420L, 1L), ((long)doc.GetValue("points")!, (long)doc.GetValue("saveVersion")!));
        Assert.IsType<DateTime>(doc.GetValue("savedAt"));
        Assert.Equal(("Ana", "ana@example.com"), ((string)doc.GetValue("username")!, (string)doc.GetValue("email")!));
        Assert.True(doc.ContainsField("pendingGoldCredits") && doc.ContainsField("createdAt"));
        Assert.NotNull(_run.Gateway.LastCloudSaveUtc);
    }

    [Fact]
    public void A_save_without_the_Survival_member_gets_it_appended_last()
    {
        // The record exists only in the cloud field, so the 9 in the expected text must have been
        // carried from there into the save.
        var uid = SignedInPlayer(more: new() { ["survivalBestKills"] = 9L });
        Backup($"{{\"_id\":\"{uid}\",\"Points\":1}}");
        Assert.Equal($"{{\"_id\":\"{uid}\",\"Points\":1,\"SurvivalBestKills\":9}}", _run.Doc("players", uid).GetValue("saveData"));
    }

    [Fact]
    public void Two_backups_at_once_keep_the_larger_record_whichever_commits_last()
    {
        var uid = SignedInPlayer();
        for (int round = 0; round < 6; round++)
        {
            // Clears the 50 left by the round before; otherwise that stored value would win in
            // later rounds, however the two backups interleave.
            _run.Db.Set(new DocumentRef("players", uid), new Dictionary<string, object?> { ["survivalBestKills"] = FieldValue.Delete }, merge: true);
            // Even rounds start the 30 first and odd rounds the 50, so both starting orders are
            // tried three times.
            var (first, second) = round % 2 == 0 ? (30, 50) : (50, 30);
            int done = 0;
            // Both routines are started before any waiting, so the second begins while the first
            // can still be under way.
            _run.Gateway.StartCoroutine(_run.Gateway.BackupToCloud($"{{\"_id\":\"{uid}\",\"SurvivalBestKills\":{first}}}", 1, (_, _) => done++));
            _run.Gateway.StartCoroutine(_run.Gateway.BackupToCloud($"{{\"_id\":\"{uid}\",\"SurvivalBestKills\":{second}}}", 1, (_, _) => done++));
            _run.Pump(() => done == 2);
            var doc = _run.Doc("players", uid);
            // If 50 commits first, the backup carrying 30 has to see it and write 50 into its own
            // save text as well, so field and text agree in either order.
            Assert.Equal(50L, doc.GetValue("survivalBestKills"));
            Assert.Equal($"{{\"_id\":\"{uid}\",\"SurvivalBestKills\":50}}", doc.GetValue("saveData"));
        }
    }

    [Fact]
    public void Verification_is_tested_before_readiness_and_nothing_is_written_without_it()
    {
        var uid = SignedInPlayer(verified: false);
        // The gateway is ready here, so only the missing verification can refuse the backup.
        Assert.Equal((false, FirebaseManager.VerificationRequiredMessage), Backup($"{{\"_id\":\"{uid}\"}}"));
        Assert.False(_run.Doc("players", uid).ContainsField("saveData"));
        Assert.Null(_run.Gateway.LastCloudSaveUtc);

        // Verified but not ready: the second reason.
        _run.Db.SetEmailVerified(uid, true);
        // The client learns of the changed flag only through a reload; without it the gateway
        // would still see an unverified account.
        _run.Reload();
        Assert.True(_run.Gateway.IsEmailVerified);
        _run.Gateway.ready = false;
        // The account is still signed in and verified, so this answer comes from the readiness
        // flag alone. When both conditions fail, the verification message wins, as the start-up
        // tests show.
        Assert.Equal((false, "Not signed in"), Backup($"{{\"_id\":\"{uid}\"}}"));
    }

    [Fact]
    public void Another_account_s_record_or_a_text_that_is_not_a_record_is_never_backed_up()
    {
        var uid = SignedInPlayer();
        Assert.Equal((false, "This save belongs to another account."), Backup("{\"_id\":\"someone-else\",\"Points\":9}"));
        // A save with no _id is treated like one with a foreign _id, not as unowned.
        Assert.Equal((false, "This save belongs to another account."), Backup("{\"Points\":9}"));
        Assert.Equal((false, "The save is not a player record."), Backup("not json"));
        Assert.False(_run.Doc("players", uid).ContainsField("saveData"));
    }

    [Fact]
    public void Restore_reads_the_save_and_its_time_or_reports_each_gap()
    {
        var savedAt = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc);
        // The save is written straight into the store, so the time checked below can only come
        // from the document's savedAt field and not from an earlier backup.
        var uid = SignedInPlayer(more: new() { ["saveData"] = "{\"Points\":3}", ["savedAt"] = savedAt });
        Assert.Equal((true, "{\"Points\":3}"), Restore());
        Assert.Equal(savedAt, _run.Gateway.LastCloudSaveUtc);

        // Only the text goes and savedAt stays: a document without a save is a successful, empty
        // restore.
        _run.Db.Set(new DocumentRef("players", uid), new Dictionary<string, object?> { ["saveData"] = FieldValue.Delete }, merge: true);
        Assert.Equal((true, null), Restore());
        Assert.Equal(savedAt, _run.Gateway.LastCloudSaveUtc);

        // A failed read answers false and leaves the known sync time as it was, so an outage does
        // not look like a missing save.
        _run.Cloud.Fail("get");
        Assert.Equal((false, null), Restore());
        Assert.Equal(savedAt, _run.Gateway.LastCloudSaveUtc);
        // A fault stays until it is healed, and the next restore has to reach the store.
        _run.Cloud.Heal("get");

        _run.Db.Delete(new DocumentRef("players", uid));
        Assert.Equal((true, null), Restore());
        Assert.Equal(savedAt, _run.Gateway.LastCloudSaveUtc);
    }

    [Fact]
    public void Restore_while_unverified_gives_no_save_and_forgets_the_last_sync()
    {
        var uid = SignedInPlayer();
        Backup($"{{\"_id\":\"{uid}\"}}");
        Assert.NotNull(_run.Gateway.LastCloudSaveUtc);
        _run.Db.SetEmailVerified(uid, false);
        _run.Reload();

        // Being unverified is answered as "no save", not as an error, though the document still
        // holds one. Unlike the gaps in the test above, it also clears the sync time.
        Assert.Equal((true, null), Restore());
        Assert.Null(_run.Gateway.LastCloudSaveUtc);
    }

    [Fact]
    public void The_points_update_needs_the_document_and_the_merge_save_keeps_the_rest()
    {
        var uid = SignedInPlayer();
        (bool, string?) result = default;
        _run.RunToEnd(done => _run.Gateway.PatchPoints(77, (ok, m) => { result = (ok, m); done(); }));
        Assert.Equal((true, (string?)"ok"), result);
        Assert.Equal(77L, _run.Doc("players", uid).GetValue("points"));

        // SaveToCloud is given no email, so finding it afterwards shows that the write merged.
        _run.RunToEnd(done => _run.Gateway.SaveToCloud("Ana2", 78, (ok, m) => { result = (ok, m); done(); }));
        var doc = _run.Doc("players", uid);
        Assert.Equal(("Ana2", 78L, "ana@example.com"), ((string)doc.GetValue("username")!, (long)doc.GetValue("points")!, (string)doc.GetValue("email")!));

        _run.Db.Delete(new DocumentRef("players", uid));
        _run.RunToEnd(done => _run.Gateway.PatchPoints(5, (ok, m) => { result = (ok, m); done(); }));
        Assert.False(result.Item1);
        Assert.Contains("No document to update", result.Item2);
        // The failed update must not have created a document holding nothing but points.
        Assert.False(_run.Doc("players", uid).Exists);
    }
}
