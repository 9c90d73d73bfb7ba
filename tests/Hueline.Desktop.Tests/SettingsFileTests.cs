using Hueline.Desktop.Rendering;
using Hueline.Engine;
using Hueline.Game.Shell;

namespace Hueline.Desktop.Tests;

/// <summary>The settings file beside the executable, read by the game's settings and by the font search.</summary>
public class SettingsFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("hueline-settings-").FullName;
    public void Dispose() { try { Directory.Delete(dir, true); } catch { } }

    public static TheoryData<string> Endless => new() { "a file of many megabytes", "a link to a device that never ends" };

    // Both readers took the whole file into memory: a link to /dev/zero stopped the game out of memory.
    [Theory]
    [MemberData(nameof(Endless))]
    public void A_settings_file_far_too_large_is_refused_unread_and_the_defaults_kept(string what)
    {
        var path = Path.Combine(dir, BuildSettings.FileName);
        if (what.StartsWith("a link"))
        {
            if (!File.Exists("/dev/zero")) return;   // no such device on this system
            File.CreateSymbolicLink(path, "/dev/zero");
        }
        else
        {
            using var w = new StreamWriter(path);
            w.Write("{\"fontFile\": \"Game.ttf\", \"pad\": \"");
            w.Write(new string('x', 8 << 20));
            w.Write("\"}");
        }
        var log = new LogSink();
        var done = Task.Run(() =>
        {
            BuildSettings.LoadFrom(dir, log);
            return FontLocator.ConfiguredFile(dir, log);
        });
        Assert.True(done.Wait(TimeSpan.FromSeconds(30)), "reading the settings file did not finish");
        Assert.Null(done.Result);
        // A device is refused for what it is, before a byte is read.
        var said = what.StartsWith("a link") ? "it is a character device, not a regular file" : "more than " + BuildSettings.MaxFileBytes + " bytes";
        Assert.Contains(log.Lines, l => l.level == LogLevel.Error && l.text.Contains(said));
    }
}
