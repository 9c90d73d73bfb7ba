using System.Text.RegularExpressions;
using Hueline.Desktop.Tests.Support;
using Hueline.Engine;
using Hueline.Game.Scenes;

namespace Hueline.Desktop.Tests;

/// <summary>
/// Clicks whose press and release reach the window with no time between them (a touchpad tap, a
/// quick click, a remote desktop): each one presses once, where it was made, and only over the window.
/// </summary>
[Collection("window")]
public class InstantClickTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("hueline-instant-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string Data => Path.Combine(dir, "data");

    /// <summary>The level the menu's selector has stored, or 0 before any.</summary>
    private int StoredLevel()
    {
        var path = Path.Combine(Data, PreferenceStore.FileName);
        string text;
        try { text = File.ReadAllText(path); }
        catch (IOException) { return 0; }
        var m = Regex.Match(text, "\"level\": (\\d+)");
        return m.Success ? int.Parse(m.Groups[1].Value) : 0;
    }

    private static int Count(GameProcess game, string text, int fromMark)
        => game.Stderr.Split('\n').Skip(fromMark).Count(l => l.Contains(text, StringComparison.Ordinal));

    [DriverFact]
    public void Ten_instant_clicks_on_the_level_arrow_move_the_level_by_ten_and_clicks_beside_the_window_press_nothing()
    {
        var store = new PreferenceStore(Data, new LogSink());
        foreach (var (k, v) in new[] { ("policy", 1), ("first", 1), ("gamefirstopen", 1), ("thumb", 1), ("level", 1) })
            store.SetInt(k, v);
        var right = SceneLayout.Of(SceneCatalog.MainMenu, "RightButton");
        int cx = (int)right.centreX, cy = (int)right.centreY;

        using var game = GameProcess.Start(new[] { "--data-dir", Data, "--size", "540x960", "--seed", "4" });
        var driver = new WindowDriver(game, 540, 960);
        Assert.True(driver.WaitForScene(SceneCatalog.MainMenu), game.Stderr);
        // The menu fades in: a held click, tried until the arrow takes it, says it is ready.
        driver.Press(right.centreX, right.centreY, "RightButton");
        Assert.True(WindowDriver.WaitFor(() => StoredLevel() == 2, WindowDriver.SeenTimeoutMs), $"Level {StoredLevel()}:\n{game.Stderr}");

        int mark = game.LogMark;
        driver.InstantClicks(right.centreX, right.centreY, 10);
        bool allRead = WindowDriver.WaitFor(() => Count(game, "Pointer up at ", mark) >= 10, WindowDriver.SeenTimeoutMs);
        Assert.True(allRead, $"{Count(game, "Pointer up at ", mark)} of 10 instant clicks reached the game:\n{game.Stderr}");
        // Every press where it was made, and each one once.
        Assert.Equal(10, Count(game, $"Pointer down at {cx}, {cy}", mark));
        Assert.True(WindowDriver.WaitFor(() => StoredLevel() == 12, WindowDriver.SeenTimeoutMs), $"Level {StoredLevel()} after ten clicks from 2:\n{game.Stderr}");

        // Clicks on the desktop beside the window are not the game's; one more on the arrow, sent
        // after them, is read after them.
        mark = game.LogMark;
        driver.InstantClicksBeside(4);
        driver.InstantClicks(right.centreX, right.centreY, 1);
        Assert.True(WindowDriver.WaitFor(() => Count(game, "Pointer up at ", mark) >= 1, WindowDriver.SeenTimeoutMs), game.Stderr);
        Assert.True(WindowDriver.WaitFor(() => StoredLevel() == 13, WindowDriver.SeenTimeoutMs), $"Level {StoredLevel()}:\n{game.Stderr}");
        Assert.Equal(1, Count(game, "Pointer down at ", mark));
        Assert.Equal(1, Count(game, $"Pointer down at {cx}, {cy}", mark));
    }
}
