using System.Buffers.Binary;
using System.Numerics;

namespace Bantaro.Platform.Net;

/// <summary>
/// A growable byte buffer for network payloads. Fixed-width numbers are little-endian; integral values of
/// replicated state and ids go as variable-length integers (7 bits a byte, zigzag for signed types).
/// </summary>
public sealed class NetWriter
{
    private byte[] _buffer;
    private int _length;

    public NetWriter(int capacity = 64) { _buffer = new byte[Math.Max(16, capacity)]; }

    public int Length => _length;
    public ReadOnlySpan<byte> Span => _buffer.AsSpan(0, _length);
    internal byte[] Buffer => _buffer;

    public void Clear() => _length = 0;
    public byte[] ToArray() => Span.ToArray();

    private Span<byte> Grab(int n)
    {
        if (_length + n > _buffer.Length)
        {
            int size = _buffer.Length * 2;
            while (size < _length + n) size *= 2;
            Array.Resize(ref _buffer, size);
        }
        var s = _buffer.AsSpan(_length, n);
        _length += n;
        return s;
    }

    public void WriteByte(byte v) => Grab(1)[0] = v;
    public void WriteBool(bool v) => WriteByte(v ? (byte)1 : (byte)0);
    public void WriteBytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Grab(bytes.Length));
    public void WriteInt32(int v) => BinaryPrimitives.WriteInt32LittleEndian(Grab(4), v);
    public void WriteUInt32(uint v) => BinaryPrimitives.WriteUInt32LittleEndian(Grab(4), v);
    public void WriteInt64(long v) => BinaryPrimitives.WriteInt64LittleEndian(Grab(8), v);
    public void WriteUInt64(ulong v) => BinaryPrimitives.WriteUInt64LittleEndian(Grab(8), v);
    public void WriteFloat(float v) => BinaryPrimitives.WriteSingleLittleEndian(Grab(4), v);
    public void WriteDouble(double v) => BinaryPrimitives.WriteDoubleLittleEndian(Grab(8), v);

    public void WriteVarUInt(ulong v)
    {
        while (v >= 0x80)
        {
            WriteByte((byte)(v | 0x80));
            v >>= 7;
        }
        WriteByte((byte)v);
    }

    public void WriteVarInt(long v) => WriteVarUInt((ulong)((v << 1) ^ (v >> 63)));

    public void WriteVector2(Vector2 v) { WriteFloat(v.X); WriteFloat(v.Y); }
    public void WriteVector3(Vector3 v) { WriteFloat(v.X); WriteFloat(v.Y); WriteFloat(v.Z); }
    public void WriteQuaternion(Quaternion q) { WriteFloat(q.X); WriteFloat(q.Y); WriteFloat(q.Z); WriteFloat(q.W); }

    /// <summary>A text that may be none: a present flag, then a 32-bit count of UTF-16 code units and the units.</summary>
    public void WriteString(string? s)
    {
        if (s is null) { WriteByte(0); return; }
        WriteByte(1);
        WriteUInt32((uint)s.Length);
        var span = Grab(s.Length * 2);
        for (int i = 0; i < s.Length; i++) BinaryPrimitives.WriteUInt16LittleEndian(span[(i * 2)..], s[i]);
    }

    /// <summary>A short name (method and scene names): a count of UTF-8 bytes, then the bytes.</summary>
    public void WriteName(string s)
    {
        int n = System.Text.Encoding.UTF8.GetByteCount(s);
        WriteVarUInt((ulong)n);
        System.Text.Encoding.UTF8.GetBytes(s, Grab(n));
    }

    /// <summary>Appends a block that starts with its own length, so a reader can skip or bound it.</summary>
    public void WriteBlock(NetWriter block)
    {
        WriteVarUInt((ulong)block.Length);
        WriteBytes(block.Span);
    }
}
