/*
 * Keeps one signed-in account and runs all account, document, query, transaction and listener work
 * as HTTP calls to the game service. Ordinary operations go through CallAsync, which attaches an
 * ID token when one is wanted, and then SendAsync, which makes one request and turns failures into
 * CloudException. Account, tokens, expiry and session file change together under one lock, while
 * the account alone may be read without it. Since an await can outlast a sign-out or a switch of
 * account, code that stores a result afterwards first checks that the same user is still signed
 * in. Listeners run their own reconnecting loop on one long response each, outside CallAsync.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Bantaro.Platform.Http;

namespace Bantaro.Platform.Cloud;

/// <summary>
/// The game's handle on the cloud through the game service's HTTP API (/api/cloud/): the service holds the
/// store and applies the access rules; this side keeps only the sign-in (a refresh token in the session file,
/// owner-readable) and short ID tokens. Transactions are optimistic: reads carry versions, and a commit that
/// finds a read document changed is run again. Listeners follow server-sent events and reconnect after a
/// dropped connection. Snapshots are handed to the main thread.
/// </summary>
public sealed class CloudServiceClient : ICloudAuth, ICloudDocuments, IDisposable
{
    public const string SessionFileName = CloudClient.SessionFileName;
    /// <summary>
    /// Counts every run of the body, the first included. When the twelfth commit is aborted too,
    /// the Aborted error goes to the caller.
    /// </summary>
    public const int TransactionAttempts = 12;
    /// <summary>
    /// A cached ID token is used only while more than this is left: with six minutes left it is
    /// returned, with five or less it is renewed. Tokens issued for five minutes or less would
    /// therefore be renewed at every use.
    /// </summary>
    private static readonly TimeSpan s_tokenRenewMargin = TimeSpan.FromMinutes(5);
    /// <summary>
    /// Longest silence a listener accepts before it drops the stream and reconnects. The service
    /// has to send some line, data or not, more often than this to keep a quiet stream open.
    /// </summary>
    private static readonly TimeSpan s_listenIdle = TimeSpan.FromSeconds(45);

    private readonly Func<string> _baseUrl;
    private readonly string? _sessionFile;
    private readonly HttpClient _http;
    /// <summary>
    /// Guards the account, both tokens, the expiry and the writing and deleting of the session
    /// file, so a late save cannot bring back a sign-in that was just removed. It is not held
    /// across an await or while StateChanged runs.
    /// </summary>
    private readonly object _sessionLock = new();
    /// <summary>
    /// Cancelled by Dispose and linked into each request and listener, so one cancel ends them
    /// together.
    /// </summary>
    private readonly CancellationTokenSource _closing = new();
    /// <summary>
    /// Volatile because many reads skip the lock. A change puts a new object here instead of
    /// altering the present one, so a reader holds a consistent account.
    /// </summary>
    private volatile CloudUser? _user;
    private string? _refreshToken;
    private string? _idToken;
    /// <summary>
    /// In UTC, and meaningful only while an ID token is held.
    /// </summary>
    private DateTime _idTokenExpires;
    /// <summary>
    /// Either 0 or 1: 1 once the present outage has been logged, back to 0 when the service answers
    /// with success.
    /// </summary>
    private int _unreachableLogged;

    /// <summary>Seconds an ordinary call may take before it fails as unavailable.</summary>
    public TimeSpan RequestTimeout { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>How listener snapshots reach the main thread; by default the current engine's main-thread queue.</summary>
    public Func<Action<Action>> DispatcherFactory { get; set; } = () =>
    {
        // The engine is looked up once, when the factory runs inside Listen, so a listener keeps
        // posting to the engine that was current at its start.
        var engine = Engine.Current;
        return a => engine.MainThread.Post(a);
    };

    /// <summary>
    /// Raised after a sign-in, a sign-out, an account deletion or an expired sign-in, on whichever
    /// thread finished that work. A new display name, a reload and the restore at construction do
    /// not raise it.
    /// </summary>
    public event Action? StateChanged;

    /// <param name="baseUrl">The service's origin, read at each call (the program may learn it after start).</param>
    /// <param name="sessionFile">Where the sign-in is kept between runs; null keeps it in memory only.</param>
    public CloudServiceClient(Func<string> baseUrl, string? sessionFile, HttpMessageHandler? handler = null)
    {
        _baseUrl = baseUrl;
        _sessionFile = sessionFile;
        // The client's own timeout is switched off because SendAsync sets a deadline for each call
        // from RequestTimeout; otherwise a longer RequestTimeout would be cut short by the client.
        _http = new HttpClient(handler ?? ServerCertificates.Handler()) { Timeout = Timeout.InfiniteTimeSpan };
        RestoreSession();
    }

    private string Url(string path)
    {
        // A trailing slash is trimmed so that joining the path does not double it.
        var origin = (_baseUrl() ?? "").TrimEnd('/');
        var url = origin + "/api/cloud" + path;
        // Checked at every call because the address may change between calls. A null refusal means
        // the address is accepted.
        var refusal = HttpAddressPolicy.Check(url, out _);
        if (refusal is not null) throw new CloudException(CloudErrorCode.Unavailable, $"The game service address \"{origin}\" cannot be used: {refusal}");
        return url;
    }

    // ---- accounts ----

    public CloudUser? CurrentUser => _user;

    /// <summary>
    /// Only an address that the policy refuses counts as unavailable. A blank address and a service
    /// that does not answer both give Available, so the game can start offline.
    /// </summary>
    public async Task<CloudDependencyStatus> CheckDependenciesAsync()
    {
        // The program may learn the local service's address only after this check; calls read it when they run.
        if (string.IsNullOrWhiteSpace(_baseUrl())) return CloudDependencyStatus.Available;
        // Tried apart from the call below, because a refused address and a silent service both
        // arrive as Unavailable and could not be told apart in one try.
        try { Url("/status"); }
        catch (CloudException e)
        {
            Log.Error("CloudServiceClient: " + e.Message);
            return CloudDependencyStatus.UnavailableOther;
        }
        try { await CallAsync(HttpMethod.Get, "/status", null, auth: false); }
        catch (CloudException e)
        {
            // Play goes on offline; each call tells its own failure and works again once the service is back.
            Log.Warning($"CloudServiceClient: the game service does not answer yet ({e.Message}); playing on the local save until it does.");
        }
        return CloudDependencyStatus.Available;
    }

    /// <summary>
    /// Sent without a token, so an account already signed in plays no part in the request;
    /// StartSession replaces it only once the service has accepted.
    /// </summary>
    public async Task<CloudUser> CreateUserAsync(string email, string password) =>
        StartSession(await CallAsync(HttpMethod.Post, "/sign-up", w => { w.WriteString("email", email); w.WriteString("password", password); }, auth: false));

    public async Task<CloudUser> SignInAsync(string email, string password) =>
        StartSession(await CallAsync(HttpMethod.Post, "/sign-in", w => { w.WriteString("email", email); w.WriteString("password", password); }, auth: false));

    public void SignOut()
    {
        // Copied before the fields are cleared, because the background call needs the tokens after
        // the local session is gone.
        string? refresh, id;
        lock (_sessionLock)
        {
            if (_user is null) return;
            refresh = _refreshToken;
            id = _idToken;
            _user = null;
            _refreshToken = _idToken = null;
            DeleteSessionFile();
        }
        // Ending the tokens on the service may wait for the network; the local sign-out does not.
        _ = Task.Run(async () =>
        {
            try
            {
                await CallAsync(HttpMethod.Post, "/sign-out", w =>
                {
                    if (refresh is not null) w.WriteString("refreshToken", refresh);
                    // Null when the session was restored from the file and no ID token has been
                    // fetched since.
                    if (id is not null) w.WriteString("idToken", id);
                }, auth: false);
            }
            catch (CloudException e) { Log.Warning($"CloudServiceClient: could not end the session on the service: {e.Message}"); }
        });
        // Raised without waiting for the service, so being offline does not delay the sign-out.
        StateChanged?.Invoke();
    }

    public async Task SetDisplayNameAsync(string displayName)
    {
        var user = RequireUser();
        await CallAsync(HttpMethod.Post, "/display-name", w => w.WriteString("displayName", displayName ?? ""), auth: true);
        lock (_sessionLock)
        {
            // Another account may have signed in during the call; the new name belongs to the
            // earlier one and must not be put on it.
            if (_user?.UserId != user.UserId) return;
            _user = _user with { DisplayName = displayName ?? "" };
            SaveSessionFile();
        }
    }

    public async Task DeleteUserAsync()
    {
        var user = RequireUser();
        await CallAsync(HttpMethod.Post, "/delete-account", null, auth: true);
        // EndSession answers false if this account is no longer the current one, and then there is
        // no change to announce.
        if (EndSession(user.UserId)) StateChanged?.Invoke();
    }

    public async Task ReloadAsync()
    {
        var user = RequireUser();
        // The token answer carries the account's present details, so a forced renewal is also the
        // way to refresh them; the token itself is not needed here.
        await RenewIdTokenAsync(user);
    }

    public async Task<string> GetIdTokenAsync(bool forceRefresh = false)
    {
        var user = RequireUser();
        // Token and expiry are read under one lock, so the expiry always belongs to the token
        // being judged.
        lock (_sessionLock)
            if (!forceRefresh && _idToken is not null && _idTokenExpires - DateTime.UtcNow > s_tokenRenewMargin) return _idToken;
        return await RenewIdTokenAsync(user);
    }

    // Trades the refresh token for a new ID token; the answer also carries the account as it is now.
    private async Task<string> RenewIdTokenAsync(CloudUser user)
    {
        string? refresh;
        lock (_sessionLock) refresh = _refreshToken;
        JsonElement answer;
        try
        {
            // This must stay auth: false. With auth, CallAsync would ask GetIdTokenAsync for a
            // token, which would come back here without end.
            answer = await CallAsync(HttpMethod.Post, "/token", w => w.WriteString("refreshToken", refresh ?? ""), auth: false);
        }
        catch (CloudException e) when (e.Code == CloudErrorCode.Unauthenticated)
        {
            // Only a rejected refresh token ends the session. Other failures, such as Unavailable,
            // pass through and leave the account signed in, so an outage signs nobody out.
            Log.Info("CloudServiceClient: the saved sign-in has expired; nobody is signed in.");
            if (EndSession(user.UserId)) StateChanged?.Invoke();
            throw;
        }
        var token = answer.GetProperty("idToken").GetString()!;
        var lifetime = TimeSpan.FromSeconds(answer.GetProperty("expiresInSeconds").GetInt64());
        // The whole answer is read before the lock, so a missing property throws while the old
        // session is still intact.
        var fresh = ReadUser(answer.GetProperty("user"));
        lock (_sessionLock)
        {
            // If the account changed during the call, this token belongs to the earlier one.
            // Storing it would pair one user with another's token, so the call fails instead.
            if (_user?.UserId != user.UserId) throw new CloudException(CloudErrorCode.Unauthenticated, "The signed-in account changed.");
            _user = fresh;
            _idToken = token;
            // Counted from the local clock plus the lifetime in the answer, so the service's clock
            // need not agree with this machine's.
            _idTokenExpires = DateTime.UtcNow + lifetime;
            SaveSessionFile();
        }
        return token;
    }

    private CloudUser RequireUser() => _user ?? throw new CloudException(CloudErrorCode.Unauthenticated, "No account is signed in.");

    /// <summary>
    /// A null e-mail or display name becomes an empty string, but a property that is absent throws.
    /// </summary>
    private static CloudUser ReadUser(JsonElement u) => new(
        u.GetProperty("uid").GetString()!, u.GetProperty("email").GetString() ?? "",
        u.GetProperty("displayName").GetString() ?? "", u.GetProperty("emailVerified").GetBoolean());

    /// <summary>
    /// Shared end of sign-up and sign-in. The fields are set before the save, which reads them, and
    /// the event follows outside the lock so that a slow handler does not hold up other threads.
    /// </summary>
    private CloudUser StartSession(JsonElement answer)
    {
        var user = ReadUser(answer.GetProperty("user"));
        lock (_sessionLock)
        {
            _user = user;
            _refreshToken = answer.GetProperty("refreshToken").GetString();
            _idToken = answer.GetProperty("idToken").GetString();
            _idTokenExpires = DateTime.UtcNow + TimeSpan.FromSeconds(answer.GetProperty("expiresInSeconds").GetInt64());
            SaveSessionFile();
        }
        StateChanged?.Invoke();
        return user;
    }

    /// <summary>
    /// Ends the session only if uid is still the current account, and returns whether it did. When
    /// two renewals fail at once, the first gets true and raises StateChanged; the second finds no
    /// matching user and stays quiet.
    /// </summary>
    private bool EndSession(string uid)
    {
        lock (_sessionLock)
        {
            if (_user?.UserId != uid) return false;
            _user = null;
            _refreshToken = _idToken = null;
            DeleteSessionFile();
            return true;
        }
    }

    // The account as last seen is kept with the token, so a run without the service still knows who plays.
    private void RestoreSession()
    {
        // Needs no lock, as it runs only in the constructor. The file holds no ID token, so the
        // first call that needs one trades the refresh token for it.
        var s = CloudSessionFile.Read(_sessionFile, nameof(CloudServiceClient));
        if (s is null) return;
        _user = new CloudUser(s.uid, s.email ?? "", s.displayName ?? "", s.emailVerified);
        _refreshToken = s.refreshToken;
    }

    private void SaveSessionFile()
    {
        // Callers hold the session lock. Without both an account and a refresh token there is
        // nothing that could be restored later, so nothing is written.
        if (_user is { } u && _refreshToken is not null)
            new CloudSessionFile(u.UserId, _refreshToken, u.Email, u.DisplayName, u.IsEmailVerified).Write(_sessionFile, nameof(CloudServiceClient));
    }

    private void DeleteSessionFile() => CloudSessionFile.Delete(_sessionFile, nameof(CloudServiceClient));

    // ---- documents ----

    public async Task<DocumentSnapshot> GetAsync(DocumentRef doc) => (await GetVersionedAsync(doc)).snapshot;

    private async Task<(DocumentSnapshot snapshot, long version)> GetVersionedAsync(DocumentRef doc)
    {
        var answer = await CallAsync(HttpMethod.Post, "/get", w => w.WriteString("path", doc.ToString()), auth: true);
        return ReadSnapshot(answer);
    }

    /// <summary>
    /// Commits with an empty read list, so no version is checked, and an Aborted answer goes
    /// straight to the caller. Only RunTransactionAsync runs work again.
    /// </summary>
    public async Task SetAsync(DocumentRef doc, IReadOnlyDictionary<string, object?> fields, bool merge = false) =>
        await CommitAsync(Array.Empty<(DocumentRef, long)>(), new[] { Write(doc, merge ? "merge" : "replace", fields) });

    public Task UpdateAsync(DocumentRef doc, string field, object? value) =>
        UpdateAsync(doc, new Dictionary<string, object?> { [field] = value });

    public async Task UpdateAsync(DocumentRef doc, IReadOnlyDictionary<string, object?> fields) =>
        await CommitAsync(Array.Empty<(DocumentRef, long)>(), new[] { Write(doc, "update", fields) });

    public async Task<IReadOnlyList<DocumentSnapshot>> QueryAsync(CloudQuery query)
    {
        var answer = await CallAsync(HttpMethod.Post, "/query", w =>
        {
            w.WriteString("collection", query.Collection);
            // The field name decides whether there is a filter. With a field set, a null value is
            // still sent, so filtering on null differs from not filtering.
            if (query.WhereField is not null)
            {
                w.WriteString("whereField", query.WhereField);
                w.WritePropertyName("whereValue");
                CloudValues.WriteWireValue(w, CloudValues.Normalize(query.WhereValue, false, query.WhereField));
            }
            if (query.OrderField is not null) w.WriteString("orderField", query.OrderField);
            w.WriteBoolean("descending", query.Descending);
            w.WriteNumber("limit", query.Limit);
        }, auth: true);
        return answer.GetProperty("documents").EnumerateArray().Select(e => ReadSnapshot(e).snapshot).ToList();
    }

    /// <summary>
    /// The body may run up to TransactionAttempts times, so effects it has outside the transaction
    /// are repeated. An exception from the body, a failed read included, is not retried; only an
    /// Aborted commit is.
    /// </summary>
    public async Task<T> RunTransactionAsync<T>(Func<ICloudTransaction, T> body)
    {
        // Attempts count from 1 and set the wait after a conflict: 5 to 19 ms after the first,
        // with the upper bound doubling until it stays at 639 ms from the sixth on.
        for (int attempt = 1; ; attempt++)
        {
            // A new transaction for each attempt, because the versions read last time are what
            // made the commit fail.
            var t = new RemoteTransaction(this);
            // The body reads synchronously, as it does on the embedded store: it runs off the calling thread.
            var value = await Task.Run(() => body(t));
            if (t.Writes.Count == 0) return value;
            try
            {
                await CommitAsync(t.Reads, t.Writes);
                return value;
            }
            catch (CloudException e) when (e.Code == CloudErrorCode.Aborted && attempt < TransactionAttempts)
            {
                // Back off with jitter, so writers that keep meeting on one document spread apart.
                await Task.Delay(Random.Shared.Next(5, 10 << Math.Min(attempt, 6)));
            }
        }
    }

    /// <summary>
    /// Kind is "replace", "merge" or "update" and goes to the service as it stands.
    /// </summary>
    private sealed record PendingWrite(DocumentRef Doc, string Kind, Dictionary<string, object?> Fields);

    /// <summary>
    /// Checks and normalizes the fields before anything is sent, for single writes and transactions
    /// alike. They go into a new dictionary, so keys the caller adds or removes later do not reach
    /// the pending write.
    /// </summary>
    private static PendingWrite Write(DocumentRef doc, string kind, IReadOnlyDictionary<string, object?> fields)
    {
        ArgumentNullException.ThrowIfNull(fields);
        var normalized = new Dictionary<string, object?>(fields.Count);
        foreach (var kv in fields)
        {
            if (string.IsNullOrEmpty(kv.Key)) throw new CloudException(CloudErrorCode.InvalidArgument, "A field name is empty.");
            // The marker is recognised by reference, not by value. A replace sends the complete
            // set of fields, so leaving a field out already removes it.
            if (ReferenceEquals(kv.Value, FieldValue.Delete) && kind == "replace")
                throw new CloudException(CloudErrorCode.InvalidArgument, $"Field \"{kv.Key}\": a delete marker needs a merge or an update.");
            normalized[kv.Key] = CloudValues.Normalize(kv.Value, true, kv.Key);
        }
        return new PendingWrite(doc, kind, normalized);
    }

    /// <summary>
    /// Sends the versions read and the writes in one request, so the service can compare and apply
    /// them together. Both arrays are written even when empty.
    /// </summary>
    private Task CommitAsync(IReadOnlyList<(DocumentRef doc, long version)> reads, IReadOnlyList<PendingWrite> writes) =>
        CallAsync(HttpMethod.Post, "/commit", w =>
        {
            w.WriteStartArray("reads");
            foreach (var (doc, version) in reads)
            {
                w.WriteStartObject();
                w.WriteString("path", doc.ToString());
                w.WriteNumber("version", version);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("writes");
            foreach (var pw in writes)
            {
                w.WriteStartObject();
                w.WriteString("path", pw.Doc.ToString());
                w.WriteString("kind", pw.Kind);
                w.WritePropertyName("fields");
                CloudValues.WriteFields(w, pw.Fields);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }, auth: true);

    /// <summary>
    /// Reads go to the service at once and record their version, while writes are only collected
    /// until RunTransactionAsync commits them.
    /// </summary>
    private sealed class RemoteTransaction(CloudServiceClient client) : ICloudTransaction
    {
        public readonly List<(DocumentRef doc, long version)> Reads = new();
        public readonly List<PendingWrite> Writes = new();

        public DocumentSnapshot Get(DocumentRef doc)
        {
            // Get asks the service, which does not know the collected writes yet, so a read after
            // a write would show the old state.
            if (Writes.Count > 0) throw new CloudException(CloudErrorCode.InvalidArgument, "A transaction must do all its reads before its writes.");
            // Blocks its thread until the answer is there. RunTransactionAsync runs the body on
            // the thread pool for this reason: blocking a thread that the continuation must return
            // to would deadlock.
            var (snap, version) = client.GetVersionedAsync(doc).GetAwaiter().GetResult();
            Reads.Add((doc, version));
            return snap;
        }

        public void Set(DocumentRef doc, IReadOnlyDictionary<string, object?> fields, bool merge = false) =>
            Writes.Add(CloudServiceClient.Write(doc, merge ? "merge" : "replace", fields));

        public void Update(DocumentRef doc, IReadOnlyDictionary<string, object?> fields) => Writes.Add(CloudServiceClient.Write(doc, "update", fields));

        public void Update(DocumentRef doc, string field, object? value) => Update(doc, new Dictionary<string, object?> { [field] = value });
    }

    private static (DocumentSnapshot snapshot, long version) ReadSnapshot(JsonElement e)
    {
        var doc = DocumentRef.Parse(e.GetProperty("path").GetString() ?? "");
        bool exists = e.GetProperty("exists").GetBoolean();
        // Stays -1 when the answer has no version or the number does not fit a long.
        long version = e.TryGetProperty("version", out var v) && v.TryGetInt64(out var n) ? n : -1;
        // A document that does not exist gives a snapshot with null fields, and its "data" is not
        // looked at.
        return (new DocumentSnapshot(doc, exists ? CloudValues.ReadFields(e.GetProperty("data")) : null), version);
    }

    // ---- listeners ----

    public ListenerRegistration Listen(DocumentRef doc, Action<DocumentSnapshot> onSnapshot)
    {
        // Called here, on the caller's thread, and not in the background task, so the dispatcher
        // is chosen where the listener is started.
        var post = DispatcherFactory();
        var stop = CancellationTokenSource.CreateLinkedTokenSource(_closing.Token);
        ListenerRegistration? registration = null;
        registration = new ListenerRegistration(() => { try { stop.Cancel(); } catch (ObjectDisposedException) { } });
        // Null when nobody is signed in; the listener then connects without a token and ends as
        // soon as somebody signs in.
        var uid = _user?.UserId;
        // IsStopped is tested when the posted action runs, not when it is queued, so a snapshot
        // still waiting when the listener is stopped is dropped.
        _ = Task.Run(() => ListenLoop(doc, uid, snap => post(() => { if (!registration.IsStopped) onSnapshot(snap); }), stop.Token));
        return registration;
    }

    private async Task ListenLoop(DocumentRef doc, string? uid, Action<DocumentSnapshot> deliver, CancellationToken stop)
    {
        // Lies below the -1 that ReadSnapshot falls back to, so the first snapshot counts as a
        // change.
        long lastVersion = long.MinValue;
        // Wait before the next connection: 200 ms, then 400, 800, 1600, 3200 and 5000 from there
        // on. A successful connection sets it back to 200 ms.
        var delay = TimeSpan.FromMilliseconds(200);
        // Set after the service rejects a token, so the next round forces a new one in place of
        // the cached one that just failed.
        bool renew = false;
        while (!stop.IsCancellationRequested)
        {
            // A listener belongs to the account that started it.
            if (_user?.UserId != uid) return;
            try
            {
                // No address yet: the program's own service is still starting.
                if (string.IsNullOrWhiteSpace(_baseUrl())) throw new OperationCanceledException();
                // The document path holds slashes, so it is escaped to travel as one query value.
                using var request = new HttpRequestMessage(HttpMethod.Get, Url("/listen?path=" + Uri.EscapeDataString(doc.ToString())));
                if (uid is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", await GetIdTokenAsync(renew));
                renew = false;
                // Returns as soon as the headers are in. The default would wait for the complete
                // body, which an open event stream does not finish.
                using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, stop);
                if (!response.IsSuccessStatusCode)
                {
                    var error = await ErrorOf(response, stop);
                    // A refusal ends the listener for good, as the same account would be refused
                    // again. Other errors are thrown to the catch below and tried again after the
                    // delay.
                    if (error.Code == CloudErrorCode.PermissionDenied) { Log.Warning($"CloudServiceClient: listening to {doc} was refused: {error.Message}"); return; }
                    if (error.Code == CloudErrorCode.Unauthenticated) renew = true;
                    throw error;
                }
                await using var stream = await response.Content.ReadAsStreamAsync(stop);
                using var reader = new StreamReader(stream, Encoding.UTF8);
                // Cancelled either by the stop or by silence. Silence alone leaves stop untouched,
                // so it passes the first catch, is noted as an outage and leads to a reconnect.
                using var idle = CancellationTokenSource.CreateLinkedTokenSource(stop);
                idle.CancelAfter(s_listenIdle);
                Interlocked.Exchange(ref _unreachableLogged, 0);
                delay = TimeSpan.FromMilliseconds(200);
                var data = new StringBuilder();
                string? line;
                // A null line means the service closed the stream; the loop then waits and
                // reconnects without logging.
                while ((line = await reader.ReadLineAsync(idle.Token)) is not null)
                {
                    // Any line restarts the clock, including those that carry no data and are
                    // otherwise ignored.
                    idle.CancelAfter(s_listenIdle);
                    // 6 is the length of "data: ". The pieces collect until an empty line ends the
                    // event and the JSON is parsed.
                    if (line.StartsWith("data: ", StringComparison.Ordinal)) data.Append(line, 6, line.Length - 6);
                    else if (line.Length == 0 && data.Length > 0)
                    {
                        using var json = JsonDocument.Parse(data.ToString());
                        data.Clear();
                        var (snap, version) = ReadSnapshot(json.RootElement);
                        // After a reconnect the current state comes again; only a change is delivered.
                        if (version == lastVersion) continue;
                        lastVersion = version;
                        deliver(snap);
                    }
                }
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested) { return; }
            catch (OperationCanceledException) when (string.IsNullOrWhiteSpace(_baseUrl())) { }
            catch (Exception e) when (e is CloudException or HttpRequestException or IOException or OperationCanceledException or JsonException or KeyNotFoundException or InvalidOperationException)
            {
                // A rejected refresh token has already ended the session inside RenewIdTokenAsync,
                // so the listener's account is gone and reconnecting is pointless.
                if (e is CloudException { Code: CloudErrorCode.Unauthenticated } && _user?.UserId != uid) return;
                NoteUnreachable($"listening to {doc}: {e.Message}");
            }
            try { await Task.Delay(delay, stop); }
            catch (OperationCanceledException) { return; }
            delay = TimeSpan.FromTicks(Math.Min(delay.Ticks * 2, TimeSpan.FromSeconds(5).Ticks));
        }
    }

    // ---- the wire ----

    private async Task<JsonElement> CallAsync(HttpMethod method, string path, Action<Utf8JsonWriter>? body, bool auth)
    {
        // The first try uses the cached token; if the service rejects it, the second forces a
        // renewal, and a second rejection goes to the caller. The body callback can therefore run
        // twice and must write the same content each time.
        for (int attempt = 0; ; attempt++)
        {
            string? token = null;
            // With nobody signed in, the call goes out without a token and the service decides. A
            // failed renewal throws from here, outside the try, and is not repeated.
            if (auth && _user is not null) token = await GetIdTokenAsync(forceRefresh: attempt > 0);
            try
            {
                return await SendAsync(method, path, body, token);
            }
            catch (CloudException e) when (e.Code == CloudErrorCode.Unauthenticated && token is not null && attempt == 0)
            {
                // The ID token ended early (the service restarted on another store, a password reset): renew once.
            }
        }
    }

    private async Task<JsonElement> SendAsync(HttpMethod method, string path, Action<Utf8JsonWriter>? body, string? token)
    {
        using var request = new HttpRequestMessage(method, Url(path));
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (body is not null)
        {
            using var ms = new MemoryStream();
            // Disposing the writer flushes it, so this inner using must close before ms.ToArray(),
            // or the end of the JSON would be missing.
            using (var w = new Utf8JsonWriter(ms))
            {
                w.WriteStartObject();
                body(w);
                w.WriteEndObject();
            }
            request.Content = new ByteArrayContent(ms.ToArray());
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        }
        // One deadline covers both the request and the reading of the answer, and Dispose cancels
        // through the same token.
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_closing.Token);
        timeout.CancelAfter(RequestTimeout);
        HttpResponseMessage response;
        try { response = await _http.SendAsync(request, timeout.Token); }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
        {
            var message = e is OperationCanceledException ? "it did not answer in time" : e.Message;
            NoteUnreachable(message);
            throw new CloudException(CloudErrorCode.Unavailable, $"The game service cannot be reached ({message}).", e);
        }
        using (response)
        {
            if (!response.IsSuccessStatusCode) throw await ErrorOf(response, timeout.Token);
            Interlocked.Exchange(ref _unreachableLogged, 0);
            try
            {
                var bytes = await response.Content.ReadAsByteArrayAsync(timeout.Token);
                using var doc = JsonDocument.Parse(bytes);
                // The element points into doc, which is disposed on return; the clone stays usable
                // for the caller.
                return doc.RootElement.Clone();
            }
            catch (Exception e) when (e is JsonException or HttpRequestException or OperationCanceledException or IOException)
            {
                // The status was already a success here, so after a commit this Unavailable does
                // not mean that the writes were not applied.
                throw new CloudException(CloudErrorCode.Unavailable, $"The game service's answer could not be read ({e.Message}).", e);
            }
        }
    }

    /// <summary>
    /// Builds the exception and leaves the throwing to the caller. A body that cannot be read
    /// counts as empty text, which fails to parse, so the HTTP status alone then decides the code.
    /// </summary>
    private static async Task<CloudException> ErrorOf(HttpResponseMessage response, CancellationToken cancel)
    {
        string text = "";
        try { text = await response.Content.ReadAsStringAsync(cancel); }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException) { }
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            var message = root.TryGetProperty("error", out var m) && m.ValueKind == JsonValueKind.String ? m.GetString()! : $"HTTP {(int)response.StatusCode}";
            // A known name in "code" wins over the status: "WeakPassword" gives WeakPassword,
            // while an answer with status 409 and no code gives Aborted.
            var code = root.TryGetProperty("code", out var c) && c.ValueKind == JsonValueKind.String && Enum.TryParse<CloudErrorCode>(c.GetString(), out var parsed)
                ? parsed : CodeOf((int)response.StatusCode);
            return new CloudException(code, message);
        }
        catch (JsonException)
        {
            return new CloudException(CodeOf((int)response.StatusCode), $"The game service answered HTTP {(int)response.StatusCode}.");
        }
    }

    /// <summary>
    /// Other methods act on these codes: Unauthenticated makes CallAsync renew the token and
    /// Aborted makes a transaction run again. Statuses not listed, such as 500 or 503, become
    /// Unavailable.
    /// </summary>
    private static CloudErrorCode CodeOf(int status) => status switch
    {
        400 or 413 => CloudErrorCode.InvalidArgument,
        401 => CloudErrorCode.Unauthenticated,
        403 => CloudErrorCode.PermissionDenied,
        404 => CloudErrorCode.NotFound,
        409 => CloudErrorCode.Aborted,
        _ => CloudErrorCode.Unavailable,
    };

    // An outage is logged once, not once per call or per reconnect.
    private void NoteUnreachable(string message)
    {
        // Exchange returns the old value, so among threads that fail together just the one that
        // finds 0 writes the warning.
        if (Interlocked.Exchange(ref _unreachableLogged, 1) == 0) Log.Warning("CloudServiceClient: the game service cannot be reached: " + message);
    }

    public void Dispose()
    {
        // Cancelled before the client is disposed, so that calls and listeners end through their
        // token. The session file stays, and the next start restores the sign-in from it.
        _closing.Cancel();
        _http.Dispose();
    }
}
