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
