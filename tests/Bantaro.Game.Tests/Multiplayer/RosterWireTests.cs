/*
 * Pins down the byte format of the roster record NetworkPlayerData and of the array that mirrors
 * the roster. Encode and Decode run one record through NetCodec, and the tests compare the bytes,
 * the offsets and the values read back. Sample supplies a filled record, and Malformed damages
 * encoded records, partly through WithInt, to show that bad input ends in NetFormatException.
 * Equality and the lookup by client id are checked on the values themselves, without any bytes.
 */
using System.Buffers.Binary;
using System.Text;
using Bantaro.Game.Multiplayer;
using Bantaro.Platform.Net;

namespace Bantaro.Game.Tests.Multiplayer;

public class RosterWireTests
{
    /// <summary>
    /// Negative points and a CritDamage of -0 would expose a lost sign; the usable item is filled
    /// although the record's encoding leaves it out.
    /// </summary>
    internal static NetworkPlayerData Sample(ulong client = 7, string name = "Lapu") => new()
    {
        ClientId = client, name = name, Points = -3, Level = 4, Exp = 55, Gold = 1200, MaxExp = 300, upgradepoints = 2, Spawned = true,
        CharacterInfo = new NetworkCharacterInfo
        {
            Character = 1, Health = 140, defense = 9, Attack = 31, AttackSpeed = 1.25f, CritRate = 0.15f, CritDamage = -0f,
            Str = 3, Cons = 4, Dex = 5,
            weaponequiped = new() { Itemname = "Kalis", prefabPath = "Kalis", type = "Sword", damage = 12, CritRate = 0.05, CritDamage = 0.5 },
            PendantEquiped = new() { Itemname = "Anting", defense = 6, health = 20 },
            RingEquiped = new() { Itemname = "Singsing", damage = 2, critrate = 0.01, critdamage = 0.1 },
            UsableEquiped = new() { Itemname = "Potion", Buffname = "Regen", SpritePath = "Sprite/potion" },
        },
    };

    internal static byte[] Encode(NetworkPlayerData d)
    {
        var w = new NetWriter();
        NetCodec<NetworkPlayerData>.Write(w, d);
        return w.ToArray();
    }

