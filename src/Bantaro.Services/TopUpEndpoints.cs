/*
 * Sells gold in two steps joined by a payment token. The game's JSON call or the website form
 * identifies the player, checks the package and issues a token carrying the package id, gold and
 * price. The pay page shows what the token holds, and its POST spends the token and credits the
 * gold. CreditGold adds to a pending list in the player document, not to a balance, so the game
 * still has to collect it.
 */
using System.Text.Json;
using Bantaro.Platform.Cloud;
using static Bantaro.Services.Pages;

namespace Bantaro.Services;

/// <summary>The gold catalog, sandbox checkout tokens and the sandbox pay page that credits the gold.</summary>
internal static class TopUpEndpoints
{
    public const string PayPath = "/pay", WebsitePath = "/top-up";

    /// <summary>
    /// Stored as JSON inside the token, so a payment uses the gold and price of the moment of
    /// checkout. If gold_500 is changed to give 600 while a token is open, that token still credits
    /// 500.
    /// </summary>
    private sealed record PaymentData(string packageId, int gold, string displayPrice);

    public static void Map(WebApplication app, GameService svc)
    {
        app.MapGet("/api/game/top-up", () =>
        {
            var c = svc.TopUp;
            return Results.Json(new { c.configured, c.sandbox, c.projectId, packages = c.packages.Select(p => new { p.id, p.name, p.displayPrice, p.gold }) });
        });

        app.MapPost("/api/game/top-up", async (HttpContext ctx) =>
        {
            var c = svc.TopUp;
            // Failures carry the same four fields as the success reply, with an empty token and
            // project 0, so the caller reads one shape and finds the reason in error.
            IResult Fail(int status, string error) => Results.Json(new { token = "", projectId = 0, sandbox = c.sandbox, error }, statusCode: status);

            var account = svc.Authenticate(ctx.Request);
            if (account is null) return Fail(401, CloudDatabase.BadTokenMessage);
            if (!c.configured || c.projectId < 1) return Fail(503, "Gold purchases are not available.");
            var (body, error) = await GameService.ReadJsonObject(ctx.Request);
            if (error is not null) return Fail(400, error);
            var package = c.Find(GameService.GetString(body, "packageId"));
            if (package is null) return Fail(400, "Unknown package.");
            // The gold will be credited in the player document, so an account without one is
            // turned away before a token is issued.
            if (!svc.Db.Get(GameCollections.Player(account.UserId)).Exists) return Fail(403, "This account has no player yet.");
            var data = JsonSerializer.Serialize(new PaymentData(package.id, package.gold, package.displayPrice));
            var token = svc.Db.IssueToken(CloudDatabase.TokenKinds.Payment, account.UserId, svc.Options.PaymentTokenLifetime, data);
            GameService.LogInfo($"checkout prepared for package {package.id}.");
            return Results.Json(new { token, c.projectId, c.sandbox, error = "" });
        });

        // The website top-up: the player signs in with the game account, picks a package and goes on to the pay page.
        app.MapGet(WebsitePath, () => WebsiteForm(svc.TopUp, null, 200));

        // Makes the same checks as the JSON call, but the account is proved by e-mail and
        // password, and most refusals show the form again with the reason and an error status.
        // Keep the rules of the two handlers in step, since both issue the same kind of token for
        // the same pay page.
        app.MapPost(WebsitePath, async (HttpContext ctx) =>
        {
            var c = svc.TopUp;
            var form = await AuthEndpoints.ReadForm(ctx);
            if (form is null) return Message("Bad request", "The form could not be read.", 400);
            if (!c.configured || c.projectId < 1) return WebsiteForm(c, "Gold purchases are not available.", 503);
            var package = c.Find(form["package"].ToString());
            if (package is null) return WebsiteForm(c, "Choose a package.", 400);
            CloudDatabase.Account account;
            // CheckPassword reports a refusal by throwing, and the exception's message becomes the
            // error on the form.
            try { account = svc.Db.CheckPassword(form["email"].ToString().Trim(), form["password"].ToString()); }
            catch (CloudException e) { return WebsiteForm(c, e.Message, 400); }
            if (!svc.Db.Get(GameCollections.Player(account.UserId)).Exists)
                return WebsiteForm(c, "This account has no player yet: create your character in the game first.", 400);
            var data = JsonSerializer.Serialize(new PaymentData(package.id, package.gold, package.displayPrice));
            var token = svc.Db.IssueToken(CloudDatabase.TokenKinds.Payment, account.UserId, svc.Options.PaymentTokenLifetime, data);
            GameService.LogInfo($"website checkout prepared for package {package.id}.");
            // A temporary redirect that does not preserve the method makes the browser follow with
            // a GET, so the posted e-mail and password are not sent on to the pay page. The token
            // is escaped because it travels in the query string.
            return Results.Redirect($"{PayPath}?token={Uri.EscapeDataString(token)}", permanent: false, preserveMethod: false);
        }).DisableAntiforgery();

        app.MapGet(PayPath, (string? token) =>
        {
            // Checks the token without consuming it: opening or reloading the page must leave it
            // usable, because the form below posts the same token back to be spent.
            var info = svc.Db.CheckToken(CloudDatabase.TokenKinds.Payment, token);
            var payment = Read(info);
            if (payment is null) return ExpiredPayment();
            var account = svc.Db.GetAccount(info!.UserId);
            return Page("Sandbox payment", $"""
                <h1>Sandbox payment</h1>
                <p>Test checkout: no real money is taken.</p>
                <p id="summary">{H(payment.gold.ToString("N0", System.Globalization.CultureInfo.InvariantCulture))} Gold for {H(payment.displayPrice)}</p>
                <p>Account: {H(account?.Email)}</p>
                <form method="post" action="{PayPath}">
                <input type="hidden" name="token" value="{H(token)}">
                <button type="submit" name="action" value="pay" id="pay">Pay</button>
                <button type="submit" name="action" value="cancel" id="cancel" class="secondary">Cancel</button>
                </form>
                """);
        });

        app.MapPost(PayPath, async (HttpContext ctx) =>
        {
            var form = await AuthEndpoints.ReadForm(ctx);
            if (form is null) return Message("Bad request", "The form could not be read.", 400);
            string action = form["action"].ToString();
            // Tested before the token is spent, so a form with some other action value does not
            // use up the payment.
            if (action is not ("pay" or "cancel")) return Message("Bad request", "Choose Pay or Cancel.", 400);
            // Spending the token first makes a second press (or a replayed form) unable to credit twice.
            var info = svc.Db.ConsumeToken(CloudDatabase.TokenKinds.Payment, form["token"]);
            var payment = Read(info);
            // Read returns null whenever info is null, so after this line info can be used with
            // "!" below.
            if (payment is null) return ExpiredPayment();
            // The token is already spent at this point, so going back and pressing Pay after a
            // cancel leads to the expired message; a new checkout is needed.
            if (action == "cancel") return Message("Payment cancelled", "Nothing was charged. You can close this page and return to the game.");
            CreditGold(svc.Db, info!.UserId, payment.gold, payment.packageId, svc.UtcNow);
            GameService.LogInfo($"sandbox payment of {payment.gold} gold credited.");
            return Message("Payment complete", $"{payment.gold.ToString("N0", System.Globalization.CultureInfo.InvariantCulture)} Gold is on its way. Return to the game to receive it.");
        }).DisableAntiforgery();
    }

