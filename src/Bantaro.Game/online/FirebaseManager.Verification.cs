/*
 * Checks whether the signed-in account's e-mail is verified, requests verification mails and
 * supplies ID tokens. RefreshEmailVerification reloads the account; if it is still unverified it
 * can hand over to SendBrandedVerification, otherwise it refreshes the token. Both leave their
 * outcome in the shared message and cool-down, which are bound to one uid. Since the player may
 * switch accounts during a wait, the uid is taken at the start and compared again before a result
 * is stored or handed out.
 */
using System.Collections;
using Bantaro.Game.Core;
using Bantaro.Platform;
using Bantaro.Platform.Cloud;
using Bantaro.Platform.Http;
using Bantaro.Platform.Json;

namespace Bantaro.Game.Online;

/// <summary>
/// E-mail verification through the game web service, the verified-flag check, and ID tokens for the top-up.
/// The message and the resend cool-down belong to one account and read empty while another is signed in.
/// </summary>
public partial class FirebaseManager
{
    /// <summary>The web service's answer to a verification mail request.</summary>
    [Serializable]
    public class VerificationDelivery
    {
        public bool verified;
        public int retryAfterSeconds;
    }

    internal const string VerificationPath = "/api/game/email-verification";
    /// <summary>
    /// Limits each wait separately, so a refresh that reloads and then renews the token can take
    /// twice as long.
    /// </summary>
    internal const float VerificationWaitSeconds = 10f;
    internal const int VerificationRequestTimeoutSeconds = 20;
    internal const float TopUpTokenWaitSeconds = 20f;

    internal const string CheckFailedAtOnce = "Unable to check email. Please try again.";
    internal const string CheckFailed = "Unable to check email. Check your connection and try again.";
    internal const string StillUnverified = "Open the verification link in your email, then check status here.";
    internal const string VerifiedAndRefreshed = "Email verified. Cloud sync is available.";
    internal const string VerifiedNotRefreshed = "Email verified. Reconnect and check status before syncing.";
    internal const string TokenFailed = "Unable to send verification. Check your connection and try again.";
    internal const string MailSaysVerified = "Email verified. Tap Check status to refresh cloud sync.";
    internal const string MailSent = "Verification link sent. Check your inbox and spam folder.";
    internal const string MailTooOften = "Please wait before resending verification.";
    internal const string MailUnconfirmed = "Delivery could not be confirmed. Check your inbox before resending.";
    internal const string MailFailed = "Unable to send verification email. Please try again shortly.";

    public string VerificationMessage =>
        verificationUid is not null && verificationUid == CurrentUid ? verificationMessage : "";

    /// <summary>
    /// Whole seconds until another mail may be requested, rounded up so that 0 appears only once
    /// the time has passed: with 130.0 as the due time and 99.5 now, it reads 31.
    /// </summary>
    public int VerificationCooldown
    {
        get
        {
            if (verificationUid is null || verificationUid != CurrentUid || resendAvailableAt <= 0) return 0;
            return Math.Max(0, (int)Math.Ceiling(resendAvailableAt - RealTime()));
        }
    }

    public bool VerificationBusy => verificationBusy;

    /// <summary>Binds the verification state to the signed-in account (dropping another account's cool-down) and sets the message.</summary>
    private void SetVerificationMessage(string message)
    {
        var uid = CurrentUid;
        // A new message for the same account keeps its running cool-down; only a change of account
        // clears it.
        if (verificationUid != uid)
        {
            verificationUid = uid;
            resendAvailableAt = 0;
        }
        verificationMessage = message;
    }

    /// <summary>
    /// Checks the verified flag with the service and, when resend is set and the account is still
    /// unverified, requests a new mail.
    /// </summary>
    public virtual IEnumerator RefreshEmailVerification(bool resend = false)
    {
        if (verificationBusy || !SignedIn || auth is null) yield break;
        // A resend during the cool-down ends here without even checking the flag, and the message
        // stays as it was.
        if (resend && VerificationCooldown >= 1) yield break;
        verificationBusy = true;
        try
        {
            string uid = CurrentUid!;
            Task reload;
            // The call itself may throw before there is a task to poll, which is why this case is
            // caught apart from a failed reload.
            try { reload = auth.ReloadAsync(); }
            catch (Exception) { SetVerificationMessage(CheckFailedAtOnce); yield break; }
            double start = RealTime();
            while (!reload.IsCompleted && RealTime() - start < VerificationWaitSeconds) yield return null;
            // The account changed during the wait, so this answer must not be shown to the new
            // one.
            if (CurrentUid != uid) yield break;
            // Also covers a reload that ran out of time, since an unfinished task is not a
            // successful one.
            if (!reload.IsCompletedSuccessfully) { SetVerificationMessage(CheckFailed); yield break; }
            if (!IsEmailVerified)
            {
                // The busy flag stays set until the nested routine ends. Without a resend, the
                // reminder is shown only when no cool-down runs, so it does not overwrite the
                // result of a recent mail request.
                if (resend) yield return SendBrandedVerification(auth.CurrentUser!);
                else if (VerificationCooldown == 0) SetVerificationMessage(StillUnverified);
                yield break;
            }
            // Forces a new token, because a cached one may have been issued before the address was
            // verified.
            var refresh = Run(() => auth.GetIdTokenAsync(forceRefresh: true));
            start = RealTime();
            while (!refresh.IsCompleted && RealTime() - start < VerificationWaitSeconds) yield return null;
            if (CurrentUid == uid) SetVerificationMessage(refresh.IsCompletedSuccessfully ? VerifiedAndRefreshed : VerifiedNotRefreshed);
        }
        finally
        {
            // Every early exit above passes through here; a flag left set would block all later
            // checks.
            verificationBusy = false;
        }
    }

