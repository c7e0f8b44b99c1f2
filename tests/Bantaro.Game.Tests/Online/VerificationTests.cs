/*
 * Drives the gateway's e-mail verification and checks the message, the cool-down and the mails
 * that result. The constructor brings up the service, then the gateway on it, and signs in one
 * unverified player, so each test begins from that state. Refresh runs one check or resend to its
 * end. Tests steer the outcome by making named cloud calls fail or hang, and by moving RealNow
 * forward instead of waiting.
 */
using Bantaro.Game.Core;
using Bantaro.Game.Online;
using Bantaro.Services;

namespace Bantaro.Game.Tests.Online;

/// <summary>E-mail verification against the local web service over loopback, on the data folder's store.</summary>
[Collection("Engine")]
public class VerificationTests : IDisposable
{
    /// <summary>
    /// Created unstarted because the service has to be running before the constructor starts the
    /// gateway on it.
    /// </summary>
    private readonly GatewayRun _run = new(start: false);
    private readonly LocalServiceHandle _service;
    private readonly string _uid;

    public VerificationTests()
    {
        _service = _run.StartService(verificationCooldown: TimeSpan.FromSeconds(60));
        _run.StartOnService();
        _uid = _run.AddPlayer("ana@example.com", "Ana", verified: false);
        _run.SignInDirect("ana@example.com");
    }

    public void Dispose() => _run.Dispose();

    private FirebaseManager G => _run.Gateway;

    /// <summary>
    /// Pumps until VerificationBusy drops, so the caller can assert on the message and cool-down
    /// straight away.
    /// </summary>
    private void Refresh(bool resend)
    {
        _run.Gateway.StartCoroutine(G.RefreshEmailVerification(resend));
        _run.Pump(() => !G.VerificationBusy);
    }

    /// <summary>
    /// Counts the whole outbox of the service, so a refused resend shows as an unchanged number.
    /// </summary>
    private int Mails => _service.Service.Outbox.List().Count;

    [Fact]
    public void A_mail_starts_the_cool_down_which_binds_to_the_account_and_runs_in_real_time()
    {
        Refresh(resend: true);
        Assert.Equal(("Verification link sent. Check your inbox and spam folder.", 60, 1), (G.VerificationMessage, G.VerificationCooldown, Mails));

        // With game time frozen, only RealNow can move the countdown: 60 - 20.5 leaves 39.5 s,
        // reported as 40.
        Bantaro.Platform.Time.timeScale = 0f;
        _run.RealNow += 20.5;
        Assert.Equal(40, G.VerificationCooldown);

        // Later counts are compared with this baseline, since the first Refresh may already have
        // reloaded.
        int reloads = _run.Cloud.Calls("reload");
        Refresh(resend: true); // during the cool-down: nothing at all
        Assert.Equal((reloads, 1), (_run.Cloud.Calls("reload"), Mails));
        Refresh(resend: false); // a check reloads but leaves the message during a cool-down
        Assert.Equal(reloads + 1, _run.Cloud.Calls("reload"));
        Assert.Equal("Verification link sent. Check your inbox and spam folder.", G.VerificationMessage);

        // Our cool-down is over, the service's is not: it answers 429 with its own wait.
        _run.RealNow += 41;
        // 20.5 + 41 = 61.5 s have passed on RealNow, beyond the local 60 s, so this request does
        // reach the service. Its refusal sends no mail and starts a new local wait from the
        // service's answer.
        Refresh(resend: true);
        Assert.Equal("Please wait before resending verification.", G.VerificationMessage);
        Assert.InRange(G.VerificationCooldown, 55, 60);
        Assert.Equal(1, Mails);

        // Signing out blanks the message and wait, yet the same account gets both back on its
        // return, so signing in again is no way round the cool-down.
        G.SignOut();
        Assert.Equal(("", 0), (G.VerificationMessage, G.VerificationCooldown));
        _run.SignInDirect("ana@example.com");
        Assert.Equal("Please wait before resending verification.", G.VerificationMessage);
        Assert.InRange(G.VerificationCooldown, 55, 60);
    }

    [Fact]
    public void A_verified_address_is_confirmed_after_a_reload_and_a_token_refresh()
    {
        Refresh(resend: false);
        Assert.Equal("Open the verification link in your email, then check status here.", G.VerificationMessage);

        _run.Db.SetEmailVerified(_uid, true);
        Assert.False(G.IsEmailVerified); // only a reload shows it
        Refresh(resend: false);
        Assert.True(G.IsEmailVerified);
        Assert.Equal("Email verified. Cloud sync is available.", G.VerificationMessage);

        // The reload still succeeds here, so the address counts as verified, but without a fresh
        // token the message must not promise cloud sync.
        _run.Cloud.Fail("token");
        Refresh(resend: false);
        Assert.Equal("Email verified. Reconnect and check status before syncing.", G.VerificationMessage);
    }

    [Fact]
    public void Failures_end_in_their_messages_and_a_second_check_waits_for_the_first()
    {
        _run.Cloud.Fail("reload");
        Refresh(resend: false);
        Assert.Equal("Unable to check email. Check your connection and try again.", G.VerificationMessage);
        _run.Cloud.Heal("reload");

        _run.Cloud.Fail("token");
        Refresh(resend: true);
        Assert.Equal("Unable to send verification. Check your connection and try again.", G.VerificationMessage);
        _run.Cloud.Heal("token");

        // Reload and token work again, so only the mail request itself fails. The cool-down stays
        // 0, which lets the player retry at once.
        GameSettings.Current.serviceAddress = "http://127.0.0.1:1"; // nothing listens there
        Refresh(resend: true);
        Assert.Equal(("Unable to send verification email. Please try again shortly.", 0), (G.VerificationMessage, G.VerificationCooldown));

        int reloads = _run.Cloud.Calls("reload");
        _run.Cloud.Hold("reload");
        // The second call starts while the first is held at its reload and must add no reload of
        // its own, hence the baseline plus one.
        G.StartCoroutine(G.RefreshEmailVerification());
        G.StartCoroutine(G.RefreshEmailVerification());
        _run.Engine.Step(0f);
        Assert.Equal(reloads + 1, _run.Cloud.Calls("reload"));
        _run.RealNow += 10.5; // the reload does not answer within 10 s of real time
        _run.Pump(() => !G.VerificationBusy);
        Assert.Equal("Unable to check email. Check your connection and try again.", G.VerificationMessage);
    }

    [Fact]
    public void The_top_up_token_belongs_to_the_account_that_asked()
    {
        // A marker that differs from null, so a callback that delivers null can be told from one
        // that has not run.
        string? token = "unset";
        _run.RunToEnd(done => G.GetTopUpIdToken(t => { token = t; done(); }));
        Assert.Equal(_uid, _run.Db.VerifyIdToken(token)!.UserId);

        _run.Cloud.Hold("token");
        token = "unset";
        // The account signs out while its token request is held. When the answer is released, the
        // callback must still run, but with null instead of the departed account's token.
        G.StartCoroutine(G.GetTopUpIdToken(t => token = t));
        G.SignOut();
        _run.Cloud.Release("token");
        _run.Pump(() => token != "unset");
        Assert.Null(token);
    }
}
