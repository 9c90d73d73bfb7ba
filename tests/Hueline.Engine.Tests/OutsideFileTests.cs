/*
 * Checks how files from outside are opened and how failed writes are explained. The reading tests
 * plant pipes, folders, devices and links and expect a prompt refusal that names the real kind,
 * while regular files and links to them are read. The writing test feeds real and made-up
 * exceptions to PreferenceStore.WhyWriteFailed and compares the failure kind and the wording.
 */
using Hueline.Tests.Shared;

namespace Hueline.Engine.Tests;

/// <summary>Files the game reads from outside: only regular files are read, and nothing behind a name is waited on.</summary>
public class OutsideFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("hueline-outside-").FullName;
    public void Dispose() { try { Directory.Delete(dir, true); } catch { } }

    /// <summary>
    /// The first value is what gets planted, the second what the message must call it. A link is
    /// described by what it leads to, not as a link.
    /// </summary>
    public static TheoryData<string, string> NotFiles => new()
    {
        { "a named pipe", "a named pipe" },
        { "a link to a named pipe", "a named pipe" },
        { "a folder", "a folder" },
        { "a link to a device", "a character device" },
    };

    // A pipe held the game at its start for ever: opening one waits for a writer.
    [Theory]
    [MemberData(nameof(NotFiles))]
    public void Anything_but_a_regular_file_is_refused_at_once_saying_what_it_is(string kind, string said)
    {
        var path = Path.Combine(dir, "prefs.json");
        if (!OddFiles.Plant(kind, path, dir)) return;   // no such thing on this system
        // Reading on another thread turns a hang into a failed wait instead of a stuck test run.
        // Record.Exception hands the exception back as a value, so Wait does not throw it.
        var read = Task.Run(() => Record.Exception(() => BoundedFile.ReadText(path, 1000, "a save file")));
        Assert.True(read.Wait(TimeSpan.FromSeconds(20)), $"reading {kind} did not finish");
        // IsType accepts only IOException itself, so a derived type such as FileNotFoundException
        // would fail here.
        var e = Assert.IsType<IOException>(read.Result);
        Assert.Equal($"it is {said}, not a regular file", e.Message);
        Assert.Equal($"it is {said}, not a regular file", BoundedFile.NotRegularReason(path));
    }

    [Fact]
    public void A_regular_file_and_a_link_to_one_are_read()
    {
        var file = Path.Combine(dir, "settings.json");
        File.WriteAllText(file, "{\"a\": 1}");
        var link = Path.Combine(dir, "link.json");
        File.CreateSymbolicLink(link, file);
        Assert.Equal("{\"a\": 1}", BoundedFile.ReadText(file, 100, "a settings file"));
        Assert.Equal("{\"a\": 1}", BoundedFile.ReadText(link, 100, "a settings file"));
        Assert.Null(BoundedFile.NotRegularReason(link));
        using var fs = BoundedFile.OpenRegular(link);
        // The text {"a": 1} is eight bytes, so the length is that of the target and not of the
        // link.
        Assert.Equal(8, fs.Length);
        Assert.Throws<FileNotFoundException>(() => BoundedFile.OpenRegular(Path.Combine(dir, "missing")));
    }

    // A save that failed said "Could not find a part of the path" where a file stood in the folder's way.
    [Fact]
    public void A_failed_write_is_put_down_to_its_real_cause()
    {
        var file = Path.Combine(dir, "share");
        File.WriteAllText(file, "not a folder");
        var folder = Path.Combine(file, "hueline");
        // Provokes the real system error, so the explanation is tested against what the platform
        // throws.
        var blocked = Record.Exception(() => Directory.CreateDirectory(folder));
        Assert.NotNull(blocked);

        var (kind, cause) = PreferenceStore.WhyWriteFailed(blocked, folder);
        Assert.Equal(SaveFailure.FileInPlaceOfFolder, kind);
        Assert.Equal($"{file} is a file, not a folder, so the data folder {folder} cannot be made there", cause);
        // The third argument is the value of XDG_DATA_HOME. When that path is itself the file, the
        // message blames the variable rather than the folder below it.
        Assert.Equal("XDG_DATA_HOME points to a file (" + file + "), not a folder", PreferenceStore.WhyWriteFailed(blocked, folder, file).cause);
        // Here the variable names a path two levels below the file, so the message must say which
        // parent is in the way.
        var deeper = Path.Combine(file, "a", "b");
        Assert.Contains("XDG_DATA_HOME (" + deeper + ") lies under " + file, PreferenceStore.WhyWriteFailed(blocked, Path.Combine(deeper, "hueline"), deeper).cause);

        Assert.Equal(SaveFailure.ReadOnly, PreferenceStore.WhyWriteFailed(new UnauthorizedAccessException("Access to the path is denied."), dir).kind);
        // Neither "not-yet" nor "hueline" exists, so the message has to go up to the nearest
        // folder that does, which is dir.
        Assert.Contains($"the folder {dir} is read-only", PreferenceStore.WhyWriteFailed(new UnauthorizedAccessException(), Path.Combine(dir, "not-yet", "hueline")).cause);
        // A cause that is not recognised keeps the exception's own message.
        Assert.Equal((SaveFailure.Other, "something else"), PreferenceStore.WhyWriteFailed(new IOException("something else"), dir));

        if (!File.Exists("/dev/full")) return;   // a device that is always full: Linux
        var full = Record.Exception(() =>
        {
            using var fs = new FileStream("/dev/full", FileMode.Open, FileAccess.Write);
            // The 64 bytes fit into the stream's buffer, so it is the Flush that sends them to the
            // device and brings up the disk-full error.
            fs.Write(new byte[64]);
            fs.Flush();
        });
        Assert.Equal((SaveFailure.DiskFull, $"the disk holding {dir} is full"), PreferenceStore.WhyWriteFailed(full, dir));
    }
}
