using System.Diagnostics;
using Hueline.Engine.Hosting;
using Hueline.Game.Level;
using Hueline.Game.Scenes;

namespace Hueline.Bench;

/// <summary>
/// The win panel's gift cards: the cost of the frame that shows the panel and makes its three cards
/// (with the frame after, where they take their first step), and what a frame of the panel
/// allocates once the bars have settled. Target for the second: 0.
/// </summary>
public sealed class GiftShelfFigure : IFigure
{
    public string Name => "gift cards";

    public string Run()
    {
        string dir = Path.Combine(Path.GetTempPath(), "hueline-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var host = HeadlessHost.Start(dir, 1, SceneCatalog.Register, SceneCatalog.GameAssembly);
            host.store.SetInt("gamefirstopen", 1);
            host.store.SetInt("thumb", 1);
            const int wins = 60;
            double ms = 0, worst = 0;
            long bytes = 0;
            for (int i = 0; i < wins + 5; i++)
            {
                // Stored level 13 after the win: a progressing, a locked and a filling card.
                host.store.SetInt("level", 12);
                host.store.SetFloat("l12", 0f);
                host.store.SetFloat("l5", 1f);
                host.LoadScene(SceneCatalog.Game);
                if (!host.StepUntil(() => GameManager.isGameOn, 5f)) return "failed: the round did not start";
                WinLose.isWin = true;
                long before = GC.GetAllocatedBytesForCurrentThread();
                var sw = Stopwatch.StartNew();
                host.Step(2);
                sw.Stop();
                long after = GC.GetAllocatedBytesForCurrentThread();
                if (i < 5) continue; // warm-up
                ms += sw.Elapsed.TotalMilliseconds;
                worst = Math.Max(worst, sw.Elapsed.TotalMilliseconds);
                bytes += after - before;
            }
            host.StepSeconds(2f); // the bars settle
            const int frames = 10_000;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            host.Step(frames);
            long steady = GC.GetAllocatedBytesForCurrentThread() - b0;
            return $"panel shown with 3 cards: {ms / wins:0.###} ms mean, {worst:0.###} ms worst, {bytes / wins / 1024.0:0.#} KiB " +
                   $"(over {wins} wins); settled panel {steady / (double)frames:0.##} B/frame (target 0)";
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch { }
        }
    }
}
