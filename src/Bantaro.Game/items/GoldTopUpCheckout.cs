using System.Collections;
using Bantaro.Game.Online;
using Bantaro.Platform;
using Bantaro.Platform.Audio;
using Bantaro.Platform.Payments;

namespace Bantaro.Game.Items;

/// <summary>
/// One in-game payment: opens the checkout's pay page outside the game, keeps the game paused while it is up
/// and reports one result when the player is back, the page failed to open, or it did not open in time.
/// The launch runs off the main thread; one lock per session keeps "start the page" and "give up" apart.
/// </summary>
public static class GoldTopUpCheckout
{
    public enum Result
    {
        Completed = 0, Cancelled = 1, Failed = 2, InitializationFailed = 3, TimedOut = 4,
        PackageUnavailable = 5, AccountChanged = 6, Unsupported = 7, Closed = 8,
    }

    public const float StartTimeoutSeconds = 25f;
    public const float ReturnGraceSeconds = 1f;

    /// <summary>The state the main thread and the launching thread share; the record itself is the lock.</summary>
    public sealed class PaymentSession
    {
        public volatile bool Started;
        public volatile bool Closed;
        public volatile bool Abandoned;
        public volatile string? Diagnostic;
    }

    [ClearOnReset] public static bool IsOpen { get; private set; }
    [ClearOnReset] public static string? LastDiagnosticCode { get; private set; }
    public static bool SupportsEmbeddedPayment => true;

    /// <summary>Opens the pay page; the desktop opens it in the system browser.</summary>
    [ClearOnReset] public static IPaymentLauncher? Launcher;

    /// <summary>Hands the launch to another thread; false when the hand-off itself failed.</summary>
    [ClearOnReset] public static Func<Action, bool>? RunOffMainThread;

    /// <summary>Real seconds for the session's waits; tests give a clock they move themselves.</summary>
    [ClearOnReset] public static Func<double>? Clock;

    private static double Now() => Clock?.Invoke() ?? Time.realtimeSinceStartupAsDouble;

    private static IPaymentLauncher CurrentLauncher => Launcher ??= new DesktopPaymentLauncher();

    /// <summary>Opens an address in the system browser (the website top-up).</summary>
    public static bool OpenInBrowser(string url) => CurrentLauncher.Open(url).Started;

    /// <summary>The payment routine; <paramref name="serviceOrigin"/> is the web service whose pay page serves the token.</summary>
    public static IEnumerator Open(string? packageId, string? token, int projectId, bool sandbox, string? uid, Action<Result>? onClosed, string? serviceOrigin = null)
    {
        LastDiagnosticCode = null;
        if (!SameAccount(uid)) { onClosed?.Invoke(Result.AccountChanged); yield break; }
        if (string.IsNullOrEmpty(token) || string.IsNullOrEmpty(packageId) || projectId < 1 || string.IsNullOrEmpty(serviceOrigin))
        {
            LastDiagnosticCode = "PAYMENT-CONFIG";
            onClosed?.Invoke(Result.InitializationFailed);
            yield break;
        }

        var session = new PaymentSession();
        float oldScale = Time.timeScale;
        bool oldPause = AudioListener.pause;
        bool leftGame = false;
        double returnedAt = -1;
        var outcome = Result.Closed;
        void OnFocus(bool focused)
        {
            if (!focused) { leftGame = true; returnedAt = -1; }
            else if (leftGame) returnedAt = Now();
        }
        var engine = Engine.Current;
        IsOpen = true;
        Time.timeScale = 0;
        AudioListener.pause = true;
        engine.FocusChanged += OnFocus;

        string payPage;
        try { payPage = PaymentPages.PayPageUrl(serviceOrigin!, token!); }
        catch (Exception e) { payPage = ""; Fail(session, e.GetType().Name); }
        token = null;
        if (!session.Closed)
        {
            bool handed;
            try { handed = (RunOffMainThread ?? DefaultHandOff)(() => Launch(payPage, sandbox, session)); }
            catch (Exception e) { handed = false; session.Diagnostic = TopUpErrors.DiagnosticCode("PAYMENT", e.GetType().Name); }
            if (!handed) Fail(session, session.Diagnostic is null ? "HandOffFailed" : null);
        }

        double deadline = Now() + StartTimeoutSeconds;
        while (true)
        {
            if (session.Closed) break;
            bool timedOut = false;
            lock (session)
            {
                if (!session.Started && Now() >= deadline) { session.Abandoned = true; timedOut = true; }
            }
            if (timedOut) { session.Diagnostic = "PAYMENT-TIMEOUT"; outcome = Result.TimedOut; break; }
            if (session.Started && returnedAt >= 0 && engine.IsFocused && Now() - returnedAt >= ReturnGraceSeconds) break;
            yield return null;
        }

        lock (session) session.Abandoned = true;
        engine.FocusChanged -= OnFocus;
        Time.timeScale = oldScale;
        AudioListener.pause = oldPause;
        IsOpen = false;
        LastDiagnosticCode = session.Diagnostic;
        Result result = !SameAccount(uid) ? Result.AccountChanged
            : outcome == Result.TimedOut ? Result.TimedOut
            : session.Diagnostic is not null ? Result.InitializationFailed
            : Result.Closed;
        onClosed?.Invoke(result);
    }

    /// <summary>Runs off the main thread: starts the pay page unless the main thread gave up already.</summary>
    public static void Launch(string payPageUrl, bool sandbox, PaymentSession session)
    {
        if (session.Abandoned) return;
        try
        {
            lock (session)
            {
                if (session.Abandoned) return;
                var r = CurrentLauncher.Open(payPageUrl);
                if (!r.Started)
                {
                    Log.Warning("GoldTopUpCheckout: the payment page did not open: " + r.Message);
                    Fail(session, r.FailureType);
                    return;
                }
                session.Started = true;
            }
        }
        catch (Exception e) { Fail(session, e.GetType().Name); }
    }

    // Diagnostic first, then Closed: the main thread that sees Closed reads the code.
    private static void Fail(PaymentSession session, string? detail)
    {
        if (detail is not null || session.Diagnostic is null) session.Diagnostic = TopUpErrors.DiagnosticCode("PAYMENT", detail);
        session.Closed = true;
    }

    private static bool DefaultHandOff(Action launch)
    {
        ThreadPool.QueueUserWorkItem(_ => launch());
        return true;
    }

    private static bool SameAccount(string? uid)
    {
        var gateway = FirebaseManager.Instance;
        return gateway && gateway!.CurrentUid == uid;
    }
}
