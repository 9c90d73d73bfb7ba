/*
 * Starts the real game with a broken font first in line and checks that it logs one error, takes
 * another font and still draws the title. The class fixture shares one GameCopy between the cases,
 * while each case has its own temporary folder for fonts, data and screenshot. Damage loads the
 * system's font into the nested Font, which finds tables and glyphs by offset, and overwrites
 * bytes in place. The result reaches the game through the settings file in the GameCopy or through
 * a private fontconfig file, so each case has to put that shared settings file into the state it
 * needs.
 */
using System.Buffers.Binary;
using Hueline.Desktop.Rendering;
using Hueline.Desktop.Tests.Support;
using Hueline.Game.Scenes;

namespace Hueline.Desktop.Tests;

/// <summary>
/// A copy of the built game in a folder of its own, so its settings file (read beside the
/// executable) can name a font without touching the build the other tests run.
/// </summary>
public sealed class GameCopy : IDisposable
{
    public readonly string dir = Directory.CreateTempSubdirectory("hueline-game-").FullName;
    public string Dll => Path.Combine(dir, "Hueline.dll");

    public GameCopy()
    {
        var from = AppContext.BaseDirectory;
        foreach (var name in new[] { "Hueline.dll", "Hueline.Engine.dll", "Hueline.Game.dll", "Raylib-cs.dll", "Hueline.deps.json", "Hueline.runtimeconfig.json" })
            File.Copy(Path.Combine(from, name), Path.Combine(dir, name));
        foreach (var file in Directory.EnumerateFiles(Path.Combine(from, "runtimes"), "*", SearchOption.AllDirectories))
        {
            // The tree under runtimes keeps its relative layout, because the .NET host looks for
            // native libraries at the paths listed in Hueline.deps.json.
            var to = Path.Combine(dir, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }

    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }
}

/// <summary>
/// Fonts with a sound table directory and damaged tables: the native rasteriser trusts what the
/// tables say, and each of these brought the game down (a crash, a heap abort, a stack overflow)
/// or, for the pipe, held it up for good.
/// </summary>
[Collection("window")]
public class DamagedFontTests : IClassFixture<GameCopy>, IDisposable
{
    private readonly GameCopy game;
    private readonly string dir = Directory.CreateTempSubdirectory("hueline-fonts-").FullName;
    /// <summary>
    /// Looked up once for the class with a log that is thrown away. It is null when no font is
    /// found, which the test's first assertion turns into a readable message.
    /// </summary>
    private static readonly string SystemFont = FontLocator.Find(null, new Hueline.Engine.LogSink()).regular;

    public DamagedFontTests(GameCopy game) { this.game = game; }
    public void Dispose() => Directory.Delete(dir, recursive: true);

    public static TheoryData<string, string> Cases => new()
    {
        { "cmap filled with 0xFF", "settings" },
        { "loca of random bytes", "settings" },
        { "glyf of random bytes", "settings" },
        { "head, hhea and maxp filled with 0xFF", "settings" },
        { "the letter A made of itself", "settings" },
        { "a named pipe", "settings" },
        { "glyf of random bytes", "the system's font" },
    };

