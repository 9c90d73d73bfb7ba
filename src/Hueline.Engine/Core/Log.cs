namespace Hueline.Engine;

/// <summary>The game's own lines are information or errors; warnings come from the libraries it uses.</summary>
public enum LogLevel { Info, Error, Warning }

public readonly record struct LogLine(LogLevel level, string text)
{
    /// <summary>What the line is printed after: its level in brackets and a space.</summary>
    public string Prefix => level switch
    {
        LogLevel.Error => "[error] ",
        LogLevel.Warning => "[warning] ",
        _ => "[info] ",
    };
}

/// <summary>Log lines of the run: kept for tests and handed to the host's writer.</summary>
public sealed class LogSink
{
    /// <summary>How many of the latest lines are kept however long the run, for a crash report.</summary>
    public const int RecentCapacity = 64;

    private readonly List<LogLine> lines = new();
    private readonly LogLine[] recent = new LogLine[RecentCapacity];
    private long added;
    public Action<LogLine> writer;
    public IReadOnlyList<LogLine> Lines => lines;

    public void Info(string text) => Add(new LogLine(LogLevel.Info, text));
    public void Error(string text) => Add(new LogLine(LogLevel.Error, text));
    public void Warning(string text) => Add(new LogLine(LogLevel.Warning, text));
    /// <summary>Adds a line at its own level.</summary>
    public void Write(LogLine l) => Add(l);

    private void Add(LogLine l)
    {
        Action<LogLine> w;
        lock (lines)
        {
            if (lines.Count < 10000) lines.Add(l);
            recent[added++ % RecentCapacity] = l;
            w = writer;
        }
        w?.Invoke(l);
    }

    /// <summary>
    /// Hands every line so far, and every later one, to another sink, each exactly once, even while
    /// another thread is still writing here (the window opens while the run is being set up).
    /// </summary>
    public void ForwardTo(LogSink to, Action<LogSink, LogLine> forward)
    {
        lock (lines)
        {
            foreach (var l in lines) forward(to, l);
            writer = l => forward(to, l);
        }
    }

    /// <summary>The latest lines, oldest first (at most <see cref="RecentCapacity"/>).</summary>
    public LogLine[] Recent()
    {
        lock (lines)
        {
            int n = (int)Math.Min(added, RecentCapacity);
            var result = new LogLine[n];
            for (int i = 0; i < n; i++) result[i] = recent[(added - n + i) % RecentCapacity];
            return result;
        }
    }

    public bool Contains(string part)
    {
        lock (lines)
            foreach (var l in lines) if (l.text.Contains(part, StringComparison.Ordinal)) return true;
        return false;
    }
}
