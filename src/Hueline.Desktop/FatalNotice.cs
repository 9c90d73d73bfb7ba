using System.Runtime.InteropServices;

namespace Hueline.Desktop;

/// <summary>
/// An error that ends the game, shown where a player sees it. On Windows the game has no console,
/// so the line on standard error alone would leave only a window that vanished: it also comes up
/// in a message box. Elsewhere standard error is where it is read, and this does nothing.
/// </summary>
public static class FatalNotice
{
    /// <summary>Shows the text in a message box and waits for the player to close it (Windows only).</summary>
    public static void Show(string text)
    {
        // A script that sends standard error to a file reads it there and must not hang on a box.
        if (!OperatingSystem.IsWindows() || ParentConsole.ErrorRedirected) return;
        try { MessageBoxW(IntPtr.Zero, text, "Hueline", MbOk | MbIconError | MbSetForeground | MbTopmost); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    // In front of the game's window, full screen or not.
    private const uint MbOk = 0, MbIconError = 0x10, MbSetForeground = 0x10000, MbTopmost = 0x40000;

    [DllImport("user32.dll", CharSet = CharSet.Unicode)]
    private static extern int MessageBoxW(IntPtr owner, string text, string caption, uint type);
}
