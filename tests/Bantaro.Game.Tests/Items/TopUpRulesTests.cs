/*
 * Checks the rules behind the top-up panel by calling static methods directly, with no engine run
 * or service. Statuses, checkout results and error details go in and player texts or support codes
 * come out; website addresses become endpoints; packages are validated, captioned and parsed from
 * JSON. The theories pair each input with its exact output, so a new case is a new data row. The
 * caption test alone changes shared state, the current culture, and restores it.
 */
using Bantaro.Game.Items;

namespace Bantaro.Game.Tests.Items;

public class TopUpRulesTests
{
    /// <summary>
    /// Status 0 stands for no reply at all. Statuses without a text of their own, here 402, 200 and
    /// 500, share the general one, so even a 200 that ends up here reads as a failed checkout.
    /// </summary>
    [Theory]
    [InlineData(0, "Could not connect to checkout. Check your internet connection and try again.")]
    [InlineData(400, "This package is unavailable. Go back and reload the Gold packages.")]
    [InlineData(401, "Your login expired. Sign in again to buy Gold.")]
    [InlineData(403, "Start a character with this account before buying Gold.")]
    [InlineData(404, "In-game top-up is unavailable on the server. Use Website top-up.")]
    [InlineData(503, "Gold purchases are temporarily unavailable. Please try again later.")]
    [InlineData(402, "Unable to prepare checkout. Please try again shortly.")]
    [InlineData(200, "Unable to prepare checkout. Please try again shortly.")]
    [InlineData(500, "Unable to prepare checkout. Please try again shortly.")]
    public void Checkout_statuses_have_their_own_english_text_or_the_general_one(int status, string english)
    {
        Assert.Equal(english, TopUpErrors.Message(status, true));
        // The second argument picks the language, true for English. The other text is only
        // required to differ, so its wording can change without touching this test.
        Assert.NotEqual(english, TopUpErrors.Message(status, false));
    }

    [Fact]
    public void A_completed_session_has_no_message_in_either_language_and_unknown_results_read_as_failed()
    {
        Assert.Null(TopUpErrors.CheckoutMessage(GoldTopUpCheckout.Result.Completed, true));
        Assert.Null(TopUpErrors.CheckoutMessage(GoldTopUpCheckout.Result.Completed, false));
        // The cast makes a value outside the named results, which must fall back to the text for
        // Failed instead of throwing or returning null.
        Assert.Equal(TopUpErrors.CheckoutMessage(GoldTopUpCheckout.Result.Failed, true), TopUpErrors.CheckoutMessage((GoldTopUpCheckout.Result)99, true));
        Assert.StartsWith("Payment window closed.", TopUpErrors.CheckoutMessage(GoldTopUpCheckout.Result.Closed, true));
    }

    /// <summary>
    /// A code is the stage, a dash and the kind found in the detail, ignoring letter case. Order
    /// decides when several kinds fit: "SSL handshake timeout" is TLS before TIMEOUT, and a missing
    /// class is NATIVE-MISSING before the broader NATIVE. An unknown stage reads as CHECKOUT, and a
    /// null detail as SDK.
    /// </summary>
    [Theory]
    [InlineData("PAYMENT", "java.lang.ClassNotFoundException: com.xsolla", "PAYMENT-NATIVE-MISSING")]
    [InlineData("PAYMENT", "NOCLASSDEFFOUNDERROR", "PAYMENT-NATIVE-MISSING")]
    [InlineData("whatever", null, "CHECKOUT-SDK")]
    [InlineData("INIT", "SSL handshake timeout", "INIT-TLS")]
    [InlineData("PRODUCT", "request timed out", "PRODUCT-TIMEOUT")]
    [InlineData("PAYMENT", "UnknownHostException", "PAYMENT-NETWORK")]
    [InlineData("PAYMENT", "403 Forbidden", "PAYMENT-AUTH")]
    [InlineData("PAYMENT", "bad SKU", "PAYMENT-CATALOG")]
    [InlineData("PAYMENT", "missing project id", "PAYMENT-CONFIG")]
    [InlineData("PAYMENT", "AndroidJavaException", "PAYMENT-NATIVE")]
    public void Support_codes_take_the_first_matching_kind(string stage, string? detail, string code) =>
        Assert.Equal(code, TopUpErrors.DiagnosticCode(stage, detail));

    [Theory]
    [InlineData("https://shop.example.ph:8443/top-up/page?x=1#frag", true, "https://shop.example.ph:8443/api/game/top-up")]
    [InlineData("https://bantaro.ph", true, "https://bantaro.ph/api/game/top-up")]
    [InlineData("http://bantaro.ph/top-up", false, "")]
    [InlineData("http://127.0.0.1:40123/top-up", true, "http://127.0.0.1:40123/api/game/top-up")]
    [InlineData("/top-up", false, "")]
    [InlineData("", false, "")]
    [InlineData(null, false, "")]
    public void Only_an_absolute_https_website_or_this_machine_s_service_gives_a_top_up_endpoint(string? site, bool ok, string endpoint)
    {
        Assert.Equal(ok, GoldTopUpPanel.TryEndpoint(site, out _, out var e));
        Assert.Equal(endpoint, e);
    }

    [Fact]
    public void Packages_need_an_id_and_gold_and_captions_group_thousands()
    {
        Assert.False(GoldTopUpPanel.IsValid(null));
        // An id of spaces counts as missing, and 1 is the smallest accepted amount of Gold. A
        // price is not required: the accepted package below has none.
        Assert.False(GoldTopUpPanel.IsValid(new GoldTopUpPanel.Package { id = "  ", gold = 100 }));
        Assert.False(GoldTopUpPanel.IsValid(new GoldTopUpPanel.Package { id = "p1", gold = 0 }));
        Assert.True(GoldTopUpPanel.IsValid(new GoldTopUpPanel.Package { id = "p1", gold = 1 }));
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        try { Assert.Equal("1,500 Gold  -  PHP 99", GoldTopUpPanel.PackageCaption(new GoldTopUpPanel.Package { id = "p", gold = 1500, displayPrice = "PHP 99" })); }
        finally { System.Globalization.CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void Web_replies_map_by_field_name_and_malformed_json_gives_none()
    {
        var c = GoldTopUpPanel.Parse<GoldTopUpPanel.Catalog>("{\"configured\":true,\"sandbox\":true,\"packages\":[{\"id\":\"g1\",\"displayPrice\":\"PHP 49\",\"gold\":500}]}");
        Assert.NotNull(c);
        Assert.True(c!.configured && c.sandbox);
        Assert.Equal(500, c.packages![0].gold);
        // Broken and empty text both give null rather than an exception, so callers need a null
        // check and no catch. A field absent from valid JSON keeps its default, which is why
        // projectId reads 0 below.
        Assert.Null(GoldTopUpPanel.Parse<GoldTopUpPanel.Catalog>("{not json"));
        Assert.Null(GoldTopUpPanel.Parse<GoldTopUpPanel.Catalog>(""));
        Assert.Equal(0, GoldTopUpPanel.Parse<GoldTopUpPanel.CheckoutResponse>("{\"token\":\"t\"}")!.projectId);
    }
}