    [DisplayTheory]
    [MemberData(nameof(Cases))]
    public void A_damaged_font_is_refused_in_one_line_and_the_next_font_draws_the_text(string damage, string source)
    {
        // The glyf table is required because the glyph cases rewrite it; a font with CFF outlines
        // has none.
        Assert.True(SystemFont != null && Font.Of(File.ReadAllBytes(SystemFont)).Has("glyf"), "The machine needs a TrueType font (fonts-dejavu-core on Debian).");
        var fonts = Directory.CreateDirectory(Path.Combine(dir, "fonts")).FullName;
        var bad = Path.Combine(fonts, "Damaged.ttf");
        if (damage == "a named pipe")
        {
            if (OperatingSystem.IsWindows()) return;   // no such thing at a file path there
            // 0x1A4 is octal 644: the owner may read and write, others may read. Nothing ever
            // opens the pipe for writing, so a plain blocking open for reading would wait without
            // end.
            Assert.True(MakeFifo(bad, 0x1A4) == 0, "No named pipe could be made at " + bad);
        }
        else File.WriteAllBytes(bad, Damage(damage));

        var env = new Dictionary<string, string>();
        var settings = Path.Combine(game.dir, Hueline.Game.Shell.BuildSettings.FileName);
        if (source == "settings") File.WriteAllText(settings, $"{{\"fontFile\": \"{bad}\"}}");
        else
        {
            var noFontConfig = WindowTestNeeds.MissingTool("fc-match", Environment.GetEnvironmentVariable("PATH"));
            Assert.True(noFontConfig == null, noFontConfig);
            // The GameCopy is shared, so an earlier case may have left a settings file that names
            // its own font and would take precedence here.
            File.Delete(settings);
            // fontconfig that knows only the damaged font: it is what the system offers first.
            var conf = Path.Combine(dir, "fonts.conf");
            File.WriteAllText(conf, $"<?xml version=\"1.0\"?><fontconfig><dir>{fonts}</dir><cachedir>{Path.Combine(dir, "fc-cache")}</cachedir></fontconfig>");
            env["FONTCONFIG_FILE"] = conf;
        }

        var shot = Path.Combine(dir, "shot.png");
        // The data folder is new, so the game opens on the privacy policy, the scene whose title
        // is measured below.
        var (code, _, log) = GameProcess.Run(new[] { "--data-dir", Path.Combine(dir, "data"), "--size", "540x960", "--seed", "7", "--screenshot", shot }, env, gameDll: game.Dll);
        Assert.True(code == 0, $"The game exited with {code}:\n{log}");
        var lines = log.Split('\n');
        var named = lines.Where(l => l.Contains(bad)).ToArray();
        Assert.True(named.Length == 1 && named[0].StartsWith("[error]"), "Not one error line naming the font:\n" + log);
        // Single also fails the test when the game reports no font in use, or more than one.
        var used = lines.Single(l => l.StartsWith("[info] Font: "))["[info] Font: ".Length..];
        Assert.NotEqual(bad, used);
        Assert.True(FontLocator.Usable(used), used);

        // The title is drawn, in its colour, inside its box.
        var png = Png.Read(shot);
        var title = SceneLayout.Of(SceneCatalog.PrivacyPolicy, "Title");
        // Pixels per canvas unit: a 540 pixel wide shot of the 720 unit canvas gives 0.75, so a
        // box starting at x = 100 starts at pixel 75.
        float k = png.width / Hueline.Engine.Canvas.Width;
        var c = title.textColor;
        int x0 = (int)(title.x * k), y0 = (int)(title.y * k), x1 = (int)((title.x + title.width) * k), y1 = (int)((title.y + title.height) * k);
        int inBox = png.Count(x0, y0, x1, y1, (int)(c.r * 255), (int)(c.g * 255), (int)(c.b * 255), 24);
        // Letters fill just part of their box, so a twentieth of its area is enough: a box of 300
        // by 40 pixels needs more than 600 in the title's colour.
        Assert.True(inBox > (x1 - x0) * (y1 - y0) / 20, $"Only {inBox} title-coloured pixels in the title's box:\n{log}");
    }

    /// <summary>
    /// The library is bound at the first call, which comes after the Windows check, so the missing
    /// libc does no harm there. The path goes over as UTF-8, and a result of 0 means the pipe was
    /// made.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, uint mode);

    // ------------------------------------------------------------ damaging the system's font

    private static byte[] Damage(string damage)
    {
        // Works on bytes in memory; the system's own file is only read. The fixed seed makes the
        // random damage repeat from run to run.
        var font = Font.Of(File.ReadAllBytes(SystemFont));
        var rnd = new Random(7);
        switch (damage)
        {
            case "cmap filled with 0xFF": font.Fill("cmap", _ => 0xFF); break;
            case "loca of random bytes": font.Fill("loca", _ => (byte)rnd.Next(256)); break;
            case "glyf of random bytes": font.Fill("glyf", _ => (byte)rnd.Next(256)); break;
            case "head, hhea and maxp filled with 0xFF":
                foreach (var t in new[] { "head", "hhea", "maxp" }) font.Fill(t, _ => 0xFF);
                break;
            case "the letter A made of itself":
            {
                // A composite glyph whose one part is the glyph itself, at no offset.
                int g = font.GlyphIndex('A'), at = font.GlyphOffset(g);
                // A negative contour count marks a composite glyph. The glyph header takes ten
                // bytes, so its bounding box in bytes 2 to 9 stays as it was and the part's record
                // starts at offset 10: flags, glyph number, then two offset bytes. Nothing moves,
                // so loca still points here.
                BinaryPrimitives.WriteInt16BigEndian(font.data.AsSpan(at), -1);
                BinaryPrimitives.WriteUInt16BigEndian(font.data.AsSpan(at + 10), 2);   // x/y offsets as bytes, no more parts
                BinaryPrimitives.WriteUInt16BigEndian(font.data.AsSpan(at + 12), (ushort)g);
                font.data[at + 14] = font.data[at + 15] = 0;
                break;
            }
            // A misspelt case name stops here instead of testing an undamaged font.
            default: throw new ArgumentException(damage);
        }
        return font.data;
    }

