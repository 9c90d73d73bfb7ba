/*
 * Decodes a PNG into a flat RGBA array that the indexer, Count and Centroid then read. Decode
 * walks the chunks, joins the compressed data, inflates it, undoes each row's filter and widens
 * RGB to RGBA. Anything but 8-bit, non-interlaced RGB or RGBA is refused with an
 * InvalidDataException. Chunk checksums are skipped over, not verified.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Hueline.Desktop.Tests.Support;

/// <summary>A small reader for the 8-bit RGB/RGBA PNG files the game writes, to check their pixels.</summary>
public sealed class Png
{
    public int width, height;
    private byte[] rgba;

    /// <summary>The pixels as RGBA bytes, row by row from the top.</summary>
    public byte[] Rgba => rgba;

    /// <summary>
    /// Four bytes per pixel, rows end to end: at width 10, pixel (3, 2) starts at byte (2 * 10 + 3)
    /// * 4 = 92. Keep x below width, since only the array's own bounds are checked.
    /// </summary>
    public (byte r, byte g, byte b, byte a) this[int x, int y]
    {
        get { int i = (y * width + x) * 4; return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]); }
    }

    public static Png Read(string path) => Decode(File.ReadAllBytes(path));

    public static Png Decode(byte[] data)
    {
        if (data.Length < 8 || data[0] != 0x89 || data[1] != (byte)'P') throw new InvalidDataException("Not a PNG file.");
        int pos = 8, w = 0, h = 0, colorType = 0;
        // The image data may be split over several IDAT chunks that form one zlib stream, so they
        // are joined before inflating.
        var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(body);
                h = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (body[8] != 8 || body[12] != 0) throw new InvalidDataException("Only 8-bit, non-interlaced PNG files are read here.");
                colorType = body[9];
                if (colorType != 2 && colorType != 6) throw new InvalidDataException("Only RGB and RGBA PNG files are read here.");
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // Besides its body, a chunk has 4 bytes each of length, type and checksum, hence 12.
            pos += 12 + len;
        }
        int bpp = colorType == 6 ? 4 : 3, stride = w * bpp;
        var raw = new MemoryStream();
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.CopyTo(raw);
        var src = raw.ToArray();
        var img = new byte[h * stride];
        for (int y = 0; y < h; y++)
        {
            // Each inflated row is one filter byte followed by stride data bytes, so source rows
            // are stride + 1 apart.
            int filter = src[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                int v = src[y * (stride + 1) + 1 + x];
                // The filters predict from bytes already decoded: a is the same channel one pixel
                // left, b the byte above, c the one above left. Neighbours outside the image count
                // as 0.
                int a = x >= bpp ? img[y * stride + x - bpp] : 0;
                int b = y > 0 ? img[(y - 1) * stride + x] : 0;
                int c = x >= bpp && y > 0 ? img[(y - 1) * stride + x - bpp] : 0;
                v += filter switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2, 4 => Paeth(a, b, c), _ => throw new InvalidDataException("Bad filter.") };
                // The cast keeps the sum modulo 256, as PNG filtering requires: 250 + 10 gives 4.
                img[y * stride + x] = (byte)v;
            }
        }
        var png = new Png { width = w, height = h, rgba = new byte[w * h * 4] };
        for (int i = 0; i < w * h; i++)
        {
            png.rgba[i * 4] = img[i * bpp];
            png.rgba[i * 4 + 1] = img[i * bpp + 1];
            png.rgba[i * 4 + 2] = img[i * bpp + 2];
            png.rgba[i * 4 + 3] = bpp == 4 ? img[i * bpp + 3] : (byte)255;
        }
        return png;
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, ties going to a, then b. For 10, 20, 15 the
        // estimate is 15, so c is returned.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>How many pixels in a rectangle are within a distance of a colour (per channel).</summary>
    public int Count(int x0, int y0, int x1, int y1, int r, int g, int b, int tolerance)
    {
        int n = 0;
        // The rectangle is clipped to the image, and x1 and y1 are exclusive. Alpha plays no part
        // in the match.
        for (int y = Math.Max(0, y0); y < Math.Min(height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(width, x1); x++)
            {
                var p = this[x, y];
                if (Math.Abs(p.r - r) <= tolerance && Math.Abs(p.g - g) <= tolerance && Math.Abs(p.b - b) <= tolerance) n++;
            }
        return n;
    }

    /// <summary>The mean position of the pixels of a colour in a rectangle.</summary>
    public (float x, float y) Centroid(int x0, int y0, int x1, int y1, int r, int g, int b, int tolerance)
    {
        double sx = 0, sy = 0; int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(width, x1); x++)
            {
                var p = this[x, y];
                if (Math.Abs(p.r - r) > tolerance || Math.Abs(p.g - g) > tolerance || Math.Abs(p.b - b) > tolerance) continue;
                sx += x; sy += y; n++;
            }
        // NaN marks that no pixel matched. Otherwise it is the mean of pixel indices: columns 4
        // and 5 give 4.5.
        return n == 0 ? (float.NaN, float.NaN) : ((float)(sx / n), (float)(sy / n));
    }
}
