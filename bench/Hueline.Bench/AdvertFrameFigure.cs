using Hueline.Engine.Hosting;
using Hueline.Engine.Services;
using Hueline.Game.Ads.House;
using Hueline.Game.Scenes;

namespace Hueline.Bench;

/// <summary>
/// Managed bytes allocated per frame while a house rewarded advert runs over the main menu: its
/// bar fills every frame and its text changes each second. Target: 0.
/// </summary>
public sealed class AdvertFrameFigure : IFigure
{
    public string Name => "bytes per advert frame";

    public string Run()
    {
        var dir = Directory.CreateTempSubdirectory("hueline-bench-").FullName;
        try
        {
            var host = HeadlessHost.Start(dir, 1, SceneCatalog.Register, SceneCatalog.GameAssembly);
            host.store.SetInt("policy", 1);
            var ads = new HouseAdvertising { loadSeconds = 0f };
            Platform.ads = ads;
            host.LoadScene(SceneCatalog.MainMenu);
            host.Step(120);
            Advert ad = null;
            ads.Load(AdKind.Rewarded, "bench", (a, _) => ad = a);
            host.Step(2);
            if (ad == null) return "failed: no advert loaded";
            ad.Show(() => { });
            host.Step(20);
            const int frames = 240; // inside the five seconds of the bar
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(frames);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            return $"{bytes / (double)frames:0.##} B/frame ({bytes} B over {frames} frames; target 0)";
        }
        finally { Directory.Delete(dir, true); }
    }
}
