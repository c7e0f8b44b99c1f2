namespace Bantaro.Platform.Net;

/// <summary>
/// Replicated state held in a field of a <see cref="NetworkBehaviour"/>. The layer finds such fields when the
/// object spawns; writes mark the value dirty and it travels at the end of the frame.
/// </summary>
public abstract class NetworkVariableBase
{
    [SerializeField] private NetworkVariableWritePermission _writePerm;

    protected NetworkVariableBase(NetworkVariableWritePermission writePerm) { _writePerm = writePerm; }

    public NetworkVariableWritePermission WritePerm => _writePerm;
    public NetworkVariableReadPermission ReadPerm => NetworkVariableReadPermission.Everyone;

    /// <summary>The behaviour whose field this is, once its object has spawned.</summary>
    public NetworkBehaviour? Behaviour { get; private set; }
    /// <summary>The field name, for messages.</summary>
    public string Name { get; private set; } = "";
    internal int Index { get; private set; } = -1;

    internal void Bind(NetworkBehaviour owner, string name, int index)
    {
        Behaviour = owner;
        Name = name;
        Index = index;
    }

    internal void Unbind()
    {
        Behaviour = null;
        Index = -1;
        ResetDirty();
    }

    internal bool IsBoundAndSpawned => Behaviour is { IsSpawned: true };

    public bool IsDirty { get; protected set; }
    internal virtual void ResetDirty() => IsDirty = false;
    internal void MarkDirty() => IsDirty = true;

    /// <summary>Whether the local peer may write now (always when not spawned).</summary>
    protected bool CanWrite(out string reason)
    {
        reason = "";
        var b = Behaviour;
        if (b is null || !b.IsSpawned) return true;
        var m = b.NetworkManager;
        if (m is null) return true;
        if (_writePerm == NetworkVariableWritePermission.Server && !m.IsServer)
        {
            reason = "only the server writes it";
            return false;
        }
        if (_writePerm == NetworkVariableWritePermission.Owner && !b.IsOwner)
        {
            reason = "only the owner writes it";
            return false;
        }
        return true;
    }

    protected void LogRefusedWrite(string reason)
        => Log.Error($"NetworkVariable: write to {Behaviour?.GetType().Name}.{Name} refused: {reason}.");

    internal abstract void WriteFull(NetWriter w);
    internal abstract void ReadFull(NetReader r);
    internal abstract void WriteDelta(NetWriter w);
    /// <summary>Applies a change from the wire and raises the change event.</summary>
    internal abstract void ReadDelta(NetReader r);
}
