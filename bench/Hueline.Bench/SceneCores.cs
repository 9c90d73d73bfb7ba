using System.Diagnostics;
using System.Numerics;
using Hueline.Desktop.Rendering;
using Hueline.Desktop.Window;
using Hueline.Engine;
using Hueline.Engine.Services;
using Color = Raylib_cs.Color;
using Hueline.Game.Ads.House;
using Hueline.Game.Level;
using Hueline.Game.Scenes;
using Raylib_cs;

namespace Hueline.Bench;

/// <summary>
/// Cores a steady scene of the game takes in a real window, against a bare Raylib-cs loop drawing
/// a menu-like frame, once with the sound device open and once without. Each contender is a
/// process of its own (this bench started again in a hidden mode), run in turn, each round all of
/// them, so a busy machine weighs on all alike. Cores are the process's user and system time over
/// the measured seconds, read from /proc. Linux only; needs a display.
/// Targets: every scene at most 1.0 times the bare loop with sound, 1.2 times the loop without;
/// 0 managed bytes a frame; 60 frames a second.
/// </summary>
public sealed class SceneCoresFigure : IFigure
{
    public string Name => "scene cores";
    public const int Width = 489, Height = 870;
    private const int Rounds = 2;
    private const double Seconds = 8;

    /// <summary>The scenes measured; a new one is a row here and a script in <see cref="SceneHost"/>.</summary>
    public static readonly string[] Scenes = { "menu", "level-round", "timerun-round", "pause", "win-cards", "house-advert", "settings" };
    // The settings screen is not in the game yet; it joins as one more name above.

    private sealed class Figures
    {
        public readonly List<double> cores = new(), main = new(), gl = new(), other = new(), fps = new(), bytes = new();
    }

    public string Run()
    {
        if (!OperatingSystem.IsLinux()) return "skipped: reads /proc";
        if (GameProcessStart.NoDisplay is { } no) return no;
        string alsa = Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH");
        string made = null;
        if (string.IsNullOrEmpty(alsa))
        {
            // As on the test machine: a null device, which takes every write at once.
            made = Path.Combine(Path.GetTempPath(), $"hueline-bench-alsa-{Environment.ProcessId}.conf");
            File.WriteAllText(made, "pcm.!default { type null }\nctl.!default { type null }\n");
            alsa = made;
        }
        var contenders = new List<string> { "bare+sound", "bare" };
        contenders.AddRange(Scenes);
        var all = contenders.ToDictionary(c => c, _ => new Figures());
        try
        {
            for (int r = 0; r < Rounds; r++)
                foreach (var c in contenders)
                {
                    var error = Measure(c, alsa, all[c]);
                    if (error != null) return $"failed: {c}: {error}";
                }
        }
        finally { if (made != null) File.Delete(made); }

        double bs = Median(all["bare+sound"].cores), b = Median(all["bare"].cores);
        var o = new System.Text.StringBuilder();
        o.AppendLine();
        o.AppendLine($"  {Width}x{Height}, {Rounds} rounds of {Seconds:0} s each, medians; sound: ALSA_CONFIG_PATH={alsa}");
        o.AppendLine("  what             cores  x bare+sound  x bare  main  GL threads  other   fps  B/frame");
        foreach (var c in contenders)
        {
            var f = all[c];
            double cores = Median(f.cores);
            o.AppendLine($"  {c,-15} {cores,6:0.00} {cores / bs,12:0.00} {cores / b,7:0.00} {Median(f.main),5:0.00} {Median(f.gl),11:0.00} {Median(f.other),6:0.00} {Median(f.fps),5:0.0} {Median(f.bytes),8:0.##}");
        }
        o.Append("  targets: a scene at most 1.00 x bare+sound and 1.20 x bare; 0 B/frame; 60 fps");
        return o.ToString();
    }

