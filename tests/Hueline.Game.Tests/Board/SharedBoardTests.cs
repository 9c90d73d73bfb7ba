/*
 * Plays real rounds in a headless host and checks what the level and the time run have in common:
 * answering rows, wrong presses, bombs, pausing, the end of a round and update order. Most tests
 * seed the store, let StartPlaying load the scene and run the count-in, then press buttons or keys
 * and read the board through the Round they were given. Seeding has to come before the scene loads
 * for the round to start from those values. Where the modes differ, the expected answer comes from
 * the Round or from the board's own delay values.
 */
using Hueline.Engine;
using Hueline.Engine.Animation;
using Hueline.Engine.Input;
using Hueline.Game.Board;

namespace Hueline.Game.Tests.Board;

/// <summary>The board's behaviours both modes share, run once for every play scene.</summary>
[Collection("game")]
public class SharedBoardTests
{
    [Theory]
    [MemberData(nameof(Round.Modes), MemberType = typeof(Round))]
    public void A_right_press_marks_the_square_and_moves_on_from_the_marked_end(Round round)
    {
        using var g = new TestGame(seed: 5);
        Round.Seed(g.host, 9);
        round.StartPlaying(g.host);
        // Installed only once play runs, so the impact counts start at zero with the first press.
        var fake = FakePlatform.Install();
        var row = round.mainRow;
        // Read before the press, because the press itself moves colorPos on.
        int start = round.colorPos;
        var first = row[start];
        Assert.True(round.PressRight(g.host));
        Assert.True(first.GetChild(RowBoard.GREY).IsActiveSelf);
        Assert.True(first.GetChild(RowBoard.PARTICLE).IsActiveSelf);
        Assert.False(first.GetChild(RowBoard.ERROR).IsActiveSelf);
        Assert.Equal("Pop", first.GetComponent<Animator>().currentStateName);
        // A row marked on the right is answered from its last index downwards, a left one from 0
        // upwards: in a row of five, 4 goes to 3 or 0 goes to 1.
        Assert.Equal(round.isRight ? start - 1 : start + 1, round.colorPos);
        Assert.True(round.allowClick);
        Assert.Equal(1, fake.light);
        Assert.Equal(0, round.correctSound.playCount); // the sound marks a completed row only
    }

    [Theory]
    [MemberData(nameof(Round.Modes), MemberType = typeof(Round))]
    public void With_the_input_trace_on_each_row_is_logged_in_the_order_it_is_answered(Round round)
    {
        using var g = new TestGame(seed: 5);
        Round.Seed(g.host, 9);
        // The trace has to be in place before play starts, or the first row's line would be
        // missing and the loop would have nothing to read.
        g.host.runtime.trace = new LogSink();
        round.StartPlaying(g.host);
        // Pressed by its line alone, each row is answered, whichever end it starts from.
        var sides = new HashSet<bool>();
        for (int rows = 0; rows < 6; rows++)
        {
            var line = g.host.runtime.trace.Lines[^1].text;
            Assert.StartsWith("Row: ", line);
            // Splitting also yields the "Row:" prefix, hence the minus one: a row of three squares
            // splits into four pieces.
            Assert.Equal(round.mainRow.Length, line.Split(' ').Length - 1);
            sides.Add(round.isRight);
            var row = round.mainRow;
            // The tag's place in the palette picks the number key: index 0 presses Alpha1, index 2
            // the key two after it.
            foreach (var tag in line["Row: ".Length..].Split(' '))
                g.host.PressKey(Key.Alpha1 + Array.IndexOf(Art.Palette.Tags, tag));
            Assert.True(g.host.StepUntil(() => round.NextRowIsOn(row), 2f), "the row's line did not answer it: " + line);
        }
        Assert.Equal(0, round.errorSound.playCount);
        // Both starting ends must turn up within the six rows, otherwise the order would have been
        // proved for one side only.
        Assert.Equal(2, sides.Count);
        // One line for the opening row and one for each of the six rows that followed an answer.
        // The next check keeps these lines out of the ordinary log.
        Assert.Equal(7, g.host.runtime.trace.Lines.Count);
        Assert.DoesNotContain(g.host.runtime.log.Lines, l => l.text.StartsWith("Row: "));
    }

