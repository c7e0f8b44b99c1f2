/*
 * Sends the service forged record ids, out-of-range numbers, malformed text and oversized bodies,
 * then checks the reply together with what reached the database or the log. xUnit creates the
 * class anew for each test case, so each gets its own fixture and empty data folder, and exact
 * record counts hold. The cool-down test works on Cooldowns directly, with a time it sets itself.
 */
using System.Text;
using Bantaro.Platform.Http;
using Bantaro.Services;

namespace Bantaro.Platform.Tests.Services;

/// <summary>What a hostile or broken client sends the service: refused with 400, nothing changed, memory and logs bounded.</summary>
public class ServiceHardeningTests : IDisposable
{
    private readonly ServiceFixture _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Takes bytes because a body passed as a string could not carry malformed UTF-8.
    /// </summary>
    private Task<HttpRequest> PostBytes(string path, byte[] body, string? bearer = null, string type = "application/json")
    {
        var r = HttpRequest.Post(_f.U(path), body, type);
        if (bearer is not null) r.SetRequestHeader("Authorization", "Bearer " + bearer);
        return r.SendAsync();
    }

    [Fact]
    public async Task An_older_leaderboard_record_is_replaced_only_by_whoever_created_it()
    {
        // An empty _id asks for a new record. The reply holds the public _id and the secret _key
        // that a later replacement has to present.
        var created = ServiceFixture.Json(await _f.Post("/lb/", "{\"_id\":\"\",\"name\":\"Ana\",\"Points\":40}"));
        var id = created.GetProperty("_id").GetString()!;
        var key = created.GetProperty("_key").GetString()!;
        // Every id is listed, so an id alone proves nothing: a stranger's post becomes a record of its own.
        var listed = ServiceFixture.Json(await HttpRequest.Get(_f.U("/lb/")).SendAsync());
        Assert.Equal(id, listed[0].GetProperty("_id").GetString());
        // Two forgeries: the id with no key, and the id with a wrong key. Both are answered, but
        // under a new id.
        foreach (var stranger in new[] { $"{{\"_id\":\"{id}\",\"name\":\"X\",\"Points\":99999}}", $"{{\"_id\":\"{id}\",\"_key\":\"guess\",\"name\":\"X\",\"Points\":99999}}" })
        {
            var reply = ServiceFixture.Json(await _f.Post("/lb/", stranger));
            Assert.NotEqual(id, reply.GetProperty("_id").GetString());
        }
        // The first record must still hold Ana's 40 points, and its stored JSON must not reveal
        // the key.
        var stored = _f.Host.Service.Db.Get(new Bantaro.Platform.Cloud.DocumentRef("lbRecords", id));
        Assert.Equal(("Ana", 40L), ((string)stored.Data["name"]!, (long)stored.Data["Points"]!));
        Assert.DoesNotContain(key, (string)stored.Data["json"]!);

        var own = ServiceFixture.Json(await _f.Post("/lb/", $"{{\"_id\":\"{id}\",\"_key\":\"{key}\",\"name\":\"Ana\",\"Points\":41}}"));
        Assert.Equal(id, own.GetProperty("_id").GetString());

        // A signed-in account that created a record may replace it without the secret.
        var (_, token) = await _f.Player();
        // No _key is sent from here on; the bearer token alone ties the second post to the
        // record's creator.
        var mine = ServiceFixture.Json(await _f.Post("/lb/", "{\"name\":\"Bo\",\"Points\":1}", token)).GetProperty("_id").GetString();
        Assert.Equal(mine, ServiceFixture.Json(await _f.Post("/lb/", $"{{\"_id\":\"{mine}\",\"name\":\"Bo\",\"Points\":2}}", token)).GetProperty("_id").GetString());
    }

    /// <summary>
    /// The limits are those of a signed 32-bit integer: 2147483647 passes and one more is refused.
    /// Fractions, quoted numbers and exponent forms are refused too, so 1e3 fails although it
    /// equals 1000.
    /// </summary>
    [Theory]
    [InlineData("2147483648", 400)]
    [InlineData("-2147483649", 400)]
    [InlineData("1.5", 400)]
    [InlineData("\"10\"", 400)]
    [InlineData("1e3", 400)]
    [InlineData("2147483647", 200)]
    [InlineData("-2147483648", 200)]
    public async Task Older_leaderboard_points_must_fit_32_bits(string points, int status)
    {
        var r = await _f.Post("/lb/", $"{{\"name\":\"Ana\",\"Points\":{points}}}");
        Assert.Equal(status, (int)r.StatusCode);
        // A refused post must leave nothing behind, and an accepted one exactly one record.
        Assert.Equal(status == 200 ? 1 : 0, _f.Host.Service.Db.ListCollection("lbRecords").Count);
    }

