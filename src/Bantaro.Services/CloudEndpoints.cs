/*
 * Exposes the cloud database as JSON calls and one event stream. Most routes are registered
 * through Post, which reads the JSON body in WithBody and runs the work inside Handle, where a
 * CloudException becomes an error reply with a matching status. Document handlers work out the
 * caller's uid first, then apply CloudAccessRules to what is read or written. Sign-up and sign-in
 * end in Session, which issues a long-term refresh token and an ID token; the token route later
 * trades the first for a new ID token. Listen writes its response itself and so stands outside the
 * Handle path.
 */
using System.Text;
using System.Text.Json;
using Bantaro.Platform.Cloud;

namespace Bantaro.Services;

/// <summary>
/// The cloud over HTTP under /api/cloud/: accounts, documents, queries, optimistic transactions and live
/// listeners (server-sent events). Every document call runs the access rules of the account whose ID token it
/// carries (none: signed out), here and nowhere else. Errors are {"code": name, "error": message}.
/// </summary>
internal static class CloudEndpoints
{
    public const string Prefix = "/api/cloud";
    /// <summary>A user-name look-up shows another player's address as this handle, which sign-in takes instead.</summary>
    public const string SignInHandlePrefix = "player:";
    /// <summary>
    /// The longest a stream stays silent before Listen writes a comment line.
    /// </summary>
    private static readonly TimeSpan s_keepAlive = TimeSpan.FromSeconds(15);

