/*
 * Checks sign-up and sign-in through the gateway and through SaveGame, looking at both the
 * reported result and what is left in the store. GatewayRun provides the gateway, the store behind
 * it and a Cloud object that can fail or hold a named operation and count its calls. Simple cases
 * run an operation to its end with SignUp or SignInByName. Races and timeouts start the coroutine
 * themselves, pump until a held call is reached, change something, and then release it.
 */
using Bantaro.Game.Core;
using Bantaro.Game.Online;
using Bantaro.Platform.Cloud;

namespace Bantaro.Game.Tests.Online;

[Collection("Engine")]
public class AccountTests : IDisposable
{
    private readonly GatewayRun _run = new();
    public void Dispose() => _run.Dispose();

    [Fact]
    public void Sign_up_writes_the_player_document_and_ends_signed_out()
    {
        var events = new List<bool>();
        // Subscribed before the sign-up so that the whole sequence is recorded: exactly one event,
        // with false, is expected.
        _run.Gateway.OnCanUseCheatButtonChanged += events.Add;

        var (ok, uid) = _run.SignUp("lakan@example.com", "secret1", "Lakan");

        Assert.True(ok);
        var doc = _run.Doc("players", uid!);
        // The cast to long unboxes, so it also fails if the points were stored as another number
        // type.
        Assert.Equal(("Lakan", "lakan@example.com", 0L), ((string)doc.GetValue("username")!, (string)doc.GetValue("email")!, (long)doc.GetValue("points")!));
        Assert.IsType<DateTime>(doc.GetValue("createdAt"));
        Assert.Equal("Lakan", _run.Db.GetAccount(uid!)!.DisplayName);
        // A successful sign-up does not leave the player signed in; signing in is a separate step.
        Assert.Null(_run.Gateway.CurrentUid);
        Assert.Equal(new[] { false }, events);
    }

    [Fact]
    public void A_taken_user_name_is_refused_exactly_and_another_letter_case_is_accepted()
    {
        _run.AddPlayer("first@example.com", "Lakan");
        Assert.Equal((false, "Username already taken"), _run.SignUp("second@example.com", "secret1", "Lakan"));
        // The refusal must come without an account for the second address, or that address would
        // be taken for nothing.
        Assert.Null(_run.Db.FindAccount("second@example.com"));
        Assert.True(_run.SignUp("third@example.com", "secret1", "lakan").ok);
    }

    [Fact]
    public void A_sign_up_whose_name_check_fails_creates_no_account()
    {
        // The name check is a query that runs before the account is created, so its failure ends
        // the sign-up with zero create calls and its message is passed on.
        _run.Cloud.Fail("query", "No connection.");
        Assert.Equal((false, "No connection."), _run.SignUp("lakan@example.com", "secret1", "Lakan"));
        Assert.Equal(0, _run.Cloud.Calls("create"));
        Assert.Null(_run.Db.FindAccount("lakan@example.com"));
    }

    [Fact]
    public void A_name_taken_on_another_device_during_sign_up_is_refused_by_the_store_and_leaves_no_account()
    {
        // Holding the document write stops the sign-up between its name check and its claim on the
        // name, the gap in which another device can take it.
        _run.Cloud.Hold("set");
        (bool ok, string? m)? result = null;
        _run.Gateway.StartCoroutine(_run.Gateway.SignUp("a@example.com", "secret1", "Lakan", (ok, m) => result = (ok, m)));
        _run.Pump(() => _run.Cloud.Calls("set") == 1); // the name check found the name free

        _run.AddPlayer("b@example.com", "Lakan"); // another device finishes its sign-up first
        _run.Cloud.Release("set");
        _run.Pump(() => result is not null);

        Assert.Equal((false, "Username already taken"), result);
        // The one document left belongs to the other device; the losing sign-up has also removed
        // its own account.
        Assert.Single(_run.Db.Query(new CloudQuery("players").WhereEqualTo("username", "Lakan")));
        Assert.Null(_run.Db.FindAccount("a@example.com"));
        Assert.Null(_run.Gateway.CurrentUid);
    }

    [Fact]
    public void A_sign_up_whose_document_write_fails_removes_the_account_and_signs_out()
    {
        // The write comes after the account is created, so a failure here has to be undone by
        // deleting that account.
        _run.Cloud.Fail("set", "Write refused.");
        Assert.Equal((false, "Write refused."), _run.SignUp("lakan@example.com", "secret1", "Lakan"));
        Assert.Null(_run.Gateway.CurrentUid);
        Assert.Null(_run.Db.FindAccount("lakan@example.com"));

        _run.Cloud.Heal("set");
        Assert.True(_run.SignUp("lakan@example.com", "secret1", "Lakan").ok); // the address is free again
    }

