/*
 * Drives whole time runs through clicks, keys and stepped frames, and checks the rules for rows,
 * clock, hearts, sound, pausing and the finish. TimerunRound.Start brings a run into play; R then
 * presses right or wrong colours, and StepUntil waits for the change to the next row. Expectations
 * are read from the scene objects, the store and the static fields of TimerunGameManager,
 * ClockTimerun and TimerunFinish. The row change takes some frames, during which the old row is
 * still R.mainRow, so tests keep a reference to it and wait until another one is on.
 */
using Hueline.Engine;
using Hueline.Engine.Audio;
using Hueline.Engine.Hosting;
using Hueline.Engine.Ui;
using Hueline.Game.Board;
using Hueline.Game.Scenes;
using Hueline.Game.Tests.Board;
using Hueline.Game.Timerun;

namespace Hueline.Game.Tests.Timerun;

/// <summary>What the time run does differently from the level round.</summary>
[Collection("game")]
public class TimerunPlayTests
{
    private static Round R => Round.Timerun;

    /// <summary>
    /// Looks at the heart's own switch and not at whether its slot is open.
    /// </summary>
    private static bool HeartShown(HeadlessHost h, int i) => h.Find("Game/Hearts/Slot" + i + "/Heart").IsActiveSelf;

    private static AudioSource Tick(HeadlessHost h) => h.Get<AudioSource>("Game/Clock/Ticktock");

    [Fact]
    public void The_first_time_run_explains_itself_and_counts_in_only_once_the_panel_is_closed()
    {
        using var g = new TestGame();
        var h = g.host;
        var fake = FakePlatform.Install();
        h.LoadScene(SceneCatalog.Timerun);
        // Three seconds are as long as the tests allow a count-in to take, so one that had started
        // behind the panel would be seen by now.
        h.StepSeconds(3);
        Assert.True(h.Find("ExplainPanel").IsActiveSelf);
        Assert.Equal(1, h.store.GetInt("gotl20"));
        Assert.Equal(1, h.store.GetInt("trunlocked"));
        // The key is written only when the panel is closed, not when it is shown, so leaving the
        // scene before that does not count as having read it.
        Assert.False(h.store.HasKey("trfirstopen"));
        Assert.Equal(new[] { "timerun" }, fake.events);
        Assert.False(h.Find("ReadyGoPanel").IsActiveSelf);
        Assert.False(R.isGameOn);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(h.Click(Round.ButtonFor(0))); // the panel covers the board
        h.SetFocus(false); // a focus change opens no pause before the panel was ever closed
        h.SetFocus(true);
        Assert.False(h.Find("PausePanel").IsActiveSelf);

        Assert.True(h.Click("ExplainPanel/Card/Close"));
        Assert.Equal(1, h.store.GetInt("trfirstopen"));
        Assert.False(h.Find("ExplainPanel").IsActiveSelf);
        Assert.True(h.Find("ReadyGoPanel").IsActiveSelf);
        Assert.True(h.StepUntil(() => R.isGameOn, 3f));
        Assert.Equal(1f, Time.timeScale);
        // The level board's class-wide state is its own and stays untouched.
        Assert.False(Hueline.Game.Level.GameManager.isGameOn);
        // The level board keeps static state of its own; starting a time run must not fill its row
        // or its list.
        Assert.Null(Hueline.Game.Level.GameManager.mainRow);
        Assert.Empty(Hueline.Game.Level.GameManager.mainList);

        // The next run starts straight away and tells no one.
        h.LoadScene(SceneCatalog.Timerun);
        h.Step();
        Assert.False(h.Find("ExplainPanel").IsActiveSelf);
        Assert.True(h.Find("ReadyGoPanel").IsActiveSelf);
        // Still the one "timerun" event from the first opening: a second run must not report it
        // again.
        Assert.Single(fake.events);
    }

