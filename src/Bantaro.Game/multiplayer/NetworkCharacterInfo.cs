using Bantaro.Platform.Net;

#pragma warning disable CS8981 // the game's own lower-case type names

namespace Bantaro.Game.Multiplayer;

/// <summary>The part of a player's character that travels in the roster: kind, attack and the equipped weapon and ring.</summary>
public struct NetworkCharacterInfo : INetSerializable, IEquatable<NetworkCharacterInfo>
{
    /// <summary>A weapon template name is one resource name; longer texts are cut on the wire.</summary>
    public const int PrefabPathCapacity = 64;

    public struct equipedweapon : IEquatable<equipedweapon>
    {
        public string prefabPath;
        public int damage;
        public double CritRate;
        public double CritDamage;

        public readonly bool Equals(equipedweapon o) => (prefabPath ?? "") == (o.prefabPath ?? "") && damage == o.damage && CritRate.Equals(o.CritRate) && CritDamage.Equals(o.CritDamage);
        public override readonly bool Equals(object? obj) => obj is equipedweapon o && Equals(o);
        public override readonly int GetHashCode() => HashCode.Combine(prefabPath ?? "", damage, CritRate, CritDamage);
    }

    public struct equipedring : IEquatable<equipedring>
    {
        public int damage;
        public double critrate;
        public double critdamage;

        public readonly bool Equals(equipedring o) => damage == o.damage && critrate.Equals(o.critrate) && critdamage.Equals(o.critdamage);
        public override readonly bool Equals(object? obj) => obj is equipedring o && Equals(o);
        public override readonly int GetHashCode() => HashCode.Combine(damage, critrate, critdamage);
    }

    public int Character;
    public int Attack;
    public float CritRate;
    public float CritDamage;
    public equipedweapon weaponequiped;
    public equipedring RingEquiped;

    public readonly void Write(NetWriter w)
    {
        w.WriteInt32(Character);
        w.WriteInt32(Attack);
        w.WriteFloat(CritRate);
        w.WriteFloat(CritDamage);
        var path = weaponequiped.prefabPath ?? "";
        w.WriteString(path.Length > PrefabPathCapacity ? path[..PrefabPathCapacity] : path);
        w.WriteInt32(weaponequiped.damage);
        w.WriteDouble(weaponequiped.CritRate);
        w.WriteDouble(weaponequiped.CritDamage);
        w.WriteInt32(RingEquiped.damage);
        w.WriteDouble(RingEquiped.critrate);
        w.WriteDouble(RingEquiped.critdamage);
    }

    public void Read(NetReader r)
    {
        Character = r.ReadInt32();
        Attack = r.ReadInt32();
        CritRate = r.ReadFloat();
        CritDamage = r.ReadFloat();
        var path = r.ReadString() ?? "";
        weaponequiped.prefabPath = path.Length > PrefabPathCapacity ? path[..PrefabPathCapacity] : path;
        weaponequiped.damage = r.ReadInt32();
        weaponequiped.CritRate = r.ReadDouble();
        weaponequiped.CritDamage = r.ReadDouble();
        RingEquiped.damage = r.ReadInt32();
        RingEquiped.critrate = r.ReadDouble();
        RingEquiped.critdamage = r.ReadDouble();
    }

    public readonly bool Equals(NetworkCharacterInfo o) => Character == o.Character && Attack == o.Attack && CritRate.Equals(o.CritRate)
        && CritDamage.Equals(o.CritDamage) && weaponequiped.Equals(o.weaponequiped) && RingEquiped.Equals(o.RingEquiped);
    public override readonly bool Equals(object? obj) => obj is NetworkCharacterInfo o && Equals(o);
    public override readonly int GetHashCode() => HashCode.Combine(Character, Attack, CritRate, CritDamage, weaponequiped, RingEquiped);
}