    /// <summary>Just enough of a TrueType file to find its tables and one letter's glyph.</summary>
    private sealed class Font
    {
        public byte[] data;
        private readonly Dictionary<string, (int offset, int length)> tables = new();

        public static Font Of(byte[] data)
        {
            var f = new Font { data = data };
            int count = U16(data, 4);
            for (int i = 0; i < count; i++)
            {
                // The file header takes 12 bytes and each table record 16: tag, checksum, offset,
                // length. The third record (i = 2) therefore starts at 44, with its offset at 52
                // and its length at 56. Offsets count from the start of the file.
                int rec = 12 + 16 * i;
                f.tables[System.Text.Encoding.ASCII.GetString(data, rec, 4)] = ((int)U32(data, rec + 8), (int)U32(data, rec + 12));
            }
            return f;
        }

        public bool Has(string tag) => tables.ContainsKey(tag);

        /// <summary>
        /// Overwrites the table's body without changing its place or length, so the directory stays
        /// sound and the damage shows only to a reader of the table itself.
        /// </summary>
        public void Fill(string tag, Func<int, byte> value)
        {
            var (offset, length) = tables[tag];
            for (int i = 0; i < length; i++) data[offset + i] = value(i);
        }

        // Through the Windows Unicode map (format 4), the one every TrueType font for a desktop has.
        public int GlyphIndex(char c)
        {
            // Stays -1 when no record has platform 3 and encoding 1, which the assertion after the
            // loop reports.
            int cmap = tables["cmap"].offset, map = -1;
            for (int i = 0; i < U16(data, cmap + 2); i++)
            {
                int rec = cmap + 4 + 8 * i;
                if (U16(data, rec) == 3 && U16(data, rec + 2) == 1) map = cmap + (int)U32(data, rec + 4);
            }
            Assert.True(map > 0 && U16(data, map) == 4, "The system's font has no Windows Unicode map.");
            // Offset 6 holds twice the segment count. Four parallel arrays of 16-bit values
            // follow, with two bytes of padding after the first: with 3 segments, ends lies at map
            // + 14, starts at + 22, deltas at + 28 and ranges at + 34.
            int segs = U16(data, map + 6) / 2, ends = map + 14, starts = ends + 2 * segs + 2, deltas = starts + 2 * segs, ranges = deltas + 2 * segs;
            for (int s = 0; s < segs; s++)
            {
                // Segments are sorted by their end code, so the first one ending at or after c is
                // the only one that can hold it.
                if (U16(data, ends + 2 * s) < c) continue;
                int start = U16(data, starts + 2 * s), range = U16(data, ranges + 2 * s);
                Assert.True(start <= c, "The system's font has no " + c);
                // The sum wraps at 16 bits. For 'A' (65) a stored delta of 0xFFE3 reads as -29 and
                // gives glyph 36.
                if (range == 0) return (c + (short)U16(data, deltas + 2 * s)) & 0xFFFF;
                // A range that is not zero is a distance in bytes from its own slot in the array,
                // which is why the slot's address is part of the sum.
                return U16(data, ranges + 2 * s + range + 2 * (c - start));
            }
            throw new InvalidDataException("No glyph for " + c);
        }

        public int GlyphOffset(int g)
        {
            // The field at byte 50 of head tells how loca is stored: 1 means 32-bit byte offsets,
            // otherwise 16-bit values holding half the offset, so a stored 300 means byte 600 of
            // glyf.
            int loca = tables["loca"].offset, glyf = tables["glyf"].offset;
            bool longOffsets = U16(data, tables["head"].offset + 50) == 1;
            return glyf + (longOffsets ? (int)U32(data, loca + 4 * g) : 2 * U16(data, loca + 2 * g));
        }

        private static int U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at));
        private static uint U32(byte[] d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at));
    }
}
