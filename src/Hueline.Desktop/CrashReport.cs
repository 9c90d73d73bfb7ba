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
    private static Hueline.Engine.Replays.ReplayRecorder recorder;
    private static Runtime run;
    private static int reported;
    private static int mainThread;

    /// <summary>From now on a crash is reported into this folder, with this log's latest lines.</summary>
    public static void Watch(string dataFolder, LogSink runLog)
    {
        folder = dataFolder;
        log = runLog;
    }

    /// <summary>From now on a crash report is joined by the replay of the run up to the crash.</summary>
    public static void Watch(Runtime runtime, Hueline.Engine.Replays.ReplayRecorder runRecorder)
    {
        run = runtime;
        recorder = runRecorder;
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
        // A frame the error stopped on the frame loop's own thread is written as run, so its replay
        // reaches it; another thread's error leaves the loop where it was.
        recorder?.MarkStopped(Environment.CurrentManagedThreadId == mainThread ? run : null);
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
            var stem = baseName;
            for (int i = 2; File.Exists(stem + ".txt"); i++) stem = baseName + "-" + i;
            var name = stem + ".txt";
            var replay = stem + Hueline.Engine.Replays.ReplayFormat.Extension;
            File.WriteAllText(name, text + PlayBackLine(TryWriteReplay(replay) ? replay : null) + Environment.NewLine);
            return name;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    private static bool TryWriteReplay(string path)
    {
        if (recorder == null) return false;
        try
        {
            using var to = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
            recorder.CopyTo(to);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>The report's last line: how to play the run back.</summary>
    private static string PlayBackLine(string replay)
    {
        if (replay == null) return "No replay of this run could be written.";
        return "To play this run back: " + GameCommand() + " --replay \"" + replay + "\" (add --headless to play it without a window)";
    }

    // The command that starts this copy of the game: its executable, or the host and the game's library.
    private static string GameCommand()
    {
        var exe = Environment.ProcessPath ?? "Hueline";
        var name = Path.GetFileNameWithoutExtension(exe);
        if (name.Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            return "\"" + exe + "\" \"" + Path.Combine(AppContext.BaseDirectory, typeof(CrashReport).Assembly.GetName().Name + ".dll") + "\"";
        return "\"" + exe + "\"";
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