    // score, squareMIN, squareMAX, redPer, bluePer, yellowPer, greenPer (bands that set only some
    // values carry the rest over from the band before)
    public static readonly TheoryData<int, int, int, int, int, int, int> Bands = new()
    {
        { 0, 7, 10, 47, 47, 6, 0 },
        { 2, 7, 10, 47, 47, 6, 0 },
        { 3, 10, 13, 45, 45, 10, 0 },
        { 16, 12, 15, 40, 40, 16, 2 },
        { 21, 13, 15, 40, 40, 16, 2 },
        { 38, 14, 15, 35, 35, 30, 2 },
        { 39, 14, 15, 35, 35, 18, 10 },
        { 56, 12, 16, 5, 5, 60, 30 },
        { 96, 14, 18, 15, 15, 37, 15 },
        { 111, 14, 18, 43, 40, 5, 2 },
        { 150, 15, 18, 10, 15, 25, 2 },
        { 151, 15, 18, 15, 10, 35, 2 },
        { 166, 15, 19, 15, 10, 35, 2 },
        { 181, 15, 19, 30, 30, 25, 2 },
        { 201, 16, 19, 30, 30, 25, 2 },
        { 226, 17, 19, 20, 30, 30, 2 },
        { 271, 15, 18, 25, 25, 25, 2 },
        { 331, 16, 19, 25, 25, 25, 2 },
        { 5000, 16, 19, 25, 25, 25, 2 },
    };

    /// <summary>
    /// Each case jumps from score 0 straight to its own score, so the values a band carries over
    /// must come out right even when the bands between were not played. The maximum is exclusive: 7
    /// and 10 mean rows of 7 to 9 squares.
    /// </summary>
    [Theory, MemberData(nameof(Bands))]
    public void Rows_take_the_lengths_and_colour_shares_of_the_score_they_are_drawn_at(
        int score, int min, int max, int red, int blue, int yellow, int green)
    {
        // Seeding with the score keeps the random rows of a case the same from run to run, so the
        // tolerance below cannot fail by chance on one run only.
        using var g = new TestGame(seed: score);
        var h = g.host;
        TimerunRound.Start(h);
        var gm = h.Get<TimerunGameManager>("Logic");
        TimerunGameManager.scoreCount = score;
        // Rows drawn at score 0 are already waiting in the list; only the 60 appended below belong
        // to the tested score.
        int before = TimerunGameManager.mainList.Count;
        var counts = new int[5];
        int squares = 0;
        for (int n = 0; n < 60; n++)
        {
            gm.AddColorRow();
            var row = TimerunGameManager.mainList[^1];
            Assert.InRange(row.Length, min, max - 1);
            foreach (var sq in row) counts[Round.CodeOf(sq)]++;
            squares += row.Length;
        }
        Assert.Equal(before + 60, TimerunGameManager.mainList.Count);
        Assert.Equal((min, max, red, blue, yellow, green),
            (TimerunGameManager.squareMIN, TimerunGameManager.squareMAX, TimerunGameManager.redPer,
             TimerunGameManager.bluePer, TimerunGameManager.yellowPer, TimerunGameManager.greenPer));
        // Each colour turns up about as often as the part of 0..99 it covers; code 4 takes the rest.
        int[] upTo = { red, red + blue, red + blue + yellow, red + blue + yellow + green, 100 };
        // Turns the running sums into shares, cut off at 100. At score 38 the sums are 35, 70, 100
        // and 102, so code 3 gets nothing despite its 2, and code 4 nothing either. At score 111
        // they are 43, 83, 88 and 90, which leaves 10 for code 4.
        for (int c = 0, from = 0; c < 5; c++)
        {
            int share = Math.Min(upTo[c], 100) - from;
            from += share;
            if (share == 0) Assert.Equal(0, counts[c]);
            else Assert.InRange(100.0 * counts[c] / squares, share - 6.5, share + 6.5);
        }
    }

