/*
 * Exercises the top-up shop, the sandbox payment page, the resource pack catalogue and the older
 * leaderboard over HTTP, against the host that the fixture runs. A test sends requests through _f,
 * then checks the reply and, where it matters, the player's document or a downloaded file. Tests
 * steer the server by writing configuration or manifest files into DataDir before the request that
 * should notice them. The payment test goes the whole way: checkout gives a token, the pay page
 * spends it, and the credit waits in the player's document until a transaction drains it.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Bantaro.Platform.Cloud;
using Bantaro.Platform.Http;
using Bantaro.Platform.Payments;
using Bantaro.Services;

namespace Bantaro.Platform.Tests.Services;

public class TopUpAndPackTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test method and disposes it afterwards, so no test
    /// sees another's fixture object.
    /// </summary>
    private readonly ServiceFixture _f = new();
    public void Dispose() => _f.Dispose();

    [Fact]
    public async Task Top_up_catalog_and_checkout_statuses()
    {
        var catalog = ServiceFixture.Json(await HttpRequest.Get(_f.U("/api/game/top-up")).SendAsync());
        Assert.True(catalog.GetProperty("configured").GetBoolean());
        Assert.True(catalog.GetProperty("projectId").GetInt32() >= 1);
        var first = catalog.GetProperty("packages")[0];
        // Names are compared in the order the reply has them, so adding, removing or reordering a
        // package field breaks this check.
        Assert.Equal(new[] { "id", "name", "displayPrice", "gold" }, first.EnumerateObject().Select(p => p.Name));

        // Refusals are checked from the outside in: no token gives 401, a token whose player has
        // no document gives 403, and only then does the body matter.
        Assert.Equal(401, (await _f.Post("/api/game/top-up", "{\"packageId\":\"gold_500\"}")).StatusCode);
        var (_, noDocToken) = await _f.Player("nodoc@example.com", withDocument: false);
        Assert.Equal(403, (await _f.Post("/api/game/top-up", "{\"packageId\":\"gold_500\"}", noDocToken)).StatusCode);
        _f.Game.SignOut();
        var (_, token) = await _f.Player();
        // The body is cut off after the colon, so it is not valid JSON; that must be the client's
        // error, not a server failure.
        Assert.Equal(400, (await _f.Post("/api/game/top-up", "{\"packageId\":", token)).StatusCode);
        var unknown = await _f.Post("/api/game/top-up", "{\"packageId\":\"gold_0\"}", token);
        Assert.Equal(400, unknown.StatusCode);
        // A refused package still answers with a token field, left empty, so a reader of the reply
        // finds the field either way.
        Assert.Equal("", ServiceFixture.Json(unknown).GetProperty("token").GetString());

        var ok = ServiceFixture.Json(await _f.Post("/api/game/top-up", "{\"packageId\":\"gold_1500\"}", token));
        Assert.True(ok.GetProperty("token").GetString()!.Length >= 22);
        Assert.True(ok.GetProperty("sandbox").GetBoolean());

        // Replaces the configuration while the host is running. The same package was accepted just
        // above, so the 503 shows that the new file took effect without a restart.
        File.WriteAllText(Path.Combine(_f.DataDir, TopUpConfig.FileName), "{\"configured\":false,\"packages\":[]}");
        Assert.Equal(503, (await _f.Post("/api/game/top-up", "{\"packageId\":\"gold_1500\"}", token)).StatusCode);
    }

    /// <summary>
    /// The rows are a null list, a list with a null entry beside a usable one, and a file that
    /// holds only the JSON value null.
    /// </summary>
    [Theory]
    [InlineData("{\"packages\":null}")]
    [InlineData("{\"packages\":[null,{\"id\":\"gold_9\",\"gold\":9}]}")]
    [InlineData("null")]
    public async Task A_top_up_file_with_missing_parts_offers_what_it_has_and_never_fails_the_request(string text)
    {
        File.WriteAllText(Path.Combine(_f.DataDir, TopUpConfig.FileName), text);
        var c = TopUpConfig.Load(_f.DataDir);
        // This fails on a null list as well as on a null entry, so Load has to deliver a list in
        // all three cases.
        Assert.DoesNotContain(null, c.packages);
        // gold_1 is in none of the rows; the second offers gold_9 alone.
        Assert.Null(c.Find("gold_1"));
        var r = await HttpRequest.Get(_f.U("/api/game/top-up")).SendAsync();
        Assert.Equal(200, r.StatusCode);
    }

    [Fact]
    public async Task Paying_on_the_sandbox_page_lands_once_in_pending_gold_credits()
    {
        var (uid, idToken) = await _f.Player();
        // Each call opens a new checkout, so the cancelled token and the paid one are independent
        // of each other.
        async Task<string> Checkout() =>
            ServiceFixture.Json(await _f.Post("/api/game/top-up", "{\"packageId\":\"gold_1500\"}", idToken)).GetProperty("token").GetString()!;
        var me = new DocumentRef("players", uid);

        var cancelToken = await Checkout();
        var cancelled = await _f.PostForm(_f.U("/pay"), ("token", cancelToken), ("action", "cancel"));
        Assert.Contains("cancelled", cancelled.Text);
        // After a cancel the field must be absent altogether.
        Assert.False((await _f.Game.GetAsync(me)).ContainsField("pendingGoldCredits"));

        var payToken = await Checkout();
        // The address passed in carries a path and a query on purpose: PayPageUrl must still lead
        // to the pay page on that host.
        var page = await HttpRequest.Get(PaymentPages.PayPageUrl(_f.Host.BaseUrl + "/some/path?x=1", payToken)).SendAsync();
        Assert.Contains("1,500 Gold for PHP 129", page.Text);
        var paid = await _f.PostForm(_f.U("/pay"), ("token", payToken), ("action", "pay"));
        Assert.Equal(200, paid.StatusCode);
        // A token pays once. The repeat gets 400, and the single entry checked below proves that
        // it added no second 1500.
        var replay = await _f.PostForm(_f.U("/pay"), ("token", payToken), ("action", "pay"));
        Assert.Equal(400, replay.StatusCode);

        var credits = (List<object?>)(await _f.Game.GetAsync(me)).Data["pendingGoldCredits"]!;
        Assert.Equal(1500L, ((Dictionary<string, object?>)Assert.Single(credits)!)["gold"]);
        // the game drains them as it would: read, sum, delete the field
        long drained = await _f.Game.RunTransactionAsync(t =>
        {
            // Reading and deleting belong in one transaction: done apart, a credit added in
            // between would be deleted without being counted. The cast to long unboxes, so it
            // needs the stored number to come back as exactly that type.
            var list = (List<object?>)t.Get(me).Data["pendingGoldCredits"]!;
            t.Update(me, "pendingGoldCredits", FieldValue.Delete);
            return list.Sum(e => (long)((Dictionary<string, object?>)e!)["gold"]!);
        });
        Assert.Equal(1500, drained);
    }

    [Fact]
    public async Task Resource_pack_catalog_lists_packs_with_size_hash_and_address()
    {
        // The folder name has nothing to do with the build id, so the build must be found through
        // its manifest.
        var build = Path.Combine(_f.DataDir, "packs", "any-folder-name");
        Directory.CreateDirectory(build);
        var bytes = RandomNumberGenerator.GetBytes(3000);
        File.WriteAllBytes(Path.Combine(build, "arcs-2-6.bundle"), bytes);
        // Of the three packs only the first may be listed: the second's file name climbs out of
        // the build folder and the third names a file that is not there.
        File.WriteAllText(Path.Combine(build, PackCatalogSource.ManifestName), JsonSerializer.Serialize(new
        {
            schema = 2, buildId = "b 1/2", platform = "Android", appVersion = "1.0",
            packs = new object[]
            {
                new { id = "arcs-2-6", fileName = "arcs-2-6.bundle", scenes = new[] { "Assets/Scenes/2-1.unity" } },
                new { id = "escape", fileName = "../../cloud.db", scenes = new[] { "x" } },
                new { id = "missing", fileName = "nothing.bundle", scenes = new[] { "y" } },
            },
        }));

        Assert.Equal(400, (await HttpRequest.Get(_f.U("/api/game/resource-packs")).SendAsync()).StatusCode);
        Assert.Equal(404, (await HttpRequest.Get(_f.U("/api/game/resource-packs?build=other")).SendAsync()).StatusCode);
        // Decoded, the value is a path to a file; it must be treated as one more unknown build.
        Assert.Equal(404, (await HttpRequest.Get(_f.U("/api/game/resource-packs?build=..%2F..%2Fcloud.db")).SendAsync()).StatusCode);

        // The id holds a space and a slash, so it has to be escaped in a query.
        var r = await HttpRequest.Get(_f.U("/api/game/resource-packs?build=" + Uri.EscapeDataString("b 1/2"))).SendAsync();
        var c = ServiceFixture.Json(r);
        Assert.Equal(2, c.GetProperty("schema").GetInt32());
        Assert.Equal("b 1/2", c.GetProperty("buildId").GetString());
        Assert.Equal("Android", c.GetProperty("platform").GetString());
        var pack = Assert.Single(c.GetProperty("packs").EnumerateArray());
        Assert.Equal("arcs-2-6", pack.GetProperty("id").GetString());
        // The manifest states neither size nor hash, so both must come from the file itself.
        Assert.Equal(3000, pack.GetProperty("bytes").GetInt64());
        Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(bytes)), pack.GetProperty("sha256").GetString());
        Assert.Equal("Assets/Scenes/2-1.unity", pack.GetProperty("scenes")[0].GetString());

        var file = Path.Combine(_f.DataDir, "dl", "p.part");
        // The url is used just as the catalogue gives it, so it must be absolute with the build id
        // already escaped.
        var dl = await HttpRequest.Get(pack.GetProperty("url").GetString()!).DownloadToFile(file, 3000).SendAsync();
        Assert.Equal(HttpResult.Success, dl.Result);
        Assert.Equal(bytes, File.ReadAllBytes(file));
        // A pack left out of the list must not be reachable by asking for its id directly.
        Assert.Equal(404, (await HttpRequest.Get(_f.U("/api/game/resource-packs/file?build=b%201%2F2&id=escape")).SendAsync()).StatusCode);
    }

    [Fact]
    public async Task Older_leaderboard_gives_posted_records_an_id_and_keeps_it()
    {
        // The posted id is empty, so the server has to make one up.
        var first = await _f.Post("/lb/", "{\"_id\":\"\",\"name\":\"Ana\",\"Points\":40,\"level\":3}");
        var rec = ServiceFixture.Json(first);
        var id = rec.GetProperty("_id").GetString()!;
        Assert.False(string.IsNullOrEmpty(id));
        Assert.Equal(3, rec.GetProperty("level").GetInt32()); // the whole record comes back
        // Posted fields keep their order, and the server's _key is appended at the end.
        Assert.Equal(new[] { "_id", "name", "Points", "level", "_key" }, rec.EnumerateObject().Select(p => p.Name));

        var key = rec.GetProperty("_key").GetString();
        // Sending back both _id and _key addresses the same record, which now has 55 points.
        var again = ServiceFixture.Json(await _f.Post("/lb/", $"{{\"_id\":\"{id}\",\"_key\":\"{key}\",\"name\":\"Ana\",\"Points\":55}}"));
        Assert.Equal(id, again.GetProperty("_id").GetString());
        // An id that the server did not hand out is replaced by a new one.
        var invented = ServiceFixture.Json(await _f.Post("/lb/", "{\"_id\":\"../x\",\"name\":\"Bo\",\"Points\":60}"));
        Assert.NotEqual("../x", invented.GetProperty("_id").GetString());
        Assert.Equal(400, (await _f.Post("/lb/", "\"just text\"")).StatusCode);

        var list = ServiceFixture.Json(await HttpRequest.Get(_f.U("/lb/")).SendAsync());
        // Highest first: Bo's 60, then Ana's 55. Her 40 is gone because the second post replaced
        // it, and the rejected text left no entry.
        Assert.Equal(new[] { 60, 55 }, list.EnumerateArray().Select(e => e.GetProperty("Points").GetInt32()));
    }
}
