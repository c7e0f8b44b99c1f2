using System.Buffers.Binary;
using System.Numerics;

namespace Bantaro.Platform.Net;

/// <summary>
/// Reads a payload written by <see cref="NetWriter"/>. Every read checks the bytes left first and throws
/// <see cref="NetFormatException"/> instead of reading past the end; counts are checked against what is left
/// before anything is allocated.
/// </summary>
public sealed class NetReader
{
    /// <summary>Longest text accepted, in UTF-16 code units.</summary>
    public const int MaxStringLength = 1 << 16;
    /// <summary>Most elements accepted in one array or list.</summary>
    public const int MaxCount = 1 << 16;

    private readonly byte[] _data;
    private readonly int _end;
    private int _pos;

    public NetReader(byte[] data) : this(data, 0, data.Length) { }

    public NetReader(byte[] data, int offset, int count)
    {
        if (offset < 0 || count < 0 || offset + count > data.Length) throw new ArgumentOutOfRangeException(nameof(count));
        _data = data;
        _pos = offset;
        _end = offset + count;
    }

    /// <summary>The peer that decodes this payload; object references resolve against it.</summary>
    public NetworkManager? Manager { get; init; }

    public int Remaining => _end - _pos;
    public bool AtEnd => _pos >= _end;

    private int Take(int n)
    {
        if (n < 0 || n > _end - _pos) throw new NetFormatException($"message too short ({n} bytes wanted, {_end - _pos} left)");
        int at = _pos;
        _pos += n;
        return at;
    }

    public byte ReadByte() => _data[Take(1)];

    public bool ReadBool()
    {
        byte b = ReadByte();
        if (b > 1) throw new NetFormatException($"bad flag {b}");
        return b == 1;
    }

    public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(_data.AsSpan(Take(4), 4));
    public uint ReadUInt32() => BinaryPrimitives.ReadUInt32LittleEndian(_data.AsSpan(Take(4), 4));
    public long ReadInt64() => BinaryPrimitives.ReadInt64LittleEndian(_data.AsSpan(Take(8), 8));
    public ulong ReadUInt64() => BinaryPrimitives.ReadUInt64LittleEndian(_data.AsSpan(Take(8), 8));
    public float ReadFloat() => BinaryPrimitives.ReadSingleLittleEndian(_data.AsSpan(Take(4), 4));
    public double ReadDouble() => BinaryPrimitives.ReadDoubleLittleEndian(_data.AsSpan(Take(8), 8));

    public ulong ReadVarUInt()
    {
        ulong v = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            byte b = ReadByte();
            if (shift == 63 && b > 1) throw new NetFormatException("variable-length integer overflows");
            v |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return v;
        }
        throw new NetFormatException("variable-length integer too long");
    }

    public long ReadVarInt()
    {
        ulong u = ReadVarUInt();
        return (long)(u >> 1) ^ -(long)(u & 1);
    }

    /// <summary>A variable-length integer that must fit the given range.</summary>
    public ulong ReadVarUInt(ulong max)
    {
        ulong v = ReadVarUInt();
        if (v > max) throw new NetFormatException($"value {v} out of range (at most {max})");
        return v;
    }

    public Vector2 ReadVector2() => new(ReadFloat(), ReadFloat());
    public Vector3 ReadVector3() => new(ReadFloat(), ReadFloat(), ReadFloat());
    public Quaternion ReadQuaternion() => new(ReadFloat(), ReadFloat(), ReadFloat(), ReadFloat());

    public ReadOnlySpan<byte> ReadBytes(int n) => _data.AsSpan(Take(n), n);

    public string? ReadString()
    {
        if (!ReadBool()) return null;
        uint count = ReadUInt32();
        if (count > MaxStringLength || count * 2L > Remaining) throw new NetFormatException($"text of {count} units does not fit the {Remaining} bytes left");
        int at = Take((int)count * 2);
        return string.Create((int)count, (_data, at), static (span, st) =>
        {
            for (int i = 0; i < span.Length; i++) span[i] = (char)BinaryPrimitives.ReadUInt16LittleEndian(st._data.AsSpan(st.at + i * 2, 2));
        });
    }

    public string ReadName(int maxBytes = 256)
    {
        int n = (int)ReadVarUInt((ulong)maxBytes);
        return System.Text.Encoding.UTF8.GetString(_data, Take(n), n);
    }

    /// <summary>An element count, checked against the bytes left (at least minElementSize each) and a capacity.</summary>
    public int CheckCount(long count, int minElementSize, int capacity = MaxCount)
    {
        if (count < 0) throw new NetFormatException($"negative count {count}");
        if (count > capacity) throw new NetFormatException($"count {count} over the capacity {capacity}");
        if (count * Math.Max(1, minElementSize) > Remaining) throw new NetFormatException($"count {count} does not fit the {Remaining} bytes left");
        return (int)count;
    }

    /// <summary>Reads a length-prefixed block and returns a reader bounded to it.</summary>
    public NetReader ReadBlock()
    {
        int n = (int)ReadVarUInt((ulong)Remaining);
        int at = Take(n);
        return new NetReader(_data, at, n) { Manager = Manager };
    }

    /// <summary>Throws unless everything was read; trailing bytes mean the two ends disagree on the format.</summary>
    public void ExpectEnd()
    {
        if (!AtEnd) throw new NetFormatException($"{Remaining} unexpected trailing bytes");
    }
}
