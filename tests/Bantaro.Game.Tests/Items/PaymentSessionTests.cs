/*
 * Drives the gold top-up checkout from start to result without a browser, a second thread or real
 * waiting. The checkout's static hooks are replaced: the launcher records addresses, the clock
 * reads _now, and work meant for another thread is kept in _handedOff until a test runs it. A test
 * calls Start, may run the kept launch, moves the clock and the window focus, and steps the engine
 * so that the session notices. The callback then leaves its outcome in _result and _calls.
 */
using Bantaro.Game.Items;
using Bantaro.Game.Tests.Core;
using Bantaro.Platform;
using Bantaro.Platform.Audio;
using Bantaro.Platform.Payments;

namespace Bantaro.Game.Tests.Items;

/// <summary>Records the pages it was asked to open; fails when told to.</summary>
internal sealed class FakeLauncher : IPaymentLauncher
{
    /// <summary>
    /// Filled even when Answer is a failure, so a refused page can be told apart from one that was
    /// never requested.
    /// </summary>
    public readonly List<string> Opened = new();
    public PaymentLaunchResult Answer = PaymentLaunchResult.Ok;
    public PaymentLaunchResult Open(string payPageUrl) { Opened.Add(payPageUrl); return Answer; }
}

[Collection("Engine")]
public class PaymentSessionTests : IDisposable
{
    private readonly GameRun _run = new();
    private readonly FakeLauncher _launcher = new();
    private readonly List<Action> _handedOff = new();
    private readonly ShopGateway _gateway;
    /// <summary>
    /// Fake time in seconds. It moves only when a test adds to it, and the checks depend on
    /// differences, not on the starting value.
    /// </summary>
    private double _now = 100;
    private GoldTopUpCheckout.Result? _result;
    private int _calls;

    /// <summary>
    /// The hooks are static and one test swaps the hand-off, so they are set anew for every test.
    /// Returning true reports the launch as accepted although it has not run yet.
    /// </summary>
    public PaymentSessionTests()
    {
        _gateway = new GameObject("Firebase").AddComponent<ShopGateway>();
        GoldTopUpCheckout.Launcher = _launcher;
        GoldTopUpCheckout.Clock = () => _now;
        GoldTopUpCheckout.RunOffMainThread = a => { _handedOff.Add(a); return true; };
    }

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// The defaults describe a checkout that may proceed: the uid equals the one ShopGateway
    /// reports. A test overrides just the argument it wants to break.
    /// </summary>
    private Routine Start(string? token = "tok", int projectId = 7, string? uid = "uid-1")
    {
        var host = new GameObject("host").AddComponent<RoutineHost>();
        return host.StartCoroutine(GoldTopUpCheckout.Open("pkg", token, projectId, true, uid, r => { _result = r; _calls++; }, "http://127.0.0.1:5000/anything"));
    }

    /// <summary>
    /// Each row spoils one argument, first the project and then the token. The result must be there
    /// straight after Start, with no frame run and nothing handed off.
    /// </summary>
    [Theory]
    [InlineData("tok", 0)]
    [InlineData("", 7)]
    public void A_checkout_without_token_or_project_fails_at_once_without_pausing(string token, int projectId)
    {
        Start(token, projectId);
        Assert.Equal(GoldTopUpCheckout.Result.InitializationFailed, _result);
        Assert.Equal("PAYMENT-CONFIG", GoldTopUpCheckout.LastDiagnosticCode);
        Assert.False(GoldTopUpCheckout.IsOpen);
        Assert.Equal(1f, Time.timeScale);
        Assert.Empty(_handedOff);
    }

    [Fact]
    public void A_checkout_for_another_account_reports_the_change_without_a_code()
    {
        Start(uid: "someone-else");
        Assert.Equal(GoldTopUpCheckout.Result.AccountChanged, _result);
        Assert.Null(GoldTopUpCheckout.LastDiagnosticCode);
        Assert.False(GoldTopUpCheckout.IsOpen);
    }