    [Theory]
    [MemberData(nameof(Round.Modes), MemberType = typeof(Round))]
    public void A_wrong_press_fails_the_whole_row_and_presses_in_the_delay_are_ignored(Round round)
    {
        using var g = new TestGame(seed: 7);
        Round.Seed(g.host, 9);
        round.StartPlaying(g.host);
        var fake = FakePlatform.Install();
        var row = round.mainRow;
        // One right answer first, so that the failed row holds both an answered square and
        // unanswered ones.
        Assert.True(round.PressRight(g.host));
        // Taken before the wrong press, to name the square that must carry the error mark.
        var tapped = row[round.colorPos];
        Assert.True(round.PressWrong(g.host));
        double pressed = g.host.runtime.realTime;
        Assert.True(tapped.GetChild(RowBoard.ERROR).IsActiveSelf);
        // The whole row turns grey, but the error mark belongs to the pressed square alone.
        Assert.Single(row, sq => sq.GetChild(RowBoard.ERROR).IsActiveSelf);
        Assert.All(row, sq => Assert.True(sq.GetChild(RowBoard.GREY).IsActiveSelf));
        Assert.False(round.allowClick);
        Assert.True(g.host.Find("BombCover").IsActiveSelf);
        Assert.Equal(1, round.errorSound.playCount);
        Assert.Equal("Shake", g.host.Get<Animator>("Board").currentStateName);

        // In the delay a click must change nothing: the position stays, and the impact count stays
        // at two, one for the right press and one for the wrong one.
        int pos = round.colorPos;
        g.host.Click(Round.ButtonFor(0));
        Assert.Equal(pos, round.colorPos);
        Assert.Equal(2, fake.light); // the ignored press gives no impact

        // The next row comes after the mode's wait, not before, and can be answered at once.
        Assert.True(g.host.StepUntil(() => round.NextRowIsOn(row), 1f));
        float waited = (float)(g.host.runtime.realTime - pressed);
        float delay = round.Board(g.host).WrongDelaySeconds;
        // Time moves in whole steps, so the new row may come up to two steps late but never early.
        Assert.InRange(waited, delay, delay + 2 * g.host.step);
        Assert.True(row.All(sq => sq.IsDestroyed));
        Assert.True(round.canPause);
        Assert.False(g.host.Find("BombCover").IsActiveSelf);
        Assert.True(round.PressRight(g.host));
    }

    [Theory]
    [MemberData(nameof(Round.Modes), MemberType = typeof(Round))]
    public void A_completed_row_brings_on_the_next_after_the_modes_wait(Round round)
    {
        using var g = new TestGame(seed: 11);
        Round.Seed(g.host, 9);
        round.StartPlaying(g.host);
        var row = round.mainRow;
        // The row is kept in a local because the board swaps mainRow for the next one; the length
        // and the destroyed squares below are those of the old row.
        for (int i = 0; i < row.Length; i++) Assert.True(round.PressRight(g.host));
        double done = g.host.runtime.realTime;
        Assert.False(round.allowClick);
        Assert.Equal(1, round.correctSound.playCount);
        Assert.True(g.host.StepUntil(() => round.NextRowIsOn(row), 1f));
        float delay = round.Board(g.host).CorrectDelaySeconds;
        Assert.InRange((float)(g.host.runtime.realTime - done), delay, delay + 2 * g.host.step);
        Assert.True(row.All(sq => sq.IsDestroyed));
        // The new row may start from the other end, so its start is judged by the new isRight:
        // last index for right, 0 for left.
        Assert.True(round.isRight ? round.colorPos == round.mainRow.Length - 1 : round.colorPos == 0);
    }

