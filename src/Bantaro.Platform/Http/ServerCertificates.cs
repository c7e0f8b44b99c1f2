using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Bantaro.Platform.Http;

/// <summary>
/// Which server certificates the game trusts over https: those the system's store vouches for, and any whose
/// SHA-256 (of the whole certificate, as "openssl x509 -fingerprint -sha256" prints it) is pinned in the
/// settings, so a school can run its service on a certificate it made itself.
/// </summary>
public static class ServerCertificates
{
    private static volatile string[] s_pins = Array.Empty<string>();

    /// <summary>Pins fingerprints (hex, with or without colons, any case); an empty list keeps the system store only.</summary>
    public static void Pin(IEnumerable<string> sha256Fingerprints) =>
        s_pins = sha256Fingerprints.Select(Normalize).Where(p => p.Length == 64).ToArray();

    public static IReadOnlyList<string> Pins => s_pins;

    // Takes openssl's whole line too ("sha256 Fingerprint=AB:CD:...").
    private static string Normalize(string fingerprint)
    {
        var f = fingerprint ?? "";
        if (f.Contains('=')) f = f[(f.LastIndexOf('=') + 1)..];
        return new string(f.Where(Uri.IsHexDigit).ToArray()).ToUpperInvariant();
    }

    /// <summary>Whether a server's certificate is trusted: the system's answer, or a pinned fingerprint.</summary>
    public static bool Validate(X509Certificate? certificate, SslPolicyErrors errors)
    {
        if (errors == SslPolicyErrors.None) return true;
        if (certificate is null || (errors & SslPolicyErrors.RemoteCertificateNotAvailable) != 0) return false;
        var pins = s_pins;
        if (pins.Length == 0) return false;
        var hash = Convert.ToHexString(SHA256.HashData(certificate.GetRawCertData()));
        return pins.Contains(hash);
    }

    /// <summary>A handler for the game's HTTP clients with this trust rule.</summary>
    public static SocketsHttpHandler Handler() => new()
    {
        AllowAutoRedirect = false,
        UseCookies = false,
        AutomaticDecompression = System.Net.DecompressionMethods.All,
        ConnectTimeout = TimeSpan.FromSeconds(30),
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        SslOptions = new SslClientAuthenticationOptions { RemoteCertificateValidationCallback = (_, cert, _, errors) => Validate(cert, errors) },
    };
}
