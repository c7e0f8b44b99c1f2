/*
 * Wraps a CloudDatabase so that document calls pass through CloudAccessRules under the signed-in
 * player's id. Signing in or creating an account leads to StartSession, which issues a refresh
 * token, stores it in memory and in the session file, and revokes the tokens it replaces; the
 * constructor restores that session on the next start. Id tokens are made on demand from a live
 * refresh token. The user and tokens change together under _sessionLock, while database calls and
 * StateChanged stay outside it. Document calls note the user id before their background work
 * starts.
 */
namespace Bantaro.Platform.Cloud;

/// <summary>
/// The game's handle on the embedded cloud: accounts and documents with the player's access rules. Work runs
/// on background tasks, so a frame never waits for the database; listener snapshots are handed to the main
/// thread. The sign-in is kept in a session file next to the database and survives restarts.
/// </summary>
public sealed class CloudClient : ICloudAuth, ICloudDocuments, IDisposable
{
    public const string SessionFileName = "cloud-session.json";
    /// <summary>
    /// An id token this close to expiry is replaced early, so that a caller has time to use it:
    /// with 4 minutes left a new one is issued, with 6 the cached one is returned.
    /// </summary>
    private static readonly TimeSpan s_tokenRenewMargin = TimeSpan.FromMinutes(5);

    private readonly bool _ownsDatabase;
    private readonly string? _sessionFile;
    private readonly object _sessionLock = new();
    /// <summary>
    /// Volatile because CurrentUser, Uid and RequireUser read it without the lock. After
    /// construction it is replaced only under _sessionLock, so that it stays in step with the
    /// tokens.
    /// </summary>
    private volatile CloudUser? _user;
    private string? _refreshToken;
    private string? _idToken;
    private DateTime _idTokenExpires;

    public CloudDatabase Database { get; }

    /// <summary>How listener snapshots reach the main thread; by default the current engine's main-thread queue.</summary>
    public Func<Action<Action>> DispatcherFactory { get; set; } = () =>
    {
        // The engine is looked up when the factory runs, on the thread that calls Listen, and
        // captured; the database's callback then needs no look-up of its own.
        var engine = Engine.Current;
        return a => engine.MainThread.Post(a);
    };

    /// <summary>
    /// Raised after a session starts, is signed out or is deleted, on the thread doing that work,
    /// which is a background thread except for SignOut. Handlers that touch scene objects must move
    /// to the main thread themselves. Reloading or renaming the user does not raise it.
    /// </summary>
    public event Action? StateChanged;

    public CloudClient(CloudDatabase database, string? sessionFile, bool ownsDatabase = false)
    {
        Database = database;
        _sessionFile = sessionFile;
        _ownsDatabase = ownsDatabase;
        RestoreSession();
    }

    /// <summary>The store of a data folder: "cloud.db" and the session file beside it.</summary>
    public static CloudClient OpenDataFolder(string dataDir, CloudSettings? settings = null) =>
        new(CloudDatabase.OpenFolder(dataDir, settings), Path.Combine(dataDir, SessionFileName), ownsDatabase: true);

    /// <summary>A private store in memory without a session file (tests).</summary>
    public static CloudClient InMemory(CloudSettings? settings = null) => new(CloudDatabase.OpenInMemory(settings), null, ownsDatabase: true);

    // ---- accounts ----

    public CloudUser? CurrentUser => _user;

    public Task<CloudDependencyStatus> CheckDependenciesAsync() => Task.Run(() =>
    {
        try
        {
            // Any real read proves that the store opens and answers; the result is not needed. A
            // failure becomes a status, so callers need not catch an exception.
            Database.ListCollection(CloudAccessRules.AdminConfig);
            return CloudDependencyStatus.Available;
        }
        catch (Exception e)
        {
            Log.Error($"CloudClient: the cloud database cannot be used: {e.Message}");
            return CloudDependencyStatus.UnavailableOther;
        }
    });

    public Task<CloudUser> CreateUserAsync(string email, string password) => Task.Run(() =>
    {
        var account = Database.CreateAccount(email, password);
        return StartSession(account);
    });

    public Task<CloudUser> SignInAsync(string email, string password) => Task.Run(() =>
    {
        var account = Database.CheckPassword(email, password);
        return StartSession(account);
    });

    public void SignOut()
    {
        string? refresh, id;
        lock (_sessionLock)
        {
            // Signing out twice does nothing and raises no second event.
            if (_user is null) return;
            refresh = _refreshToken;
            id = _idToken;
            _user = null;
            _refreshToken = _idToken = null;
            DeleteSessionFile();
        }
        // The local session is already gone here, so a database failure is only logged and the
        // player still ends up signed out.
        try
        {
            Database.RevokeToken(refresh);
            Database.RevokeToken(id);
        }
        catch (Exception e) { Log.Warning($"CloudClient: could not end the session in the database: {e.Message}"); }
        StateChanged?.Invoke();
    }

