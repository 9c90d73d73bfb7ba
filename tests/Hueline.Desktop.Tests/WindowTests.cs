/*
 * Runs the game as a separate process and judges it from outside, by its exit code, its log on
 * stderr, the screenshot it writes and the preferences it saves. The screenshot tests run one game
 * to its end, while the others keep it running and send keys, clicks and focus changes through a
 * WindowDriver, after waiting for the policy scene so that input finds a loaded screen. Layout
 * positions are in canvas units, 720 by 1280, and become pixels by the scale at which the canvas
 * fits the window.
 */
using Hueline.Desktop.Tests.Support;
using Hueline.Desktop.Window;
using Hueline.Game.Art;
using Hueline.Game.Scenes;

namespace Hueline.Desktop.Tests;

/// <summary>The game in a real window (under xvfb-run in CI), checked through its screenshots.</summary>
[Collection("window")]
public class WindowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no case sees the preferences or window
    /// place another one saved: each starts as a fresh install.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("hueline-window-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Runs the game until it has exited, then reads its picture. The exit code and the file are
    /// checked first, so that a failed start shows the game's own stderr. Call it once per test:
    /// the path is fixed, and an earlier picture would satisfy the File.Exists check.
    /// </summary>
    private (int code, string log, Png shot) Shoot(string size, Dictionary<string, string> env = null)
    {
        var shot = Path.Combine(dir, "shots", "first.png");
        var (code, _, stderr) = GameProcess.Run(new[] { "--data-dir", Path.Combine(dir, "data"), "--size", size, "--seed", "7", "--screenshot", shot }, env);
        Assert.True(code == 0, $"The game exited with {code}:\n{stderr}");
        Assert.True(File.Exists(shot), "No screenshot was written:\n" + stderr);
        return (code, stderr, Png.Read(shot));
    }

    [DisplayFact]
    public void The_first_screen_is_drawn_at_the_window_scale()
    {
        var (_, log, png) = Shoot("540x960");
        Assert.Contains("Scene: PrivacyPolicyScene", log);
        Assert.DoesNotContain("brought within bounds", log);

        // The canvas at a scale of 0.75.
        Assert.Equal(540, png.width);
        Assert.Equal(960, png.height);

        // Not blank: the scene's background covers it, not the clear colour of the bars.
        var bg = Palette.Background;
        int bgPixels = png.Count(0, 0, png.width, png.height, (int)(bg.r * 255), (int)(bg.g * 255), (int)(bg.b * 255), 6);
        // A third of 540 x 960 is 172,800 pixels; the rest may be text, buttons and other art.
        Assert.True(bgPixels > png.width * png.height / 3, $"Only {bgPixels} pixels hold the background colour.");

        // The title: its text colour fills part of its box, centred there, and nowhere above it.
        var title = SceneLayout.Of(SceneCatalog.PrivacyPolicy, "Title");
        // Pixels per canvas unit: 540 / 720 = 0.75.
        float k = png.width / Hueline.Engine.Canvas.Width;
        var c = title.textColor;
        int r = (int)(c.r * 255), g = (int)(c.g * 255), b = (int)(c.b * 255);
        int x0 = (int)(title.x * k), y0 = (int)(title.y * k), x1 = (int)((title.x + title.width) * k), y1 = (int)((title.y + title.height) * k);
        int inBox = png.Count(x0, y0, x1, y1, r, g, b, 24);
        Assert.True(inBox > (x1 - x0) * (y1 - y0) / 20, $"Only {inBox} title-coloured pixels in the title's box.");
        Assert.Equal(0, png.Count(0, 0, png.width, y0 - 2, r, g, b, 24));
        // The search area is three title heights tall with the box in its middle: text drawn too
        // high or too low then pulls the centroid away instead of being cut out of the measure.
        var (mx, my) = png.Centroid(x0, y0 - (y1 - y0), x1, y1 + (y1 - y0), r, g, b, 24);
        Assert.InRange(mx, title.centreX * k - 6, title.centreX * k + 6);
        Assert.InRange(my, title.centreY * k - (y1 - y0) * 0.15f, title.centreY * k + (y1 - y0) * 0.15f);
    }

    [DisplayFact]
    public void A_wide_window_shows_the_canvas_between_bars_and_the_shot_holds_the_canvas_only()
    {
        // The height decides the fit: 960 / 1280 = 0.75, so the canvas is 540 wide and (900 - 540)
        // / 2 = 180 pixels remain for the bar on each side.
        var (_, _, png) = Shoot("900x960");
        Assert.Equal(540, png.width);
        Assert.Equal(960, png.height);
        var bars = CanvasRendererBar;
        // No bar colour at the canvas's left and right edges.
        Assert.Equal(0, png.Count(0, 0, 2, png.height, bars.r, bars.g, bars.b, 1));
        Assert.Equal(0, png.Count(png.width - 2, 0, png.width, png.height, bars.r, bars.g, bars.b, 1));
    }

    [DriverTheory]
    [InlineData("16384x16384")]
    [InlineData("90x90")]
    public void A_size_beyond_the_screen_or_below_the_minimum_is_brought_within_bounds_in_one_line(string size)
    {
        var (_, log, png) = Shoot(size);
        Assert.Single(log.Split('\n'), l => l.StartsWith("[info] Window size " + size + " brought within bounds", StringComparison.Ordinal));
        var (sw, sh) = WindowDriver.ScreenSize();
        Assert.InRange(png.width, WindowBounds.MinWidth, sw);
        Assert.InRange(png.height, WindowBounds.MinHeight, sh);
        // The shot holds the canvas alone, so its 9:16 shape, 0.5625, survives even where the
        // window stays square: a 960 x 960 window gives a 540 x 960 picture.
        Assert.InRange(png.width / (float)png.height, 9f / 16f - 0.01f, 9f / 16f + 0.01f);
    }

    private static (int r, int g, int b) CanvasRendererBar
        => (Rendering.CanvasRenderer.BarColor.R, Rendering.CanvasRenderer.BarColor.G, Rendering.CanvasRenderer.BarColor.B);

    [DisplayTheory]
    [InlineData("an empty configuration", "")]
    [InlineData("a sound card that is not there", "pcm.!default { type hw card 9 }\nctl.!default { type hw card 9 }\n")]
    public void Without_a_sound_device_the_game_runs_silently_and_only_its_own_line_says_so(string kind, string alsaConfig)
    {
        var noAudio = Path.Combine(dir, "no-audio.conf");
        File.WriteAllText(noAudio, alsaConfig);
        // ALSA reads its configuration from this file instead of the system's, and the PulseAudio
        // address names a socket that does not exist, so a sound server on the test machine cannot
        // supply a device either.
        var (_, log, _) = Shoot("360x640", new Dictionary<string, string>
        {
            ["ALSA_CONFIG_PATH"] = noAudio,
            ["PULSE_SERVER"] = "unix:/nonexistent",
        });
        var lines = log.Split('\n');
        Assert.True(1 == lines.Count(l => l.Contains("No audio device could be opened")), kind + ":\n" + log);
        // Nothing from the sound library itself.
        Assert.DoesNotContain(lines, l => l.StartsWith("ALSA lib", StringComparison.Ordinal) || l.Contains("AUDIO:", StringComparison.Ordinal));
        Assert.All(lines, l => Assert.Matches(@"^\[(info|warning|error)\] ", l));
    }

    [DriverFact]
    public void Escape_leaves_the_window_open_and_a_click_on_accept_reaches_its_button_through_the_letterbox()
    {
        var data = Path.Combine(dir, "data");
        using var game = GameProcess.Start(new[] { "--data-dir", data, "--size", "900x960", "--seed", "3" });
        var driver = new WindowDriver(game, 900, 960);
        Assert.True(driver.WaitForScene(SceneCatalog.PrivacyPolicy), game.Stderr);
        // The bars are 180 wide, so canvas x 0 lies at window x 180, and canvas x 720 at 180 + 720
        // * 0.75 = 720.
        Assert.Equal((180, 0), driver.ToWindow(0, 0));
        Assert.Equal((720, 960), driver.ToWindow(720, 1280));

        // Escape is the game's back key: it reaches the game and leaves the window open.
        driver.Key("Escape");
        Assert.True(game.WaitForLog("Key Escape down"), game.Stderr);
        Assert.True(game.WaitForLog("Key Escape up"), game.Stderr);

        var accept = SceneLayout.Of(SceneCatalog.PrivacyPolicy, "AcceptButton");
        int cx = (int)accept.centreX, cy = (int)accept.centreY;
        driver.Click(cx, cy);
        // The log gives the point in canvas units, so the game must undo the driver's scaling and
        // the bar's offset to reach the same whole numbers.
        Assert.True(game.WaitForLog($"Pointer down at {cx}, {cy}"), game.Stderr);
        Assert.True(driver.WaitForScene(SceneCatalog.Intro), game.Stderr);
        Assert.Contains("\"policy\": 1", File.ReadAllText(Path.Combine(data, "prefs.json")));
    }

    [DriverFact]
    public void F11_and_alt_enter_toggle_full_screen()
    {
        using var game = GameProcess.Start(new[] { "--data-dir", Path.Combine(dir, "data"), "--size", "540x960" });
        var driver = new WindowDriver(game, 540, 960);
        Assert.True(driver.WaitForScene(SceneCatalog.PrivacyPolicy), game.Stderr);
        Assert.Equal((540, 960), driver.WindowSize());
        var screen = WindowDriver.ScreenSize();

        // Each chord is held until the window has its new size: a frame on a busy machine can outlast a short tap.
        Assert.True(driver.Hold(() => driver.WindowSize() == screen, "F11"), $"Full screen should cover {screen}, the window is {driver.WindowSize()}.");
        // Alt+Enter leaves the full screen that F11 entered, so both chords switch one state.
        Assert.True(driver.Hold(() => driver.WindowSize() == (540, 960), "alt", "Return"), $"The window is {driver.WindowSize()}.");
        Assert.True(driver.Hold(() => driver.WindowSize() == screen, "alt", "Return"), $"The window is {driver.WindowSize()}.");
    }

    [DriverFact]
    public void Started_full_screen_the_canvas_fills_the_screen_height()
    {
        var shot = Path.Combine(dir, "full.png");
        var (code, _, stderr) = GameProcess.Run(new[] { "--data-dir", Path.Combine(dir, "data"), "--fullscreen", "--screenshot", shot });
        Assert.True(code == 0, stderr);
        var (sw, sh) = WindowDriver.ScreenSize();
        // The expected size is worked out from the actual screen, so the test is not tied to one
        // monitor: 1280 x 1024 gives 576 x 1024.
        var fit = new CanvasFit(sw, sh);
        var png = Png.Read(shot);
        Assert.Equal((fit.pixelWidth, fit.pixelHeight), (png.width, png.height));
    }

    [DriverFact]
    public void Focus_changes_reach_the_game()
    {
        using var game = GameProcess.Start(new[] { "--data-dir", Path.Combine(dir, "data"), "--size", "360x640" });
        var driver = new WindowDriver(game, 360, 640);
        Assert.True(driver.WaitForScene(SceneCatalog.PrivacyPolicy), game.Stderr);
        driver.Focus();
        // Taken before the focus moves, so that a focus line logged earlier, during start-up for
        // one, cannot satisfy the wait.
        int mark = game.LogMark;
        driver.FocusElsewhere();
        Assert.True(game.WaitForLine("Window focus lost", mark) != null, game.Stderr);
        mark = game.LogMark;
        driver.Focus();
        Assert.True(game.WaitForLine("Window focus gained", mark) != null, game.Stderr);
    }
}
