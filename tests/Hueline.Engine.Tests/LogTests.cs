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
}