    [Theory]
    [MemberData(nameof(Round.Modes), MemberType = typeof(Round))]
    public void The_first_bomb_is_ready_just_after_play_begins_and_a_blast_answers_the_rest_of_the_row(Round round)
    {
        using var g = new TestGame(seed: 12);
        Round.Seed(g.host, 9, bombs: 3);
        round.StartPlaying(g.host);
        var gm = round.Board(g.host);
        g.host.Step(3); // 0.05 s of play
        Assert.True(gm.bombBtn.interactable);
        Assert.True(gm.bombImg.IsActiveSelf);
        Assert.True(gm.bombParticles.IsActiveSelf);

        // One square is answered by hand, so the blast has only the rest to fill in. It must leave
        // no error marks, and it costs one bomb: 3 becomes 2.
        var row = round.mainRow;
        round.PressRight(g.host);
        g.host.PressKey(Key.Space);
        Assert.All(row, sq => Assert.True(sq.GetChild(RowBoard.GREY).IsActiveSelf));
        Assert.All(row, sq => Assert.False(sq.GetChild(RowBoard.ERROR).IsActiveSelf));
        Assert.Equal(1, round.explosionSound.playCount);
        Assert.Equal(1, round.correctSound.playCount); // the blast completed the row
        Assert.Equal(1, round.bombClickCount);
        Assert.Equal(2, g.host.store.GetInt("bomb"));
        Assert.Equal(" 2", Round.TextOf(g.host, "IngameBombs"));
        Assert.False(gm.bombBtn.interactable);
        Assert.False(gm.bombImg.IsActiveSelf);

        // The meter fills again in one second of play at the first speed.
        g.host.StepSeconds(0.9f);
        // At a charge of 1 per second the meter is still short after 0.9 seconds and must be full
        // within the next 0.2.
        Assert.False(gm.bombBtn.interactable);
        Assert.True(g.host.StepUntil(() => gm.bombBtn.interactable, 0.2f));
    }

    /// <summary>
    /// Crosses the two modes with seven blast counts, fourteen cases in all. The counts sit on both
    /// sides of changes in speed: 2 and 4 blasts share 0.4, while 5 drops to 0.3.
    /// </summary>
    public static IEnumerable<object[]> ModesByBlasts() =>
        from m in Round.Modes
        from b in new (int blasts, float rate)[] { (1, 1f), (2, 0.4f), (4, 0.4f), (5, 0.3f), (7, 0.15f), (10, 0.1f), (15, 0.05f) }
        select new object[] { m[0], b.blasts, b.rate };

    // blasts made, charge per second afterwards
    [Theory]
    [MemberData(nameof(ModesByBlasts))]
    public void Blasts_slow_the_meter_down_at_set_counts(Round round, int blasts, float perSecond)
    {
        using var g = new TestGame(seed: blasts);
        Round.Seed(g.host, 87, bombs: 50); // 20 rows to win a level
        round.StartPlaying(g.host);
        var gm = round.Board(g.host);
        for (int i = 0; i < blasts; i++)
        {
            gm.bombFill.fillAmount = 1f; // skip the wait; the press still goes through the button
            gm.bombBtn.interactable = true;
            Assert.True(g.host.Click("BombButton"));
            // A blast completes the row and closes the board to presses, so the next one has to
            // wait until clicks are allowed again.
            Assert.True(g.host.StepUntil(() => round.allowClick, 1f));
        }
        Assert.Equal(blasts, round.bombClickCount);
        Assert.Equal(perSecond, gm.ADD_FILL);
        // Measuring from the present fill makes the check independent of what was charged while
        // the last row changed. At 0.4 per second, half a second must add 0.2, give or take 0.003.
        float before = gm.bombFill.fillAmount;
        g.host.StepSeconds(0.5f);
        Assert.InRange(gm.bombFill.fillAmount, before + perSecond * 0.5f - 0.003f, before + perSecond * 0.5f + 0.003f);
        Assert.Equal(50 - blasts, g.host.store.GetInt("bomb"));
    }

