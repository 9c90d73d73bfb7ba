using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Hueline.Engine;

/// <summary>
/// Reads the files the game takes from outside (save file, settings, fonts): only regular files,
/// never more than a limit, and never waiting on the thing behind the name.
/// </summary>
public static class BoundedFile
{
    /// <summary>
    /// The file's text, read in chunks and given up a little past the limit, so neither a huge file
    /// nor a device that never ends holds the game up or fills its memory. Throws IOException naming
    /// the limit when the file holds more, and naming what it is when it is not a regular file.
    /// </summary>
    public static string ReadText(string path, long maxBytes, string whatItShouldBe)
    {
        var bytes = ReadBytes(path, maxBytes, whatItShouldBe);
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8);
        return reader.ReadToEnd();
    }

    /// <summary>The file's bytes, on the same terms as <see cref="ReadText"/>.</summary>
    public static byte[] ReadBytes(string path, long maxBytes, string whatItShouldBe)
    {
        using var fs = OpenRegular(path);
        var bytes = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = fs.Read(chunk, 0, chunk.Length)) > 0)
        {
            bytes.Write(chunk, 0, n);
            if (bytes.Length > maxBytes) throw new IOException($"the file holds more than {maxBytes} bytes, far more than {whatItShouldBe}");
        }
        return bytes.ToArray();
    }

    /// <summary>
    /// Opens a file for reading only if it is a regular file (a link to one is followed). A named
    /// pipe, a device, a socket or a folder is refused with an IOException saying which it is, checked
    /// before opening and again on the opened handle; opening never waits for a pipe's writer.
    /// </summary>
    public static FileStream OpenRegular(string path)
    {
        var kind = KindOf(path, out bool known);
        if (known && kind != Kind.Regular) throw NotRegular(kind);
        if (OperatingSystem.IsWindows() || !known) return OpenManaged(path);

        // Without O_NONBLOCK, opening a named pipe waits for a writer that may never come.
        int fd = open(path, OpenFlags);
        if (fd < 0) throw ErrorFor(Marshal.GetLastPInvokeError(), path);
        var handle = new SafeFileHandle((IntPtr)fd, ownsHandle: true);
        // The name may have been swapped between the check and the open: the handle is what counts.
        var opened = KindOf(handle);
        if (opened != Kind.Regular && opened != Kind.Unknown)
        {
            handle.Dispose();
            throw NotRegular(opened);
        }
        return new FileStream(handle, FileAccess.Read, 1);
    }

    /// <summary>What stands at a path, following links: Regular for a file the game may read.</summary>
    public enum Kind { Unknown, Missing, Regular, Folder, Pipe, CharDevice, BlockDevice, Socket }

    /// <summary>Null when the path is a regular file (or its kind cannot be told); else why it is not one.</summary>
    public static string NotRegularReason(string path)
    {
        var kind = KindOf(path, out bool known);
        return known && kind != Kind.Regular ? NotRegular(kind).Message : null;
    }

    private static IOException NotRegular(Kind kind) => kind switch
    {
        Kind.Missing => new FileNotFoundException("there is no such file"),
        _ => new IOException($"it is {Describe(kind)}, not a regular file"),
    };

    private static string Describe(Kind kind) => kind switch
    {
        Kind.Folder => "a folder",
        Kind.Pipe => "a named pipe",
        Kind.CharDevice => "a character device",
        Kind.BlockDevice => "a block device",
        Kind.Socket => "a socket",
        _ => "not a file",
    };

    private static Kind KindOf(string path, out bool known)
    {
        known = true;
        if (OperatingSystem.IsWindows())
        {
            if (Directory.Exists(path)) return Kind.Folder;
            if (!File.Exists(path)) return Kind.Missing;
            return (File.GetAttributes(path) & FileAttributes.Device) != 0 ? Kind.CharDevice : Kind.Regular;
        }
        try
        {
            var status = new byte[StatusBytes];
            if (SystemNative_Stat(path, status) != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (errno == ENOENT) return Kind.Missing;
                // Let the open report it (permission, a name too long, ...).
                known = false;
                return Kind.Unknown;
            }
            return FromMode(BitConverter.ToInt32(status, ModeOffset));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            known = false;
            return Kind.Unknown;
        }
    }

    private static Kind KindOf(SafeFileHandle handle)
    {
        try
        {
            var status = new byte[StatusBytes];
            if (SystemNative_FStat(handle.DangerousGetHandle(), status) != 0) return Kind.Unknown;
            return FromMode(BitConverter.ToInt32(status, ModeOffset));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return Kind.Unknown; }
    }

    private static Kind FromMode(int mode) => (mode & S_IFMT) switch
    {
        S_IFREG => Kind.Regular,
        S_IFDIR => Kind.Folder,
        S_IFIFO => Kind.Pipe,
        S_IFCHR => Kind.CharDevice,
        S_IFBLK => Kind.BlockDevice,
        S_IFSOCK => Kind.Socket,
        _ => Kind.Unknown,
    };

    // Where the kind could not be told beforehand, the opened stream is judged: a pipe or a device
    // cannot seek, a folder does not open.
    private static FileStream OpenManaged(string path)
    {
        var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (fs.CanSeek) return fs;
        fs.Dispose();
        throw new IOException("it is not a regular file");
    }

    private static Exception ErrorFor(int errno, string path)
    {
        var message = Marshal.GetPInvokeErrorMessage(errno);
        return errno switch
        {
            ENOENT => new FileNotFoundException(message, path),
            EACCES or EPERM => new UnauthorizedAccessException($"{message}: '{path}'"),
            _ => new IOException($"{message}: '{path}'", errno),
        };
    }

    private const int ENOENT = 2, EPERM = 1, EACCES = 13;

    // The file status of the runtime's own native layer: the same layout on every Unix, the kind
    // of file in the second 32-bit field with the POSIX type bits.
    private const int StatusBytes = 512, ModeOffset = 4;
    private const int S_IFMT = 0xF000, S_IFIFO = 0x1000, S_IFCHR = 0x2000, S_IFDIR = 0x4000, S_IFBLK = 0x6000,
        S_IFREG = 0x8000, S_IFSOCK = 0xC000;

    // O_RDONLY | O_NONBLOCK | O_NOCTTY | O_CLOEXEC, whose values differ between the systems.
    private static readonly int OpenFlags = OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD()
        ? 0x0004 | (OperatingSystem.IsMacOS() ? 0x20000 | 0x1000000 : 0x8000 | 0x100000)
        : 0x800 | 0x100 | 0x80000;

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libSystem.Native", SetLastError = true)]
    private static extern int SystemNative_Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] status);

    [DllImport("libSystem.Native", SetLastError = true)]
    private static extern int SystemNative_FStat(IntPtr fd, byte[] status);
}