    private static double Median(List<double> l)
    {
        if (l.Count == 0) return double.NaN;
        var s = l.OrderBy(v => v).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    private static string Measure(string what, string alsa, Figures into)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } d && File.Exists(d) ? d : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Hueline.Bench.dll"));
        psi.ArgumentList.Add(SceneHost.Mode);
        psi.ArgumentList.Add(what);
        psi.ArgumentList.Add(Seconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
        psi.Environment["ALSA_CONFIG_PATH"] = alsa;
        using var p = Process.Start(psi)!;
        var err = new System.Text.StringBuilder();
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (err) err.AppendLine(e.Data); };
        p.BeginErrorReadLine();
        Dictionary<int, (string name, long ticks)> at = null;
        long atProcess = 0;
        var clock = new Stopwatch();
        string line;
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            if (line == "start") { at = Threads(p.Id); atProcess = Ticks($"/proc/{p.Id}/stat"); clock.Restart(); }
            else if (line.StartsWith("end ", StringComparison.Ordinal) && at != null)
            {
                // The process waits for this answer before it closes anything.
                var now = Threads(p.Id);
                long process = Ticks($"/proc/{p.Id}/stat");
                double secs = clock.Elapsed.TotalSeconds, hz = 100;   // USER_HZ, 100 on Linux
                p.StandardInput.WriteLine("done");
                p.StandardInput.Flush();
                double main = 0, gl = 0;
                foreach (var (tid, (name, ticks)) in now)
                {
                    double c = (ticks - (at.TryGetValue(tid, out var a) ? a.ticks : 0)) / hz / secs;
                    if (tid == p.Id) main += c;
                    else if (name.StartsWith("llvmpipe", StringComparison.Ordinal)) gl += c;
                }
                // The whole process's time counts threads that ended meanwhile too.
                double total = (process - atProcess) / hz / secs;
                into.cores.Add(total);
                into.main.Add(main);
                into.gl.Add(gl);
                into.other.Add(total - main - gl);
                var parts = line.Split(' ');
                into.fps.Add(double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
                into.bytes.Add(double.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture));
            }
        }
        p.WaitForExit();
        if (into.cores.Count == 0 || p.ExitCode != 0) return $"exited with {p.ExitCode} before its figures: {err.ToString().Trim()}";
        return null;
    }

    // Every thread's name and user and system time, in clock ticks.
    private static Dictionary<int, (string, long)> Threads(int pid)
    {
        var d = new Dictionary<int, (string, long)>();
        foreach (var t in Directory.GetDirectories($"/proc/{pid}/task"))
        {
            string stat;
            try { stat = File.ReadAllText(Path.Combine(t, "stat")); }
            catch (IOException) { continue; }
            int open = stat.IndexOf('('), close = stat.LastIndexOf(')');
            d[int.Parse(Path.GetFileName(t))] = (stat[(open + 1)..close], TicksOf(stat));
        }
        return d;
    }

    private static long Ticks(string statFile) => TicksOf(File.ReadAllText(statFile));

    // After the name: state is field 3 of the line, utime 14 and stime 15.
    private static long TicksOf(string stat)
    {
        var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return long.Parse(f[11]) + long.Parse(f[12]);
    }
}

/// <summary>
/// The hidden mode the scene figure starts: the game in a real window brought to one scene as a
/// player would (the desktop host, its renderer and sound, a save that has seen the first-time
/// panels), or the bare loop. Once there it says "start", measures for the given seconds, and says
/// "end FPS BYTES_PER_FRAME".
///   Hueline.Bench --scene-host SCENE|bare|bare+sound SECONDS
/// </summary>
public static class SceneHost
{
    public const string Mode = "--scene-host";
    private const double Settle = 1.0;

    private static readonly (string, int)[] Seen = { ("policy", 1), ("gamefirstopen", 1), ("thumb", 1), ("first", 1), ("bomb", 5) };

