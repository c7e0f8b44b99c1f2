/*
 * Follows the two account mails, email verification and password reset, from the API request
 * through the mailed link and its web page to the changed account. Every test talks to the service
 * of its own ServiceFixture over HTTP and reads the collected mails from it. Opening a link only
 * shows a form; the form post with the token makes the change and uses the token up. Both requests
 * have a waiting time, which one test passes by moving the fixture's clock.
 */
using Bantaro.Platform.Cloud;
using Bantaro.Platform.Http;

namespace Bantaro.Platform.Tests.Services;

public class AccountMailTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so accounts, mails and clock are not shared
    /// between tests.
    /// </summary>
    private readonly ServiceFixture _f = new();
    public void Dispose() => _f.Dispose();

    [Fact]
    public async Task Email_verification_mails_a_link_that_marks_the_address_verified()
    {
        // A missing token and a nonsense token get the same 401, and the body still carries
        // retryAfterSeconds, here 0.
        foreach (var bad in new[] { null, "not-a-token" })
        {
            var refused = await _f.Post("/api/game/email-verification", null, bad);
            Assert.Equal(401, refused.StatusCode);
            Assert.Equal(0, ServiceFixture.Json(refused).GetProperty("retryAfterSeconds").GetInt32());
        }

        var (_, token) = await _f.Player();
        var sent = await _f.Post("/api/game/email-verification", null, token);
        Assert.Equal(HttpResult.Success, sent.Result);
        Assert.False(ServiceFixture.Json(sent).GetProperty("verified").GetBoolean());
        Assert.Equal(60, ServiceFixture.Json(sent).GetProperty("retryAfterSeconds").GetInt32());
        var (link, _, text) = _f.LastMailLink();
        Assert.Contains("To: ana@example.com", text);
        Assert.StartsWith(_f.Host.BaseUrl + "/verify-email?token=", link);

        var again = await _f.Post("/api/game/email-verification", null, token);
        // A repeat inside the 60 s wait is refused with the seconds still to go, and no second
        // mail is sent.
        Assert.Equal(429, again.StatusCode);
        Assert.InRange(ServiceFixture.Json(again).GetProperty("retryAfterSeconds").GetInt32(), 1, 60);
        Assert.Single(_f.Mails);

        var page = await HttpRequest.Get(link).SendAsync();
        Assert.Contains("Verify email address", page.Text);
        Assert.False(_f.Game.Database.GetAccount(_f.Game.CurrentUser!.UserId)!.EmailVerified); // opening the page alone changes nothing
        // The token is taken from the form in the page, as a browser would send it.
        var done = await _f.PostForm(_f.U("/verify-email"), ("token", ServiceFixture.FormToken(page.Text)));
        Assert.Equal(200, done.StatusCode);
        Assert.Contains("is verified", done.Text);

        // The signed-in client holds its own copy of the user, which stays unverified until
        // ReloadAsync fetches the new state.
        Assert.False(_f.Game.CurrentUser!.IsEmailVerified);
        await _f.Game.ReloadAsync();
        Assert.True(_f.Game.CurrentUser!.IsEmailVerified);

        // The first post used the token up, so the same form fails the second time.
        var reused = await _f.PostForm(_f.U("/verify-email"), ("token", ServiceFixture.FormToken(page.Text)));
        Assert.Equal(400, reused.StatusCode);
        // Moves past the 60 s wait so that the answer is about the verified address and not
        // another 429.
        _f.Clock.Now += TimeSpan.FromMinutes(2);
        var verified = await _f.Post("/api/game/email-verification", null, token);
        Assert.True(ServiceFixture.Json(verified).GetProperty("verified").GetBoolean());
    }

    /// <summary>
    /// The cases go from syntax to content: text that does not parse, a root that is not an object,
    /// a missing email, an email that is a number, and a malformed address.
    /// </summary>
    [Theory]
    [InlineData("{bad json", "not valid JSON")]
    [InlineData("[1,2]", "JSON object")]
    [InlineData("{\"mail\":\"a@b.com\"}", "\"email\"")]
    [InlineData("{\"email\":42}", "\"email\"")]
    [InlineData("{\"email\":\"no-at-sign\"}", "badly formatted")]
    public async Task Forgot_password_refuses_malformed_bodies_with_a_reason(string body, string reason)
    {
        var r = await _f.Post("/api/auth/forgot-password", body);
        Assert.Equal(400, r.StatusCode);
        Assert.False(ServiceFixture.Json(r).GetProperty("success").GetBoolean());
        Assert.Contains(reason, ServiceFixture.Json(r).GetProperty("error").GetString());
    }

    [Fact]
    public async Task Forgot_password_mails_a_reset_link_that_changes_the_password_once()
    {
        await _f.Player();
        _f.Game.SignOut();
        var unknown = await _f.Post("/api/auth/forgot-password", "{\"email\":\"nobody@example.com\"}");
        Assert.True(ServiceFixture.Json(unknown).GetProperty("success").GetBoolean()); // never tells whether an account exists
        Assert.Empty(_f.Mails);

        var ok = await _f.Post("/api/auth/forgot-password", "{\"email\":\"ana@example.com\"}");
        Assert.True(ServiceFixture.Json(ok).GetProperty("success").GetBoolean());
        // The same address in other capitals falls under the same wait, so changing case does not
        // get a second mail.
        var busy = await _f.Post("/api/auth/forgot-password", "{\"email\":\"ANA@example.com\"}");
        Assert.Equal(429, busy.StatusCode);
        // This endpoint gives the wait in milliseconds, while email verification gives it in
        // seconds.
        Assert.InRange(ServiceFixture.Json(busy).GetProperty("retryAfterMs").GetInt64(), 1000, 60_000);
        Assert.Single(_f.Mails);

        var (link, token, _) = _f.LastMailLink();
        var form = await HttpRequest.Get(link).SendAsync();
        Assert.Contains("Set new password", form.Text);
        // The refused tries, with differing and then too weak passwords, must not use the token
        // up, because the valid try below sends the same one.
        var mismatch = await _f.PostForm(_f.U("/reset-password"), ("token", token), ("password", "newpass1"), ("confirm", "newpass2"));
        Assert.Equal(400, mismatch.StatusCode);
        Assert.Contains("not the same", mismatch.Text);
        var weak = await _f.PostForm(_f.U("/reset-password"), ("token", token), ("password", "abc"), ("confirm", "abc"));
        Assert.Contains(CloudDatabase.WeakPasswordMessage, weak.Text);
        var done = await _f.PostForm(_f.U("/reset-password"), ("token", token), ("password", "newpass1"), ("confirm", "newpass1"));
        Assert.Equal(200, done.StatusCode);
        Assert.Contains("has been changed", done.Text);

        // The old password must stop working before the new one is tried.
        await Assert.ThrowsAsync<CloudException>(() => _f.Game.SignInAsync("ana@example.com", "secret1"));
        await _f.Game.SignInAsync("ana@example.com", "newpass1");
        var reused = await _f.PostForm(_f.U("/reset-password"), ("token", token), ("password", "other123"), ("confirm", "other123"));
        Assert.Equal(400, reused.StatusCode);
    }
}
