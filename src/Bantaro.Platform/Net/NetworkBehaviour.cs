using System.Reflection;

namespace Bantaro.Platform.Net;

/// <summary>
/// A component that takes part in the network through the <see cref="NetworkObject"/> on its object (or an
/// ancestor): replicated variables and lists in its fields, remote calls by method name, and spawn callbacks.
/// Without a spawned object it behaves as a plain component.
/// </summary>
public abstract class NetworkBehaviour : Behaviour
{
    private NetworkObject? _networkObject;
    internal readonly List<NetworkVariableBase> variables = new();

    /// <summary>The network object this component belongs to: the nearest one on its object or above.</summary>
    public NetworkObject? NetworkObject
    {
        get
        {
            if (_networkObject is null || !_networkObject)
                _networkObject = gameObject.GetComponentInParent<NetworkObject>(includeInactive: true);
            return _networkObject;
        }
    }

    internal void SetNetworkObject(NetworkObject obj) => _networkObject = obj;

    /// <summary>The peer this component belongs to; the singleton when its object has none yet.</summary>
    public NetworkManager? NetworkManager
    {
        get
        {
            var no = NetworkObject;
            var m = no is not null ? no.NetworkManager : NetworkManager.Singleton;
            return m ? m : null;
        }
    }

    public bool IsServer => NetworkManager is { IsServer: true };
    public bool IsClient => NetworkManager is { IsClient: true };
    public bool IsHost => NetworkManager is { IsHost: true };
    public bool IsSpawned => NetworkObject is { IsSpawned: true };
    public bool IsOwner => NetworkObject is { IsOwner: true };
    public bool IsOwnedByServer => NetworkObject is { IsOwnedByServer: true };
    public bool IsLocalPlayer => NetworkObject is { IsLocalPlayer: true };
    public ulong OwnerClientId => NetworkObject?.OwnerClientId ?? 0;
    public ulong NetworkObjectId => NetworkObject?.NetworkObjectId ?? 0;
    /// <summary>This component's index among the network components of its object.</summary>
    public int NetworkBehaviourId { get; internal set; } = -1;

    /// <summary>During a server call: the client that sent it (the server's own id for local calls).</summary>
    public ulong RpcSenderClientId { get; internal set; }

    /// <summary>Runs when the object spawns on the network on this peer, after its replicated state is set.</summary>
    public virtual void OnNetworkSpawn() { }
    /// <summary>Runs when the object leaves the network on this peer (despawn, destruction or shutdown).</summary>
    public virtual void OnNetworkDespawn() { }
    public virtual void OnGainedOwnership() { }
    public virtual void OnLostOwnership() { }
    /// <summary>Runs after a replicated re-parenting; the argument is the new parent object or none.</summary>
    public virtual void OnNetworkObjectParentChanged(NetworkObject? parent) { }

    // ---- remote calls ----

    /// <summary>
    /// Calls a server method of this component by name. On the server (or host) it runs at once with the
    /// local id as sender; on a client it is sent reliably to the server. Does nothing when not listening.
    /// </summary>
    public void CallServerRpc(string method, params object?[]? args)
    {
        args ??= new object?[] { null }; // a lone null argument arrives as a null array
        var m = NetworkManager;
        if (m is null || !m.IsListening) return;
        var rpc = Resolve(method, server: true);
        if (rpc is null) return;
        var no = NetworkObject;
        if (no is null || !no.IsSpawned)
        {
            Log.Error($"{GetType().Name}: cannot call {method}: the object is not spawned.");
            return;
        }
        if (rpc.RequireOwnership && no.OwnerClientId != m.LocalClientId)
        {
            Log.Error($"{GetType().Name}: {method} refused: only the owner of the object may call it (owner {no.OwnerClientId}, local {m.LocalClientId}).");
            return;
        }
        if (m.IsServer)
        {
            InvokeServer(rpc, args, m.LocalClientId);
            return;
        }
        var w = new NetWriter();
        if (!RpcTable.TryWriteArgs(rpc, args, w, out var error)) { Log.Error($"{GetType().Name}: {error}."); return; }
        m.SendServerRpc(this, method, w);
    }