    public static int Run(string what, double seconds)
    {
        if (what == "bare" || what == "bare+sound") return Bare(what == "bare+sound", seconds);
        var log = new LogSink { writer = l => Console.Error.WriteLine(l.Prefix + l.text) };
        var dataDir = Directory.CreateTempSubdirectory("hueline-bench-scene-").FullName;
        try
        {
            var store = new PreferenceStore(dataDir, log);
            string scene;
            Func<Runtime, double, bool> reached;   // called every frame with seconds since start; true once the scene is up
            switch (what)
            {
                case "menu":
                    Set(store, ("policy", 1), ("first", 1));
                    scene = SceneCatalog.MainMenu;
                    reached = (r, t) => t >= 2;
                    break;
                case "level-round":
                    Set(store, Seen); Set(store, ("level", 90));
                    scene = SceneCatalog.Game;
                    reached = (r, t) => t >= 4;   // after the count-in
                    break;
                case "timerun-round":
                    Set(store, Seen[0], ("trfirstopen", 1), ("giftheart", 3));
                    scene = SceneCatalog.Timerun;
                    reached = (r, t) => t >= 3;
                    break;
                case "pause":
                    Set(store, Seen); Set(store, ("level", 90));
                    scene = SceneCatalog.Game;
                    bool pressed = false;
                    reached = (r, t) =>
                    {
                        if (t >= 4 && !pressed) { pressed = true; Press(r, "PauseButton"); }
                        return t >= 5 && Shown(r, "PausePanel");
                    };
                    break;
                case "win-cards":
                    Set(store, Seen); Set(store, ("level", 12));
                    store.SetFloat("l5", 1f);
                    scene = SceneCatalog.Game;
                    double shownAt = -1;
                    long lastPress = 0;
                    reached = (r, t) =>
                    {
                        if (shownAt >= 0) return t - shownAt >= 3;   // the cards have filled
                        if (Shown(r, "WinPanel")) { shownAt = t; return false; }
                        if (t < 4) return false;
                        // One row short of the win, then played as a steady player would.
                        if (GameManager.countInt < GameManager.winScore - 1) GameManager.countInt = GameManager.winScore - 1;
                        if (!GameManager.isGameOn || !GameManager.allowClick || GameManager.mainRow == null || r.frameCount - lastPress < 6) return false;
                        int pos = GameManager.colorPos;
                        if (pos < 0 || pos >= GameManager.mainRow.Length) return false;
                        lastPress = r.frameCount;
                        var tag = GameManager.mainRow[pos].tag;
                        for (int i = 1; i <= 5; i++)
                            if (r.FindAny("Colour" + i) is { } b && b.tag == tag) { Press(r, b.Path); break; }
                        return false;
                    };
                    break;
                case "house-advert":
                    Set(store, ("policy", 1), ("first", 1));
                    scene = SceneCatalog.MainMenu;
                    double advertAt = -1;
                    bool asked = false;
                    reached = (r, t) =>
                    {
                        if (t >= 1.5 && !asked)
                        {
                            asked = true;
                            Platform.ads.Load(AdKind.Interstitial, "bench", (ad, _) => ad?.Show(() => { }));
                        }
                        if (advertAt < 0 && Shown(r, "HouseAds/Screen")) advertAt = t;
                        return advertAt >= 0 && t - advertAt >= 2.5;   // its close button is up
                    };
                    break;
                case "settings":
                    Set(store, ("policy", 1), ("first", 1));
                    scene = SceneCatalog.MainMenu;
                    bool opened = false;
                    reached = (r, t) =>
                    {
                        if (t >= 1.5 && !opened) { opened = true; Press(r, "Menu/Tools/SettingsButton"); }
                        return t >= 2.5 && Shown(r, "SettingsPanel");
                    };
                    break;
                default:
                    Console.Error.WriteLine($"no scene {what}; one of: {string.Join(", ", SceneCoresFigure.Scenes)}, bare, bare+sound");
                    return 2;
            }

            var rt = new Runtime(store, 5, new NullPlatform());
            Platform.ads = new HouseAdvertising { loadSeconds = 0.5f };
            Platform.review = new RatingDialogReview(() => Hueline.Game.Shell.BuildSettings.reviewUrl);
            using var host = new WindowHost(new WindowSettings { size = (SceneCoresFigure.Width, SceneCoresFigure.Height) }, log);
            if (!host.Open()) return 1;
            Hueline.Game.GameApp.Boot(rt, scene);
            var clock = Stopwatch.StartNew();
            var window = new Window(seconds);
            host.Run(rt, r => window.Frame(reached == null || window.started || reached(r, clock.Elapsed.TotalSeconds)));
            return window.finished ? 0 : 1;
        }
        finally { try { Directory.Delete(dataDir, true); } catch (IOException) { } }
    }