    [Fact]
    public void Sign_in_by_user_name_answers_each_case_with_its_text()
    {
        // Five billion points do not fit an int, so the sign-in reports them capped at
        // int.MaxValue, 2,147,483,647.
        var uid = _run.AddPlayer("ana@example.com", "Ana", verified: false, more: new() { ["points"] = 5_000_000_000L });
        // A player document with a name but no email: the name is found, yet there is no address
        // to sign in with.
        _run.Db.Set(new DocumentRef("players", "no-mail"), new Dictionary<string, object?> { ["username"] = "Ghost" });

        Assert.Equal((true, uid, "Ana", int.MaxValue), _run.SignInByName("Ana", "secret1")); // unverified accounts sign in
        // Signed out here so that the null check at the end speaks for the refused attempts.
        _run.Gateway.SignOut();
        Assert.Equal((false, "Username is required", null, 0), _run.SignInByName("", "secret1"));
        // an unknown name and a wrong password read the same, so the form does not tell which accounts exist
        Assert.Equal((false, FirebaseManager.WrongUsernameOrPassword, null, 0), _run.SignInByName("ana", "secret1"));
        Assert.Equal((false, "This account has no email on file. Contact support.", null, 0), _run.SignInByName("Ghost", "secret1"));
        Assert.Equal((false, FirebaseManager.WrongUsernameOrPassword, null, 0), _run.SignInByName("Ana", "wrong-password"));
        Assert.Null(_run.Gateway.CurrentUid);
    }

    [Fact]
    public void A_sign_in_whose_document_read_fails_reports_the_display_name_and_no_points()
    {
        var uid = _run.AddPlayer("ana@example.com", "Ana", more: new() { ["points"] = 70L });
        // Differs from the stored user name, so the result shows which source was used. The 70
        // points cannot be read and come back as 0, but the sign-in still succeeds.
        _run.Db.SetDisplayName(uid, "Ana D.");
        _run.Cloud.Fail("get");
        Assert.Equal((true, uid, "Ana D.", 0), _run.SignInByName("Ana", "secret1"));
    }

    [Fact]
    public void A_sign_in_that_times_out_does_not_leave_the_account_signed_in()
    {
        _run.AddPlayer("ana@example.com", "Ana");
        var save = _run.AddSaveGame();
        // A serialized copy lets the end of the test detect a change in any serialized field of
        // the save.
        string before = Bantaro.Platform.Json.FieldJson.Serialize(save.playerData!);
        _run.Cloud.Hold("signin");
        (bool ok, string? m)? result = null;
        save.StartCoroutine(save.LoginFirebaseByUsername("Ana", "secret1", (ok, m) => result = (ok, m)));
        // Makes sure the request has reached the held service before time moves on, so that the
        // timeout hits a sign-in already under way.
        _run.Pump(() => _run.Cloud.Calls("signin") == 1);
        _run.Advance(30.25f);
        Assert.Equal((false, SaveGame.TimedOutMessage), result);

        _run.Cloud.Release("signin"); // the service finishes the sign-in after all
        // Waits until the late sign-in shows up either as a current user or as a logged "given
        // up"; settling then lets the clean-up finish before the checks.
        _run.Pump(() => _run.Client.CurrentUser is not null || _run.Logged("given up"));
        _run.Settle();
        Assert.Null(_run.Gateway.CurrentUid);
        Assert.Equal(before, Bantaro.Platform.Json.FieldJson.Serialize(save.playerData!));
    }

    [Fact]
    public void A_sign_up_that_times_out_is_reported_and_the_save_is_untouched()
    {
        var save = _run.AddSaveGame();
        _run.Cloud.Hold("create");
        (bool ok, string? m)? result = null;
        save.StartCoroutine(save.SignupFirebase("ana@example.com", "Ana", "secret1", (ok, m) => result = (ok, m)));
        // Long enough to pass SaveGame's time limit while the account creation is still held.
        _run.Advance(30.25f);
        Assert.Equal((false, SaveGame.TimedOutMessage), result);
        _run.Cloud.Release("create");
        _run.Settle();
        Assert.Null(_run.Gateway.CurrentUid);
        // No player.txt means that neither the timeout nor the late completion wrote a local save.
        Assert.False(File.Exists(Path.Combine(_run.DataDir, "player.txt")));
    }
}