    /// <summary>
    /// Runs a client method of this component by name on every client (the host's own included), or on the
    /// clients named by a trailing <see cref="ClientRpcParams"/>. Only the server may call it.
    /// </summary>
    public void CallClientRpc(string method, params object?[]? args)
    {
        args ??= new object?[] { null };
        var m = NetworkManager;
        if (m is null || !m.IsListening) return;
        var rpc = Resolve(method, server: false);
        if (rpc is null) return;
        if (!m.IsServer)
        {
            Log.Error($"{GetType().Name}: {method} refused: only the server may call a client method.");
            return;
        }
        var no = NetworkObject;
        if (no is null || !no.IsSpawned)
        {
            Log.Error($"{GetType().Name}: cannot call {method}: the object is not spawned.");
            return;
        }
        IReadOnlyList<ulong>? targets = null;
        if (rpc.HasParams && args.Length == rpc.ArgTypes.Length + 1 && args[^1] is ClientRpcParams p) targets = p.Send.TargetClientIds;
        var w = new NetWriter();
        if (!RpcTable.TryWriteArgs(rpc, args, w, out var error)) { Log.Error($"{GetType().Name}: {error}."); return; }
        m.SendClientRpc(this, method, w, targets);
        if (m.IsHost && (targets is null || targets.Contains(m.LocalClientId)))
        {
            var local = RpcTable.ReadArgs(rpc, new NetReader(w.ToArray()) { Manager = m }, null);
            Invoke(rpc, local);
        }
    }

    private RpcTable.Method? Resolve(string method, bool server)
    {
        var rpc = RpcTable.For(GetType()).Find(method);
        if (rpc is null || rpc.IsServerRpc != server)
        {
            Log.Error($"{GetType().Name}: no {(server ? "server" : "client")} method named {method} (mark it [{(server ? "ServerRpc" : "ClientRpc")}]).");
            return null;
        }
        if (rpc.Broken is not null) { Log.Error($"{GetType().Name}.{method}: {rpc.Broken}"); return null; }
        return rpc;
    }

    private void InvokeServer(RpcTable.Method rpc, object?[] args, ulong sender)
    {
        var w = new NetWriter();
        if (!RpcTable.TryWriteArgs(rpc, args, w, out var error)) { Log.Error($"{GetType().Name}: {error}."); return; }
        // Through the codec, so a local call sees exactly what a remote one would (copies, not shared arrays).
        var local = RpcTable.ReadArgs(rpc, new NetReader(w.ToArray()) { Manager = NetworkManager },
            new ServerRpcParams { Receive = new ServerRpcReceiveParams { SenderClientId = sender } });
        InvokeAs(rpc, local, sender);
    }

    internal void InvokeAs(RpcTable.Method rpc, object?[] args, ulong sender)
    {
        var before = RpcSenderClientId;
        RpcSenderClientId = sender;
        try { Invoke(rpc, args); }
        finally { RpcSenderClientId = before; }
    }

    internal void Invoke(RpcTable.Method rpc, object?[] args)
    {
        try { rpc.Info.Invoke(this, args); }
        catch (TargetInvocationException e) when (e.InnerException is not null) { Log.Exception(e.InnerException, $"{GetType().Name}.{rpc.Name}"); }
    }

    // ---- replicated fields ----

    private static readonly Dictionary<Type, FieldInfo[]> s_varFields = new();

    /// <summary>Finds the replicated fields (base types first, in declaration order) and binds them.</summary>
    /// <summary>Lets a layer component create replicated fields that depend on its settings, just before they are found.</summary>
    internal virtual void BeforeBind() { }

    internal void BindVariables()
    {
        BeforeBind();
        variables.Clear();
        FieldInfo[] fields;
        lock (s_varFields)
        {
            var t = GetType();
            if (!s_varFields.TryGetValue(t, out fields!))
            {
                var chain = new List<Type>();
                for (var x = t; x is not null && x != typeof(NetworkBehaviour); x = x.BaseType) chain.Add(x);
                chain.Reverse();
                fields = chain.SelectMany(x => x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    .Where(f => typeof(NetworkVariableBase).IsAssignableFrom(f.FieldType)).ToArray();
                s_varFields[t] = fields;
            }
        }
        foreach (var f in fields)
        {
            if (f.GetValue(this) is not NetworkVariableBase v) continue;
            if (v.Behaviour is not null && !ReferenceEquals(v.Behaviour, this))
            {
                Log.Error($"{GetType().Name}: replicated field {f.Name} is shared with another component; give each component its own.");
                continue;
            }
            v.Bind(this, f.Name, variables.Count);
            variables.Add(v);
        }
    }

    internal void UnbindVariables()
    {
        foreach (var v in variables) v.Unbind();
    }
}
