using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Hueline.Desktop.Rendering;
using Hueline.Engine;

namespace Hueline.Bench;

/// <summary>
/// Process start to the first presented frame, and the peak memory of the run, side by side: the
/// game compiled to native code (the Linux x64 publish), published ReadyToRun (as for another
/// platform), and as `dotnet run` builds it (JIT), against a bare window (MSAA, one font, the sound
/// device, nothing else) both JIT-compiled and published ReadyToRun. All run in turn on a fresh
/// data folder each time. Targets: the native game at most 0.8 times the bare JIT window; the
/// ReadyToRun game at most 1.15 times the ReadyToRun bare window. Needs a display.
/// </summary>
public sealed class FirstFrameFigure : IFigure
{
    public string Name => "first frame";
    private const int Runs = 8;
    public const double Target = 1.15;
    public const double NativeTarget = 0.8;

    private sealed class Contender
    {
        public string label, file, folder;
        public List<string> args = new();
        public readonly List<double> reported = new(), outside = new(), peakMb = new();
        public static double Median(List<double> l) { var s = l.OrderBy(v => v).ToList(); return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2; }
    }

    public string Run()
    {
        if (GameProcessStart.NoDisplay is { } no) return no;
        // A desktop session always has clients on its X server (the window manager, panels); a bare
        // virtual display (xvfb-run) has none between two runs and resets whenever the last one
        // leaves, which the next run to connect waits out: only a start quicker than that reset
        // pays for it. The bench stays connected while it runs, as a session would.
        if (OperatingSystem.IsLinux() && Hueline.Desktop.Window.X11Display.Problem(Environment.GetEnvironmentVariable("DISPLAY")) is { } x)
            return "skipped: " + x;
        var root = RepoRoot();
        if (root == null) return "skipped: the repository (Hueline.sln) was not found above " + AppContext.BaseDirectory;
        var font = FontLocator.Find(null, new LogSink()).regular;
        if (font == null) return "skipped: no TrueType font found for the bare window";

        var work = Directory.CreateTempSubdirectory("hueline-bench-first-").FullName;
        try
        {
            string rid = RuntimeInformation.RuntimeIdentifier;
            var game = Path.Combine(root, "src", "Hueline.Desktop");
            var bareProject = Path.Combine(root, "bench", "Hueline.BareWindow");
            var nativeDir = Path.Combine(work, "game-native");
            var r2rDir = Path.Combine(work, "game-r2r");
            var bareDir = Path.Combine(work, "bare-r2r");
            var bareJitDir = Path.Combine(work, "bare-jit");
            // The native compile is made only where its C toolchain is; without it the rest still runs.
            var nativeProblem = Publish(game, nativeDir, "-r", rid, "-p:PublishAot=true", ClangOption(), "--artifacts-path", Path.Combine(work, "native-build"));
            var problem = Publish(game, r2rDir, "-r", rid, "-p:PublishAot=false")
                ?? Publish(bareProject, bareDir, "-r", rid)
                ?? Publish(bareProject, bareJitDir);   // no platform: framework-dependent, compiled as it runs
            if (problem != null) return "failed: " + problem;

            var data = Path.Combine(work, "data");
            var gameArgs = new[] { "--data-dir", data, "--size", "540x960", "--seed", "1", "--screenshot", Path.Combine(work, "shot.png") };
            var bareArgs = new[] { font, "540x960" };
            var native = nativeProblem == null ? new Contender { label = $"game, native ({rid})", file = Path.Combine(nativeDir, Exe("Hueline")), folder = nativeDir } : null;
            var r2r = new Contender { label = "game, ReadyToRun", file = Path.Combine(r2rDir, Exe("Hueline")), folder = r2rDir };
            // The game as `dotnet run` starts it: framework-dependent, compiled as it runs.
            var jit = new Contender { label = "game, JIT (dotnet run)", file = Path.Combine(AppContext.BaseDirectory, "Hueline.dll") };
            var bareJit = new Contender { label = "bare window, JIT", file = Path.Combine(bareJitDir, "Hueline.BareWindow.dll") };
            var bare = new Contender { label = "bare window, ReadyToRun", file = Path.Combine(bareDir, Exe("Hueline.BareWindow")), folder = bareDir };
            foreach (var c in new[] { native, r2r, jit }) c?.args.AddRange(gameArgs);
            bareJit.args.AddRange(bareArgs);
            bare.args.AddRange(bareArgs);

            var all = new[] { bareJit, native, r2r, jit, bare }.Where(c => c != null).ToList();
            for (int i = 0; i < Runs + 1; i++)
            {
                foreach (var c in all)
                {
                    // A fresh data folder each time: every run starts as a first start does.
                    if (Directory.Exists(data)) Directory.Delete(data, true);
                    var error = RunOnce(c, out double reported, out double outside, out double peakMb);
                    if (error != null) return $"failed: {c.label}: {error}";
                    if (i == 0) continue;   // the first round warms the disk cache
                    c.reported.Add(reported);
                    c.outside.Add(outside);
                    c.peakMb.Add(peakMb);
                }
            }

            double bj = Contender.Median(bareJit.reported), bjMem = Contender.Median(bareJit.peakMb);
            var nl = Environment.NewLine;
            var text = nl + $"  {"",-26} {"first frame (median, min-max)",-31} {"x bare JIT",-11} {"from Process.Start",-19} {"peak memory",-12} {"x bare JIT",-11} folder" + nl;
            foreach (var c in all)
            {
                double f = Contender.Median(c.reported), m = Contender.Median(c.peakMb);
                text += $"  {c.label,-26} {$"{f:0} ms ({c.reported.Min():0}-{c.reported.Max():0})",-31} {f / bj,-11:0.00} {$"{Contender.Median(c.outside):0} ms",-19} {$"{m:0} MB",-12} {m / bjMem,-11:0.00} {FolderText(c.folder)}" + nl;
            }
            double r = Contender.Median(r2r.reported), b = Contender.Median(bare.reported);
            if (native != null)
                text += $"  native / bare JIT window: {Contender.Median(native.reported) / bj:0.00} (target at most {NativeTarget:0.00})" + nl;
            else
                text += "  native: not built: " + nativeProblem.Split('\n')[0] + nl;
            text += $"  ReadyToRun game / ReadyToRun bare window: {r / b:0.00} (target at most {Target:0.00}); {Runs} runs each, taken in turn, 540x960, MSAA 4x, the bench connected to the display throughout; peak memory is the resident high-water mark";
            return text;
        }
        finally { try { Directory.Delete(work, true); } catch (IOException) { } }
    }

