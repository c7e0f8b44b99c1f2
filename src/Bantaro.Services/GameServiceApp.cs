using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Bantaro.Services;

/// <summary>Builds the web application of the game service.</summary>
public static class GameServiceApp
{
    public static WebApplication Build(string[] args, ServiceOptions options, out GameService service)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        // Request lines carry one-use tokens in their query; they are kept out of the log.
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = 1024 * 1024);
        if (options.Embedded)
        {
            builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
            builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(1));
        }
        var app = builder.Build();
        var svc = new GameService(options);
        service = svc;
        app.Lifetime.ApplicationStarted.Register(() =>
        {
            var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
            var first = addresses?.FirstOrDefault();
            if (first is not null) svc.SetListenOrigin(first.Replace("://[::]", "://localhost").Replace("://0.0.0.0", "://localhost"));
        });
        app.Lifetime.ApplicationStopped.Register(svc.Dispose);
        app.MapGet("/", () => Results.Text("Bantaro game service", "text/plain"));
        AuthEndpoints.Map(app, svc);
        TopUpEndpoints.Map(app, svc);
        PackEndpoints.Map(app, svc);
        LeaderboardEndpoints.Map(app, svc);
        return app;
    }
}

/// <summary>A host lifetime that leaves the process's signals to the program the service runs in.</summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
