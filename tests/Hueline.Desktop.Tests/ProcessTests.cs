/*
 * Runs the built game with arguments and a changed environment, and checks the exit status and
 * both output streams for runs that end before a window opens. A null value in the environment
 * table removes that variable from the child process. The last two tests start no game: they check
 * the test support itself, namely the reason given for skipping driven tests and the driver's
 * refusal of a test not marked to be skipped.
 */
using Hueline.Desktop.Tests.Support;

namespace Hueline.Desktop.Tests;

/// <summary>The game as a program: what it says and how it exits before any window opens.</summary>
public class ProcessTests
{
    // A stale DISPLAY (an ssh or tmux session outliving its X server) names a display nobody serves.
    public static TheoryData<string, string> NoDisplays => new()
    {
        { null, "no display was found (DISPLAY is not set)" },
        { DeadDisplay(), "could not be opened" },
    };

    [Theory, MemberData(nameof(NoDisplays))]
    public void Without_a_display_it_exits_with_1_and_says_so(string display, string says)
    {
        var dir = Directory.CreateTempSubdirectory("hueline-nodisplay-").FullName;
        try
        {
            var (code, _, stderr) = GameProcess.Run(new[] { "--data-dir", dir }, new Dictionary<string, string> { ["DISPLAY"] = display });
            Assert.True(code == 1, $"exit status {code}; log:\n{stderr}");
            Assert.Contains("Hueline cannot open its window: ", stderr);
            Assert.Contains(says, stderr);
            // The data folder existed and was empty before the start, so this shows that the
            // failed start wrote nothing into it.
            Assert.Empty(Directory.GetFileSystemEntries(dir));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Gives a display number with neither a lock file nor a socket: if /tmp/.X4242-lock exists,
    /// 4243 is tried next and ":4243" may be returned.
    /// </summary>
    private static string DeadDisplay()
    {
        int n = 4242;
        while (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) n++;
        return ":" + n;
    }

    [Fact]
    public void A_bad_option_exits_with_2_and_the_usage()
    {
        var (code, stdout, stderr) = GameProcess.Run(new[] { "--size", "wide" });
        Assert.Equal(2, code);
        Assert.Contains("--size wants WIDTHxHEIGHT", stderr);
        Assert.Contains("Usage:", stderr);
        Assert.Equal("", stdout.Trim());
    }

    [Fact]
    public void Version_prints_the_version_and_exits_with_0()
    {
        // DISPLAY is removed so that the test also shows the version is printed without a display.
        var (code, stdout, _) = GameProcess.Run(new[] { "--version" }, new Dictionary<string, string> { ["DISPLAY"] = null });
        Assert.Equal(0, code);
        Assert.Equal("Hueline " + DesktopOptions.Version, stdout.Trim());
    }

    [Fact]
    public void Window_tests_that_drive_the_window_are_skipped_naming_xdotool_when_it_is_not_on_the_path()
    {
        var empty = Directory.CreateTempSubdirectory("hueline-path-").FullName;
        var bin = Directory.CreateTempSubdirectory("hueline-path-").FullName;
        try
        {
            var reason = WindowTestNeeds.MissingTool("xdotool", empty);
            Assert.Contains("xdotool was not found on PATH", reason);
            File.WriteAllText(Path.Combine(bin, "xdotool"), "");
            // The folder without the tool comes first, so the search has to go on to the second.
            // An empty file is enough, as only its existence is checked.
            Assert.Null(WindowTestNeeds.MissingTool("xdotool", empty + Path.PathSeparator + bin));
        }
        finally { Directory.Delete(empty, true); Directory.Delete(bin, true); }
    }

    [Fact]
    public void The_window_driver_refuses_a_test_that_would_not_be_skipped_without_xdotool()
    {
        // Refused before xdotool is looked for, on a machine with it as on one without.
        var e = Assert.Throws<InvalidOperationException>(() => WindowDriver.ScreenSize());
        // The message has to name the calling test, so whoever forgot the attribute can find the
        // place.
        Assert.Contains(nameof(The_window_driver_refuses_a_test_that_would_not_be_skipped_without_xdotool), e.Message);
        Assert.Contains("[DriverFact]", e.Message);
    }
}