    private static IResult WebsiteForm(TopUpConfig c, string? error, int status)
    {
        // Offers packages under the conditions Find applies, a usable id and positive gold, so the
        // list holds no entry that the POST would refuse as unknown. The invariant "N0" format
        // writes 1500 as "1,500" whatever the server's culture.
        var options = string.Concat(c.packages.Where(p => p.gold > 0 && !string.IsNullOrWhiteSpace(p.id)).Select(p =>
            $"<option value=\"{H(p.id)}\">{H(p.name)}: {H(p.gold.ToString("N0", System.Globalization.CultureInfo.InvariantCulture))} Gold for {H(p.displayPrice)}</option>"));
        return Page("Top up Gold", $"""
            <h1>Top up Gold</h1>
            {(error is null ? "" : $"<p class=\"error\" id=\"error\">{H(error)}</p>")}
            <p>Sign in with your game account; the Gold arrives in the game on that account.</p>
            <form method="post" action="{WebsitePath}">
            <label for="email">Email address</label>
            <input type="email" id="email" name="email" autocomplete="username" required>
            <label for="password">Password</label>
            <input type="password" id="password" name="password" autocomplete="current-password" required>
            <label for="package">Package</label>
            <select id="package" name="package">{options}</select>
            <button type="submit" id="continue">Continue to payment</button>
            </form>
            """, status);
    }

    /// <summary>
    /// Folds three cases into null: no valid token, a token without data, and data that is not
    /// readable JSON. Both pay handlers answer them alike with the expired message.
    /// </summary>
    private static PaymentData? Read(CloudDatabase.TokenInfo? info)
    {
        if (info?.Data is null) return null;
        try { return JsonSerializer.Deserialize<PaymentData>(info.Data); }
        catch (JsonException) { return null; }
    }

    private static IResult ExpiredPayment() =>
        Message("Payment link expired", "This payment link has expired or was already used. Start the top-up again in the game.", 400);

    /// <summary>Appends one {gold} element to the player's pending gold credits, atomically.</summary>
    public static void CreditGold(CloudDatabase db, string uid, long gold, string? source, DateTime now)
    {
        var doc = GameCollections.Player(uid);
        // Reading the list and writing it back must happen in one transaction. Otherwise two
        // payments arriving together could both read the same list, and the later write would drop
        // the other's credit.
        db.RunTransaction(t =>
        {
            var snap = t.Get(doc);
            // Works on a copy so that the snapshot's own list stays unchanged; a player without
            // the field starts with an empty list. After credits of 500 and 1500 the list holds
            // two elements, not one of 2000.
            var credits = snap.GetValue(GameCollections.PendingGoldCredits) is List<object?> list ? new List<object?>(list) : new List<object?>();
            var entry = new Dictionary<string, object?> { ["gold"] = gold, ["creditedAt"] = now };
            if (source is not null) entry["source"] = source;
            credits.Add(entry);
            // The dictionary names a single field, so merge is needed to leave the rest of the
            // player document in place.
            t.Set(doc, new Dictionary<string, object?> { [GameCollections.PendingGoldCredits] = credits }, merge: true);
            return true;
        });
    }
}
