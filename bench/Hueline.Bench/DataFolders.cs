namespace Hueline.Bench;

/// <summary>
/// The data folders the round figures run in: one in the temporary folder, and one in memory.
/// Every round writes the save file several times; where the temporary folder is a busy disk that
/// is much of the wall clock, so the same figures in memory show the game's own share.
/// </summary>
public static class DataFolders
{
    private const string Memory = "/dev/shm";

    public static void OnDisk(Action<string> figures) => In(Path.GetTempPath(), figures);

    /// <summary>Runs the figures again in memory, under a heading, where the machine has such a folder.</summary>
    public static void InMemory(string what, Action<string> figures)
    {
        if (!Directory.Exists(Memory)) return;
        Console.WriteLine($"The same {what} with the data folder in memory ({Memory}):");
        In(Memory, figures);
    }

    private static void In(string parent, Action<string> figures)
    {
        string dir = Path.Combine(parent, "hueline-bench-" + Guid.NewGuid().ToString("N"));
        try { figures(dir); }
        finally
        {
            try { Directory.Delete(dir, true); } catch { }
        }
    }
}
