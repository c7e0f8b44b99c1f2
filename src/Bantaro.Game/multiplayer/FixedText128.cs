/*
 * An immutable value around a UTF-8 byte array, with encoding, wire format and comparison all left
 * to FixedTextBytes.
 */
using Bantaro.Platform.Net;

namespace Bantaro.Game.Multiplayer;

/// <summary>A UTF-8 text of at most 125 bytes, as a roster record carries it; longer texts keep their first whole characters.</summary>
public readonly struct FixedText128 : IEquatable<FixedText128>
{
    public const int Capacity = 125;

    /// <summary>
    /// Null stands for the empty text, so a default value equals one made from "".
    /// </summary>
    private readonly byte[]? _utf8;

    private FixedText128(byte[]? utf8) { _utf8 = utf8; }

    /// <summary>
    /// Cuts between characters, never inside one: 42 three-byte characters need 126 bytes, so 41
    /// are kept, using 123.
    /// </summary>
    public FixedText128(string? text) : this(FixedTextBytes.From(text, Capacity)) { }

    /// <summary>Bytes in use.</summary>
    public int Length => _utf8?.Length ?? 0;
    public bool IsEmpty => Length == 0;
    public ReadOnlySpan<byte> Bytes => _utf8;

    /// <summary>
    /// Converts without any sign of a cut, so a long string may come back shorter.
    /// </summary>
    public static implicit operator FixedText128(string? text) => new(text);
    public static implicit operator string(FixedText128 text) => text.ToString();

    public override string ToString() => FixedTextBytes.Decode(_utf8);

    public void Write(NetWriter w) => FixedTextBytes.Write(w, _utf8);
    /// <summary>
    /// A length below 0 or above Capacity throws instead of being cut.
    /// </summary>
    public static FixedText128 Read(NetReader r) => new(FixedTextBytes.Read(r, Capacity));

    public bool Equals(FixedText128 other) => FixedTextBytes.Equal(_utf8, other._utf8);
    public override bool Equals(object? obj) => obj is FixedText128 o && Equals(o);
    public override int GetHashCode() => FixedTextBytes.Hash(_utf8);
    public static bool operator ==(FixedText128 a, FixedText128 b) => a.Equals(b);
    public static bool operator !=(FixedText128 a, FixedText128 b) => !a.Equals(b);
}