    // The measured seconds, from a moment after the scene is up.
    private sealed class Window
    {
        private readonly double seconds;
        private readonly Stopwatch clock = new();
        private long frames, bytes;
        public bool started, finished;
        private bool up;
        public Window(double seconds) { this.seconds = seconds; }

        public bool Frame(bool reached)
        {
            if (!reached) return true;
            if (!up) { up = true; clock.Restart(); return true; }
            if (!started)
            {
                if (clock.Elapsed.TotalSeconds < Settle) return true;
                started = true;
                Console.Out.WriteLine("start");
                Console.Out.Flush();
                clock.Restart();
                frames = 0;
                bytes = GC.GetAllocatedBytesForCurrentThread();
                return true;
            }
            frames++;
            if (clock.Elapsed.TotalSeconds < seconds) return true;
            double fps = frames / clock.Elapsed.TotalSeconds;
            double perFrame = (GC.GetAllocatedBytesForCurrentThread() - bytes) / (double)frames;
            Console.Out.WriteLine(FormattableString.Invariant($"end {fps:0.0} {perFrame:0.##}"));
            Console.Out.Flush();
            // Nothing closes (the sound device's thread, the window) before the figure has its reading.
            Console.In.ReadLine();
            finished = true;
            return false;
        }
    }

    private static void Set(PreferenceStore store, params (string key, int value)[] prefs)
    {
        foreach (var (k, v) in prefs) store.SetInt(k, v);
    }

    private static bool Shown(Runtime r, string path) => r.FindAny(path)?.activeInHierarchy == true;

    // Through hit testing, as a click would.
    private static void Press(Runtime r, string path)
    {
        var o = r.FindAny(path);
        if (o == null) return;
        float cx = o.worldX + o.worldWidth / 2, cy = o.worldY + o.worldHeight / 2;
        r.input.Pointer(cx, cy, true);
        r.input.Pointer(cx, cy, false);
    }

    // As little as a game of this kind draws: a background, a title, four captioned buttons, a few
    // circles, at 60 frames a second in a window opened as the game opens its own.
    private static int Bare(bool sound, double seconds)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(SceneCoresFigure.Width, SceneCoresFigure.Height, "bare loop");
        if (!Raylib.IsWindowReady()) return 1;
        Raylib.SetTargetFPS(60);
        if (sound) Raylib.InitAudioDevice();
        var file = FontLocator.Find(null, new LogSink()).regular;
        var font = file != null ? Raylib.LoadFontEx(file, 30, null, 0) : Raylib.GetFontDefault();
        var clock = Stopwatch.StartNew();
        var window = new Window(seconds);
        var bg = new Color(27, 31, 59, 255);
        var button = new Color(76, 90, 214, 255);
        string[] captions = { "PLAY", "TIME RUN", "SHOP", "INFO" };
        bool goOn = true;
        while (goOn && !Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(bg);
            Raylib.DrawTextEx(font, "HUELINE", new Vector2(150, 120), 30, 0, Color.White);
            for (int i = 0; i < 5; i++) Raylib.DrawCircle(90 + i * 75, 230, 26, new Color(200 - i * 30, 80 + i * 30, 120, 255));
            for (int i = 0; i < captions.Length; i++)
            {
                Raylib.DrawRectangleRounded(new Rectangle(95, 330 + i * 110, 300, 80), 0.3f, 8, button);
                Raylib.DrawTextEx(font, captions[i], new Vector2(200, 355 + i * 110), 30, 0, Color.White);
            }
            Raylib.EndDrawing();
            goOn = window.Frame(clock.Elapsed.TotalSeconds >= 1);
        }
        if (file != null) Raylib.UnloadFont(font);
        if (sound) Raylib.CloseAudioDevice();
        Raylib.CloseWindow();
        return window.finished ? 0 : 1;
    }
}
