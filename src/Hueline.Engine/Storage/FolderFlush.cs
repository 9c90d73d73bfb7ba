using System.Runtime.InteropServices;

namespace Hueline.Engine;

/// <summary>
/// Flushes a folder's entries to disk, so a rename inside it survives a power cut. Unix only: on
/// Windows the rename itself is durable once the file was flushed, and there is nothing to do.
/// </summary>
public static class FolderFlush
{
    /// <summary>Flushes the folder; false with the reason when that could not be done. Never throws.</summary>
    public static bool TryFlush(string folder, out string problem)
    {
        problem = null;
        if (OperatingSystem.IsWindows()) return true;
        try
        {
            int fd = open(folder, O_RDONLY);
            if (fd < 0) { problem = "open failed, errno " + Marshal.GetLastPInvokeError(); return false; }
            int rc = fsync(fd);
            int err = Marshal.GetLastPInvokeError();
            close(fd);
            if (rc != 0) { problem = "fsync failed, errno " + err; return false; }
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            problem = e.Message;
            return false;
        }
    }

    private const int O_RDONLY = 0;

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc")]
    private static extern int close(int fd);
}
