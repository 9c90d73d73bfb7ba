/*
 * Checks how FontLocator picks a font file and which files it turns away. The first two tests
 * follow the choice: a named file wins, a missing one is logged and gives way to the system's
 * font, and the settings file may supply the name. The last feeds LooksLikeFont small files built
 * by Sfnt, which have a table directory but no real tables.
 */
using Hueline.Desktop.Rendering;
using Hueline.Engine;

namespace Hueline.Desktop.Tests;

public class FontLocatorTests
{
    [Fact]
    public void A_named_font_file_comes_first_and_a_missing_one_is_logged()
    {
        var log = new LogSink();
        var (system, _) = FontLocator.Find(null, log);
        Assert.True(FontLocator.Usable(system), "The machine needs a TrueType font (fonts-dejavu-core on Debian).");
        Assert.Empty(log.Lines);

        // Naming the system's own file: it is taken as it stands, for bold too.
        var copy = Path.Combine(Path.GetTempPath(), "hueline-font-" + Environment.ProcessId + Path.GetExtension(system));
        // A copy has a path of its own, so a result equal to it can only come from the name passed
        // in, not from the system search.
        File.Copy(system, copy, overwrite: true);
        try
        {
            var (regular, bold) = FontLocator.Find(copy, log);
            Assert.Equal(copy, regular);
            Assert.Equal(copy, bold);
            Assert.Empty(log.Lines);
        }
        finally { File.Delete(copy); }

        // The log was still empty just above, so the error found below comes from this call.
        var (fallback, _) = FontLocator.Find("/no/such/font.ttf", log);
        Assert.Equal(system, fallback);
        Assert.Contains(log.Lines, l => l.level == LogLevel.Error && l.text.Contains("/no/such/font.ttf"));
    }

    [Fact]
    public void The_settings_file_can_name_a_font()
    {
        var dir = Directory.CreateTempSubdirectory("hueline-settings-").FullName;
        try
        {
            var log = new LogSink();
            Assert.Null(FontLocator.ConfiguredFile(dir, log));
            File.WriteAllText(Path.Combine(dir, "hueline.settings.json"), "{\"policyUrl\": \"https://x.example/p\", \"fontFile\": \"fonts/Game.ttf\"}");
            // A relative name is taken from the folder of the settings file, not from the working
            // directory.
            Assert.Equal(Path.Combine(dir, "fonts", "Game.ttf"), FontLocator.ConfiguredFile(dir, log));
            File.WriteAllText(Path.Combine(dir, "hueline.settings.json"), "{\"fontFile\": 12}");
            Assert.Null(FontLocator.ConfiguredFile(dir, log));
            // One line for all three calls: an absent file and a good one log nothing, and the
            // number in place of a name logs once.
            Assert.Single(log.Lines);
        }
        finally { Directory.Delete(dir, true); }
    }

    // A font file's start: its kind, then a directory of tables, each with its place in the file.
    private static byte[] Sfnt(uint kind, (string tag, uint offset, uint length)[] tables, int fileLength)
    {
        // The buffer always has room for the whole directory, 12 + 16 * 7 = 124 bytes for seven
        // tables. A negative fileLength asks for a cut: -40 keeps the first 40 bytes, which hold
        // the header and one full record while the header still promises seven.
        var b = new byte[Math.Max(fileLength, 12 + 16 * tables.Length)];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(b, kind);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(4), (ushort)tables.Length);
        for (int i = 0; i < tables.Length; i++)
        {
            // Bytes 4 to 7, the checksum, stay zero, as do the table bodies, so the files expected
            // to pass must pass on their directory alone.
            var r = b.AsSpan(12 + 16 * i);
            System.Text.Encoding.ASCII.GetBytes(tables[i].tag, r);
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(r[8..], tables[i].offset);
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(r[12..], tables[i].length);
        }
        return fileLength < 0 ? b[..(-fileLength)] : b;
    }

    /// <summary>
    /// The tables lie between 200 and 270, past the directory's 124 bytes and inside the 400 byte
    /// file, so each bad case differs from a good file in one respect.
    /// </summary>
    private static readonly (string, uint, uint)[] Whole =
        { ("cmap", 200, 10), ("glyf", 210, 10), ("head", 220, 10), ("hhea", 230, 10), ("hmtx", 240, 10), ("loca", 250, 10), ("maxp", 260, 10) };

    public static IEnumerable<object[]> Files()
    {
        var noise = new byte[5000];
        new Random(7).NextBytes(noise);
        yield return new object[] { "a whole TrueType directory", Sfnt(0x00010000, Whole, 400), true };
        // Tags are four bytes, hence the space in "CFF ", the table that holds the outlines here
        // in place of glyf and loca.
        yield return new object[] { "an OpenType one", Sfnt(0x4F54544F, Whole.Where(t => t.Item1 != "glyf" && t.Item1 != "loca").Append(("CFF ", 270u, 10u)).ToArray(), 400), true };
        yield return new object[] { "noise", noise, false };
        yield return new object[] { "an empty file", Array.Empty<byte>(), false };
        // This table would end at 390 + 50 = 440, past the file's 400 bytes.
        yield return new object[] { "a table past the end", Sfnt(0x00010000, Whole.Append(("kern", 390u, 50u)).ToArray(), 400), false };
        yield return new object[] { "a cut directory", Sfnt(0x00010000, Whole, -40), false };
        yield return new object[] { "no outlines", Sfnt(0x00010000, Whole.Where(t => t.Item1 != "glyf").ToArray(), 400), false };
        // The directory is the accepted one, so the refusal rests on the first four bytes.
        yield return new object[] { "a collection", Sfnt(0x74746366, Whole, 400), false };
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Only_a_file_that_holds_a_font_is_handed_to_the_font_library(string what, byte[] content, bool usable)
    {
        var file = Path.Combine(Path.GetTempPath(), "hueline-font-" + Guid.NewGuid().ToString("N") + ".ttf");
        File.WriteAllBytes(file, content);
        try { Assert.True(usable == FontLocator.LooksLikeFont(file), what); }
        finally { File.Delete(file); }
    }
}
