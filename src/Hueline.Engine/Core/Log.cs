namespace Hueline.Engine;

public enum LogLevel { Info, Error }

public readonly record struct LogLine(LogLevel level, string text);

/// <summary>Log lines of the run: kept for tests and handed to the host's writer.</summary>
public sealed class LogSink
{
    private readonly List<LogLine> lines = new();
    public Action<LogLine> writer;
    public IReadOnlyList<LogLine> Lines => lines;

    public void Info(string text) => Add(new LogLine(LogLevel.Info, text));
    public void Error(string text) => Add(new LogLine(LogLevel.Error, text));

    private void Add(LogLine l)
    {
        lock (lines) { if (lines.Count < 10000) lines.Add(l); }
        writer?.Invoke(l);
    }

    public bool Contains(string part)
    {
        lock (lines)
            foreach (var l in lines) if (l.text.Contains(part, StringComparison.Ordinal)) return true;
        return false;
    }
}
