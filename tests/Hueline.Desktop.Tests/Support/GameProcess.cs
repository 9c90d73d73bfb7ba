using System.Diagnostics;

namespace Hueline.Desktop.Tests.Support;

/// <summary>
/// The game started as a separate process from the build beside the tests, with its output read
/// line by line. Disposing ends it if it is still running.
/// </summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process process;
    private readonly List<string> errLines = new(), outLines = new();
    private readonly object gate = new();

    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Hueline.dll");

    private GameProcess(Process p)
    {
        process = p;
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (gate) outLines.Add(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (gate) errLines.Add(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
    }

    /// <summary>
    /// Starts the game with arguments; env entries set (or, with a null value, remove) variables.
    /// Unless told otherwise the game traces its input, so a driver can wait until it saw each click and key.
    /// A game dll other than the build beside the tests (a copy of it) may be named, or a game
    /// compiled to native code (an executable, started as it is).
    /// </summary>
    public static GameProcess Start(IEnumerable<string> args, IDictionary<string, string> env = null, bool traceInput = true, string gameDll = null)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        bool native = gameDll != null && !gameDll.EndsWith(".dll", StringComparison.Ordinal);
        var psi = new ProcessStartInfo(native ? gameDll : dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(gameDll ?? GameDll),
        };
        if (!native) psi.ArgumentList.Add(gameDll ?? GameDll);
        if (traceInput) psi.Environment[Hueline.Desktop.Window.WindowHost.TraceInputVariable] = "1";
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null)
            foreach (var (k, v) in env)
            {
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        var p = Process.Start(psi) ?? throw new InvalidOperationException("The game did not start.");
        return new GameProcess(p) { TracesInput = psi.Environment.TryGetValue(Hueline.Desktop.Window.WindowHost.TraceInputVariable, out var t) && t == "1" };
    }

    /// <summary>Runs the game to its end and gives its exit status.</summary>
    public static (int code, string stdout, string stderr) Run(IEnumerable<string> args, IDictionary<string, string> env = null, int timeoutMs = 60000, string gameDll = null)
    {
        using var g = Start(args, env, traceInput: false, gameDll);
        int code = g.WaitForExit(timeoutMs);
        return (code, g.Stdout, g.Stderr);
    }

    public int Id => process.Id;

    public bool HasExited => process.HasExited;

    /// <summary>Whether the game logs its input (clicks, keys, focus, button presses).</summary>
    public bool TracesInput { get; private init; }

    /// <summary>How many lines the game has logged so far: a mark to wait for later lines from.</summary>
    public int LogMark { get { lock (gate) return errLines.Count; } }

    public string Stderr { get { lock (gate) return string.Join("\n", errLines); } }
    public string Stdout { get { lock (gate) return string.Join("\n", outLines); } }

    public int WaitForExit(int timeoutMs = 60000)
    {
        if (!process.WaitForExit(timeoutMs))
        {
            Kill();
            throw new TimeoutException($"The game did not exit within {timeoutMs} ms. Its log:\n{Stderr}");
        }
        process.WaitForExit();   // drains the output readers
        return process.ExitCode;
    }

    /// <summary>Waits until the game writes a log line containing the text; false when it did not in time.</summary>
    public bool WaitForLog(string text, int timeoutMs = 30000) => WaitForLine(text, 0, timeoutMs) != null;

    /// <summary>
    /// Waits for a log line containing the text among the lines from a mark on (see LogMark); gives
    /// the line, or null when none came in time or the game ended without one.
    /// </summary>
    public string WaitForLine(string text, int fromMark, int timeoutMs = 30000)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var line = FindLine(text, fromMark);
            if (line != null) return line;
            if (process.HasExited)
            {
                process.WaitForExit();   // the last lines
                return FindLine(text, fromMark);
            }
            if (clock.ElapsedMilliseconds > timeoutMs) return null;
            Thread.Sleep(20);
        }
    }

    private string FindLine(string text, int fromMark)
    {
        lock (gate)
            for (int i = fromMark; i < errLines.Count; i++)
                if (errLines[i].Contains(text, StringComparison.Ordinal)) return errLines[i];
        return null;
    }

    /// <summary>Waits for the game's "Scene: NAME" line.</summary>
    public bool WaitForScene(string name, int timeoutMs = 30000) => WaitForLog("Scene: " + name, timeoutMs);

    private void Kill()
    {
        try { if (!process.HasExited) process.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { }
    }

    public void Dispose()
    {
        Kill();
        process.Dispose();
    }
}
