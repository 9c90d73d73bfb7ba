using System.Runtime.InteropServices;

namespace Hueline.Desktop.Rendering;

/// <summary>
/// Whether a path (after its links) is a regular file, asked without opening it: opening a named
/// pipe waits until something writes to it, and a device may never end.
/// </summary>
public static class RegularFile
{
    /// <summary>Null for a regular file; else what the path is instead, for the log.</summary>
    public static string Problem(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            int mode = LinuxMode(path);
            if (mode >= 0)
                return (mode & 0xF000) switch
                {
                    0x8000 => null,
                    0x4000 => "it is a folder",
                    0x1000 => "it is a named pipe, not a regular file",
                    0x2000 or 0x6000 => "it is a device, not a regular file",
                    0xC000 => "it is a socket, not a regular file",
                    _ => "it is not a regular file",
                };
        }
        var info = new FileInfo(path);
        if (!info.Exists) return Directory.Exists(path) ? "it is a folder" : "it is missing";
        if ((info.Attributes & FileAttributes.Device) != 0) return "it is a device, not a regular file";
        // Elsewhere pipes and devices report no length, where every font has one.
        if (!OperatingSystem.IsWindows() && info.Length == 0) return "it is empty or not a regular file";
        return null;
    }

    // statx's record is laid out alike on every Linux architecture, unlike stat's.
    private const int AtCurrentFolder = -100;
    private const uint WantType = 0x1;

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern unsafe int StatX(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* record);

    /// <summary>The file's type and mode bits, or -1 when the system could not say.</summary>
    private static unsafe int LinuxMode(string path)
    {
        byte* record = stackalloc byte[256];
        try
        {
            if (StatX(AtCurrentFolder, path, 0, WantType, record) != 0) return -1;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { return -1; }
        return *(ushort*)(record + 28);   // stx_mode
    }
}