    /// <summary>
    /// Two drawn rows wait in mainList behind the one on the board, so a change of band shows only
    /// two completed rows later. The list must hold two again at the end, as each row that leaves
    /// it is replaced.
    /// </summary>
    [Fact]
    public void A_row_reaches_the_board_two_row_changes_after_the_score_it_was_drawn_at()
    {
        using var g = new TestGame(seed: 3);
        var h = g.host;
        TimerunRound.Start(h);
        // Scores 0 to 2 draw 7 to 9 squares, score 3 draws 10 to 12: that row is on the board at 5.
        for (int score = 0; score < 5; score++)
        {
            Assert.InRange(R.mainRow.Length, 7, 9);
            // Below score 3 the first three shares add up to 100, so codes 3 and 4 cannot turn up.
            Assert.All(R.mainRow, sq => Assert.InRange(Round.CodeOf(sq), 0, 2));
            R.CompleteRow(h);
        }
        Assert.Equal(5, TimerunGameManager.scoreCount);
        Assert.Equal("5", Round.TextOf(h, "Game/Counter"));
        Assert.InRange(R.mainRow.Length, 10, 12);
        Assert.Equal(2, TimerunGameManager.mainList.Count);
    }

    // How each heart goes: a wrong press, or the row's time running out.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_failed_row_costs_the_last_heart_and_the_last_one_ends_the_run_at_once(bool byTimeOut)
    {
        using var g = new TestGame(seed: 4);
        var h = g.host;
        TimerunRound.Start(h);
        for (int lost = 1; lost <= 3; lost++)
        {
            var row = R.mainRow;
            double rowStart = h.runtime.realTime;
            // Waits for the index to drop to 2 - lost: 1, 0 and then -1. The limit of 5.2 seconds
            // leaves a little room beyond the five-second row.
            if (byTimeOut) Assert.True(h.StepUntil(() => TimerunGameManager.heartPos == 3 - lost - 1, 5.2f));
            else Assert.True(R.PressWrong(h));
            // Measured from the moment the row came on, so a clock that did not start full for the
            // second or third row would fail here.
            if (byTimeOut) Assert.InRange(h.runtime.realTime - rowStart, 4.95, 5.1);
            Assert.Equal(2 - lost, TimerunGameManager.heartPos);
            for (int i = 1; i <= 3; i++) Assert.Equal(i <= 3 - lost, HeartShown(h, i));
            Assert.Equal(lost, R.errorSound.playCount);
            Assert.All(row, sq => Assert.True(sq.GetChild(RowBoard.GREY).IsActiveSelf));
            // A failed row is greyed either way, but only a wrong press leaves an error mark on a
            // square; a time-out has no square to blame.
            Assert.Equal(!byTimeOut, row.Any(sq => sq.GetChild(RowBoard.ERROR).IsActiveSelf));
            if (lost < 3)
            {
                Assert.True(R.isGameOn);
                Assert.True(h.StepUntil(() => R.NextRowIsOn(row), 1f));
                continue;
            }
            // The last heart: the run is over in the same frame, the board is cleared, no row comes.
            Assert.False(R.isGameOn);
            Assert.False(h.Find("Game/Counter").IsActiveSelf);
            // Thirty frames give a row change that was wrongly still pending the chance to show
            // itself before the row is compared.
            h.Step(30);
            Assert.Same(row, R.mainRow);
            Assert.Equal(0, h.Find("Board/ColorsPanel").childCount);
            Assert.True(h.Find("FinishPanel").IsActiveSelf);
            Assert.Equal(0f, Time.timeScale);
            Assert.False(h.Find("Game/Clock/Ticktock").IsActiveSelf);
        }
    }

