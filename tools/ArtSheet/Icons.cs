using System.Buffers.Binary;
using System.Text;
using DiscLeague.Game.Art;

namespace ArtSheet;

/// <summary>
/// The game's icon as each system's package wants it: PNGs for the Linux desktop, an .ico for the
/// Windows executable and an .icns for the macOS bundle. Both containers hold PNG images, which
/// every Windows since Vista and every macOS since 10.7 read.
/// </summary>
internal static class Icons
{
    /// <summary>Sizes in the .ico: Explorer's lists, title bars and task bars, and its large tiles.</summary>
    private static readonly int[] IcoSizes = [16, 32, 48, 256];

    /// <summary>The .icns types holding PNGs, with the pixels of each: 128, 256 and 512, and 128 and 256 at double density.</summary>
    private static readonly (string type, int pixels)[] IcnsTypes = [("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic13", 256), ("ic14", 512)];

    public static void WriteAll(string dir)
    {
        Directory.CreateDirectory(dir);
        var pngs = new Dictionary<int, byte[]>();
        byte[] Png(int pixels)
        {
            if (pngs.TryGetValue(pixels, out var made)) return made;
            var icon = FrontendArt.AppIcon(pixels);
            if (icon.Width != pixels || icon.Height != pixels) throw new InvalidOperationException($"the icon came out {icon.Width}x{icon.Height}, not {pixels} square");
            return pngs[pixels] = ArtSheet.Png.Encode(icon.Width, icon.Height, icon.Pixels);
        }

        foreach (int px in new[] { 256, 512 })
            File.WriteAllBytes(Path.Combine(dir, $"icon-{px}.png"), Png(px));
        File.WriteAllBytes(Path.Combine(dir, "DiscLeague.ico"), Ico(IcoSizes.Select(px => (px, Png(px))).ToList()));
        File.WriteAllBytes(Path.Combine(dir, "DiscLeague.icns"), Icns(IcnsTypes.Select(t => (t.type, Png(t.pixels))).ToList()));
    }

    /// <summary>An icon directory: a header, one entry per image, then the images.</summary>
    public static byte[] Ico(IReadOnlyList<(int pixels, byte[] png)> images)
    {
        const int header = 6, entry = 16;
        var bytes = new byte[header + entry * images.Count + images.Sum(i => i.png.Length)];
        var span = bytes.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(span[2..], 1); // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], (ushort)images.Count);
        int offset = header + entry * images.Count;
        for (int i = 0; i < images.Count; i++)
        {
            var (pixels, png) = images[i];
            if (pixels is < 1 or > 256) throw new ArgumentOutOfRangeException(nameof(images), "an .ico holds images of 1 to 256 pixels");
            var e = span.Slice(header + entry * i, entry);
            // 256 is written as 0: the field is a byte.
            e[0] = (byte)(pixels & 0xFF);
            e[1] = (byte)(pixels & 0xFF);
            BinaryPrimitives.WriteUInt16LittleEndian(e[4..], 1); // planes
            BinaryPrimitives.WriteUInt16LittleEndian(e[6..], 32); // bits per pixel
            BinaryPrimitives.WriteUInt32LittleEndian(e[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(e[12..], (uint)offset);
            png.CopyTo(span[offset..]);
            offset += png.Length;
        }
        return bytes;
    }

    /// <summary>An Apple icon family: "icns" and the whole length, then each element's type, length and data.</summary>
    public static byte[] Icns(IReadOnlyList<(string type, byte[] png)> images)
    {
        var bytes = new byte[8 + images.Sum(i => 8 + i.png.Length)];
        var span = bytes.AsSpan();
        Encoding.ASCII.GetBytes("icns", span);
        BinaryPrimitives.WriteUInt32BigEndian(span[4..], (uint)bytes.Length);
        int at = 8;
        foreach (var (type, png) in images)
        {
            Encoding.ASCII.GetBytes(type, span[at..]);
            BinaryPrimitives.WriteUInt32BigEndian(span[(at + 4)..], (uint)(8 + png.Length));
            png.CopyTo(span[(at + 8)..]);
            at += 8 + png.Length;
        }
        return bytes;
    }
}
