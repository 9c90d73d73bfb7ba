namespace Hueline.Bench;

/// <summary>Managed bytes allocated per frame of the headless loop once the scene is warm. Target: 0.</summary>
public sealed class SteadyFrameAllocationFigure : IFigure
{
    public string Name => "bytes per steady frame";

    public string Run()
    {
        var dir = Directory.CreateTempSubdirectory("hueline-bench-").FullName;
        try
        {
            var host = BenchScene.Start(dir);
            host.Step(600);   // warm: every sequence and animation has run its course at least once
            const int frames = 10_000;
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(frames);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            return $"{bytes / (double)frames:0.##} B/frame ({bytes} B over {frames} frames; target 0)";
        }
        finally { Directory.Delete(dir, true); }
    }
}