    public Task SetDisplayNameAsync(string displayName) => Task.Run(() =>
    {
        var user = RequireUser();
        Database.SetDisplayName(user.UserId, displayName);
        // The account may have changed while the database was working, so the cached copy is
        // updated only if the same user is still signed in.
        lock (_sessionLock) if (_user?.UserId == user.UserId) _user = _user with { DisplayName = displayName ?? "" };
    });

    public Task DeleteUserAsync() => Task.Run(() =>
    {
        var user = RequireUser();
        Database.DeleteAccount(user.UserId);
        bool changed;
        lock (_sessionLock)
        {
            // If another account signed in during the deletion, its session and file are left
            // alone and no event is raised.
            changed = _user?.UserId == user.UserId;
            if (changed)
            {
                _user = null;
                _refreshToken = _idToken = null;
                DeleteSessionFile();
            }
        }
        if (changed) StateChanged?.Invoke();
    });

    public Task ReloadAsync() => Task.Run(() =>
    {
        var user = RequireUser();
        string? refresh;
        lock (_sessionLock) refresh = _refreshToken;
        // The refresh token is checked first, so a session ended in the database is reported as
        // unauthenticated even while the account still exists. The local session is not cleared by
        // this failure.
        if (Database.CheckToken(CloudDatabase.TokenKinds.Refresh, refresh) is null)
            throw new CloudException(CloudErrorCode.Unauthenticated, CloudDatabase.BadTokenMessage);
        var account = Database.GetAccount(user.UserId) ?? throw new CloudException(CloudErrorCode.NotFound, "The account no longer exists.");
        lock (_sessionLock) if (_user?.UserId == user.UserId) _user = ToUser(account);
    });

    public Task<string> GetIdTokenAsync(bool forceRefresh = false) => Task.Run(() =>
    {
        var user = RequireUser();
        string? refresh;
        lock (_sessionLock)
        {
            if (!forceRefresh && _idToken is not null && _idTokenExpires - Database.Settings.UtcNow() > s_tokenRenewMargin) return _idToken;
            // Copied under the lock and used after it, so the database calls below do not block
            // other session work.
            refresh = _refreshToken;
        }
        if (Database.CheckToken(CloudDatabase.TokenKinds.Refresh, refresh) is null)
            throw new CloudException(CloudErrorCode.Unauthenticated, CloudDatabase.BadTokenMessage);
        var lifetime = Database.Settings.IdTokenLifetime;
        var token = Database.IssueToken(CloudDatabase.TokenKinds.Id, user.UserId, lifetime);
        lock (_sessionLock)
        {
            // Guards against a sign-out or account switch during the issue; otherwise one user's
            // token would be cached in another's session.
            if (_user?.UserId != user.UserId) throw new CloudException(CloudErrorCode.Unauthenticated, "The signed-in account changed.");
            _idToken = token;
            _idTokenExpires = Database.Settings.UtcNow() + lifetime;
        }
        // The previous token stays valid until it expires: a request may still be on its way with it.
        return token;
    });

    private CloudUser RequireUser() => _user ?? throw new CloudException(CloudErrorCode.Unauthenticated, "No account is signed in.");

    private static CloudUser ToUser(CloudDatabase.Account a) => new(a.UserId, a.Email, a.DisplayName, a.EmailVerified);

    private CloudUser StartSession(CloudDatabase.Account account)
    {
        // Issued before the lock and before any field changes, so if this throws the previous
        // session stays as it was.
        var refresh = Database.IssueToken(CloudDatabase.TokenKinds.Refresh, account.UserId, Database.Settings.RefreshTokenLifetime);
        string? oldRefresh, oldId;
        var user = ToUser(account);
        lock (_sessionLock)
        {
            oldRefresh = _refreshToken;
            oldId = _idToken;
            _user = user;
            _refreshToken = refresh;
            // The cached id token belonged to the replaced session; clearing it makes the next
            // GetIdTokenAsync issue a fresh one. Its expiry needs no reset, since it is read only
            // when a token is present.
            _idToken = null;
            SaveSessionFile(account.UserId, refresh);
        }
        Database.RevokeToken(oldRefresh);
        Database.RevokeToken(oldId);
        StateChanged?.Invoke();
        return user;
    }

    private void RestoreSession()
    {
        var s = CloudSessionFile.Read(_sessionFile, nameof(CloudClient));
        if (s is null) return;
        try
        {
            var info = Database.CheckToken(CloudDatabase.TokenKinds.Refresh, s.refreshToken);
            // The token must be live and belong to the user id named in the file, and the account
            // must still exist; failing any of these deletes the file.
            var account = info is null || info.UserId != s.uid ? null : Database.GetAccount(info.UserId);
            if (account is null)
            {
                Log.Info("CloudClient: the saved sign-in has expired; nobody is signed in.");
                DeleteSessionFile();
                return;
            }
            _user = ToUser(account);
            _refreshToken = s.refreshToken;
        }
        catch (CloudException e)
        {
            // Unlike an expired sign-in, a database error leaves the session file in place, so a
            // later start can try again.
            Log.Warning($"CloudClient: the saved sign-in could not be read ({e.Message}); nobody is signed in.");
        }
    }

