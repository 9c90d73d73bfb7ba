/*
 * Checks the log sink in two ways: Recent returns the newest lines up to a fixed capacity, oldest
 * first, and ForwardTo hands lines to another sink without losing or repeating any while a second
 * thread writes.
 */
namespace Hueline.Engine.Tests;

public class LogTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(LogSink.RecentCapacity)]
    [InlineData(LogSink.RecentCapacity * 3 + 7)]
    public void The_latest_lines_are_kept_oldest_first_however_many_were_written(int written)
    {
        var log = new LogSink();
        for (int i = 0; i < written; i++)
        {
            if (i % 2 == 0) log.Info("line " + i);
            else log.Error("line " + i);
        }
        var recent = log.Recent();
        int n = Math.Min(written, LogSink.RecentCapacity);
        Assert.Equal(n, recent.Length);
        for (int i = 0; i < n; i++)
        {
            int number = written - n + i;
            Assert.Equal("line " + number, recent[i].text);
            Assert.Equal(number % 2 == 0 ? LogLevel.Info : LogLevel.Error, recent[i].level);
        }
    }

    [Fact]
    public void Lines_written_while_a_sink_starts_forwarding_arrive_once_each()
    {
        // The window's thread logs into the boot sink while the run's sink takes it over.
        for (int attempt = 0; attempt < 20; attempt++)
        {
            // The wait below grows by 50 lines per attempt, from 0 to 950 of 2000, so the takeover
            // meets the writer at a different point each time.
            var boot = new LogSink();
            var run = new LogSink();
            const int lines = 2000;
            var writer = new Thread(() => { for (int i = 0; i < lines; i++) boot.Info("w" + i); });
            writer.Start();
            while (boot.Lines.Count < attempt * 50) Thread.SpinWait(10);
            boot.ForwardTo(run, (to, l) => to.Info(l.text));
            writer.Join();
            var got = run.Lines.Select(l => l.text).ToList();
            Assert.Equal(lines, got.Count);
            // The total alone could hide one lost line behind one doubled line; distinct texts
            // rule that out.
            Assert.Equal(lines, got.Distinct().Count());
        }
    }
}
