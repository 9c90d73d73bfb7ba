using System.Diagnostics;
using Hueline.Engine;

namespace Hueline.Desktop.Services;

public enum DesktopOs { Linux, MacOS, Windows }

/// <summary>
/// Opens web links in the system browser. The link always travels as one argument of the
/// opener (or as the shell's target on Windows), never inside a command string.
/// </summary>
public sealed class LinkOpener
{
    private readonly LogSink log;
    private readonly DesktopOs os;

    public LinkOpener(LogSink log, DesktopOs os)
    {
        this.log = log;
        this.os = os;
    }

    public static DesktopOs CurrentOs =>
        OperatingSystem.IsWindows() ? DesktopOs.Windows : OperatingSystem.IsMacOS() ? DesktopOs.MacOS : DesktopOs.Linux;

    /// <summary>
    /// How a link is started on an OS, or null when the link is not an absolute http or https
    /// address (relative, javascript:, file:, ftp: and the like are refused).
    /// </summary>
    public static ProcessStartInfo BuildStart(string link, DesktopOs os)
    {
        if (!App.IsWebLink(link, out var uri)) return null;
        var target = uri.AbsoluteUri;
        switch (os)
        {
            case DesktopOs.Windows:
                // The shell opens the address with the default browser; no command interpreter is involved.
                return new ProcessStartInfo { FileName = target, UseShellExecute = true };
            case DesktopOs.MacOS:
                return WithArgument("open", target);
            default:
                return WithArgument("xdg-open", target);
        }
    }

    private static ProcessStartInfo WithArgument(string program, string target)
    {
        var psi = new ProcessStartInfo { FileName = program, UseShellExecute = false };
        psi.ArgumentList.Add(target);
        return psi;
    }

    public bool Open(Uri link)
    {
        var psi = BuildStart(link?.OriginalString, os);
        if (psi == null)
        {
            log.Error("Refused to open a link that is not an absolute http or https address.");
            return false;
        }
        try
        {
            var p = Process.Start(psi);
            if (p == null) return true;
            if (!psi.UseShellExecute)
            {
                p.EnableRaisingEvents = true;
                var program = psi.FileName;
                p.Exited += (_, _) =>
                {
                    if (p.ExitCode != 0) log.Error($"{program} could not open {link.AbsoluteUri} (exit status {p.ExitCode}).");
                    p.Dispose();
                };
            }
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Error($"The browser could not be started for {link.AbsoluteUri}: {e.Message}");
            return false;
        }
    }
}
