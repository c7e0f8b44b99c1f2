/*
 * Drives an animator from the client that owns it and checks that the host, the other client and a
 * client that joins afterwards end up with the same parameters and state. The test spawns the
 * template for client 1, writes to that client's Animator and pumps frames until the other copies
 * agree. Each manager holds its own instance of the object in one shared engine, so copies are
 * found by NetworkObjectId.
 */
using Bantaro.Platform.Animation;
using Bantaro.Platform.Net;
using Bantaro.Platform.Tests.Animation;

namespace Bantaro.Platform.Tests.Net;

/// <summary>An owner-driven animator: the owning client's parameters, triggers and states reach the other peers.</summary>
[Collection("Engine")]
public sealed class NetworkAnimatorTests
{
    private sealed class OwnerAnimator : NetworkAnimator
    {
        protected override bool OnIsServerAuthoritative() => false;
    }

    private static GameObject Template()
    {
        var t = GameObject.CreateTemplate("Fighter");
        t.AddComponent<NetworkObject>();
        t.AddComponent<Animator>().runtimeAnimatorController = Controllers.Fighter();
        t.AddComponent<OwnerAnimator>();
        foreach (var part in new[] { "Body", "Arm" })
        {
            var child = GameObject.CreateTemplate(part);
            child.transform.SetParent(t.transform, false);
        }
        return t;
    }

    [Fact]
    public void The_owners_animation_drives_every_other_peer_and_late_joiners()
    {
        using var peers = LoopbackPeers.Start(clients: 2, templates: Template());
        var (a, b) = (peers.Clients[0], peers.Clients[1]);
        var obj = EngineObject.Instantiate(peers.Templates[0]).GetComponent<NetworkObject>()!;
        // Clients get ids in the order they join, with the host as 0, so owner 1 is Clients[0].
        obj.SpawnWithOwnership(1);
        ulong id = obj.NetworkObjectId;
        Assert.True(peers.Pump(() => a.SpawnManager.SpawnedObjects.ContainsKey(id) && b.SpawnManager.SpawnedObjects.ContainsKey(id)));
        // The lookup indexes SpawnedObjects, so the id must already be spawned on that manager;
        // the pump above settles this for both clients.
        Animator On(NetworkManager m) => m.SpawnManager.SpawnedObjects[id].GetComponent<Animator>()!;
        var owner = On(a);

        owner.SetTrigger("Attack");
        Assert.True(peers.Pump(() => On(peers.Host).GetCurrentAnimatorStateInfo(0).Name == "Attack" && On(b).GetCurrentAnimatorStateInfo(0).Name == "Attack", 120));

        owner.SetFloat("Speed", 0.3f);
        owner.SetInteger("Mode", 1);
        owner.SetBool("Dead", false);
        owner.SetBool("Running", true);
        Assert.True(peers.Pump(() => On(b).GetBool("Running") && On(b).GetFloat("Speed") == 0.3f && On(b).GetInteger("Mode") == 1, 120));
        Assert.True(On(peers.Host).GetBool("Running"));

        On(b).SetFloat("Speed", 0.9f); // a follower's own change goes nowhere
        // A change that must not arrive cannot be pumped for, so ten frames give a stray 0.9 time
        // to show up.
        peers.Settle();
        Assert.Equal(0.3f, On(peers.Host).GetFloat("Speed"));
        Assert.Equal(0.3f, owner.GetFloat("Speed"));

        var late = peers.Join();
        // ContainsKey comes first so that On(late) is not evaluated before the object exists
        // there.
        Assert.True(peers.Pump(() => late.SpawnManager.SpawnedObjects.ContainsKey(id) && On(late).GetBool("Running") && On(late).GetFloat("Speed") == 0.3f, 120));
    }
}