    private void SaveSessionFile(string uid, string refreshToken) => new CloudSessionFile(uid, refreshToken).Write(_sessionFile, nameof(CloudClient));

    private void DeleteSessionFile() => CloudSessionFile.Delete(_sessionFile, nameof(CloudClient));

    // ---- documents ----

    private string? Uid => _user?.UserId;

    public Task<DocumentSnapshot> GetAsync(DocumentRef doc)
    {
        // Taken before the task starts, so the rules apply to whoever was signed in at the call,
        // even if the account changes before the read runs. The other document methods do the
        // same.
        var uid = Uid;
        return Task.Run(() => CloudAccessRules.FilterRead(uid, Database.Get(doc)));
    }

    public Task SetAsync(DocumentRef doc, IReadOnlyDictionary<string, object?> fields, bool merge = false)
    {
        var uid = Uid;
        // The rule check goes to RunTransaction as a callback over pending writes, so a write
        // inside a transaction meets the same rule as a single one.
        return Task.Run(() => Database.RunTransaction(t => { t.Set(doc, fields, merge); return true; }, w => CloudAccessRules.CheckWrite(uid, w)));
    }

    public Task UpdateAsync(DocumentRef doc, string field, object? value) =>
        UpdateAsync(doc, new Dictionary<string, object?> { [field] = value });

    public Task UpdateAsync(DocumentRef doc, IReadOnlyDictionary<string, object?> fields)
    {
        var uid = Uid;
        return Task.Run(() => Database.RunTransaction(t => { t.Update(doc, fields); return true; }, w => CloudAccessRules.CheckWrite(uid, w)));
    }

    public Task<IReadOnlyList<DocumentSnapshot>> QueryAsync(CloudQuery query)
    {
        var uid = Uid;
        return Task.Run(() =>
        {
            // The query is checked before the database is asked, and the returned function then
            // trims each document to the fields this user may see. ToList makes the trimming
            // happen inside the task.
            var show = CloudAccessRules.CheckQuery(uid, query);
            return (IReadOnlyList<DocumentSnapshot>)Database.Query(query).Select(show).ToList();
        });
    }

    public Task<T> RunTransactionAsync<T>(Func<ICloudTransaction, T> body)
    {
        var uid = Uid;
        return Task.Run(() => Database.RunTransaction(t => body(new RuledTransaction(t, uid)), w => CloudAccessRules.CheckWrite(uid, w)));
    }

    /// <summary>
    /// Filters what a transaction body reads. Writes pass straight through because
    /// RunTransactionAsync hands their check to the database.
    /// </summary>
    private sealed class RuledTransaction(ICloudTransaction inner, string? uid) : ICloudTransaction
    {
        public DocumentSnapshot Get(DocumentRef doc) => CloudAccessRules.FilterRead(uid, inner.Get(doc));
        public void Set(DocumentRef doc, IReadOnlyDictionary<string, object?> fields, bool merge = false) => inner.Set(doc, fields, merge);
        public void Update(DocumentRef doc, IReadOnlyDictionary<string, object?> fields) => inner.Update(doc, fields);
        public void Update(DocumentRef doc, string field, object? value) => inner.Update(doc, field, value);
    }

    public ListenerRegistration Listen(DocumentRef doc, Action<DocumentSnapshot> onSnapshot)
    {
        var uid = Uid;
        // A trial run on an empty snapshot: access depends on the collection and id, so a
        // forbidden document throws here, at the caller, before any listener is registered.
        CloudAccessRules.FilterRead(uid, new DocumentSnapshot(doc, null));
        var post = DispatcherFactory();
        ListenerRegistration? inner = null;
        // The caller gets this outer handle because the callback needs something to test that
        // exists before Database.Listen returns.
        var outer = new ListenerRegistration(() => inner?.Stop());
        inner = Database.Listen(doc, snap =>
        {
            DocumentSnapshot shown;
            // The user id is fixed at registration, so a later sign-in does not widen what this
            // listener shows. A refused snapshot is dropped, as there is no caller to throw to.
            try { shown = CloudAccessRules.FilterRead(uid, snap); }
            catch (CloudException) { return; }
            // Tested again on the dispatcher's side, because the listener may be stopped while a
            // snapshot waits in the queue.
            post(() => { if (!outer.IsStopped) onSnapshot(shown); });
        });
        // A stop that came before inner was assigned had nothing to act on, so it is passed on
        // here.
        if (outer.IsStopped) inner.Stop();
        return outer;
    }

    public void Dispose()
    {
        // A database passed in from outside stays open for its owner. The session is not ended, so
        // the saved sign-in works at the next start.
        if (_ownsDatabase) Database.Dispose();
    }
}
