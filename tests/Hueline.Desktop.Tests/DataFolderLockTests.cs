/*
 * Runs the game as separate processes on one data folder to check the lock that keeps them apart.
 * The first copy is left at the main menu while a second is started and must exit with its one
 * line, with the folder the same before and after. Disposing the first copy then kills it, and a
 * third start must reach the menu although the lock file is still there.
 */
using Hueline.Desktop.Tests.Support;
using Hueline.Engine;

namespace Hueline.Desktop.Tests;

/// <summary>Two copies of the game on one data folder, as two real processes.</summary>
[Collection("window")]
public class DataFolderLockTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("hueline-lock-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    // The lock file is not read: reading it takes a shared lock, which the holder's refuses.
    private static Dictionary<string, (string content, long length, DateTime written)> Snapshot(string folder)
        => Directory.GetFiles(folder).ToDictionary(Path.GetFileName, f =>
        {
            var info = new FileInfo(f);
            // Base64 text lets the tuples compare by content; a byte array inside a tuple would
            // compare by reference.
            return (info.Name == DataFolderLock.FileName ? null : Convert.ToBase64String(File.ReadAllBytes(f)), info.Length, info.LastWriteTimeUtc);
        });

    [DisplayFact]
    public void A_second_copy_on_the_same_data_folder_writes_nothing_says_so_and_exits_and_a_killed_copy_blocks_no_start()
    {
        var data = Path.Combine(dir, "data");
        // Seeds the progress with which the game goes to the main menu, the scene both waits below
        // look for.
        var seeded = new PreferenceStore(data, new LogSink());
        foreach (var (k, v) in new[] { ("policy", 1), ("first", 1), ("gamefirstopen", 1), ("thumb", 1), ("level", 7) })
            seeded.SetInt(k, v);
        var args = new[] { "--data-dir", data, "--size", "360x640" };

        using (var first = GameProcess.Start(args, traceInput: false))
        {
            Assert.True(first.WaitForScene("MainMenuScene"), first.Stderr);
            // Taken after the menu is up, so the first copy's own start-up writes are already in
            // it.
            var before = Snapshot(data);
            Assert.Contains(PreferenceStore.FileName, before.Keys);
            Assert.Contains(DataFolderLock.FileName, before.Keys);

            var (code, _, stderr) = GameProcess.Run(args, timeoutMs: 30000);
            Assert.True(code == DataFolderLock.AlreadyRunningExitCode, $"exit status {code}; log:\n{stderr}");
            Assert.Equal(DataFolderLock.AlreadyRunningLine(data), stderr.Trim());

            var after = Snapshot(data);
            Assert.Equal(before.Keys.Order(), after.Keys.Order());
            foreach (var (name, was) in before) Assert.Equal(was, after[name]);
            Assert.False(first.HasExited, first.Stderr);
        }   // killed: no chance to clean up after itself

        // The file outlives its holder, so the next start shows that its mere presence does not
        // count as a running game.
        Assert.True(File.Exists(Path.Combine(data, DataFolderLock.FileName)));
        using var next = GameProcess.Start(args, traceInput: false);
        Assert.True(next.WaitForScene("MainMenuScene"), next.Stderr);
        Assert.DoesNotContain("already running", next.Stderr);
    }
}
