/*
 * Runs the service inside the test process on a temporary folder and opens the same folder's
 * database with a game client, so a test can act as a player and inspect the service's state
 * directly. Host and client share one settings object made with Clock.Read. The request helpers
 * return the finished HttpRequest, and the mail and form helpers extract links and tokens from its
 * output.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Bantaro.Platform.Cloud;
using Bantaro.Platform.Http;
using Bantaro.Platform.Tests.Cloud;
using Bantaro.Services;

namespace Bantaro.Platform.Tests.Services;

/// <summary>A running service on a free loopback port, and a game client on the same data folder.</summary>
internal sealed class ServiceFixture : IDisposable
{
    public string DataDir { get; } = CloudTestKit.TempDir();
    public LocalServiceHandle Host { get; }
    public CloudClient Game { get; }
    public FakeClock Clock { get; } = new() { Now = DateTime.UtcNow };

    public ServiceFixture()
    {
        var settings = CloudTestKit.Fast(Clock.Read);
        Host = LocalServiceHost.Start(DataDir, options: new ServiceOptions { DataDir = DataDir, Cloud = settings });
        Game = new CloudClient(CloudDatabase.OpenFolder(DataDir, settings), Path.Combine(DataDir, CloudClient.SessionFileName), ownsDatabase: true);
    }

    public string U(string path) => Host.BaseUrl + path;

    /// <summary>Creates an account signed in on the game client, with a player document unless told otherwise.</summary>
    public async Task<(string uid, string idToken)> Player(string email = "ana@example.com", bool withDocument = true)
    {
        var user = await Game.CreateUserAsync(email, "secret1");
        if (withDocument)
            await Game.SetAsync(new DocumentRef("players", user.UserId), CloudTestKit.Fields(("username", "Ana"), ("email", email), ("points", 0)));
        return (user.UserId, await Game.GetIdTokenAsync());
    }

    public static Task<HttpRequest> Send(HttpRequest r) => r.SendAsync();

    public Task<HttpRequest> Post(string path, string? json, string? bearer = null)
    {
        // Null json sends neither body nor content type, which differs from sending an empty JSON
        // object.
        var r = json is null ? HttpRequest.Post(U(path), null, null) : HttpRequest.PostJson(U(path), json);
        if (bearer is not null) r.SetRequestHeader("Authorization", "Bearer " + bearer);
        return r.SendAsync();
    }

    public Task<HttpRequest> PostForm(string url, params (string name, string value)[] fields)
    {
        // Names and values are escaped so that separators inside them survive: the value "a b&c"
        // is sent as "a%20b%26c".
        var body = string.Join("&", fields.Select(f => Uri.EscapeDataString(f.name) + "=" + Uri.EscapeDataString(f.value)));
        return HttpRequest.Post(url, System.Text.Encoding.UTF8.GetBytes(body), "application/x-www-form-urlencoded").SendAsync();
    }

    public IReadOnlyList<string> Mails => Host.Service.Outbox.List();

    /// <summary>The link in the newest mail, and the mail's text.</summary>
    public (string link, string token, string text) LastMailLink()
    {
        // Takes the last listed mail as the newest and throws if there is none. A mail without a
        // link gives an empty link and token instead of an exception.
        var text = File.ReadAllText(Mails[^1]);
        var link = Regex.Match(text, @"https?://\S+").Value;
        var token = Uri.UnescapeDataString(Regex.Match(link, @"token=([^&\s]+)").Groups[1].Value);
        return (link, token, text);
    }

    /// <summary>
    /// The clone does not depend on the parsed document, so callers may keep the element as long as
    /// they like.
    /// </summary>
    public static JsonElement Json(HttpRequest r) => JsonDocument.Parse(r.Text).RootElement.Clone();

    /// <summary>The hidden token field of a page's form.</summary>
    public static string FormToken(string html) => System.Net.WebUtility.HtmlDecode(Regex.Match(html, "name=\"token\" value=\"([^\"]*)\"").Groups[1].Value);

    public void Dispose()
    {
        Host.Dispose();
        Game.Dispose();
    }
}
