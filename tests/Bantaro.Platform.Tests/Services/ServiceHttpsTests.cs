/*
 * Runs the service over https with a self-signed certificate and checks that clients accept it
 * only once its fingerprint is pinned, and that a start on addresses open to other machines fails
 * without a certificate. The constructor writes certificate and key as PEM files and starts the
 * host from them. The pins belong to the whole process, so the pin test sets the list before each
 * step and Dispose empties it again.
 */
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Bantaro.Platform.Cloud;
using Bantaro.Platform.Http;
using Bantaro.Services;
using static Bantaro.Platform.Tests.Cloud.CloudTestKit;

namespace Bantaro.Platform.Tests.Services;

/// <summary>The service on https with a school's own certificate, and the game trusting it only when pinned.</summary>
[Collection("Engine")] // the pins are one list for the process
public class ServiceHttpsTests : IDisposable
{
    private readonly string _dir = TempDir();
    private readonly X509Certificate2 _cert;
    private readonly LocalServiceHandle _host;

    public ServiceHttpsTests()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddDnsName("localhost");
        names.AddIpAddress(System.Net.IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        // Validity starts a day back, so that a clock slightly behind does not find the
        // certificate not yet valid.
        _cert = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(30));
        File.WriteAllText(Path.Combine(_dir, "cert.pem"), _cert.ExportCertificatePem());
        File.WriteAllText(Path.Combine(_dir, "key.pem"), key.ExportPkcs8PrivateKeyPem());
        var options = new ServiceOptions
        {
            DataDir = _dir, Cloud = Fast(),
            CertificateFile = Path.Combine(_dir, "cert.pem"), CertificateKeyFile = Path.Combine(_dir, "key.pem"),
        };
        _host = LocalServiceHost.Start(_dir, "https://127.0.0.1:0", options);
    }

    public void Dispose()
    {
        ServerCertificates.Pin(Array.Empty<string>());
        _host.Dispose();
    }

    [Fact]
    public async Task A_certificate_the_system_does_not_know_is_trusted_only_when_its_SHA_256_is_pinned()
    {
        var url = _host.BaseUrl;
        Assert.StartsWith("https://", url);
        using var client = new CloudServiceClient(() => url, null);
        ServerCertificates.Pin(Array.Empty<string>());
        Assert.Equal(CloudErrorCode.Unavailable, (await Assert.ThrowsAsync<CloudException>(() => client.CreateUserAsync("ana@example.com", "secret1"))).Code);
        // Status 0 stands for no HTTP reply at all: the connection fails before the service can
        // answer.
        Assert.Equal(0, (await HttpRequest.Get(url + "/api/game/top-up").SendAsync()).StatusCode);

        // A pin for some other certificate must not loosen the check; the failure has to stay the
        // same as with an empty list.
        ServerCertificates.Pin(new[] { "0000000000000000000000000000000000000000000000000000000000000000" });
        Assert.Equal(CloudErrorCode.Unavailable, (await Assert.ThrowsAsync<CloudException>(() => client.CreateUserAsync("ana@example.com", "secret1"))).Code);

        // As openssl prints it: "sha256 Fingerprint=AB:CD:..."
        var fingerprint = "sha256 Fingerprint=" + string.Join(":", Convert.ToHexString(SHA256.HashData(_cert.RawData)).Chunk(2).Select(c => new string(c)));
        // The 32 hash bytes are written as hex pairs joined by colons, so bytes AB and CD read
        // "AB:CD". Pin has to accept this form together with its prefix.
        ServerCertificates.Pin(new[] { fingerprint });
        using var pinned = new CloudServiceClient(() => url, null);
        await pinned.CreateUserAsync("ana@example.com", "secret1");
        Assert.Equal(200, (await HttpRequest.Get(url + "/api/game/top-up").SendAsync()).StatusCode);
    }

    [Theory]
    [InlineData("http://0.0.0.0:5000", false)]
    [InlineData("http://*:5000", false)]
    [InlineData("https://0.0.0.0:5443", false)]
    [InlineData("http://127.0.0.1:0", true)]
    public void Addresses_other_machines_reach_need_https_and_a_certificate(string urls, bool starts)
    {
        var dir = TempDir();
        var options = new ServiceOptions { DataDir = dir, Cloud = Fast() };
        // A successful start is the whole check here, and the host is disposed straight away.
        if (starts) { using var ok = LocalServiceHost.Start(dir, urls, options); return; }
        var e = Assert.Throws<ArgumentException>(() => LocalServiceHost.Start(dir, urls, options));
        // The message has to name the option that the operator is missing.
        Assert.Contains("--cert", e.Message);
    }
}
