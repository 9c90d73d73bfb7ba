using Hueline.Desktop.Tests.Support;

namespace Hueline.Desktop.Tests;

/// <summary>Raylib's own messages reach the player in the game's log format, at their level.</summary>
[Collection("window")]
public class LibraryLogTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("hueline-library-log-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    // Glyphs of this font outgrow the pixel size they are rasterised at, and raylib warns of each.
    private const string TallFont = "/usr/share/fonts/truetype/dejavu/DejaVuMathTeXGyre.ttf";

    private string FontConfigPreferring(string family)
    {
        var file = Path.Combine(dir, "fonts.conf");
        File.WriteAllText(file, $"""
            <?xml version="1.0"?>
            <!DOCTYPE fontconfig SYSTEM "fonts.dtd">
            <fontconfig>
              <include ignore_missing="yes">/etc/fonts/fonts.conf</include>
              <match target="pattern"><edit name="family" mode="prepend" binding="strong"><string>{family}</string></edit></match>
            </fontconfig>
            """);
        return file;
    }

    private static string[] Lines(string stderr) => stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    private static void AllInTheLogFormat(string stderr)
        => Assert.All(Lines(stderr), l => Assert.Matches(@"^\[(info|warning|error)\] \S", l));

    [DisplayFact]
    public void Font_warnings_raised_while_the_run_is_made_ready_are_log_lines_at_warning_level()
    {
        Assert.True(File.Exists(TallFont), TallFont + " is missing (Debian: apt-get install fonts-dejavu-extra).");
        var shot = Path.Combine(dir, "shot.png");
        var (code, _, stderr) = GameProcess.Run(
            new[] { "--data-dir", Path.Combine(dir, "data"), "--size", "360x640", "--screenshot", shot },
            new Dictionary<string, string> { ["FONTCONFIG_FILE"] = FontConfigPreferring("DejaVu Math TeX Gyre") });
        Assert.True(code == 0, stderr);
        Assert.Contains("[info] Font: " + TallFont, stderr);
        // The message's own arguments are filled in: the character's code in hexadecimal.
        Assert.Contains(Lines(stderr), l => System.Text.RegularExpressions.Regex.IsMatch(l,
            @"^\[warning\] FONT: Character \[0x[0-9a-f]{8}\] size is bigger than expected font size$"));
        AllInTheLogFormat(stderr);
    }

    [DisplayFact]
    public void A_screenshot_in_a_format_raylib_cannot_write_is_told_in_the_log_format()
    {
        var shot = Path.Combine(dir, "shot.txt");
        var (code, _, stderr) = GameProcess.Run(new[] { "--data-dir", Path.Combine(dir, "data"), "--size", "360x640", "--screenshot", shot });
        Assert.True(code == 1, $"exit {code}:\n{stderr}");
        // Raylib's message, its path argument filled in, then the game's own line.
        Assert.Contains(Lines(stderr), l => l.StartsWith($"[warning] FILEIO: [{shot}] ", StringComparison.Ordinal));
        Assert.Contains("[error] The screenshot could not be written to " + shot, stderr);
        AllInTheLogFormat(stderr);
    }
}
