using Bantaro.Platform;
using Bantaro.Platform.Net;

namespace Bantaro.Game.Enemies;

/// <summary>The client that hit this mob last; the server credits the kill to it.</summary>
public class LastAttacker : NetworkBehaviour
{
    [ClearOnReset] public static LastAttacker? instance;

    /// <summary>Replicated: written by the server only.</summary>
    public NetworkVariable<ulong> lastAttackerId = new();

    protected override void Awake() => instance = this;

    /// <summary>A client may only name itself; the server's own calls (its hits and what it resolves) name anyone.</summary>
    [ServerRpc(RequireOwnership = false)]
    public void UpdateLastAttackerServerRpc(ulong attackerId)
    {
        var m = NetworkManager;
        if (m is null) return;
        if (RpcSenderClientId != m.LocalClientId && attackerId != RpcSenderClientId) return;
        lastAttackerId.Value = attackerId;
        Log.Info("ServerRpc updated last attacker to: " + attackerId);
    }

    public void UpdateLastAttacker(ulong attackerId)
    {
        if (IsServer)
        {
            lastAttackerId.Value = attackerId;
            Log.Info("Server updated last attacker to: " + attackerId);
            return;
        }
        CallServerRpc(nameof(UpdateLastAttackerServerRpc), attackerId);
        Log.Info("Client requested server to update last attacker to: " + attackerId);
    }
}
