using System.Net;

namespace Bantaro.Platform.Http;

/// <summary>Which addresses a request may go to: https anywhere, plain http only to this machine.</summary>
public static class HttpAddressPolicy
{
    /// <summary>Null when the address is allowed, else the reason it is refused.</summary>
    public static string? Check(string? url, out Uri? uri)
    {
        uri = null;
        // On Unix "/a/b" would parse as a file address; a request address always names its scheme.
        if (url is null || !url.Contains("://") || !Uri.TryCreate(url, UriKind.Absolute, out uri)) return "The address is not an absolute URL.";
        return Check(uri);
    }

    /// <summary>Null when the address is allowed, else the reason it is refused.</summary>
    public static string? Check(Uri? uri)
    {
        if (uri is null || !uri.IsAbsoluteUri) return "The address is not an absolute URL.";
        if (uri.Scheme == Uri.UriSchemeHttps) return null;
        if (uri.Scheme == Uri.UriSchemeHttp)
            return IsLoopback(uri) ? null : $"Plain http is allowed only for this machine; use https for {uri.Host}.";
        return $"The scheme \"{uri.Scheme}\" is not supported.";
    }

    public static bool IsLoopback(Uri uri)
    {
        if (uri.IsLoopback) return true;
        var host = uri.DnsSafeHost;
        return string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase)
            || (IPAddress.TryParse(host, out var ip) && IPAddress.IsLoopback(ip));
    }
}