    public static void Map(WebApplication app, GameService svc)
    {
        var db = svc.Db;

        app.MapGet(Prefix + "/status", () => Handle(() =>
        {
            // The result is not used. The call makes the status depend on the store itself, so a
            // store that fails with a CloudException is reported as an error and not as ok.
            db.ListCollection(GameCollections.AdminConfig);
            return Results.Json(new { ok = true, backend = db.Backend });
        }));

        Post(app, "/sign-up", (ctx, body) =>
            Session(svc, db.CreateAccount(Str(body, "email") ?? "", Str(body, "password") ?? "")));

        Post(app, "/sign-in", (ctx, body) =>
        {
            var who = Str(body, "email") ?? "";
            var password = Str(body, "password") ?? "";
            // Turns a handle such as "player:u1" back into the address of account u1. An unknown
            // handle still goes on to CheckPassword, so its refusal comes from the same place as
            // that of a wrong password.
            if (who.StartsWith(SignInHandlePrefix, StringComparison.Ordinal))
            {
                var account = db.GetAccount(who[SignInHandlePrefix.Length..]);
                who = account?.Email ?? "";
            }
            return Session(svc, db.CheckPassword(who, password));
        });

        Post(app, "/token", (ctx, body) =>
        {
            // The refresh token is checked, not consumed, and no new one is sent back, so the
            // client goes on using the one it has.
            var info = db.CheckToken(CloudDatabase.TokenKinds.Refresh, Str(body, "refreshToken"));
            var account = info is null ? null : db.GetAccount(info.UserId);
            // Covers both a token that is not accepted and one whose account no longer exists.
            if (account is null) throw new CloudException(CloudErrorCode.Unauthenticated, CloudDatabase.BadTokenMessage);
            var lifetime = svc.Options.Cloud.IdTokenLifetime;
            var idToken = db.IssueToken(CloudDatabase.TokenKinds.Id, account.UserId, lifetime);
            return Results.Json(new { user = User(account), idToken, expiresInSeconds = (long)lifetime.TotalSeconds });
        });

        Post(app, "/sign-out", (ctx, body) =>
        {
            // Only tokens the caller holds can be named here, and ending a session is all they can do.
            db.RevokeToken(Str(body, "refreshToken"));
            db.RevokeToken(Str(body, "idToken"));
            return Results.Json(new { ok = true });
        });

        Post(app, "/display-name", (ctx, body) =>
        {
            var account = Require(svc, ctx);
            db.SetDisplayName(account.UserId, Str(body, "displayName") ?? "");
            return Results.Json(new { ok = true });
        });

        // Mapped without the Post helper because it needs no body; Post would answer 400 when no
        // JSON object is sent.
        app.MapPost(Prefix + "/delete-account", (HttpContext ctx) => Handle(() =>
        {
            var account = Require(svc, ctx);
            db.DeleteAccount(account.UserId);
            return Results.Json(new { ok = true });
        }));

        Post(app, "/get", (ctx, body) =>
        {
            var uid = Uid(svc, ctx);
            var doc = DocumentRef.Parse(Str(body, "path") ?? "");
            // The version is read together with the document, and the client can send it back as a
            // read in a commit to learn whether the document has changed since.
            var (snap, version) = db.GetVersioned(doc);
            return Snapshot(CloudAccessRules.FilterRead(uid, snap), version);
        });

        Post(app, "/query", (ctx, body) =>
        {
            var uid = Uid(svc, ctx);
            var query = new CloudQuery(Str(body, "collection") ?? "")
            {
                WhereField = Str(body, "whereField"),
                WhereValue = body.TryGetProperty("whereValue", out var wv) ? CloudValues.ReadWireValue(wv) : null,
                OrderField = Str(body, "orderField"),
                Descending = body.TryGetProperty("descending", out var d) && d.ValueKind == JsonValueKind.True,
                Limit = body.TryGetProperty("limit", out var l) && l.TryGetInt32(out var n) ? n : 0,
            };
            // Runs before the database is queried, so a refused query reads nothing. The function
            // it returns is then applied to each row.
            var show = CloudAccessRules.CheckQuery(uid, query);
            // In a look-up of players by user name, rows other than the caller's own have their
            // address replaced. For a signed-out caller uid is null, so that means all rows.
            bool lookup = query.Collection == GameCollections.Players && query.WhereField == GameCollections.Username && query.OrderField is null;
            var rows = db.Query(query).Select(show).Select(s => lookup && s.Id != uid ? HideAddress(s) : s).ToList();
            return Json(w =>
            {
                w.WriteStartObject();
                w.WriteStartArray("documents");
                // The version -2 is below the limit in WriteSnapshot, so the rows carry no
                // version.
                foreach (var s in rows) WriteSnapshot(w, s, -2);
                w.WriteEndArray();
                w.WriteEndObject();
            });
        });

        Post(app, "/commit", (ctx, body) =>
        {
            var uid = Uid(svc, ctx);
            // A "reads" member that is missing or not an array counts as no reads, and the commit
            // then depends on no document version.
            var reads = new List<(DocumentRef, long)>();
            if (body.TryGetProperty("reads", out var rs) && rs.ValueKind == JsonValueKind.Array)
                foreach (var r in rs.EnumerateArray())
                {
                    var doc = DocumentRef.Parse(Str(r, "path") ?? "");
                    // A transaction reads only what the rules let it read.
                    CloudAccessRules.FilterRead(uid, new DocumentSnapshot(doc, null));
                    // A read without a usable version is recorded as -1. The rule check above is
                    // called for the exception it can throw; its result is not needed, so it gets
                    // a snapshot without data.
                    reads.Add((doc, r.TryGetProperty("version", out var v) && v.TryGetInt64(out var n) ? n : -1));
                }
            var writes = new List<CloudDatabase.WriteRequest>();
            if (body.TryGetProperty("writes", out var ws) && ws.ValueKind == JsonValueKind.Array)
                foreach (var w in ws.EnumerateArray())
                {
                    // An unknown or missing kind throws while the list is still being built, so
                    // none of the commit's earlier writes have been stored.
                    var kind = Str(w, "kind") switch
                    {
                        "replace" => CloudDatabase.WriteKind.Replace,
                        "merge" => CloudDatabase.WriteKind.Merge,
                        "update" => CloudDatabase.WriteKind.Update,
                        var k => throw new CloudException(CloudErrorCode.InvalidArgument, $"Unknown write kind \"{k}\"."),
                    };
                    var fields = w.TryGetProperty("fields", out var f) ? CloudValues.ReadFields(f) : throw new CloudException(CloudErrorCode.InvalidArgument, "A write has no fields.");
                    writes.Add(new CloudDatabase.WriteRequest(DocumentRef.Parse(Str(w, "path") ?? ""), kind, fields));
                }
            // Reads alone are accepted: such a commit changes nothing and just confirms that the
            // versions still hold.
            if (writes.Count == 0 && reads.Count == 0) throw new CloudException(CloudErrorCode.InvalidArgument, "The commit holds nothing.");
            // The write rules are passed as a callback because they judge the pending writes,
            // which the database hands over during the commit. An exception from the callback or
            // from the commit itself reaches the client through Handle.
            db.CommitIfUnchanged(reads, writes, pending => CloudAccessRules.CheckWrite(uid, pending));
            return Results.Json(new { ok = true });
        });

        app.MapGet(Prefix + "/listen", Listen(svc));
    }

