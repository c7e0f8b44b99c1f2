using System.Collections;
using Bantaro.Platform;
using Bantaro.Platform.Cloud;

namespace Bantaro.Game.Online;

/// <summary>Sign-up and sign-in by user name: the account service knows e-mail addresses, players know user names.</summary>
public partial class FirebaseManager
{
    internal const string UsernameTaken = "Username already taken";
    internal const string UsernameRequired = "Username is required";
    public const string UsernameTakenMessage = UsernameTaken, UsernameRequiredMessage = UsernameRequired;
    internal const string UsernameNotFound = "Username not found";
    internal const string NoEmailOnFile = "This account has no email on file. Contact support.";
    /// <summary>What sign-in by user name says both for an unknown user name and for a wrong password, so the form
    /// does not tell a stranger which accounts exist.</summary>
    public const string WrongUsernameOrPassword = "The username or password is incorrect.";

    // Advanced by every sign-up and sign-in, so a sign-in given up earlier cannot sign out a later one.
    private int _authAttempt;

    public virtual IEnumerator SignUp(string email, string password, string username, Action<bool, string?>? onComplete)
    {
        if (!IsReady || auth is null || db is null) { onComplete?.Invoke(false, NotReady); yield break; }

        var query = Run(() => db.QueryAsync(new CloudQuery(PlayersCollection).WhereEqualTo("username", username).WithLimit(1)));
        while (!query.IsCompleted) yield return null;
        // A name that cannot be checked is not known to be free: creating the account anyway could give two
        // players one name.
        if (!query.IsCompletedSuccessfully) { onComplete?.Invoke(false, TaskError(query)); yield break; }
        if (query.Result.Count > 0) { onComplete?.Invoke(false, UsernameTaken); yield break; }

        StopListeningPlayerCheatEligibility();
        int attempt = ++_authAttempt;
        var created = Run(() => auth.CreateUserAsync(email, password));
        bool settled = false;
        try
        {
            while (!created.IsCompleted) yield return null;
            if (!created.IsCompletedSuccessfully) { settled = true; onComplete?.Invoke(false, TaskError(created)); yield break; }
            var user = created.Result;

            var named = Run(() => auth.SetDisplayNameAsync(username));
            while (!named.IsCompleted) yield return null;

            var write = Run(() => db.SetAsync(PlayerDoc(user.UserId), new Dictionary<string, object?>
            {
                ["username"] = username,
                ["email"] = email,
                ["points"] = 0,
                ["createdAt"] = FieldValue.ServerTimestamp,
            }));
            while (!write.IsCompleted) yield return null;
            if (!write.IsCompletedSuccessfully)
            {
                // An account without its players document could never sign in by user name and would hold
                // the address: remove it again, and never leave it signed in.
                string reason = write.Exception?.InnerException is CloudException { Code: CloudErrorCode.AlreadyExists } ? UsernameTaken : TaskError(write);
                var removed = Run(() => auth.DeleteUserAsync());
                while (!removed.IsCompleted) yield return null;
                if (!removed.IsCompletedSuccessfully) Log.Warning("FirebaseManager: the unfinished account could not be removed -> " + TaskError(removed));
                if (auth.CurrentUser?.UserId == user.UserId) auth.SignOut();
                settled = true;
                onComplete?.Invoke(false, reason);
                yield break;
            }

            yield return SendRegistrationVerification(user);
            auth.SignOut();
            settled = true;
            onComplete?.Invoke(true, user.UserId);
        }
        finally
        {
            if (!settled) SignOutWhenSettled(created, attempt);
        }
    }

