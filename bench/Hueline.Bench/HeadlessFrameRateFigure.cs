/*
 * Steps the bench scene headless in a temporary folder, 600 frames untimed and then 20,000 under a
 * stopwatch, and returns the rate and the mean microseconds a frame; the folder is deleted even
 * when a step throws.
 */
using System.Diagnostics;

namespace Hueline.Bench;

/// <summary>Frames per second of the headless loop on the bench scene.</summary>
public sealed class HeadlessFrameRateFigure : IFigure
{
    public string Name => "headless frames/s";

    public string Run()
    {
        var dir = Directory.CreateTempSubdirectory("hueline-bench-").FullName;
        try
        {
            var host = BenchScene.Start(dir);
            host.Step(600);
            const int frames = 20_000;
            var sw = Stopwatch.StartNew();
            host.Step(frames);
            sw.Stop();
            return $"{frames / sw.Elapsed.TotalSeconds:0} frames/s ({sw.Elapsed.TotalMilliseconds * 1000 / frames:0.0} µs a frame, 50 animated objects)";
        }
        finally { Directory.Delete(dir, true); }
    }
}
