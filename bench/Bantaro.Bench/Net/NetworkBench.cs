/*
 * Runs a host and three clients inside one engine, so a single frame counter serves both ends of
 * the connection. Peers share one template and protocol version; the host starts first because the
 * clients need its port. Once they are connected, one spawned Unit measures how many frames a list
 * change needs to reach the clients, and after its despawn 100 more measure the bytes sent while
 * two values change on each tick. Both measurements depend on stepping the engine, since that is
 * what moves the traffic.
 */
using Bantaro.Platform;
using Bantaro.Platform.Net;

namespace Bantaro.Bench.Net;

/// <summary>
/// Host and three clients on loopback in one process: how many frames a list change takes to reach every
/// client, counted from the frame the server's code makes it, and what 100 objects with two values changing
/// every tick cost per client.
/// </summary>
public static class NetworkBench
{
    /// <summary>
    /// The same component sits on the host's object and on the clients' copies. The host's one
    /// makes changes through Pending and notes ChangeFrame, while the copies count list events and
    /// note the frame of the latest.
    /// </summary>
    public sealed class Unit : NetworkBehaviour
    {
        public NetworkVariable<int> Counter = new(0);
        public NetworkVariable<float> Health = new(100f);
        public NetworkList<int> Items = new();
        public int ListEvents;
        public int LastEventFrame;
        /// <summary>A change the server's code makes in its next frame update (as game code does).</summary>
        public Action? Pending;
        public int ChangeFrame;
        public override void OnNetworkSpawn() => Items.OnListChanged += _ => { ListEvents++; LastEventFrame = Time.frameCount; };
        protected internal override void Update()
        {
            if (Pending is not { } change) return;
            // Cleared before the call so a change runs once, and a change that sets Pending again
            // waits for the next update.
            Pending = null;
            ChangeFrame = Time.frameCount;
            change();
        }
    }

    public static void Run()
    {
        var engine = Engine.Start(new EngineOptions { DataDir = Path.Combine(Path.GetTempPath(), "bantaro-bench-net"), LogToFile = false });
        Log.ConsoleLevel = LogLevel.Warning;
        var template = GameObject.CreateTemplate("Unit");
        template.AddComponent<NetworkObject>();
        template.AddComponent<Unit>();

        var host = NewPeer("Host", template);
        // Port 0 lets the system choose a free port, which is why the clients below read LocalPort
        // after the host has started.
        host.Transport.Port = 0;
        if (!host.StartHost()) { Console.WriteLine("network bench: cannot host"); return; }
        var clients = new List<NetworkManager>();
        for (int i = 0; i < 3; i++)
        {
            var c = NewPeer($"Client{i + 1}", template);
            c.Transport.Port = (ushort)host.LocalPort;
            c.StartClient("127.0.0.1");
            clients.Add(c);
        }
        if (!engine.RunUntil(() => clients.All(c => c.IsConnectedClient), 600)) { Console.WriteLine("network bench: clients did not connect"); return; }

        ListLatency(engine, host, clients, template);
        Bandwidth(engine, host, clients, template);

        foreach (var c in clients) c.Shutdown();
        host.Shutdown();
    }

    /// <summary>
    /// Host and clients go through here so that they agree on the version string and on the
    /// registered template.
    /// </summary>
    private static NetworkManager NewPeer(string name, GameObject template)
    {
        var m = new GameObject(name).AddComponent<NetworkManager>();
        m.ProtocolVersion = "bench";
        m.AddNetworkPrefab(template);
        return m;
    }

