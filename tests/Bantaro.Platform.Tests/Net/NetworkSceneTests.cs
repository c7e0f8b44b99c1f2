/*
 * Checks that a scene load started on the host is followed by its clients, that completion is
 * reported by client id, and that objects placed in the scene are spawned under matching ids.
 * UsePrivateScenes replaces a manager's SceneLoader with one that builds a small scene, and must
 * be called before that manager first loads. Tests pump frames until the lists filled by
 * OnLoadComplete or OnSynchronizeComplete reach the expected length. The last test keeps the
 * built-in loader and therefore runs the host alone.
 */
using Bantaro.Platform.Net;

namespace Bantaro.Platform.Tests.Net;

/// <summary>Networked scene loads: every peer follows, each reports completion, scene objects spawn after the load.</summary>
[Collection("Engine")]
public sealed class NetworkSceneTests
{
    /// <summary>
    /// All peers share one engine here, so each loads its copy of the scene into a scene of its own instead of
    /// replacing the engine's; in the game each peer is a process and the content loader replaces the scene.
    /// </summary>
    private static void UsePrivateScenes(NetworkManager m, List<string> loads)
    {
        m.SceneManager.SceneLoader = name =>
        {
            loads.Add(name);
            var scene = new Scene(name);
            var spot = new GameObject("Spot");
            spot.AddComponent<NetworkObject>();
            spot.AddComponent<Probe>();
            var engine = Engine.Current;
            // A new GameObject starts among the active scene's roots. Removing it there, adding it
            // to the private scene and setting its scene field must go together, or the two scenes
            // would disagree about where it belongs.
            engine.ActiveScene.roots.Remove(spot);
            scene.roots.Add(spot);
            spot.scene = scene;
            var op = new AsyncOperation();
            // Completed before it is returned, so the load is already over when the manager
            // receives the operation.
            op.Complete();
            return op;
        };
    }

    [Fact]
    public void Every_peer_loads_the_scene_reports_completion_and_gets_its_objects_late_joiners_too()
    {
        using var peers = LoopbackPeers.Start(clients: 2);
        var loads = peers.Clients.Select(_ => new List<string>()).ToList();
        var hostLoads = new List<string>();
        UsePrivateScenes(peers.Host, hostLoads);
        for (int i = 0; i < 2; i++) UsePrivateScenes(peers.Clients[i], loads[i]);
        var done = new List<(ulong, string)>();
        peers.Host.SceneManager.OnLoadComplete += (id, name) => done.Add((id, name));

        Assert.Equal(SceneEventProgressStatus.Started, peers.Host.SceneManager.LoadScene("Arena"));
        Assert.Equal(SceneEventProgressStatus.ServerOnlyAction, peers.Clients[0].SceneManager.LoadScene("Arena"));
        // Three reports are expected: one from the host and one from each client.
        Assert.True(peers.Pump(() => done.Count == 3));
        // Sorted by id because the clients' reports may arrive in either order.
        Assert.Equal(new[] { (0UL, "Arena"), (1UL, "Arena"), (2UL, "Arena") }, done.OrderBy(d => d.Item1));
        Assert.All(loads, l => Assert.Equal(new[] { "Arena" }, l));

        // Single also proves that the host spawned exactly one scene object; its id then finds
        // each client's copy.
        var spot = peers.Host.SpawnManager.SpawnedObjectsList.Single(o => o.IsSceneObject);
        foreach (var c in peers.Clients)
        {
            var copy = c.SpawnManager.SpawnedObjects[spot.NetworkObjectId];
            Assert.True(copy.IsSceneObject && copy.IsSpawned);
            Assert.NotSame(spot, copy);
        }
        // Set after the first load, so the 3 that the late client sees at spawn must be the
        // current value and not the one its own loader created.
        spot.GetComponent<Probe>()!.Score.Value = 3;

        var lateLoads = new List<string>();
        // StartClient steps no frames, which leaves time to install the private loader before any
        // message is handled. Join would step at once, with the built-in loader still in place.
        var late = peers.StartClient();
        UsePrivateScenes(late, lateLoads);
        var synced = new List<ulong>();
        peers.Host.SceneManager.OnSynchronizeComplete += synced.Add;
        Assert.True(peers.Pump(() => synced.Count == 1));
        Assert.Equal(new[] { "Arena" }, lateLoads);
        Assert.Equal(3, late.SpawnManager.SpawnedObjects[spot.NetworkObjectId].GetComponent<Probe>()!.ScoreAtSpawn);
        Assert.Equal("Arena", late.SceneManager.ActiveSceneName);
    }

