using System.Text;
using Hueline.Desktop.Rendering;

namespace Hueline.Desktop.Install;

/// <summary>
/// The Linux desktop entry that puts the game in the desktop's menu: hueline.desktop with the
/// icon hueline.png beside it, both pointing at where the game lies now.
/// </summary>
public static class DesktopEntry
{
    public const string EntryFile = "hueline.desktop";
    public const string IconFile = "hueline.png";
    public const int IconSize = 256;

    /// <summary>The entry's text for a command line (program first) and an icon file.</summary>
    public static string Text(IReadOnlyList<string> command, string iconPath)
    {
        var exec = string.Join(" ", command.Select(QuoteArgument));
        var sb = new StringBuilder();
        sb.Append("[Desktop Entry]\n");
        sb.Append("Type=Application\n");
        sb.Append("Version=1.0\n");
        sb.Append("Name=Hueline\n");
        sb.Append("GenericName=Colour-matching game\n");
        sb.Append("Comment=Press the colour of each square of the row, from the marked end inwards\n");
        sb.Append("Exec=").Append(EscapeString(exec)).Append('\n');
        sb.Append("Icon=").Append(EscapeString(iconPath)).Append('\n');
        sb.Append("Terminal=false\n");
        sb.Append("Categories=Game;LogicGame;\n");
        sb.Append("Keywords=colour;color;puzzle;casual;\n");
        sb.Append("StartupWMClass=Hueline\n");
        return sb.ToString();
    }

    /// <summary>The command that starts this game again: its own executable, or the runtime and the game's assembly.</summary>
    public static IReadOnlyList<string> CurrentCommand()
    {
        var process = Environment.ProcessPath ?? "Hueline";
        var assembly = Path.Combine(AppContext.BaseDirectory, "Hueline.dll");
        bool viaRuntime = string.Equals(Path.GetFileNameWithoutExtension(process), "dotnet", StringComparison.OrdinalIgnoreCase);
        return viaRuntime ? new[] { process, assembly } : new[] { process };
    }

    /// <summary>Writes the icon and the entry into a folder; null when done, else what went wrong.</summary>
    public static string Write(string folder)
    {
        try
        {
            folder = Path.GetFullPath(folder);
            Directory.CreateDirectory(folder);
            var icon = Path.Combine(folder, IconFile);
            if (!IconImage.WritePng(icon, IconSize)) return $"the icon {icon} could not be written";
            File.WriteAllText(Path.Combine(folder, EntryFile), Text(CurrentCommand(), icon), new UTF8Encoding(false));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException
            or DllNotFoundException)   // the icon is drawn out through raylib
        {
            return e.Message;
        }
    }

    // An argument of Exec: quoted when it holds anything but plain characters, with the four
    // characters that quoting does not cover escaped by a backslash.
    private static string QuoteArgument(string arg)
    {
        bool plain = arg.Length > 0 && arg.All(c => char.IsAsciiLetterOrDigit(c) || "/._-+,:@".Contains(c));
        if (plain) return arg;
        var sb = new StringBuilder("\"");
        foreach (var c in arg)
        {
            if (c is '"' or '`' or '$' or '\\') sb.Append('\\');
            sb.Append(c == '%' ? "%%" : c.ToString());   // a lone % starts a field code
        }
        return sb.Append('"').ToString();
    }

    // A value of the string type: backslashes and control characters escaped.
    private static string EscapeString(string value)
        => value.Replace("\\", "\\\\").Replace("\n", "\\n").Replace("\t", "\\t").Replace("\r", "\\r");
}
