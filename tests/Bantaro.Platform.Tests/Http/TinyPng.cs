/*
 * Builds a minimal PNG in memory: the signature, then one IHDR, one IDAT and one IEND chunk.
 * Encode compresses the pixel rows, and Chunk frames each part with its length and checksum.
 */
using System.IO.Compression;
using System.Text;

namespace Bantaro.Platform.Tests.Http;

/// <summary>Writes small RGBA PNG files for the texture download tests.</summary>
internal static class TinyPng
{
    /// <summary>rows[y][x] = (r, g, b, a), row 0 at the top as in the file.</summary>
    public static byte[] Encode((byte r, byte g, byte b, byte a)[][] rows)
    {
        // The width comes from the first row, so there must be at least one row and all must be
        // equally long.
        int h = rows.Length, w = rows[0].Length;
        var raw = new MemoryStream();
        foreach (var row in rows)
        {
            // Each PNG row starts with a filter byte, 0 for none; a 2 by 2 image gives 2 * (1 + 8)
            // = 18 raw bytes.
            raw.WriteByte(0);
            foreach (var (r, g, b, a) in row) { raw.WriteByte(r); raw.WriteByte(g); raw.WriteByte(b); raw.WriteByte(a); }
        }
        var z = new MemoryStream();
        // Disposing the stream writes the end of the zlib data, so it must happen before z is
        // read.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) raw.WriteTo(zs);
        var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var ihdr = new byte[13];
        BigEndian(ihdr, 0, w); BigEndian(ihdr, 4, h);
        // 8 bits per channel and colour type 6, which is RGBA.
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4]; BigEndian(len, 0, data.Length); s.Write(len);
        // The checksum covers type and data but not the length.
        var td = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(td);
        var crc = new byte[4]; BigEndian(crc, 0, (int)Crc32(td)); s.Write(crc);
    }

    private static void BigEndian(byte[] b, int at, int v) { b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v; }

    private static uint Crc32(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFF;
    }
}
