/*
 * Feeds command lines to DesktopOptions.Parse inside the test process, with string writers in
 * place of the console, and checks the three things it hands back: the options, the exit code and
 * the text. An accepted line gives an options object and code 0. A refused one gives null and code
 * 2, with the reason and the usage on the error writer. Help and version also give null, but with
 * code 0, so null means "do not start the game" and the code tells whether that is a failure.
 */
using Hueline.Desktop.Services;

namespace Hueline.Desktop.Tests;

public class OptionsTests
{
    /// <summary>
    /// Runs one command line and gathers all its results; the writers are turned into strings only
    /// after Parse has returned, so they hold everything it wrote. Calling it with no arguments
    /// stands for an empty command line. It passes no operating system, so tests that depend on one
    /// call DesktopOptions.Parse themselves.
    /// </summary>
    private static (DesktopOptions options, int code, string output, string error) Parse(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var o = DesktopOptions.Parse(args, output, error, out int code);
        return (o, code, output.ToString(), error.ToString());
    }

    [Fact]
    public void Every_option_is_read()
    {
        var (o, code, _, _) = Parse("--data-dir", "saves", "--windowed", "--size", "540x960", "--seed", "42", "--offline", "--screenshot", "out/shot.png", "--ad-failure", "Show");
        Assert.Equal(0, code);
        Assert.NotNull(o);
        // Relative paths come back absolute, resolved against the current folder, which parser and
        // test share because they run in one process.
        Assert.Equal(Path.GetFullPath("saves"), o.dataDir);
        Assert.True(o.windowed);
        Assert.False(o.fullscreen);
        Assert.Equal((540, 960), o.size);
        Assert.Equal(42, o.seed);
        Assert.True(o.offline);
        Assert.Equal(Path.GetFullPath("out/shot.png"), o.screenshot);
        Assert.Equal(Hueline.Game.Ads.House.HouseAdFailure.Show, o.adFailure);

        // A value may also follow its option after '=', and a number may be negative.
        var (e, _, _, _) = Parse("--size=600x1000", "--seed=-7", "--data-dir=saves");
        Assert.Equal((600, 1000), e.size);
        Assert.Equal(-7, e.seed);
        Assert.Equal(Path.GetFullPath("saves"), e.dataDir);

        // With nothing given, folder, size and seed are null rather than some default value, so a
        // seed of 0 stays distinct from no seed at all.
        var (d, _, _, _) = Parse();
        Assert.Null(d.dataDir);
        Assert.Null(d.size);
        Assert.Null(d.seed);
        Assert.False(d.offline || d.windowed || d.fullscreen);
        Assert.Equal(Hueline.Game.Ads.House.HouseAdFailure.None, d.adFailure);
    }

    /// <summary>
    /// The second value must appear in the message's first line. "10x10" is well formed but out of
    /// range, so its message speaks of "between"; "--data-dir --windowed" shows that a known option
    /// is not swallowed as the missing value; "--windowed=yes" shows that a switch takes no value.
    /// </summary>
    [Theory]
    [InlineData("--size 540", "--size")]
    [InlineData("--size 540x", "--size")]
    [InlineData("--size -5x10", "--size")]
    [InlineData("--size 10x10", "between")]
    [InlineData("--size 540x960x2", "--size")]
    [InlineData("--seed ten", "ten")]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--windowed --fullscreen", "cannot be used together")]
    [InlineData("--data-dir", "--data-dir")]
    [InlineData("--screenshot", "--screenshot")]
    [InlineData("--data-dir --windowed", "--data-dir")]
    [InlineData("--size=54", "--size")]
    [InlineData("--windowed=yes", "--windowed")]
    [InlineData("--ad-failure sometimes", "sometimes")]
    public void A_bad_option_says_what_was_wrong_and_shows_the_usage(string line, string mentioned)
    {
        var (o, code, _, error) = Parse(line.Split(' '));
        Assert.Null(o);
        Assert.Equal(2, code);
        // Only the text before the first line break counts: the usage further down lists the
        // options too, so a search of the whole output would find "--size" even if the reason
        // never named it.
        var firstLines = error.Split('\n', 2)[0];
        Assert.Contains(mentioned, firstLines);
        Assert.Contains("Usage:", error);
        Assert.Contains("--data-dir", error);
    }

