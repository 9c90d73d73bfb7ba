using Hueline.Desktop.Rendering;
using Hueline.Desktop.Services;
using Hueline.Desktop.Window;
using Hueline.Engine;
using EngineServices = Hueline.Engine.Services.Platform;

namespace Hueline.Desktop;

public static class Program
{
    /// <summary>With --screenshot: the canvas is written once the scene has settled this long.</summary>
    public const double ScreenshotAfterSeconds = 1.0;
    public const int ScreenshotAfterFrames = 10;

    public static int Main(string[] args)
    {
        CrashReport.WatchOtherThreads();
        try { return Run(args); }
        catch (Exception e) when (CrashReport.Report(e)) { return CrashReport.ExitCode; }
    }

    private static int Run(string[] args)
    {
        var options = DesktopOptions.Parse(args, Console.Out, Console.Error, out int exitCode);
        if (options == null) return exitCode;

        // Raylib kills the process without a display; say so plainly instead.
        var problem = WindowHost.DisplayProblem();
        if (problem != null)
        {
            Console.Error.WriteLine(problem);
            return 1;
        }

        var bootLog = new LogSink();
        var dataDir = options.dataDir ?? PreferenceStore.DefaultFolder();
        var store = new PreferenceStore(dataDir, bootLog);
        int seed = options.seed ?? unchecked((int)DateTime.UtcNow.Ticks);
        var links = new LinkOpener(bootLog, LinkOpener.CurrentOs);
        var runtime = new Runtime(store, seed, new DesktopPlatform(options.offline, links));
        var log = runtime.log;
        log.writer = WriteLine;
        // Lines written before the run existed (the save file's) join its log; later ones follow.
        foreach (var l in bootLog.Lines) Forward(log, l);
        bootLog.writer = l => Forward(log, l);
        CrashReport.Watch(dataDir, log);

        log.Info($"Data folder: {dataDir}; seed {seed}");
        Hueline.Game.Shell.BuildSettings.LoadFrom(AppContext.BaseDirectory, log);
        EngineServices.haptics = new GamepadHaptics();
        EngineServices.analytics = new JsonLinesAnalytics(dataDir, log);
        EngineServices.secondAds = new DesktopSecondAdNetwork();
        EngineServices.ads = new Hueline.Game.Ads.House.HouseAdvertising
        {
            loadSeconds = Hueline.Game.Shell.BuildSettings.adLoadSeconds,
            failure = options.adFailure,
        };
        EngineServices.review = new Hueline.Game.Ads.House.RatingDialogReview(() => Hueline.Game.Shell.BuildSettings.reviewUrl);

        var settings = new WindowSettings
        {
            size = options.size,
            fullscreen = options.fullscreen,
            fontFile = FontLocator.ConfiguredFile(AppContext.BaseDirectory, log),
        };
        using var host = new WindowHost(settings, log);
        if (!host.Open()) return 1;
        Hueline.Game.GameApp.Boot(runtime);

        if (options.screenshot == null)
        {
            host.Run(runtime, CrashReport.TestHook());
            return 0;
        }

        bool written = false;
        long frames = 0;
        double startedAt = -1;
        host.Run(runtime, rt =>
        {
            frames++;
            if (startedAt < 0) startedAt = rt.realTime;
            if (frames < ScreenshotAfterFrames || rt.realTime - startedAt < ScreenshotAfterSeconds) return true;
            written = host.SaveCanvasPng(options.screenshot);
            return false;
        });
        return written ? 0 : 1;
    }

    private static void Forward(LogSink to, LogLine l)
    {
        if (l.level == LogLevel.Error) to.Error(l.text);
        else to.Info(l.text);
    }

    private static void WriteLine(LogLine l)
        => Console.Error.WriteLine((l.level == LogLevel.Error ? "[error] " : "[info] ") + l.text);
}
