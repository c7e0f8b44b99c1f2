/*
 * Starts a headless Chromium on a profile folder of its own and steers one page over a DevTools
 * WebSocket. Launch starts the process, reads the port from a file in the profile, finds the
 * page's socket address over HTTP and starts ReadLoop. Call pairs requests with replies by id
 * through the shared _pending table, and the page helpers build on it, mostly by evaluating
 * JavaScript. Callers begin with Launch and end with DisposeAsync, which kills the process and
 * deletes the profile.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Bantaro.Platform.Tests.Services;

/// <summary>A test that needs Chromium; skipped with a clear reason when it is not installed.</summary>
public sealed class ChromiumFactAttribute : FactAttribute
{
    public ChromiumFactAttribute()
    {
        if (HeadlessChromium.FindBrowser() is null)
            Skip = "Chromium is not installed (Debian package \"chromium\"); the browser window test is skipped.";
    }
}

/// <summary>Headless Chromium driven over the DevTools protocol: open a page, read it, click, take a screenshot.</summary>
internal sealed class HeadlessChromium : IAsyncDisposable
{
    private readonly Process _process;
    private readonly string _profile;
    private readonly ClientWebSocket _socket = new();
    /// <summary>
    /// Requests still waiting for a reply, by message id. Call adds entries while ReadLoop removes
    /// them from another thread, hence the concurrent dictionary.
    /// </summary>
    private readonly ConcurrentDictionary<int, TaskCompletionSource<JsonObject>> _pending = new();
    private readonly CancellationTokenSource _stop = new();
    private int _nextId;
    private Task? _reader;

    private HeadlessChromium(Process process, string profile) { _process = process; _profile = profile; }

    /// <summary>
    /// The environment variable wins only if its file exists; otherwise PATH is searched folder by
    /// folder, so any of the names in an earlier folder beats "chromium" in a later one. Null means
    /// no browser, and Launch must not be called then.
    /// </summary>
    public static string? FindBrowser()
    {
        var fromEnv = Environment.GetEnvironmentVariable("BANTARO_CHROMIUM");
        if (!string.IsNullOrEmpty(fromEnv) && File.Exists(fromEnv)) return fromEnv;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            foreach (var name in new[] { "chromium", "chromium-browser", "google-chrome" })
            {
                var p = Path.Combine(dir, name);
                if (File.Exists(p)) return p;
            }
        return null;
    }

    public static async Task<HeadlessChromium> Launch()
    {
        var profile = Path.Combine(Path.GetTempPath(), "bantaro-chromium-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(profile);
        var psi = new ProcessStartInfo(FindBrowser()!) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // Port 0 lets the browser choose a free port, which it writes to DevToolsActivePort in the
        // profile; the unique profile keeps that file apart from other instances.
        foreach (var a in new[] { "--headless", "--disable-gpu", "--no-first-run", "--disable-background-networking", "--disable-component-update",
                     "--disable-sync", "--disable-dev-shm-usage", "--window-size=900,700", $"--user-data-dir={profile}", "--remote-debugging-port=0", "about:blank" })
            psi.ArgumentList.Add(a);
        // Chromium refuses to start as root with its sandbox on.
        if (Environment.UserName == "root") psi.ArgumentList.Insert(0, "--no-sandbox");
        var process = Process.Start(psi)!;
        // The empty handlers drain both redirected pipes; a full pipe nobody reads would block the
        // browser.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // Wrapped before the waiting starts, so that the catch below can end the process and
        // remove the profile if a later step fails.
        var browser = new HeadlessChromium(process, profile);
        try
        {
            var portFile = Path.Combine(profile, "DevToolsActivePort");
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
            // The file can exist before it is fully written. Its first line is the port, so
            // waiting for two lines ensures that the first one is complete.
            while (!File.Exists(portFile) || File.ReadAllLines(portFile).Length < 2)
            {
                if (DateTime.UtcNow > deadline || process.HasExited) throw new InvalidOperationException("Chromium did not open its DevTools port.");
                await Task.Delay(50);
            }
            int port = int.Parse(File.ReadAllLines(portFile)[0]);
            using var http = new HttpClient();
            JsonArray? targets = null;
            while (targets is null || !targets.Any(t => (string?)t!["type"] == "page"))
            {
                if (DateTime.UtcNow > deadline) throw new InvalidOperationException("Chromium opened no page.");
                targets = JsonNode.Parse(await http.GetStringAsync($"http://127.0.0.1:{port}/json/list"))!.AsArray();
                await Task.Delay(50);
            }
            var ws = (string)targets.First(t => (string?)t!["type"] == "page")!["webSocketDebuggerUrl"]!;
            await browser._socket.ConnectAsync(new Uri(ws), CancellationToken.None);
            // Started only after the connection, because the loop ends at once when the socket is
            // not open.
            browser._reader = browser.ReadLoop();
            return browser;
        }
        catch
        {
            await browser.DisposeAsync();
            throw;
        }
    }

    private async Task ReadLoop()
    {
        var buffer = new byte[1 << 16];
        var message = new MemoryStream();
        try
        {
            while (!_stop.IsCancellationRequested && _socket.State == WebSocketState.Open)
            {
                var r = await _socket.ReceiveAsync(buffer, _stop.Token);
                if (r.MessageType == WebSocketMessageType.Close) break;
                message.Write(buffer, 0, r.Count);
                // A large reply, such as a screenshot, may arrive in several pieces; they collect
                // in the stream until the last one, and only then is the JSON parsed.
                if (!r.EndOfMessage) continue;
                var node = JsonNode.Parse(Encoding.UTF8.GetString(message.ToArray()))!.AsObject();
                message.SetLength(0);
                // Protocol events carry no id and are dropped here; so is a reply whose id is not
                // in the table.
                if (node["id"] is JsonValue id && _pending.TryRemove(id.GetValue<int>(), out var tcs)) tcs.TrySetResult(node);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException) { }
        // Once the connection has ended no reply can come, so the waiting calls fail now rather
        // than after their 20 seconds.
        foreach (var p in _pending.Values) p.TrySetException(new InvalidOperationException("Chromium closed the connection."));
    }

    public async Task<JsonObject> Call(string method, object? parameters = null)
    {
        int id = Interlocked.Increment(ref _nextId);
        // Without this option a caller's continuation could run inside ReadLoop and hold up the
        // reading of further replies.
        var tcs = new TaskCompletionSource<JsonObject>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Registered before sending, so that even an immediate reply finds its entry.
        _pending[id] = tcs;
        var json = JsonSerializer.Serialize(new { id, method, @params = parameters ?? new { } });
        await _socket.SendAsync(Encoding.UTF8.GetBytes(json), WebSocketMessageType.Text, true, CancellationToken.None);
        var reply = await tcs.Task.WaitAsync(TimeSpan.FromSeconds(20));
        if (reply["error"] is JsonNode err) throw new InvalidOperationException($"{method}: {err.ToJsonString()}");
        return reply["result"]!.AsObject();
    }

    public async Task<string> Eval(string expression)
    {
        var r = await Call("Runtime.evaluate", new { expression, returnByValue = true });
        // A result without a value, such as undefined, becomes an empty string; a JavaScript true
        // becomes "true", which WaitFor compares against.
        return r["result"]?["value"]?.ToString() ?? "";
    }

    public async Task Open(string url)
    {
        await Call("Page.navigate", new { url });
        await WaitFor($"location.href === {JsonSerializer.Serialize(url)} && document.readyState === 'complete'");
    }

    /// <summary>Clicks an element by id; the page it leads to has loaded when <paramref name="expectText"/> shows.</summary>
    public async Task Click(string id, string expectText)
    {
        // Serialize turns the id into a quoted JavaScript string, so quotes in it cannot break the
        // expression. The expected text should not be on the current page already, or the wait
        // could end before the new page loads.
        await Eval($"document.getElementById({JsonSerializer.Serialize(id)}).click()");
        await WaitForText(expectText);
    }

    public Task SetValue(string id, string value) =>
        Eval($"document.getElementById({JsonSerializer.Serialize(id)}).value = {JsonSerializer.Serialize(value)}");

    public Task<string> BodyText() => Eval("document.body ? document.body.innerText : ''");

    public Task WaitForText(string text) =>
        WaitFor($"document.readyState === 'complete' && document.body && document.body.innerText.includes({JsonSerializer.Serialize(text)})");

    private async Task WaitFor(string condition)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        // The double negation makes the answer a plain true or false, even where the condition
        // yields null because the body does not exist yet.
        while (await Eval($"!!({condition})") != "true")
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"The page never met: {condition}. It shows: {await BodyText()}");
            await Task.Delay(50);
        }
    }

    public async Task Screenshot(string path)
    {
        var r = await Call("Page.captureScreenshot", new { format = "png" });
        File.WriteAllBytes(path, Convert.FromBase64String((string)r["data"]!));
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        try { if (_socket.State == WebSocketState.Open) await _socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None).WaitAsync(TimeSpan.FromSeconds(2)); }
        catch (Exception e) when (e is WebSocketException or TimeoutException or OperationCanceledException) { }
        _socket.Dispose();
        // The whole process tree has to go before the profile is deleted, since child processes
        // could still be writing there.
        try { if (!_process.HasExited) { _process.Kill(entireProcessTree: true); await _process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(10)); } }
        catch (Exception e) when (e is InvalidOperationException or TimeoutException) { }
        _process.Dispose();
        try { Directory.Delete(_profile, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