    // Arguments a shell can pass that a space-split line cannot show: empty paths, and a seed past int.
    [Theory]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", "  ")]
    [InlineData("--screenshot", "")]
    [InlineData("--seed", "99999999999999999999")]
    [InlineData("--seed", "1.5")]
    public void An_empty_path_or_an_out_of_range_seed_is_refused_in_plain_words(string option, string value)
    {
        var (o, code, _, error) = Parse(option, value);
        Assert.Null(o);
        Assert.Equal(2, code);
        var firstLine = error.Split('\n', 2)[0];
        // The message opens with the option's own name, and no .NET type name such as
        // System.OverflowException may leak into it. The long seed has twenty digits where an int
        // ends at 2147483647.
        Assert.StartsWith(option + " wants", firstLine);
        Assert.DoesNotContain("System.", error);
    }

    [Fact]
    public void A_negative_seed_is_a_seed()
    {
        // As an argument of its own, "-1" starts with a dash like an option and must still be
        // taken as the seed's value; the form with '=' does not raise that question.
        var (o, code, _, _) = Parse("--seed", "-1");
        Assert.Equal(0, code);
        Assert.Equal(-1, o.seed);
    }

    [Fact]
    public void Help_and_version_answer_and_stop()
    {
        var (o, code, output, _) = Parse("--help");
        Assert.Null(o);
        Assert.Equal(0, code);
        // "--desktop-entry" is left out of this list because the help shows it on Linux only; a
        // test below covers it for each system.
        foreach (var name in new[] { "--data-dir", "--windowed", "--fullscreen", "--size", "--seed", "--offline", "--screenshot", "--ad-failure", "--version" })
            Assert.Contains(name, output);

        (o, code, output, _) = Parse("--version");
        Assert.Null(o);
        Assert.Equal(0, code);
        // The version is printed with a line end, which Trim removes before the exact comparison.
        Assert.Equal("Hueline " + DesktopOptions.Version, output.Trim());
        Assert.Matches(@"^\d+\.\d+\.\d+$", DesktopOptions.Version);
    }

    // The desktop entry is a Linux thing: on the other systems the option does not exist.
    [Theory]
    [InlineData(DesktopOs.Linux, true)]
    [InlineData(DesktopOs.Windows, false)]
    [InlineData(DesktopOs.MacOS, false)]
    public void The_desktop_entry_is_offered_on_linux_only(DesktopOs os, bool offered)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // The system is passed in, so all three cases run on whichever machine executes the tests.
        var o = DesktopOptions.Parse(new[] { "--desktop-entry", "menu" }, output, error, out int code, os);
        Assert.Equal(offered ? 0 : 2, code);
        if (offered) Assert.Equal(Path.GetFullPath("menu"), o.desktopEntry);
        else
        {
            Assert.Null(o);
            Assert.StartsWith("Unrecognized command or argument '--desktop-entry'.", error.ToString());
            Assert.DoesNotContain("--desktop-entry <", error.ToString());   // the usage after it leaves it out
        }

        var help = new StringWriter();
        DesktopOptions.Parse(new[] { "--help" }, help, error, out code, os);
        Assert.Equal(0, code);
        Assert.Contains("--size <WxH>", help.ToString());
        Assert.Equal(offered, help.ToString().Contains("--desktop-entry", StringComparison.Ordinal));

        // A path that happens to be the option's name is a value where the option does not exist.
        o = DesktopOptions.Parse(new[] { "--data-dir", "--desktop-entry" }, output, new StringWriter(), out code, os);
        // On Linux the second argument is an option, which leaves --data-dir without a value and
        // gives code 2; elsewhere it is an ordinary folder name and gives code 0.
        Assert.Equal(offered ? 2 : 0, code);
        if (!offered) Assert.Equal(Path.GetFullPath("--desktop-entry"), o.dataDir);
    }
}
