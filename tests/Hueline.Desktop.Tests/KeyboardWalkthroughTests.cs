using Hueline.Desktop.Tests.Support;
using Hueline.Engine;
using Hueline.Game.Art;
using Hueline.Game.Level;
using Hueline.Game.Scenes;
using Hueline.Game.Shell;

namespace Hueline.Desktop.Tests;

/// <summary>The game in a real window by keys alone: the focus ring, Escape as the pause, questions, the settings, a level won and a gift taken.</summary>
[Collection("window")]
public class KeyboardWalkthroughTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("hueline-keys-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    // A data folder past the privacy policy and the first-time notes, at a level with five bombs.
    private string Save(int level)
    {
        var data = Path.Combine(dir, "data");
        var store = new PreferenceStore(data, new LogSink());
        store.SetInt("policy", 1);
        store.SetInt("first", 1);
        store.SetInt("gamefirstopen", 1);
        store.SetInt("thumb", 1);
        store.SetInt("level", level);
        store.SetInt("bomb", 5);
        return data;
    }

    [DriverFact]
    public void From_the_intro_through_the_shop_into_a_level_and_home_from_its_pause_by_keys_alone()
    {
        var data = Save(3);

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

    [DriverFact]
    public void Settings_then_a_level_won_with_a_new_key_and_a_gift_taken_by_keys_alone_and_the_run_replays_to_its_save_file()
    {
        // Level 11 is won in eight rows; the bomb card (from level 5) fills at this win.
        const int level = 11;
        var data = Save(level);
        var store = new PreferenceStore(data, new LogSink());
        store.SetFloat("l5", 2f);
        var recording = Path.Combine(dir, "session.replay");

        using (var game = GameProcess.Start(new[] { "--data-dir", data, "--size", "540x960", "--seed", "8", "--record", recording }))
        {
            var driver = new WindowDriver(game, 540, 960);
            Assert.True(driver.WaitForScene(SceneCatalog.Intro), game.Stderr);
            driver.PressKey("Return", "ContinueButton");
            Assert.True(driver.WaitForScene(SceneCatalog.MainMenu), game.Stderr);
            driver.RingTo("Tab", "PlayButton");
            driver.RingTo("Tab", "SettingsButton", 12);
            driver.PressKey("Return", "SettingsButton");

            // The next scheme, half pace (room for a loaded machine's slow keys), and red on R.
            driver.RingTo("Tab", "SchemeNext", 20);
            driver.PressKey("Return", "SchemeNext");
            driver.RingTo("Tab", "Pace50", 20);
            driver.PressKey("Return", "Pace50");
            driver.RingTo("Tab", "Bind_red", 20);
            driver.PressKey("Return", "Bind_red");
            driver.Key("r");
            driver.PressKey("Escape", "BackButton");
            Assert.True(WindowDriver.WaitFor(() => driver.RingIsOn("SettingsButton"), WindowDriver.SeenTimeoutMs), game.Stderr);
            driver.RingTo("Tab", "PlayButton", 12);
            int mark = game.LogMark;
            driver.PressKey("Return", "PlayButton");
            Assert.True(driver.WaitForScene(SceneCatalog.Game), game.Stderr);

            // Each row by the colours the trace gives, red on its new key.
            int rows = LevelInfo.GetLevelValues(Levels.TableIndex(level))[3];
            for (int r = 0; r < rows; r++)
            {
                var line = game.WaitForLine("] Row: ", mark, WindowDriver.SeenTimeoutMs);
                Assert.True(line != null, $"row {r + 1} never came. Log:\n{game.Stderr}");
                mark = game.LogMark;
                foreach (var tag in line[(line.IndexOf("] Row: ", StringComparison.Ordinal) + 7)..].Split(' '))
                {
                    int c = Array.IndexOf(Palette.Tags, tag);
                    driver.PressKey(c == 0 ? "r" : (c + 1).ToString(), "Colour" + (c + 1));
                }
            }

            // The win: the ring from the main button up to the full card's COLLECT.
            driver.RingTo("Tab", "Main");
            driver.RingTo("Up", "Collect", 12);
            driver.PressKey("Return", "Collect");
            // The card's buttons go; the ring goes back to the main button, and on to HOME.
            Assert.True(WindowDriver.WaitFor(() => driver.RingIsOn("Main"), WindowDriver.SeenTimeoutMs), game.Stderr);
            driver.RingTo("Tab", "Home");
            driver.PressKey("Return", "Home");
            Assert.True(WindowDriver.WaitFor(() => game.Stderr.Split('\n').Count(l => l.Contains("Scene: " + SceneCatalog.MainMenu)) >= 2,
                WindowDriver.SeenTimeoutMs), game.Stderr);
            // Escape asks to quit; the ring to its yes.
            driver.Key("Escape");
            driver.RingTo("Tab", "QuitYesButton");
            driver.PressKey("Return", "QuitYesButton");
            Assert.Equal(0, game.WaitForExit(30000));
            Assert.DoesNotContain("[error]", game.Stderr);
        }

        var saved = new PreferenceStore(data, new LogSink());
        Assert.Equal((1, 50), (saved.GetInt("scheme"), saved.GetInt("pace")));
        Assert.Equal(Array.IndexOf(KeyBindings.Bindable, Engine.Input.Key.R) + 1, saved.GetInt(SaveKeys.bindings[0].name));
        Assert.Equal(level + 1, saved.GetInt("level"));
        Assert.Equal((1, 5 + 3), (saved.GetInt("gotl5"), saved.GetInt("bomb")));

        // The run, settings and all, replays to the same save file.
        var (code, stdout, stderr) = GameProcess.Run(new[] { "--replay", recording, "--headless" });
        Assert.True(code == 0, $"exit {code}\n{stderr}");
        Assert.Matches(@"^Replay: \d+ frames, save file " + ReplayRun.SaveHash(Path.Combine(data, PreferenceStore.FileName)) + "$", stdout.Trim());
    }
}