    public virtual IEnumerator LookupEmailByUsername(string username, Action<bool, string?>? onComplete)
    {
        if (!IsReady || db is null) { onComplete?.Invoke(false, NotReady); yield break; }
        if (string.IsNullOrEmpty(username)) { onComplete?.Invoke(false, UsernameRequired); yield break; }
        var query = Run(() => db.QueryAsync(new CloudQuery(PlayersCollection).WhereEqualTo("username", username).WithLimit(1)));
        while (!query.IsCompleted) yield return null;
        if (!query.IsCompletedSuccessfully) { onComplete?.Invoke(false, TaskError(query)); yield break; }
        if (query.Result.Count == 0) { onComplete?.Invoke(false, UsernameNotFound); yield break; }
        var email = DictString(query.Result[0].Data, "email");
        if (string.IsNullOrEmpty(email)) { onComplete?.Invoke(false, NoEmailOnFile); yield break; }
        onComplete?.Invoke(true, email);
    }

    public virtual IEnumerator SignInWithUsername(string username, string password, Action<bool, string?, string?, int>? onComplete)
    {
        if (!IsReady) { onComplete?.Invoke(false, NotReady, null, 0); yield break; }
        bool found = false;
        string? emailOrReason = null;
        yield return LookupEmailByUsername(username, (ok, value) => { found = ok; emailOrReason = value; });
        if (!found) { onComplete?.Invoke(false, emailOrReason == UsernameNotFound ? WrongUsernameOrPassword : emailOrReason, null, 0); yield break; }
        yield return SignIn(emailOrReason!, password, (ok, idOrError, name, points) =>
            onComplete?.Invoke(ok, !ok && idOrError == CloudDatabase.WrongCredentialsMessage ? WrongUsernameOrPassword : idOrError, name, points));
    }

    public virtual IEnumerator SignIn(string email, string password, Action<bool, string?, string?, int>? onComplete)
    {
        if (!IsReady || auth is null || db is null) { onComplete?.Invoke(false, NotReady, null, 0); yield break; }
        StopListeningPlayerCheatEligibility();
        int attempt = ++_authAttempt;
        var signIn = Run(() => auth.SignInAsync(email, password));
        bool settled = false;
        try
        {
            while (!signIn.IsCompleted) yield return null;
            if (!signIn.IsCompletedSuccessfully) { settled = true; onComplete?.Invoke(false, TaskError(signIn), null, 0); yield break; }
            var user = signIn.Result;
            var read = Run(() => db.GetAsync(PlayerDoc(user.UserId)));
            while (!read.IsCompleted) yield return null;
            string? name = user.DisplayName;
            int points = 0;
            if (read.IsCompletedSuccessfully && read.Result.Exists)
            {
                if (read.Result.ContainsField("username")) name = DictString(read.Result.Data, "username");
                if (ReadLong(read.Result.Data, "points") is long p) points = Narrow(p);
            }
            settled = true;
            onComplete?.Invoke(true, user.UserId, name, points);
        }
        finally
        {
            if (!settled) SignOutWhenSettled(signIn, attempt);
        }
    }

    /// <summary>Sends the verification mail of a newly created account.</summary>
    public virtual IEnumerator SendRegistrationVerification(CloudUser user)
    {
        yield return SendBrandedVerification(user);
    }

    /// <summary>
    /// A sign-in or sign-up whose routine was stopped (its caller gave up waiting) must not leave the account
    /// signed in when the service finishes it afterwards.
    /// </summary>
    private void SignOutWhenSettled(Task<CloudUser> task, int attempt)
    {
        void SignOutIfStill()
        {
            if (attempt != _authAttempt || auth is null || !task.IsCompletedSuccessfully) return;
            if (auth.CurrentUser?.UserId != task.Result.UserId) return;
            auth.SignOut();
            Log.Info("FirebaseManager: a sign-in that was given up has been signed out again.");
        }
        if (task.IsCompleted) { SignOutIfStill(); return; }
        // Not left for a frame: the run may be ending, and the account service signs out from any thread.
        task.ContinueWith(_ => SignOutIfStill(), TaskScheduler.Default);
    }

    /// <summary>Starts a service call; one that throws at once becomes a failed task like any other.</summary>
    private static Task<T> Run<T>(Func<Task<T>> start)
    {
        try { return start(); }
        catch (Exception e) { return Task.FromException<T>(e); }
    }

    private static Task Run(Func<Task> start)
    {
        try { return start(); }
        catch (Exception e) { return Task.FromException(e); }
    }
}
