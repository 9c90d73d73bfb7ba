/*
 * Drives the pause through clicks, keys and focus changes, and checks how it meets the row delay,
 * the count-in, the clock and the result panels. A pause freezes play by setting Time.timeScale to
 * 0, and continuing runs a new count-in before GameManager.isGameOn is true again. Most tests seed
 * the store, start a round, pause it at a chosen moment and then step the host until the expected
 * state appears. Rows are compared by reference through GameManager.mainRow, which is how a test
 * tells a resumed row from a new one.
 */
using Hueline.Engine;
using Hueline.Engine.Input;
using Hueline.Game.Level;
using Hueline.Game.Scenes;
using Hueline.Game.Shell;
using Hueline.Game.Tests.Board;

namespace Hueline.Game.Tests.Level;

[Collection("game")]
public class PauseTests
{
    [Fact]
    public void A_pause_asked_during_a_row_delay_takes_effect_only_when_the_next_row_is_on_the_board()
    {
        using var g = new TestGame(seed: 2);
        Round.Seed(g.host, 5);
        Round.Level.StartPlaying(g.host);
        // The reference is kept so that the later NotSame check can prove that the board moved on
        // to another row.
        var row = GameManager.mainRow;
        for (int i = 0; i < row.Length; i++) Round.Level.PressRight(g.host);
        Assert.True(g.host.Click("PauseButton"));
        Assert.True(g.host.Find("PausePanel").IsActiveSelf);
        Assert.True(ClockController.isPaused);
        Assert.Equal(1f, Time.timeScale); // still in the delay: the clock runs on
        Assert.True(GameManager.isGameOn);
        // Read before the wait, so that the comparison below shows time was still being spent
        // during the delay.
        float left = ClockController.timeLeft;
        Assert.True(g.host.StepUntil(() => Time.timeScale == 0f, 0.5f));
        Assert.NotSame(row, GameManager.mainRow);
        Assert.False(GameManager.isGameOn);
        Assert.True(ClockController.timeLeft < left);
        // The bomb charge is sampled with the clock, since both must stand still once the pause
        // has taken hold.
        float frozen = ClockController.timeLeft, charge = g.host.Get<GameManager>("Logic").bombFill.fillAmount;
        g.host.StepSeconds(3);
        Assert.Equal(frozen, ClockController.timeLeft);
        Assert.Equal(charge, g.host.Get<GameManager>("Logic").bombFill.fillAmount);
    }

