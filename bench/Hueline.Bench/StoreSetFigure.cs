using System.Diagnostics;
using Hueline.Engine;

namespace Hueline.Bench;

/// <summary>Cost of one write-through set of the preference store. Target: p99 under 2 ms.</summary>
public sealed class StoreSetFigure : IFigure
{
    public string Name => "store set";

    public string Run()
    {
        var dir = Directory.CreateTempSubdirectory("hueline-bench-").FullName;
        try
        {
            var store = new PreferenceStore(dir, new LogSink());
            // A save file of a player well into the game: levels, gifts, counters.
            for (int i = 0; i < 40; i++) store.SetInt("got" + i, i);
            store.SetFloat("giftProgress", 0.5f);
            const int n = 2000;
            var times = new double[n];
            for (int i = 0; i < n; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                store.SetInt("level", i);
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            Array.Sort(times);
            return $"median {times[n / 2]:0.000} ms, p99 {times[(int)(n * 0.99)]:0.000} ms, max {times[n - 1]:0.000} ms over {n} sets ({new FileInfo(store.path).Length} B file; target p99 < 2 ms)";
        }
        finally { Directory.Delete(dir, true); }
    }
}
