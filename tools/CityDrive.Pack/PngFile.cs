/*
 * Turns a texture into the bytes of a PNG file, built in memory. Encode lays the pixels out as
 * scanlines, then writes the signature and the IHDR, IDAT and IEND chunks in the order the format
 * demands. Deflate compresses the scanlines, and Chunk frames each payload with its length, type
 * and CRC.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using CityDrive.Engine;

namespace CityDrive.Pack;

/// <summary>A texture as an 8-bit RGBA PNG, top row first (textures keep row 0 at the bottom).</summary>
public static class PngFile
{
    public static byte[] Encode(Texture2D texture)
    {
        int w = texture.width, h = texture.height;
        var raw = new byte[h * (1 + 4 * w)];
        for (int y = 0; y < h; y++)
        {
            int at = y * (1 + 4 * w); // each row starts with filter type 0 (none)
            for (int x = 0; x < w; x++)
            {
                // Flips the rows: with h = 4, output row 0 reads texture row 3.
                var c = texture.pixels[(h - 1 - y) * w + x];
                int p = at + 1 + 4 * x;
                (raw[p], raw[p + 1], raw[p + 2], raw[p + 3]) = (c.r, c.g, c.b, c.a);
            }
        }
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // Bytes 10 to 12 stay zero: deflate compression, standard filtering, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, w);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        header[8] = 8; // bits per channel
        header[9] = 6; // colour type: RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", Deflate(raw));
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static byte[] Deflate(byte[] data)
    {
        using var output = new MemoryStream();
        // Disposing the stream writes the final block and checksum, so it must happen before
        // output is read.
        using (var z = new ZLibStream(output, CompressionLevel.SmallestSize)) z.Write(data);
        return output.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        // The length counts the data alone, so IEND stores 0.
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        s.Write(head);
        s.Write(data);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(head.AsSpan(4), data));
        s.Write(crc);
    }

    /// <summary>
    /// Remainder of each byte value after eight shifts; 128 reaches 1 after seven, so its entry is
    /// 0xEDB88320.
    /// </summary>
    private static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    /// <summary>The CRC of a chunk's type and data, as PNG defines it.</summary>
    private static uint Crc32(ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        // One running value spans both loops, as if type and data were joined.
        uint c = 0xFFFFFFFFu;
        foreach (var b in type) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        foreach (var b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
