using System.Diagnostics;

namespace Hueline.Bench;

/// <summary>
/// The real game asked for a window far beyond the screen (16384x16384, brought within bounds once
/// the monitor is known): wall time to its screenshot and exit, peak memory, and the shot's size.
/// Needs a display.
/// </summary>
public sealed class OversizedWindowFigure : IFigure
{
    public string Name => "oversized window";

    public string Run()
    {
        if (GameProcessStart.NoDisplay is { } no) return no;
        var dir = Directory.CreateTempSubdirectory("hueline-bench-").FullName;
        try
        {
            var shot = Path.Combine(dir, "shot.png");
            var psi = GameProcessStart.With("--data-dir", Path.Combine(dir, "data"), "--size", "16384x16384", "--seed", "1", "--screenshot", shot);
            var wall = Stopwatch.StartNew();
            using var p = Process.Start(psi)!;
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            long peak = 0;
            // The peak is read while the process lives; after it ends there is none to read.
            while (!p.WaitForExit(20))
            {
                try { p.Refresh(); peak = Math.Max(peak, p.PeakWorkingSet64); }
                catch (InvalidOperationException) { break; }
                if (wall.Elapsed.TotalSeconds > 120) { p.Kill(entireProcessTree: true); return "failed: still running after 120 s"; }
            }
            p.WaitForExit();
            double seconds = wall.Elapsed.TotalSeconds;
            if (p.ExitCode != 0 || !File.Exists(shot)) return $"failed: exit {p.ExitCode}";
            var (w, h) = PngSize(shot);
            return $"{seconds:0.00} s to the screenshot and exit, peak {peak / (1024.0 * 1024.0):0} MB, canvas {w}x{h}";
        }
        finally { Directory.Delete(dir, true); }
    }

    private static (int, int) PngSize(string file)
    {
        var b = File.ReadAllBytes(file);
        return (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(16)), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(20)));
    }
}
