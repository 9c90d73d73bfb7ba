using Hueline.Engine;
using Hueline.Engine.Services;
using Hueline.Game.Board;
using Hueline.Game.Shell;

namespace Hueline.Game.Timerun;

/// <summary>
/// Runs a time run on the shared board: every row has its own short clock, a wrong press or a
/// row out of time costs a heart, each completed row scores a point, and the rows grow longer
/// and their colours harder with the score. The run ends with the last heart.
/// </summary>
public sealed partial class TimerunGameManager : RowBoard<TimerunGameManager>, IFollowSettings
{
    /// <summary>A row has ended and the next is not on the board yet; the row clock stands still.</summary>
    public static bool isChecking;

    public GameObject explainPanel;
    public TimerunBomb bombs;
    public PauseTimerun pause;

    public override float CorrectDelaySeconds => 0.2f;
    public override float WrongDelaySeconds => 0.3f;
    protected override int QueueDepth => 2;
    protected override BombStock Stock => bombs;
    protected override RoundPause PauseMenu => pause;

    protected override void Awake()
    {
        base.Awake();
        isChecking = false;
        isExtraHeart = false;
        isAssisted = false;
    }

    protected override void Start()
    {
        PrepareBoard();
        scoreCount = 0;
        SetUpHearts();
        // Each row takes the shares of its own score band, set as it is drawn.
        BLUE = 0;
        YELLOW = 0;
        GREEN = 0;
        PopulateQueue();
        ReadHighscore();

        if (SaveKeys.timerunExplained.Has)
        {
            BeginCoroutine();
            return;
        }
        Level.GiftCards.Timerun.taken.Mark();
        SaveKeys.timerunUnlocked.Mark();
        Platform.analytics.LogEvent("timerun");
        explainPanel.SetActive(true);
    }

    /// <summary>The explanation's close button: never shown again, and the run begins.</summary>
    public void CloseExplain()
    {
        SaveKeys.timerunExplained.Mark();
        explainPanel.SetActive(false);
        BeginCoroutine();
    }

    // ---------------------------------------------------------------- rows

    protected override void BeforeRowDrawn() => SetColPercent();

    /// <summary>The row lengths and colour shares of the band the score is in now.</summary>
    public void SetColPercent()
    {
        var band = TimerunBands.At(scoreCount);
        squareMIN = band.squareMIN;
        squareMAX = band.squareMAX;
        redPer = band.redPer;
        bluePer = band.bluePer;
        yellowPer = band.yellowPer;
        greenPer = band.greenPer;
        SetThresholds();
    }

    public void SetLine() => SetColPercent();

    protected override void RowLaidOut() => ClockTimerun.PlayTimerSound();

    public override void MoveToNextRow()
    {
        DestroyChildren();
        LayNextRow();
        isChecking = false;
        SetCanPause(true);
        // Every row gets the whole row time, whatever the last one left, and no time-out of its own yet.
        ClockTimerun.timeLeft = ClockTimerun.gameTime;
        ClockTimerun.stopGame = false;
    }

    // A continue that dropped the row change brings the next row on with a fresh row time, as
    // the delay would have; otherwise the clock would stand still for good.
    protected override void NextRowAfterResume() => MoveToNextRow();

    // ---------------------------------------------------------------- how a row ends

    // Neither row change touches the clock's canPause: a pause asked for during one takes hold at
    // once (the clock already stands still while the row is judged), unlike the level's.
    protected override bool RowChangeHoldsPause => false;
    // The pause has taken hold by the time the delay ends (the clock carries it out in the same
    // frame it is asked: PlayOrder), so the next row is neither laid out nor ticking under it.
    protected override bool PausedInRowChange => ClockTimerun.isPaused;
    protected override void SetCanPause(bool allowed) => ClockTimerun.canPause = allowed;

    // Each row has its own time. A row answered in the frame its time ran out has ended already
    // (isChecking); it is not failed too (the clock raises the time-out after the board's step: PlayOrder).
    protected override bool TimedOut => isGameOn && ClockTimerun.stopGame && !isChecking;

    protected override void RowEnded(RowEnd end)
    {
        switch (end)
        {
            case RowEnd.Completed:
                ScoreRow();
                ClockTimerun.StopTimerSound();
                TimerunSoundHandler.PlayCorrect();
                CorrectDelay();
                return;
            case RowEnd.WrongPress:
                FailRowAndLoseHeart(currentColor);
                return;
            case RowEnd.TimeOut:
                allowClick = false;
                TimeEndWrong();
                return;
        }
    }

    /// <summary>The row's time has run out: no square was pressed wrong, but the row and a heart go.</summary>
    public void TimeEndWrong() => FailRowAndLoseHeart(null);

    // A wrong press and a time-out end the row alike; only a wrong press marks its square.
    private void FailRowAndLoseHeart(GameObject wrongSquare)
    {
        ClockTimerun.StopTimerSound();
        isChecking = true;
        FailRow(wrongSquare);
        RemoveHeart();
        TimerunSoundHandler.PlayError();
    }

    public void RemoveHeart()
    {
        hearts[heartPos].SetActive(false);
        heartPos--;
        CheckIfLost();
    }

    public void CheckIfLost()
    {
        if (heartPos >= 0)
        {
            ClockTimerun.stopGame = false;
            WrongDelay();
            return;
        }
        // A pause asked for in this very frame never took hold (the clock carries a pause out after
        // the board's step: PlayOrder); the finish replaces it.
        EndRound(counterTxt.gameObject);
        TimerunFinish.isLose = true;
    }

    // ---------------------------------------------------------------- bomb, count-in, pause

    // The time run's blast has no haptic.
    protected override void BlastFeedback() => TimerunSoundHandler.PlayBomb();

    protected override void ClockRuns()
    {
        ClockTimerun.PlayTimerSound();
        ClockTimerun.canPause = true;
    }

    protected override void ClearPauseRequest() => ClockTimerun.isPaused = false;

    protected override void CountContinue() => TimeRunSetUp.IncrementInterCounter();

    protected override void RemapReferences(ReferenceMap map)
    {
        base.RemapReferences(map);
        map.Ref(ref explainPanel);
        map.Ref(ref bombs);
        map.Ref(ref pause);
        map.Refs(ref hearts);
        map.Refs(ref lockedHearts);
        map.Ref(ref heartFourTxt);
        map.Ref(ref heartFiveTxt);
        map.Ref(ref counterTxt);
        map.Ref(ref highscoreText);
        map.Ref(ref assistMark);
    }
}