    [Fact]
    public void The_row_clock_runs_five_seconds_stands_still_while_a_row_is_judged_and_starts_full_for_each_row()
    {
        using var g = new TestGame(seed: 6);
        var h = g.host;
        TimerunRound.Start(h);
        var fill = h.Get<Image>("Game/Clock/Fill");
        h.StepSeconds(2f);
        Assert.InRange(ClockTimerun.timeLeft, 2.9f, 3.1f);
        // The fill is the part of the five seconds that is left: 3 of 5 gives 0.6.
        Assert.InRange(fill.fillAmount, 0.58f, 0.62f);

        // A completed row: the clock holds through the delay, then the next row has the whole time.
        var row = R.mainRow;
        for (int i = 0; i < row.Length; i++) Assert.True(R.PressRight(h));
        Assert.True(TimerunGameManager.isChecking);
        float held = ClockTimerun.timeLeft;
        // The clock is compared for exact equality after these frames, so even one frame of
        // running while the row is judged would fail.
        h.Step(6);
        Assert.Equal(held, ClockTimerun.timeLeft);
        Assert.True(h.StepUntil(() => R.NextRowIsOn(row), 1f));
        Assert.False(TimerunGameManager.isChecking);
        Assert.InRange(ClockTimerun.timeLeft, 4.95f, 5f);
        h.Step();
        Assert.InRange(fill.fillAmount, 0.98f, 1f);

        // A wrong press late in the row: frozen, no time-out raised, and again a full row after.
        h.StepSeconds(4.5f);
        row = R.mainRow;
        Assert.True(R.PressWrong(h));
        held = ClockTimerun.timeLeft;
        h.Step(15);
        Assert.Equal(held, ClockTimerun.timeLeft);
        // A time-out raised while the failed row is being judged would stay pending and could cost
        // the next row a heart.
        Assert.False(ClockTimerun.stopGame);
        Assert.True(h.StepUntil(() => R.NextRowIsOn(row), 1f));
        Assert.InRange(ClockTimerun.timeLeft, 4.95f, 5f);
        // Only the wrong press cost a heart, taking the index from 2 to 1; the completed row took
        // none.
        Assert.Equal(1, TimerunGameManager.heartPos);
    }

    [Fact]
    public void A_row_completed_in_the_frame_its_time_ran_out_scores_and_costs_no_heart()
    {
        using var g = new TestGame(seed: 19);
        var h = g.host;
        TimerunRound.Start(h);
        var row = R.mainRow;
        // Starts at 1 to leave a single square open, so that one press can complete the row after
        // the time-out is raised.
        for (int i = 1; i < row.Length; i++) Assert.True(R.PressRight(h));
        // The clock has just raised the time-out; the board has not seen it yet.
        Assert.True(h.StepUntil(() => ClockTimerun.stopGame, 5.2f));
        Assert.Equal(2, TimerunGameManager.heartPos);
        Assert.True(R.PressRight(h));
        Assert.Equal(1, TimerunGameManager.scoreCount);
        Assert.Equal(2, TimerunGameManager.heartPos);
        Assert.True(h.StepUntil(() => R.NextRowIsOn(row), 1f));
        var next = R.mainRow;
        // A second of play on the next row shows that the old time-out is gone: it would otherwise
        // have taken a heart or replaced the row. About 4 of the 5 seconds must be left.
        h.StepSeconds(1f);
        Assert.Same(next, R.mainRow);
        Assert.Equal(2, TimerunGameManager.heartPos);
        Assert.InRange(ClockTimerun.timeLeft, 3.9f, 4.05f);
    }

