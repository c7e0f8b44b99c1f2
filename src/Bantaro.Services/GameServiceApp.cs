using System.Security.Cryptography.X509Certificates;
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
        X509Certificate2? certificate = null;
        if (options.CertificateFile is not null && options.CertificateKeyFile is not null)
            certificate = X509Certificate2.CreateFromPemFile(options.CertificateFile, options.CertificateKeyFile);
        if (certificate is not null) builder.WebHost.UseKestrelHttpsConfiguration();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Limits.MaxRequestBodySize = 1024 * 1024;
            if (certificate is not null) k.ConfigureHttpsDefaults(h => h.ServerCertificate = certificate);
        });
        CheckAddresses(builder.Configuration["urls"], certificate is not null);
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
        app.Use(RefuseOversizedBodies);
        CloudEndpoints.Map(app, svc);
        AuthEndpoints.Map(app, svc);
        TopUpEndpoints.Map(app, svc);
        PackEndpoints.Map(app, svc);
        LeaderboardEndpoints.Map(app, svc);
        return app;
    }

    // The game talks to other machines only over https: a plain address that is not this machine is refused
    // at start, and an https one needs the certificate.
    private static void CheckAddresses(string? urls, bool haveCertificate)
    {
        foreach (var url in (urls ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parsed = url.Replace("://*", "://0.0.0.0").Replace("://+", "://0.0.0.0");
            if (!Uri.TryCreate(parsed, UriKind.Absolute, out var uri)) throw new ArgumentException($"\"{url}\" is not an address to listen on.");
            if (uri.Scheme == Uri.UriSchemeHttps && !haveCertificate)
                throw new ArgumentException($"{url} needs a certificate: give --cert FILE and --key FILE.");
            if (uri.Scheme == Uri.UriSchemeHttp && !Bantaro.Platform.Http.HttpAddressPolicy.IsLoopback(uri))
                throw new ArgumentException($"{url} would serve other machines without encryption; use https://{uri.Authority} with --cert and --key.");
        }
    }

    // A body above the server's limit is answered 413 and logged as a refused request, not as a failure.
    private static async Task RefuseOversizedBodies(HttpContext ctx, Func<Task> next)
    {
        try { await next(); }
        catch (Microsoft.AspNetCore.Http.BadHttpRequestException e) when (!ctx.Response.HasStarted)
        {
            GameService.LogWarning($"refused a request to {ctx.Request.Path}: {e.Message}");
            ctx.Response.StatusCode = e.StatusCode;
            await ctx.Response.WriteAsJsonAsync(new { error = e.Message });
        }
    }
}

/// <summary>A host lifetime that leaves the process's signals to the program the service runs in.</summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
