using Hueline.Engine;
using Hueline.Engine.Ui;
using Hueline.Game.Scenes;
using Hueline.Game.Shell;

namespace Hueline.Game.Tests.Shell;

/// <summary>A save that fails is told to the player in the window, not only in a log the Windows build hides.</summary>
[Collection("game")]
public class SaveNoticeTests
{
    private const string Reason = SaveNotice.Name + "/Panel/Reason";

    [Fact]
    public void The_first_save_that_fails_in_a_run_shows_a_notice_over_the_game_for_a_few_seconds()
    {
        using var g = new TestGame();
        var h = g.host;
        h.LoadScene(SceneCatalog.First);
        h.Step(10);
        h.store.SetInt("probe", 1);
        h.Step();
        var notice = h.Get<SaveNotice>(SaveNotice.Name);
        Assert.False(notice.IsShowing);

        // A file takes the data folder's place while the game runs; accepting the policy saves.
        Directory.Delete(g.dir, true);
        File.WriteAllText(g.dir, "not a folder");
        try
        {
            Assert.True(h.Click("AcceptButton"));
            h.Step();
            Assert.True(notice.IsShowing);
            Assert.Equal(SaveNotice.Title, h.Get<Text>(SaveNotice.Name + "/Panel/Title").text);
            Assert.StartsWith("A file stands where the game's save folder should be.", h.Get<Text>(Reason).text);

            // On top of every scene, and in nobody's way: the policy screen moves on to the intro under it.
            h.StepSeconds(SaveNotice.ShowSeconds - 1f);
            Assert.Equal(SceneCatalog.Intro, h.activeScene);
            Assert.Same(notice.gameObject, h.runtime.Roots[^1]);
            Assert.True(notice.IsShowing);
            h.StepSeconds(1.1f);
            Assert.False(notice.IsShowing);

            // Once a run: the saves that fail after it say nothing more.
            h.store.SetInt("level", 3);
            h.StepSeconds(1f);
            Assert.False(notice.IsShowing);
        }
        finally
        {
            File.Delete(g.dir);
            Directory.CreateDirectory(g.dir);
        }

        // The next run finds a folder where the save file should be: told at once.
        Directory.CreateDirectory(Path.Combine(g.dir, "prefs.json"));
        g.Restart();
        h = g.host;
        h.LoadScene(SceneCatalog.First);
        h.Step();
        Assert.True(h.Get<SaveNotice>(SaveNotice.Name).IsShowing);
        Assert.StartsWith("A folder stands where the save file should be.", h.Get<Text>(Reason).text);
    }
}
