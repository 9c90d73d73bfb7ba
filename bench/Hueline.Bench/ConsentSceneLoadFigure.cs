using System.Diagnostics;

namespace Hueline.Bench;

/// <summary>
/// Processor time the real game takes while it waits on its first screen (the policy scene), as
/// cores kept busy over a few seconds of wall time. A frame cap shows here: an uncapped loop on a
/// display without vertical sync keeps a core and the software renderer's threads busy. Needs a display.
/// </summary>
public sealed class ConsentSceneLoadFigure : IFigure
{
    public string Name => "policy screen load";
    private const double SampleSeconds = 3.0;

    public string Run()
    {
        if (GameProcessStart.NoDisplay is { } no) return no;
        var dir = Directory.CreateTempSubdirectory("hueline-bench-").FullName;
        try
        {
            var psi = GameProcessStart.With("--data-dir", dir, "--size", "540x960", "--seed", "1");
            using var p = Process.Start(psi)!;
            var shown = new ManualResetEventSlim();
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, e) => { if (e.Data != null && e.Data.Contains("First frame presented", StringComparison.Ordinal)) shown.Set(); };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            try
            {
                if (!shown.Wait(30000)) return "failed: no first frame within 30 s";
                Thread.Sleep(1000);   // start-up work is over
                var cpu0 = p.TotalProcessorTime;
                var wall = Stopwatch.StartNew();
                Thread.Sleep(TimeSpan.FromSeconds(SampleSeconds));
                double cores = (p.TotalProcessorTime - cpu0).TotalSeconds / wall.Elapsed.TotalSeconds;
                return $"{cores:0.00} cores busy on the policy screen ({SampleSeconds:0} s sampled, 540x960, MSAA 4x)";
            }
            finally
            {
                if (!p.HasExited) p.Kill(entireProcessTree: true);
                p.WaitForExit();
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}
