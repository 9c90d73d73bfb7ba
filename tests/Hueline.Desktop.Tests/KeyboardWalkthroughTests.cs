using Hueline.Desktop.Tests.Support;
using Hueline.Engine;
using Hueline.Game.Scenes;

namespace Hueline.Desktop.Tests;

/// <summary>The game in a real window by keys alone: the focus ring, Escape as the pause, and a question in the pause.</summary>
[Collection("window")]
public class KeyboardWalkthroughTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("hueline-keys-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    [DriverFact]
    public void From_the_intro_through_the_shop_into_a_level_and_home_from_its_pause_by_keys_alone()
    {
        var data = Path.Combine(dir, "data");
        var store = new PreferenceStore(data, new LogSink());
        store.SetInt("policy", 1);
        store.SetInt("first", 1);
        store.SetInt("gamefirstopen", 1);
        store.SetInt("thumb", 1);
        store.SetInt("level", 3);
        store.SetInt("bomb", 5);

        using var game = GameProcess.Start(new[] { "--data-dir", data, "--size", "540x960", "--seed", "8" });
        var driver = new WindowDriver(game, 540, 960);
        Assert.True(driver.WaitForScene(SceneCatalog.Intro), game.Stderr);
        driver.PressKey("Return", "ContinueButton");
        Assert.True(driver.WaitForScene(SceneCatalog.MainMenu), game.Stderr);

        // The first Tab shows the ring on the main button; up twice reaches the shop's "+".
        driver.RingTo("Tab", "PlayButton");
        driver.RingTo("Up", "BuyBombButton");
        driver.PressKey("Return", "BuyBombButton");
        // The shop takes the ring; its close button shuts it and the ring goes back to where it was.
        Assert.True(WindowDriver.WaitFor(() => driver.RingIsOn("CloseButton") || driver.RingIsOn("GetBombsButton"), WindowDriver.SeenTimeoutMs), game.Stderr);
        driver.RingTo("Tab", "CloseButton");
        driver.PressKey("Return", "CloseButton");
        Assert.True(WindowDriver.WaitFor(() => driver.RingIsOn("BuyBombButton"), WindowDriver.SeenTimeoutMs), game.Stderr);

        driver.RingTo("Down", "PlayButton");
        driver.PressKey("Return", "PlayButton");
        Assert.True(driver.WaitForScene(SceneCatalog.Game), game.Stderr);

        // In play the ring has nowhere to sit; Escape pauses once the count-in is over, and the
        // pause panel takes the ring on CONTINUE.
        Assert.True(WindowDriver.WaitFor(() =>
        {
            int mark = driver.Key("Escape");
            return game.WaitForLine("Focus on Continue", mark, 1500) != null;
        }, WindowDriver.SeenTimeoutMs), game.Stderr);
        driver.RingTo("Down", "Home");
        driver.PressKey("Return", "Home");
        Assert.True(WindowDriver.WaitFor(() => driver.RingIsOn("Yes"), WindowDriver.SeenTimeoutMs), game.Stderr);
        // The back key never closes a question over the pause: NO, by the ring, sends it away and
        // the ring is back on HOME.
        driver.RingTo("Tab", "No");
        driver.PressKey("Return", "No");
        Assert.True(WindowDriver.WaitFor(() => driver.RingIsOn("Home"), WindowDriver.SeenTimeoutMs), game.Stderr);
        driver.PressKey("Return", "Home");
        Assert.True(WindowDriver.WaitFor(() => driver.RingIsOn("Yes"), WindowDriver.SeenTimeoutMs), game.Stderr);
        driver.PressKey("Return", "Yes");
        Assert.True(WindowDriver.WaitFor(() => game.Stderr.Split('\n').Count(l => l.Contains("Scene: " + SceneCatalog.MainMenu)) >= 2,
            WindowDriver.SeenTimeoutMs), game.Stderr);
        Assert.DoesNotContain("[error]", game.Stderr);
    }
}
