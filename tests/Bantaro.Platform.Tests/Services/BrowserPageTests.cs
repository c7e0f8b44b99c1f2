/*
 * Walks one player through the verification, pay and reset pages in a headless browser, against
 * the service of a ServiceFixture. API calls create each mail or checkout, the browser opens the
 * resulting address and clicks, and the outcome is checked in the database or by signing in.
 */
using Bantaro.Platform.Cloud;
using Bantaro.Platform.Payments;

namespace Bantaro.Platform.Tests.Services;

/// <summary>The mailed links and the pay page, clicked through in a real (headless) browser.</summary>
public class BrowserPageTests : IDisposable
{
    private readonly ServiceFixture _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>Where the screenshots go, to look at after a run.</summary>
    private static string Shot(string name)
    {
        var dir = Path.Combine(Path.GetTempPath(), "bantaro-browser-shots");
        // Does nothing when the folder is already there, so each caller can ask for a path without
        // preparing it.
        Directory.CreateDirectory(dir);
        return Path.Combine(dir, name);
    }

    [ChromiumFact]
    public async Task Verification_reset_and_pay_pages_work_in_chromium()
    {
        var (uid, idToken) = await _f.Player();
        await using var browser = await HeadlessChromium.Launch();

        // verification link from the mail
        await _f.Post("/api/game/email-verification", null, idToken);
        // LastMailLink gives the newest mail, so the request must be answered first; further down
        // the same call returns the reset link.
        await browser.Open(_f.LastMailLink().link);
        await browser.WaitForText("Verify email address");
        await browser.Screenshot(Shot("verify.png"));
        await browser.Click("verify", "Your email address is verified.");
        Assert.True(_f.Game.Database.GetAccount(uid)!.EmailVerified);

        // sandbox payment
        var checkout = ServiceFixture.Json(await _f.Post("/api/game/top-up", "{\"packageId\":\"gold_500\"}", idToken));
        await browser.Open(PaymentPages.PayPageUrl(_f.Host.BaseUrl, checkout.GetProperty("token").GetString()!));
        await browser.WaitForText("500 Gold for PHP 49");
        await browser.Screenshot(Shot("pay.png"));
        await browser.Click("pay", "Payment complete");
        await browser.Screenshot(Shot("paid.png"));
        // A finished payment is stored as an entry in pendingGoldCredits, and whole numbers read
        // from the store are longs, hence 500L.
        var credits = (List<object?>)_f.Game.Database.Get(new DocumentRef("players", uid)).Data["pendingGoldCredits"]!;
        Assert.Equal(500L, ((Dictionary<string, object?>)Assert.Single(credits)!)["gold"]);

        // password reset link
        await _f.Post("/api/auth/forgot-password", "{\"email\":\"ana@example.com\"}");
        await browser.Open(_f.LastMailLink().link);
        await browser.SetValue("password", "browser-pass");
        await browser.SetValue("confirm", "browser-pass");
        await browser.Click("save", "Your password has been changed.");
        // Signing in afresh proves that the password typed in the browser is the one stored.
        _f.Game.SignOut();
        await _f.Game.SignInAsync("ana@example.com", "browser-pass");
    }
}
