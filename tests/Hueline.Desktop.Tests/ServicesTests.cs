/*
 * Checks the desktop services in process, without starting the game: the analytics file, the
 * opening of web links and the network check. Each service is handed what it would otherwise take
 * from the machine, such as its folder, log, operating system, clock or network reader, so the
 * tests can choose these and count their use. Failures are looked for in the log sink or in the
 * returned value, since the game is meant to go on after them.
 */
using System.Globalization;
using System.Text.Json;
using Hueline.Desktop.Services;
using Hueline.Engine;
using Hueline.Engine.Services;

namespace Hueline.Desktop.Tests;

public class ServicesTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("hueline-services-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void Analytics_events_are_appended_as_one_json_line_each()
    {
        var log = new LogSink();
        var a = new JsonLinesAnalytics(dir, log);
        a.LogEvent("level_3_reached", new DateTime(2026, 5, 1, 12, 30, 5, 250, DateTimeKind.Utc));
        // The quote and the line break must be escaped: a raw line break would split this event in
        // two, and the file would have four lines instead of three.
        a.LogEvent("col_\"got\"\nodd");
        // No time is given here, so the event must be stamped with the current one, which is
        // checked below.
        a.LogEvent("timerun");

        var lines = File.ReadAllLines(Path.Combine(dir, JsonLinesAnalytics.FileName));
        Assert.Equal(3, lines.Length);
        using (var first = JsonDocument.Parse(lines[0]))
        {
            Assert.Equal("2026-05-01T12:30:05.250Z", first.RootElement.GetProperty("time").GetString());
            Assert.Equal("level_3_reached", first.RootElement.GetProperty("name").GetString());
        }
        using (var odd = JsonDocument.Parse(lines[1]))
            Assert.Equal("col_\"got\"\nodd", odd.RootElement.GetProperty("name").GetString());
        using (var last = JsonDocument.Parse(lines[2]))
        {
            // RoundtripKind keeps the "Z" as UTC; without it the parse would convert to local time
            // and the Kind check would fail.
            var time = DateTime.Parse(last.RootElement.GetProperty("time").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
            Assert.Equal(DateTimeKind.Utc, time.Kind);
            Assert.InRange(DateTime.UtcNow - time, TimeSpan.Zero, TimeSpan.FromMinutes(1));
        }
        Assert.Empty(log.Lines);
        Assert.Equal(DependencyStatus.Available, a.CheckAndFixDependenciesAsync().Result);
        // The dependency check must leave no trial file behind in the data folder.
        Assert.Empty(Directory.GetFiles(dir, ".analytics-check-*"));
    }

    [Fact]
    public void An_unwritable_analytics_file_is_logged_once_and_the_game_goes_on()
    {
        // A file where the data folder should be: nothing can be written below it.
        var blocker = Path.Combine(dir, "not-a-folder");
        File.WriteAllText(blocker, "");
        var log = new LogSink();
        var a = new JsonLinesAnalytics(blocker, log);
        a.LogEvent("one");
        a.LogEvent("two");
        a.LogEvent("three");
        // Three events failed but one line was logged: a lasting fault must not fill the log.
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.level);
        Assert.Contains("analytics", line.text, StringComparison.OrdinalIgnoreCase);
        // The start-up's dependency check sees the same: the data folder cannot be written.
        Assert.Equal(DependencyStatus.UnavailablePermission, a.CheckAndFixDependenciesAsync().Result);
    }

    [Theory]
    [InlineData("privacy.html")]
    [InlineData("/privacy")]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.com/policy")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("")]
    [InlineData("https://")]
    public void Links_other_than_absolute_web_addresses_are_refused(string link)
    {
        // The system is a parameter, so the rules for all of them are tested on whichever machine
        // runs this.
        foreach (var os in Enum.GetValues<DesktopOs>())
            Assert.Null(LinkOpener.BuildStart(link, os));
    }

    [Theory]
    [InlineData(DesktopOs.Linux, "xdg-open")]
    [InlineData(DesktopOs.MacOS, "open")]
    public void A_web_link_travels_as_one_argument_of_the_opener(DesktopOs os, string program)
    {
        // The spaces, "$(...)" and ";" would mean something to a shell. With no shell and one list
        // entry they stay part of the address, and the spaces must come out encoded.
        var psi = LinkOpener.BuildStart("https://example.com/policy?a=1&b=$(reboot) ;rm -rf ~", os);
        Assert.NotNull(psi);
        Assert.Equal(program, psi.FileName);
        Assert.False(psi.UseShellExecute);
        var arg = Assert.Single(psi.ArgumentList);
        Assert.StartsWith("https://example.com/policy?a=1&b=", arg);
        Assert.DoesNotContain(' ', arg);
        // Process.Start throws when both Arguments and ArgumentList are filled, so this one has to
        // stay empty.
        Assert.Equal("", psi.Arguments);
    }

    [Fact]
    public void On_windows_the_shell_opens_the_address_itself()
    {
        var psi = LinkOpener.BuildStart("http://example.com/x", DesktopOs.Windows);
        Assert.NotNull(psi);
        Assert.True(psi.UseShellExecute);
        Assert.Equal("http://example.com/x", psi.FileName);
        Assert.Empty(psi.ArgumentList);
    }

    [Fact]
    public void Offline_means_no_network()
    {
        int reads = 0;
        // The reader would answer true, so the false below can only come from the offline setting,
        // and the count shows the reader was not asked.
        var p = new DesktopPlatform(offline: true, new LinkOpener(new LogSink(), DesktopOs.Linux), () => 0, () => { reads++; return true; });
        Assert.False(p.IsNetworkReachable);
        Assert.Equal(0, reads);
        Assert.Equal(PlatformKind.Desktop, p.Kind);
    }

    /// <summary>
    /// The clock's starting value must not matter: at 0, a last-read time that merely defaulted to
    /// 0 would look fresh, and the first ask would skip its read. 1L &lt;&lt; 40 ms is about 35
    /// years, well beyond 32 bits.
    /// </summary>
    [Theory]
    [InlineData(0L)]
    [InlineData(-5_000L)]          // a clock that starts below zero
    [InlineData(1L << 40)]         // a machine that has been up for years
    public void Reachability_is_read_at_the_first_ask_kept_for_the_recheck_time_and_renewed_after_it(long start)
    {
        long now = start;
        bool up = true;
        int reads = 0;
        var p = new DesktopPlatform(offline: false, new LinkOpener(new LogSink(), DesktopOs.Linux), () => now, () => { reads++; return up; });

        Assert.True(p.IsNetworkReachable);
        Assert.Equal(1, reads);

        // Within the recheck time the answer is kept, even when the interfaces changed.
        up = false;
        now += DesktopPlatform.RecheckMs - 1;
        Assert.True(p.IsNetworkReachable);
        Assert.Equal(1, reads);

        // This makes exactly RecheckMs since the first read, so the answer expires at the limit
        // itself and not one millisecond later.
        now += 1;
        Assert.False(p.IsNetworkReachable);
        Assert.Equal(2, reads);

        // A first "no" is not kept for ever either.
        up = true;
        now += DesktopPlatform.RecheckMs / 2;
        Assert.False(p.IsNetworkReachable);
        // Now one and a half recheck times have passed since the second read, so the kept "no" has
        // expired and a third read finds the network up.
        now += DesktopPlatform.RecheckMs;
        Assert.True(p.IsNetworkReachable);
        Assert.Equal(3, reads);
    }
}