    [Theory]
    [MemberData(nameof(Round.Modes), MemberType = typeof(Round))]
    public void A_wrong_press_neither_empties_nor_slows_the_meter(Round round)
    {
        using var g = new TestGame(seed: 14);
        Round.Seed(g.host, 5);
        round.StartPlaying(g.host);
        var gm = round.Board(g.host);
        // Gives the meter time to fill, so that a wrong press would have something to empty.
        g.host.Step(3);
        var row = round.mainRow;
        round.PressWrong(g.host);
        Assert.Equal(1f, gm.bombFill.fillAmount);
        Assert.Equal(1f, gm.ADD_FILL);
        Assert.False(g.host.Click("BombButton")); // covered during the row change
        Assert.True(g.host.StepUntil(() => round.NextRowIsOn(row), 1f));
        // The bomb kept its charge through the failed row, so it can be used as soon as the cover
        // is gone, with no new wait.
        Assert.True(g.host.Click("BombButton"));
    }

    [Theory]
    [MemberData(nameof(Round.Modes), MemberType = typeof(Round))]
    public void A_pause_asked_during_a_row_change_takes_hold_when_the_mode_says(Round round)
    {
        using var g = new TestGame(seed: 2);
        Round.Seed(g.host, 5);
        round.StartPlaying(g.host);
        var gm = round.Board(g.host);
        var row = round.mainRow;
        // Completing the row starts the row change, and the pause is asked for inside its delay.
        for (int i = 0; i < row.Length; i++) round.PressRight(g.host);
        Assert.True(g.host.Click("PauseButton"));
        Assert.True(g.host.Find("PausePanel").IsActiveSelf);
        Assert.True(round.isPaused);
        // Taken at the moment of the pause: the level's clock must still run below this value,
        // while the time run's must stay on it.
        float left = round.timeLeft;
        if (round.pauseWaitsForNextRow)
        {
            Assert.Equal(1f, Time.timeScale); // still in the delay: the clock runs on
            Assert.True(round.isGameOn);
            // The pause panel is already open, but time stops only when the next row has replaced
            // the old one.
            Assert.True(g.host.StepUntil(() => Time.timeScale == 0f, 0.5f));
            Assert.NotSame(row, round.mainRow);
            Assert.False(round.isGameOn);
            Assert.True(round.timeLeft < left);
        }
        else
        {
            Assert.Equal(0f, Time.timeScale); // held at once, in the delay
            Assert.False(round.isGameOn);
            Assert.Same(row, round.mainRow);
            g.host.Step();
            Assert.Equal(left, round.timeLeft);
            // The row change waits for the continue: no next row is laid out and nothing ticks under the pause.
            var tick = Hueline.Game.Timerun.ClockTimerun.timerSound;
            int ticks = tick.playCount;
            g.host.StepSeconds(1f);
            Assert.Same(row, round.mainRow);
            // Looks at the panel itself as well as mainRow: squares laid out early would show up
            // here as children that do not belong to the old row.
            for (int i = 0; i < gm.colorsPanel.childCount; i++) Assert.Contains(gm.colorsPanel.GetChild(i), row);
            Assert.Equal(ticks, tick.playCount);
            Assert.False(tick.isPlaying);
        }

        if (round.pauseWaitsForNextRow)
        {
            // The row change still brings the next row on, and the pause holds over it.
            Assert.True(g.host.StepUntil(() => round.mainRow != row, 1f));
            g.host.Step();
        }
        Assert.Equal(0f, Time.timeScale);
        Assert.False(round.isGameOn);
        // From here both modes are fully paused, so three seconds of stepping may move neither the
        // clock nor the bomb meter.
        float frozen = round.timeLeft, charge = gm.bombFill.fillAmount;
        g.host.StepSeconds(3);
        Assert.Equal(frozen, round.timeLeft);
        Assert.Equal(charge, gm.bombFill.fillAmount);

        // Continue: a count-in, then play goes on with the new row (the time run lays it out now).
        var next = round.mainRow;
        Assert.True(g.host.Click("PausePanel/Bg/Continue"));
        Assert.False(round.isPaused);
        Assert.True(g.host.StepUntil(() => round.isGameOn, 3f));
        if (round.pauseWaitsForNextRow) Assert.Same(next, round.mainRow);
        else Assert.NotSame(row, round.mainRow);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(round.PressRight(g.host));
    }

