using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Hueline.Tests.Shared;

/// <summary>Things other than a regular file, planted where the game reads one, and folders it may not write in.</summary>
public static class OddFiles
{
    /// <summary>The kinds <see cref="Plant"/> makes.</summary>
    public static readonly string[] Kinds = { "a named pipe", "a link to a named pipe", "a folder", "a link to a device" };

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>Puts a thing of a kind at a path (a pipe a link points to goes into scratch); false where this system has no such thing.</summary>
    public static bool Plant(string kind, string path, string scratch)
    {
        switch (kind)
        {
            case "a named pipe":
                return !OperatingSystem.IsWindows() && mkfifo(path, 0x1B6) == 0;
            case "a link to a named pipe":
                var pipe = Path.Combine(scratch, "pipe-" + Guid.NewGuid().ToString("N"));
                if (!Plant("a named pipe", pipe, scratch)) return false;
                File.CreateSymbolicLink(path, pipe);
                return true;
            case "a folder":
                Directory.CreateDirectory(path);
                return true;
            case "a link to a device":
                if (!File.Exists("/dev/zero")) return false;
                File.CreateSymbolicLink(path, "/dev/zero");
                return true;
            default: throw new ArgumentException(kind);
        }
    }

    /// <summary>
    /// Makes a folder read-only for this process; false where that cannot be done. Its mode is
    /// enough for a user; root writes through any mode, so there the immutable flag is set too.
    /// </summary>
    public static bool MakeReadOnly(string dir)
    {
        if (OperatingSystem.IsWindows()) return false;
        const UnixFileMode readOnly = UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead
            | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
        File.SetUnixFileMode(dir, readOnly);
        if (!CanWrite(dir)) return true;
        if (Chattr("+i", dir) && !CanWrite(dir)) return true;
        UndoReadOnly(dir);
        return false;
    }

    /// <summary>Null where this process can make a folder read-only to itself; else why not.</summary>
    public static string WhyNoReadOnlyFolder()
    {
        var probe = Directory.CreateTempSubdirectory("hueline-readonly-probe-").FullName;
        try
        {
            return MakeReadOnly(probe) ? null
                : "this system cannot make a folder read-only to this user (as root the immutable flag of chattr, from e2fsprogs, is needed, on a file system that keeps it)";
        }
        finally { UndoReadOnly(probe); Directory.Delete(probe, true); }
    }

    public static void UndoReadOnly(string dir)
    {
        if (OperatingSystem.IsWindows() || !Directory.Exists(dir)) return;
        Chattr("-i", dir);
        File.SetUnixFileMode(dir, File.GetUnixFileMode(dir) | UnixFileMode.UserWrite);
    }

    private static bool CanWrite(string dir)
    {
        var probe = Path.Combine(dir, "probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (new FileStream(probe, FileMode.CreateNew)) { }
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    private static bool Chattr(string flag, string dir)
    {
        try
        {
            var psi = new ProcessStartInfo("chattr") { RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(flag);
            psi.ArgumentList.Add(dir);
            using var p = Process.Start(psi)!;
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }   // no chattr here
    }
}
