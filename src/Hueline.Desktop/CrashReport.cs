using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Hueline.Engine;

namespace Hueline.Desktop;

/// <summary>
/// An error nothing handled still stops the game at once, but not without a trace: a report with the
/// time, the version, the exception and the last log lines goes into the data folder, and one line
/// on standard error (and, on Windows, a message box) names it.
/// </summary>
public static class CrashReport
{
    /// <summary>The exit status after a crash.</summary>
    public const int ExitCode = 70;

    /// <summary>
    /// For tests only: "frame" throws from the frame loop once the first scene is shown, "thread"
    /// from a worker thread at the same moment.
    /// </summary>
    public const string TestVariable = "HUELINE_TEST_CRASH";

    private static string folder;
    private static LogSink log;
    private static int reported;
    private static int mainThread;

    /// <summary>From now on a crash is reported into this folder, with this log's latest lines.</summary>
    public static void Watch(string dataFolder, LogSink runLog)
    {
        folder = dataFolder;
        log = runLog;
    }

    /// <summary>Errors of other threads end the run the same way as the main thread's.</summary>
    public static void WatchOtherThreads()
    {
        mainThread = Environment.CurrentManagedThreadId;
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) Report(ex);
            Environment.Exit(ExitCode);
        };
    }

    /// <summary>Writes the report and its line; true, so it can stand in an exception filter.</summary>
    public static bool Report(Exception e)
    {
        if (Interlocked.Exchange(ref reported, 1) != 0) return true;
        var now = DateTime.UtcNow;
        var text = Describe(e, now);
        var path = TryWrite(folder, now, text) ?? TryWrite(Path.GetTempPath(), now, text);
        // One line, whatever the message holds; the report has it as it was.
        var what = e.GetType().Name + ": " + e.Message.ReplaceLineEndings(" ");
        var line = path != null
            ? $"Hueline stopped on an unexpected error ({what}); the crash report is {path}"
            : $"Hueline stopped on an unexpected error ({what}); no crash report could be written:\n{text}";
        if (log?.writer != null) log.Error(line);
        else Console.Error.WriteLine("[error] " + line);
        FatalNotice.Show(path != null ? line : $"Hueline stopped on an unexpected error ({what}); no crash report could be written.");
        return true;
    }

    private static string Describe(Exception e, DateTime now)
    {
        var sb = new StringBuilder();
        sb.AppendLine("Hueline crash report");
        sb.AppendLine("Time: " + now.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
        sb.AppendLine("Version: " + DesktopOptions.Version);
        sb.AppendLine("System: " + RuntimeInformation.OSDescription + ", " + RuntimeInformation.ProcessArchitecture + ", " + RuntimeInformation.FrameworkDescription);
        sb.AppendLine("Thread: " + (Environment.CurrentManagedThreadId == mainThread ? "main" : Thread.CurrentThread.Name ?? Environment.CurrentManagedThreadId.ToString(CultureInfo.InvariantCulture)));
        sb.AppendLine();
        sb.AppendLine("Exception:");
        sb.AppendLine(e.ToString());
        sb.AppendLine();
        sb.AppendLine("Last log lines:");
        if (log != null)
            foreach (var l in log.Recent()) sb.AppendLine(l.Prefix + l.text);
        return sb.ToString();
    }

    private static string TryWrite(string dir, DateTime now, string text)
    {
        if (string.IsNullOrEmpty(dir)) return null;
        try
        {
            Directory.CreateDirectory(dir);
            var baseName = Path.Combine(dir, "crash-" + now.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture));
            var name = baseName + ".txt";
            for (int i = 2; File.Exists(name); i++) name = baseName + "-" + i + ".txt";
            File.WriteAllText(name, text);
            return name;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>The frame hook that makes the crash a test asked for, or null when none was asked.</summary>
    public static Func<Runtime, bool> TestHook()
    {
        var kind = Environment.GetEnvironmentVariable(TestVariable);
        if (string.IsNullOrEmpty(kind)) return null;
        bool fired = false;
        return rt =>
        {
            if (fired || rt.sceneLoadCount == 0) return true;
            fired = true;
            const string message = "A crash asked for by " + TestVariable + ",\non purpose";
            if (kind == "thread") new Thread(() => throw new InvalidOperationException(message)) { Name = "crash test" }.Start();
            else throw new InvalidOperationException(message);
            return true;
        };
    }
}
