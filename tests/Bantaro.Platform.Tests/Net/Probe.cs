/*
 * Gives the network tests a component whose state and calls can be inspected on each peer.
 * Spawning copies the score and hooks the change events; from then on, variable changes, list
 * events and remote calls append to plain lists that a test reads directly. Each peer's instance
 * keeps its own lists.
 */
using System.Numerics;
using Bantaro.Platform.Net;

namespace Bantaro.Platform.Tests.Net;

/// <summary>A network component that records what reaches it on its peer.</summary>
public sealed class Probe : NetworkBehaviour
{
    public NetworkVariable<int> Score = new(0);
    public NetworkVariable<float> Aim = new(0f, writePerm: NetworkVariableWritePermission.Owner);
    public NetworkList<int> Items = new();

    public readonly List<(int previous, int next)> ScoreChanges = new();
    public readonly List<NetworkListEvent<int>> ListEvents = new();
    public readonly List<(string? text, ulong sender)> Pings = new();
    public readonly List<int> Owned = new();
    public readonly List<object?[]> Shouts = new();
    public int Spawns, Despawns;
    /// <summary>
    /// Starts at -1 because Score itself starts at 0, so a probe that never spawned can be told
    /// from one that spawned with a zero score.
    /// </summary>
    public int ScoreAtSpawn = -1;

    /// <summary>A network template carrying a probe.</summary>
    public static GameObject Template(string name = "Probe")
    {
        var t = GameObject.CreateTemplate(name);
        t.AddComponent<NetworkObject>();
        t.AddComponent<Probe>();
        return t;
    }

    public override void OnNetworkSpawn()
    {
        Spawns++;
        // Read before the handler is attached, so it holds the value already present at spawn,
        // which ScoreChanges does not list.
        ScoreAtSpawn = Score.Value;
        Score.OnValueChanged += (p, n) => ScoreChanges.Add((p, n));
        Items.OnListChanged += e => ListEvents.Add(e);
    }

    public override void OnNetworkDespawn() => Despawns++;

    /// <summary>
    /// Callers need not own the object, so the sender id is stored to tell them apart.
    /// </summary>
    [ServerRpc(RequireOwnership = false)]
    public void PingServerRpc(string? text, ServerRpcParams p = default) => Pings.Add((text, p.Receive.SenderClientId));

    [ServerRpc]
    public void OwnedServerRpc(int value) => Owned.Add(value);

    [ClientRpc]
    public void ShoutClientRpc(string? text, Vector3 v, Quaternion q, int[]? numbers, NetworkObjectReference target)
    {
        // The success flag is dropped; whatever TryGet puts in resolved is recorded as the fifth
        // entry.
        target.TryGet(out var resolved);
        Shouts.Add(new object?[] { text, v, q, numbers, resolved });
    }
}