    internal static string Exe(string name) => OperatingSystem.IsWindows() ? name + ".exe" : name;

    // The native publish names a versioned clang (clang-14) where plain clang is not on the search path.
    private static string ClangOption()
    {
        var path = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        if (!OperatingSystem.IsLinux() || path.Any(d => File.Exists(Path.Combine(d, "clang")))) return null;
        var versioned = path.Where(Directory.Exists).SelectMany(d => Directory.GetFiles(d, "clang-*")).Select(Path.GetFileName)
            .Where(n => n!.Length > 6 && n[6..].All(char.IsAsciiDigit)).OrderByDescending(n => int.Parse(n![6..])).FirstOrDefault();
        return versioned == null ? null : "-p:CppCompilerAndLinker=" + versioned;
    }

    // The files a player gets, and apart from them the debug symbols beside them (.pdb, .dbg).
    private static string FolderText(string folder)
    {
        if (folder == null) return "(the shared runtime)";
        long files = 0, symbols = 0;
        foreach (var f in new DirectoryInfo(folder).EnumerateFiles("*", SearchOption.AllDirectories))
            if (f.Extension is ".pdb" or ".dbg") symbols += f.Length; else files += f.Length;
        return $"{files / 1048576.0:0.0} MB" + (symbols > 0 ? $" (+{symbols / 1048576.0:0.0} MB symbols)" : "");
    }

    internal static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Hueline.sln"))) return d.FullName;
        return null;
    }

    /// <summary>Publishes the game and the bare window for this machine into folders of the work folder; what went wrong, or null.</summary>
    internal static string PublishGameAndBare(string root, string work, out string gameDir, out string bareDir)
    {
        string rid = RuntimeInformation.RuntimeIdentifier;
        gameDir = Path.Combine(work, "game");
        bareDir = Path.Combine(work, "bare");
        return Publish(Path.Combine(root, "src", "Hueline.Desktop"), gameDir, "-r", rid)
            ?? Publish(Path.Combine(root, "bench", "Hueline.BareWindow"), bareDir, "-r", rid);
    }

    private static string Publish(string project, string output, params string[] options)
    {
        var psi = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "publish", project, "-c", "Release", "-o", output, "--nologo", "-v", "q" }) psi.ArgumentList.Add(a);
        foreach (var a in options) if (a != null) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var outTask = p.StandardOutput.ReadToEndAsync();
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode == 0 ? null : $"dotnet publish {Path.GetFileName(project)} {string.Join(' ', options.Where(o => o != null))} exited with {p.ExitCode}: {(outTask.Result + err).Trim()}";
    }

    private static string DotnetHost()
        => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } d && File.Exists(d) ? d : "dotnet";

    // Runs one start and reads the "First frame presented N ms" line: N as the program measured it
    // from its own process start, and the time from Process.Start until the line arrived. The peak
    // memory is read while the process lives (after it ends there is none to read), every few ms.
    private static string RunOnce(Contender c, out double reported, out double outside, out double peakMb)
    {
        double rep = -1, outs = -1;
        var gate = new object();
        bool managed = c.file.EndsWith(".dll", StringComparison.Ordinal);
        var psi = new ProcessStartInfo(managed ? DotnetHost() : c.file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        if (managed) psi.ArgumentList.Add(c.file);
        foreach (var a in c.args) psi.ArgumentList.Add(a);
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            var m = Regex.Match(e.Data, @"First frame presented (\d+) ms");
            lock (gate) if (m.Success && rep < 0) { outs = sw.Elapsed.TotalMilliseconds; rep = double.Parse(m.Groups[1].Value); }
        };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        long peak = 0;
        while (!p.WaitForExit(2))
        {
            try { p.Refresh(); peak = Math.Max(peak, p.PeakWorkingSet64); }
            catch (InvalidOperationException) { break; }
            if (sw.Elapsed.TotalSeconds > 60) { p.Kill(entireProcessTree: true); break; }
        }
        p.WaitForExit();
        lock (gate) { reported = rep; outside = outs; }
        peakMb = peak / 1048576.0;
        if (reported < 0) return $"exited with {p.ExitCode} before presenting a frame";
        return peak == 0 ? "its memory could not be read while it ran" : null;
    }
}
