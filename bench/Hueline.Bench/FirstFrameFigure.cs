using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Hueline.Bench;

/// <summary>
/// Process start to the first presented frame of the real game (started with --screenshot, which
/// makes it exit by itself). Target: under 400 ms. Needs a display.
/// </summary>
public sealed class FirstFrameFigure : IFigure
{
    public string Name => "first frame";
    private const int Runs = 5;

    public string Run()
    {
        if (GameProcessStart.NoDisplay is { } no) return no;
        var inside = new List<double>();
        var outside = new List<double>();
        for (int i = 0; i < Runs + 1; i++)
        {
            var dir = Directory.CreateTempSubdirectory("hueline-bench-").FullName;
            try
            {
                var psi = GameProcessStart.With("--data-dir", dir, "--size", "540x960", "--seed", "1", "--screenshot", Path.Combine(dir, "shot.png"));
                var sw = Stopwatch.StartNew();
                using var p = Process.Start(psi)!;
                double seenAt = -1, reported = -1;
                p.OutputDataReceived += (_, _) => { };
                p.BeginOutputReadLine();
                string line;
                while ((line = p.StandardError.ReadLine()) != null)
                {
                    var m = Regex.Match(line, @"First frame presented (\d+) ms");
                    if (m.Success && seenAt < 0) { seenAt = sw.Elapsed.TotalMilliseconds; reported = double.Parse(m.Groups[1].Value); }
                }
                p.WaitForExit();
                if (reported < 0) return $"failed: the game exited with {p.ExitCode} before presenting a frame";
                if (i == 0) continue;   // the first run warms the disk cache
                inside.Add(reported);
                outside.Add(seenAt);
            }
            finally { Directory.Delete(dir, true); }
        }
        inside.Sort();
        outside.Sort();
        return $"median {inside[Runs / 2]:0} ms as the game measures it (min {inside[0]:0}, max {inside[^1]:0}); "
            + $"{outside[Runs / 2]:0} ms from Process.Start to its log line; {Runs} runs, 540x960, MSAA 4x; target < 400 ms";
    }
}
