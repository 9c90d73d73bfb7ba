using System.Diagnostics;

namespace Hueline.Bench;

/// <summary>
/// Memory over a long session of level rounds, played headless by the level autoplayer: what
/// stays alive after a full collection, what the managed heap has committed, and the process's
/// resident set, at a few points. A session settles when the later points match the earlier ones.
/// The window's own memory (fonts, textures, the C heap) is measured in a real window, with
/// HUELINE_TRACE_MEMORY (README).
/// </summary>
public sealed class MemoryOverRoundsFigure : IFigure
{
    public string Name => "memory over rounds";
    private static readonly int[] Points = { 10, 50, 200, 500 };

    public string Run()
    {
        var lines = new List<string>();
        DataFolders.OnDisk(dir =>
        {
            var host = LevelRoundFigures.StartAutoplay(dir, 4);
            int rounds = 0, sinceLast = 0;
            long frames = 0;
            foreach (var point in Points)
            {
                while (rounds < point) { LevelRoundFigures.Act(host, ref sinceLast, ref rounds); frames++; }
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
                long live = GC.GetTotalMemory(false);
                var info = GC.GetGCMemoryInfo();
                using var self = Process.GetCurrentProcess();
                lines.Add($"  after {point,3} rounds ({frames / 60.0 / 60.0:0.0} min of play, {host.runtime.sceneLoadCount} scene loads): "
                    + $"{live / 1048576.0:0.00} MiB alive, {info.TotalCommittedBytes / 1048576.0:0.0} MiB committed, resident {self.WorkingSet64 / 1048576.0:0} MiB");
            }
        });
        return Environment.NewLine + string.Join(Environment.NewLine, lines);
    }
}