    // Server-sent events: the current state at once, then one event per change; a comment line every few
    // seconds keeps proxies from closing a quiet stream. A client that reconnects gets the current state again.
    private static RequestDelegate Listen(GameService svc) => async ctx =>
    {
        string? uid;
        DocumentRef doc;
        try
        {
            // Everything that can be refused is settled before the stream begins, because the
            // status code cannot be changed once output has been sent.
            uid = Uid(svc, ctx);
            doc = DocumentRef.Parse(ctx.Request.Query["path"].ToString());
            CloudAccessRules.FilterRead(uid, new DocumentSnapshot(doc, null));
        }
        catch (CloudException e)
        {
            await Error(e).ExecuteAsync(ctx);
            return;
        }
        ctx.Response.ContentType = "text/event-stream";
        ctx.Response.Headers.CacheControl = "no-cache";
        // Holds at most 16 snapshots and drops the oldest when full, so a slow client never holds
        // up the code that reports changes. Each item is a whole document, so after 20 unread
        // changes the client misses the first 4 but still ends with the newest state.
        var channel = System.Threading.Channels.Channel.CreateBounded<(DocumentSnapshot, long)>(
            new System.Threading.Channels.BoundedChannelOptions(16) { FullMode = System.Threading.Channels.BoundedChannelFullMode.DropOldest });
        // Disposed when the handler returns, which ties the listener's life to that of the
        // connection.
        using var registration = svc.Db.Listen(doc, (snap, version) => channel.Writer.TryWrite((snap, version)));
        // A stopping service ends its streams at once instead of waiting for them (the clients reconnect).
        var stopping = ctx.RequestServices.GetRequiredService<IHostApplicationLifetime>().ApplicationStopping;
        using var ends = CancellationTokenSource.CreateLinkedTokenSource(ctx.RequestAborted, stopping);
        var aborted = ends.Token;
        try
        {
            // Sent and flushed at once so that the client sees the stream open even before there
            // is a document to send. Lines that begin with a colon are comments in server-sent
            // events, and clients ignore them.
            await ctx.Response.WriteAsync(": listening\n\n", aborted);
            await ctx.Response.Body.FlushAsync(aborted);
            while (!aborted.IsCancellationRequested)
            {
                // A new source is needed for each round, because a cancelled one cannot be used
                // again. It fires after the keep-alive time or when the stream ends, and the
                // filter on the catch below tells the two apart.
                using var wait = CancellationTokenSource.CreateLinkedTokenSource(aborted);
                wait.CancelAfter(s_keepAlive);
                (DocumentSnapshot snap, long version) item;
                try { item = await channel.Reader.ReadAsync(wait.Token); }
                catch (OperationCanceledException) when (!aborted.IsCancellationRequested)
                {
                    await ctx.Response.WriteAsync(": keep-alive\n\n", aborted);
                    await ctx.Response.Body.FlushAsync(aborted);
                    continue;
                }
                DocumentSnapshot shown;
                // The rules run again for each change, since access may depend on what the
                // document now holds. A refused change is skipped and the stream stays open for
                // later ones.
                try { shown = CloudAccessRules.FilterRead(uid, item.snap); }
                catch (CloudException) { continue; }
                // The writer does not indent and escapes line breaks inside strings, so the JSON
                // stays on one line, as a single "data:" line requires.
                var json = Encoding.UTF8.GetString(JsonBytes(w => WriteSnapshot(w, shown, item.version)));
                await ctx.Response.WriteAsync("data: " + json + "\n\n", aborted);
                await ctx.Response.Body.FlushAsync(aborted);
            }
        }
        catch (OperationCanceledException) { }
        catch (IOException) { }
    };

    /// <summary>
    /// Issues both tokens for an account that has just been created or has passed its password
    /// check. The reported expiry is that of the ID token, not of the refresh token.
    /// </summary>
    private static IResult Session(GameService svc, CloudDatabase.Account account)
    {
        var db = svc.Db;
        var refreshToken = db.IssueToken(CloudDatabase.TokenKinds.Refresh, account.UserId, svc.Options.Cloud.RefreshTokenLifetime);
        var lifetime = svc.Options.Cloud.IdTokenLifetime;
        var idToken = db.IssueToken(CloudDatabase.TokenKinds.Id, account.UserId, lifetime);
        return Results.Json(new { user = User(account), refreshToken, idToken, expiresInSeconds = (long)lifetime.TotalSeconds });
    }

    private static object User(CloudDatabase.Account a) => new { uid = a.UserId, email = a.Email, displayName = a.DisplayName, emailVerified = a.EmailVerified };

    /// <summary>
    /// Replaces the address in a new snapshot: for the player u1 it becomes "player:u1", which
    /// sign-in accepts in place of the address. A document without the field is returned as it is.
    /// </summary>
    private static DocumentSnapshot HideAddress(DocumentSnapshot s)
    {
        if (!s.ContainsField(GameCollections.Email)) return s;
        var data = s.ToDictionary();
        data[GameCollections.Email] = SignInHandlePrefix + s.Id;
        return new DocumentSnapshot(s.Reference, data);
    }

