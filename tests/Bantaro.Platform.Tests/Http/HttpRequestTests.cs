/*
 * Runs HttpRequest against real local servers and checks the result, the error text and the files
 * it leaves behind. xUnit calls InitializeAsync and DisposeAsync around each test, so each has its
 * own pair of servers. _server holds the routes under test, and _otherOrigin only reports the
 * Authorization header it received, as the target of a redirect that leaves the first server. The
 * failures tested here are not thrown: they are read from Result, Error and StatusCode once
 * SendAsync has finished.
 */
using System.Diagnostics;
using System.Text;
using Bantaro.Platform.Http;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using HttpRequest = Bantaro.Platform.Http.HttpRequest;

namespace Bantaro.Platform.Tests.Http;

public class HttpRequestTests : IAsyncLifetime
{
    private TestWebServer _server = null!;
    private TestWebServer _otherOrigin = null!;

    public async Task InitializeAsync()
    {
        _otherOrigin = await TestWebServer.Start(app =>
            app.MapGet("/auth", (HttpContext c) => "auth=" + c.Request.Headers.Authorization));
        _server = await TestWebServer.Start(app =>
        {
            // Joins method, header, content type and body with bars, so that one assert covers all
            // that was sent.
            app.MapPost("/echo", async (HttpContext c) =>
            {
                var body = await new StreamReader(c.Request.Body, Encoding.UTF8).ReadToEndAsync();
                c.Response.Headers["X-Reply"] = "yes";
                return $"{c.Request.Method}|{c.Request.Headers["X-Test"]}|{c.Request.ContentType}|{body}";
            });
            app.MapGet("/auth", (HttpContext c) => "auth=" + c.Request.Headers.Authorization);
            app.MapGet("/busy", () => Results.Text("{\"retryAfterMs\":1500}", "application/json", statusCode: 429));
            app.MapGet("/slow", async () => { await Task.Delay(4000); return "late"; });
            app.MapGet("/hop", () => Results.Redirect("/auth"));
            app.MapGet("/away", () => Results.Redirect(_otherOrigin.Origin + "/auth"));
            // Byte values count up and wrap after 255. The result is no valid image, which the
            // texture test uses for its failing case.
            app.MapGet("/bytes/{n:int}", (int n) => Results.Bytes(Enumerable.Range(0, n).Select(i => (byte)i).ToArray(), "application/octet-stream"));
            app.MapGet("/trickle", async (HttpContext c) =>
            {
                // Promises 1,000,000 bytes, while the loop sends at most 100,000 over about three
                // seconds. The download therefore has a known total for its progress but cannot
                // complete before the test aborts it.
                c.Response.ContentLength = 1_000_000;
                for (int i = 0; i < 100 && !c.RequestAborted.IsCancellationRequested; i++)
                {
                    await c.Response.Body.WriteAsync(new byte[1000]);
                    await c.Response.Body.FlushAsync();
                    await Task.Delay(30);
                }
            });
            app.MapGet("/png", () => Results.Bytes(TinyPng.Encode(new[]
            {
                new (byte, byte, byte, byte)[] { (255, 0, 0, 255), (0, 255, 0, 255) },
                new (byte, byte, byte, byte)[] { (0, 0, 255, 255), (10, 20, 30, 40) },
            }), "image/png"));
        });
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        await _otherOrigin.DisposeAsync();
    }

    private string U(string path) => _server.Origin + path;

    [Fact]
    public async Task Post_sends_headers_and_a_utf8_json_body_and_reads_the_answer()
    {
        var r = await HttpRequest.PostJson(U("/echo"), "{\"name\":\"Dayang Ñora\"}").SetRequestHeader("X-Test", "v1").SendAsync();
        Assert.Equal(HttpResult.Success, r.Result);
        Assert.Equal(200, r.StatusCode);
        Assert.Equal("POST|v1|application/json|{\"name\":\"Dayang Ñora\"}", r.Text);
        // Sent as X-Reply and asked for in lower case: the lookup must ignore case.
        Assert.Equal("yes", r.GetResponseHeader("x-reply"));
        Assert.Null(r.Error);
    }

