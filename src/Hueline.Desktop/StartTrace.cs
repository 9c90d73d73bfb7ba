using System.Diagnostics;

namespace Hueline.Desktop;

/// <summary>
/// With HUELINE_TRACE_START=1, when each step of the start-up was reached (milliseconds since Main
/// began, with the thread), printed as one log line once the first frame is on screen. Off, a mark
/// costs one comparison.
/// </summary>
public static class StartTrace
{
    public const string Variable = "HUELINE_TRACE_START";
    public static readonly bool on = Environment.GetEnvironmentVariable(Variable) == "1";
    private static readonly long began = Stopwatch.GetTimestamp();
    private static readonly List<string> marks = new();

    public static void Mark(string step)
    {
        if (!on) return;
        double ms = Stopwatch.GetElapsedTime(began).TotalMilliseconds;
        var who = Environment.CurrentManagedThreadId == 1 ? "" : "*";
        lock (marks) marks.Add($"{who}{step} {ms:0.0}");
    }

    /// <summary>The marks so far as one line (a star for those off the window's thread), or null when tracing is off.</summary>
    public static string Line()
    {
        if (!on) return null;
        double main = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds - Stopwatch.GetElapsedTime(began).TotalMilliseconds;
        lock (marks) return $"Start-up (ms since Main, which began {main:0} ms after the process): " + string.Join(", ", marks);
    }
}
