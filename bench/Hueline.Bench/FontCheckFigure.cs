using System.Diagnostics;
using Hueline.Desktop.Rendering;
using Hueline.Engine;

namespace Hueline.Bench;

/// <summary>
/// What checking the system's fonts before the rasteriser reads them costs a start: the font search
/// as the game makes it (fontconfig, then reading and checking the regular and the bold file), and
/// the table check alone on bytes already read. The first call in the process pays for compiling the
/// check; every start makes one such first call, since nothing is remembered between starts.
/// </summary>
public sealed class FontCheckFigure : IFigure
{
    public string Name => "font check";
    private const int Runs = 30;

    public string Run()
    {
        // The files are found without the font search first, so the check's first call is a cold one.
        var files = new[] { Match("sans-serif"), Match("sans-serif:bold") }.Where(f => f != null).Distinct().ToArray();
        if (files.Length == 0) return "skipped: fontconfig found no font";
        var bytes = files.Select(File.ReadAllBytes).ToArray();
        var sw = Stopwatch.StartNew();
        foreach (var b in bytes)
            if (FontCheck.Problem(b, FontCache.GameCodepoints) is { } problem) return "failed: the system's font is refused: " + problem;
        double firstCheck = sw.Elapsed.TotalMilliseconds;

        sw.Restart();
        FontLocator.Find(null, new LogSink());
        double firstFind = sw.Elapsed.TotalMilliseconds;

        sw.Restart();
        foreach (var f in files) FontLocator.Problem(f, out _);
        double firstRead = sw.Elapsed.TotalMilliseconds;

        var find = new List<double>();
        var check = new List<double>();
        var read = new List<double>();
        for (int i = 0; i < Runs; i++)
        {
            sw.Restart();
            FontLocator.Find(null, new LogSink());
            find.Add(sw.Elapsed.TotalMilliseconds);
            sw.Restart();
            foreach (var f in files) FontLocator.Problem(f, out _);
            read.Add(sw.Elapsed.TotalMilliseconds);
            sw.Restart();
            foreach (var b in bytes) FontCheck.Problem(b, FontCache.GameCodepoints);
            check.Add(sw.Elapsed.TotalMilliseconds);
        }
        long size = bytes.Sum(b => (long)b.Length);
        return Environment.NewLine
            + $"  fonts: {string.Join(", ", files.Select(Path.GetFileName))} ({size / 1024} KiB)" + Environment.NewLine
            + $"  font search with the check (fontconfig included), first in the process: {firstFind:0.0} ms; later: median {Median(find):0.0} ms" + Environment.NewLine
            + $"  reading and checking the files: first after that {firstRead:0.00} ms, later median {Median(read):0.00} ms" + Environment.NewLine
            + $"  the table check alone (bytes in memory): first in the process {firstCheck:0.00} ms, later median {Median(check):0.00} ms for both";
    }

    private static string Match(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-f", "%{file}", pattern }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var file = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit();
            return p.ExitCode == 0 && File.Exists(file) ? file : null;
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
    }

    private static double Median(List<double> l)
    {
        var s = l.OrderBy(v => v).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }
}
