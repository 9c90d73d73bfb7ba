using Hueline.Desktop.Window;
using Hueline.Engine.Hosting;
using Hueline.Game.Scenes;

namespace Hueline.Desktop.Tests;

// A headless run resets the engine's class-wide state, which the window tests' layout runs share.
[Collection("window")]
public class FramePacingTests
{
    [Fact]
    public void Frames_are_capped_at_60_from_the_first_scene_on_and_a_target_the_game_sets_is_kept()
    {
        var dir = Directory.CreateTempSubdirectory("hueline-pacing-").FullName;
        try
        {
            // The policy screen comes before any scene sets a target of its own.
            var host = HeadlessHost.Start(dir, 1, SceneCatalog.Register, SceneCatalog.GameAssembly);
            host.LoadScene(SceneCatalog.PrivacyPolicy);
            host.Step(2);
            Assert.Equal(60, WindowHost.FrameCap(host.runtime.targetFrameRate));

            host.runtime.targetFrameRate = 30;
            Assert.Equal(30, WindowHost.FrameCap(host.runtime.targetFrameRate));
            host.LoadScene(SceneCatalog.Intro);
            host.Step(2);
            Assert.Equal(60, WindowHost.FrameCap(host.runtime.targetFrameRate));
        }
        finally { Directory.Delete(dir, true); }
    }
}
