using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Hueline.Desktop.Rendering;
using Hueline.Engine;

namespace Hueline.Bench;

/// <summary>
/// Process start to the first presented frame: the game against a bare window (MSAA, one font,
/// the sound device, nothing else), both published for this machine as players get them, run
/// in turn, and the game once more as `dotnet run` builds it. Target: the game at most 1.15 times
/// the bare window. Needs a display.
/// </summary>
public sealed class FirstFrameFigure : IFigure
{
    public string Name => "first frame";
    private const int Runs = 8;
    public const double Target = 1.15;

    private sealed class Contender
    {
        public string label, file;
        public List<string> args = new();
        public readonly List<double> reported = new(), outside = new();
        public double Median(List<double> l) { var s = l.OrderBy(v => v).ToList(); return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2; }
    }

    public string Run()
    {
        if (GameProcessStart.NoDisplay is { } no) return no;
        var root = RepoRoot();
        if (root == null) return "skipped: the repository (Hueline.sln) was not found above " + AppContext.BaseDirectory;
        var font = FontLocator.Find(null, new LogSink()).regular;
        if (font == null) return "skipped: no TrueType font found for the bare window";

        var work = Directory.CreateTempSubdirectory("hueline-bench-first-").FullName;
        try
        {
            string rid = RuntimeInformation.RuntimeIdentifier;
            var problem = PublishGameAndBare(root, work, out var gameDir, out var bareDir);
            if (problem != null) return "failed: " + problem;

            var data = Path.Combine(work, "data");
            var game = new Contender { label = "game", file = Path.Combine(gameDir, Exe("Hueline")) };
            game.args.AddRange(new[] { "--data-dir", data, "--size", "540x960", "--seed", "1", "--screenshot", Path.Combine(work, "shot.png") });
            var bare = new Contender { label = "bare window", file = Path.Combine(bareDir, Exe("Hueline.BareWindow")) };
            bare.args.AddRange(new[] { font, "540x960" });
            // The game as `dotnet run` starts it: framework-dependent, compiled as it runs.
            var dev = new Contender { label = "game, dotnet run build", file = Path.Combine(AppContext.BaseDirectory, "Hueline.dll") };
            dev.args.AddRange(game.args);

            var all = new[] { bare, game, dev };
            for (int i = 0; i < Runs + 1; i++)
            {
                foreach (var c in all)
                {
                    // A fresh data folder each time: every run starts as a first start does.
                    if (Directory.Exists(data)) Directory.Delete(data, true);
                    var error = RunOnce(c, out double reported, out double outside);
                    if (error != null) return $"failed: {c.label}: {error}";
                    if (i == 0) continue;   // the first round warms the disk cache
                    c.reported.Add(reported);
                    c.outside.Add(outside);
                }
            }
            double g = game.Median(game.reported), b = bare.Median(bare.reported), d = dev.Median(dev.reported);
            return Environment.NewLine
                + $"  game (published {rid}): median {g:0} ms (min {game.reported.Min():0}, max {game.reported.Max():0}); {game.Median(game.outside):0} ms from Process.Start to its line" + Environment.NewLine
                + $"  bare window:            median {b:0} ms (min {bare.reported.Min():0}, max {bare.reported.Max():0}); {bare.Median(bare.outside):0} ms from Process.Start to its line" + Environment.NewLine
                + $"  ratio game / bare: {g / b:0.00} (target at most {Target:0.00}); {Runs} runs each, taken in turn, 540x960, MSAA 4x" + Environment.NewLine
                + $"  game as `dotnet run` builds it: median {d:0} ms ({d / b:0.00} times the bare window)";
        }
        finally { try { Directory.Delete(work, true); } catch (IOException) { } }
    }

    internal static string Exe(string name) => OperatingSystem.IsWindows() ? name + ".exe" : name;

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
        return Publish(Path.Combine(root, "src", "Hueline.Desktop"), rid, gameDir)
            ?? Publish(Path.Combine(root, "bench", "Hueline.BareWindow"), rid, bareDir);
    }

    private static string Publish(string project, string rid, string output)
    {
        var psi = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "publish", project, "-c", "Release", "-r", rid, "-o", output, "--nologo", "-v", "q" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var outTask = p.StandardOutput.ReadToEndAsync();
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode == 0 ? null : $"dotnet publish {Path.GetFileName(project)} -r {rid} exited with {p.ExitCode}: {(outTask.Result + err).Trim()}";
    }

    private static string DotnetHost()
        => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } d && File.Exists(d) ? d : "dotnet";

    // Runs one start and reads the "First frame presented N ms" line: N as the program measured it
    // from its own process start, and the time from Process.Start until the line arrived.
    private static string RunOnce(Contender c, out double reported, out double outside)
    {
        reported = outside = -1;
        bool managed = c.file.EndsWith(".dll", StringComparison.Ordinal);
        var psi = new ProcessStartInfo(managed ? DotnetHost() : c.file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        if (managed) psi.ArgumentList.Add(c.file);
        foreach (var a in c.args) psi.ArgumentList.Add(a);
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        string line;
        while ((line = p.StandardError.ReadLine()) != null)
        {
            var m = Regex.Match(line, @"First frame presented (\d+) ms");
            if (m.Success && reported < 0) { outside = sw.Elapsed.TotalMilliseconds; reported = double.Parse(m.Groups[1].Value); }
        }
        p.WaitForExit();
        return reported < 0 ? $"exited with {p.ExitCode} before presenting a frame" : null;
    }
}
