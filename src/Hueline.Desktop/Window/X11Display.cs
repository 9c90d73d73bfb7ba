using System.Runtime.InteropServices;

namespace Hueline.Desktop.Window;

/// <summary>
/// Asks the X library whether the display named by DISPLAY can be opened. Raylib crashes the
/// process when it cannot (a stale DISPLAY from an ssh or tmux session), so the game asks first.
/// </summary>
public static partial class X11Display
{
    private const string Library = "libX11.so.6";

    // Kept open for the process's life: an X server resets when its last client leaves, and a
    // fresh virtual display (xvfb-run) would then be resetting just as the window connects.
    private static IntPtr opened;
    private static string openedName;

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport(Library)]
    private static partial int XInitThreads();

    /// <summary>Null when the display opens; else why it does not, in words for the player.</summary>
    public static string Problem(string name)
    {
        if (opened != IntPtr.Zero && openedName == name) return null;
        IntPtr d;
        try
        {
            // The window's library uses Xlib from more than one thread; this must come before any other call.
            XInitThreads();
            d = XOpenDisplay(name);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"the X library ({Library}) could not be loaded (Debian: apt-get install libx11-6)";
        }
        if (d == IntPtr.Zero) return $"the display {name} could not be opened (is its X server still running?)";
        opened = d;
        openedName = name;
        return null;
    }
}