    [Fact]
    public void The_ticking_stops_with_a_row_starts_from_the_top_for_the_next_and_resumes_after_a_pause()
    {
        using var g = new TestGame(seed: 8);
        var h = g.host;
        TimerunRound.Start(h);
        var tick = Tick(h);
        Assert.True(tick.isPlaying);
        h.StepSeconds(0.5f);
        Assert.InRange(tick.time, 0.45f, 0.55f);

        var row = R.mainRow;
        for (int i = 0; i < row.Length; i++) R.PressRight(h);
        Assert.False(tick.isPlaying);
        Assert.True(h.StepUntil(() => R.NextRowIsOn(row), 1f));
        Assert.True(tick.isPlaying);
        // A position near zero shows that the sound started over; resuming would have given about
        // 0.5, where it was when the row ended.
        Assert.InRange(tick.time, 0f, 0.05f);

        h.StepSeconds(0.4f);
        Assert.True(h.Click("PauseButton"));
        h.Step();
        Assert.True(tick.isPaused);
        float at = tick.time;
        Assert.InRange(at, 0.38f, 0.5f);
        // The clock keeps the position in a static field at the pause, and the continue below has
        // to start again from it.
        Assert.Equal(at, ClockTimerun.currentSoundTime);
        h.StepSeconds(1f);
        Assert.Equal(at, tick.time);
        Assert.True(h.Click("PausePanel/Bg/Continue"));
        Assert.True(h.StepUntil(() => R.isGameOn, 3f));
        Assert.True(tick.isPlaying);
        // The count-in takes time as well, but the sound must not move on during it: at most 0.05
        // seconds may have been added since the pause.
        Assert.InRange(tick.time, at, at + 0.05f);
    }

    [Fact]
    public void With_the_sound_off_the_ticking_neither_plays_nor_keeps_a_position_and_the_switch_is_stored()
    {
        using var g = new TestGame(seed: 9);
        var h = g.host;
        // Stored before the run starts, so the run opens with the sound already off.
        h.store.SetInt("soundon", 0);
        TimerunRound.Start(h);
        var tick = Tick(h);
        Assert.False(tick.isPlaying);
        h.StepSeconds(0.5f);
        Assert.True(h.Click("PauseButton"));
        h.Step();
        // Half a second has been played, but with no sound running there is no position to keep; a
        // value above 0 would make the ticking start part-way in later.
        Assert.Equal(0f, ClockTimerun.currentSoundTime);
        Assert.True(h.Find("PausePanel/Bg/SoundButton/Off").IsActiveSelf);

        // Switched on in the pause: the run resumes ticking from the last stop, the top.
        Assert.True(h.Click("PausePanel/Bg/SoundButton"));
        Assert.Equal(1, h.store.GetInt("soundon"));
        Assert.True(TimerunSoundHandler.isSoundOn);
        Assert.True(h.Find("PausePanel/Bg/SoundButton/On").IsActiveSelf);
        Assert.True(h.Click("PausePanel/Bg/Continue"));
        Assert.True(h.StepUntil(() => R.isGameOn, 3f));
        Assert.True(tick.isPlaying);
        Assert.InRange(tick.time, 0f, 0.05f);
        // The switch covers the other sounds too: the error sound, and not just the ticking, has
        // to play again.
        Assert.True(R.PressWrong(h));
        Assert.Equal(1, R.errorSound.playCount);
    }

    /// <summary>
    /// With 2 stored, the first two rows leave the best at 2, and the third and fourth raise it to
    /// 3 and 4. Waiting until the finish to store it would lose the best of a run that is left
    /// early.
    /// </summary>
    [Fact]
    public void The_highscore_is_stored_as_soon_as_a_row_passes_it_and_with_every_row_after()
    {
        using var g = new TestGame(seed: 10);
        var h = g.host;
        h.store.SetInt("highscore", 2);
        TimerunRound.Start(h);
        for (int score = 1; score <= 4; score++)
        {
            var row = R.mainRow;
            for (int i = 0; i < row.Length; i++) R.PressRight(h);
            // Stored in the frame the row is done, before the next row comes.
            Assert.Equal(Math.Max(2, score), h.store.GetInt("highscore"));
            Assert.Equal("HIGHSCORE\n" + Math.Max(2, score), Round.TextOf(h, "Game/HighscoreText"));
            Assert.Equal(score.ToString(), Round.TextOf(h, "Game/Counter"));
            Assert.True(h.StepUntil(() => R.NextRowIsOn(row), 1f));
        }
    }