    [Fact]
    public async Task An_error_status_is_a_protocol_error_with_its_body()
    {
        var r = await HttpRequest.Get(U("/busy")).SendAsync();
        Assert.Equal(HttpResult.ProtocolError, r.Result);
        Assert.Equal(429, r.StatusCode);
        Assert.Equal("{\"retryAfterMs\":1500}", r.Text);
    }

    /// <summary>
    /// Plain http does work to the loopback servers of the other tests; these rows cover a host
    /// name and a private network address. On Unix, .NET's Uri takes a leading slash for an
    /// absolute file path, yet the relative row must be reported as not absolute rather than as an
    /// unsupported scheme.
    /// </summary>
    [Theory]
    [InlineData("http://example.com/api", "Plain http")]
    [InlineData("http://10.0.0.1/api", "Plain http")]
    [InlineData("ftp://example.com/x", "not supported")]
    [InlineData("/relative/path", "not an absolute URL")]
    [InlineData("file:///etc/passwd", "not supported")]
    public async Task Plain_http_to_another_machine_and_other_schemes_are_refused(string url, string reason)
    {
        var r = await HttpRequest.Get(url).SendAsync();
        Assert.Equal(HttpResult.ConnectionError, r.Result);
        Assert.Contains(reason, r.Error);
        // No response was received, so there is no status to report.
        Assert.Equal(0, r.StatusCode);
    }

    [Fact]
    public async Task Nothing_listening_is_a_connection_error()
    {
        // Port 0 makes the system pick a free port. Once the listener stops, nothing should answer
        // there and the connection fails.
        var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        int port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        var r = await HttpRequest.Get($"http://localhost:{port}/").SendAsync();
        Assert.Equal(HttpResult.ConnectionError, r.Result);
        Assert.False(string.IsNullOrEmpty(r.Error));
    }

    [Fact]
    public async Task The_time_out_ends_the_request()
    {
        var sw = Stopwatch.StartNew();
        var r = await new HttpRequest("GET", U("/slow")) { TimeoutSeconds = 1 }.SendAsync();
        Assert.Equal(HttpResult.ConnectionError, r.Result);
        Assert.Equal("Request timeout", r.Error);
        // The upper bound stays below the route's 4 s delay, so a request that simply waited for
        // the answer would fail here.
        Assert.InRange(sw.Elapsed.TotalSeconds, 0.9, 3.5);
    }

    [Fact]
    public async Task Redirects_are_limited_and_credentials_never_follow_to_another_host()
    {
        var none = await new HttpRequest("GET", U("/hop")) { RedirectLimit = 0 }.SendAsync();
        Assert.Equal(HttpResult.ConnectionError, none.Result);
        Assert.Equal("Redirect limit exceeded", none.Error);
        // The status of the redirect that was not followed is kept, even though the result is a
        // connection error.
        Assert.Equal(302, none.StatusCode);

        var same = await HttpRequest.Get(U("/hop")).SetRequestHeader("Authorization", "Bearer abc").SendAsync();
        Assert.Equal("auth=Bearer abc", same.Text);
        // The redirect is still followed and succeeds; only the header is left out, so the other
        // server reports it as empty.
        var away = await HttpRequest.Get(U("/away")).SetRequestHeader("Authorization", "Bearer abc").SendAsync();
        Assert.Equal(HttpResult.Success, away.Result);
        Assert.Equal("auth=", away.Text);
    }

    [Fact]
    public async Task A_file_download_writes_the_file_and_too_many_bytes_remove_it()
    {
        // Only a name is made here, not the folder, so the download has to create it.
        var dir = Path.Combine(Path.GetTempPath(), "bantaro-http-" + Guid.NewGuid().ToString("N"));
        var ok = await HttpRequest.Get(U("/bytes/5000")).DownloadToFile(Path.Combine(dir, "a.part")).SendAsync();
        Assert.Equal(HttpResult.Success, ok.Result);
        Assert.Equal(5000, new FileInfo(Path.Combine(dir, "a.part")).Length);
        Assert.Equal(5000, ok.DownloadedBytes);
        Assert.Empty(ok.Data);

        // One byte less than the body, the smallest excess that must fail.
        var big = await HttpRequest.Get(U("/bytes/5000")).DownloadToFile(Path.Combine(dir, "b.part"), maxBytes: 4999).SendAsync();
        Assert.Equal(HttpResult.ConnectionError, big.Result);
        Assert.Contains("limit", big.Error);
        Assert.False(File.Exists(Path.Combine(dir, "b.part")));

        // The limit holds for bodies kept in memory too: 300 bytes against 100.
        var mem = await new HttpRequest("GET", U("/bytes/300")) { MaxBytes = 100 }.SendAsync();
        Assert.Equal(HttpResult.ConnectionError, mem.Result);
    }

