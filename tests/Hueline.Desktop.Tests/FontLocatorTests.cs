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
        File.Copy(system, copy, overwrite: true);
        try
        {
            var (regular, bold) = FontLocator.Find(copy, log);
            Assert.Equal(copy, regular);
            Assert.Equal(copy, bold);
            Assert.Empty(log.Lines);
        }
        finally { File.Delete(copy); }

        var (fallback, _) = FontLocator.Find("/no/such/font.ttf", log);
        Assert.Equal(system, fallback);
        Assert.Contains(log.Lines, l => l.level == LogLevel.Error && l.text.Contains("/no/such/font.ttf"));
    }

    public static TheoryData<string, Func<byte[], byte[]>> BrokenFonts => new()
    {
        { "noise", _ => Enumerable.Range(0, 3000).Select(i => (byte)(i * 7919 % 251)).ToArray() },
        { "empty", _ => Array.Empty<byte>() },
        { "cut short", real => real[..3000] },
        { "a text file", _ => "this is not a font\n"u8.ToArray() },
    };

    // A broken file handed to the native rasteriser crashes the process, so it must be turned away first.
    [Theory]
    [MemberData(nameof(BrokenFonts))]
    public void A_file_that_is_not_a_whole_font_is_turned_away(string what, Func<byte[], byte[]> make)
    {
        var log = new LogSink();
        var (system, _) = FontLocator.Find(null, log);
        var bad = Path.Combine(Path.GetTempPath(), $"hueline-badfont-{Environment.ProcessId}-{what.Replace(' ', '-')}.ttf");
        File.WriteAllBytes(bad, make(File.ReadAllBytes(system)));
        try
        {
            Assert.False(FontLocator.Usable(bad));
            var (regular, bold) = FontLocator.Find(bad, log);
            Assert.Equal(system, regular);
            Assert.NotEqual(bad, bold);
            Assert.Contains(log.Lines, l => l.level == LogLevel.Error && l.text.Contains(bad));
        }
        finally { File.Delete(bad); }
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
            Assert.Equal(Path.Combine(dir, "fonts", "Game.ttf"), FontLocator.ConfiguredFile(dir, log));
            File.WriteAllText(Path.Combine(dir, "hueline.settings.json"), "{\"fontFile\": 12}");
            Assert.Null(FontLocator.ConfiguredFile(dir, log));
            Assert.Single(log.Lines);
        }
        finally { Directory.Delete(dir, true); }
    }
}