    [Fact]
    public void A_bomb_scores_the_row_without_a_haptic()
    {
        using var g = new TestGame(seed: 12);
        var h = g.host;
        h.store.SetInt("bomb", 2);
        TimerunRound.Start(h);
        // Installed only after the start, so the counter holds nothing from the start of the run.
        var fake = FakePlatform.Install();
        h.Step(3);
        Assert.True(h.Click("BombButton"));
        Assert.Equal(0, fake.medium);
        Assert.Equal(1, TimerunGameManager.scoreCount);
        Assert.Equal(1, h.store.GetInt("bomb"));
        // The bombed row goes through the same judging phase as one completed by hand.
        Assert.True(TimerunGameManager.isChecking);
    }

    // A continue pressed while the row change is still pending: the row change is dropped, so the
    // count-in's end brings on the next row itself, with a fresh row time.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_continue_within_a_row_change_lays_out_the_next_row_with_a_fresh_row_time(bool completed)
    {
        using var g = new TestGame(seed: 13);
        var h = g.host;
        TimerunRound.Start(h);
        // Uses up about three of the five seconds, so a full clock after the count-in can only be
        // a fresh one and not the old time carried on.
        h.StepSeconds(3f);
        var row = R.mainRow;
        if (completed) for (int i = 0; i < row.Length; i++) R.PressRight(h);
        else R.PressWrong(h);
        // No frames are stepped for the row change between the last press and this click, so the
        // change is still pending when the pause opens.
        Assert.True(h.Click("PauseButton"));
        h.Step();
        Assert.False(R.isGameOn);
        Assert.True(h.Click("PausePanel/Bg/Continue"));
        Assert.Same(row, R.mainRow);
        Assert.True(h.StepUntil(() => R.isGameOn, 3f));
        // The new row comes with the end of the count-in, not with the click on continue, where
        // the old row was still the current one.
        Assert.NotSame(row, R.mainRow);
        Assert.False(TimerunGameManager.isChecking);
        Assert.True(R.allowClick);
        Assert.InRange(ClockTimerun.timeLeft, 4.95f, 5f);
        h.StepSeconds(1f);
        // Checks that the clock really runs again: five seconds less the one just played.
        Assert.InRange(ClockTimerun.timeLeft, 3.9f, 4.05f);
        Assert.True(R.PressRight(h));
    }

    /// <summary>
    /// The count goes to 1 at the start and to 2 at the resume. Only a start compares it: the next
    /// run finds 2 stored, sets it back to 0 and takes the advert, while the resume itself asks for
    /// none.
    /// </summary>
    [Fact]
    public void Each_start_and_each_resume_counts_towards_the_advert_every_second_one()
    {
        using var g = new TestGame(seed: 14);
        var h = g.host;
        TimerunRound.Start(h);
        Assert.Equal(1, h.store.GetInt("trincount"));
        Assert.False(TimerunFinish.playTRad);
        Assert.True(h.Click("PauseButton"));
        h.Step();
        Assert.True(h.Click("PausePanel/Bg/Continue"));
        Assert.Equal(2, h.store.GetInt("trincount"));
        // The cycle is checked when a run starts: the next run takes the advert.
        Assert.False(TimerunFinish.playTRad);
        h.LoadScene(SceneCatalog.Timerun);
        h.Step();
        Assert.Equal(0, h.store.GetInt("trincount"));
        Assert.True(TimerunFinish.playTRad);
    }

    // How the player pauses
    [Theory]
    [InlineData("button")]
    [InlineData("back")]
    [InlineData("focus")]
    public void The_run_pauses_by_button_back_key_or_focus_but_never_over_the_finish(string how)
    {
        using var g = new TestGame(seed: 15);
        var h = g.host;
        TimerunRound.Start(h);
        // The same request is made twice, once in play and once over the finish. The result of the
        // click is not checked, since after the finish it is expected to have no effect.
        void Ask()
        {
            if (how == "button") h.Click("PauseButton");
            else if (how == "back") { h.HoldKey(Engine.Input.Key.Escape); h.Step(2); h.ReleaseKey(Engine.Input.Key.Escape); h.Step(); }
            else { h.SetFocus(false); h.SetFocus(true); }
        }
        Ask();
        Assert.True(h.Find("PausePanel").IsActiveSelf);
        Assert.False(R.isGameOn);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(h.Click("PausePanel/Bg/Continue"));
        Assert.True(h.StepUntil(() => R.isGameOn, 3f));

        // The run has to be in play again before it is ended, or the second request would test a
        // paused run and not a finished one.
        TimerunRound.EndRun(h, 0);
        Ask();
        Assert.False(h.Find("PausePanel").IsActiveSelf);
        Assert.False(ClockTimerun.isPaused);
    }