    /// <summary>
    /// ExpectEnd makes leftover bytes an error, so a decode succeeds only when the record fills the
    /// message exactly.
    /// </summary>
    internal static NetworkPlayerData Decode(byte[] bytes)
    {
        var r = new NetReader(bytes);
        var d = NetCodec<NetworkPlayerData>.Read(r);
        r.ExpectEnd();
        return d;
    }

    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("Maria Clara", "Maria Clara")]
    public void Short_texts_travel_unchanged(string? given, string expected)
    {
        var back = Decode(Encode(new NetworkPlayerData { name = given }));
        Assert.Equal(expected, back.name.ToString());
    }

    [Theory]
    // a 70-byte name keeps its first 61 bytes
    [InlineData("a", 70, 61)]
    // 2-byte characters: 30 whole ones (60 bytes), never half of the 31st
    [InlineData("ñ", 40, 30)]
    // 3-byte characters (Baybayin): 20 whole ones
    [InlineData("ᜊ", 25, 20)]
    // 4-byte characters: 15 whole ones
    [InlineData("😀", 20, 15)]
    public void Long_names_are_cut_after_the_last_whole_character_that_fits(string unit, int count, int kept)
    {
        var text = string.Concat(Enumerable.Repeat(unit, count));
        var bytes = Encode(new NetworkPlayerData { name = text });
        // The name's length follows the 8-byte client id; the last check below shows that it
        // counts UTF-8 bytes, not characters.
        int length = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(8));
        Assert.True(length <= FixedText64.Capacity);
        var back = Decode(bytes).name.ToString();
        Assert.Equal(string.Concat(Enumerable.Repeat(unit, kept)), back);
        Assert.Equal(length, Encoding.UTF8.GetByteCount(back));
    }

    [Fact]
    public void The_record_is_laid_out_field_by_field_with_fixed_widths()
    {
        // Eight different bytes in the id make the byte order visible: little-endian puts 8 first.
        var d = Sample(client: 0x0102030405060708, name: "Ab");
        // With the equipment cleared, the name is the only encoded text with content, so the size
        // is the minimum plus two bytes for Ab.
        d.CharacterInfo.weaponequiped = default;
        d.CharacterInfo.PendantEquiped = default;
        d.CharacterInfo.RingEquiped = default;
        var bytes = Encode(d);
        Assert.Equal(NetworkPlayerData.MinWireSize + 2, bytes.Length);
        Assert.Equal(new byte[] { 8, 7, 6, 5, 4, 3, 2, 1, 2, 0, 0, 0, (byte)'A', (byte)'b' }, bytes[..14]);
        // 14 is 8 for the id, 4 for the length and 2 for the letters; from 18 on, four ints of 4
        // bytes put AttackSpeed at 34.
        Assert.Equal(-3, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(14)));
        Assert.Equal(1, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(18)));                  // Character
        Assert.Equal(1.25f, BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(34)));            // AttackSpeed
        Assert.Equal(new byte[] { 1, 0 }, bytes[^2..]);                                           // Spawned, IsReady
        Assert.Equal(300, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(bytes.Length - 10))); // MaxExp

        var full = Sample();
        full.name = new string('x', 90);
        var longest = new string('y', 200);
        full.CharacterInfo.weaponequiped.Itemname = longest;
        full.CharacterInfo.weaponequiped.prefabPath = longest;
        full.CharacterInfo.weaponequiped.type = longest;
        full.CharacterInfo.PendantEquiped.Itemname = longest;
        full.CharacterInfo.RingEquiped.Itemname = longest;
        // The fixed part is 146 bytes; the name adds at most 61 and the five equipment texts 125
        // each, so 146 + 61 + 625 = 832.
        Assert.Equal(NetworkPlayerData.MaxWireSize, Encode(full).Length);
        Assert.Equal(832, NetworkPlayerData.MaxWireSize);
    }

    [Fact]
    public void A_record_sent_and_read_again_keeps_every_field_but_the_usable_item()
    {
        var sent = Sample();
        sent.CharacterInfo.CritRate = BitConverter.Int32BitsToSingle(0x7FC00123); // a NaN with a payload
        var back = Decode(Encode(sent));
        // Bytes are compared rather than records, because the NaN makes a record unequal even to
        // its own copy.
        Assert.Equal(Encode(sent), Encode(back));
        Assert.Equal(default, back.CharacterInfo.UsableEquiped);
        Assert.Equal("Kalis", back.CharacterInfo.weaponequiped.prefabPath.ToString());
        Assert.Equal(0x7FC00123, BitConverter.SingleToInt32Bits(back.CharacterInfo.CritRate));
        Assert.True(float.IsNegative(back.CharacterInfo.CritDamage));
    }

    [Fact]
    public void Equality_ignores_the_usable_item_and_compares_numbers_by_value()
    {
        var a = Sample();
        // The record is a struct, so b is a copy, and each later b = a starts again from the
        // untouched sample.
        var b = a;
        b.CharacterInfo.UsableEquiped = default;
        Assert.True(NetCodec<NetworkPlayerData>.AreEqual(a, b));

        b = a;
        b.Spawned = !a.Spawned;
        Assert.False(NetCodec<NetworkPlayerData>.AreEqual(a, b));

        b = a;
        b.CharacterInfo.CritDamage = 0f;              // a has -0
        Assert.True(a.Equals(b));

        b = a;
        b.name = "lapu";                              // ordinal, case-sensitive
        Assert.False(a.Equals(b));

        var nan = a;
        // NaN is compared as == does it, so one NaN makes a record differ from itself;
        // double.Equals would call the two equal.
        nan.CharacterInfo.weaponequiped.CritRate = double.NaN;
        Assert.False(nan.Equals(nan));

        Assert.True(new NetworkCharacterInfo.equipedusable { Itemname = "P" }.Equals(new NetworkCharacterInfo.equipedusable { Itemname = "P" }));
        // The item's own Equals does compare SpritePath, although the record's equality skips the
        // whole item.
        Assert.False(new NetworkCharacterInfo.equipedusable { Itemname = "P" }.Equals(new NetworkCharacterInfo.equipedusable { Itemname = "P", SpritePath = "s" }));
    }

    [Fact]
    public void The_usable_item_has_its_own_three_text_encoding()
    {
        var u = new NetworkCharacterInfo.equipedusable { Itemname = "Potion", Buffname = "", SpritePath = "Sprite/p" };
        var w = new NetWriter();
        u.Write(w);
        // Three length prefixes of 4 bytes, with 6 bytes for Potion, none for the empty text and 8
        // for Sprite/p: 26 in all.
        Assert.Equal(4 + 6 + 4 + 4 + 8, w.Length);
        var back = new NetworkCharacterInfo.equipedusable();
        back.Read(new NetReader(w.ToArray()));
        Assert.Equal(u, back);
    }

    [Fact]
    public void The_mirror_payload_is_a_present_flag_a_count_and_the_records_in_order()
    {
        var w = new NetWriter();
        NetCodec<NetworkPlayerData[]?>.Write(w, Array.Empty<NetworkPlayerData>());
        Assert.Equal(new byte[] { 1, 0, 0, 0, 0 }, w.ToArray());

        w.Clear();
        var two = new[] { Sample(1, "A"), Sample(2, "B") };
        NetCodec<NetworkPlayerData[]?>.Write(w, two);
        var bytes = w.ToArray();
        Assert.Equal(new byte[] { 1, 2, 0, 0, 0 }, bytes[..5]);
        var back = NetCodec<NetworkPlayerData[]?>.Read(new NetReader(bytes))!;
        Assert.Equal(new[] { "A", "B" }, back.Select(b => b.name.ToString()));
        Assert.Equal(new ulong[] { 1, 2 }, back.Select(b => b.ClientId));
    }

    /// <summary>
    /// Pairs a label with the damaged bytes. The 11-byte cut keeps the id and three of the four
    /// length bytes. A length of 60 is within the limit of 61, but the name then takes 56 bytes of
    /// the later fields: of 179 bytes 107 remain, while the fixed fields still need 134.
    /// </summary>
    public static IEnumerable<object[]> Malformed()
    {
        var good = Encode(Sample());
        yield return new object[] { "empty", Array.Empty<byte>() };
        yield return new object[] { "cut in the client id", good[..5] };
        yield return new object[] { "cut inside the name", good[..11] };
        yield return new object[] { "cut before the flags", good[..^2] };
        yield return new object[] { "cut before the last flag", good[..^1] };
        // Adding 62 bytes along with the length means the text is really there, so only the limit
        // can refuse it.
        yield return new object[] { "name longer than 61 bytes", WithInt(Encode(new NetworkPlayerData()), 8, 62, extra: 62) };
        yield return new object[] { "negative name length", WithInt(good, 8, -1) };
        yield return new object[] { "name length beyond the message", WithInt(good, 8, 60) };
        var noName = Encode(new NetworkPlayerData());
        // The weapon name's length lies at 56 when the player's name is empty: id 8, name length
        // 4, Points 4 and 40 bytes of character numbers.
        yield return new object[] { "weapon name longer than 125 bytes", WithInt(noName, 8 + 4 + 4 + 40, 126, extra: 126) };
        var badFlag = (byte[])good.Clone();
        badFlag[^1] = 2;
        yield return new object[] { "flag byte that is neither 0 nor 1", badFlag };
    }

    /// <summary>
    /// Copies src, inserts extra zero bytes at the offset and writes value over the four bytes
    /// there; src stays unchanged. With extra at 0 it overwrites the length in place.
    /// </summary>
    private static byte[] WithInt(byte[] src, int at, int value, int extra = 0)
    {
        var b = new byte[src.Length + extra];
        src.AsSpan(0, at).CopyTo(b);
        src.AsSpan(at).CopyTo(b.AsSpan(at + extra));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(at), value);
        return b;
    }

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_records_are_refused_with_a_format_error(string what, byte[] bytes)
    {
        var e = Record.Exception(() => Decode(bytes));
        Assert.True(e is NetFormatException, $"{what}: {e?.GetType().Name ?? "accepted"}");
    }

    [Fact]
    public void A_mirror_count_larger_than_the_bytes_can_hold_is_refused_before_allocating()
    {
        var w = new NetWriter();
        w.WriteByte(1);
        // The count claims 1,000 records while the bytes that follow are enough for two of minimum
        // size, 292 in all.
        w.WriteInt32(1_000);
        w.WriteBytes(new byte[NetworkPlayerData.MinWireSize * 2]);
        Assert.Throws<NetFormatException>(() => NetCodec<NetworkPlayerData[]?>.Read(new NetReader(w.ToArray())));
    }

    [Fact]
    public void Lookup_by_client_id_takes_the_first_match_or_the_all_zero_record()
    {
        var roster = new[] { Sample(3, "first"), Sample(5, "x"), Sample(3, "second") };
        Assert.Equal("first", NetworkPlayerData.Find(roster, 3).name.ToString());
        Assert.Equal(default(NetworkPlayerData), NetworkPlayerData.Find(roster, 9));
        Assert.Equal(default(NetworkPlayerData), NetworkPlayerData.Find(null, 3));
    }
}
