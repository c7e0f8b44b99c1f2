using Bantaro.Platform;
using Bantaro.Platform.Net;

namespace Bantaro.Game.Tests.Player;

/// <summary>A host and its clients in one engine, each a manager of its own, on a free loopback port.</summary>
internal sealed class NetworkPeers : IDisposable
{
    private readonly TestEngine _run;
    public Engine Engine => _run.Engine;
    public NetworkManager Host { get; }
    public List<NetworkManager> Clients { get; } = new();
    public List<string> Warnings { get; } = new();
    private readonly Action<LogLevel, string> _tap;

    public NetworkPeers(int clients, params GameObject[] templates) : this(clients, null, templates) { }

    /// <summary>Peers over a content folder; <paramref name="resources"/> are network templates loaded from it.</summary>
    public NetworkPeers(int clients, string? contentRoot, GameObject[] templates, params string[] resources)
    {
        _run = TestEngine.Start(contentRoot);
        templates = templates.Concat(resources.Select(r => Bantaro.Platform.Resources.Load<GameObject>(r)!)).ToArray();
        _tap = (level, text) => { if (level >= LogLevel.Warning) lock (Warnings) Warnings.Add(text); };
        Log.Message += _tap;
        Host = Manager("Host", templates);
        Host.Transport.Port = 0;
        Assert.True(Host.StartHost());
        for (int i = 0; i < clients; i++)
        {
            var c = Manager($"Client{i + 1}", templates);
            c.Transport.Port = (ushort)Host.LocalPort;
            Assert.True(c.StartClient("127.0.0.1"));
            Clients.Add(c);
            Assert.True(Pump(() => c.IsConnectedClient), "a client did not connect");
        }
    }

    private static NetworkManager Manager(string name, GameObject[] templates)
    {
        var m = new GameObject(name).AddComponent<NetworkManager>();
        foreach (var t in templates) m.AddNetworkPrefab(t);
        return m;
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

    public void Settle(int frames = 20) => Engine.Run(frames);

    /// <summary>Spawns a copy of the template on the server owned by a client and waits for every peer to have it.</summary>
    public T[] Spawn<T>(GameObject template, ulong owner) where T : Component
    {
        var server = EngineObject.Instantiate(template).GetComponent<T>()!;
        var no = server.GetComponent<NetworkObject>()!;
        no.SpawnWithOwnership(owner);
        ulong id = no.NetworkObjectId;
        Assert.True(Pump(() => Clients.All(c => c.SpawnManager.SpawnedObjects.ContainsKey(id))));
        return new[] { server }.Concat(Clients.Select(c => c.SpawnManager.SpawnedObjects[id].GetComponent<T>()!)).ToArray();
    }

    public void Dispose()
    {
        foreach (var c in Clients) c.Shutdown();
        Host.Shutdown();
        Log.Message -= _tap;
        _run.Dispose();
    }
}
