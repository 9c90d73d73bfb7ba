using Hueline.Desktop.Tests.Support;
using Hueline.Engine;
using Hueline.Engine.Hosting;
using Hueline.Game.Scenes;

namespace Hueline.Desktop.Tests;

/// <summary>A fresh install played in a real window by clicks alone, from the policy screen into a level round.</summary>
[Collection("window")]
public class WalkthroughTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("hueline-walk-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    private static (float x, float y) CentreAfter(string scene, Action<HeadlessHost> steps, string path) => SceneLayout.CentreAfter(scene, steps, path);

    private string Prefs => File.Exists(Path.Combine(dir, "data", "prefs.json")) ? File.ReadAllText(Path.Combine(dir, "data", "prefs.json")) : "";

    private bool WaitForPrefs(string part, int timeoutMs = 30000)
    {
        var until = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        while (DateTime.UtcNow < until)
        {
            if (Prefs.Contains(part)) return true;
            Thread.Sleep(50);
        }
        return false;
    }

    [DriverFact]
    public void From_the_policy_screen_to_a_level_round_by_clicks_alone()
    {
        var accept = CentreAfter(SceneCatalog.PrivacyPolicy, null, "AcceptButton");
        var tap = CentreAfter(SceneCatalog.Intro, h => h.StepSeconds(2f), "ContinueButton");
        var play = CentreAfter(SceneCatalog.MainMenu, null, "PlayButton");
        var gotIt = CentreAfter(SceneCatalog.Game, null, "BombInfoPanel/Card/Close");
        Action<HeadlessHost> inPlay = h => { h.store.SetInt("gamefirstopen", 1); h.LoadScene(SceneCatalog.Game); h.StepSeconds(4f); };
        var pauseBtn = CentreAfter(SceneCatalog.Game, inPlay, "PauseButton");
        var quit = CentreAfter(SceneCatalog.Game, h => { inPlay(h); h.Click("PauseButton"); }, "PausePanel/Bg/Quit");
        var yes = CentreAfter(SceneCatalog.Game, h => { inPlay(h); h.Click("PauseButton"); h.Click("PausePanel/Bg/Quit"); }, "PausePanel/QuitConf/Yes");

        using var game = GameProcess.Start(new[] { "--data-dir", Path.Combine(dir, "data"), "--size", "540x960", "--seed", "5" });
        var driver = new WindowDriver(game, 540, 960);
        Assert.True(driver.WaitForScene(SceneCatalog.PrivacyPolicy), game.Stderr);

        // Each button is clicked until the game says it was pressed: the screens fade and slide in.
        driver.Press(accept.x, accept.y, "AcceptButton");
        Assert.True(driver.WaitForScene(SceneCatalog.Intro), game.Stderr);
        Assert.True(WaitForPrefs("\"policy\": 1"), Prefs);

        driver.Press(tap.x, tap.y, "ContinueButton"); // offered after a moment
        Assert.True(driver.WaitForScene(SceneCatalog.MainMenu), game.Stderr);
        Assert.True(WaitForPrefs("\"bomb\": 8"), Prefs); // the first visit's gift

        driver.Press(play.x, play.y, "PlayButton");
        Assert.True(driver.WaitForScene(SceneCatalog.Loading), game.Stderr);
        Assert.True(driver.WaitForScene(SceneCatalog.Game), game.Stderr);
        Assert.True(WaitForPrefs("\"level\": 1"), Prefs); // the round set itself up at level 1

        // The first round ever explains the bomb; closing it starts the count-in.
        driver.Press(gotIt.x, gotIt.y, "Close");
        Assert.True(WaitForPrefs("\"gamefirstopen\": 1"), Prefs);

        // In play: the pause button, then quitting from the pause menu ends the process cleanly.
        driver.Press(pauseBtn.x, pauseBtn.y, "PauseButton");
        driver.Press(quit.x, quit.y, "Quit");
        driver.Press(yes.x, yes.y, "Yes");
        Assert.Equal(0, game.WaitForExit(30000));
    }

    [DriverFact]
    public void From_the_menu_into_a_first_time_run_and_home_again_by_button_and_keys()
    {
        var tap = CentreAfter(SceneCatalog.Intro, h => h.StepSeconds(2f), "ContinueButton");
        var timeRun = CentreAfter(SceneCatalog.MainMenu, null, "TimeRunButton");
        Action<HeadlessHost> inPlay = h => { h.store.SetInt("trfirstopen", 1); h.LoadScene(SceneCatalog.Timerun); h.StepSeconds(3f); h.Click("PauseButton"); };
        var home = CentreAfter(SceneCatalog.Timerun, inPlay, "PausePanel/Bg/Home");

        // An installation that has won level 20: the time run is unlocked but was never opened.
        var data = Path.Combine(dir, "data");
        var store = new PreferenceStore(data, new LogSink());
        store.SetInt("policy", 1);
        store.SetInt("first", 1);
        store.SetInt("trunlocked", 1);
        store.SetInt("bomb", 2);

        using var game = GameProcess.Start(new[] { "--data-dir", data, "--size", "540x960", "--seed", "6" });
        var driver = new WindowDriver(game, 540, 960);
        Assert.True(driver.WaitForScene(SceneCatalog.Intro), game.Stderr);
        driver.Press(tap.x, tap.y, "ContinueButton");
        Assert.True(driver.WaitForScene(SceneCatalog.MainMenu), game.Stderr);

        driver.Press(timeRun.x, timeRun.y, "TimeRunButton");
        Assert.True(driver.WaitForScene(SceneCatalog.Loading), game.Stderr);
        Assert.True(driver.WaitForScene(SceneCatalog.Timerun), game.Stderr);
        Assert.True(WaitForPrefs("\"gotl20\": 1"), Prefs); // the first opening marks its gift card
        Assert.True(WaitForPrefs("\"trincount\": 1"), Prefs);

        // Enter closes the explanation; P pauses once play runs; home, and Enter says yes. Each key
        // is tapped until the game says it pressed its button.
        driver.PressKey("Return", "Close");
        Assert.True(WaitForPrefs("\"trfirstopen\": 1"), Prefs);
        Thread.Sleep(2600); // the count-in
        driver.PressKey("p", "PauseButton");
        driver.Press(home.x, home.y, "Home");
        driver.PressKey("Return", "Yes");
        // The menu's second arrival in this process.
        Assert.True(WindowDriver.WaitFor(() => MenuArrivals(game) >= 2, WindowDriver.SeenTimeoutMs), game.Stderr);
        Assert.True(MenuArrivals(game) == 2, game.Stderr);
    }

    private static int MenuArrivals(GameProcess game) =>
        game.Stderr.Split('\n').Count(l => l.Contains("Scene: " + SceneCatalog.MainMenu, StringComparison.Ordinal));
}
