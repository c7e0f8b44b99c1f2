using System.Text;

namespace Bantaro.Platform;

/// <summary>A text or binary file from content (.txt, .csv, .bytes, plain .json): its text and its bytes.</summary>
public sealed class TextAsset : Asset
{
    private readonly byte[] _bytes;
    private string? _text;

    public TextAsset(string text) : this(Encoding.UTF8.GetBytes(text ?? "")) { _text = text ?? ""; }
    public TextAsset(byte[] bytes) { _bytes = bytes ?? Array.Empty<byte>(); }

    /// <summary>The bytes read as UTF-8 (a leading byte-order mark dropped).</summary>
    public string text => _text ??= DecodeUtf8(_bytes);

    /// <summary>The file's bytes as stored.</summary>
    public byte[] bytes => (byte[])_bytes.Clone();

    public long dataSize => _bytes.LongLength;

    public override string ToString() => text;

    private static string DecodeUtf8(byte[] b)
    {
        var span = b.AsSpan();
        if (span.StartsWith(new byte[] { 0xEF, 0xBB, 0xBF })) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }
}
