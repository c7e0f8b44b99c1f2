/*
 * Lets players verify their e-mail address and replace a forgotten password through links sent by
 * mail. An API call first starts a waiting period, then issues a token of one kind and puts a mail
 * with the link into the outbox. Opening the link shows a form and only checks the token; posting
 * the form consumes it and makes the change. Map registers these routes on the web application,
 * and the handlers share the database, outbox, clock and wait tables of the GameService passed to
 * it.
 */
using Bantaro.Platform.Cloud;
using static Bantaro.Services.Pages;

namespace Bantaro.Services;

/// <summary>E-mail verification and password reset: the API calls and the pages their mailed links open.</summary>
internal static class AuthEndpoints
{
    /// <summary>
    /// Each path serves as the route, the form's target and the base of the mailed link, so
    /// changing one breaks links that are already in mailboxes.
    /// </summary>
    public const string VerifyPath = "/verify-email", ResetPath = "/reset-password";

    public static void Map(WebApplication app, GameService svc)
    {
        app.MapPost("/api/game/email-verification", (HttpContext ctx) =>
        {
            var account = svc.Authenticate(ctx.Request);
            if (account is null)
                return Results.Json(new { verified = false, retryAfterSeconds = 0, error = CloudDatabase.BadTokenMessage }, statusCode: 401);
            // Comes before the wait is started, so a verified account gets no mail and uses up no
            // waiting period.
            if (account.EmailVerified) return Results.Json(new { verified = true, retryAfterSeconds = 0 });
            // Waits are kept by user id. A result above zero is the time still left, and then no
            // token is issued and no mail is sent.
            var wait = svc.VerificationWaits.TryStart(account.UserId, svc.Options.VerificationCooldown, svc.UtcNow);
            if (wait > TimeSpan.Zero)
                return Results.Json(new { verified = false, retryAfterSeconds = Seconds(wait), error = "Please wait before asking for another mail." }, statusCode: 429);
            var token = svc.Db.IssueToken(CloudDatabase.TokenKinds.VerifyEmail, account.UserId, svc.Options.VerificationLinkLifetime);
            // The token is escaped because it travels in the query string, where characters such
            // as + or & would change its meaning.
            var link = $"{svc.Origin}{VerifyPath}?token={Uri.EscapeDataString(token)}";
            svc.Outbox.Send(account.Email, "Verify your Bantaro email address",
                $"Hello,\r\n\r\nOpen this link to verify the email address of your Bantaro account:\r\n\r\n{link}\r\n\r\nIf you did not create an account, ignore this mail.", svc.UtcNow);
            GameService.LogInfo("verification mail written to the outbox.");
            // The account is still unverified at this point; the reply gives the whole cooldown so
            // the client knows when it may ask again.
            return Results.Json(new { verified = false, retryAfterSeconds = Seconds(svc.Options.VerificationCooldown) });
        });

        app.MapGet(VerifyPath, (string? token) =>
        {
            // Only checks the token. A mail program that fetches the link ahead of the player
            // therefore neither verifies the address nor uses the link up.
            if (svc.Db.CheckToken(CloudDatabase.TokenKinds.VerifyEmail, token) is null) return ExpiredLink();
            return Page("Verify your email", $"""
                <h1>Verify your email</h1>
                <p>Confirm the email address of your Bantaro account.</p>
                <form method="post" action="{VerifyPath}">
                <input type="hidden" name="token" value="{H(token)}">
                <button type="submit" id="verify">Verify email address</button>
                </form>
                """);
        });

        app.MapPost(VerifyPath, async (HttpContext ctx) =>
        {
            var form = await ReadForm(ctx);
            if (form is null) return Message("Bad request", "The form could not be read.", 400);
            // The token is spent here and names the account, so no sign-in is needed in the
            // browser. Null leads to the expired page, and the account stays unchanged.
            var info = svc.Db.ConsumeToken(CloudDatabase.TokenKinds.VerifyEmail, form["token"]);
            if (info is null) return ExpiredLink();
            svc.Db.SetEmailVerified(info.UserId, true);
            GameService.LogInfo("an email address was verified.");
            return Message("Email verified", "Your email address is verified. Return to the game and check the status to turn on cloud sync.");
        }).DisableAntiforgery();

        app.MapPost("/api/auth/forgot-password", async (HttpContext ctx) =>
        {
            var (body, error) = await GameService.ReadJsonObject(ctx.Request);
            if (error is not null) return Results.Json(new { success = false, retryAfterMs = 0L, error }, statusCode: 400);
            var email = GameService.GetString(body, "email")?.Trim();
            if (string.IsNullOrEmpty(email))
                return Results.Json(new { success = false, retryAfterMs = 0L, error = "The member \"email\" (a string) is missing." }, statusCode: 400);
            // Malformed addresses are turned away before the wait is started, so a typing slip
            // does not cost the player a waiting period.
            if (!CloudDatabase.IsWellFormedEmail(email))
                return Results.Json(new { success = false, retryAfterMs = 0L, error = CloudDatabase.BadEmailMessage }, statusCode: 400);
            // The wait runs for every address, known or not, so the answer never tells whether an account exists.
            var wait = svc.ResetWaits.TryStart(email.ToLowerInvariant(), svc.Options.ResetCooldown, svc.UtcNow);
            if (wait > TimeSpan.Zero)
                return Results.Json(new { success = false, retryAfterMs = (long)Math.Ceiling(wait.TotalMilliseconds), error = "Too many requests." }, statusCode: 429);
            var account = svc.Db.FindAccount(email);
            if (account is not null)
            {
                var token = svc.Db.IssueToken(CloudDatabase.TokenKinds.ResetPassword, account.UserId, svc.Options.ResetLinkLifetime);
                var link = $"{svc.Origin}{ResetPath}?token={Uri.EscapeDataString(token)}";
                svc.Outbox.Send(account.Email, "Reset your Bantaro password",
                    $"Hello,\r\n\r\nOpen this link to choose a new password for your Bantaro account:\r\n\r\n{link}\r\n\r\nThe link works once, for one hour. If you did not ask for it, ignore this mail.", svc.UtcNow);
                GameService.LogInfo("password reset mail written to the outbox.");
            }
            // An unknown address ends in this same success reply; it just gets no token and no
            // mail.
            return Results.Json(new { success = true, retryAfterMs = 0L });
        });

        app.MapGet(ResetPath, (string? token) =>
            svc.Db.CheckToken(CloudDatabase.TokenKinds.ResetPassword, token) is null ? ExpiredLink() : ResetForm(token!, null));

        app.MapPost(ResetPath, async (HttpContext ctx) =>
        {
            var form = await ReadForm(ctx);
            if (form is null) return Message("Bad request", "The form could not be read.", 400);
            // A field missing from the form reads as an empty string here, not as null, so the
            // checks below need no null handling.
            string token = form["token"].ToString(), password = form["password"].ToString(), confirm = form["confirm"].ToString();
            // The token is checked now but consumed only once the password has passed. Consuming
            // it first would leave the player with a dead link after a mistyped or too weak
            // password.
            if (svc.Db.CheckToken(CloudDatabase.TokenKinds.ResetPassword, token) is null) return ExpiredLink();
            if (password != confirm) return ResetForm(token, "The two passwords are not the same.");
            // The rule's own message is shown above the form, which carries the same token for the
            // next try.
            try { CloudDatabase.CheckPassword(password); }
            catch (CloudException e) { return ResetForm(token, e.Message); }
            var info = svc.Db.ConsumeToken(CloudDatabase.TokenKinds.ResetPassword, token);
            // The token can run out or be used by another request after the check above, so the
            // result of consuming it decides whether the password is set.
            if (info is null) return ExpiredLink();
            svc.Db.SetPassword(info.UserId, password);
            GameService.LogInfo("a password was reset.");
            return Message("Password changed", "Your password has been changed. Return to the game and sign in with the new password.");
        }).DisableAntiforgery();
    }