    /// <summary>
    /// Null means signed out, which the access rules may still allow. It is returned only when no
    /// Authorization header was sent; a header that does not authenticate throws.
    /// </summary>
    private static string? Uid(GameService svc, HttpContext ctx)
    {
        var header = ctx.Request.Headers.Authorization.ToString();
        if (header.Length == 0) return null;
        // A token that was sent but no longer works is told as such, so the client can renew it.
        return (svc.Authenticate(ctx.Request) ?? throw new CloudException(CloudErrorCode.Unauthenticated, CloudDatabase.BadTokenMessage)).UserId;
    }

    /// <summary>
    /// For calls that need an account: unlike Uid, it also refuses a request that carries no
    /// header.
    /// </summary>
    private static CloudDatabase.Account Require(GameService svc, HttpContext ctx) =>
        svc.Authenticate(ctx.Request) ?? throw new CloudException(CloudErrorCode.Unauthenticated, CloudDatabase.BadTokenMessage);

    private static string? Str(JsonElement obj, string name) => GameService.GetString(obj, name);

    /// <summary>
    /// The cast to Delegate picks the MapPost overload that writes the returned IResult. Without it
    /// the lambda also fits RequestDelegate, which ignores the result and would leave the response
    /// empty.
    /// </summary>
    private static void Post(WebApplication app, string path, Func<HttpContext, JsonElement, IResult> work) =>
        app.MapPost(Prefix + path, (Delegate)((HttpContext ctx) => WithBody(ctx, body => work(ctx, body))));

    /// <summary>
    /// A body that is not a readable JSON object is answered with 400 before the work starts, in
    /// the same shape as the errors from Error.
    /// </summary>
    private static async Task<IResult> WithBody(HttpContext ctx, Func<JsonElement, IResult> work)
    {
        var (body, error) = await GameService.ReadJsonObject(ctx.Request);
        if (error is not null) return Results.Json(new { code = nameof(CloudErrorCode.InvalidArgument), error }, statusCode: 400);
        return Handle(() => work(body));
    }

    /// <summary>
    /// Turns CloudException alone into a reply; other exceptions go on to the web server. The work
    /// is synchronous, so a task returned from it would fail outside this try.
    /// </summary>
    private static IResult Handle(Func<IResult> work)
    {
        try { return work(); }
        catch (CloudException e) { return Error(e); }
    }

    private static IResult Error(CloudException e)
    {
        // The client also gets the code's name, which separates cases that share a status: an
        // aborted commit and an address already in use are both 409. A code not listed here is
        // answered with 500.
        int status = e.Code switch
        {
            CloudErrorCode.InvalidArgument or CloudErrorCode.InvalidEmail or CloudErrorCode.WeakPassword => 400,
            CloudErrorCode.WrongCredentials or CloudErrorCode.Unauthenticated => 401,
            CloudErrorCode.PermissionDenied => 403,
            CloudErrorCode.NotFound => 404,
            CloudErrorCode.EmailAlreadyInUse or CloudErrorCode.AlreadyExists or CloudErrorCode.Aborted => 409,
            CloudErrorCode.Unavailable => 503,
            _ => 500,
        };
        // Refusals in the 400 range are ordinary answers to a client and are not logged.
        if (status >= 500) GameService.LogWarning($"cloud request failed: {e.Message}");
        return Results.Json(new { code = e.Code.ToString(), error = e.Message }, statusCode: status);
    }

    private static IResult Snapshot(DocumentSnapshot s, long version) => Json(w => WriteSnapshot(w, s, version));

    /// <summary>{"path", "exists", "data", "version"}; a version below -1 is left out (query rows).</summary>
    private static void WriteSnapshot(Utf8JsonWriter w, DocumentSnapshot s, long version)
    {
        w.WriteStartObject();
        w.WriteString("path", s.Reference.ToString());
        w.WriteBoolean("exists", s.Exists);
        if (version >= -1) w.WriteNumber("version", version);
        w.WritePropertyName("data");
        CloudValues.WriteFields(w, s.Data);
        w.WriteEndObject();
    }

    private static IResult Json(Action<Utf8JsonWriter> write) => Results.Bytes(JsonBytes(write), "application/json");

    private static byte[] JsonBytes(Action<Utf8JsonWriter> write)
    {
        using var ms = new MemoryStream();
        // The inner using disposes the writer, which flushes its buffer into the stream; reading
        // the array before that would give incomplete JSON.
        using (var w = new Utf8JsonWriter(ms)) write(w);
        return ms.ToArray();
    }
}
