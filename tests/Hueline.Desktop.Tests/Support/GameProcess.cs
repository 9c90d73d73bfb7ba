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

    /// <summary>Starts the game with arguments; env entries set (or, with a null value, remove) variables.</summary>
    public static GameProcess Start(IEnumerable<string> args, IDictionary<string, string> env = null)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var psi = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null)
            foreach (var (k, v) in env)
            {
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        var p = Process.Start(psi) ?? throw new InvalidOperationException("The game did not start.");
        return new GameProcess(p);
    }

    /// <summary>Runs the game to its end and gives its exit status.</summary>
    public static (int code, string stdout, string stderr) Run(IEnumerable<string> args, IDictionary<string, string> env = null, int timeoutMs = 60000)
    {
        using var g = Start(args, env);
        int code = g.WaitForExit(timeoutMs);
        return (code, g.Stdout, g.Stderr);
    }

    public int Id => process.Id;

    public bool HasExited => process.HasExited;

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
    public bool WaitForLog(string text, int timeoutMs = 20000)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            if (HasLine(text)) return true;
            if (process.HasExited)
            {
                process.WaitForExit();   // the last lines
                return HasLine(text);
            }
            if (clock.ElapsedMilliseconds > timeoutMs) return false;
            Thread.Sleep(50);
        }
    }

    private bool HasLine(string text)
    {
        lock (gate)
            foreach (var l in errLines) if (l.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Waits for the game's "Scene: NAME" line.</summary>
    public bool WaitForScene(string name, int timeoutMs = 20000) => WaitForLog("Scene: " + name, timeoutMs);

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
