namespace Bantaro.Services;

/// <summary>Runs the game service inside another program (the desktop game, tests), by default on a free loopback port.</summary>
public static class LocalServiceHost
{
    /// <summary>Starts the service on the data folder; packsDir is where it serves chapter packs from (null: the data folder's packs/).</summary>
    public static LocalServiceHandle Start(string dataDir, string? urls = null, ServiceOptions? options = null, string? packsDir = null)
    {
        options ??= new ServiceOptions { DataDir = dataDir, Embedded = true, PacksDir = packsDir };
        var app = GameServiceApp.Build(new[] { "--urls", urls ?? "http://127.0.0.1:0" }, options, out var svc);
        app.StartAsync().GetAwaiter().GetResult();
        return new LocalServiceHandle(app, svc);
    }
}

/// <summary>A running in-process service: its address, its store, and Dispose to stop it.</summary>
public sealed class LocalServiceHandle : IDisposable
{
    private readonly WebApplication _app;
    private int _disposed;

    internal LocalServiceHandle(WebApplication app, GameService service)
    {
        _app = app;
        Service = service;
    }

    public GameService Service { get; }
    /// <summary>The origin it listens on, for example http://127.0.0.1:40123.</summary>
    public string BaseUrl => Service.ListenOrigin ?? Service.Origin;

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) == 1) return;
        _app.StopAsync().GetAwaiter().GetResult();
        ((IDisposable)_app).Dispose();
    }
}
