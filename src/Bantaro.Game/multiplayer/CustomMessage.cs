/*
 * Writes an address to the network and reads it back, refusing a count the remaining bytes can't
 * hold.
 */
using Bantaro.Platform.Net;

namespace Bantaro.Game.Multiplayer;

/// <summary>A host address as a network record: a 32-bit count of UTF-16 code units, then the units.</summary>
public struct CustomMessage : INetSerializable
{
    public string IpAddress;

    public readonly void Write(NetWriter w)
    {
        var s = IpAddress ?? "";
        w.WriteUInt32((uint)s.Length);
        foreach (var c in s)
        {
            // Low byte first, so 'A' goes out as 0x41, 0x00; Read must join them in that order.
            w.WriteByte((byte)c);
            w.WriteByte((byte)(c >> 8));
        }
    }

    public void Read(NetReader r)
    {
        uint count = r.ReadUInt32();
        // Checked before anything is allocated; 2L widens the product, which could wrap in 32
        // bits.
        if (count > NetReader.MaxStringLength || count * 2L > r.Remaining) throw new NetFormatException($"address of {count} units does not fit");
        var units = r.ReadBytes((int)count * 2);
        var chars = new char[count];
        for (int i = 0; i < chars.Length; i++) chars[i] = (char)(units[i * 2] | units[i * 2 + 1] << 8);
        IpAddress = new string(chars);
    }
}
