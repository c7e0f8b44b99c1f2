namespace Bantaro.Game.Items;

/// <summary>The gold top-up's player messages in English and Filipino, and the support codes of failed payments.</summary>
public static class TopUpErrors
{
    /// <summary>The player's text for the HTTP status of the checkout request; 0 means no answer at all.</summary>
    public static string Message(int status, bool english) => status switch
    {
        0 => english ? "Could not connect to checkout. Check your internet connection and try again." : "Hindi makakonekta sa checkout. Suriin ang internet at subukan muli.",
        400 => english ? "This package is unavailable. Go back and reload the Gold packages." : "Hindi available ang package. Bumalik at kunin muli ang mga Gold package.",
        401 => english ? "Your login expired. Sign in again to buy Gold." : "Nag-expire ang login. Mag-sign in muli para bumili ng Gold.",
        403 => english ? "Start a character with this account before buying Gold." : "Gumawa muna ng karakter sa account na ito bago bumili ng Gold.",
        404 => english ? "In-game top-up is unavailable on the server. Use Website top-up." : "Hindi available sa server ang in-game top-up. Gamitin ang Website top-up.",
        503 => english ? "Gold purchases are temporarily unavailable. Please try again later." : "Pansamantalang hindi available ang pagbili ng Gold. Subukan muli mamaya.",
        _ => english ? "Unable to prepare checkout. Please try again shortly." : "Hindi maihanda ang checkout. Subukan muli mamaya.",
    };

    /// <summary>The player's text for a payment session result; none for a completed one.</summary>
    public static string? CheckoutMessage(GoldTopUpCheckout.Result result, bool english) => result switch
    {
        GoldTopUpCheckout.Result.Completed => null,
        GoldTopUpCheckout.Result.Cancelled => english ? "Checkout was canceled. If you already paid, wait for confirmation before trying again." : "Nakansela ang checkout. Kung nakabayad ka na, hintayin ang kumpirmasyon bago ulitin.",
        GoldTopUpCheckout.Result.InitializationFailed => english ? "The payment window could not start. Try again or use Website top-up." : "Hindi masimulan ang payment window. Subukan muli o gamitin ang Website top-up.",
        GoldTopUpCheckout.Result.TimedOut => english ? "Checkout preparation timed out. Check your connection and try again." : "Naubos ang oras sa paghahanda ng checkout. Suriin ang koneksyon at subukan muli.",
        GoldTopUpCheckout.Result.PackageUnavailable => english ? "The selected package could not load. Go back and reload the packages." : "Hindi ma-load ang napiling package. Bumalik at kunin muli ang mga package.",
        GoldTopUpCheckout.Result.AccountChanged => english ? "Your account changed. Sign in and reopen top-up." : "Nagbago ang account. Mag-sign in at buksan muli ang top-up.",
        GoldTopUpCheckout.Result.Unsupported => english ? "Use the Android app for in-game payment, or choose Website top-up." : "Gamitin ang Android app para sa in-game payment, o piliin ang Website top-up.",
        GoldTopUpCheckout.Result.Closed => english ? "Payment window closed. If you paid, your Gold will arrive after confirmation. Please wait before paying again." : "Isinara ang payment window. Kung nakabayad ka, darating ang Gold pagkatapos makumpirma. Maghintay muna bago magbayad muli.",
        _ => english ? "Payment could not finish. If you already paid, wait for confirmation before trying again." : "Hindi natapos ang pagbabayad. Kung nakabayad ka na, hintayin ang kumpirmasyon bago ulitin.",
    };

    // First matching row wins, so the order is part of the rule.
    private static readonly (string[] words, string kind)[] Kinds =
    {
        (new[] { "classnotfound", "noclassdeffound", "nosuchmethod", "dllnotfound", "entrypointnotfound" }, "NATIVE-MISSING"),
        (new[] { "ssl", "certificate", "handshake" }, "TLS"),
        (new[] { "timeout", "timed out" }, "TIMEOUT"),
        (new[] { "unknownhost", "unable to resolve host", "network", "connection" }, "NETWORK"),
        (new[] { "unauthorized", "forbidden", "authentication" }, "AUTH"),
        (new[] { "sku", "product", "catalog" }, "CATALOG"),
        (new[] { "configuration", "project id", "projectid" }, "CONFIG"),
        (new[] { "androidjavaexception" }, "NATIVE"),
    };

    /// <summary>A short support code: the stage, a hyphen and the kind of failure read from the detail.</summary>
    public static string DiagnosticCode(string? stage, string? detail)
    {
        string s = stage is "INIT" or "PRODUCT" or "PAYMENT" ? stage : "CHECKOUT";
        string d = (detail ?? "").ToLowerInvariant();
        foreach (var (words, kind) in Kinds)
            foreach (var w in words)
                if (d.Contains(w, StringComparison.Ordinal)) return s + "-" + kind;
        return s + "-SDK";
    }
}
