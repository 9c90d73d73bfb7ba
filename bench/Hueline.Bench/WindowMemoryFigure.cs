/*
 * Measures how much memory the game holds while it is played in a real window. Run publishes the
 * game and a bare window, records the bare window's peak first, then starts the game and hands it
 * to Play, which sends random input through xdotool and reports memory each minute through a
 * callback. Meanwhile the game's error output is read on another thread, which leaves the latest
 * scene name in a variable that Play reads to avoid quitting from the main menu. The result
 * compares the last peak with the first minute's and with the bare window's.
 */
using System.Diagnostics;
using Hueline.Desktop.Rendering;
using Hueline.Engine;

namespace Hueline.Bench;

/// <summary>
/// The game's memory over a session in a real window, against a bare window's: both published
/// for this machine. The game is played at random (colour keys, Enter, the bomb, pause, clicks),
/// its window resized every 8 to 20 seconds and put in and out of full screen now and then;
/// resident set and peak are read from /proc every minute. Targets: the last peak at most 1.2
/// times the peak after the first minute and 1.3 times the bare window's. HUELINE_BENCH_MINUTES
/// sets the length (default 3). Needs Linux, a display and xdotool.
/// </summary>
public sealed class WindowMemoryFigure : IFigure
{
    public string Name => "window memory";
    /// <summary>
    /// Both windows open at this size, so that their peaks can be compared.
    /// </summary>
    private const string Size = "540x960";

    public string Run()
    {
        if (!OperatingSystem.IsLinux()) return "skipped: reads /proc (Linux only)";
        if (GameProcessStart.NoDisplay is { } no) return no;
        if (!OnPath("xdotool")) return "skipped: xdotool is not installed";
        // A value that is missing, not a number, zero or negative gives 3 minutes.
        int minutes = int.TryParse(Environment.GetEnvironmentVariable("HUELINE_BENCH_MINUTES"), out var m) && m > 0 ? m : 3;
        var root = FirstFrameFigure.RepoRoot();
        if (root == null) return "skipped: the repository (Hueline.sln) was not found above " + AppContext.BaseDirectory;
        var font = FontLocator.Find(null, new LogSink()).regular;
        if (font == null) return "skipped: no TrueType font found for the bare window";

        // Holds both builds and the game's data, so each session starts with no save. Failing to
        // delete it does not spoil the figure, as the IOException is swallowed.
        var work = Directory.CreateTempSubdirectory("hueline-bench-memory-").FullName;
        try
        {
            var problem = FirstFrameFigure.PublishGameAndBare(root, work, out var gameDir, out var bareDir);
            if (problem != null) return "failed: " + problem;

            // The bare window drawing its frame for a minute.
            var bare = Start(Path.Combine(bareDir, FirstFrameFigure.Exe("Hueline.BareWindow")), font, Size, "60");
            // Status gives 0 once the process has gone, and taking the maximum keeps the last real
            // peak.
            double barePeak = 0;
            while (!bare.HasExited) { barePeak = Math.Max(barePeak, Status(bare.Id).peak); Thread.Sleep(500); }

            var game = Start(Path.Combine(gameDir, FirstFrameFigure.Exe("Hueline")), "--data-dir", Path.Combine(work, "data"), "--size", Size, "--seed", "7");
            string scene = "";
            // The handler runs on another thread, hence the volatile write and read. The text
            // after the 7 characters of "Scene: " is kept to the end of the line, so Play searches
            // it instead of comparing it whole.
            game.ErrorDataReceived += (_, e) => { if (e.Data?.Contains("Scene: ") == true) Volatile.Write(ref scene, e.Data[(e.Data.IndexOf("Scene: ") + 7)..]); };
            game.BeginErrorReadLine();
            var lines = new List<string>();
            var peaks = new List<double>();
            try
            {
                var window = WaitForWindow(game.Id);
                if (window == null) return "failed: the game's window did not appear";
                Play(game, window, minutes, () => Volatile.Read(ref scene), (minute, rss, peak) =>
                {
                    peaks.Add(peak);
                    lines.Add($"  minute {minute,2}: resident {rss:0} MiB, peak {peak:0} MiB");
                });
            }
            finally { if (!game.HasExited) game.Kill(); }
            // The first sample comes at 60 seconds, so a game that ends sooner leaves nothing to
            // divide by.
            if (peaks.Count == 0) return "failed: the game exited before its first minute";
            // VmHWM is a high-water mark that stays up when memory is released, so the last sample
            // stands for the whole session. With a length of one minute the first ratio is 1.00.
            return Environment.NewLine + string.Join(Environment.NewLine, lines) + Environment.NewLine
                + $"  peak after {peaks.Count} min / after the first: {peaks[^1] / peaks[0]:0.00} (target at most 1.20); "
                + $"/ bare window's ({barePeak:0} MiB, {Size}, one minute): {peaks[^1] / barePeak:0.00} (target at most 1.30)";
        }
        finally { try { Directory.Delete(work, true); } catch (IOException) { } }
    }

