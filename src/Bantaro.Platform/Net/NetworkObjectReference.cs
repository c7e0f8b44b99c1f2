namespace Bantaro.Platform.Net;

/// <summary>
/// A spawned object named in a payload by its network id. On the receiving peer it resolves to that peer's
/// live copy; id 0 is none.
/// </summary>
public readonly struct NetworkObjectReference : IEquatable<NetworkObjectReference>
{
    private readonly NetworkManager? _manager;

    public NetworkObjectReference(NetworkObject? obj)
    {
        NetworkObjectId = obj is not null && obj.IsSpawned ? obj.NetworkObjectId : 0;
        _manager = obj?.NetworkManager;
    }

    public NetworkObjectReference(GameObject? go) : this(go ? go!.GetComponent<NetworkObject>() : null) { }

    internal NetworkObjectReference(ulong id, NetworkManager? manager)
    {
        NetworkObjectId = id;
        _manager = manager;
    }

    public ulong NetworkObjectId { get; }

    /// <summary>Finds the live object on the peer that received the reference (or the given peer).</summary>
    public bool TryGet(out NetworkObject? obj, NetworkManager? manager = null)
    {
        obj = null;
        var m = manager ?? _manager ?? NetworkManager.Singleton;
        if (NetworkObjectId == 0 || m is null) return false;
        if (m.SpawnManager.SpawnedObjects.TryGetValue(NetworkObjectId, out var found) && found) obj = found;
        return obj is not null;
    }

    public static implicit operator NetworkObjectReference(NetworkObject? obj) => new(obj);
    public static implicit operator NetworkObjectReference(GameObject? go) => new(go);

    public bool Equals(NetworkObjectReference other) => NetworkObjectId == other.NetworkObjectId;
    public override bool Equals(object? obj) => obj is NetworkObjectReference r && Equals(r);
    public override int GetHashCode() => NetworkObjectId.GetHashCode();
    public static bool operator ==(NetworkObjectReference a, NetworkObjectReference b) => a.Equals(b);
    public static bool operator !=(NetworkObjectReference a, NetworkObjectReference b) => !a.Equals(b);
}