    [Fact]
    public async Task A_download_that_fails_leaves_the_file_already_there_and_no_partial_file()
    {
        var dir = Directory.CreateTempSubdirectory("bantaro-http-").FullName;
        var path = Path.Combine(dir, "pack.bin");
        try
        {
            // Three ways to fail: an error status from a path with no route, a body one byte over
            // its limit, and a refused connection.
            foreach (var (url, max) in new[] { (U("/missing"), 0L), (U("/bytes/5000"), 4999L), ("http://127.0.0.1:1/none", 0L) })
            {
                // Written again in each round, so that a round cannot pass or fail because of the
                // one before.
                File.WriteAllText(path, "good");
                var r = await HttpRequest.Get(url).DownloadToFile(path, max).SendAsync();
                Assert.NotEqual(HttpResult.Success, r.Result);
                Assert.Equal("good", File.ReadAllText(path));
                // The folder may hold nothing but the old file, so a temporary file left beside it
                // would be caught.
                Assert.Equal(new[] { path }, Directory.GetFiles(dir));
            }
            var ok = await HttpRequest.Get(U("/bytes/300")).DownloadToFile(path).SendAsync();
            Assert.Equal(HttpResult.Success, ok.Result);
            Assert.Equal(300, new FileInfo(path).Length);
            Assert.Equal(new[] { path }, Directory.GetFiles(dir));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public async Task Abort_mid_download_removes_the_file_and_progress_was_reported()
    {
        var path = Path.Combine(Path.GetTempPath(), "bantaro-http-" + Guid.NewGuid().ToString("N"), "c.part");
        // The request is kept in a variable before it is sent, so that it can be watched and
        // aborted while it runs.
        var r = HttpRequest.Get(U("/trickle")).DownloadToFile(path);
        var running = r.SendAsync();
        // Waits up to 5 s for three chunks of 1000 bytes. Progress is then at least 3000 /
        // 1,000,000 = 0.003, just above the lower bound checked next.
        Assert.True(SpinWait.SpinUntil(() => r.DownloadedBytes >= 3000, 5000));
        Assert.InRange(r.DownloadProgress, 0.002f, 0.5f);
        r.Abort();
        // The aborted request ends normally here, without a cancellation exception for the caller
        // to catch.
        await running;
        Assert.Equal(HttpResult.ConnectionError, r.Result);
        Assert.Equal("Request aborted", r.Error);
        Assert.True(r.IsDone);
        Assert.False(File.Exists(path));
    }

    [Fact]
    public async Task A_texture_download_decodes_the_image_with_the_bottom_row_first()
    {
        var r = await HttpRequest.Get(U("/png")).DownloadToTexture().SendAsync();
        Assert.Equal(HttpResult.Success, r.Result);
        var t = r.Texture!;
        Assert.Equal((2, 2), (t.width, t.height));
        var p = t.GetPixels32();
        Assert.Equal(new Bantaro.Platform.Graphics.Color32(0, 0, 255, 255), p[0]);     // file's bottom-left
        // A mostly transparent pixel comes back with its exact colours, so they are not multiplied
        // by alpha on the way.
        Assert.Equal(new Bantaro.Platform.Graphics.Color32(10, 20, 30, 40), p[1]);
        Assert.Equal(new Bantaro.Platform.Graphics.Color32(255, 0, 0, 255), p[2]);     // file's top-left

        // The transfer itself succeeds and only the decoding fails, hence a result distinct from a
        // connection error.
        var bad = await HttpRequest.Get(U("/bytes/64")).DownloadToTexture().SendAsync();
        Assert.Equal(HttpResult.DataProcessingError, bad.Result);
        Assert.Null(bad.Texture);
    }
}
