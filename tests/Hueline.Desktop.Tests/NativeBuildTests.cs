using System.Diagnostics;
using System.Text.RegularExpressions;
using Hueline.Desktop.Tests.Support;
using Hueline.Engine;
using Hueline.Game.Art;
using Hueline.Game.Scenes;

namespace Hueline.Desktop.Tests;

/// <summary>
/// The Linux publish, compiled to native code: the trimmer removes what nothing calls, so code that
/// found its way by reflection would quietly stop working (a round whose clock never runs). The
/// compilers must warn of nothing, and the game must play.
/// </summary>
[Collection("window")]   // a publish loads the machine: not beside the window tests
public class NativeBuildTests : IClassFixture<NativePublish>, IDisposable
{
    private readonly NativePublish build;
    private readonly string dir = Directory.CreateTempSubdirectory("hueline-native-run-").FullName;

    public NativeBuildTests(NativePublish build) { this.build = build; }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [NativeFact]
    public void The_publish_is_native_code_and_the_compilers_warn_of_nothing()
    {
        Assert.True(build.Problem == null, build.Problem);
        var warnings = Regex.Matches(build.Output, @"warning IL[23]\d{3}[^\r\n]*").Select(m => m.Value).Distinct().ToList();
        Assert.True(warnings.Count == 0, "The publish warned:\n" + string.Join("\n", warnings));
        Assert.Contains("Generating native code", build.Output);   // the compile ran: its warnings would be above

        // One executable and raylib's library; no runtime or assemblies beside them.
        var exe = File.ReadAllBytes(build.Executable);
        Assert.Equal(new byte[] { 0x7f, (byte)'E', (byte)'L', (byte)'F' }, exe[..4]);
        foreach (var absent in new[] { "Hueline.dll", "Hueline.Engine.dll", "libcoreclr.so", "System.Private.CoreLib.dll" })
            Assert.False(File.Exists(Path.Combine(build.Folder, absent)), absent + " is in the native publish");
        Assert.True(File.Exists(Path.Combine(build.Folder, "libraylib.so")));
        Assert.True(File.Exists(Path.Combine(build.Folder, Hueline.Game.Shell.BuildSettings.FileName)));
        // Written after the publish by running the native game.
        Assert.Contains("Exec=" + build.Executable + "\n", File.ReadAllText(Path.Combine(build.Folder, Install.DesktopEntry.EntryFile)));
    }

    [NativeFact]
    public void The_native_game_draws_its_first_screen()
    {
        Assert.True(build.Problem == null, build.Problem);
        Assert.True(WindowTestNeeds.NoWindow == null, WindowTestNeeds.NoWindow);
        var shot = Path.Combine(dir, "first.png");
        var (code, _, stderr) = GameProcess.Run(new[] { "--data-dir", Path.Combine(dir, "data"), "--size", "540x960", "--seed", "7", "--screenshot", shot }, gameDll: build.Executable);
        Assert.True(code == 0, $"The native game exited with {code}:\n{stderr}");
        Assert.Contains("Scene: " + SceneCatalog.PrivacyPolicy, stderr);
        var png = Png.Read(shot);
        var bg = Palette.Background;
        int bgPixels = png.Count(0, 0, png.width, png.height, (int)(bg.r * 255), (int)(bg.g * 255), (int)(bg.b * 255), 6);
        Assert.True(bgPixels > png.width * png.height / 3, $"Only {bgPixels} pixels hold the background colour.");
    }

    /// <summary>
    /// A level round left alone ends when its clock runs out, and the result panel's main button then
    /// takes Enter: every per-frame step on the way (the board, the clock, the round's end) ran.
    /// </summary>
    [NativeDriverFact]
    public void In_the_native_game_a_level_round_left_alone_is_lost_when_its_clock_runs_out()
    {
        Assert.True(build.Problem == null, build.Problem);
        var data = Path.Combine(dir, "data");
        var store = new PreferenceStore(data, new LogSink());
        store.SetInt("policy", 1);
        store.SetInt("first", 1);
        store.SetInt("gamefirstopen", 1);

        using var game = GameProcess.Start(new[] { "--data-dir", data, "--size", "540x960", "--seed", "5" }, gameDll: build.Executable);
        var driver = new WindowDriver(game, 540, 960);
        Assert.True(driver.WaitForScene(SceneCatalog.Intro), game.Stderr);
        driver.PressKey("Return", "ContinueButton");
        Assert.True(driver.WaitForScene(SceneCatalog.MainMenu), game.Stderr);
        driver.PressKey("Return", "PlayButton");
        Assert.True(driver.WaitForScene(SceneCatalog.Game), game.Stderr);
        var inRound = Stopwatch.StartNew();

        // Enter presses nothing in play; once the 61 seconds have run out it is the result panel's.
        string pressed = "nothing";
        while (pressed != "Main" && inRound.Elapsed.TotalSeconds < 180)
        {
            Thread.Sleep(pressed == "nothing" && inRound.Elapsed.TotalSeconds < 55 ? 5000 : 1000);
            var line = game.WaitForLine("] Pressed ", driver.Key("Return"), WindowDriver.SeenTimeoutMs);
            Assert.True(line != null, "The game never said what Enter pressed:\n" + game.Stderr);
            pressed = line[(line.IndexOf("] Pressed ", StringComparison.Ordinal) + "] Pressed ".Length)..];
            // A house advert may come up with the result panel; Enter closes it.
            Assert.True(pressed is "nothing" or "Main" or "CloseButton", $"Enter pressed {pressed} in the round:\n{game.Stderr}");
        }
        Assert.True(pressed == "Main", $"No result panel after {inRound.Elapsed.TotalSeconds:0} s: the round's clock did not run out.\n{game.Stderr}");
        Assert.True(inRound.Elapsed.TotalSeconds > 55, $"The round ended after {inRound.Elapsed.TotalSeconds:0} s, before its 61 seconds.");
        // The main button of a lost round plays the level again.
        Assert.True(WindowDriver.WaitFor(() => game.Stderr.Split('\n').Count(l => l.Contains("Scene: " + SceneCatalog.Game, StringComparison.Ordinal)) >= 2, WindowDriver.SeenTimeoutMs), game.Stderr);
    }

    /// <summary>
    /// The native build plays the same game as the JIT-compiled one: a session recorded in a real
    /// window of the build beside the tests, replayed by the native game, ends with the same save file.
    /// </summary>
    [NativeDriverFact]
    public void A_session_recorded_with_the_jit_build_replays_natively_to_the_same_save_file()
    {
        Assert.True(build.Problem == null, build.Problem);
        var (recording, realHash) = ReplayTests.RecordSession(dir);

        var (code, stdout, stderr) = GameProcess.Run(new[] { "--replay", recording, "--headless" }, gameDll: build.Executable);
        Assert.True(code == 0, $"exit {code}\n{stderr}");
        Assert.Matches(@"^Replay: \d+ frames, save file " + realHash + "$", stdout.Trim());
        Assert.DoesNotContain("[error]", stderr);
    }
}
