namespace Hueline.Desktop;

/// <summary>
/// One copy of the game per data folder: the save file is read once at start and written whole, so
/// a second copy would write its old values over the other's progress. The lock is the system's
/// (a file opened unshared, an advisory lock on Linux and macOS), so it goes with the process,
/// however that ends; a lock file left by a copy that was killed blocks nothing.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "hueline.lock";

    /// <summary>The exit status of a copy that found another running on its data folder.</summary>
    public const int AlreadyRunningExitCode = 75;

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream) { this.stream = stream; }

    public enum Outcome { Taken, HeldElsewhere, Unavailable }

    /// <summary>
    /// Takes the folder's lock, making the folder when there is none. Unavailable (with the reason)
    /// when the lock file cannot be opened at all, a folder the game may not write to, say.
    /// </summary>
    public static Outcome TryTake(string folder, out DataFolderLock taken, out string problem)
    {
        taken = null;
        problem = null;
        try
        {
            Directory.CreateDirectory(folder);
            // Opening an existing file writes nothing into it: a second copy leaves the folder as it was.
            var fs = new FileStream(Path.Combine(folder, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            taken = new DataFolderLock(fs);
            return Outcome.Taken;
        }
        catch (IOException e) when (HeldElsewhere(e)) { return Outcome.HeldElsewhere; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = e.Message;
            return Outcome.Unavailable;
        }
    }

    public static string AlreadyRunningLine(string folder)
        => $"Hueline is already running with the data folder {folder}; this copy exits without writing anything (close the other one first).";

    // A sharing violation on Windows; on Linux and macOS the lock call's "would block".
    private static bool HeldElsewhere(IOException e)
    {
        if (OperatingSystem.IsWindows()) return (e.HResult & 0xFFFF) is 32 or 33;
        if (OperatingSystem.IsMacOS()) return e.HResult == 35;
        return e.HResult == 11;
    }

    public void Dispose() => stream.Dispose();
}
