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
        StartTrace.Mark("main");
        ParentConsole.Attach();
        CHeap.MapLargeBlocks();
        CrashReport.WatchOtherThreads();
        StartTrace.Mark("crash watch");
        try { return Run(args); }
        catch (Exception e) when (CrashReport.Report(e)) { return CrashReport.ExitCode; }
    }

    private static int Run(string[] args)
    {
        var options = DesktopOptions.Parse(args, Console.Out, Console.Error, out int exitCode);
        if (options == null) return exitCode;

        // Needs no window, so no display either.
        if (options.desktopEntry != null)
        {
            WindowHost.QuietLibraryLog(new LogSink { writer = WriteLine });
            var failed = Install.DesktopEntry.Write(options.desktopEntry);
            if (failed != null) { Console.Error.WriteLine($"[error] The desktop entry could not be written to {options.desktopEntry}: {failed}"); return 1; }
            Console.Error.WriteLine($"[info] Desktop entry written: {Path.Combine(options.desktopEntry, Install.DesktopEntry.EntryFile)}");
            return 0;
        }

        if (options.replay != null) return ReplayRun.Play(options, Console.Out, WriteLine);

        StartTrace.Mark("options");
        // Opening the window loads a few large libraries; they load meanwhile.
        Window.GlPreload.Start();
        // Raylib kills the process without a display; say so plainly instead.
        var problem = WindowHost.DisplayProblem();
        StartTrace.Mark("display");
        if (problem != null)
        {
            Console.Error.WriteLine(problem);
            FatalNotice.Show(problem);
            return 1;
        }

        // Before the save file is read or anything is written: a second copy on the same folder
        // would write its old progress over the first one's.
        var dataDir = options.dataDir ?? PreferenceStore.DefaultFolder();
        var bootLog = new LogSink();
        var taken = DataFolderLock.TryTake(dataDir, out var folderLock, out var lockProblem);
        if (taken == DataFolderLock.Outcome.HeldElsewhere)
        {
            var line = DataFolderLock.AlreadyRunningLine(dataDir);
            Console.Error.WriteLine(line);
            // Windows has no console to read the line in: the box where a message box is at hand, else a small window.
            if (OperatingSystem.IsWindows()) FatalNotice.Show(line);
            else NoticeWindow.Show("Hueline", line);
            return DataFolderLock.AlreadyRunningExitCode;
        }
        if (taken == DataFolderLock.Outcome.Unavailable)
            bootLog.Error($"The data folder {dataDir} could not be locked ({lockProblem}); a second copy of the game on it would not be stopped.");
        using var heldLock = folderLock;
        StartTrace.Mark("lock");

        // The recording's file is opened before the window, so a path that cannot be written stops the game at once.
        Stream recording = null;
        if (options.record != null)
        {
            try { recording = new FileStream(options.record, FileMode.Create, FileAccess.ReadWrite, FileShare.Read); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                Console.Error.WriteLine($"[error] The recording cannot be written to {options.record}: {e.Message}");
                return 1;
            }
        }

        // Without a size asked for, the window opens as the last run left it; --windowed and
        // --fullscreen still say how it opens.
        var memory = new WindowMemory(dataDir, bootLog);
        var left = options.size == null ? memory.Read() : null;
        var settings = new WindowSettings
        {
            size = options.size,
            fullscreen = options.fullscreen || (left?.fullscreen == true && !options.windowed),
            remembered = left,
            memory = memory,
        };
        WindowHost.QuietLibraryLog(bootLog);
        StartTrace.Mark("window memory");
        // Opening the window takes a few hundred milliseconds of the window's thread. Everything else
        // the first frame needs (save file, settings, services, the first scene stepped once, its
        // fonts rasterised) is made meanwhile on a worker; the window's thread only draws it.
        var prepared = new TaskCompletionSource<Prepared>();
        // A thread of its own: starting the thread pool would cost the window's thread a few milliseconds.
        new Thread(() =>
        {
            try { prepared.SetResult(PrepareRun(options, dataDir, settings, bootLog, recording)); }
            catch (Exception e) { prepared.SetException(e); }   // rethrown on the window's thread, where crashes are reported
        }) { IsBackground = true, Name = "start-up" }.Start();
        StartTrace.Mark("worker started");
        using var host = new WindowHost(settings, bootLog);
        if (!host.Open(() => prepared.Task.GetAwaiter().GetResult().fonts)) return 1;
        var ready = prepared.Task.GetAwaiter().GetResult();
        var runtime = ready.runtime;
        IconImage.SetWindowIcon(ready.icon, IconImage.WindowSize);
        StartTrace.Mark("icon");
        // A recording ends with its end line only when the run ended as it should.
        using var recorder = runtime.recorder;

        if (options.screenshot == null)
        {
            host.Run(runtime, CrashReport.TestHook(), firstFrameStepped: true);
            recorder.Close();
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
        }, firstFrameStepped: true);
        recorder.Close();
        return written ? 0 : 1;
    }

    private sealed record Prepared(Runtime runtime, FontCache fonts, byte[] icon);

    // Off the window's thread, before the window has opened: nothing here may draw.
    private static Prepared PrepareRun(DesktopOptions options, string dataDir, WindowSettings settings, LogSink bootLog, Stream recording)
    {
        // The save file and settings as the run found them, for its replay: read before the store may set the file aside.
        StartTrace.Mark("worker");
        var header = new Hueline.Engine.Replays.ReplayHeader
        {
            gameVersion = DesktopOptions.Version,
            save = Hueline.Engine.Replays.ReplayHeader.ReadStartFile(Path.Combine(dataDir, PreferenceStore.FileName), PreferenceStore.MaxFileBytes),
            settings = Hueline.Engine.Replays.ReplayHeader.ReadStartFile(Path.Combine(AppContext.BaseDirectory, Hueline.Game.Shell.BuildSettings.FileName), Hueline.Game.Shell.BuildSettings.MaxFileBytes),
        };
        header.options.AddRange(options.playWords);
        StartTrace.Mark("start files");
        var store = new PreferenceStore(dataDir, bootLog);
        StartTrace.Mark("save file");
        int seed = options.seed ?? unchecked((int)DateTime.UtcNow.Ticks);
        var links = new LinkOpener(bootLog, LinkOpener.CurrentOs);
        var runtime = new Runtime(store, seed, new DesktopPlatform(options.offline, links));
        var log = runtime.log;
        log.writer = WriteLine;
        // Lines written before the run existed (the save file's, the window's) join its log; later ones follow.
        bootLog.ForwardTo(log, Forward);
        CrashReport.Watch(dataDir, log);
        // Every run is recorded, into a temporary file unless asked for one: a crash report comes with the replay of its run.
        var recorder = Hueline.Engine.Replays.ReplayRecorder.Attach(runtime, recording ?? RunRecording(), header, flushEveryFrame: recording != null);
        CrashReport.Watch(runtime, recorder);
        StartTrace.Mark("recorder");

        log.Info($"Data folder: {dataDir}; seed {seed}");
        if (options.record != null) log.Info("Recording into " + options.record);
        Hueline.Game.Shell.BuildSettings.LoadFrom(AppContext.BaseDirectory, log);
        EngineServices.haptics = new GamepadHaptics();
        InstallServices(runtime, dataDir, log, options);
        StartTrace.Mark("services");
        var fonts = FontCache.Find(FontLocator.ConfiguredFile(AppContext.BaseDirectory, log), log);
        StartTrace.Mark("fonts found");

        Hueline.Game.GameApp.Boot(runtime);
        StartTrace.Mark("boot");
        runtime.Frame(0f);
        StartTrace.Mark("frame stepped");
        fonts.Prepare(runtime.Roots, WindowHost.ExpectedScale(settings));
        StartTrace.Mark("fonts rasterised");
        return new Prepared(runtime, fonts, Hueline.Game.Art.AppIcon.Rgba(IconImage.WindowSize));
    }

    /// <summary>
    /// Where a run's recording goes when no file was asked for: a temporary file that no one else
    /// sees and that goes with the process, however it ends (on Linux and macOS its name is removed
    /// at once, the open handle keeps it; Windows removes it when the handle closes). Writing to it
    /// costs the frame no managed memory, and a long run does not grow the game. Memory when there is
    /// no temporary folder to write to.
    /// </summary>
    private static Stream RunRecording()
    {
        try
        {
            var path = Path.Combine(Path.GetTempPath(), $"hueline-run-{Environment.ProcessId}-{Guid.NewGuid():N}" + Hueline.Engine.Replays.ReplayFormat.Extension);
            var fs = new FileStream(path, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None, 16 * 1024, FileOptions.DeleteOnClose);
            if (!OperatingSystem.IsWindows())
            {
                try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
            return fs;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return new Hueline.Engine.Replays.ChunkStream();
        }
    }

    /// <summary>The services a run of the game has, live or replayed; the analytics clock is the run's own.</summary>
    internal static void InstallServices(Runtime runtime, string dataDir, LogSink log, DesktopOptions options)
    {
        EngineServices.analytics = new JsonLinesAnalytics(dataDir, log) { clock = () => runtime.UtcNow };
        EngineServices.secondAds = new DesktopSecondAdNetwork();
        EngineServices.ads = new Hueline.Game.Ads.House.HouseAdvertising
        {
            loadSeconds = Hueline.Game.Shell.BuildSettings.adLoadSeconds,
            failure = options.adFailure,
        };
        EngineServices.review = new Hueline.Game.Ads.House.RatingDialogReview(() => Hueline.Game.Shell.BuildSettings.reviewUrl);
    }

    internal static void Forward(LogSink to, LogLine l) => to.Write(l);

    internal static void WriteLine(LogLine l) => Console.Error.WriteLine(l.Prefix + l.text);
}
