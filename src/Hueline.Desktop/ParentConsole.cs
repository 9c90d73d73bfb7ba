using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using Microsoft.Win32.SafeHandles;

namespace Hueline.Desktop;

/// <summary>
/// On Windows the game is a window program: it has no console of its own, so --help, --version,
/// a bad option and the log would print nowhere. Started from cmd or PowerShell, it writes into
/// that console instead; output already redirected to a file or pipe stays where it goes.
/// </summary>
public static class ParentConsole
{
    /// <summary>Whether standard error was sent to a file or a pipe by whoever started the game.</summary>
    public static bool ErrorRedirected { get; private set; }

    /// <summary>Joins the console of the program that started the game, if it has one. Call before anything writes.</summary>
    public static void Attach()
    {
        if (!OperatingSystem.IsWindows()) return;
        try { AttachOnWindows(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException) { }
    }

    [SupportedOSPlatform("windows")]
    private static void AttachOnWindows()
    {
        bool outGoes = Redirected(GetStdHandle(StdOutput)), errGoes = Redirected(GetStdHandle(StdError));
        ErrorRedirected = errGoes;
        if (outGoes && errGoes) return;
        if (!AttachConsole(AttachParentProcess)) return;   // started from Explorer or a shortcut: no console to join
        var encoding = Console.OutputEncoding;              // the console's code page, read now that there is one
        if (!outGoes) Console.SetOut(OpenConsole(encoding));
        if (!errGoes) Console.SetError(OpenConsole(encoding));
    }

    private static bool Redirected(IntPtr handle)
        => handle != IntPtr.Zero && handle != new IntPtr(-1) && GetFileType(handle) is FileTypeDisk or FileTypePipe;

    private static TextWriter OpenConsole(System.Text.Encoding encoding)
    {
        var handle = CreateFileW("CONOUT$", GenericRead | GenericWrite, FileShareRead | FileShareWrite, IntPtr.Zero, OpenExisting, 0, IntPtr.Zero);
        if (handle.IsInvalid) return TextWriter.Null;
        return TextWriter.Synchronized(new StreamWriter(new FileStream(handle, FileAccess.Write, 1), encoding) { AutoFlush = true });
    }

    private const uint AttachParentProcess = unchecked((uint)-1);
    private const int StdOutput = -11, StdError = -12;
    private const uint FileTypeDisk = 1, FileTypePipe = 3;
    private const uint GenericRead = 0x80000000, GenericWrite = 0x40000000, FileShareRead = 1, FileShareWrite = 2, OpenExisting = 3;

    [DllImport("kernel32.dll", SetLastError = true)]
    private static extern bool AttachConsole(uint processId);

    [DllImport("kernel32.dll")]
    private static extern IntPtr GetStdHandle(int which);

    [DllImport("kernel32.dll")]
    private static extern uint GetFileType(IntPtr handle);

    [DllImport("kernel32.dll", CharSet = CharSet.Unicode, SetLastError = true)]
    private static extern SafeFileHandle CreateFileW(string name, uint access, uint share, IntPtr security, uint creation, uint flags, IntPtr template);
}
