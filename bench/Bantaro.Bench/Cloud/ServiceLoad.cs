using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using Bantaro.Platform.Cloud;
using Bantaro.Services;

namespace Bantaro.Bench.Cloud;

/// <summary>
/// The school bench: the game service (on SQLite, or on PostgreSQL with --db) and N simulated players over
/// HTTP through the game's own cloud client. Each player backs its save up every 10 s (a transaction: read,
/// then merge the save), listens to its player document, reads the leaderboard every 10 s and now and then
/// buys gold through the sandbox top-up (checkout, then the pay page); its listener drains the credits the way
/// the game does (one transaction that removes them and raises the cloud save's gold). At the end every
/// paid package is accounted for: gold still pending + gold drained = gold paid, and each cloud save holds
/// exactly its player's gold. "service-load [--db CONNECTION] [--clients 30] [--seconds 300]".
/// </summary>
public static class ServiceLoad
{
    private const int PackageGold = 500;

    public static int RunLoad(string[] args)
    {
        string? db = Arg(args, "--db");
        int clients = int.Parse(Arg(args, "--clients") ?? "30");
        int seconds = int.Parse(Arg(args, "--seconds") ?? "300");
        var dir = Path.Combine(Path.GetTempPath(), "bantaro-load-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string? schema = null;
        if (db is not null)
        {
            // A schema of its own, so a run starts on an empty store and leaves the database as it was.
            schema = "bench_" + Guid.NewGuid().ToString("N")[..12];
            Exec(db, $"CREATE SCHEMA {schema};");
            db = new Npgsql.NpgsqlConnectionStringBuilder(db) { SearchPath = schema }.ConnectionString;
        }
        Bantaro.Platform.Log.ConsoleLevel = Bantaro.Platform.LogLevel.Warning;
        var options = new ServiceOptions { DataDir = dir, Database = db };
        using var host = LocalServiceHost.Start(dir, options: options);
        var meter = new Meter();
        Console.WriteLine($"service-load: {clients} players for {seconds} s against {host.BaseUrl} on {host.Service.Db.Backend}");
        try
        {
            var players = new Player[clients];
            Parallel.For(0, clients, i => players[i] = new Player(i, host.BaseUrl, meter));
            meter.Start();
            using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
            var runs = players.Select(p => Task.Run(() => p.Run(stop.Token))).ToArray();
            Task.WaitAll(runs);
            meter.Stop();
            // Credits paid near the end are drained once the listeners have seen them.
            var settle = Stopwatch.StartNew();
            while (players.Any(p => p.Pending(host.Service.Db) > 0) && settle.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(200);
            foreach (var p in players) p.Close();

            long paid = players.Sum(p => p.Paid), drained = players.Sum(p => p.Drained), pending = players.Sum(p => (long)p.Pending(host.Service.Db));
            int wrongSaves = players.Count(p => p.CloudGold(host.Service.Db) != p.Gold);
            long lost = Math.Max(0, paid - drained - pending), duplicated = Math.Max(0, drained + pending - paid);
            meter.Print();
            Console.WriteLine($"service-load: gold paid {paid}, drained {drained}, still pending {pending}: lost {lost}, duplicated {duplicated}; cloud saves that differ from their player's gold: {wrongSaves}");
            return meter.Errors == 0 && lost == 0 && duplicated == 0 && wrongSaves == 0 ? 0 : 1;
        }
        finally
        {
            if (schema is not null) Exec(Arg(args, "--db")!, $"DROP SCHEMA {schema} CASCADE;");
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static string? Arg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static void Exec(string connection, string sql)
    {
        using var conn = new Npgsql.NpgsqlConnection(connection);
        conn.Open();
        using var cmd = new Npgsql.NpgsqlCommand(sql, conn);
        cmd.ExecuteNonQuery();
    }

    /// <summary>Times every HTTP request the players make.</summary>
    private sealed class Meter
    {
        private readonly ConcurrentBag<double> _ms = new();
        private readonly Stopwatch _clock = new();
        private int _errors, _retried, _listens;
        private volatile bool _on;
        public int Errors => _errors;

        public void Start() { _clock.Start(); _on = true; }
        public void Stop() { _on = false; _clock.Stop(); }

        public void Record(double ms, int status, bool stream)
        {
            if (!_on) return;
            if (stream) { Interlocked.Increment(ref _listens); return; }
            _ms.Add(ms);
            if (status == 409) Interlocked.Increment(ref _retried);
            else if (status is < 200 or >= 400) Interlocked.Increment(ref _errors);
        }

        public void Error() { if (_on) Interlocked.Increment(ref _errors); }

        public void Print()
        {
            var ms = _ms.ToArray();
            Array.Sort(ms);
            double secs = _clock.Elapsed.TotalSeconds;
            double P(double q) => ms.Length == 0 ? 0 : ms[Math.Min(ms.Length - 1, (int)(ms.Length * q))];
            Console.WriteLine($"service-load: {ms.Length} requests in {secs:F0} s = {ms.Length / secs:F1} requests/s; p50 {P(0.50):F1} ms, p99 {P(0.99):F1} ms, max {P(1):F1} ms; " +
                $"errors {_errors}; commits retried after a concurrent change {_retried}; listener connections {_listens}");
        }
    }

    private sealed class Timing(Meter meter) : DelegatingHandler(new System.Net.Http.SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
    {
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
        {
            var sw = Stopwatch.StartNew();
            bool stream = request.RequestUri!.AbsolutePath.EndsWith("/listen", StringComparison.Ordinal);
            try
            {
                var response = await base.SendAsync(request, cancel);
                meter.Record(sw.Elapsed.TotalMilliseconds, (int)response.StatusCode, stream);
                return response;
            }
            catch (Exception) when (!cancel.IsCancellationRequested)
            {
                meter.Error();
                throw;
            }
        }
    }

    private sealed class Player
    {
        private readonly int _n;
        private readonly string _url;
        private readonly Meter _meter;
        private readonly CloudServiceClient _client;
        private readonly HttpClient _web;
        private readonly DocumentRef _doc;
        private readonly SemaphoreSlim _drainLock = new(1, 1);
        private ListenerRegistration? _listener;
        private readonly object _state = new();
        private int _gold;
        public long Paid, Drained;
        public int Gold { get { lock (_state) return _gold; } }

        public Player(int n, string url, Meter meter)
        {
            _n = n;
            _url = url;
            _meter = meter;
            _client = new CloudServiceClient(() => url, null, new Timing(meter)) { DispatcherFactory = () => a => Task.Run(a) };
            _web = new HttpClient(new Timing(meter));
            var user = _client.CreateUserAsync($"player{n}@school.example", "bench-pass-" + n).GetAwaiter().GetResult();
            _doc = new DocumentRef("players", user.UserId);
            _client.SetAsync(_doc, new Dictionary<string, object?>
            {
                ["username"] = "Player" + n, ["email"] = $"player{n}@school.example", ["points"] = 0, ["saveData"] = SaveText(0, 0),
            }).GetAwaiter().GetResult();
        }

        // A save of the game's size: the record and a few kilobytes of inventory.
        private string SaveText(int gold, int points) =>
            $"{{\"_id\":\"{_doc.Id}\",\"name\":\"Player{_n}\",\"Points\":{points},\"Gold\":{gold},\"Level\":3,\"inventory\":\"{new string('x', 4000)}\"}}";

        public async Task Run(CancellationToken stop)
        {
            _listener = _client.Listen(_doc, OnSnapshot);
            var rng = new Random(_n);
            int points = 0;
            // Spread the players over the 10 s period, as real ones would be.
            await Delay(rng.Next(0, 10_000), stop);
            var nextTopUp = DateTime.UtcNow.AddSeconds(rng.Next(5, 40));
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    points += rng.Next(1, 50);
                    int p = points;
                    // One save at a time per player, as the game's main thread keeps its drain and backup apart.
                    await _drainLock.WaitAsync();
                    try
                    {
                        await _client.RunTransactionAsync(t =>
                        {
                            t.Get(_doc);
                            int gold = Gold;
                            t.Set(_doc, new Dictionary<string, object?> { ["saveData"] = SaveText(gold, p), ["points"] = p, ["savedAt"] = FieldValue.ServerTimestamp }, merge: true);
                            return true;
                        });
                    }
                    finally { _drainLock.Release(); }
                    await Delay(rng.Next(3000, 7000), stop);
                    await _client.QueryAsync(new CloudQuery("players").OrderByDescending("points").WithLimit(10));
                    if (DateTime.UtcNow >= nextTopUp && !stop.IsCancellationRequested)
                    {
                        await TopUp();
                        nextTopUp = DateTime.UtcNow.AddSeconds(rng.Next(20, 60));
                    }
                }
                catch (CloudException e) { Console.WriteLine($"service-load: player {_n}: {e.Code}: {e.Message}"); }
                catch (HttpRequestException e) { Console.WriteLine($"service-load: player {_n}: {e.Message}"); }
                await Delay(10_000 - rng.Next(3000, 7000), stop);
            }
        }

        private static async Task Delay(int ms, CancellationToken stop)
        {
            try { await Task.Delay(ms, stop); } catch (OperationCanceledException) { }
        }

        // The in-game checkout, then the sandbox pay page's Pay button: the service credits the gold.
        private async Task TopUp()
        {
            var checkout = new HttpRequestMessage(HttpMethod.Post, _url + "/api/game/top-up") { Content = new StringContent("{\"packageId\":\"gold_500\"}", Encoding.UTF8, "application/json") };
            checkout.Headers.Authorization = new("Bearer", await _client.GetIdTokenAsync());
            using var answer = await _web.SendAsync(checkout);
            var token = JsonNode.Parse(await answer.Content.ReadAsStringAsync())!["token"]!.GetValue<string>();
            var pay = new FormUrlEncodedContent(new Dictionary<string, string> { ["token"] = token, ["action"] = "pay" });
            using var paid = await _web.PostAsync(_url + "/pay", pay);
            if (paid.IsSuccessStatusCode && (await paid.Content.ReadAsStringAsync()).Contains("Payment complete")) Interlocked.Add(ref Paid, PackageGold);
        }

        // As the game's gateway does: credits seen on the player document are drained in one transaction that
        // also raises the cloud save's gold; the drained sum then goes into the player's own gold.
        private void OnSnapshot(DocumentSnapshot snap)
        {
            if (snap.GetValue("pendingGoldCredits") is not IReadOnlyList<object?> { Count: > 0 }) return;
            _ = Task.Run(async () =>
            {
                await _drainLock.WaitAsync();
                try
                {
                    int sum = await _client.RunTransactionAsync(t =>
                    {
                        var current = t.Get(_doc);
                        int s = (current.GetValue("pendingGoldCredits") as IReadOnlyList<object?> ?? Array.Empty<object?>())
                            .Sum(c => c is IReadOnlyDictionary<string, object?> m && m.GetValueOrDefault("gold") is long g ? (int)g : 0);
                        if (s <= 0) return 0;
                        var save = JsonNode.Parse((string)current.GetValue("saveData")!)!.AsObject();
                        save["Gold"] = save["Gold"]!.GetValue<int>() + s;
                        t.Update(_doc, new Dictionary<string, object?> { ["pendingGoldCredits"] = FieldValue.Delete, ["saveData"] = save.ToJsonString() });
                        return s;
                    });
                    if (sum > 0) lock (_state) { _gold += sum; Drained += sum; }
                }
                catch (CloudException e) { Console.WriteLine($"service-load: player {_n}: drain: {e.Code}: {e.Message}"); }
                finally { _drainLock.Release(); }
            });
        }

        public int Pending(CloudDatabase db) =>
            (db.Get(_doc).GetValue("pendingGoldCredits") as IReadOnlyList<object?> ?? Array.Empty<object?>())
                .Sum(c => c is IReadOnlyDictionary<string, object?> m && m.GetValueOrDefault("gold") is long g ? (int)g : 0);

        public int CloudGold(CloudDatabase db) => JsonNode.Parse((string)db.Get(_doc).GetValue("saveData")!)!["Gold"]!.GetValue<int>();

        public void Close()
        {
            _listener?.Stop();
            _client.Dispose();
            _web.Dispose();
        }
    }
}
