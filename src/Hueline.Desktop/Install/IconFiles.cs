using System.Buffers.Binary;
using System.IO.Compression;
using Hueline.Game.Art;

namespace Hueline.Desktop.Install;

/// <summary>
/// The game's icon as the files the systems want beside a program: a Windows .ico and a macOS
/// .icns, from the same drawing as the window's icon. Written by tools/Hueline.IconWriter and
/// kept in the repository, since the build embeds them before the game could run to draw them.
/// </summary>
public static class IconFiles
{
    public const string IcoFile = "hueline.ico";
    public const string IcnsFile = "hueline.icns";

    /// <summary>The sizes Explorer, shortcuts and the taskbar pick from, at every display scale.</summary>
    public static readonly int[] IcoSizes = { 16, 24, 32, 48, 64, 256 };

    /// <summary>The .icns entries: their type and side in pixels (the @2x types hold twice the point size).</summary>
    public static readonly (string type, int size)[] IcnsEntries =
    {
        ("icp4", 16), ("icp5", 32), ("ic11", 32), ("ic12", 64), ("ic07", 128),
        ("ic13", 256), ("ic08", 256), ("ic14", 512), ("ic09", 512), ("ic10", 1024),
    };

    /// <summary>
    /// The .ico: the 256-pixel image as PNG (as Windows stores large icons), the smaller ones as
    /// 32-bit bitmaps with their transparency mask, which every reader of icons understands.
    /// </summary>
    public static byte[] Ico()
    {
        var images = IcoSizes.Select(s => s >= 256 ? Png(AppIcon.Rgba(s), s) : Bitmap(AppIcon.Rgba(s), s)).ToArray();
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);   // little-endian, as the format is
        w.Write((ushort)0);
        w.Write((ushort)1);             // an icon, not a cursor
        w.Write((ushort)images.Length);
        int offset = 6 + 16 * images.Length;
        for (int i = 0; i < images.Length; i++)
        {
            int s = IcoSizes[i];
            w.Write((byte)(s >= 256 ? 0 : s));   // 0 stands for 256
            w.Write((byte)(s >= 256 ? 0 : s));
            w.Write((byte)0);                    // no palette
            w.Write((byte)0);
            w.Write((ushort)1);                  // planes
            w.Write((ushort)32);                 // bits per pixel
            w.Write(images[i].Length);
            w.Write(offset);
            offset += images[i].Length;
        }
        foreach (var image in images) w.Write(image);
        return ms.ToArray();
    }

    /// <summary>The .icns: a header, then one PNG per entry.</summary>
    public static byte[] Icns()
    {
        var pngs = new Dictionary<int, byte[]>();
        var ms = new MemoryStream();
        ms.Write("icns"u8);
        ms.Write(new byte[4]);   // the total length, once known
        foreach (var (type, size) in IcnsEntries)
        {
            if (!pngs.TryGetValue(size, out var png)) pngs[size] = png = Png(AppIcon.Rgba(size), size);
            ms.Write(System.Text.Encoding.ASCII.GetBytes(type));
            WriteBigEndian(ms, (uint)(8 + png.Length));
            ms.Write(png);
        }
        var bytes = ms.ToArray();
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(4), (uint)bytes.Length);
        return bytes;
    }

    /// <summary>RGBA rows from the top as a PNG file (8-bit RGBA, no filter).</summary>
    public static byte[] Png(byte[] rgba, int size)
    {
        var raw = new byte[size * (size * 4 + 1)];
        for (int y = 0; y < size; y++)
            Buffer.BlockCopy(rgba, y * size * 4, raw, y * (size * 4 + 1) + 1, size * 4);   // each row opens with filter 0
        var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);

        var ms = new MemoryStream();
        ms.Write(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A });
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, size);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), size);
        header[8] = 8;   // bits per channel
        header[9] = 6;   // RGBA
        Chunk(ms, "IHDR", header);
        Chunk(ms, "IDAT", packed.ToArray());
        Chunk(ms, "IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    // A bitmap as icons hold it: the header with twice the height (colours and mask), BGRA rows from
    // the bottom, then the 1-bit mask of the transparent pixels, each row padded to four bytes.
    private static byte[] Bitmap(byte[] rgba, int size)
    {
        int maskStride = (size + 31) / 32 * 4;
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write(40);
        w.Write(size);
        w.Write(size * 2);
        w.Write((ushort)1);
        w.Write((ushort)32);
        w.Write(0);                                   // no compression
        w.Write(size * size * 4 + maskStride * size);
        w.Write(0); w.Write(0); w.Write(0); w.Write(0);
        for (int y = size - 1; y >= 0; y--)
            for (int x = 0; x < size; x++)
            {
                int i = (y * size + x) * 4;
                w.Write(rgba[i + 2]); w.Write(rgba[i + 1]); w.Write(rgba[i]); w.Write(rgba[i + 3]);
            }
        for (int y = size - 1; y >= 0; y--)
        {
            var row = new byte[maskStride];
            for (int x = 0; x < size; x++)
                if (rgba[(y * size + x) * 4 + 3] == 0) row[x / 8] |= (byte)(0x80 >> (x % 8));
            w.Write(row);
        }
        return ms.ToArray();
    }

    private static void Chunk(Stream to, string type, byte[] body)
    {
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        WriteBigEndian(to, (uint)body.Length);
        to.Write(typeBytes);
        to.Write(body);
        uint crc = Crc32(Crc32(0xFFFFFFFFu, typeBytes), body) ^ 0xFFFFFFFFu;
        WriteBigEndian(to, crc);
    }

    private static void WriteBigEndian(Stream to, uint value)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(b, value);
        to.Write(b);
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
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

    private static uint Crc32(uint crc, byte[] data)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