    private static void ListLatency(Engine engine, NetworkManager host, List<NetworkManager> clients, GameObject template)
    {
        var unit = EngineObject.Instantiate(template).GetComponent<Unit>()!;
        unit.NetworkObject!.Spawn();
        // The lookup that follows indexes by object id, so the object must first have appeared in
        // each client.
        engine.RunUntil(() => clients.All(c => c.SpawnManager.SpawnedObjects.ContainsKey(unit.NetworkObjectId)), 600);
        var copies = clients.Select(c => c.SpawnManager.SpawnedObjects[unit.NetworkObjectId].GetComponent<Unit>()!).ToList();

        int worst = 0, total = 0, rounds = 20;
        for (int i = 0; i < rounds; i++)
        {
            // Taken from the first copy for all three, which relies on the copies having seen
            // equally many events when a round begins. Waiting for all of them below keeps that
            // true for the next round.
            int expected = copies[0].ListEvents + 1;
            int item = i;
            unit.Pending = () => unit.Items.Add(item);
            engine.RunUntil(() => copies.All(c => c.ListEvents >= expected), 600);
            // Counts to the slowest client: a change in frame 100 that arrives in frames 100, 101
            // and 101 scores 1.
            int frames = copies.Max(c => c.LastEventFrame) - unit.ChangeFrame;
            worst = Math.Max(worst, frames);
            total += frames;
            // Waits 7 to 11 frames between rounds, so the changes do not come at one fixed
            // spacing.
            engine.Run(7 + i % 5);
        }
        double mean = total / (double)rounds;
        // The verdict goes by the worst round, so a mean below 1 does not save a run with one late
        // change.
        Console.WriteLine($"network list change: reaches all 3 clients {mean:F2} frames after the frame it is made in on average, {worst} at worst ({rounds} changes; goal 1, ratio {mean / 1.0:F2} / {worst / 1.0:F2}) {(worst <= 1 ? "ok" : "OVER")}");
        unit.NetworkObject.Despawn();
        engine.Run(5);
    }

    private static void Bandwidth(Engine engine, NetworkManager host, List<NetworkManager> clients, GameObject template)
    {
        var units = new List<Unit>();
        for (int i = 0; i < 100; i++)
        {
            var u = EngineObject.Instantiate(template).GetComponent<Unit>()!;
            u.NetworkObject!.Spawn();
            units.Add(u);
        }
        engine.RunUntil(() => clients.All(c => c.SpawnManager.SpawnedObjects.Count >= 100), 600);
        // Gives the spawn traffic time to go out before the byte counters are read as a baseline.
        engine.Run(30);

        int tick = 0;
        // Both values differ from the previous tick's at each step, so neither can be skipped as
        // unchanged. Health runs 99.25, 98.5 and so on down to 25.75 at tick 99, then returns to
        // 100.
        host.NetworkTickSystem.Tick += () =>
        {
            tick++;
            foreach (var u in units)
            {
                u.Counter.Value++;
                u.Health.Value = 100f - (tick % 100) * 0.75f;
            }
        };
        // These are the host's connections to the clients, so the counters hold what the host
        // sends, not what the clients send back.
        var peers = clients.Select(c => host.PeerFor(c.LocalClientId)!.Peer).ToList();
        var bytes0 = peers.Select(p => p.Statistics.BytesSent).ToList();
        var packets0 = peers.Select(p => p.Statistics.PacketsSent).ToList();
        const int frames = 600;
        engine.Run(frames, 1f / 60f);
        // Simulated time, 600 frames at 1/60 s making 10 s, so the rate does not depend on how
        // fast the machine runs the loop.
        double seconds = frames / 60.0;
        double worst = 0, worstWithUdp = 0;
        for (int i = 0; i < peers.Count; i++)
        {
            double b = peers[i].Statistics.BytesSent - bytes0[i];
            double p = peers[i].Statistics.PacketsSent - packets0[i];
            worst = Math.Max(worst, b / seconds / 1024);
            // Adds 20 bytes of IPv4 and 8 of UDP header per packet. With 102,400 bytes in 300
            // packets over 10 s, the plain rate is 10.00 KB/s and this one 10.82.
            worstWithUdp = Math.Max(worstWithUdp, (b + p * 28) / seconds / 1024);
        }
        // Counter starts at 0 and rises by one a tick, so it must equal tick; a copy that is a
        // single tick behind turns this false.
        bool arrived = clients.All(c => c.SpawnManager.SpawnedObjectsList.All(o => o.GetComponent<Unit>()!.Counter.Value == tick));
        Console.WriteLine($"network bandwidth: 100 objects x 2 values changing every tick at {host.NetworkTickSystem.TickRate} ticks/s cost {worst:F2} KB/s per client " +
                          $"({worstWithUdp:F2} KB/s with IP and UDP headers); every client up to date: {arrived}");
    }
}