    /// <summary>
    /// Serves both the first view and the retry: without an error it answers 200, with one it adds
    /// the error line and answers 400. The typed passwords are not put back into the form, but the
    /// token is.
    /// </summary>
    private static IResult ResetForm(string token, string? error) => Page("Choose a new password", $"""
        <h1>Choose a new password</h1>
        {(error is null ? "" : $"<p class=\"error\" id=\"error\">{H(error)}</p>")}
        <form method="post" action="{ResetPath}">
        <input type="hidden" name="token" value="{H(token)}">
        <label for="password">New password (at least {CloudDatabase.MinPasswordLength} characters)</label>
        <input type="password" id="password" name="password" autocomplete="new-password" required>
        <label for="confirm">Repeat the new password</label>
        <input type="password" id="confirm" name="confirm" autocomplete="new-password" required>
        <button type="submit" id="save">Set new password</button>
        </form>
        """, error is null ? 200 : 400);

    /// <summary>
    /// Shared by the verification and reset pages, so its wording has to suit both.
    /// </summary>
    private static IResult ExpiredLink() => Message("Link expired", "This link has expired or was already used. Ask the game for a new one.", 400);

    /// <summary>
    /// Returns null when the request is not a form or its body cannot be read; the handlers above
    /// turn that into a 400 page instead of letting the exception through.
    /// </summary>
    internal static async Task<IFormCollection?> ReadForm(HttpContext ctx)
    {
        if (!ctx.Request.HasFormContentType) return null;
        try { return await ctx.Request.ReadFormAsync(); }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            GameService.LogWarning($"refused a request to {ctx.Request.Path}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Rounds up, so a wait with time left is never told as 0: 0.2 seconds gives 1 and 59.1 gives
    /// 60.
    /// </summary>
    internal static int Seconds(TimeSpan t) => (int)Math.Ceiling(t.TotalSeconds);
}
