/*
 * Turns a row-major array of pixels, top row first, into a complete PNG file in memory, which
 * callers save or embed in another container. Encode writes the signature and then the IHDR, IDAT
 * and IEND chunks, an order the format demands, and Chunk frames each with its length and
 * checksum. The checksum table is built once, before its first use, and only read afterwards.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using DiscLeague.Engine;

namespace ArtSheet;

/// <summary>Just enough PNG to look at our textures: 8-bit RGBA, no filtering.</summary>
internal static class Png
{
    private static readonly uint[] CrcTable = MakeTable();

    public static void Write(string path, int width, int height, Color32[] pixels) =>
        File.WriteAllBytes(path, Encode(width, height, pixels));

    public static byte[] Encode(int width, int height, Color32[] pixels)
    {
        using var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(file, "IHDR", header);

        // Each row takes one filter byte and four bytes per pixel: a 2 x 3 image needs 3 * (2 * 4
        // + 1) = 27 bytes.
        var raw = new byte[height * (width * 4 + 1)];
        int o = 0;
        for (int y = 0; y < height; y++)
        {
            raw[o++] = 0;
            for (int x = 0; x < width; x++)
            {
                var c = pixels[y * width + x];
                raw[o++] = c.R;
                raw[o++] = c.G;
                raw[o++] = c.B;
                raw[o++] = c.A;
            }
        }
        using (var packed = new MemoryStream())
        {
            // The compressor must be disposed before packed is read, because closing it writes the
            // last block and the zlib checksum.
            using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);
            Chunk(file, "IDAT", packed.ToArray());
        }
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The checksum covers the type and the data but not the length. The inner call's result
        // seeds the outer one, as if both arrays were one run of bytes.
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(len, crc);
        s.Write(len);
    }

    private static uint Crc(uint crc, byte[] data)
    {
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
