/*
 * Carries a character and its gear as plain values that can be written to a byte stream, read back
 * and compared. The outer struct handles its own ten numbers and then passes the stream to the
 * weapon, pendant and ring in turn. Nothing on the wire marks where a field starts, so each Read
 * has to take the same fields, in the same order and width, as its Write. A new field therefore
 * needs a change in Write, Read and Equals together, and in the size constant of
 * NetworkPlayerData.
 */
using Bantaro.Platform.Net;

#pragma warning disable CS8981 // the game's own lower-case type names

namespace Bantaro.Game.Multiplayer;

/// <summary>
/// A player's character as the roster carries it: kind, base stats and the equipped weapon, pendant and ring.
/// The usable item stays on the peer that built the record: it is neither written nor compared.
/// </summary>
public struct NetworkCharacterInfo : INetSerializable, IEquatable<NetworkCharacterInfo>
{
    /// <summary>
    /// On the wire this is three texts followed by 20 bytes of numbers: 4 for the damage and 8 for
    /// each of the two doubles.
    /// </summary>
    public struct equipedweapon : IEquatable<equipedweapon>
    {
        public FixedText128 Itemname;
        /// <summary>The weapon's template name under "Prefabs/" and "Preview/".</summary>
        public FixedText128 prefabPath;
        public FixedText128 type;
        public int damage;
        public double CritRate;
        public double CritDamage;

        /// <summary>
        /// The order is a contract with Read. Swapping the two doubles on one side only would
        /// exchange the rate and the damage without any error.
        /// </summary>
        public readonly void Write(NetWriter w)
        {
            Itemname.Write(w);
            prefabPath.Write(w);
            type.Write(w);
            w.WriteInt32(damage);
            w.WriteDouble(CritRate);
            w.WriteDouble(CritDamage);
        }

        /// <summary>
        /// Fills the struct in place and assigns all six fields, so nothing of an earlier value is
        /// left behind.
        /// </summary>
        public void Read(NetReader r)
        {
            Itemname = FixedText128.Read(r);
            prefabPath = FixedText128.Read(r);
            type = FixedText128.Read(r);
            damage = r.ReadInt32();
            CritRate = r.ReadDouble();
            CritDamage = r.ReadDouble();
        }

        /// <summary>
        /// Numbers are compared exactly, with no tolerance, so a tiny change in a double makes the
        /// weapon count as different. A NaN makes it unequal even to itself.
        /// </summary>
        public readonly bool Equals(equipedweapon o) => Itemname == o.Itemname && prefabPath == o.prefabPath && type == o.type
            && damage == o.damage && CritRate == o.CritRate && CritDamage == o.CritDamage;
        public override readonly bool Equals(object? obj) => obj is equipedweapon o && Equals(o);
        /// <summary>
        /// Uses only part of what Equals compares. Weapons that differ just in type or critical
        /// values share a hash, which is allowed; equal weapons must never have different ones.
        /// </summary>
        public override readonly int GetHashCode() => HashCode.Combine(Itemname, prefabPath, damage);
    }

    public struct equipedpendant : IEquatable<equipedpendant>
    {
        public FixedText128 Itemname;
        public int defense;
        public int health;

        /// <summary>
        /// One text, then 8 bytes of numbers, in the order Read expects.
        /// </summary>
        public readonly void Write(NetWriter w)
        {
            Itemname.Write(w);
            w.WriteInt32(defense);
            w.WriteInt32(health);
        }

        public void Read(NetReader r)
        {
            Itemname = FixedText128.Read(r);
            defense = r.ReadInt32();
            health = r.ReadInt32();
        }

        public readonly bool Equals(equipedpendant o) => Itemname == o.Itemname && defense == o.defense && health == o.health;
        public override readonly bool Equals(object? obj) => obj is equipedpendant o && Equals(o);
        public override readonly int GetHashCode() => HashCode.Combine(Itemname, defense, health);
    }

    /// <summary>
    /// The critical values are doubles here and in the weapon but floats in the character itself,
    /// so the matching reader call differs between them.
    /// </summary>
    public struct equipedring : IEquatable<equipedring>
    {
        public FixedText128 Itemname;
        public int damage;
        public double critrate;
        public double critdamage;

        public readonly void Write(NetWriter w)
        {
            Itemname.Write(w);
            w.WriteInt32(damage);
            w.WriteDouble(critrate);
            w.WriteDouble(critdamage);
        }

