using Bantaro.Platform.Net;

namespace Bantaro.Game.Multiplayer;

/// <summary>One roster entry: the peer it belongs to and that player's character.</summary>
public struct NetworkPlayerData : INetSerializable, IEquatable<NetworkPlayerData>
{
    public ulong ClientId;
    public NetworkCharacterInfo CharacterInfo;

    public readonly void Write(NetWriter w)
    {
        w.WriteUInt64(ClientId);
        CharacterInfo.Write(w);
    }

    public void Read(NetReader r)
    {
        ClientId = r.ReadUInt64();
        CharacterInfo.Read(r);
    }

    public readonly bool Equals(NetworkPlayerData o) => ClientId == o.ClientId && CharacterInfo.Equals(o.CharacterInfo);
    public override readonly bool Equals(object? obj) => obj is NetworkPlayerData o && Equals(o);
    public override readonly int GetHashCode() => HashCode.Combine(ClientId, CharacterInfo);
}
