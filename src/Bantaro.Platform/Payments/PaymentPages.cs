namespace Bantaro.Platform.Payments;

/// <summary>Addresses of the web service's sandbox payment page.</summary>
public static class PaymentPages
{
    public const string PayPath = "/pay";

    /// <summary>The pay page of a checkout token on a service origin (scheme, host and port; any path is dropped).</summary>
    public static string PayPageUrl(string serviceOrigin, string token)
    {
        if (!Uri.TryCreate(serviceOrigin, UriKind.Absolute, out var origin)) throw new ArgumentException("The service address is not an absolute URL.", nameof(serviceOrigin));
        return origin.GetLeftPart(UriPartial.Authority) + PayPath + "?token=" + Uri.EscapeDataString(token ?? "");
    }
}
