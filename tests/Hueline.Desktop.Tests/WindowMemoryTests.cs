using Hueline.Desktop.Tests.Support;
using Hueline.Desktop.Window;
using Hueline.Engine;
using Hueline.Game.Scenes;

namespace Hueline.Desktop.Tests;

/// <summary>The window opens as the last run left it: its place, its size and full screen.</summary>
[Collection("window")]
public class WindowMemoryTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("hueline-place-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private static readonly WindowBounds.Monitor Left = new(0, 0, 1920, 1080), Right = new(1920, 0, 1280, 1024);

    // window left at x, y, w, h; monitors there now -> opens at x, y, w, h
    [Theory]
    [InlineData(2100, 100, 540, 900, 2, 2100, 100, 540, 900)]     // on the second monitor, which is still there
    [InlineData(2100, 100, 540, 900, 1, 690, 90, 540, 900)]       // the second monitor is gone: the middle of the first
    [InlineData(1300, 500, 540, 900, 2, 1300, 180, 540, 900)]     // past the first monitor's foot: pulled up onto it
    [InlineData(-900, -900, 540, 960, 1, 690, 60, 540, 960)]      // off every monitor
    [InlineData(2000, 10, 1080, 1920, 2, 2000, 10, 540, 960)]     // larger than its monitor now: scaled down whole, kept on it
    public void A_window_left_where_no_monitor_holds_it_opens_on_one(int x, int y, int w, int h, int monitors,
        int ex, int ey, int ew, int eh)
    {
        var on = monitors == 2 ? new[] { Left, Right } : new[] { Left };
        var (px, py, pw, ph, _) = WindowBounds.Place(x, y, w, h, on);
        Assert.Equal((ex, ey, ew, eh), (px, py, pw, ph));
    }

    [Fact]
    public void A_drag_is_written_once_it_settles_and_a_broken_file_is_set_aside_in_one_line()
    {
        var log = new LogSink();
        var memory = new WindowMemory(dir, log);
        Assert.Null(memory.Read());
        // A drag: a new place every frame for a second, then still.
        for (int f = 0; f < 60; f++) memory.Observe(new WindowPlace(100 + f, 50, 540, 960, false), f / 60.0);
        Assert.False(File.Exists(memory.FilePath));
        memory.Observe(new WindowPlace(159, 50, 540, 960, false), 1.0 + WindowMemory.SettleSeconds);
        Assert.Equal(new WindowPlace(159, 50, 540, 960, false), WindowMemory.Parse(File.ReadAllText(memory.FilePath)));
        var written = File.GetLastWriteTimeUtc(memory.FilePath);
        memory.Observe(new WindowPlace(159, 50, 540, 960, false), 5.0);
        Assert.Equal(written, File.GetLastWriteTimeUtc(memory.FilePath));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp-*"));
        Assert.Equal(new WindowPlace(159, 50, 540, 960, false), new WindowMemory(dir, log).Read());

        foreach (var broken in new[] { "{", "[]", "{\"x\": 1}", "{\"x\": 1, \"y\": 2, \"width\": 0, \"height\": 9, \"fullscreen\": false}",
            "{\"x\": 1e40, \"y\": 2, \"width\": 5, \"height\": 9, \"fullscreen\": false}" })
        {
            File.WriteAllText(memory.FilePath, broken);
            int lines = log.Lines.Count;
            Assert.Null(new WindowMemory(dir, log).Read());
            Assert.Equal(lines + 1, log.Lines.Count);
        }
    }

    private static string[] Args(string data, params string[] more) => new[] { "--data-dir", data, "--seed", "3" }.Concat(more).ToArray();

    // Waits until the file beside the save holds that place (it is written once the window has settled).
    private static bool StoredAs(string data, Func<WindowPlace, bool> place) => WindowDriver.WaitFor(() =>
    {
        try
        {
            var p = WindowMemory.Parse(File.ReadAllText(Path.Combine(data, WindowMemory.FileName)));
            return p is { } q && place(q);
        }
        catch (IOException) { return false; }
    }, 15000);

    [DriverFact]
    public void The_window_opens_as_it_was_left_however_the_game_ended_and_on_a_monitor_that_exists()
    {
        var data = Path.Combine(dir, "data");
        var file = Path.Combine(data, WindowMemory.FileName);
        var screen = WindowDriver.ScreenSize();

        // Moved and resized, then killed: the settled place was already written.
        using (var game = GameProcess.Start(Args(data, "--size", "540x960")))
        {
            var driver = new WindowDriver(game, 540, 960);
            Assert.True(driver.WaitForScene(SceneCatalog.PrivacyPolicy), game.Stderr);
            driver.MoveAndResize(300, 40, 450, 800);
            Assert.True(StoredAs(data, p => p == new WindowPlace(300, 40, 450, 800, false)),
                $"Stored: {(File.Exists(file) ? File.ReadAllText(file) : "nothing")}\n{game.Stderr}");
        }

        // Started without --size: as it was left. Then full screen, and quit by closing the window.
        using (var game = GameProcess.Start(Args(data)))
        {
            var driver = new WindowDriver(game, 450, 800);
            Assert.True(driver.WaitForScene(SceneCatalog.PrivacyPolicy), game.Stderr);
            Assert.Equal((300, 40, 450, 800), driver.WindowPlace());
            Assert.True(driver.Hold(() => driver.WindowSize() == screen, "F11"), $"The window is {driver.WindowSize()}.");
            Assert.True(StoredAs(data, p => p == new WindowPlace(300, 40, 450, 800, true)), File.ReadAllText(file) + "\n" + game.Stderr);
        }

        // Full screen again, and out of it the window returns to its place.
        using (var game = GameProcess.Start(Args(data)))
        {
            var driver = new WindowDriver(game, 450, 800);
            Assert.True(driver.WaitForScene(SceneCatalog.PrivacyPolicy), game.Stderr);
            Assert.True(WindowDriver.WaitFor(() => driver.WindowSize() == screen, 5000), $"The window is {driver.WindowSize()}.");
            Assert.True(driver.Hold(() => driver.WindowSize() == (450, 800), "F11"), $"The window is {driver.WindowPlace()}.");
            Assert.True(WindowDriver.WaitFor(() => driver.WindowPlace() == (300, 40, 450, 800), 5000), $"The window is at {driver.WindowPlace()}.");
        }

        // Left on a monitor that is gone: brought onto this one, whole.
        File.WriteAllText(file, WindowMemory.Format(new WindowPlace(5000, 4000, 450, 800, false)));
        using (var game = GameProcess.Start(Args(data)))
        {
            var driver = new WindowDriver(game, 450, 800);
            Assert.True(driver.WaitForScene(SceneCatalog.PrivacyPolicy), game.Stderr);
            var (x, y, w, h) = driver.WindowPlace();
            Assert.Equal((450, 800), (w, h));
            Assert.InRange(x, 0, screen.width - w);
            Assert.InRange(y, 0, screen.height - h);
            Assert.Contains("which no monitor now holds whole", game.Stderr);
        }
    }
}
