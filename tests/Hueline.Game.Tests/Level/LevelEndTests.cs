/*
 * Covers what follows the end of a level: the stored level, milestones, sounds, the ways out of
 * the result panels, adverts and gifts. Most tests reach the result through Round.WinLevel, and
 * losses are forced by setting ClockController.timeLeft or letting it run out. The second class
 * takes the frame in which the time runs out and checks that a round gets just one result. A
 * result stops game time, so waits on the panels are counted in real seconds.
 */
using Hueline.Engine;
using Hueline.Game.Ads;
using Hueline.Game.Level;
using Hueline.Game.Scenes;
using Hueline.Game.Tests.Board;

namespace Hueline.Game.Tests.Level;

[Collection("game")]
public class LevelEndTests
{
    private static FakePlatform Win(TestGame g, int level) => Round.WinLevel(g.host, level);

    // level won, analytics events, review asked, time-run unlocked
    [Theory]
    [InlineData(1, "", false, false)]
    [InlineData(10, "level_10_reached", false, false)]
    [InlineData(14, "", true, false)]
    [InlineData(20, "", false, true)]
    [InlineData(25, "level_25_reached", false, false)]
    [InlineData(29, "", true, false)]
    public void A_win_stores_the_next_level_and_marks_its_milestones(int level, string events, bool review, bool unlocked)
    {
        using var g = new TestGame(seed: level);
        var fake = Win(g, level);
        Assert.Equal(level + 1, g.host.store.GetInt("level"));
        Assert.Equal(0f, Time.timeScale);
        Assert.False(g.host.Find("Ticktock").IsActiveSelf);
        Assert.Equal(1, SoundHandler.winSound.playCount);
        Assert.Equal(events, string.Join(",", fake.events));
        // Read before the panel's animation has played, since that re-runs the unlock test; the
        // key must come from the win itself.
        Assert.Equal(unlocked, g.host.store.HasKey("trunlocked"));
        // Gives the panel time to finish before its review request and lock are read.
        g.host.StepSeconds(1.2f);
        Assert.Equal(review, ReviewScript.askReview);
        Assert.Equal(unlocked, !g.host.Find("WinPanel/Card/Buttons/Timerun/Lock").IsActiveSelf);
    }

    [Fact]
    public void A_loss_silences_the_last_seconds_ticking_as_a_win_does()
    {
        using var g = new TestGame(seed: 22);
        Round.Seed(g.host, 7);
        Round.Level.StartPlaying(g.host);
        var tick = g.host.Get<Hueline.Engine.Audio.AudioSource>("Ticktock");
        // Just above ten seconds, so the ticking starts within the next second; the 12 second
        // limit below then covers the rest of the countdown.
        ClockController.timeLeft = 10.3f;
        Assert.True(g.host.StepUntil(() => tick.isPlaying, 1f));
        Assert.True(g.host.StepUntil(() => g.host.Find("LosePanel").IsActiveSelf, 12f));
        Assert.False(tick.isPlaying);
        Assert.False(tick.gameObject.IsActiveSelf);
        g.host.StepSeconds(3f); // the panel waits for the player; the ticking stays off
        Assert.False(tick.isPlaying);
        Assert.Equal(1, SoundHandler.loseSound.playCount);
    }

    [Fact]
    public void The_panel_hook_that_unlocks_the_time_run_after_level_19_opens_its_button_at_once()
    {
        using var g = new TestGame(seed: 19);
        Win(g, 19);
        // Winning 19 is one level short when the win is handled, but the store now holds 20, which
        // the later test accepts.
        Assert.False(g.host.store.HasKey("trunlocked"));
        Assert.True(g.host.Find("WinPanel/Card/Buttons/Timerun/Lock").IsActiveSelf);
        g.host.StepSeconds(0.5f); // the panel's animation re-runs the unlock test with the raised level
        Assert.True(g.host.store.HasKey("trunlocked"));
        Assert.False(g.host.Find("WinPanel/Card/Buttons/Timerun/Lock").IsActiveSelf);
    }

    [Fact]
    public void Next_after_a_win_plays_the_next_level_and_replay_after_a_loss_the_same()
    {
        using var g = new TestGame(seed: 21);
        Win(g, 3);
        Assert.True(g.host.Click("WinPanel/Card/Buttons/Main"));
        Assert.True(g.host.Find("Fade").IsActiveSelf);
        Assert.False(g.host.Find("WinPanel/Card/Buttons").IsActiveSelf);
        // The panel may be missing while the scene is reloaded, hence the null check; the wait
        // ends when the new scene has its own panel, still hidden.
        Assert.True(g.host.StepUntil(() => g.host.Find("WinPanel") != null && !g.host.Find("WinPanel").IsActiveSelf, 1f));
        Assert.Equal(SceneCatalog.Game, g.host.activeScene);
        Assert.Equal("LEVEL 4", Round.TextOf(g.host, "LevelText"));
        Assert.False(WinLose.isWin);

        // The round must be running before its clock is emptied, so that the time-out ends it.
        Assert.True(g.host.StepUntil(() => GameManager.isGameOn, 3f));
        ClockController.timeLeft = 0f;
        g.host.Step(3);
        Assert.True(g.host.Find("LosePanel").IsActiveSelf);
        // A loss leaves the stored level alone, which is why the replay shows level 4 again.
        Assert.Equal(4, g.host.store.GetInt("level"));
        Assert.True(g.host.Click("LosePanel/Card/Buttons/Main"));
        Assert.True(g.host.StepUntil(() => !g.host.Find("LosePanel").IsActiveSelf, 1f));
        Assert.Equal("LEVEL 4", Round.TextOf(g.host, "LevelText"));
    }

