using Hueline.Desktop.Tests.Support;
using Hueline.Engine;
using Hueline.Game.Scenes;

namespace Hueline.Desktop.Tests;

/// <summary>--record and --replay as a player uses them: the game as a process.</summary>
[Collection("window")]
public class ReplayTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("hueline-replay-test-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string Write(string name, string text)
    {
        var path = Path.Combine(dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    private static string Header(string version) =>
        $"hueline-replay 1\nversion {version}\nseed 1\nstart 0\nsettings none\nsave none\nplay\n";

    public static IEnumerable<object[]> Refused => new[]
    {
        new object[] { "another version", Header("0.0.1-other") + "f 1 0\nend 1\n", "recorded by Hueline 0.0.1-other" },
        new object[] { "garbage", "\u0007\u0000binary junk\n\n", "it is not a replay" },
        new object[] { "options this version does not have", Header(DesktopOptions.Version).Replace("play\n", "option --warp-speed\nplay\n") + "f 1 0\nend 1\n", "its options (--warp-speed) are not this version's" },
        new object[] { "no such file", null, "cannot be read" },
    };

    /// <summary>
    /// Refused with one line, exit 1 and no result line; nothing is left in the temporary folder the
    /// replay would have played in. Needs no display.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refused))]
    public void A_recording_that_cannot_be_played_is_refused_in_one_line(string what, string text, string reason)
    {
        var path = text == null ? Path.Combine(dir, "missing.replay") : Write("r.replay", text);
        var temp = Directory.CreateDirectory(Path.Combine(dir, "tmp")).FullName;
        var (code, stdout, stderr) = GameProcess.Run(new[] { "--replay", path, "--headless" }, new Dictionary<string, string> { ["TMPDIR"] = temp, ["DISPLAY"] = null });
        Assert.True(code == 1, $"{what}: exit {code}\n{stderr}");
        Assert.DoesNotContain(ReplayRun.ResultPrefix, stdout);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("[error] ", line);
        Assert.Contains(reason, line);
        Assert.Empty(Directory.GetFileSystemEntries(temp));
    }

    [Theory]
    [InlineData("--replay r.replay --data-dir d", "--data-dir cannot be used with --replay")]
    [InlineData("--replay r.replay --seed 4", "--seed cannot be used with --replay")]
    [InlineData("--replay r.replay --record x", "--record cannot be used with --replay")]
    [InlineData("--headless", "--headless plays a recording")]
    public void Replay_options_that_do_not_go_together_are_refused(string args, string problem)
    {
        var (code, _, stderr) = GameProcess.Run(args.Split(' '));
        Assert.Equal(2, code);
        Assert.Contains(problem, stderr);
    }

    /// <summary>
    /// A session played in a real window by xdotool and recorded with --record, replayed headless:
    /// the replay's final save file is the real run's, to the byte.
    /// </summary>
    [DriverFact]
    public void A_session_recorded_in_a_real_window_replays_headless_to_the_same_save_file()
    {
        var (recording, realHash) = RecordSession(dir);

        var (code, stdout, stderr) = GameProcess.Run(new[] { "--replay", recording, "--headless" });
        Assert.True(code == 0, $"exit {code}\n{stderr}");
        Assert.Matches(@"^Replay: \d+ frames, save file " + realHash + "$", stdout.Trim());
        Assert.DoesNotContain("[error]", stderr);
    }

    /// <summary>
    /// Plays a short session in a real window of the build beside the tests (a round with colour
    /// keys, a pause, home, quit), recorded with --record into the folder: the recording, and the
    /// SHA-256 of the save file the real run left.
    /// </summary>
    internal static (string recording, string hash) RecordSession(string dir)
    {
        var tap = SceneLayout.CentreAfter(SceneCatalog.Intro, h => h.StepSeconds(2f), "ContinueButton");
        var play = SceneLayout.CentreAfter(SceneCatalog.MainMenu, null, "PlayButton");
        var quit = SceneLayout.CentreAfter(SceneCatalog.MainMenu, null, "QuitButton");
        var home = SceneLayout.CentreAfter(SceneCatalog.Game, h => { h.store.SetInt("gamefirstopen", 1); h.LoadScene(SceneCatalog.Game); h.StepSeconds(4f); h.Click("PauseButton"); }, "PausePanel/Bg/Home");
        var quitYes = SceneLayout.CentreAfter(SceneCatalog.MainMenu, h => h.Click("QuitButton"), "QuitConfirm/Card/QuitYesButton");

        var data = Path.Combine(dir, "data");
        var store = new PreferenceStore(data, new LogSink());
        store.SetInt("policy", 1);
        store.SetInt("first", 1);
        store.SetInt("gamefirstopen", 1);
        store.SetInt("thumb", 1);
        store.SetInt("level", 4);
        store.SetInt("bomb", 2);
        var recording = Path.Combine(dir, "session.replay");

        using (var game = GameProcess.Start(new[] { "--data-dir", data, "--size", "540x960", "--record", recording }))
        {
            var driver = new WindowDriver(game, 540, 960);
            Assert.True(driver.WaitForScene(SceneCatalog.Intro), game.Stderr);
            driver.Press(tap.x, tap.y, "ContinueButton");
            Assert.True(driver.WaitForScene(SceneCatalog.MainMenu), game.Stderr);
            driver.Press(play.x, play.y, "PlayButton");
            Assert.True(driver.WaitForScene(SceneCatalog.Game), game.Stderr);
            Thread.Sleep(3000);   // the count-in
            // Colour keys, right or wrong as the row has it: judged, counted and timed by the game.
            foreach (var k in "1234512345") driver.Key(k.ToString());
            driver.PressKey("p", "PauseButton");
            driver.Press(home.x, home.y, "Home");
            driver.PressKey("Return", "Yes");
            Assert.True(WindowDriver.WaitFor(() => game.Stderr.Split('\n').Count(l => l.EndsWith("Scene: " + SceneCatalog.MainMenu, StringComparison.Ordinal)) >= 2, WindowDriver.SeenTimeoutMs), game.Stderr);
            driver.Press(quit.x, quit.y, "QuitButton");
            driver.Press(quitYes.x, quitYes.y, "QuitYesButton");
            Assert.Equal(0, game.WaitForExit(30000));
        }
        Assert.Contains("\nend ", File.ReadAllText(recording));
        return (recording, ReplayRun.SaveHash(Path.Combine(data, "prefs.json")));
    }
}
