/*
 * Compares the .ico and .icns kept in the repository, byte by byte after decoding, with what
 * AppIcon.Rgba draws at the same size. IcoImages cuts an .ico into its images, DecodeIcoImage
 * turns one of them into top-down RGBA, and AssertIsTheDrawing makes the comparison. The .icns is
 * walked entry by entry in its own test. The last test relies on the .ico: it only checks that the
 * assembly's icon resources equal the .ico's raw images, then reads the DPI settings from the
 * embedded manifest.
 */
using System.Buffers.Binary;
using System.Text;
using System.Xml.Linq;
using Hueline.Desktop.Install;
using Hueline.Desktop.Tests.Support;
using Hueline.Game.Art;

namespace Hueline.Desktop.Tests;

/// <summary>
/// The icon files kept in the repository are the drawing, pixel for pixel, at every size; and the
/// program file carries the .ico and the DPI manifest. Read back here with readers of their own,
/// so a fault of the writer (rows upside down, red and blue swapped, a bad length) shows too.
/// </summary>
public class IconFilesTests
{
    private static string Committed(string file) => Repo.File("src", "Hueline.Desktop", "Install", file);

    /// <summary>
    /// The whole arrays are compared, so a wrong length fails as well as a wrong pixel.
    /// </summary>
    private static void AssertIsTheDrawing(byte[] rgba, int size, string where)
    {
        var drawn = AppIcon.Rgba(size);
        Assert.True(drawn.AsSpan().SequenceEqual(rgba),
            $"{where} ({size} px) is not the icon's drawing: run `dotnet run --project tools/Hueline.IconWriter` after changing it.");
    }

