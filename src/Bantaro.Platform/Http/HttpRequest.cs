/*
 * Sends one request, follows its redirects by hand and reports how it ended. Both send methods
 * pass through Begin, which admits one send, then run Transfer in the background and hand its
 * Outcome to Finish. Transfer adds the time limit and cancellation around TransferCore, turns
 * exceptions into failed outcomes and lets KeepDownload settle the temporary file. Finish alone
 * fills in the result properties, so callers should configure the request before sending and read
 * the results once IsDone is true. Progress is the exception: its counters are updated atomically
 * during the transfer.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Bantaro.Platform.Graphics;

namespace Bantaro.Platform.Http;

/// <summary>
/// One HTTP request. A routine starts it with <see cref="SendWebRequest"/> and yields it: the transfer runs
/// in the background and the request is marked done on the main thread, so a frame never waits for the
/// network. Tests and background code await <see cref="SendAsync"/> instead.
/// </summary>
public sealed class HttpRequest : CustomYieldInstruction, IDisposable
{
    public const int DefaultRedirectLimit = 32;

    /// <summary>
    /// One client serves all requests, so its own timeout is off and Transfer applies
    /// TimeoutSeconds per request. The handler has automatic redirects turned off, which lets
    /// TransferCore check each new address before going there.
    /// </summary>
    private static readonly HttpClient s_client = new(ServerCertificates.Handler()) { Timeout = Timeout.InfiniteTimeSpan };

    private readonly List<(string name, string value)> _headers = new();
    private readonly Dictionary<string, string> _responseHeaders = new(StringComparer.OrdinalIgnoreCase);
    private readonly CancellationTokenSource _cancel = new();
    private byte[]? _body;
    private string? _contentType;
    private int _state; // 0 new, 1 sent, 2 done
    private volatile bool _aborted;
    private long _received;
    /// <summary>
    /// Stays -1 while the server has announced no length, which DownloadProgress reports as 0.
    /// </summary>
    private long _expected = -1;
    private string? _partPath;
    /// <summary>
    /// Written after the results in Finish; being volatile, it lets a thread that reads true also
    /// see those results.
    /// </summary>
    private volatile bool _isDone;

    public string Method { get; }
    public string Url { get; }
    /// <summary>Seconds for the whole request; 0 means no limit.</summary>
    public int TimeoutSeconds { get; set; }
    /// <summary>How many redirects are followed; 0 makes a redirect a failure.</summary>
    public int RedirectLimit { get; set; } = DefaultRedirectLimit;
    /// <summary>Most bytes accepted in the body; 0 means no limit. More aborts the request.</summary>
    public long MaxBytes { get; set; }
    /// <summary>
    /// When set, the body goes to this file: it is written beside it under a temporary name and renamed over it
    /// once the request has succeeded, so a request that fails leaves whatever file was there.
    /// </summary>
    public string? DownloadPath { get; private set; }
    public bool DecodeTexture { get; private set; }

    public bool IsDone => _isDone;
    public override bool keepWaiting => !_isDone;
    public HttpResult Result { get; private set; } = HttpResult.InProgress;
    /// <summary>The HTTP status of the last answer, 0 when none arrived.</summary>
    public long StatusCode { get; private set; }
    public string? Error { get; private set; }
    /// <summary>The body (memory downloads); empty for file downloads.</summary>
    public byte[] Data { get; private set; } = Array.Empty<byte>();
    public string Text => Encoding.UTF8.GetString(Data);
    /// <summary>The decoded image of a texture download.</summary>
    public Texture2D? Texture { get; private set; }
    /// <summary>Bytes of the body received so far (readable any time).</summary>
    public long DownloadedBytes => Interlocked.Read(ref _received);
    /// <summary>Received bytes over the announced length; 0 until the length is known, 1 when done.</summary>
    public float DownloadProgress
    {
        get
        {
            if (_isDone) return 1f;
            long expected = Interlocked.Read(ref _expected);
            return expected > 0 ? Math.Clamp((float)DownloadedBytes / expected, 0f, 1f) : 0f;
        }
    }
    public IReadOnlyDictionary<string, string> ResponseHeaders => _responseHeaders;
    public string? GetResponseHeader(string name) => _responseHeaders.TryGetValue(name, out var v) ? v : null;
    public bool IsAborted => _aborted;

    public HttpRequest(string method, string url)
    {
        Method = method.ToUpperInvariant();
        Url = url ?? "";
    }

    public static HttpRequest Get(string url) => new("GET", url);

    /// <summary>A POST with a UTF-8 JSON body and the header Content-Type: application/json.</summary>
    public static HttpRequest PostJson(string url, string json) => Post(url, Encoding.UTF8.GetBytes(json ?? ""), "application/json");

    public static HttpRequest Post(string url, byte[]? body, string? contentType)
    {
        var r = new HttpRequest("POST", url);
        r._body = body;
        r._contentType = contentType;
        return r;
    }

    public HttpRequest SetRequestHeader(string name, string value)
    {
        // The content type is a single value that the last call replaces, while other names are
        // appended, so setting one twice adds two entries.
        if (string.Equals(name, "Content-Type", StringComparison.OrdinalIgnoreCase)) _contentType = value;
        else _headers.Add((name, value));
        return this;
    }

    public HttpRequest DownloadToFile(string path, long maxBytes = 0)
    {
        // Made absolute now, so a later change of the working directory does not move the target.
        // A maxBytes of 0 or less leaves an earlier MaxBytes in place.
        DownloadPath = Path.GetFullPath(path);
        if (maxBytes > 0) MaxBytes = maxBytes;
        return this;
    }

    public HttpRequest DownloadToTexture()
    {
        DecodeTexture = true;
        return this;
    }

    /// <summary>Starts the request; it completes on the current engine's main thread. Returns itself to yield.</summary>
    public HttpRequest SendWebRequest()
    {
        // Taken before the background work starts, so completion goes to the engine that was
        // current when the request was sent.
        var queue = Engine.Current.MainThread;
        if (!Begin()) return this;
        _ = Task.Run(async () =>
        {
            var outcome = await Transfer().ConfigureAwait(false);
            // Finish is posted because it may create a Texture2D and changes properties that
            // main-thread code reads; the background task only produces the Outcome.
            queue.Post(() => Finish(outcome));
        });
        return this;
    }

    /// <summary>Runs the request and completes on a background thread (tests, services).</summary>
    public async Task<HttpRequest> SendAsync()
    {
        if (!Begin()) return this;
        var outcome = await Task.Run(Transfer).ConfigureAwait(false);
        Finish(outcome);
        return this;
    }

    private bool Begin()
    {
        if (_isDone) return false; // aborted before it was sent
        // The atomic exchange lets one of several competing callers through. Sending again during
        // the transfer throws; after completion the check above has already returned, and the
        // caller gets the finished request back.
        if (Interlocked.CompareExchange(ref _state, 1, 0) != 0) throw new InvalidOperationException("A request can be sent only once.");
        // Covers an abort that arrives between the first check and the state change; no transfer
        // is started for it.
        if (_aborted) { Finish(Outcome.Failed(HttpResult.ConnectionError, "Request aborted")); return false; }
        return true;
    }

    /// <summary>Cancels the transfer; a file download's file is removed. The request then completes as aborted.</summary>
    public void Abort()
    {
        if (_isDone) return;
        _aborted = true;
        // Finish may dispose the source on another thread after the check above; by then there is
        // nothing left to cancel, so that exception is swallowed.
        try { _cancel.Cancel(); } catch (ObjectDisposedException) { }
        // An unsent request has no transfer to report the abort, so it is finished here. Once
        // sent, the cancelled transfer returns the outcome, and IsDone turns true only when that
        // reaches Finish.
        if (Volatile.Read(ref _state) == 0) { _state = 1; Finish(Outcome.Failed(HttpResult.ConnectionError, "Request aborted")); }
    }

    public void Dispose()
    {
        // Results of a finished request stay readable after this call; the cancellation source is
        // released by Finish.
        if (!_isDone) Abort();
    }

    /// <summary>
    /// Carries everything a transfer learned from the background to Finish, so the public
    /// properties do not change halfway through.
    /// </summary>
    private sealed class Outcome
    {
        public HttpResult Result;
        public long Status;
        public string? Error;
        public byte[] Data = Array.Empty<byte>();
        public Dictionary<string, string> Headers = new(StringComparer.OrdinalIgnoreCase);
        /// <summary>
        /// Only raw pixels travel here; Finish turns them into a texture.
        /// </summary>
        public (int w, int h, byte[] rgba)? Image;

        public static Outcome Failed(HttpResult r, string error, long status = 0) => new() { Result = r, Error = error, Status = status };
    }

    private void Finish(Outcome o)
    {
        // The first outcome wins, so a late second call changes nothing.
        if (_isDone) return;
        Result = o.Result;
        StatusCode = o.Status;
        Error = o.Error;
        Data = o.Data;
        foreach (var kv in o.Headers) _responseHeaders[kv.Key] = kv.Value;
        if (o.Image is { } img) Texture = ToTexture(img.w, img.h, img.rgba);
        _state = 2;
        _isDone = true;
        _cancel.Dispose();
    }

    private async Task<Outcome> Transfer()
    {
        var token = _cancel.Token;
        // The clock starts here and runs across all redirects and the body. With no limit the
        // source simply never fires, so the linking and the catch filters below need no special
        // case.
        using var timeout = TimeoutSeconds > 0 ? new CancellationTokenSource(TimeSpan.FromSeconds(TimeoutSeconds)) : new CancellationTokenSource();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(token, timeout.Token);
        Outcome outcome;
        try
        {
            outcome = await TransferCore(linked.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (_aborted)
        {
            // Abort and time-out raise the same exception type and are told apart by the filters;
            // the abort is tested first, so it wins when both have happened.
            outcome = Outcome.Failed(HttpResult.ConnectionError, "Request aborted");
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            outcome = Outcome.Failed(HttpResult.ConnectionError, "Request timeout");
        }
        catch (TooLargeException e)
        {
            outcome = Outcome.Failed(HttpResult.ConnectionError, e.Message, e.Status);
        }
        catch (HttpRequestException e)
        {
            outcome = Outcome.Failed(HttpResult.ConnectionError, e.InnerException?.Message ?? e.Message);
        }
        catch (IOException e)
        {
            outcome = Outcome.Failed(HttpResult.ConnectionError, e.Message);
        }
        catch (Exception e)
        {
            outcome = Outcome.Failed(HttpResult.ConnectionError, e.Message);
        }
        // An abort can come after the last cancellable step, when the transfer has already
        // succeeded. It is still reported as aborted, and this must precede KeepDownload, which
        // would otherwise rename the file into place.
        if (_aborted && outcome.Result != HttpResult.ConnectionError) outcome = Outcome.Failed(HttpResult.ConnectionError, "Request aborted");
        if (DownloadPath is not null) outcome = KeepDownload(outcome);
        return outcome;
    }

    /// <summary>
    /// Brings the status along, so a request stopped for its size still reports what the server
    /// answered.
    /// </summary>
    private sealed class TooLargeException(long status, long limit) : Exception($"The answer is larger than the limit of {limit} bytes.")
    {
        public long Status { get; } = status;
    }

    private async Task<Outcome> TransferCore(CancellationToken ct)
    {
        var refused = HttpAddressPolicy.Check(Url, out var uri);
        if (refused is not null) return Outcome.Failed(HttpResult.ConnectionError, refused);
        var method = new HttpMethod(Method);
        byte[]? body = _body;
        // Scheme, host and port of the first address. Each hop is compared with this and not with
        // the hop before it, so a change of port alone also withholds the credentials.
        var origin = uri!.GetLeftPart(UriPartial.Authority);
        for (int redirects = 0; ; redirects++)
        {
            // A request message can be sent only once, so each hop builds a new one.
            using var msg = new HttpRequestMessage(method, uri);
            bool sameOrigin = uri.GetLeftPart(UriPartial.Authority) == origin;
            foreach (var (name, value) in _headers)
            {
                // Credentials never follow a redirect to another host.
                if (!sameOrigin && (name.Equals("Authorization", StringComparison.OrdinalIgnoreCase) || name.Equals("Cookie", StringComparison.OrdinalIgnoreCase))) continue;
                msg.Headers.TryAddWithoutValidation(name, value);
            }
            if (body is not null || _contentType is not null)
            {
                // Headers that describe the body belong to the content object in HttpClient, so
                // names starting with Content- are added here. A content type without a body sends
                // an empty one.
                var content = new ByteArrayContent(body ?? Array.Empty<byte>());
                if (_contentType is not null) content.Headers.TryAddWithoutValidation("Content-Type", _contentType);
                foreach (var (name, value) in _headers)
                    if (name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase)) content.Headers.TryAddWithoutValidation(name, value);
                msg.Content = content;
            }
            // Returns as soon as the headers are in, so the size limit can stop a body that is
            // still arriving instead of one already held in memory.
            using var resp = await s_client.SendAsync(msg, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
            long status = (long)resp.StatusCode;
            if (status is >= 300 and < 400 && resp.Headers.Location is { } location)
            {
                // With a limit of 0 the first redirect fails; with 2, two are followed and the
                // third fails. A 3xx answer without a Location skips this block and is treated as
                // a final answer.
                if (redirects >= RedirectLimit) return Outcome.Failed(HttpResult.ConnectionError, "Redirect limit exceeded", status);
                // A relative location is resolved against the address that just answered, not the
                // first one.
                var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                var nextRefused = HttpAddressPolicy.Check(next);
                if (nextRefused is not null) return Outcome.Failed(HttpResult.ConnectionError, "Redirect refused: " + nextRefused, status);
                // A POST answered with 302 goes on as a GET without its body, while 307 and 308
                // repeat the method and body unchanged.
                if (status == 303 || ((status == 301 || status == 302) && method == HttpMethod.Post)) { method = HttpMethod.Get; body = null; }
                uri = next;
                continue;
            }
            var o = new Outcome { Status = status };
            foreach (var h in resp.Headers) o.Headers[h.Key] = string.Join(", ", h.Value);
            foreach (var h in resp.Content.Headers) o.Headers[h.Key] = string.Join(", ", h.Value);
            if (resp.Content.Headers.ContentLength is long len)
            {
                Interlocked.Exchange(ref _expected, len);
                // Gives up before reading when the announced length is already too large. Copy
                // still counts, because a length may be missing.
                if (MaxBytes > 0 && len > MaxBytes) throw new TooLargeException(status, MaxBytes);
            }
            await using (var stream = await resp.Content.ReadAsStreamAsync(ct).ConfigureAwait(false))
            {
                if (DownloadPath is not null)
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(DownloadPath)!);
                    // Lying in the target's own folder makes the later move a plain rename, and
                    // the random part of the name keeps two downloads to one target apart.
                    _partPath = $"{DownloadPath}.{Guid.NewGuid():N}.part";
                    // Opened unshared and closed at the end of this block, so the handle is gone
                    // before KeepDownload moves or deletes the file.
                    await using var file = new FileStream(_partPath, FileMode.CreateNew, FileAccess.Write, FileShare.None, 81920, useAsync: true);
                    await Copy(stream, file, status, ct).ConfigureAwait(false);
                }
                else
                {
                    var ms = new MemoryStream();
                    await Copy(stream, ms, status, ct).ConfigureAwait(false);
                    o.Data = ms.ToArray();
                }
            }
            // Tested after the body is read, so an error answer's text is available in Data for
            // memory downloads.
            if (status >= 400)
            {
                o.Result = HttpResult.ProtocolError;
                o.Error = $"HTTP/1.1 {status} {resp.ReasonPhrase}";
                return o;
            }
            o.Result = HttpResult.Success;
            if (DecodeTexture)
            {
                try
                {
                    // Four channels are requested whatever the image holds, because ToTexture
                    // steps four bytes per pixel. A decoding failure changes the result but keeps
                    // the status, headers and data.
                    var img = StbImageSharp.ImageResult.FromMemory(o.Data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
                    o.Image = (img.Width, img.Height, img.Data);
                }
                catch (Exception e)
                {
                    o.Result = HttpResult.DataProcessingError;
                    o.Error = "The image could not be decoded: " + e.Message;
                }
            }
            return o;
        }
    }

    private async Task Copy(Stream from, Stream to, long status, CancellationToken ct)
    {
        var buffer = new byte[81920];
        while (true)
        {
            int n = await from.ReadAsync(buffer, ct).ConfigureAwait(false);
            if (n == 0) break;
            long total = Interlocked.Add(ref _received, n);
            // Checked before writing, so the chunk that crosses the limit is not stored: with
            // MaxBytes 100000, a second full buffer makes 163840 and throws.
            if (MaxBytes > 0 && total > MaxBytes) throw new TooLargeException(status, MaxBytes);
            await to.WriteAsync(buffer.AsMemory(0, n), ct).ConfigureAwait(false);
        }
    }

    /// <summary>Renames a complete download over the target; anything else only removes the partial file.</summary>
    private Outcome KeepDownload(Outcome outcome)
    {
        var part = _partPath;
        _partPath = null;
        // No temporary file was named, as when the address was refused or the connection failed,
        // so there is nothing to move or remove.
        if (part is null) return outcome;
        if (outcome.Result == HttpResult.Success)
        {
            try
            {
                File.Move(part, DownloadPath!, overwrite: true);
                return outcome;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A failed move turns the success into a failure and falls through to the removal
                // below.
                outcome = Outcome.Failed(HttpResult.ConnectionError, $"The download could not be saved as {DownloadPath}: {e.Message}", outcome.Status);
            }
        }
        // A file that cannot be removed is only logged, so the caller still sees the outcome of
        // the request itself.
        try { if (File.Exists(part)) File.Delete(part); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"HttpRequest: could not remove the partial download {part}: {e.Message}"); }
        return outcome;
    }

    // Decoded rows run from the top; the texture's row 0 is the bottom row.
    private static Texture2D ToTexture(int w, int h, byte[] rgba)
    {
        var tex = new Texture2D(w, h);
        var pixels = new Color32[w * h];
        for (int y = 0; y < h; y++)
        {
            // Start of the mirrored source row: for a 2 by 3 image, y = 0 gives (3 - 1 - 0) * 2 *
            // 4 = 16, the first byte of the last decoded row.
            int src = (h - 1 - y) * w * 4;
            for (int x = 0; x < w; x++, src += 4) pixels[y * w + x] = new Color32(rgba[src], rgba[src + 1], rgba[src + 2], rgba[src + 3]);
        }
        tex.SetPixels32(pixels);
        tex.Apply();
        return tex;
    }
}
