/*
 * Measures the embedded cloud store and the local HTTP service, printing a verdict for each
 * workload. Run opens a store in a fresh temporary folder, passes it through three timed
 * workloads, closes it, then starts the service on a subfolder. The order matters: MergeSave
 * creates the player document that Transaction reads back, and Leaderboard adds 10,000 players
 * beside it. Time collects the samples and Report judges them by p95, while Service keeps its own
 * schedule and verdict.
 */
using System.Diagnostics;
using System.Text;
using Bantaro.Platform.Cloud;
using Bantaro.Services;
using PlatformHttp = Bantaro.Platform.Http;

namespace Bantaro.Bench.Cloud;

/// <summary>
/// Figures of the embedded store and the local service: a 20 KB merge save, a transaction, a top-50 query over
/// 10,000 players, and 100 requests a second to the service.
/// </summary>
public static class CloudBench
{
    public static void Run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "bantaro-bench-cloud-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var settings = new CloudSettings { PasswordIterations = 10_000 };
            using (var db = CloudDatabase.OpenFolder(dir, settings))
            {
                MergeSave(db);
                Transaction(db);
                Leaderboard(db);
            }
            Service(Path.Combine(dir, "service"), settings);
        }
        finally
        {
            // Pooled SQLite connections can hold the database files open after the store is
            // disposed, which would make the delete fail on Windows.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static void Report(string what, List<double> ms, double limitMs)
    {
        // Both the p95 index and ms[^1] need ascending order; the caller's list is sorted in
        // place. With 300 samples p95 is element 285. An empty list throws in Average.
        ms.Sort();
        double mean = ms.Average(), p95 = ms[(int)(ms.Count * 0.95)], max = ms[^1];
        Console.WriteLine($"cloud: {what}: mean {mean:0.000} ms, p95 {p95:0.000} ms, max {max:0.000} ms over {ms.Count} runs (limit {limitMs} ms) {(p95 < limitMs ? "OK" : "SLOW")}");
    }

    private static List<double> Time(int runs, Action work)
    {
        // Five unrecorded calls warm up the code, but their side effects remain: MergeSave's
        // counter ends at 305, not 300.
        for (int i = 0; i < 5; i++) work();
        var list = new List<double>(runs);
        var sw = new Stopwatch();
        for (int i = 0; i < runs; i++)
        {
            sw.Restart();
            work();
            list.Add(sw.Elapsed.TotalMilliseconds);
        }
        return list;
    }

    private static string Save20K(int n)
    {
        var sb = new StringBuilder("{\"_id\":\"abc\",\"name\":\"Ana\",\"Points\":").Append(n).Append(",\"items\":[");
        // The comma test already increments i, so ids start at item1. Whole items are added until
        // 20,480 characters are reached, so the save ends slightly above 20 KB.
        int i = 0;
        while (sb.Length < 20_480) sb.Append(i++ == 0 ? "" : ",").Append("{\"id\":\"item").Append(i).Append("\",\"level\":3,\"equipped\":false}");
        return sb.Append("]}").ToString();
    }

    private static void MergeSave(CloudDatabase db)
    {
        var doc = new DocumentRef("players", "bench-merge");
        db.Set(doc, new Dictionary<string, object?> { ["username"] = "Ana", ["email"] = "ana@example.com", ["points"] = 0 });
        int n = 0;
        var save = Save20K(0);
        Report($"merge write of a {save.Length / 1024.0:0.0} KB save", Time(300, () =>
        {
            n++;
            // The merge keeps username and email in place. survivalBestKills is cast to long, the
            // type Transaction tests for before falling back to 0.
            db.Set(doc, new Dictionary<string, object?>
            {
                ["saveData"] = save, ["points"] = n, ["saveVersion"] = 1, ["savedAt"] = FieldValue.ServerTimestamp, ["survivalBestKills"] = (long)n,
            }, merge: true);
        }), 5);
    }

    private static void Transaction(CloudDatabase db)
    {
        var doc = new DocumentRef("players", "bench-merge");
        Report("transaction (read, merge the save back)", Time(300, () => db.RunTransaction(t =>
        {
            var s = t.Get(doc);
            long best = s.GetValue("survivalBestKills") is long b ? b : 0;
            t.Set(doc, new Dictionary<string, object?> { ["survivalBestKills"] = best + 1, ["saveData"] = s.GetValue("saveData"), ["savedAt"] = FieldValue.ServerTimestamp }, merge: true);
            return best;
        })), 10);
    }

    private static void Leaderboard(CloudDatabase db)
    {
        var rng = new Random(7);
        var save = Save20K(1);
        db.RunTransaction(t =>
        {
            // One transaction covers all 10,000 writes, avoiding a commit per player. Every tenth
            // player carries the large save, about 20 MB over 1,000 rows, and the fixed seed
            // repeats the same points each run.
            for (int i = 0; i < 10_000; i++)
                t.Set(new DocumentRef("players", $"p{i:D5}"), new Dictionary<string, object?>
                {
                    ["username"] = $"player{i}", ["email"] = $"p{i}@example.com", ["points"] = rng.Next(0, 100_000),
                    ["survivalBestKills"] = (long)rng.Next(0, 500), ["saveData"] = i % 10 == 0 ? save : "{}",
                });
            return true;
        });
        var query = new CloudQuery("players").OrderByDescending("points").WithLimit(50);
        int rows = 0;
        Report("top-50 leaderboard over 10,000 players", Time(100, () => rows = db.Query(query).Count), 20);
        if (rows != 50) Console.WriteLine($"cloud: leaderboard returned {rows} rows instead of 50");
    }

    private static void Service(string dataDir, CloudSettings settings)
    {
        using var host = LocalServiceHost.Start(dataDir, options: new ServiceOptions { DataDir = dataDir, Cloud = settings });
        const int perSecond = 100, seconds = 5;
        var latencies = new List<double>();
        int errors = 0;
        var tasks = new List<Task>();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < perSecond * seconds; i++)
        {
            // Request i is due i/100 s after the start, so number 250 goes out at 2.5 s. Using the
            // shared clock keeps one late sleep from delaying later requests.
            var due = TimeSpan.FromSeconds((double)i / perSecond);
            var wait = due - clock.Elapsed;
            if (wait > TimeSpan.Zero) Thread.Sleep(wait);
            // The lambda needs its own copy, because the for variable is shared by all iterations
            // and may advance before the task runs.
            int k = i;
            tasks.Add(Task.Run(async () =>
            {
                var sw = Stopwatch.StartNew();
                var r = (k % 3) switch
                {
                    0 => PlatformHttp.HttpRequest.Get(host.BaseUrl + "/api/game/top-up"),
                    1 => PlatformHttp.HttpRequest.PostJson(host.BaseUrl + "/lb/", $"{{\"_id\":\"\",\"name\":\"p{k}\",\"Points\":{k}}}"),
                    _ => PlatformHttp.HttpRequest.Get(host.BaseUrl + "/lb/?limit=20"),
                };
                r.TimeoutSeconds = 10;
                await r.SendAsync();
                double ms = sw.Elapsed.TotalMilliseconds;
                lock (latencies)
                {
                    latencies.Add(ms);
                    if (r.Result != PlatformHttp.HttpResult.Success) errors++;
                }
            }));
        }
        Task.WaitAll(tasks.ToArray());
        // The clock runs until the last answer, so 500 requests must finish within about 5.26 s to
        // reach the required 95 per second.
        double rate = tasks.Count / clock.Elapsed.TotalSeconds;
        latencies.Sort();
        Console.WriteLine($"cloud: local service: {tasks.Count} requests at {rate:0} per second, {errors} errors, " +
                          $"latency mean {latencies.Average():0.0} ms, p95 {latencies[(int)(latencies.Count * 0.95)]:0.0} ms {(errors == 0 && rate >= 95 ? "OK" : "FAILED")}");
    }
}