    /// <summary>
    /// Each turn may sample, resize and switch full screen, then sends one random input and sleeps.
    /// The fixed seed repeats the random numbers, but what they are used for also depends on the
    /// clock and the scene. It returns when the game exits or after the last sample.
    /// </summary>
    private static void Play(Process game, string window, int minutes, Func<string> scene, Action<int, double, double> sample)
    {
        var rng = new Random(7);
        var clock = Stopwatch.StartNew();
        double nextResize = 20, nextFull = 50;
        bool full = false;
        int minute = 1;
        while (!game.HasExited)
        {
            double t = clock.Elapsed.TotalSeconds;
            if (t >= minute * 60)
            {
                var (rss, peak) = Status(game.Id);
                sample(minute, rss, peak);
                // With 3 minutes, the sample at 180 seconds raises minute to 4 and ends the
                // session.
                if (++minute > minutes) return;
            }
            // A resize that falls due in full screen waits, and happens on the first turn after
            // leaving it.
            if (t >= nextResize && !full)
            {
                Xdotool("windowsize", window, rng.Next(300, 1200).ToString(), rng.Next(400, 1000).ToString());
                nextResize = t + rng.Next(8, 20);
            }
            if (t >= nextFull)
            {
                // The key command names no window and goes to whichever has the focus, so the game
                // is focused first.
                Xdotool("windowfocus", window);
                Xdotool("key", "F11");
                full = !full;
                // The upper bound of Next is excluded: 6 to 9 seconds in full screen, 30 to 59 in
                // a window.
                nextFull = t + (full ? rng.Next(6, 10) : rng.Next(30, 60));
            }
            bool menu = scene().Contains("MainMenu");
            double r = rng.NextDouble();
            // The limits add up, so each branch's share is the gap from the one before: 55% colour
            // keys, 13% Return, 22% clicks at the end. In the main menu a draw of 0.75 skips
            // Escape and falls to the arrow keys, whose share grows from 2% to 4%.
            if (r < 0.55) Xdotool("key", "--delay", "40", rng.Next(1, 6).ToString());
            else if (r < 0.68) Xdotool("key", "--delay", "40", "Return");
            else if (r < 0.72) Xdotool("key", "--delay", "40", "space");
            else if (r < 0.74) Xdotool("key", "--delay", "40", "p");
            else if (r < 0.76 && !menu) Xdotool("key", "--delay", "40", "Escape");   // in the main menu it asks to quit
            else if (r < 0.78) Xdotool("key", "--delay", "40", rng.Next(2) == 0 ? "Left" : "Right");
            else
            {
                // Anywhere on the canvas but, in the main menu, its Quit button at the bottom.
                var geo = Xdotool("getwindowgeometry", "--shell", window);
                // The size is asked for at each click because the resizes above change it, and the
                // canvas point must be mapped to the window as it is now.
                int w = Value(geo, "WIDTH"), h = Value(geo, "HEIGHT");
                var fit = new Hueline.Desktop.Window.CanvasFit(w, h);
                float cx = (float)rng.NextDouble() * Canvas.Width, cy = (float)rng.NextDouble() * (menu ? 1080 : Canvas.Height);
                Xdotool("mousemove", "--window", window, ((int)fit.ToWindowX(cx)).ToString(), ((int)fit.ToWindowY(cy)).ToString());
                Xdotool("click", "--delay", "40", "1");
            }
            Thread.Sleep(rng.Next(50, 250));
        }
    }

    private static Process Start(string file, params string[] args)
    {
        // ArgumentList passes each argument whole, so paths with spaces need no quoting.
        var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        // The lines are thrown away, but they must be read: a full pipe would block the child.
        p.OutputDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        return p;
    }

    // VmRSS and VmHWM in MiB; zeros once the process is gone.
    private static (double rss, double peak) Status(int pid)
    {
        double rss = 0, peak = 0;
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmRSS:")) rss = Kib(line) / 1024.0;
                else if (line.StartsWith("VmHWM:")) peak = Kib(line) / 1024.0;
            }
        }
        catch (IOException) { }
        return (rss, peak);
    }

    /// <summary>
    /// The second field is the number: "VmRSS: 204800 kB" gives 204800, which Status divides by
    /// 1024 to get 200 MiB.
    /// </summary>
    private static long Kib(string line) => long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]);

    private static string WaitForWindow(int pid)
    {
        // 300 tries with 100 ms between them wait at least 30 seconds, plus the time xdotool
        // takes.
        for (int i = 0; i < 300; i++)
        {
            // Several windows may match, one id to a line, and the first is taken. No match leaves
            // an empty string and another try.
            var id = Xdotool("search", "--onlyvisible", "--pid", pid.ToString()).Split('\n')[0].Trim();
            if (id.Length > 0) return id;
            Thread.Sleep(100);
        }
        return null;
    }

    private static int Value(string shell, string name)
    {
        foreach (var line in shell.Split('\n'))
            if (line.StartsWith(name + "=") && int.TryParse(line[(name.Length + 1)..], out var v)) return v;
        // When the geometry has no such line, as when the window has gone, 1 keeps the size above
        // zero.
        return 1;
    }

    private static string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are drained at once, as reading one to its end first could hang while the
        // other is full. The exit code is not looked at, so callers see a failed command only by
        // its output.
        var output = p.StandardOutput.ReadToEndAsync();
        p.StandardError.ReadToEnd();
        p.WaitForExit(30000);
        return output.Result;
    }

    /// <summary>
    /// An unset PATH gives false. Empty entries are skipped, so the working directory is not
    /// searched.
    /// </summary>
    private static bool OnPath(string program)
        => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, program)));
}
