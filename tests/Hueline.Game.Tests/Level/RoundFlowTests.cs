/*
 * Follows a round from the one-time panels through the count-in to play, and on to a loss when the
 * clock runs out. Until play begins the time scale is 0 and the board takes no answers; the first
 * row is laid out when the count-in ends, and only then does the clock run. The tests step the
 * host by seconds or until a condition holds, then read panels, static game state and the store.
 * What is stored before the scene loads decides which panel opens first and whether sound is on.
 */
using Hueline.Engine;
using Hueline.Engine.Audio;
using Hueline.Engine.Input;
using Hueline.Engine.Ui;
using Hueline.Game.Level;
using Hueline.Game.Scenes;
using Hueline.Game.Tests.Board;

namespace Hueline.Game.Tests.Level;

[Collection("game")]
public class RoundFlowTests
{
    [Fact]
    public void The_first_round_ever_waits_behind_the_bomb_panel_until_it_is_closed()
    {
        using var g = new TestGame();
        g.host.LoadScene(SceneCatalog.Game);
        // Five seconds is longer than a count-in takes, so one that had started behind the panel
        // would be over by now and show up as a running game.
        g.host.StepSeconds(5);
        Assert.True(g.host.Find("BombInfoPanel").IsActiveSelf);
        Assert.False(g.host.Find("ReadyGoPanel").IsActiveSelf);
        Assert.False(GameManager.isGameOn);
        Assert.Equal(0f, Time.timeScale);
        // Click returns false when the button could not be reached, so these two lines prove that
        // the panel blocks input.
        Assert.False(g.host.Click(Round.ButtonFor(0))); // the panel covers the board
        Assert.False(g.host.Click("PauseButton"));
        g.host.SetFocus(false); // nor does a focus change open the pause over it
        Assert.False(g.host.Find("PausePanel").IsActiveSelf);
        g.host.SetFocus(true);

        Assert.True(g.host.Click("BombInfoPanel/Card/Close"));
        // Closing the panel is what stores the flag, so a player who leaves before that sees it
        // again.
        Assert.Equal(1, g.host.store.GetInt("gamefirstopen"));
        Assert.False(g.host.Find("BombInfoPanel").IsActiveSelf);
        Assert.True(g.host.Find("ReadyGoPanel").IsActiveSelf);
        Assert.True(g.host.Find("Counter").IsActiveSelf);
        Assert.True(g.host.StepUntil(() => GameManager.isGameOn, 3f));
        Assert.Equal(1f, Time.timeScale);
    }

    // "gamefirstopen" stored, "thumb" stored, level, the panel that opens (null: the count-in starts)
    [Theory]
    [InlineData(false, false, 2, "BombInfoPanel")]
    [InlineData(true, false, 2, "ThumbInfoPanel")]
    [InlineData(true, false, 3, null)]
    [InlineData(true, true, 2, null)]
    public void The_one_time_panels_open_once_each_and_the_level_two_panel_only_at_level_two(
        bool bombSeen, bool thumbSeen, int level, string panel)
    {
        using var g = new TestGame();
        if (bombSeen) g.host.store.SetInt("gamefirstopen", 1);
        if (thumbSeen) g.host.store.SetInt("thumb", 1);
        g.host.store.SetInt("level", level);
        g.host.LoadScene(SceneCatalog.Game);
        g.host.Step();
        // Both panels are checked in each case, so that opening one also proves the other stayed
        // shut. With a null panel neither name matches and both must be closed.
        foreach (var name in new[] { "BombInfoPanel", "ThumbInfoPanel" })
            Assert.Equal(name == panel, g.host.Find(name).IsActiveSelf);
        Assert.Equal(panel == null, g.host.Find("ReadyGoPanel").IsActiveSelf);
        if (panel == "ThumbInfoPanel")
        {
            Assert.True(g.host.Click("ThumbInfoPanel/Card/Close"));
            Assert.Equal(1, g.host.store.GetInt("thumb"));
            Assert.True(g.host.Find("ReadyGoPanel").IsActiveSelf);
        }
    }

    [Fact]
    public void The_count_in_blocks_the_colour_and_bomb_buttons_and_lays_out_the_first_row_at_its_end()
    {
        using var g = new TestGame();
        Round.Seed(g.host, 5);
        g.host.LoadScene(SceneCatalog.Game);
        g.host.Step(2);
        var gm = g.host.Get<GameManager>("Logic");
        Assert.True(g.host.Find("LevelText").IsActiveSelf);
        Assert.False(g.host.Find("SmLevelText").IsActiveSelf);
        Assert.False(g.host.Click(Round.ButtonFor(1)));
        // Keys are tried as well as the click, since a key press does not depend on what covers a
        // button.
        g.host.PressKey(Key.Alpha1);
        g.host.PressKey(Key.Space);
        Assert.Equal(0, gm.colorsPanel.childCount);
        Assert.False(gm.bombBtn.interactable);
        Assert.Equal(0.95f, gm.bombFill.fillAmount);
        Assert.Equal(0f, Time.timeScale);

        // The length comes from the animation itself, so the test follows it if it is retimed.
        // Play must still be off 0.15 seconds before the end and must begin within the 0.3 seconds
        // that follow.
        float length = gm.readyGoAnim.GetCurrentStateLength(0);
        g.host.StepSeconds(length - 0.15f);
        Assert.False(GameManager.isGameOn);
        Assert.True(g.host.StepUntil(() => GameManager.isGameOn, 0.3f));
        Assert.False(g.host.Find("ReadyGoPanel").IsActiveSelf);
        Assert.False(g.host.Find("LevelText").IsActiveSelf);
        Assert.True(g.host.Find("SmLevelText").IsActiveSelf);
        Assert.True(gm.colorsPanel.childCount > 0);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(ClockController.canPause);
        Assert.True(g.host.Click(Round.ButtonFor(Round.Level.NextCode())));
    }

