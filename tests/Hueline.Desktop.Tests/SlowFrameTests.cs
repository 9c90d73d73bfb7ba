using System.Runtime.InteropServices;
using Hueline.Desktop.Tests.Support;
using Hueline.Game.Scenes;

namespace Hueline.Desktop.Tests;

/// <summary>
/// Input while the game is held up, as a busy machine holds it up between two frames: the process
/// is stopped for longer than a press lasts, so press and release wait in one batch.
/// </summary>
[Collection("window")]
public class SlowFrameTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("hueline-stall-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    [DriverFact]
    public void Keys_and_clicks_made_while_the_game_stalls_still_reach_it()
    {
        var accept = SceneLayout.Of(SceneCatalog.PrivacyPolicy, "AcceptButton");
        using var game = GameProcess.Start(new[] { "--data-dir", Path.Combine(dir, "data"), "--size", "540x960" });
        var driver = new WindowDriver(game, 540, 960);
        Assert.True(driver.WaitForScene(SceneCatalog.PrivacyPolicy), game.Stderr);

        // A quick tap, down and up before the next frame reads the keyboard, is still one press.
        int mark = game.LogMark;
        using (Stall(game)) driver.QuickTap("Escape");
        Assert.True(game.WaitForLine("Key Escape tapped", mark) != null, game.Stderr);

        // The driver's own presses last until the game has read them.
        mark = game.LogMark;
        using (Stall(game)) driver.Key("p");
        Assert.NotNull(game.WaitForLine("Key P down", mark, 0));
        using (Stall(game)) driver.Press(accept.centreX, accept.centreY, "AcceptButton");
        Assert.True(driver.WaitForScene(SceneCatalog.Intro), game.Stderr);
    }

    /// <summary>Stops the game now and lets it go on after a while; disposing waits until it runs again.</summary>
    private static IDisposable Stall(GameProcess game, int ms = 600)
    {
        Signal(SigStop, game.Id);
        var resume = Task.Run(() => { Thread.Sleep(ms); Signal(SigCont, game.Id); });
        return new Resumed(resume);
    }

    private sealed class Resumed(Task resume) : IDisposable
    {
        public void Dispose() => resume.GetAwaiter().GetResult();
    }

    // Linux's numbers; the window tests that drive the game run on X11 only.
    private const int SigCont = 18, SigStop = 19;

    [DllImport("libc", SetLastError = true, EntryPoint = "kill")]
    private static extern int SendSignal(int pid, int signal);

    private static void Signal(int signal, int pid)
        => Assert.True(SendSignal(pid, signal) == 0, $"Signal {signal} to {pid} failed: error {Marshal.GetLastPInvokeError()}");
}
