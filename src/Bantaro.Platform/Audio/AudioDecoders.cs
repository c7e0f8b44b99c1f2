/*
 * Reads sound bytes held wholly in memory and passes interleaved float samples to
 * AudioClip.FromSamples. Decode picks the decoder from the extension alone, and both decoders
 * accept 1 to 8 channels at 1000 to 384000 Hz. The WAV path walks the chunks itself, while the Ogg
 * path leaves decoding to NVorbis and rewraps its exceptions. EncodeWav16 goes the other way,
 * writing the layout that DecodeWav reads. No state is kept between calls.
 */
using System.Buffers.Binary;

namespace Bantaro.Platform.Audio;

/// <summary>Turns WAV (PCM 8, 16, 24, 32-bit and 32-bit float) and Ogg Vorbis files into clips. A damaged file throws <see cref="InvalidDataException"/>.</summary>
public static class AudioDecoders
{
    /// <summary>Decodes by the file name's extension (".wav" or ".ogg").</summary>
    public static AudioClip Decode(byte[] bytes, string fileName)
    {
        var name = Path.GetFileNameWithoutExtension(fileName);
        return Path.GetExtension(fileName).ToLowerInvariant() switch
        {
            ".wav" => DecodeWav(bytes, name),
            ".ogg" => DecodeOgg(bytes, name),
            var e => throw new InvalidDataException($"{fileName}: {e} is not a sound format this game reads."),
        };
    }

    public static AudioClip DecodeWav(byte[] b, string name)
    {
        if (b.Length < 12 || !Tag(b, 0, "RIFF") || !Tag(b, 8, "WAVE")) throw new InvalidDataException($"{name}: not a WAV file.");
        int pos = 12;
        int format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> data = default;
        bool haveData = false;
        // A chunk is a 4-byte tag, a 4-byte size and a body. Unknown chunks are skipped, format
        // and data may come in either order, and fewer than 8 trailing bytes are ignored.
        while (pos + 8 <= b.Length)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(pos + 4));
            int body = pos + 8;
            // The size field can hold up to 4294967295, so the sum is taken as a long; an int
            // could wrap and slip past the bounds check.
            long end = body + (long)size;
            // A data chunk that claims too much is cut to the bytes present, so a truncated file
            // still plays; any other chunk that overruns is an error.
            if (end > b.Length) { if (Tag(b, pos, "data")) end = b.Length; else throw new InvalidDataException($"{name}: a WAV chunk runs past the end of the file."); }
            if (Tag(b, pos, "fmt "))
            {
                if (size < 16) throw new InvalidDataException($"{name}: the WAV format chunk is too short.");
                format = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 2));
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(body + 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 14));
                // 0xFFFE means that the real format code sits 24 bytes into the chunk, which needs
                // at least 26 bytes to read.
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 24));
            }
            else if (Tag(b, pos, "data")) { data = b.AsSpan(body, (int)(end - body)); haveData = true; }
            // Chunks start on even offsets, so an odd size has one padding byte after it: a 5-byte
            // body moves on by 6.
            pos = (int)end + (int)(size & 1);
        }
        if (channels == 0 || !haveData) throw new InvalidDataException($"{name}: the WAV file has no {(channels == 0 ? "format" : "data")} chunk.");
        if (channels is < 1 or > 8 || rate is < 1000 or > 384000) throw new InvalidDataException($"{name}: the WAV file has {channels} channels at {rate} Hz.");
        bool isFloat = format == 3;
        if (!(format == 1 && bits is 8 or 16 or 24 or 32) && !(isFloat && bits == 32))
            throw new InvalidDataException($"{name}: WAV format {format} with {bits}-bit samples is not supported.");
        int bytesPer = bits / 8;
        // Dividing before multiplying drops an incomplete last frame: 11 bytes of 16-bit stereo
        // give 5 samples, of which 4 are kept.
        int count = data.Length / bytesPer / channels * channels;
        var samples = new float[count];
        for (int i = 0; i < count; i++)
        {
            var s = data.Slice(i * bytesPer, bytesPer);
            // Integers are divided by half their range, so full negative scale gives -1. 8-bit
            // samples are unsigned around 128. The 24-bit case shifts left then right by 8 to copy
            // the sign bit down: FF FF FF becomes -1, not 16777215.
            samples[i] = isFloat ? BinaryPrimitives.ReadSingleLittleEndian(s) : bits switch
            {
                8 => (s[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return AudioClip.FromSamples(name, samples, channels, rate);
    }

    public static AudioClip DecodeOgg(byte[] bytes, string name)
    {
        try
        {
            using var reader = new NVorbis.VorbisReader(new MemoryStream(bytes), true);
            int channels = reader.Channels, rate = reader.SampleRate;
            if (channels is < 1 or > 8 || rate is < 1000 or > 384000) throw new InvalidDataException($"{name}: the Ogg file has {channels} channels at {rate} Hz.");
            // Only a starting capacity; an unknown or very large total falls back to 4096 and the
            // list grows as samples arrive.
            var all = new List<float>(reader.TotalSamples > 0 && reader.TotalSamples < 50_000_000 ? (int)reader.TotalSamples * channels : 4096);
            var buf = new float[4096 * channels];
            int n;
            while ((n = reader.ReadSamples(buf, 0, buf.Length)) > 0) all.AddRange(buf.AsSpan(0, n));
            if (all.Count == 0) throw new InvalidDataException($"{name}: the Ogg file holds no sound.");
            return AudioClip.FromSamples(name, all.ToArray(), channels, rate);
        }
        catch (InvalidDataException) { throw; }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IOException or IndexOutOfRangeException or NotSupportedException or EndOfStreamException)
        {
            throw new InvalidDataException($"{name}: the Ogg Vorbis file cannot be decoded ({e.Message}).", e);
        }
    }

    private static bool Tag(byte[] b, int at, string tag) =>
        at + 4 <= b.Length && b[at] == tag[0] && b[at + 1] == tag[1] && b[at + 2] == tag[2] && b[at + 3] == tag[3];

    /// <summary>A 16-bit PCM WAV file of interleaved samples, for generated sounds and tests.</summary>
    public static byte[] EncodeWav16(ReadOnlySpan<float> samples, int channels, int rate)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        int dataBytes = samples.Length * 2;
        // 36 counts the header bytes after the RIFF size field: 4 for WAVE, 24 for the format
        // chunk and 8 for the data chunk's tag and size.
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)channels); w.Write(rate); w.Write(rate * channels * 2); w.Write((short)(channels * 2)); w.Write((short)16);
        w.Write("data"u8); w.Write(dataBytes);
        // Scaling by 32767 keeps 1.0 within a short, and the clamp stops louder samples from
        // wrapping to the opposite sign.
        foreach (var s in samples) w.Write((short)Math.Clamp((int)MathF.Round(s * 32767f), -32768, 32767));
        w.Flush();
        return ms.ToArray();
    }
}
