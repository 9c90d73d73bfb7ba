using Hueline.Engine;
using Hueline.Engine.Input;
using Hueline.Game.Level;
using Hueline.Game.Scenes;
using Hueline.Game.Shell;

namespace Hueline.Game.Tests.Level;

[Collection("game")]
public class JudgingTests
{
    [Fact]
    public void A_right_press_marks_the_square_and_moves_on_from_the_marked_end()
    {
        using var g = new TestGame(seed: 5);
        LevelRound.Seed(g.host, 9);
        LevelRound.StartPlaying(g.host);
        var fake = FakePlatform.Install();
        var row = GameManager.mainRow;
        int start = GameManager.colorPos;
        var first = row[start];
        Assert.True(LevelRound.PressRight(g.host));
        Assert.True(first.GetChild(GameManager.GREY).IsActiveSelf);
        Assert.True(first.GetChild(GameManager.PARTICLE).IsActiveSelf);
        Assert.False(first.GetChild(GameManager.ERROR).IsActiveSelf);
        Assert.Equal("Pop", first.GetComponent<Hueline.Engine.Animation.Animator>().currentStateName);
        Assert.Equal(GameManager.isRight ? start - 1 : start + 1, GameManager.colorPos);
        Assert.True(GameManager.allowClick);
        Assert.Equal(1, fake.light);
        Assert.Equal(0, SoundHandler.correct.playCount); // the sound marks a completed row only
    }

    [Fact]
    public void Keys_press_the_colour_buttons_like_clicks()
    {
        using var g = new TestGame(seed: 6);
        LevelRound.Seed(g.host, 1);
        LevelRound.StartPlaying(g.host);
        var row = GameManager.mainRow;
        for (int i = 0; i < row.Length; i++)
            g.host.PressKey(Key.Alpha1 + LevelRound.NextCode());
        Assert.Equal(1, GameManager.countInt);
        Assert.Equal("1 / 5", LevelRound.TextOf(g.host, "Counter"));
        Assert.Equal(1, SoundHandler.correct.playCount);
    }

    [Fact]
    public void A_wrong_press_fails_the_whole_row_and_presses_in_the_delay_are_ignored()
    {
        using var g = new TestGame(seed: 7);
        LevelRound.Seed(g.host, 9);
        LevelRound.StartPlaying(g.host);
        var fake = FakePlatform.Install();
        var row = GameManager.mainRow;
        Assert.True(LevelRound.PressRight(g.host));
        var tapped = row[GameManager.colorPos];
        Assert.True(LevelRound.PressWrong(g.host));
        Assert.True(tapped.GetChild(GameManager.ERROR).IsActiveSelf);
        Assert.All(row, sq => Assert.True(sq.GetChild(GameManager.GREY).IsActiveSelf));
        Assert.False(GameManager.allowClick);
        Assert.False(ClockController.canPause);
        Assert.True(g.host.Find("BombCover").IsActiveSelf);
        Assert.Equal(1, SoundHandler.error.playCount);
        Assert.Equal("Shake", g.host.Get<Hueline.Engine.Animation.Animator>("Board").currentStateName);

        int pos = GameManager.colorPos;
        g.host.Click(LevelRound.ButtonFor(0));
        Assert.Equal(pos, GameManager.colorPos);
        Assert.Equal(2, fake.light); // the ignored press gives no impact

        g.host.StepSeconds(0.4f);
        Assert.NotSame(row, GameManager.mainRow);
        Assert.True(row.All(sq => sq.IsDestroyed));
        Assert.Equal(0, GameManager.countInt);
        Assert.True(GameManager.allowClick);
        Assert.True(ClockController.canPause);
        Assert.False(g.host.Find("BombCover").IsActiveSelf);
    }

    [Fact]
    public void A_wrong_press_on_the_last_square_costs_the_row()
    {
        using var g = new TestGame(seed: 8);
        LevelRound.Seed(g.host, 1);
        LevelRound.StartPlaying(g.host);
        var row = GameManager.mainRow;
        for (int i = 0; i < row.Length - 1; i++) LevelRound.PressRight(g.host);
        LevelRound.PressWrong(g.host);
        g.host.StepSeconds(0.4f);
        Assert.Equal(0, GameManager.countInt);
        Assert.Equal("0 / 5", LevelRound.TextOf(g.host, "Counter"));
    }

    [Fact]
    public void The_press_that_completes_the_target_row_wins_and_clears_the_board()
    {
        using var g = new TestGame(seed: 9);
        LevelRound.Seed(g.host, 1); // 5 rows to win
        LevelRound.StartPlaying(g.host);
        for (int r = 0; r < 4; r++) LevelRound.CompleteRow(g.host);
        Assert.Equal(4, GameManager.countInt);
        var row = GameManager.mainRow;
        for (int i = 0; i < row.Length; i++) LevelRound.PressRight(g.host);
        Assert.False(GameManager.isGameOn);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(g.host.Find("WinPanel").IsActiveSelf);
        Assert.Equal("5 / 5", LevelRound.TextOf(g.host, "WinPanel/Card/Score"));
        Assert.False(g.host.Find("Counter").IsActiveSelf);
        Assert.True(row.All(sq => sq.IsDestroyed));
        g.host.StepSeconds(0.5f);
        Assert.Equal(0, g.host.Get<GameManager>("Logic").colorsPanel.childCount); // no new row after the win
    }
}