    /// <summary>
    /// The flag tells whether the test signs a player in first, so that a 400 there is about the
    /// body and not about a missing sign-in.
    /// </summary>
    public static TheoryData<string, bool> JsonEndpoints => new()
    {
        { "/lb/", false }, { "/api/auth/forgot-password", false }, { "/api/game/top-up", true },
        { "/api/cloud/sign-in", false }, { "/api/cloud/sign-up", false }, { "/api/cloud/query", true }, { "/api/cloud/commit", true },
    };

    [Theory]
    [MemberData(nameof(JsonEndpoints))]
    public async Task Text_that_is_not_valid_UTF_8_is_refused_with_400_everywhere(string path, bool signedIn)
    {
        string? token = signedIn ? (await _f.Player()).idToken : null;
        // One object with fields for several endpoints, left open inside its last string. Each
        // body below adds its bad text there and closes the object, so that only this text is
        // malformed.
        var raw = Encoding.UTF8.GetBytes("{\"email\":\"a@example.com\",\"name\":\"X\",\"packageId\":\"gold_500\",\"collection\":\"players\",\"whereField\":\"username\",\"whereValue\":\"");
        // The first body holds raw bytes that are not UTF-8. The second is plain ASCII, but its
        // escape names half of a surrogate pair, which no valid text can contain alone.
        var bodies = new[]
        {
            raw.Concat(new byte[] { 0xFF, 0xFE, 0xC3 }).Concat("\"}"u8.ToArray()).ToArray(),
            raw.Concat("\\ud800\"}"u8.ToArray()).ToArray(),
        };
        foreach (var body in bodies)
        {
            var r = await PostBytes(path, body, token);
            Assert.True(r.StatusCode == 400, $"{path}: {r.StatusCode} {r.Text}");
        }
        Assert.Empty(_f.Host.Service.Db.ListCollection("lbRecords"));
    }

    [Fact]
    public void The_mail_cool_down_list_forgets_ended_waits_and_stays_bounded()
    {
        var waits = new Cooldowns { Capacity = 1000 };
        var now = new DateTime(2026, 12, 1, 8, 0, 0, DateTimeKind.Utc);
        var minute = TimeSpan.FromMinutes(1);
        Assert.Equal(TimeSpan.Zero, waits.TryStart("ana@example.com", minute, now));
        // The first address holds one of the 1000 places, so at most 999 of the 30,000 made-up
        // ones fit beside it. The flood must neither grow the list nor push the running wait out.
        for (int i = 0; i < 30_000; i++)
        {
            waits.TryStart($"made-up-{i}@example.com", minute, now);
            Assert.True(waits.Count <= 1000);
        }
        Assert.True(waits.TryStart("ana@example.com", minute, now) > TimeSpan.Zero); // a running wait is kept
        Assert.Equal(minute, waits.TryStart("new@example.com", minute, now)); // full: a new address waits too
        // One second past the minute, so each wait started above has ended. Only the address asked
        // for next needs an entry.
        now += minute + TimeSpan.FromSeconds(1);
        Assert.Equal(TimeSpan.Zero, waits.TryStart("new@example.com", minute, now)); // ended waits are forgotten
        Assert.True(waits.Count <= 2);
    }

    [Fact]
    public async Task A_body_over_the_limit_is_logged_as_a_refused_request()
    {
        var logged = new List<(LogLevel level, string text)>();
        // The log event is static and may be raised on server threads, hence the lock; the finally
        // block unsubscribes so that later tests do not write into this list.
        void OnLog(LogLevel l, string m) { lock (logged) logged.Add((l, m)); }
        Log.Message += OnLog;
        try
        {
            // This body has 6 + 2,097,152 = 2,097,158 bytes, just over 2 MiB.
            var big = Encoding.ASCII.GetBytes("token=" + new string('a', 2 * 1024 * 1024));
            Assert.Equal(400, (await PostBytes("/pay", big, type: "application/x-www-form-urlencoded")).StatusCode);
            Assert.Equal(400, (await PostBytes("/api/cloud/commit", new byte[200_000])).StatusCode);
        }
        finally { Log.Message -= OnLog; }
        lock (logged)
        {
            Assert.Contains(logged, l => l.level == LogLevel.Warning && l.text.Contains("refused a request to /pay"));
            Assert.Contains(logged, l => l.level == LogLevel.Warning && l.text.Contains("refused a request to /api/cloud/commit"));
            // Leaving out the first letter matches both "Unhandled" and "unhandled".
            Assert.DoesNotContain(logged, l => l.level == LogLevel.Error || l.text.Contains("nhandled"));
        }
    }
}