    /// <summary>
    /// Asks the web service to mail a link, using the user's ID token as proof of identity. The
    /// busy flag and the cool-down are tested in RefreshEmailVerification, not here.
    /// </summary>
    public virtual IEnumerator SendBrandedVerification(CloudUser user)
    {
        if (auth is null || user is null) yield break;
        string uid = user.UserId;
        var token = Run(() => auth.GetIdTokenAsync(forceRefresh: false));
        double start = RealTime();
        while (!token.IsCompleted && RealTime() - start < VerificationWaitSeconds) yield return null;
        if (CurrentUid != uid) yield break;
        if (!token.IsCompletedSuccessfully) { SetVerificationMessage(TokenFailed); yield break; }

        HttpRequest request;
        try
        {
            request = HttpRequest.Post(GameSettings.ServiceBaseUrl + VerificationPath, null, null);
            // The polling loop below has no limit of its own and relies on this one.
            request.TimeoutSeconds = VerificationRequestTimeoutSeconds;
            request.SetRequestHeader("Authorization", "Bearer " + token.Result);
            request.SendWebRequest();
        }
        catch (Exception e) when (e is UriFormatException or ArgumentException or InvalidOperationException)
        {
            // No usable service address: the same answer as an unreachable service.
            SetVerificationMessage(MailFailed);
            yield break;
        }
        try
        {
            while (!request.IsDone) yield return null;
            if (CurrentUid != uid) yield break;

            // The body is read whatever the status, because a refusal can also carry a waiting
            // time.
            var reply = ReadDelivery(request.Text);
            bool succeeded = request.Result == HttpResult.Success && reply is not null;
            // Binds the state to this account before the cool-down is stored. Done afterwards, it
            // could reset the new cool-down to 0 when the state still belonged to another account.
            SetVerificationMessage("");
            // A reply of 60 at second 100 allows the next mail at second 160. Without a positive
            // value the earlier cool-down stays.
            if (reply is not null && reply.retryAfterSeconds > 0)
                resendAvailableAt = (float)(RealTime() + reply.retryAfterSeconds);
            string message;
            // The order matters: a 429 may carry a waiting time too and must be reported as too
            // many requests, not as an unconfirmed delivery.
            if (succeeded) message = reply!.verified ? MailSaysVerified : MailSent;
            else if (request.StatusCode == 429) message = MailTooOften;
            else if (reply is not null && reply.retryAfterSeconds > 0) message = MailUnconfirmed;
            else message = MailFailed;
            verificationMessage = message;
        }
        finally
        {
            request.Dispose();
        }
    }

    /// <summary>The reply as a delivery record, or null when it is not a JSON object.</summary>
    internal static VerificationDelivery? ReadDelivery(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            // Valid JSON that is not an object, such as a list or a number, gives null like broken
            // text does.
            return JsonText.Parse(text) is System.Text.Json.Nodes.JsonObject ? FieldJson.Deserialize<VerificationDelivery>(text) : null;
        }
        catch (JsonFormatException) { return null; }
    }

    /// <summary>
    /// Reports the current account's ID token, or null when it is not ready, fails, takes too long
    /// or the account changed during the wait.
    /// </summary>
    public virtual IEnumerator GetTopUpIdToken(Action<string?>? onComplete)
    {
        if (!IsReady || !SignedIn || auth is null) { onComplete?.Invoke(null); yield break; }
        string uid = CurrentUid!;
        Task<string> token;
        try { token = auth.GetIdTokenAsync(forceRefresh: false); }
        catch (Exception) { onComplete?.Invoke(null); yield break; }
        double start = RealTime();
        while (!token.IsCompleted && RealTime() - start < TopUpTokenWaitSeconds) yield return null;
        onComplete?.Invoke(token.IsCompletedSuccessfully && CurrentUid == uid ? token.Result : null);
    }
}
