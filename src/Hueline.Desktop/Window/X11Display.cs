using System.Runtime.InteropServices;

namespace Hueline.Desktop.Window;

/// <summary>
/// Asks the X library whether the display named by DISPLAY can be opened. Raylib crashes the
/// process when it cannot (a stale DISPLAY from an ssh or tmux session), so the game asks first.
/// </summary>
public static partial class X11Display
{
    private const string Library = "libX11.so.6";

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport(Library)]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>Null when the display opens; else why it does not, in words for the player.</summary>
    public static string Problem(string name)
    {
        IntPtr d;
        try { d = XOpenDisplay(name); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"the X library ({Library}) could not be loaded (Debian: apt-get install libx11-6)";
        }
        if (d == IntPtr.Zero) return $"the display {name} could not be opened (is its X server still running?)";
        XCloseDisplay(d);
        return null;
    }
}
