/*
 * Checks the Linux desktop entry in two ways: DesktopEntry.Text directly, for its keys and the
 * quoting of its command, and the game run with --desktop-entry, for the files it writes and for
 * its refusal of an impossible folder. Keys turns an entry into a dictionary for both.
 */
using Hueline.Desktop.Install;
using Hueline.Desktop.Tests.Support;

namespace Hueline.Desktop.Tests;

public class DesktopEntryTests : IDisposable
{
    /// <summary>
    /// Only a name at first: the game or the last test makes the folder. Dispose swallows the error
    /// when a test never made it.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "hueline-entry-" + Guid.NewGuid().ToString("N"));
    public void Dispose() { try { Directory.Delete(dir, true); } catch { } }

    /// <summary>
    /// Splits at the first = alone, so a value may hold more of them. A key given twice makes
    /// ToDictionary throw and fails the test.
    /// </summary>
    private static Dictionary<string, string> Keys(string text)
    {
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("[Desktop Entry]", lines[0]);
        return lines.Skip(1).Select(l => l.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
    }

    [Theory]
    [InlineData(new[] { "/opt/hueline/Hueline" }, "/opt/hueline/Hueline")]
    [InlineData(new[] { "/home/a b/Hueline" }, "\"/home/a b/Hueline\"")]
    [InlineData(new[] { "/usr/bin/dotnet", "/games/My Game/Hueline.dll" }, "/usr/bin/dotnet \"/games/My Game/Hueline.dll\"")]
    // Inside the quotes $ and " take a backslash, which the file's string escaping doubles; % is
    // doubled; a backslash takes four.
    [InlineData(new[] { "/g/$x \"q\" 100%/Hueline" }, "\"/g/\\\\$x \\\\\"q\\\\\" 100%%/Hueline\"")]
    [InlineData(new[] { "/g/back\\slash/Hueline" }, "\"/g/back\\\\\\\\slash/Hueline\"")]
    public void The_entry_names_the_game_in_the_game_category_and_quotes_its_command(string[] command, string exec)
    {
        var keys = Keys(DesktopEntry.Text(command, "/opt/hueline/hueline.png"));
        Assert.Equal("Application", keys["Type"]);
        Assert.Equal("Hueline", keys["Name"]);
        Assert.Equal("/opt/hueline/hueline.png", keys["Icon"]);
        Assert.Equal("false", keys["Terminal"]);
        Assert.Contains("Game", keys["Categories"].Split(';'));
        // Keys undoes no escaping, so this compares the text as it stands in the file, where a $
        // inside quotes has two backslashes before it.
        Assert.Equal(exec, keys["Exec"]);
    }

    [Fact]
    public void The_game_writes_its_entry_and_icon_into_a_folder_without_a_display()
    {
        var target = Path.Combine(dir, "apps");
        var (code, _, stderr) = GameProcess.Run(new[] { "--desktop-entry", target }, new Dictionary<string, string> { ["DISPLAY"] = null });
        Assert.True(code == 0, stderr);

        var keys = Keys(File.ReadAllText(Path.Combine(target, DesktopEntry.EntryFile)));
        Assert.Equal(Path.Combine(target, DesktopEntry.IconFile), keys["Icon"]);
        Assert.Contains(GameProcess.GameDll, keys["Exec"]);

        // Opened by the path in the entry, which proves that the entry points at an icon that
        // exists.
        var png = Png.Read(keys["Icon"]);
        Assert.Equal(DesktopEntry.IconSize, png.width);
        Assert.Equal(DesktopEntry.IconSize, png.height);
        // A clear corner and a solid centre show that the icon's transparency reached the file.
        Assert.Equal(0, png[0, 0].a);
        Assert.Equal(255, png[DesktopEntry.IconSize / 2, DesktopEntry.IconSize / 2].a);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_refused_with_a_line()
    {
        Directory.CreateDirectory(dir);
        // A plain file stands where a parent folder is needed, so making the folder fails whatever
        // rights the user has.
        var blocker = Path.Combine(dir, "file");
        File.WriteAllText(blocker, "x");
        var (code, _, stderr) = GameProcess.Run(new[] { "--desktop-entry", Path.Combine(blocker, "apps") });
        Assert.Equal(1, code);
        Assert.Contains("could not be written", stderr);
    }
}