    [Fact]
    public void Continue_runs_a_new_count_in_and_the_row_goes_on_where_it_was_left()
    {
        using var g = new TestGame(seed: 3);
        Round.Seed(g.host, 9);
        Round.Level.StartPlaying(g.host);
        var gm = g.host.Get<GameManager>("Logic");
        var row = GameManager.mainRow;
        Round.Level.PressRight(g.host);
        // With isRight the row is answered from its high index down, otherwise from 0 up. The
        // square just answered is therefore one step behind colorPos: at colorPos 1 without
        // isRight it is row[0].
        var answered = row[GameManager.isRight ? GameManager.colorPos + 1 : GameManager.colorPos - 1];
        int pos = GameManager.colorPos;
        g.host.PressKey(Key.P);
        Assert.Equal(0f, Time.timeScale);
        // Continuing counts as a start in "incount", the same counter that drives the advert
        // cycle, so the value is taken before the click.
        int starts = g.host.store.GetInt("incount");

        Assert.True(g.host.Click("PausePanel/Bg/Continue"));
        Assert.False(g.host.Find("PausePanel").IsActiveSelf);
        Assert.False(ClockController.isPaused);
        Assert.Equal(starts + 1, g.host.store.GetInt("incount"));
        Assert.True(g.host.Find("ReadyGoPanel").IsActiveSelf);
        Assert.All(row, sq => Assert.True(sq.GetChild(GameManager.GREY).IsActiveSelf)); // covered while resuming
        Assert.False(gm.leftSide.IsActiveSelf || gm.rightSide.IsActiveSelf);

        Assert.True(g.host.StepUntil(() => GameManager.isGameOn, 3f));
        // The same row at the same position must return, with the answered square still grey and
        // the current one uncovered. A row laid out afresh would lose the player's progress.
        Assert.Same(row, GameManager.mainRow);
        Assert.Equal(pos, GameManager.colorPos);
        Assert.True(answered.GetChild(GameManager.GREY).IsActiveSelf);
        Assert.False(row[pos].GetChild(GameManager.GREY).IsActiveSelf);
        Assert.True(GameManager.isRight ? gm.rightSide.IsActiveSelf : gm.leftSide.IsActiveSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(Round.Level.PressRight(g.host));
    }

    /// <summary>
    /// The row change is still waiting when Continue is clicked, so the resumed round has to bring
    /// on the next row itself. Otherwise the player would be left with a finished or failed row
    /// that takes no more answers. Both ways of ending a row are tried: true answers all of it,
    /// false makes one mistake.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_continue_that_drops_a_pending_row_change_still_brings_on_the_next_row(bool completed)
    {
        using var g = new TestGame(seed: 4);
        Round.Seed(g.host, 5);
        Round.Level.StartPlaying(g.host);
        var row = GameManager.mainRow;
        if (completed) for (int i = 0; i < row.Length; i++) Round.Level.PressRight(g.host);
        else Round.Level.PressWrong(g.host);
        Assert.True(g.host.Click("PauseButton"));
        Assert.True(g.host.Click("PausePanel/Bg/Continue")); // within the delay
        // The count-in that follows is frozen like any other: the clock does not run under it.
        float left = ClockController.timeLeft;
        // Half a second of host time passes while the time scale is 0, so the count-in moves on
        // but timeLeft must not.
        g.host.StepSeconds(0.5f);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(GameManager.isGameOn);
        Assert.Equal(left, ClockController.timeLeft);
        Assert.True(g.host.StepUntil(() => !g.host.Find("ReadyGoPanel").IsActiveSelf, 3f));
        g.host.Step();
        Assert.NotSame(row, GameManager.mainRow);
        // The old squares must be destroyed as well as replaced, or they would stay on the board
        // beside the new row.
        Assert.True(row.All(sq => sq.IsDestroyed));
        Assert.True(GameManager.allowClick);
        Assert.False(g.host.Find("BombCover").IsActiveSelf);
        int count = GameManager.countInt;
        Round.Level.CompleteRow(g.host);
        Assert.Equal(count + 1, GameManager.countInt);
        // A completed row was already counted before the pause, so one more makes 2. A failed row
        // adds nothing, so the next one makes 1. Other totals would mean the dropped change lost a
        // row or counted it twice.
        Assert.Equal(completed ? 2 : 1, GameManager.countInt);
    }

    [Fact]
    public void A_time_out_while_a_pause_is_pending_shows_the_loss_and_closes_the_pause()
    {
        using var g = new TestGame(seed: 4);
        Round.Seed(g.host, 5);
        Round.Level.StartPlaying(g.host);
        // So little time is left that it runs out within the three steps below, while the row
        // change is still pending.
        ClockController.timeLeft = 0.02f;
        Round.Level.PressWrong(g.host);               // a row change begins; pausing must wait for it
        Assert.True(g.host.Click("PauseButton"));
        g.host.Step(3);
        // The loss has to win over the waiting pause; with isPaused left true or the panel open,
        // the pause would lie over the result.
        Assert.True(g.host.Find("LosePanel").activeInHierarchy);
        Assert.False(g.host.Find("PausePanel").IsActiveSelf);
        Assert.False(ClockController.isPaused);
    }

    /// <summary>
    /// No row exists yet when this pause comes, so continuing must run the count-in as a first
    /// start and not as a return to a row. PressRight would fail without a row, as it reads the
    /// next square from mainRow.
    /// </summary>
    [Fact]
    public void A_continue_before_the_first_count_in_ends_still_lays_out_the_first_row()
    {
        using var g = new TestGame();
        Round.Seed(g.host, 5);
        g.host.LoadScene(SceneCatalog.Game);
        g.host.Step(10);
        Assert.True(g.host.Click("PauseButton"));
        Assert.False(g.host.Find("ReadyGoPanel").IsActiveSelf);
        Assert.True(g.host.Click("PausePanel/Bg/Continue"));
        Assert.True(g.host.StepUntil(() => GameManager.isGameOn, 3f));
        Assert.True(Round.Level.PressRight(g.host));
    }

    [Fact]
    public void The_back_key_opens_the_pause_once_while_held_and_never_closes_it()
    {
        using var g = new TestGame();
        Round.Seed(g.host, 5);
        Round.Level.StartPlaying(g.host);
        g.host.HoldKey(Key.Escape);
        g.host.Step(30);
        Assert.True(g.host.Find("PausePanel").IsActiveSelf);
        Assert.False(GameManager.isGameOn);
        // Releasing and pressing again gives a second, separate key press. If the key toggled the
        // pause, this press would close the panel and let time run.
        g.host.ReleaseKey(Key.Escape);
        g.host.PressKey(Key.Escape);
        Assert.True(g.host.Find("PausePanel").IsActiveSelf);
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void Focus_changes_open_the_pause_but_not_over_the_result_panels()
    {
        using var g = new TestGame();
        Round.Seed(g.host, 5);
        Round.Level.StartPlaying(g.host);
        g.host.SetFocus(false);
        Assert.True(g.host.Find("PausePanel").IsActiveSelf);
        Assert.True(g.host.Click("PausePanel/Bg/Continue"));
        Assert.True(g.host.StepUntil(() => GameManager.isGameOn, 3f));
        g.host.SetFocus(true); // gaining focus opens it too
        Assert.True(g.host.Find("PausePanel").IsActiveSelf);

        // The clock and game state are static, so the first game is not stepped again once this
        // one starts. Setting timeLeft to 0 ends the round by the normal time-out.
        using var g2 = new TestGame();
        Round.Seed(g2.host, 5);
        Round.Level.StartPlaying(g2.host);
        ClockController.timeLeft = 0f;
        g2.host.Step(3);
        Assert.True(g2.host.Find("LosePanel").IsActiveSelf);
        // Both directions are tried, because losing and gaining focus each open the pause during
        // play.
        g2.host.SetFocus(false);
        g2.host.SetFocus(true);
        Assert.False(g2.host.Find("PausePanel").IsActiveSelf);
    }

    [Fact]
    public void The_sound_button_flips_the_switch_and_its_icon_and_stores_it()
    {
        using var g = new TestGame();
        Round.Seed(g.host, 5);
        Round.Level.StartPlaying(g.host);
        g.host.PressKey(Key.P);
        Assert.True(g.host.Find("SoundButton/On").IsActiveSelf);
        Assert.True(g.host.Click("SoundButton"));
        Assert.Equal(0, g.host.store.GetInt("soundon"));
        Assert.False(SoundHandler.isSoundOn);
        Assert.True(g.host.Find("SoundButton/Off").IsActiveSelf);
        Assert.False(g.host.Find("SoundButton/On").IsActiveSelf);
        Assert.True(g.host.Click("SoundButton"));
        Assert.Equal(1, g.host.store.GetInt("soundon"));

        // This third click leaves the switch off, so the new scene can only get it right by
        // reading the stored value. The flag is right as soon as the load returns, while the icon
        // is checked after one step.
        Assert.True(g.host.Click("SoundButton"));
        g.host.LoadScene(SceneCatalog.Game); // the next scene starts with it off
        Assert.False(SoundHandler.isSoundOn);
        g.host.Step();
        Assert.True(g.host.Find("SoundButton/Off").IsActiveSelf);
    }

    /// <summary>
    /// Each case names the button, the confirmation it opens and the scene that Yes leads to.
    /// </summary>
    [Theory]
    [InlineData("Restart", "RestartConf", SceneCatalog.Game)]
    [InlineData("Home", "HomeConf", SceneCatalog.MainMenu)]
    public void The_confirmations_go_back_on_no_and_leave_by_a_fade_on_yes(string button, string conf, string scene)
    {
        using var g = new TestGame();
        Round.Seed(g.host, 5);
        Round.Level.StartPlaying(g.host);
        g.host.PressKey(Key.P);
        Assert.True(g.host.Click("PausePanel/Bg/" + button));
        Assert.False(g.host.Find("PausePanel/Bg").IsActiveSelf);
        Assert.True(g.host.Click("PausePanel/" + conf + "/No"));
        Assert.True(g.host.Find("PausePanel/Bg").IsActiveSelf);
        Assert.True(g.host.Click("PausePanel/Bg/" + button));
        Assert.True(g.host.Click("PausePanel/" + conf + "/Yes"));
        Assert.True(g.host.Find("Fade").IsActiveSelf);
        // The count is taken after Yes, so only the load behind the fade is measured. It must not
        // come in the first 0.45 seconds and must come within about 0.2 seconds after that.
        int loads = g.host.runtime.sceneLoadCount;
        g.host.StepSeconds(0.45f);
        Assert.Equal(loads, g.host.runtime.sceneLoadCount);
        Assert.True(g.host.StepUntil(() => g.host.runtime.sceneLoadCount > loads, 0.2f));
        Assert.Equal(scene, g.host.activeScene);
        // A restart must begin with a fresh count and no pause. On the way to the menu the time
        // scale must be back at 1, or the pause would keep the menu frozen.
        if (scene == SceneCatalog.Game) Assert.Equal((4, 0, false), (GameManager.mainList.Count, GameManager.countInt, ClockController.isPaused));
        else Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Quit_asks_first_and_then_quits()
    {
        using var g = new TestGame();
        Round.Seed(g.host, 5);
        Round.Level.StartPlaying(g.host);
        g.host.PressKey(Key.P);
        Assert.True(g.host.Click("PausePanel/Bg/Quit"));
        // The first click only opens the confirmation; the request is made by Yes.
        Assert.False(g.host.runtime.quitRequested);
        Assert.True(g.host.Click("PausePanel/QuitConf/Yes"));
        Assert.True(g.host.runtime.quitRequested);
    }
}
