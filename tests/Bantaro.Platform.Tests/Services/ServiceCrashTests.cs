/*
 * Checks that acknowledged writes survive a hard kill: four writers stream fields into one player
 * document, the service process is killed meanwhile, and a second process is started with the same
 * address and data. The acknowledged bag links both halves. A write enters it only after its
 * client call has returned, so the final comparison covers exactly what was confirmed to a client.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Bantaro.Platform.Cloud;
using Bantaro.Platform.Tests.Cloud;
using static Bantaro.Platform.Tests.Cloud.CloudTestKit;

namespace Bantaro.Platform.Tests.Services;

/// <summary>The service as its own process, killed without warning in the middle of a stream of writes.</summary>
public class ServiceCrashTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const string OnEachBackend = nameof(TestStore.Backends);

    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        // Binding to port 0 makes the system pick a free port; it must be read before Stop, after
        // which the endpoint no longer shows it.
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private static Process StartService(string url, string dataDir, string? db)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Bantaro.Services.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { dll, "--urls", url, "--data-dir", dataDir }) psi.ArgumentList.Add(a);
        if (db is not null) { psi.ArgumentList.Add("--db"); psi.ArgumentList.Add(db); }
        var p = Process.Start(psi)!;
        // Both pipes are drained so that the service cannot block on a full one.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    private static async Task WaitUp(string url)
    {
        using var http = new HttpClient();
        // Up to 150 tries with 100 ms between them, so about 15 seconds plus the time of the
        // requests. A refused connection only means that the service is not listening yet.
        for (int i = 0; i < 150; i++)
        {
            try { if ((await http.GetAsync(url + "/api/cloud/status")).IsSuccessStatusCode) return; }
            catch (HttpRequestException) { }
            await Task.Delay(100);
        }
        throw new TimeoutException("the service did not start");
    }

    [Theory, MemberData(OnEachBackend, MemberType = typeof(TestStore))]
    public async Task Every_write_the_service_acknowledged_is_there_after_a_kill_9_and_a_restart(string backend)
    {
        using var store = new TestStore(backend, Fast());
        var dataDir = store.Folder ?? TempDir(); // on SQLite the store is the service's own cloud.db
        var url = $"http://127.0.0.1:{FreePort()}";
        var service = StartService(url, dataDir, store.Connection);
        var acknowledged = new System.Collections.Concurrent.ConcurrentBag<(DocumentRef doc, string field, long value)>();
        try
        {
            await WaitUp(url);
            using var client = new CloudServiceClient(() => url, null) { RequestTimeout = TimeSpan.FromSeconds(5) };
            var me = new DocumentRef("players", (await client.CreateUserAsync("ana@example.com", "secret1")).UserId);
            // The document is created before the writers start, so their merges and updates work
            // on an existing one.
            await client.SetAsync(me, Fields(("username", "Ana")));
            using var stop = new CancellationTokenSource();
            var writers = Enumerable.Range(0, 4).Select(w => Task.Run(async () =>
            {
                for (long i = 0; !stop.IsCancellationRequested; i++)
                {
                    // The name is unique per writer and round, so no write hides another. Writer 2
                    // stores w2_6 = 6 by a merge and w2_7 = 7 in a transaction, which exercises
                    // both write paths.
                    var field = $"w{w}_{i}";
                    try
                    {
                        if (i % 2 == 0) await client.SetAsync(me, Fields((field, i)), merge: true);
                        else await client.RunTransactionAsync(t => { t.Get(me); t.Update(me, field, i); return true; });
                        acknowledged.Add((me, field, i));
                    }
                    catch (CloudException) { return; } // the service is gone: this write was never acknowledged
                }
            })).ToList();
            // Kill once a fair stream has been acknowledged (a loaded machine may need longer than a fixed pause).
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
            while (acknowledged.Count < 40 && DateTime.UtcNow < deadline) await Task.Delay(50);
            await Task.Delay(200); // and let the kill land in the middle of writes
            service.Kill(); // SIGKILL: no shutdown, no flush
            await service.WaitForExitAsync();
            stop.Cancel();
            await Task.WhenAll(writers);
        }
        finally
        {
            // Reached with the process still running only if something failed before the kill; it
            // must not outlive the test.
            if (!service.HasExited) service.Kill();
            service.Dispose();
        }
        // The wait above may give up with fewer than 40 writes; at least 21 are needed, so that
        // the check below cannot pass on next to nothing.
        Assert.True(acknowledged.Count > 20, $"only {acknowledged.Count} writes were acknowledged before the kill");

        var again = StartService(url, dataDir, store.Connection);
        try
        {
            await WaitUp(url);
            using var db = store.Open();
            var doc = db.Get(acknowledged.First().doc).Data;
            // Absent fields and wrong values both count as missing. Extra fields are accepted: the
            // kill may have hit after a write was stored but before its reply arrived.
            var missing = acknowledged.Where(a => !doc.TryGetValue(a.field, out var v) || (long)v! != a.value).ToList();
            Assert.True(missing.Count == 0, $"{missing.Count} of {acknowledged.Count} acknowledged writes are missing");
            output.WriteLine($"{backend}: {acknowledged.Count} writes acknowledged before the kill, all of them there after the restart");
        }
        finally
        {
            again.Kill();
            again.Dispose();
        }
    }
}