    [Fact]
    public void A_count_in_that_ends_without_focus_starts_play_and_opens_the_pause()
    {
        using var g = new TestGame();
        Round.Seed(g.host, 5);
        g.host.LoadScene(SceneCatalog.Game);
        // Setting the flag directly sends no focus event, unlike SetFocus. The end of the count-in
        // therefore has to look at the focus itself, or the round would run on unseen.
        g.host.runtime.hasFocus = false; // lost before the scene heard of it
        Assert.True(g.host.StepUntil(() => g.host.Find("PausePanel").IsActiveSelf, 3f));
        Assert.True(ClockController.isPaused);
        g.host.Step(2);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(GameManager.isGameOn);
        // The first row is on the board, which shows that play did start before the pause took
        // over.
        Assert.True(g.host.Get<GameManager>("Logic").colorsPanel.childCount > 0);
    }

    [Fact]
    public void The_clock_warns_in_the_last_ten_seconds_and_running_out_loses_the_level()
    {
        using var g = new TestGame();
        Round.Seed(g.host, 7);
        Round.Level.StartPlaying(g.host);
        var tick = g.host.Find("Ticktock");
        var clock = g.host.Get<Image>("Clock/Fill");
        // The level lasts 61 seconds and the count-in uses none of them. After 50.5 seconds about
        // 10.5 are left, so the fill should be near 10.5 / 61 and the warning still silent.
        g.host.StepSeconds(50.5f);
        Assert.False(tick.IsActiveSelf);
        Assert.InRange(clock.fillAmount, 10.2f / 61f, 10.8f / 61f);
        Assert.True(g.host.StepUntil(() => tick.IsActiveSelf, 1f));
        Assert.InRange(ClockController.timeLeft, 9.9f, 10f);
        Assert.True(tick.GetComponent<AudioSource>().isPlaying);
        Assert.Equal("Warn", g.host.Get<Hueline.Engine.Animation.Animator>("Clock").currentStateName);
        Assert.True(g.host.Get<Image>("Clock").color.a > 0.4f); // the red ring shows

        // Less than 10 seconds are left here, so 11 is enough to reach the end.
        Assert.True(g.host.StepUntil(() => ClockController.stopGame, 11f));
        g.host.Step();
        Assert.True(g.host.Find("LosePanel").IsActiveSelf);
        Assert.Equal(0f, clock.fillAmount);
        Assert.False(GameManager.isGameOn);
        Assert.Equal(0f, Time.timeScale);
        // A loss keeps the stored level, so the player gets level 7 again.
        Assert.Equal(7, g.host.store.GetInt("level"));
        Assert.Equal("0 / 10", Round.TextOf(g.host, "LosePanel/Card/Score"));
        Assert.Equal(1, SoundHandler.loseSound.playCount);
        Assert.Equal(0, g.host.Get<GameManager>("Logic").colorsPanel.childCount);
    }

    [Fact]
    public void Time_running_out_during_a_row_delay_loses_at_once_and_lays_out_no_further_row()
    {
        using var g = new TestGame(seed: 4);
        Round.Seed(g.host, 7);
        Round.Level.StartPlaying(g.host);
        // Leaves about half a second, so that a mistake made now puts the row delay close to the
        // end of the time.
        g.host.StepSeconds(60.5f);
        var row = GameManager.mainRow;
        while (GameManager.isGameOn && GameManager.mainRow == row && ClockController.timeLeft > 0.05f)
            Round.Level.PressWrong(g.host);
        Assert.True(g.host.StepUntil(() => g.host.Find("LosePanel").IsActiveSelf, 1f));
        // This wait is longer than a row delay, so a row change that survived the loss would have
        // put squares into one of the three panels. Child counts cannot be negative, so a sum of 0
        // means all three are empty.
        g.host.StepSeconds(0.5f);
        var gm = g.host.Get<GameManager>("Logic");
        Assert.Equal(0, gm.colorsPanel.childCount + gm.leftColorPanel.childCount + gm.rightColorPanel.childCount);
    }

    [Fact]
    public void Sound_off_mutes_the_effects_and_the_ticking_but_taps_still_vibrate()
    {
        using var g = new TestGame();
        Round.Seed(g.host, 7);
        // Stored before the scene loads, as the sound switch is read from there.
        g.host.store.SetInt("soundon", 0);
        Round.Level.StartPlaying(g.host);
        // Installed once play is running, so the single light impact counted below comes from the
        // wrong press.
        var fake = FakePlatform.Install();
        Assert.False(SoundHandler.isSoundOn);
        Round.Level.PressWrong(g.host);
        Assert.Equal(1, fake.light);
        Assert.Equal(0, SoundHandler.error.playCount);
        // About 9 seconds remain, inside the ten-second warning. The ticking source must be
        // playing but muted, so sound off silences it without stopping it.
        g.host.StepSeconds(52f);
        var tick = g.host.Find("Ticktock").GetComponent<AudioSource>();
        Assert.True(tick.isPlaying);
        Assert.True(tick.mute);
    }
}
