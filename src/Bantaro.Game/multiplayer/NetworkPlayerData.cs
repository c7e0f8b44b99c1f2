using Bantaro.Platform.Net;

namespace Bantaro.Game.Multiplayer;

/// <summary>
/// One roster entry: the peer it describes and that player's saved character, a plain value copied whole.
/// On the wire the fields follow one another in declaration order with no header, tags or padding.
/// </summary>
public struct NetworkPlayerData : INetSerializable, IEquatable<NetworkPlayerData>
{
    /// <summary>Bytes of a record whose six texts are empty.</summary>
    public const int MinWireSize = 146;
    public const int MaxWireSize = MinWireSize + FixedText64.Capacity + 5 * FixedText128.Capacity;

    public ulong ClientId;
    public FixedText64 name;
    public int Points;
    public NetworkCharacterInfo CharacterInfo;
    public int Level;
    public int Exp;
    public int Gold;
    public int MaxExp;
    public int upgradepoints;
    public bool Spawned;
    public bool IsReady;

    public readonly void Write(NetWriter w)
    {
        w.WriteUInt64(ClientId);
        name.Write(w);
        w.WriteInt32(Points);
        CharacterInfo.Write(w);
        w.WriteInt32(Level);
        w.WriteInt32(Exp);
        w.WriteInt32(Gold);
        w.WriteInt32(MaxExp);
        w.WriteInt32(upgradepoints);
        w.WriteBool(Spawned);
        w.WriteBool(IsReady);
    }

    public void Read(NetReader r)
    {
        ClientId = r.ReadUInt64();
        name = FixedText64.Read(r);
        Points = r.ReadInt32();
        CharacterInfo.Read(r);
        Level = r.ReadInt32();
        Exp = r.ReadInt32();
        Gold = r.ReadInt32();
        MaxExp = r.ReadInt32();
        upgradepoints = r.ReadInt32();
        Spawned = r.ReadBool();
        IsReady = r.ReadBool();
    }

    public readonly bool Equals(NetworkPlayerData o) => ClientId == o.ClientId && name == o.name && Points == o.Points
        && CharacterInfo.Equals(o.CharacterInfo) && Level == o.Level && Exp == o.Exp && Gold == o.Gold && MaxExp == o.MaxExp
        && upgradepoints == o.upgradepoints && Spawned == o.Spawned && IsReady == o.IsReady;
    public override readonly bool Equals(object? obj) => obj is NetworkPlayerData o && Equals(o);
    public override readonly int GetHashCode() => HashCode.Combine(ClientId, name, Points, CharacterInfo);

    /// <summary>The first roster entry of a client, or the all-zero record.</summary>
    public static NetworkPlayerData Find(IEnumerable<NetworkPlayerData>? roster, ulong clientId)
    {
        if (roster is not null)
            foreach (var e in roster)
                if (e.ClientId == clientId) return e;
        return default;
    }
}