        public void Read(NetReader r)
        {
            Itemname = FixedText128.Read(r);
            damage = r.ReadInt32();
            critrate = r.ReadDouble();
            critdamage = r.ReadDouble();
        }

        public readonly bool Equals(equipedring o) => Itemname == o.Itemname && damage == o.damage && critrate == o.critrate && critdamage == o.critdamage;
        public override readonly bool Equals(object? obj) => obj is equipedring o && Equals(o);
        /// <summary>
        /// The critical values are left to Equals; rings differing only there collide but still
        /// compare as different.
        /// </summary>
        public override readonly int GetHashCode() => HashCode.Combine(Itemname, damage);
    }

    public struct equipedusable : IEquatable<equipedusable>
    {
        public FixedText128 Itemname;
        public FixedText128 Buffname;
        public FixedText128 SpritePath;

        public readonly void Write(NetWriter w)
        {
            Itemname.Write(w);
            Buffname.Write(w);
            SpritePath.Write(w);
        }

        public void Read(NetReader r)
        {
            Itemname = FixedText128.Read(r);
            Buffname = FixedText128.Read(r);
            SpritePath = FixedText128.Read(r);
        }

        public readonly bool Equals(equipedusable o) => Itemname == o.Itemname && Buffname == o.Buffname && SpritePath == o.SpritePath;
        public override readonly bool Equals(object? obj) => obj is equipedusable o && Equals(o);
        public override readonly int GetHashCode() => HashCode.Combine(Itemname, Buffname, SpritePath);
    }

    /// <summary>0 the boy warrior, 1 the girl mage.</summary>
    public int Character;
    public int Health;
    public int defense;
    public int Attack;
    public float AttackSpeed;
    public float CritRate;
    public float CritDamage;
    public int Str;
    public int Cons;
    public int Dex;
    public equipedweapon weaponequiped;
    public equipedpendant PendantEquiped;
    public equipedring RingEquiped;
    /// <summary>Held in memory only.</summary>
    public equipedusable UsableEquiped;

    /// <summary>
    /// The ten numbers take 40 bytes, seven integers and three floats, before the gear follows.
    /// UsableEquiped has no place in this sequence, so adding it here alone would shift whatever
    /// the reader takes next.
    /// </summary>
    public readonly void Write(NetWriter w)
    {
        w.WriteInt32(Character);
        w.WriteInt32(Health);
        w.WriteInt32(defense);
        w.WriteInt32(Attack);
        w.WriteFloat(AttackSpeed);
        w.WriteFloat(CritRate);
        w.WriteFloat(CritDamage);
        w.WriteInt32(Str);
        w.WriteInt32(Cons);
        w.WriteInt32(Dex);
        weaponequiped.Write(w);
        PendantEquiped.Write(w);
        RingEquiped.Write(w);
    }

    public void Read(NetReader r)
    {
        Character = r.ReadInt32();
        Health = r.ReadInt32();
        defense = r.ReadInt32();
        Attack = r.ReadInt32();
        AttackSpeed = r.ReadFloat();
        CritRate = r.ReadFloat();
        CritDamage = r.ReadFloat();
        Str = r.ReadInt32();
        Cons = r.ReadInt32();
        Dex = r.ReadInt32();
        weaponequiped.Read(r);
        PendantEquiped.Read(r);
        RingEquiped.Read(r);
        // Read fills an existing struct, so without this reset a reused record would keep the
        // usable item of its previous contents.
        UsableEquiped = default;
    }

    /// <summary>
    /// Covers just what travels on the wire: two records that differ only in UsableEquiped are
    /// equal.
    /// </summary>
    public readonly bool Equals(NetworkCharacterInfo o) => Character == o.Character && Health == o.Health && defense == o.defense
        && Attack == o.Attack && AttackSpeed == o.AttackSpeed && CritRate == o.CritRate && CritDamage == o.CritDamage
        && Str == o.Str && Cons == o.Cons && Dex == o.Dex
        && weaponequiped.Equals(o.weaponequiped) && PendantEquiped.Equals(o.PendantEquiped) && RingEquiped.Equals(o.RingEquiped);
    public override readonly bool Equals(object? obj) => obj is NetworkCharacterInfo o && Equals(o);
    /// <summary>
    /// A subset of the compared fields. Changing Str, for example, leaves the hash as it was while
    /// Equals reports a difference.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(Character, Health, Attack, weaponequiped);
}