    // how the round ends: the level won, the level's clock run out, the time run's last heart lost
    [Theory]
    [InlineData("win")]
    [InlineData("lose")]
    [InlineData("finish")]
    public void When_the_round_ends_the_rows_arrow_goes_with_the_row(string end)
    {
        using var g = new TestGame(seed: 12);
        var h = g.host;
        string panel;
        switch (end)
        {
            case "win":
                // Seeds the store and starts the level by itself, unlike the other two cases, and
                // clicks through rows until the game stops.
                Round.WinLevel(h, 5);
                panel = "WinPanel";
                break;
            case "lose":
                Round.Seed(h, 5);
                Round.Level.StartPlaying(h);
                // Cuts the clock down to 0.2 seconds so that it runs out by itself within the
                // one-second wait, through the normal losing path.
                Hueline.Game.Level.ClockController.timeLeft = 0.2f;
                Assert.True(h.StepUntil(() => h.Find("LosePanel").IsActiveSelf, 1f));
                panel = "LosePanel";
                break;
            default:
                Round.Seed(h, 5);
                Hueline.Game.Tests.Timerun.TimerunRound.Start(h);
                Hueline.Game.Tests.Timerun.TimerunRound.EndRun(h, 1);
                panel = "FinishPanel";
                break;
        }
        h.StepSeconds(1f);
        Assert.True(h.Find(panel).IsActiveSelf);
        // Searching by the shared base finds the controller of whichever mode the case has played.
        var board = Round.Component<RowBoard>(h);
        // Asks for the state in the hierarchy, so an arrow counts as gone whether it was switched
        // off itself or through a parent.
        Assert.False(board.leftSide.activeInHierarchy);
        Assert.False(board.rightSide.activeInHierarchy);
    }

    /// <summary>
    /// A stock of -4 stands for a store that is already negative; after the blast it must read 0,
    /// just like an empty one.
    /// </summary>
    public static IEnumerable<object[]> ModesByEmptyStock() =>
        from m in Round.Modes from stored in new[] { 0, -4 } select new object[] { m[0], stored };

    [Theory]
    [MemberData(nameof(ModesByEmptyStock))]
    public void A_blast_with_an_empty_stock_never_stores_a_negative_one(Round round, int stored)
    {
        using var g = new TestGame(seed: 15);
        Round.Seed(g.host, 9, bombs: stored);
        round.StartPlaying(g.host);
        var gm = round.Board(g.host);
        // The meter charges even with no bombs in stock, so the button turns interactable although
        // its parent panel is hidden.
        Assert.True(g.host.StepUntil(() => gm.bombBtn.interactable, 1f));
        Assert.False(g.host.Find("GameBomb").IsActiveSelf); // the button is out of reach...
        var row = round.mainRow;
        gm.BombClicked();                                      // ...but a blast from code still lands
        Assert.All(row, sq => Assert.True(sq.GetChild(RowBoard.GREY).IsActiveSelf));
        Assert.Equal(0, g.host.store.GetInt("bomb"));
        Assert.Equal(0, Round.Component<BombStock>(g.host).GetBombCount());
        Assert.Equal(" 0", Round.TextOf(g.host, "IngameBombs"));
        // The panel for an empty stock is looked for only after one more step, when the components
        // have had an update.
        g.host.Step();
        Assert.True(g.host.Find("GameNoBomb").IsActiveSelf);
    }

    [Theory]
    [MemberData(nameof(Round.Modes), MemberType = typeof(Round))]
    public void The_play_components_step_in_the_declared_order(Round round)
    {
        using var g = new TestGame(seed: 3);
        Round.Seed(g.host, 5);
        // Loading the scene is enough here, as the order is read from the registered updaters and
        // not from play.
        g.host.LoadScene(round.scene);
        var phases = g.host.runtime.Updaters
            .Select(c => g.host.runtime.UpdatePhaseOf(c.GetType())).Where(p => p >= 0).ToList();
        // Board, round end, pause, clock and bomb stock, each once and in the table's order.
        Assert.Equal(5, phases.Count);
        // Types with a negative phase were filtered out above; the rest must equal their own
        // sorted copy. Phases 0, 1, 2, 3, 4 pass, while 0, 2, 1, 3, 4 would fail.
        Assert.Equal(phases.OrderBy(p => p), phases);
        Assert.Equal(0, phases[0]);
    }
}
