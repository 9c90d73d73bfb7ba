using System.Diagnostics;
using Hueline.Desktop.Audio;
using Hueline.Desktop.Rendering;
using Hueline.Engine;
using Raylib_cs;

namespace Hueline.Desktop.Window;

/// <summary>How the window opens.</summary>
public sealed class WindowSettings
{
    public string title = "Hueline";
    /// <summary>Window size in pixels, brought within the monitor and the minimum as the window opens; null fits a portrait window to the monitor.</summary>
    public (int width, int height)? size;
    public bool fullscreen;
    /// <summary>When above 0, every frame advances by this many seconds instead of the real step (scripted runs).</summary>
    public float fixedStep;
    /// <summary>A TrueType file to use before the system's fonts.</summary>
    public string fontFile;
    /// <summary>Where an earlier run left the window; used when no size was asked for.</summary>
    public WindowPlace? remembered;
    /// <summary>Keeps the window's place for the next run; null remembers nothing.</summary>
    public WindowMemory memory;
}

/// <summary>
/// Runs an application run in a real window: feeds mouse, keys, gamepads and focus to the engine,
/// steps the frame loop, draws the tree with the canvas fitted into the window, and plays its sound.
/// A tool can pass a per-frame hook and save the canvas as a PNG from it.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private readonly WindowSettings settings;
    private readonly LogSink log;
    private FontCache fonts;
    private CanvasRenderer renderer;
    private AudioOut audio;
    private readonly InputFeed input;
    private readonly LogSink trace;
    /// <summary>Set to "1" to log every mouse press and release (in canvas units), key change, focus change and button press.</summary>
    public const string TraceInputVariable = "HUELINE_TRACE_INPUT";
    /// <summary>Set to a number of seconds to log the process's memory that often (resident set, managed heap, malloc, fonts).</summary>
    public const string TraceMemoryVariable = "HUELINE_TRACE_MEMORY";
    private readonly double memoryEvery;
    private double memoryNext;
    private CanvasFit fit;
    private bool open, insideFrame;
    private string pendingShot;
    private int appliedFps = int.MinValue, appliedVsync = int.MinValue, appliedIcon;

    private static bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public WindowHost(WindowSettings settings, LogSink log)
    {
        this.settings = settings;
        this.log = log;
        trace = Environment.GetEnvironmentVariable(TraceInputVariable) == "1" ? log : null;
        input = new InputFeed(trace);
        if (double.TryParse(Environment.GetEnvironmentVariable(TraceMemoryVariable), System.Globalization.CultureInfo.InvariantCulture, out var every) && every > 0)
            memoryEvery = every;
    }

    /// <summary>Why no window can be opened here (no display, or one that does not open), or null when one can.</summary>
    public static string DisplayProblem()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "Hueline cannot open its window: no display was found (DISPLAY is not set). "
                + "Run it in a desktop session, or under xvfb-run for tests.";
        // Raylib ends the process natively on a display it cannot open.
        var problem = X11Display.Problem(display);
        return problem == null ? null : $"Hueline cannot open its window: {problem}.";
    }

    /// <summary>The canvas's place in the window, as of the last frame.</summary>
    public CanvasFit Fit => fit;

    /// <summary>
    /// Keeps raylib's own log to warnings and errors and, given a log, prints them as its lines;
    /// safe to call before the window opens.
    /// </summary>
    public static void QuietLibraryLog(LogSink into = null)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (into != null) LibraryLog.RouteTo(into);
    }

    /// <summary>
    /// Opens the window; false (with a log line) when it could not be opened. The fonts may come
    /// from work done while the window opens (called once it is open); without it they are looked
    /// for meanwhile.
    /// </summary>
    public bool Open(Func<FontCache> fontsReady = null)
    {
        var problem = DisplayProblem();
        if (problem != null) { log.Error(problem); return false; }

        if (fontsReady == null)
        {
            // Asking fontconfig takes a few tens of milliseconds: let it overlap the window's creation.
            var search = Task.Run(() => FontCache.Find(settings.fontFile, log));
            fontsReady = () => search.GetAwaiter().GetResult();
        }
        QuietLibraryLog(log);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow | ConfigFlags.VSyncHint);
        var start = StartSize(settings);
        StartTrace.Mark("init window");
        Raylib.InitWindow(start.width, start.height, settings.title);
        StartTrace.Mark("window made");
        if (!Raylib.IsWindowReady())
        {
            const string cannot = "Hueline cannot open its window: the display did not accept it (is the X server running?).";
            log.Error(cannot);
            FatalNotice.Show(cannot);
            return false;
        }
        open = true;
        appliedVsync = 1;
        Raylib.SetExitKey(KeyboardKey.Null);       // Escape is the game's back key
        Raylib.SetWindowMinSize(WindowBounds.MinWidth, WindowBounds.MinHeight);
        if (settings.size != null) KeepWithinMonitor(settings.size.Value, start);
        else if (settings.remembered is { } left) PlaceAsLeft(left);
        else FitToMonitor();
        StartTrace.Mark("bounds");
        // While the window is hidden no click can reach it yet, nor fall between two ways of reading.
        input.StartButtonQueue(log);
        StartTrace.Mark("button queue");
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (settings.fullscreen) SetFullscreen(true);
        StartTrace.Mark("shown");

        fonts = fontsReady();
        StartTrace.Mark("fonts ready");
        renderer = new CanvasRenderer(fonts, log);
        fit = new CanvasFit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        return true;
    }

    /// <summary>The window's size before it is fitted to the monitor.</summary>
    public static readonly (int width, int height) DefaultSize = (540, 960);

    /// <summary>The canvas scale the window will most likely open at, known before it opens (for fonts rasterised ahead).</summary>
    public static float ExpectedScale(WindowSettings settings)
    {
        var (w, h) = StartSize(settings);
        return new CanvasFit(w, h).scale;
    }

    // The size asked for, else the one the last run left, held to a common monitor until the real one is known.
    private static (int width, int height) StartSize(WindowSettings settings)
    {
        if (settings.size is { } asked) return WindowBounds.Provisional(asked);
        if (settings.remembered is { } left) return WindowBounds.Provisional((left.width, left.height));
        return DefaultSize;
    }

    /// <summary>Whether the window is full screen now.</summary>
    public static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Full screen on or off; asking for the state it is in changes nothing.</summary>
    public static void SetFullscreen(bool on)
    {
        if (IsFullscreen != on) Raylib.ToggleBorderlessWindowed();
    }

    // The window as an earlier run left it, on a monitor that exists now.
    private void PlaceAsLeft(WindowPlace left)
    {
        int n = Raylib.GetMonitorCount();
        var monitors = new List<WindowBounds.Monitor>(n);
        for (int i = 0; i < n; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            int mw = Raylib.GetMonitorWidth(i), mh = Raylib.GetMonitorHeight(i);
            if (mw > 0 && mh > 0) monitors.Add(new WindowBounds.Monitor((int)at.X, (int)at.Y, mw, mh));
        }
        var (x, y, w, h, moved) = WindowBounds.Place(left.x, left.y, left.width, left.height, monitors);
        if (moved)
            log.Info($"The window was left at {left.width}x{left.height} at {left.x},{left.y}, which no monitor now holds whole: it opens at {w}x{h} at {x},{y}.");
        Raylib.SetWindowSize(w, h);
        Raylib.SetWindowPosition(x, y);
    }

    private static void FitToMonitor()
    {
        int m = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
        if (mw <= 0 || mh <= 0) return;
        int h = (int)(mh * 0.85f);
        int w = h * 9 / 16;
        if (w > mw) { w = (int)(mw * 0.85f); h = w * 16 / 9; }
        Raylib.SetWindowSize(w, h);
        Raylib.SetWindowPosition((mw - w) / 2, (mh - h) / 2);
    }

    // Window managers do not all hold a window to its minimum or to the screen (a bare X server
    // holds it to neither), so a requested size is brought within bounds here.
    private void KeepWithinMonitor((int width, int height) requested, (int width, int height) opened)
    {
        int m = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
        var bounded = WindowBounds.Bound(requested, mw, mh);
        if (bounded != requested) log.Info(WindowBounds.Describe(requested, bounded, mw, mh));
        if (bounded == opened) return;
        Raylib.SetWindowSize(bounded.width, bounded.height);
        if (mw > 0 && mh > 0)
        {
            var at = Raylib.GetMonitorPosition(m);
            Raylib.SetWindowPosition((int)at.X + (mw - bounded.width) / 2, (int)at.Y + (mh - bounded.height) / 2);
        }
    }

    /// <summary>
    /// Runs frames until the window is closed, the game quits, or the hook returns false. The hook
    /// runs once a frame after the frame is drawn, before it is shown. When the run's first frame
    /// was already stepped (while the window opened), the first pass only draws it. A replay steps
    /// the run itself (<paramref name="stepFrame"/>, false once it has no more frames): the window's
    /// own input, focus and clock are then left unread.
    /// </summary>
    public void Run(Runtime rt, Func<Runtime, bool> frameHook = null, bool firstFrameStepped = false, Func<Runtime, bool> stepFrame = null)
    {
        if (!open) throw new InvalidOperationException("Open the window first.");
        rt.MakeCurrent();
        rt.trace = trace;
        var clock = Stopwatch.StartNew();
        double last = 0;
        bool focused = true, firstShown = false;
        rt.fullScreen = IsFullScreen;
        int loads = 0;
        long presses = rt.buttonPresses;
        Hueline.Engine.Ui.Button ringed = null;

        while (!Raylib.WindowShouldClose() && !rt.quitRequested)
        {
            // The first frame is shown as soon as it is drawn, not held back to the frame cap
            // (raylib would count the time since the window opened as that frame's and wait out the rest).
            if (firstShown) ApplyFrameSettings(rt);
            int rw = Raylib.GetRenderWidth(), rh = Raylib.GetRenderHeight();
            int sw = Math.Max(1, Raylib.GetScreenWidth()), sh = Math.Max(1, Raylib.GetScreenHeight());
            fit = new CanvasFit(rw, rh);

            if (firstFrameStepped) firstFrameStepped = false;
            else if (stepFrame != null)
            {
                if (!stepFrame(rt)) break;
            }
            else
            {
                rt.input.WindowResized(rw, rh);
                input.Feed(rt, fit, rw / (float)sw, rh / (float)sh);
                InputFeed.FeedPointerPosition(rt, fit, rw / (float)sw, rh / (float)sh);
                if (input.toggleFullscreen) Raylib.ToggleBorderlessWindowed();
                if (settings.memory != null) Remember(clock.Elapsed.TotalSeconds);
                // The game's own switch asks for a state; F11 above toggles whatever the state is.
                if (rt.fullScreenAsked)
                {
                    rt.fullScreenAsked = false;
                    if (rt.fullScreen != IsFullScreen) Raylib.ToggleBorderlessWindowed();
                }
                rt.fullScreen = IsFullScreen;
                if (rt.windowIconVersion != appliedIcon && rt.windowIcon != null)
                {
                    appliedIcon = rt.windowIconVersion;
                    IconImage.SetWindowIcon(rt.windowIcon(IconImage.WindowSize), IconImage.WindowSize);
                }

                bool f = Raylib.IsWindowFocused();
                if (f != focused)
                {
                    focused = f;
                    rt.SetFocus(f);
                    trace?.Info(f ? "Window focus gained" : "Window focus lost");
                }

                double now = clock.Elapsed.TotalSeconds;
                float step = settings.fixedStep > 0f ? settings.fixedStep : (float)(now - last);
                last = now;
                rt.Frame(step);
            }
            // The first screen's fonts are rasterised side by side (a no-op for those made ahead at this scale).
            if (!firstShown) fonts.Prepare(rt.Roots, fit.scale);

            // Every load counts, a scene reloading itself (next level, replay) too.
            if (rt.sceneLoadCount != loads)
            {
                loads = rt.sceneLoadCount;
                log.Info("Scene: " + rt.activeScene);
            }
            // A scripted run learns whether its click or key reached the button it aimed at, or none.
            if (rt.buttonPresses != presses)
            {
                presses = rt.buttonPresses;
                trace?.Info("Pressed " + rt.lastPressedName);
            }
            else if (input.fedPress) trace?.Info("Pressed nothing");
            // ... and where the focus ring went, which a driver by keys alone cannot see.
            if (trace != null && rt.focus.focused != ringed)
            {
                ringed = rt.focus.focused;
                trace.Info(ringed == null ? "Focus hidden" : "Focus on " + ringed.gameObject.name);
            }

            bool goOn = true;
            if (!firstShown) StartTrace.Mark("first draw");
            Raylib.BeginDrawing();
            renderer.Draw(rt, fit);
            insideFrame = true;
            try
            {
                if (pendingShot != null) { var p = pendingShot; pendingShot = null; Capture(p); }
                if (frameHook != null) goOn = frameHook(rt);
            }
            finally { insideFrame = false; }
            if (!firstShown) StartTrace.Mark("drawn");
            Raylib.EndDrawing();

            if (!firstShown)
            {
                firstShown = true;
                StartTrace.Mark("presented");
                var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
                log.Info($"First frame presented {sinceStart.TotalMilliseconds:0} ms after the process started.");
                ApplyFrameSettings(rt);
                input.FindButtonWindow(log);
                if (StartTrace.Line() is { } line) log.Info(line);
            }
            // The sound device opens once the first frame is on screen; the sources' state is
            // mirrored from then on, so nothing started in the first frame is lost.
            audio ??= new AudioOut(log);
            audio.Update(rt);
            if (memoryEvery > 0 && clock.Elapsed.TotalSeconds >= memoryNext)
            {
                memoryNext = clock.Elapsed.TotalSeconds + memoryEvery;
                log.Info(MemoryLine());
            }
            if (!goOn) break;
        }
    }

    private string MemoryLine()
    {
        long rss = 0, peak = 0;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kib(line);
                else if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) peak = Kib(line);
            }
        }
        catch (IOException) { }
        var gc = GC.GetGCMemoryInfo();
        var (inUse, free) = CHeap.Heap();
        var (glyphs, atlas, images) = fonts.Holdings();
        long budget = GC.GetConfigurationVariables().TryGetValue("GCGen0MaxBudget", out var b) ? Convert.ToInt64(b) : 0;
        const double MiB = 1024 * 1024;
        return $"Memory: window {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}, resident {rss / 1024.0:0.0} MiB (peak {peak / 1024.0:0.0}), managed {GC.GetTotalMemory(false) / MiB:0.0} MiB "
            + $"(committed {gc.TotalCommittedBytes / MiB:0.0}, gen0 budget {budget / MiB:0.0}, {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} collections), "
            + $"malloc {inUse / MiB:0.0} MiB in use, {free / MiB:0.0} MiB free; "
            + $"fonts {fonts.LoadedSizes} sizes, {glyphs} glyphs, {atlas / MiB:0.0} MiB of atlases, {images / MiB:0.0} MiB of glyph images; {fonts.Loads.count} sizes loaded so far in {fonts.Loads.ms:0} ms";
    }

    private static long Kib(string statusLine)
    {
        var digits = statusLine.AsSpan(statusLine.IndexOf(':') + 1).Trim();
        int space = digits.IndexOf(' ');
        return long.TryParse(space < 0 ? digits : digits[..space], out var v) ? v : 0;
    }

    /// <summary>
    /// Writes the canvas (without the bars) as a PNG at a full path. From a frame hook it saves the
    /// frame just drawn; otherwise the next frame drawn. Returns false when the file could not be written.
    /// </summary>
    public bool SaveCanvasPng(string fullPath)
    {
        if (!insideFrame) { pendingShot = fullPath; return true; }
        return Capture(fullPath);
    }

    private bool Capture(string fullPath)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(fullPath));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The screenshot folder for {fullPath} could not be made: {e.Message}");
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var crop = new Rectangle(fit.offsetX, fit.offsetY, Math.Min(fit.pixelWidth, image.Width - fit.offsetX), Math.Min(fit.pixelHeight, image.Height - fit.offsetY));
        Raylib.ImageCrop(ref image, crop);
        bool ok = Raylib.ExportImage(image, fullPath);
        Raylib.UnloadImage(image);
        if (ok) log.Info("Screenshot written: " + fullPath);
        else log.Error("The screenshot could not be written to " + fullPath);
        return ok;
    }

    /// <summary>Frames a second while the game has set no target of its own.</summary>
    public const int DefaultFrameRate = 60;

    /// <summary>The frame cap for the game's target; none set (0 or below) is the desktop's default, never uncapped.</summary>
    public static int FrameCap(int targetFrameRate) => targetFrameRate > 0 ? targetFrameRate : DefaultFrameRate;

    // The game may change its frame rate target and vertical sync at any time. Without a target of
    // its own the first scenes would run uncapped where the display has no vertical sync.
    private void ApplyFrameSettings(Runtime rt)
    {
        int fps = FrameCap(rt.targetFrameRate);
        if (fps != appliedFps) { Raylib.SetTargetFPS(fps); appliedFps = fps; }
        int vsync = rt.vSyncCount > 0 ? 1 : 0;
        if (vsync != appliedVsync)
        {
            if (vsync == 1) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            appliedVsync = vsync;
        }
    }

    private long rememberFrames;
    private WindowPlace lastWindowed;
    private bool hasWindowed;

    // The window's place is read every few frames (reading it asks the display server) and kept
    // once it has settled. While full screen, the place kept is the window's from before.
    private void Remember(double now)
    {
        if (rememberFrames++ % 10 != 0) return;
        if (Raylib.IsWindowMinimized() || Raylib.IsWindowHidden()) return;
        bool full = IsFullscreen;
        if (!full)
        {
            var at = Raylib.GetWindowPosition();
            lastWindowed = new WindowPlace((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
            hasWindowed = true;
        }
        else if (!hasWindowed) return;
        settings.memory.Observe(lastWindowed with { fullscreen = full }, now);
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        settings.memory?.Flush();
        audio?.Dispose();
        renderer?.Unload();
        fonts?.Dispose();
        input.Dispose();
        Raylib.CloseWindow();
    }
}
