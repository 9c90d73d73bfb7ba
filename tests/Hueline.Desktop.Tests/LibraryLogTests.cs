using System.Buffers.Binary;
using Hueline.Desktop.Rendering;
using Hueline.Desktop.Tests.Support;

namespace Hueline.Desktop.Tests;

/// <summary>Raylib's own messages reach the player in the game's log format, at their level.</summary>
[Collection("window")]
public class LibraryLogTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("hueline-library-log-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private static string[] Lines(string stderr) => stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    private static void AllInTheLogFormat(string stderr)
        => Assert.All(Lines(stderr), l => Assert.Matches(@"^\[(info|warning|error)\] \S", l));

    // The system's font with its line squeezed to six tenths: its tall letters outgrow the size
    // they are rasterised at, which the font library warns about on the start-up thread.
    private static string SqueezedFont(string folder)
    {
        var source = FontLocator.Find(null, new Hueline.Engine.LogSink()).regular;
        Assert.True(source != null, "The machine needs a TrueType font (fonts-dejavu-core on Debian).");
        var data = File.ReadAllBytes(source);
        int hhea = -1;
        for (int i = 0; i < BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(4)); i++)
            if (System.Text.Encoding.ASCII.GetString(data, 12 + 16 * i, 4) == "hhea")
                hhea = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12 + 16 * i + 8));
        Assert.True(hhea > 0, source + " has no hhea table");
        foreach (int at in new[] { hhea + 4, hhea + 6 })
            BinaryPrimitives.WriteInt16BigEndian(data.AsSpan(at), (short)(BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(at)) * 6 / 10));
        var file = Path.Combine(folder, "Squeezed.ttf");
        File.WriteAllBytes(file, data);
        return file;
    }

    [DisplayFact]
    public void Font_warnings_raised_while_the_run_is_made_ready_are_log_lines_at_warning_level()
    {
        using var game = new GameCopy();
        var font = SqueezedFont(dir);
        File.WriteAllText(Path.Combine(game.dir, Hueline.Game.Shell.BuildSettings.FileName), $"{{\"fontFile\": \"{font}\"}}");
        var shot = Path.Combine(dir, "shot.png");
        var (code, _, stderr) = GameProcess.Run(
            new[] { "--data-dir", Path.Combine(dir, "data"), "--size", "360x640", "--screenshot", shot }, gameDll: game.Dll);
        Assert.True(code == 0, stderr);
        Assert.Contains("[info] Font: " + font, stderr);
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