    // One image of an .ico: a PNG, or a bitmap (twice the height: colours bottom-up, then the mask).
    private static (int size, byte[] rgba) DecodeIcoImage(byte[] data)
    {
        // A PNG starts with 0x89 'P', while a bitmap starts with its header's length, 40, so the
        // first two bytes tell them apart.
        if (data[0] == 0x89 && data[1] == (byte)'P')
        {
            var png = Png.Decode(data);
            Assert.Equal(png.width, png.height);
            return (png.width, png.Rgba);
        }
        Assert.Equal(40, BinaryPrimitives.ReadInt32LittleEndian(data));
        // The header's height counts the colour rows and the mask rows together, so a 48 px image
        // says 96.
        int w = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(4)), h2 = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(8));
        Assert.Equal(w * 2, h2);
        Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(14)));
        // The mask has one bit per pixel, and its rows are padded to four bytes: 48 px need 6
        // bytes and take 8.
        int maskStride = (w + 31) / 32 * 4;
        // For 48 px: 40 of header, 9216 of colour and 384 of mask make 9640 bytes, with nothing
        // left over.
        Assert.Equal(40 + w * w * 4 + maskStride * w, data.Length);
        var rgba = new byte[w * w * 4];
        for (int row = 0; row < w; row++)
            for (int x = 0; x < w; x++)
            {
                // Stored row 0 is the bottom one: at 16 px it goes to row 15 of the result, from
                // byte 960 on.
                int s = 40 + (row * w + x) * 4, d = ((w - 1 - row) * w + x) * 4;
                // The file stores blue, green, red, alpha; the drawing is red first.
                rgba[d] = data[s + 2]; rgba[d + 1] = data[s + 1]; rgba[d + 2] = data[s]; rgba[d + 3] = data[s + 3];
                // The leftmost pixel is the highest bit: x = 10 is bit 0x20 of the row's second
                // byte.
                bool masked = (data[40 + w * w * 4 + row * maskStride + x / 8] & (0x80 >> (x % 8))) != 0;
                Assert.True(masked == (data[s + 3] == 0), $"the mask at {x},{w - 1 - row} of the {w} px image disagrees with its transparency");
            }
        return (w, rgba);
    }

    /// <summary>
    /// Returns the images undecoded and in directory order, so sizes[i] belongs to image i.
    /// </summary>
    private static List<byte[]> IcoImages(byte[] ico, out List<int> sizes)
    {
        // Type 1 marks an icon; the same layout also serves cursors.
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var images = new List<byte[]>();
        sizes = new List<int>();
        for (int i = 0; i < count; i++)
        {
            var e = ico.AsSpan(6 + 16 * i);
            // The width is a single byte, which cannot hold 256, so 0 stands for it.
            sizes.Add(e[0] == 0 ? 256 : e[0]);
            int length = BinaryPrimitives.ReadInt32LittleEndian(e[8..]), offset = BinaryPrimitives.ReadInt32LittleEndian(e[12..]);
            Assert.True(offset + length <= ico.Length, $"image {i} runs past the end of the file");
            images.Add(ico.AsSpan(offset, length).ToArray());
        }
        return images;
    }

    [Fact]
    public void The_windows_icon_holds_the_drawing_at_each_size_windows_uses()
    {
        var images = IcoImages(File.ReadAllBytes(Committed(IconFiles.IcoFile)), out var sizes);
        Assert.Equal(new[] { 16, 24, 32, 48, 64, 256 }, sizes);
        for (int i = 0; i < images.Count; i++)
        {
            var (size, rgba) = DecodeIcoImage(images[i]);
            // The directory's size and the image's own are stored separately and must agree.
            Assert.Equal(sizes[i], size);
            AssertIsTheDrawing(rgba, size, IconFiles.IcoFile);
        }
    }

    [Fact]
    public void The_mac_icon_holds_the_drawing_in_each_entry()
    {
        var icns = File.ReadAllBytes(Committed(IconFiles.IcnsFile));
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        // Numbers here are big-endian, and the total includes the 8 bytes of the file's header.
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var expected = new Dictionary<string, int>
        {
            ["icp4"] = 16, ["icp5"] = 32, ["ic11"] = 32, ["ic12"] = 64, ["ic07"] = 128,
            ["ic13"] = 256, ["ic08"] = 256, ["ic14"] = 512, ["ic09"] = 512, ["ic10"] = 1024,
        };
        var seen = new List<string>();
        for (int at = 8; at < icns.Length;)
        {
            var type = Encoding.ASCII.GetString(icns, at, 4);
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            // An entry's length includes its own 8-byte header; more than 8 also guarantees that
            // the loop moves on.
            Assert.True(length > 8 && at + length <= icns.Length, $"the entry {type} has a bad length");
            var png = Png.Decode(icns.AsSpan(at + 8, length - 8).ToArray());
            Assert.True(expected.TryGetValue(type, out var size), "an entry of an unknown type: " + type);
            Assert.Equal((size, size), (png.width, png.height));
            AssertIsTheDrawing(png.Rgba, size, $"{IconFiles.IcnsFile} {type}");
            seen.Add(type);
            at += length;
        }
        // Comparing sorted lists rather than sets makes a repeated entry fail as well as a missing
        // one.
        Assert.Equal(expected.Keys.Order(), seen.Order());
    }

    // The Windows build's executable gets its resources from the game's assembly, so the assembly
    // beside the tests shows what Explorer will see.
    [Fact]
    public void The_program_carries_the_icon_and_declares_per_monitor_dpi_awareness()
    {
        var resources = PeResources.Read(GameProcess.GameDll);
        var group = resources.Single(r => r.Key.type == PeResources.GroupIcon).Value;
        var icoImages = IcoImages(File.ReadAllBytes(Committed(IconFiles.IcoFile)), out var icoSizes);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(group.AsSpan(4));
        var sizes = new List<int>();
        for (int i = 0; i < count; i++)
        {
            // A group entry is 14 bytes, not 16: it ends in the two-byte id of an icon resource
            // where the .ico has a four-byte offset.
            var e = group.AsSpan(6 + 14 * i);
            sizes.Add(e[0] == 0 ? 256 : e[0]);
            int id = BinaryPrimitives.ReadUInt16LittleEndian(e[12..]);
            Assert.Equal(icoImages[i], resources[(PeResources.Icon, id)]);
        }
        Assert.Equal(icoSizes, sizes);

        // XDocument.Parse rejects a byte order mark left at the start of the string, so it is
        // trimmed first.
        var manifest = XDocument.Parse(Encoding.UTF8.GetString(resources[(PeResources.Manifest, 1)]).TrimStart('\uFEFF'));
        // Matching by local name ignores the XML namespaces, which differ between the DPI
        // elements.
        var awareness = manifest.Descendants().Single(e => e.Name.LocalName == "dpiAwareness").Value;
        // The value may be a comma-separated list in order of preference, so the first has to be
        // PerMonitorV2.
        Assert.Equal("PerMonitorV2", awareness.Split(',')[0].Trim());
        Assert.Equal("true/pm", manifest.Descendants().Single(e => e.Name.LocalName == "dpiAware").Value.Trim());
    }
}
