using System.Text;
using Bantaro.Platform.Net;

namespace Bantaro.Game.Multiplayer;

/// <summary>
/// The shared rules of the fixed-capacity texts: whole characters only, an int32 byte length on the wire,
/// ordinal byte equality. The byte arrays are never changed once made, so copies of a record may share them.
/// </summary>
internal static class FixedTextBytes
{
    public static byte[]? From(string? text, int capacity)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var bytes = new byte[Math.Min(capacity, Encoding.UTF8.GetMaxByteCount(text.Length))];
        int used = 0;
        Span<byte> one = stackalloc byte[4];
        foreach (var rune in text.EnumerateRunes())
        {
            int n = rune.EncodeToUtf8(one);
            if (used + n > capacity) break; // the rest is dropped without a word
            one[..n].CopyTo(bytes.AsSpan(used));
            used += n;
        }
        return used == 0 ? null : used == bytes.Length ? bytes : bytes[..used];
    }

    public static string Decode(byte[]? bytes) => bytes is null ? "" : Encoding.UTF8.GetString(bytes);

    public static void Write(NetWriter w, byte[]? bytes)
    {
        w.WriteInt32(bytes?.Length ?? 0);
        if (bytes is not null) w.WriteBytes(bytes);
    }

    public static byte[]? Read(NetReader r, int capacity)
    {
        int length = r.ReadInt32();
        if (length < 0 || length > capacity) throw new NetFormatException($"text of {length} bytes where at most {capacity} fit");
        return length == 0 ? null : r.ReadBytes(length).ToArray();
    }

    public static bool Equal(byte[]? a, byte[]? b) => a.AsSpan().SequenceEqual(b.AsSpan());

    public static int Hash(byte[]? bytes)
    {
        var h = new HashCode();
        h.AddBytes(bytes.AsSpan());
        return h.ToHashCode();
    }
}
