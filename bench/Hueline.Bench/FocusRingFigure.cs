using System.Diagnostics;
using Hueline.Engine.Hosting;
using Hueline.Engine.Input;
using Hueline.Game.Level;
using Hueline.Game.Scenes;

namespace Hueline.Bench;

/// <summary>
/// The focus ring on the win panel with a full gift card: what a frame allocates while the ring is
/// shown and resting, what a Tab allocates and costs, and what a frame of play allocates with the
/// ring in use but nowhere to sit (it looks for a button every frame there). Target for the bytes: 0.
/// </summary>
public sealed class FocusRingFigure : IFigure
{
    public string Name => "focus ring";

    public string Run()
    {
        string dir = Path.Combine(Path.GetTempPath(), "hueline-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var host = HeadlessHost.Start(dir, 1, SceneCatalog.Register, SceneCatalog.GameAssembly);
            host.store.SetInt("gamefirstopen", 1);
            host.store.SetInt("thumb", 1);
            host.store.SetInt("level", 8);
            host.store.SetFloat("l5", 2f);
            host.LoadScene(SceneCatalog.Game);
            if (!host.StepUntil(() => GameManager.isGameOn, 5f)) return "failed: the round did not start";
            WinLose.isWin = true;
            host.StepSeconds(3f);
            host.PressKey(Key.Tab);
            if (host.Focused == null) return "failed: no ring on the win panel";
            for (int i = 0; i < 20; i++) host.PressKey(Key.Tab);   // warm
            const int frames = 5000;
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(frames);
            long resting = GC.GetAllocatedBytesForCurrentThread() - before;

            const int tabs = 2000;
            before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < tabs; i++) host.PressKey(Key.Tab);
            sw.Stop();
            long tabBytes = GC.GetAllocatedBytesForCurrentThread() - before;

            // Into the next level with the ring still in use: in play it has nowhere to sit.
            while (host.Focused.name != "Main") host.PressKey(Key.Tab);
            host.PressKey(Key.Enter);
            if (!host.StepUntil(() => !WinLose.isWin && GameManager.isGameOn, 6f)) return "failed: the next level did not start";
            // Shorter than the level's clock, so the round is still on at the end.
            const int playFrames = 900;
            host.Step(60);
            before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(playFrames);
            long inPlay = GC.GetAllocatedBytesForCurrentThread() - before;
            if (!GameManager.isGameOn || !host.runtime.focus.shown || host.Focused != null) return $"failed: the ring was not in use in play (shown {host.runtime.focus.shown}, on {host.Focused?.Path})";
            return $"resting {resting / (double)frames:0.##} B/frame, play {inPlay / (double)playFrames:0.##} B/frame, " +
                   $"Tab {tabBytes / (double)tabs:0.##} B and {sw.Elapsed.TotalMilliseconds * 1000 / tabs:0.0} µs for its two frames (target 0 B)";
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }
}