    [Fact]
    public void A_client_that_joins_during_a_load_is_welcomed_into_the_new_scene_and_reports_count_once()
    {
        using var peers = LoopbackPeers.Start(clients: 1);
        var a = peers.Clients[0];
        var aLoads = new List<string>();
        UsePrivateScenes(a, aLoads);
        var pending = new AsyncOperation();
        // The host's load stays unfinished until the test completes this operation, which holds
        // the session in the middle of a load.
        peers.Host.SceneManager.SceneLoader = _ => pending;
        var done = new List<ulong>();
        peers.Host.SceneManager.OnLoadComplete += (id, _) => done.Add(id);
        peers.Host.SceneManager.LoadScene("Arena");
        // A second load during the first is turned down, which is why only "Arena" appears in the
        // clients' lists below.
        Assert.Equal(SceneEventProgressStatus.SceneEventInProgress, peers.Host.SceneManager.LoadScene("Other"));

        var lateLoads = new List<string>();
        var late = peers.StartClient();
        UsePrivateScenes(late, lateLoads);
        peers.Settle(30);
        Assert.False(late.IsConnectedClient); // held until the server's scene stands
        pending.Complete();
        // The two reports come from the host and client 1. The late client is not counted, as the
        // final list of 0 and 1 confirms.
        Assert.True(peers.Pump(() => late.IsConnectedClient && done.Count == 2));
        Assert.Equal(new[] { "Arena" }, lateLoads);
        Assert.Equal(new[] { "Arena" }, aLoads);

        // a client repeating its report changes nothing
        var w = new NetWriter();
        w.WriteVarUInt(1);
        // Sent directly as a message, since client 1 has already reported this load by the normal
        // route.
        a.SendToServer(MessageType.LoadComplete, w);
        Assert.True(peers.Pump(() => peers.Logged(LogLevel.Warning, "ignored a repeated or unasked load report from client 1")));
        Assert.Equal(new ulong[] { 0, 1 }, done);
    }

    [Fact]
    public void The_built_in_loader_replaces_the_scene_and_kept_objects_survive()
    {
        var t = Probe.Template("Keeper");
        // With no clients, the host is the only peer using the engine's active scene, so the
        // built-in loader may replace it.
        using var peers = LoopbackPeers.Start(templates: t);
        var kept = EngineObject.Instantiate(t).GetComponent<NetworkObject>()!;
        kept.Spawn(destroyWithScene: false);
        var lost = EngineObject.Instantiate(t).GetComponent<NetworkObject>()!;
        lost.Spawn(destroyWithScene: true);
        var done = new List<ulong>();
        peers.Host.SceneManager.OnLoadComplete += (id, _) => done.Add(id);

        peers.Host.SceneManager.LoadScene("Next");
        Assert.True(peers.Pump(() => done.Count == 1));
        Assert.Equal("Next", peers.Engine.ActiveScene.name);
        // The reference converts to true only while the object lives, and the lost one compares
        // equal to null although its variable still holds a reference.
        Assert.True(kept.IsSpawned && kept);
        Assert.True(lost == null);
        Assert.Single(peers.Host.SpawnManager.SpawnedObjectsList);
    }
}