    [Fact]
    public void A_pause_key_read_in_the_frame_of_the_last_lost_heart_opens_nothing_over_the_finish()
    {
        using var g = new TestGame(seed: 18);
        var h = g.host;
        TimerunRound.Start(h);
        // Two failed rows leave a single heart, so the next wrong press ends the run.
        for (int i = 0; i < 2; i++)
        {
            var row = R.mainRow;
            Assert.True(R.PressWrong(h));
            Assert.True(h.StepUntil(() => R.NextRowIsOn(row), 1f));
        }
        // The wrong colour and P in one frame: the click is handled first, then the key.
        var wrong = h.Find(Round.ButtonFor((R.NextCode() + 1) % 5));
        float x = wrong.worldX + wrong.worldWidth / 2, y = wrong.worldY + wrong.worldHeight / 2;
        // Press, release and key are all queued before the single Step, so the game reads them in
        // the same frame.
        h.runtime.input.Pointer(x, y, true);
        h.runtime.input.Pointer(x, y, false);
        h.runtime.input.SetKey(Engine.Input.Key.P, true);
        h.Step();
        h.runtime.input.SetKey(Engine.Input.Key.P, false);
        h.Step(5);
        // An index of -1 means that no heart is left, so the press did land and the run is over.
        Assert.Equal(-1, TimerunGameManager.heartPos);
        Assert.True(h.Find("FinishPanel").IsActiveSelf);
        Assert.False(h.Find("PausePanel").IsActiveSelf);
        Assert.False(ClockTimerun.isPaused);
    }

    // Which way out of the finish panel, and the scene it leads to
    [Theory]
    [InlineData("FinishPanel/Card/Buttons/Home", 0)]
    [InlineData("FinishPanel/Card/Buttons/BuyBombs", 1)]
    public void The_finish_leads_home_by_a_fade_with_normal_time(string button, int shop)
    {
        using var g = new TestGame(seed: 16);
        var h = g.host;
        h.store.SetInt("policy", 1);
        TimerunRound.Start(h);
        TimerunRound.EndRun(h, 1);
        Assert.True(h.Click(button));
        Assert.True(h.Find("Fade").activeInHierarchy);
        // Both buttons lead to the main menu; the stored shop value, set at the click and before
        // the scene changes, is what tells them apart.
        Assert.Equal(shop, h.store.GetInt("shop"));
        Assert.True(h.StepUntil(() => h.activeScene == SceneCatalog.MainMenu, 1f));
        // The finish sets the time scale to 0, and it is static, so without being set back the
        // menu would open with time standing still.
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// The best is also held in the static currentHS, which clearing the store does not touch. The
    /// second start has to read it again: with 10 still held, a score of 3 would not count as a new
    /// best.
    /// </summary>
    [Fact]
    public void After_the_progress_is_reset_in_the_same_run_a_first_best_counts_as_new()
    {
        using var g = new TestGame(seed: 17);
        var h = g.host;
        h.store.SetInt("highscore", 10);
        TimerunRound.Start(h);
        Assert.Equal(10, TimerunFinish.currentHS);
        h.store.DeleteAll();
        TimerunRound.Start(h);
        TimerunRound.EndRun(h, 3);
        Assert.Equal(3, h.store.GetInt("highscore"));
        Assert.True(TimerunEvent.isHighscore);
        Assert.True(h.StepUntil(() => h.Find("FinishPanel/Card/NewHighscore").IsActiveSelf, 1f));
    }
}
