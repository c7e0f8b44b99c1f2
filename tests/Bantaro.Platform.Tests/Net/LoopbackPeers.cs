using Bantaro.Platform.Net;

namespace Bantaro.Platform.Tests.Net;

/// <summary>A host and its clients in one engine, each peer a manager of its own, on a free loopback port.</summary>
internal sealed class LoopbackPeers : IDisposable
{
    public const string Version = "test-1";

    public Engine Engine { get; }
    public NetworkManager Host { get; }
    public List<NetworkManager> Clients { get; } = new();
    public List<(LogLevel level, string text)> Logs { get; } = new();
    public List<GameObject> Templates { get; } = new();

    private readonly Action<LogLevel, string> _tap;

    private LoopbackPeers(int maxPlayers)
    {
        Engine = Engine.Start(new EngineOptions { DataDir = Path.Combine(Path.GetTempPath(), "bantaro-net-tests"), LogToFile = false });
        _tap = (l, s) => { lock (Logs) Logs.Add((l, s)); };
        Log.Message += _tap;
        Log.ConsoleEnabled = false;
        Host = NewManager("Host", maxPlayers);
        Host.Transport.Port = 0;
        Assert.True(Host.StartHost());
    }

    public static LoopbackPeers Start(int clients = 0, int maxPlayers = 4, params GameObject[] templates)
    {
        var p = new LoopbackPeers(maxPlayers);
        foreach (var t in templates) p.Register(t);
        for (int i = 0; i < clients; i++) p.Join();
        return p;
    }

    public void Register(GameObject template)
    {
        Templates.Add(template);
        Host.AddNetworkPrefab(template);
        foreach (var c in Clients) c.AddNetworkPrefab(template);
    }

    private NetworkManager NewManager(string name, int maxPlayers = 4, string version = Version)
    {
        var m = new GameObject(name).AddComponent<NetworkManager>();
        m.ProtocolVersion = version;
        m.MaxPlayers = maxPlayers;
        foreach (var t in Templates) m.AddNetworkPrefab(t);
        return m;
    }

    /// <summary>Starts a client without waiting for it.</summary>
    public NetworkManager StartClient(string version = Version)
    {
        var c = NewManager($"Client{Clients.Count + 1}", version: version);
        c.Transport.Port = (ushort)Host.LocalPort;
        Assert.True(c.StartClient("127.0.0.1"));
        Clients.Add(c);
        return c;
    }

    /// <summary>Starts a client and steps until it has synchronised.</summary>
    public NetworkManager Join()
    {
        var c = StartClient();
        Assert.True(Pump(() => c.IsConnectedClient), "the client did not connect");
        return c;
    }

    // Frames run instantly, so on a busy machine packets may not have crossed loopback within the frame
    // budget: then frames go on, paced by real time, for up to ten seconds.
    public bool Pump(Func<bool> condition, int maxFrames = 600)
    {
        if (Engine.RunUntil(condition, maxFrames)) return true;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && clock.Elapsed < TimeSpan.FromSeconds(10)) { Engine.Step(1f / 60f); Thread.Sleep(1); }
        return condition();
    }

    /// <summary>Steps enough frames for a tick to pass and its messages to arrive.</summary>
    public void Settle(int frames = 10) => Engine.Run(frames);

    public bool Logged(LogLevel level, string part)
    {
        lock (Logs) return Logs.Exists(l => l.level == level && l.text.Contains(part, StringComparison.Ordinal));
    }

    public void Dispose()
    {
        foreach (var c in Clients) c.Shutdown();
        Host.Shutdown();
        Log.Message -= _tap;
        Log.ConsoleEnabled = true;
    }
}
