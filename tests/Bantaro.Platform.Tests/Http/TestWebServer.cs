/*
 * Hosts real ASP.NET Core routes inside the test process. Start maps the routes, begins listening
 * and reads back the address, and the caller must dispose the server to stop it.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Bantaro.Platform.Tests.Http;

/// <summary>A small web server on a free loopback port with routes set by the test.</summary>
internal sealed class TestWebServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    public string Origin { get; }

    private TestWebServer(WebApplication app, string origin) { _app = app; Origin = origin; }

    public static async Task<TestWebServer> Start(Action<WebApplication> routes)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.SetMinimumLevel(Microsoft.Extensions.Logging.LogLevel.Warning);
        // Port 0 lets the system choose a free port, so several servers can run side by side.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        routes(app);
        await app.StartAsync();
        // Read only after StartAsync, when the address holds the port actually bound instead of 0.
        var origin = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new TestWebServer(app, origin);
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