    [Theory]
    [InlineData("Home", SceneCatalog.MainMenu, 0)]
    [InlineData("BuyBombs", SceneCatalog.MainMenu, 1)]
    public void Home_and_buy_bombs_leave_for_the_main_menu(string button, string scene, int shop)
    {
        using var g = new TestGame(seed: 22);
        Win(g, 2);
        Assert.True(g.host.Click("WinPanel/Card/Buttons/" + button));
        // The "shop" value is written at the click, before the scene changes, and only the bomb
        // button sets it to 1.
        Assert.Equal(shop, g.host.store.GetInt("shop"));
        Assert.True(g.host.StepUntil(() => g.host.activeScene == scene, 1f));
        // The win stopped time, and leaving must start it again for the next scene.
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_time_run_exit_is_locked_until_level_twenty_is_won()
    {
        using var g = new TestGame(seed: 23);
        Round.Seed(g.host, 5);
        Round.Level.StartPlaying(g.host);
        ClockController.timeLeft = 0f;
        g.host.Step(3);
        // Click returns false on a locked button, and the second that follows shows that no scene
        // change was set off either.
        Assert.False(g.host.Click("LosePanel/Card/Buttons/Timerun"));
        g.host.StepSeconds(1);
        Assert.Equal(SceneCatalog.Game, g.host.activeScene);

        using var g2 = new TestGame(seed: 24);
        Win(g2, 20);
        Assert.True(g2.host.Click("WinPanel/Card/Buttons/Timerun"));
        Assert.True(g2.host.StepUntil(() => g2.host.activeScene == SceneCatalog.Timerun, 1f));
    }

    [Fact]
    public void Winning_at_the_largest_level_number_keeps_it_there()
    {
        using var g = new TestGame(seed: 25);
        Win(g, int.MaxValue);
        // One more would overflow int and wrap to a negative level, so the number has to stay
        // where it is.
        Assert.Equal(int.MaxValue, g.host.store.GetInt("level"));
    }

    [Fact]
    public void The_result_panel_shows_the_advert_the_level_loaded()
    {
        using var g = new TestGame(seed: 26);
        var ads = Support.FakeAdvertising.Install();
        g.host.store.SetInt("incount", 5);
        Win(g, 3);
        // The advert is filled only after the win, and must not show at once; it appears when the
        // panel has run for a moment, and both request flags are then down.
        var ad = ads.Fill();
        Assert.Equal(0, ad.shows);
        g.host.StepSeconds(0.5f);
        Assert.Equal(1, ad.shows);
        Assert.False(WinLose.playAd);
        Assert.False(InterAd.showAd);
        Assert.True(g.host.Find("WinPanel").IsActiveSelf);
    }

    // heart gift rounds, card tag, key marked, "giftheart" after (from 2); the last row is a slot
    // card given rounds, which still adds them
    [Theory]
    [InlineData(3, "l25", "gotl25", 5)]
    [InlineData(5, "l50", "gotl50", 7)]
    [InlineData(8, "l80", "gotl80", 10)]
    [InlineData(10, "l100", "gotl100", 12)]
    [InlineData(-1, "l150", "gotl150", 2)]
    [InlineData(0, "l280", "gotl280", 2)]
    [InlineData(4, "l280", "gotl280", 6)]
    public void Heart_gifts_add_rounds_and_mark_their_card(int rounds, string tag, string key, int after)
    {
        using var g = new TestGame(seed: 27);
        g.host.store.SetInt("giftheart", 2);
        Win(g, 2);
        var wl = g.host.Get<WinLose>("Logic");
        // The copy made by "with" changes only the rounds, so the shared card list stays as it is.
        // Rounds of 0 or -1 add nothing and 2 stays 2, while 4 on a slot card still gives 6.
        wl.CollectHeart(GiftCards.All.Single(c => c.tag == tag) with { value = rounds });
        Assert.Equal(1, g.host.store.GetInt(key));
        Assert.Equal(after, g.host.store.GetInt("giftheart"));
        Assert.True(g.host.Find("HeartEarnPanel").IsActiveSelf);
        g.host.StepSeconds(1.3f);
        Assert.False(g.host.Find("HeartEarnPanel").IsActiveSelf);
    }

    [Fact]
    public void A_bomb_gift_adds_to_the_stock_read_at_the_win()
    {
        using var g = new TestGame(seed: 28);
        Win(g, 2); // seeded with 5 bombs
        var wl = g.host.Get<WinLose>("Logic");
        // Bare objects are enough here, because AddBombs only has to hide the one and show the
        // other.
        var buttons = new GameObject("Buttons");
        var collected = new GameObject("Collected");
        collected.SetActive(false);
        wl.AddBombs(3, GiftCards.All.Single(c => c.tag == "l5").taken, buttons, collected);
        Assert.Equal(8, g.host.store.GetInt("bomb"));
        Assert.Equal(1, g.host.store.GetInt("gotl5"));
        Assert.Equal("x 3", Round.TextOf(g.host, "GiftEarnPanel/Card/Amount"));
        Assert.False(buttons.IsActiveSelf);
        Assert.True(collected.IsActiveSelf);
        // The win had stopped time; giving the gift sets it running again.
        Assert.Equal(1f, Time.timeScale);
        g.host.StepSeconds(1.3f);
        Assert.Equal("8", Round.TextOf(g.host, "WinPanel/Card/Bombs"));
        Assert.False(g.host.Find("GiftEarnPanel").IsActiveSelf);
    }
}

/// <summary>
/// Takes rounds to the very frame in which the clock runs out, where a win, a loss and a pause
/// compete. Each test starts from ToLastSquareAtTimeOut, with one square left, the time-out raised
/// and the board still on.
/// </summary>
[Collection("game")]
public class LevelEndRaceTests
{
    // Plays a level-7 round to its last needed square, held back until the clock has just run out
    // (raised by the clock after the board's own step, so the board has not seen it yet).
    private static void ToLastSquareAtTimeOut(TestGame g)
    {
        Round.Seed(g.host, 7);
        Round.Level.StartPlaying(g.host);
        while (GameManager.countInt < GameManager.winScore - 1) Round.Level.CompleteRow(g.host);
        var row = GameManager.mainRow;
        // Starting at 1 leaves exactly one square of the deciding row unanswered.
        for (int i = 1; i < row.Length; i++) Assert.True(Round.Level.PressRight(g.host));
        // Stops in the frame that raises the flag; stepping further would let the board see it and
        // end the round as lost.
        Assert.True(g.host.StepUntil(() => ClockController.stopGame, 61f));
        Assert.True(GameManager.isGameOn);
    }

