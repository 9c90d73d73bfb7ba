/*
 * Checks how presses on the colour buttons are judged against the current row. Right presses work
 * along GameManager.mainRow until the row counts, while one wrong press forfeits it, and the next
 * row arrives after a short delay. The tests hold on to the old row array to tell when a new one
 * has replaced it or to see its squares destroyed.
 */
using Hueline.Engine;
using Hueline.Engine.Input;
using Hueline.Game.Level;
using Hueline.Game.Scenes;
using Hueline.Game.Tests.Board;

namespace Hueline.Game.Tests.Level;

[Collection("game")]
public class JudgingTests
{
    [Fact]
    public void Keys_press_the_colour_buttons_like_clicks()
    {
        using var g = new TestGame(seed: 6);
        Round.Seed(g.host, 1);
        Round.Level.StartPlaying(g.host);
        var row = GameManager.mainRow;
        for (int i = 0; i < row.Length; i++)
            g.host.PressKey(Key.Alpha1 + Round.Level.NextCode());
        Assert.Equal(1, GameManager.countInt);
        Assert.Equal("1 / 5", Round.TextOf(g.host, "Counter"));
        Assert.Equal(1, SoundHandler.correct.playCount);
    }

    [Fact]
    public void A_wrong_press_holds_a_pause_back_for_its_delay_and_costs_the_row()
    {
        using var g = new TestGame(seed: 7);
        Round.Seed(g.host, 9);
        Round.Level.StartPlaying(g.host);
        var gm = Round.Level.Board(g.host);
        Assert.Equal((0.25f, 0.35f), (gm.CorrectDelaySeconds, gm.WrongDelaySeconds));
        var row = GameManager.mainRow;
        // A right press first puts the mistake in the middle of the row.
        Assert.True(Round.Level.PressRight(g.host));
        Assert.True(Round.Level.PressWrong(g.host));
        Assert.False(ClockController.canPause);
        // Pausing stays barred until the row is replaced, which has to happen within a second.
        Assert.True(g.host.StepUntil(() => Round.Level.NextRowIsOn(row), 1f));
        Assert.True(ClockController.canPause);
        Assert.Equal(0, GameManager.countInt);
    }

    [Fact]
    public void A_wrong_press_on_the_last_square_costs_the_row()
    {
        using var g = new TestGame(seed: 8);
        Round.Seed(g.host, 1);
        Round.Level.StartPlaying(g.host);
        var row = GameManager.mainRow;
        // All but the last square, so the row is one press short of counting when the mistake
        // comes.
        for (int i = 0; i < row.Length - 1; i++) Round.Level.PressRight(g.host);
        Round.Level.PressWrong(g.host);
        // Slightly longer than the 0.35 second delay after a wrong press.
        g.host.StepSeconds(0.4f);
        Assert.Equal(0, GameManager.countInt);
        Assert.Equal("0 / 5", Round.TextOf(g.host, "Counter"));
    }

    [Fact]
    public void The_press_that_completes_the_target_row_wins_and_clears_the_board()
    {
        using var g = new TestGame(seed: 9);
        Round.Seed(g.host, 1); // 5 rows to win
        Round.Level.StartPlaying(g.host);
        for (int r = 0; r < 4; r++) Round.Level.CompleteRow(g.host);
        Assert.Equal(4, GameManager.countInt);
        // Kept because the win destroys these squares, and the check below needs the old
        // references.
        var row = GameManager.mainRow;
        for (int i = 0; i < row.Length; i++) Round.Level.PressRight(g.host);
        Assert.False(GameManager.isGameOn);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(g.host.Find("WinPanel").IsActiveSelf);
        Assert.Equal("5 / 5", Round.TextOf(g.host, "WinPanel/Card/Score"));
        Assert.False(g.host.Find("Counter").IsActiveSelf);
        Assert.True(row.All(sq => sq.IsDestroyed));
        // Longer than the delay after a right press, so a next row still pending would have shown
        // up by now.
        g.host.StepSeconds(0.5f);
        Assert.Equal(0, g.host.Get<GameManager>("Logic").colorsPanel.childCount); // no new row after the win
    }
}