    [Fact]
    public void A_window_that_never_starts_times_out_and_a_late_launch_opens_nothing()
    {
        // A time scale of 0 beforehand tells restoring apart from resetting: the session must put
        // back 0, not 1, and must also release the audio pause it set.
        Time.timeScale = 0; // the game was paused before
        AudioListener.pause = false;
        Start();
        Assert.True(GoldTopUpCheckout.IsOpen);
        Assert.True(AudioListener.pause);
        // After 24.9 seconds the session still waits; another 0.2 makes 25.1 and it times out, so
        // the limit lies between the two.
        _now += 24.9;
        _run.Engine.Run(2);
        Assert.Null(_result);
        _now += 0.2;
        _run.Engine.Run(1);
        Assert.Equal(GoldTopUpCheckout.Result.TimedOut, _result);
        Assert.Equal("PAYMENT-TIMEOUT", GoldTopUpCheckout.LastDiagnosticCode);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(AudioListener.pause);
        Assert.False(GoldTopUpCheckout.IsOpen);

        // The launch finally runs after the session has ended, and must notice that and leave the
        // launcher alone.
        _handedOff.Single()();
        Assert.Empty(_launcher.Opened);
    }

    [Fact]
    public void The_session_ends_one_second_after_the_player_is_back_and_restores_the_time()
    {
        Time.timeScale = 1;
        Start();
        _handedOff.Single()();
        Assert.Equal("http://127.0.0.1:5000/pay?token=tok", _launcher.Opened.Single());
        // Sixty seconds is well past the start-up limit, which stops applying once the page has
        // been opened.
        _now += 60;
        _run.Engine.Run(2);
        Assert.Null(_result); // no limit once the page is up
        Assert.Equal(0f, Time.timeScale);

        _run.Engine.SetFocus(false);
        _run.Engine.SetFocus(true);
        _now += 0.5;
        _run.Engine.Run(1);
        _run.Engine.SetFocus(false); // left again within the second: the wait starts over
        _run.Engine.SetFocus(true);
        // By now 1.4 seconds have passed since the first return but 0.9 since the second, so the
        // session stays open. The next 0.2 brings the second wait to 1.1 and closes it.
        _now += 0.9;
        _run.Engine.Run(1);
        Assert.Null(_result);
        _now += 0.2;
        _run.Engine.Run(1);
        Assert.Equal(GoldTopUpCheckout.Result.Closed, _result);
        Assert.Equal(1, _calls);
        Assert.Null(GoldTopUpCheckout.LastDiagnosticCode);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_page_that_cannot_open_ends_the_session_with_a_support_code_and_the_next_one_clears_it()
    {
        _launcher.Answer = PaymentLaunchResult.Fail("OpenerMissing", "no browser");
        Start();
        // The launcher's refusal is received inside the handed-off work; the frame that follows
        // lets the session pick it up and finish.
        _handedOff.Single()();
        _run.Engine.Run(1);
        Assert.Equal(GoldTopUpCheckout.Result.InitializationFailed, _result);
        Assert.Equal("PAYMENT-SDK", GoldTopUpCheckout.LastDiagnosticCode);

        // Here the hand-off itself is refused, so the launcher is not reached, yet the session
        // must still end with a failure.
        GoldTopUpCheckout.RunOffMainThread = _ => false;
        Start();
        _run.Engine.Run(1);
        Assert.Equal(GoldTopUpCheckout.Result.InitializationFailed, _result);
        Assert.StartsWith("PAYMENT-", GoldTopUpCheckout.LastDiagnosticCode);

        _gateway.Uid = "uid-1";
        GoldTopUpCheckout.RunOffMainThread = a => { _handedOff.Add(a); return true; };
        _launcher.Answer = PaymentLaunchResult.Ok;
        Start();
        Assert.Null(GoldTopUpCheckout.LastDiagnosticCode);
    }

    [Fact]
    public void Signing_out_while_the_page_is_up_reports_the_account_change()
    {
        Start();
        _handedOff.Single()();
        // A null uid no longer matches the account that started the checkout. The 1.5 seconds get
        // past the one-second wait after returning, when the outcome is decided.
        _gateway.Uid = null;
        _run.Engine.SetFocus(false);
        _run.Engine.SetFocus(true);
        _now += 1.5;
        _run.Engine.Run(1);
        Assert.Equal(GoldTopUpCheckout.Result.AccountChanged, _result);
    }
}

/// <summary>A bare component to run routines on.</summary>
internal sealed class RoutineHost : Behaviour { }