    [Fact]
    public void The_last_row_completed_in_the_frame_the_time_ran_out_wins_and_does_not_also_lose()
    {
        using var g = new TestGame(seed: 31);
        ToLastSquareAtTimeOut(g);
        Assert.True(Round.Level.PressRight(g.host));
        // Extra frames give a pending time-out the chance to open the losing panel as well, which
        // it must not.
        g.host.Step(3);
        Assert.True(g.host.Find("WinPanel").IsActiveSelf);
        Assert.False(g.host.Find("LosePanel").IsActiveSelf);
        Assert.Equal(1, SoundHandler.winSound.playCount);
        Assert.Equal(0, SoundHandler.loseSound.playCount);
        Assert.Equal(8, g.host.store.GetInt("level"));
    }

    // A pause key read in the very frame a round ends: by the last needed square, or by the time-out.
    [Theory]
    [InlineData(true, "WinPanel")]
    [InlineData(false, "LosePanel")]
    public void A_pause_key_read_in_the_frame_a_round_ends_opens_nothing_over_the_result(bool win, string panel)
    {
        using var g = new TestGame(seed: 32);
        var h = g.host;
        ToLastSquareAtTimeOut(g);
        if (win)
        {
            // The colour and P in one frame: the click is handled first, then the key.
            var button = h.Find(Round.ButtonFor(Round.Level.NextCode()));
            float x = button.worldX + button.worldWidth / 2, y = button.worldY + button.worldHeight / 2;
            // Press and release at the button's centre are queued without a step between, so the
            // single Step below handles them together with the key. Without the click, that same
            // step ends the round by time-out.
            h.runtime.input.Pointer(x, y, true);
            h.runtime.input.Pointer(x, y, false);
        }
        h.HoldKey(Engine.Input.Key.P);
        h.Step();
        h.ReleaseKey(Engine.Input.Key.P);
        h.Step(5);
        Assert.True(h.Find(panel).IsActiveSelf);
        Assert.False(h.Find("PausePanel").IsActiveSelf);
        Assert.False(ClockController.isPaused);
        // A win moves level 7 on to 8, a loss leaves it at 7.
        Assert.Equal(win ? 8 : 7, h.store.GetInt("level"));
    }
}
