/*
 * Checks which source decides the service address: the settings file in the data folder, a local
 * service offered at run time, or an explicit choice. Each test runs on the empty folder of a new
 * GameRun, and the addresses are read through the static GameSettings.
 */
using Bantaro.Game.Core;
using Bantaro.Platform.Http;

namespace Bantaro.Game.Tests.Core;

[Collection("Engine")]
public class GameSettingsTests : IDisposable
{
    private readonly GameRun _run = new();

    public void Dispose()
    {
        // Pins are static and would outlive the test, so they are emptied before the engine goes.
        ServerCertificates.Pin(Array.Empty<string>());
        _run.Dispose();
    }

    [Fact]
    public void A_school_s_service_and_its_pinned_certificate_come_from_the_settings_file_and_the_flag_goes_over_them()
    {
        var pin = new string('A', 64);
        // The engine is already running when the file is written, so the settings must be read on
        // use and not at boot.
        File.WriteAllText(Path.Combine(_run.DataDir, "settings.json"),
            $"{{\"serviceAddress\":\"https://bantaro.school.lan:8443/\",\"serviceCertificateSha256\":[\"{pin}\"]}}");
        Assert.Equal("https://bantaro.school.lan:8443", GameSettings.ServiceBaseUrl);
        Assert.Equal(new[] { pin }, ServerCertificates.Pins);

        GameSettings.UseLocalService("http://127.0.0.1:40000"); // a configured service is kept
        Assert.Equal("https://bantaro.school.lan:8443", GameSettings.ServiceBaseUrl);
        // Surrounding white space is trimmed before the path is joined to the base address, while
        // a complete address passes through unchanged.
        Assert.Equal("https://bantaro.school.lan:8443/top-up", GameSettings.ResolveServiceAddress(" /top-up\n"));
        Assert.Equal("https://shop.example.ph/x", GameSettings.ResolveServiceAddress("https://shop.example.ph/x"));

        GameSettings.UseService("https://other.school.lan"); // --service
        Assert.Equal("https://other.school.lan/lb", GameSettings.LeaderboardBaseUrl);
    }

    [Fact]
    public void Without_a_settings_file_service_pages_wait_for_the_local_service()
    {
        Assert.Equal("", GameSettings.ResolveServiceAddress("/top-up"));
        GameSettings.UseLocalService("http://127.0.0.1:40000");
        Assert.Equal("http://127.0.0.1:40000/top-up", GameSettings.ResolveServiceAddress("/top-up"));
    }
}
