/*
 * Checks the preference store against real files: values survive reopening, unreadable files are
 * kept aside, saves outlive a killed writer, links are not written through, and failures are
 * reported once. Most tests change values in one store and then open a second one on the same
 * folder, which sees only what reached the disk. Each setter saves by itself, so no test calls a
 * save method. The shared log sink shows both what was reported and that nothing else was.
 */
using System.Diagnostics;

namespace Hueline.Engine.Tests;

public class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// Only named here, not created. Tests that need a file in place first make the folder
    /// themselves; in the others the store has to create it.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "hueline-store-" + Guid.NewGuid().ToString("N"));
    private readonly LogSink log = new();
    /// <summary>
    /// A separate folder for link targets, so a write that escapes the data folder can be noticed.
    /// </summary>
    private readonly string outside = Directory.CreateTempSubdirectory("hueline-outside-").FullName;
    /// <summary>
    /// One test leaves a plain file where the data folder was, so both cases have to be cleaned up.
    /// </summary>
    public void Dispose()
    {
        try { if (File.Exists(dir)) File.Delete(dir); else Directory.Delete(dir, true); } catch { }
        try { Directory.Delete(outside, true); } catch { }
    }

    private string FilePath => Path.Combine(dir, PreferenceStore.FileName);

    [Fact]
    public void Values_survive_a_restart_with_integers_and_floats_kept_apart()
    {
        var s = new PreferenceStore(dir, log);
        s.SetInt("level", 42);
        s.SetInt("bomb", -3);
        s.SetFloat("l20", 2.5f);
        s.SetInt("gone", 1);
        s.DeleteKey("gone");

        var again = new PreferenceStore(dir, log);
        Assert.Equal(42, again.GetInt("level"));
        Assert.Equal(-3, again.GetInt("bomb"));
        Assert.Equal(2.5f, again.GetFloat("l20"));
        // Asking for the wrong type gives the default instead of a conversion: 2.5 is not cut to
        // 2, and 42 is not read as 42.0.
        Assert.Equal(0, again.GetInt("l20"));      // a float is not an integer
        Assert.Equal(0f, again.GetFloat("level")); // and the other way round
        Assert.True(again.HasKey("l20"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal(0, again.GetInt("absent"));

        again.DeleteAll();
        Assert.Empty(new PreferenceStore(dir, log).Ints);
        // Normal use, including the first start without any file, writes nothing to the log.
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// A key belongs to one type at a time. Without the removal, the file would hold "k" under both
    /// ints and floats.
    /// </summary>
    [Fact]
    public void Setting_a_key_as_the_other_type_replaces_it()
    {
        var s = new PreferenceStore(dir, log);
        s.SetInt("k", 5);
        s.SetFloat("k", 1.5f);
        var again = new PreferenceStore(dir, log);
        Assert.False(again.Ints.ContainsKey("k"));
        Assert.Equal(1.5f, again.GetFloat("k"));
    }

    [Fact]
    public void Unknown_entries_of_the_file_are_kept_when_it_is_written_again()
    {
        Directory.CreateDirectory(dir);
        // "future" is a key this test never sets and "note" is an entry outside both groups; both
        // must still be there after an unrelated write.
        File.WriteAllText(FilePath, """{ "ints": { "level": 3, "future": 9 }, "floats": {}, "note": { "from": "a later version" } }""");
        var s = new PreferenceStore(dir, log);
        s.SetInt("bomb", 8);
        var text = File.ReadAllText(FilePath);
        Assert.Contains("a later version", text);
        var again = new PreferenceStore(dir, log);
        Assert.Equal(9, again.GetInt("future"));
        Assert.Equal(8, again.GetInt("bomb"));
        Assert.Equal(3, again.GetInt("level"));
    }

    /// <summary>
    /// Covers damaged syntax as well as valid JSON with unusable values. 9999999999 exceeds the int
    /// limit of 2147483647, -3.5e38 lies beyond the float limit of about 3.4e38, and 1e400 is too
    /// large even for a double. The last case is good JSON followed by 2 MiB of spaces, so only its
    /// size can be the reason for refusing it.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "empty", "" },
        { "not JSON", "this is not json" },
        { "truncated", "{ \"ints\": { \"level\": 4" },
        { "top level is a list", "[1, 2]" },
        { "an integer that is text", "{ \"ints\": { \"level\": \"four\" } }" },
        { "an integer with a fraction", "{ \"ints\": { \"level\": 4.5 } }" },
        { "an integer out of range", "{ \"ints\": { \"level\": 9999999999 } }" },
        { "a float that is text", "{ \"floats\": { \"l20\": \"x\" } }" },
        { "a float beyond single range", "{ \"floats\": { \"l5\": 1e308 } }" },
        { "a negative float beyond single range", "{ \"floats\": { \"l5\": -3.5e38 } }" },
        { "a float beyond double range", "{ \"floats\": { \"l5\": 1e400 } }" },
        { "ints not an object", "{ \"ints\": 3 }" },
        { "a key twice", "{ \"ints\": { \"level\": 4, \"level\": 5 } }" },
        { "far too large", "{ \"ints\": { \"level\": 4 } }" + new string(' ', 2 << 20) },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_kept_aside_and_the_game_starts_empty(string kind, string content)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(FilePath, content);
        var s = new PreferenceStore(dir, log);

        // A file is taken whole or not at all: no value read before the fault may remain.
        Assert.True(s.Ints.Count == 0 && s.Floats.Count == 0, kind);
        Assert.NotNull(s.setAsidePath);
        // The copy must match exactly, so that whatever was in the file can still be recovered by
        // hand.
        Assert.Equal(content, File.ReadAllText(s.setAsidePath));
        // One line has to name both the broken file and the place where it was kept.
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.level);
        Assert.Contains(FilePath, line.text);
        Assert.Contains(s.setAsidePath, line.text);

        // The first write makes a fresh file and leaves the kept copy alone.
        s.SetInt("level", 1);
        Assert.Equal(content, File.ReadAllText(s.setAsidePath));
        Assert.Equal(1, new PreferenceStore(dir, log).GetInt("level"));
    }

    [Fact]
    public void A_save_file_that_never_ends_is_kept_aside_without_holding_up_the_start()
    {
        if (!File.Exists("/dev/zero")) return;   // a device that reads forever: Unix only
        Directory.CreateDirectory(dir);
        File.CreateSymbolicLink(FilePath, "/dev/zero");
        var s = new PreferenceStore(dir, log);
        // The link itself was moved aside and still leads to the device; copying its contents
        // would never have ended.
        Assert.Equal("/dev/zero", new FileInfo(s.setAsidePath).LinkTarget);
        Assert.Contains(s.setAsidePath, Assert.Single(log.Lines).text);
        // With the link out of the way, the save makes an ordinary file that can be read back.
        s.SetInt("level", 2);
        Assert.Equal(2, new PreferenceStore(dir, log).GetInt("level"));
    }

    /// <summary>
    /// The name of the kept copy must be new each time, even when two broken files turn up in quick
    /// succession.
    /// </summary>
    [Fact]
    public void A_second_broken_file_does_not_overwrite_the_first_kept_copy()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(FilePath, "first");
        var a = new PreferenceStore(dir, log).setAsidePath;
        File.WriteAllText(FilePath, "second");
        var b = new PreferenceStore(dir, log).setAsidePath;
        Assert.NotEqual(a, b);
        Assert.Equal("first", File.ReadAllText(a));
        Assert.Equal("second", File.ReadAllText(b));
    }

    /// <summary>
    /// A separate process writes to the store and prints the number of each write; it is killed
    /// without warning after a varying number of lines. All rounds share one folder, so each new
    /// writer starts from the file its killed predecessor left.
    /// </summary>
    [Fact]
    public void A_writer_killed_at_random_moments_always_leaves_a_file_holding_every_acknowledged_value()
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "Hueline.StoreWriter.dll");
        // A fixed seed repeats the same stopping points in each run, though the exact moment of
        // the kill still varies.
        var rng = new Random(1234);
        int lastSeen = 0;
        for (int round = 0; round < 6; round++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(writer);
            psi.ArgumentList.Add(dir);
            using var p = Process.Start(psi)!;
            int acknowledged = 0;
            // Between 5 and 399 lines are read before the kill.
            int stopAfter = rng.Next(5, 400);
            string line;
            while ((line = p.StandardOutput.ReadLine()) != null)
            {
                acknowledged = int.Parse(line);
                if (--stopAfter <= 0) break;
            }
            // Lines the writer has printed but this loop has not read are not counted, so the file
            // may be ahead of the acknowledged number but never behind it.
            p.Kill();
            p.WaitForExit();

            var log2 = new LogSink();
            var s = new PreferenceStore(dir, log2);
            // An empty log and no copy set aside mean that the file was complete, not torn by the
            // kill.
            Assert.Empty(log2.Lines);
            Assert.Null(s.setAsidePath);
            int count = s.GetInt("count");
            // Everything acknowledged is there; at most a few later writes made it too.
            Assert.True(count >= acknowledged, $"round {round}: file holds {count}, {acknowledged} was acknowledged");
            if (acknowledged > 0)
                Assert.True(s.GetFloat("f" + (acknowledged % 7)) >= acknowledged * 0.5f, $"round {round}: float of write {acknowledged} lost");
            // Checked after the last round, so the test cannot pass with a writer that never
            // stored anything.
            lastSeen = count;
            // The killed writer's temporary file, if it left one, went at this load.
            Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
        }
        Assert.True(lastSeen > 0);
    }

    [Fact]
    public void At_load_only_the_temporary_files_of_writers_that_are_gone_are_removed()
    {
        Directory.CreateDirectory(dir);
        // No process id reaches this high on Linux, macOS or Windows; process 1 is always running.
        string[] gone = { "prefs.json.999999999.tmp", "prefs.json.999999999.0123456789abcdef.tmp" };
        // Each name breaks one condition. The process is still running, the suffix is not exactly
        // 16 lower-case hex digits, there is an extra part, the process id is missing, not a
        // number, too large for an int or written with a leading zero, or the beginning or end of
        // the name differs.
        string[] kept =
        {
            "prefs.json.1.tmp",
            "prefs.json.1.0123456789abcdef.tmp",
            $"prefs.json.{Environment.ProcessId}.tmp",
            $"prefs.json.{Environment.ProcessId}.fedcba9876543210.tmp",
            "prefs.json.999999999.0123456789abcde.tmp",
            "prefs.json.999999999.0123456789ABCDEF.tmp",
            "prefs.json.999999999.0123456789abcdef.x.tmp",
            "prefs.json.999999999..tmp",
            "prefs.json.backup.tmp",
            "prefs.json.12x.tmp",
            "prefs.json..tmp",
            "prefs.json.99999999999.tmp",
            "prefs.json.0999999999.tmp",
            "other.999999999.tmp",
            "prefs.json.999999999.tmp.old",
        };
        foreach (var g in gone) File.WriteAllText(Path.Combine(dir, g), "{}");
        // Each file holds its own name, so the check below would also notice a file that was
        // overwritten or swapped.
        foreach (var k in kept) File.WriteAllText(Path.Combine(dir, k), k);

        new PreferenceStore(dir, log);

        foreach (var g in gone) Assert.False(File.Exists(Path.Combine(dir, g)), g);
        foreach (var k in kept) Assert.Equal(k, File.ReadAllText(Path.Combine(dir, k)));
        Assert.Empty(log.Lines);
    }

    // The temporary file had a name anyone could foresee and was opened with create-or-truncate:
    // a link planted there had the save written over a file outside the data folder.
    [Fact]
    public void A_link_planted_where_a_temporary_file_is_written_is_never_followed()
    {
        Directory.CreateDirectory(dir);
        var victim = Path.Combine(outside, "notes.txt");
        File.WriteAllText(victim, "mine");
        // Carries the id of this running process, so the clean-up at load leaves it alone and it
        // is still there when the saves happen.
        var planted = Path.Combine(dir, $"prefs.json.{Environment.ProcessId}.tmp");
        File.CreateSymbolicLink(planted, victim);

        var s = new PreferenceStore(dir, log);
        // Two saves, so that a name chosen anew for each one is tried more than once.
        s.SetInt("level", 3);
        s.SetInt("level", 4);

        Assert.Equal("mine", File.ReadAllText(victim));
        // The save file must be a plain file; had the planted link been moved into place, it would
        // show a target here.
        Assert.Null(new FileInfo(FilePath).LinkTarget);
        Assert.Equal(4, new PreferenceStore(dir, log).GetInt("level"));
        // Only the planted link is left, so the store removed or renamed its own temporary files.
        Assert.Equal(new[] { planted }, Directory.GetFiles(dir, "*.tmp"));
        Assert.Empty(log.Lines);
    }

    // A save file that was a link became a plain file without a word.
    [Fact]
    public void A_save_file_that_is_a_link_is_read_through_it_and_replaced_by_a_plain_file_saying_so()
    {
        Directory.CreateDirectory(dir);
        var target = Path.Combine(outside, "synced-prefs.json");
        const string original = "{ \"ints\": { \"level\": 4 } }";
        File.WriteAllText(target, original);
        File.CreateSymbolicLink(FilePath, target);

        var s = new PreferenceStore(dir, log);
        Assert.Equal(4, s.GetInt("level"));
        // Reading through the link is not worth a message; only replacing it is.
        Assert.Empty(log.Lines);
        s.SetInt("level", 5);
        s.SetInt("bomb", 2);

        Assert.Null(new FileInfo(FilePath).LinkTarget);
        Assert.Equal(original, File.ReadAllText(target));
        // Two saves give one line, because by the second the save file is already a plain file.
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Info, line.level);
        Assert.Contains(FilePath, line.text);
        Assert.Contains(target, line.text);
        Assert.Equal(5, new PreferenceStore(dir, log).GetInt("level"));
    }

    // A failed save named the system's words ("Could not find a part of the path") and nothing told the game.
    [Fact]
    public void A_failed_save_names_its_cause_once_and_stays_known_for_the_run()
    {
        var s = new PreferenceStore(dir, log);
        s.SetInt("level", 1);
        Assert.Equal(SaveFailure.None, s.saveFailure);
        // Swaps the data folder for a file of the same name while the store is open, so the next
        // saves fail for a cause that can be named.
        Directory.Delete(dir, true);
        File.WriteAllText(dir, "a file where the data folder was");

        s.SetInt("level", 2);
        s.SetInt("level", 3);
        Assert.Equal(SaveFailure.FileInPlaceOfFolder, s.saveFailure);
        // Two failed saves but a single line, so a lasting fault does not fill the log at each
        // change.
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.level);
        Assert.Contains($"{dir} is a file, not a folder", line.text);
        Assert.DoesNotContain("part of the path", line.text);
        // The value is kept in memory although neither save reached the disk.
        Assert.Equal(3, s.GetInt("level"));

        File.Delete(dir);
        // The store tries again at each change, so it makes the folder anew and saves once the
        // obstacle is gone.
        s.SetInt("level", 4);
        Assert.Equal(4, new PreferenceStore(dir, log).GetInt("level"));
        // A later success does not clear the recorded failure; it stands for this store's whole
        // lifetime.
        Assert.Equal(SaveFailure.FileInPlaceOfFolder, s.saveFailure);
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    /// <summary>
    /// Such a folder may hold someone's files, so it is neither replaced nor moved aside as a
    /// broken file would be. The four changes stay in memory only.
    /// </summary>
    [Fact]
    public void A_folder_in_the_save_file_s_place_is_reported_once_and_never_written_over()
    {
        Directory.CreateDirectory(FilePath);
        File.WriteAllText(Path.Combine(FilePath, "inside.txt"), "mine");
        var s = new PreferenceStore(dir, log);

        s.SetInt("level", 7);
        s.SetFloat("l20", 1.5f);
        s.DeleteKey("level");
        s.SetInt("bomb", 3);

        // Play goes on from memory.
        Assert.Equal(3, s.GetInt("bomb"));
        Assert.Equal(1.5f, s.GetFloat("l20"));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.level);
        Assert.Contains(FilePath, line.text);
        Assert.True(Directory.Exists(FilePath));
        Assert.Equal(new[] { Path.Combine(FilePath, "inside.txt") }, Directory.GetFiles(FilePath));
        // The folder is the only entry, so the failed saves left no temporary files beside it.
        Assert.Equal(new[] { FilePath }, Directory.GetFileSystemEntries(dir));
        Assert.Equal(SaveFailure.SaveFileIsAFolder, s.saveFailure);
    }

    /// <summary>
    /// A flush that fails is reported through the return value and the text, so a caller can carry
    /// on without catching anything.
    /// </summary>
    [Fact]
    public void A_folder_flush_succeeds_on_a_folder_and_fails_without_throwing_on_a_missing_one()
    {
        Directory.CreateDirectory(dir);
        // The problem text doubles as the assertion message, so a failure here shows the system's
        // reason.
        Assert.True(FolderFlush.TryFlush(dir, out var problem), problem);
        if (OperatingSystem.IsWindows()) return;   // nothing to flush there
        Assert.False(FolderFlush.TryFlush(Path.Combine(dir, "missing"), out problem));
        Assert.Contains("errno", problem);
    }
}
