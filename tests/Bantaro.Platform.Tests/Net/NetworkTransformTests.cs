/*
 * Runs a server and two clients in one process and checks how poses spread between them. Two
 * templates are spawned on the server, one with the plain component and one whose subclass gives
 * authority to its owner. The test first pumps until both clients hold both objects, moves copies
 * on different peers, then pumps until they agree. A client that joins last must see the settled
 * poses.
 */
using System.Numerics;
using Bantaro.Platform.Net;

namespace Bantaro.Platform.Tests.Net;

/// <summary>Poses follow the driving peer: the server by default, the owner when the component says so.</summary>
[Collection("Engine")]
public sealed class NetworkTransformTests
{
    private sealed class OwnerTransform : NetworkTransform
    {
        /// <summary>
        /// Returning false hands the pose to the owning peer, which is the only difference from the
        /// plain component.
        /// </summary>
        protected override bool OnIsServerAuthoritative() => false;
    }

    private static GameObject Template<T>(string name) where T : NetworkTransform
    {
        var t = GameObject.CreateTemplate(name);
        t.AddComponent<NetworkObject>();
        t.AddComponent<T>();
        return t;
    }

    [Fact]
    public void Clients_follow_the_servers_pose_and_an_owner_driven_pose_follows_its_owner()
    {
        using var peers = LoopbackPeers.Start(clients: 2, templates: new[] { Template<NetworkTransform>("Mob"), Template<OwnerTransform>("Hero") });
        var (a, b) = (peers.Clients[0], peers.Clients[1]);
        var mob = EngineObject.Instantiate(peers.Templates[0], new Vector3(1, 0, 0), Quaternion.Identity).GetComponent<NetworkObject>()!;
        var hero = EngineObject.Instantiate(peers.Templates[1]).GetComponent<NetworkObject>()!;
        mob.Spawn();
        // Id 1 is the client held in a, so a's copy of the hero drives the others.
        hero.SpawnWithOwnership(1);
        Assert.True(peers.Pump(() => b.SpawnManager.SpawnedObjects.Count == 2 && a.SpawnManager.SpawnedObjects.Count == 2));
        // Finds a peer's own copy through the shared network id; the lookup throws if that peer
        // has not spawned the object, so the pump above has to finish first.
        Transform On(NetworkManager m, NetworkObject o) => m.SpawnManager.SpawnedObjects[o.NetworkObjectId].transform;
        Assert.Equal(new Vector3(1, 0, 0), On(a, mob).position);

        var turn = MathX.Euler(new Vector3(0, 90, 0));
        mob.transform.SetPositionAndRotation(new Vector3(5, 0, 2), turn);
        On(a, hero).position = new Vector3(0, 0, 7); // the owner moves its hero
        On(b, hero).position = new Vector3(9, 9, 9); // a follower's own move is overwritten, never sent
        Assert.True(peers.Pump(() => Near(On(a, mob).position, new Vector3(5, 0, 2)) && Near(On(b, mob).position, new Vector3(5, 0, 2))
                                     && Near(hero.transform.position, new Vector3(0, 0, 7)) && Near(On(b, hero).position, new Vector3(0, 0, 7))));
        // The dot product is the cosine of half the angle between the rotations, so 0.9999 allows
        // about 1.6 degrees.
        Assert.True(Quaternion.Dot(On(b, mob).rotation, turn) > 0.9999f);
        Assert.True(Near(On(a, hero).position, new Vector3(0, 0, 7)));

        var late = peers.Join(); // a late joiner starts at the current pose
        Assert.True(Near(On(late, mob).position, new Vector3(5, 0, 2)));
        Assert.True(Near(On(late, hero).position, new Vector3(0, 0, 7)));
    }

    private static bool Near(Vector3 x, Vector3 y) => Vector3.Distance(x, y) < 1e-3f;
}
