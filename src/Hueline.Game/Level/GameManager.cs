using Hueline.Engine;
using Hueline.Engine.Services;
using Hueline.Engine.Ui;
using Hueline.Game.Board;
using Hueline.Game.Shell;

namespace Hueline.Game.Level;

/// <summary>
/// Runs one level round on the shared board: counts completed rows towards the level's target,
/// ends the round when the level clock runs out, and shows the one-time information panels.
/// </summary>
public sealed class GameManager : RowBoard<GameManager>
{
    public static int winScore;
    public static int countInt;

    public Text countText;
    public Text levelText, smLevelText;
    public GameObject bombInfoPanel, thumbInfoPanel;
    public Levels level;
    public Pause pause;
    public Bomb bombs;

    public override float CorrectDelaySeconds => 0.25f;
    public override float WrongDelaySeconds => 0.35f;
    protected override int QueueDepth => 4;
    protected override BombStock Stock => bombs;
    protected override RoundPause PauseMenu => pause;

    protected override void Start()
    {
        PrepareBoard();
        countInt = 0;
        countText.text = "0 / " + winScore;
        SetThresholds();
        PopulateQueue();

        if (!SaveKeys.bombInfoShown.Has)
        {
            bombInfoPanel.SetActive(true);
            return;
        }
        if (!SaveKeys.thumbInfoShown.Has && Levels.currentLevel == 2)
        {
            thumbInfoPanel.SetActive(true);
            return;
        }
        level.PlayGame();
        BeginCoroutine();
    }

    // ---------------------------------------------------------------- how a row ends

    // Both row changes hold a pause back: asked for during one, it takes hold once the next row is on.
    protected override bool RowChangeHoldsPause => true;
    protected override void SetCanPause(bool allowed) => ClockController.canPause = allowed;

    // The level's clock is the round's: a time-out loses the level, whatever row is on.
    protected override bool TimedOut => ClockController.stopGame && isGameOn;

    protected override void RowEnded(RowEnd end)
    {
        switch (end)
        {
            case RowEnd.Completed:
                countInt++;
                if (countInt == winScore)
                {
                    // The round ends here, so a time-out raised in this same frame finds it over,
                    // not lost (the board runs before the clock: PlayOrder).
                    EndRound(countText.gameObject);
                    WinLose.isWin = true;
                }
                countText.text = countInt + " / " + winScore;
                SoundHandler.PlayCorrect();
                CorrectDelay();
                return;
            case RowEnd.WrongPress:
                // No time off the clock and no heart: the wrong delay is the whole cost.
                FailRow(currentColor);
                SoundHandler.PlayError();
                WrongDelay();
                return;
            case RowEnd.TimeOut:
                // A pause asked for during the last row change never took hold; the loss replaces it.
                EndRound(countText.gameObject);
                WinLose.isLose = true;
                return;
        }
    }

    public override void MoveToNextRow()
    {
        DestroyChildren();
        if (!isGameOn) return;
        LayNextRow();
        SetCanPause(true);
    }

    protected override void BlastFeedback()
    {
        Platform.MediumImpact();
        SoundHandler.PlayBomb();
    }

    protected override void ShowRoundTexts()
    {
        smLevelText.gameObject.SetActive(true);
        levelText.gameObject.SetActive(false);
    }

    protected override void ClockRuns()
    {
        ClockController.pass = false;
        ClockController.canPause = true;
    }

    protected override void ClearPauseRequest() => ClockController.isPaused = false;

    protected override void CountContinue() => Levels.IncrementInterCounter();

    public void CloseBombInfo()
    {
        SaveKeys.bombInfoShown.Mark();
        bombInfoPanel.SetActive(false);
        level.PlayGame();
        BeginCoroutine();
    }

    public void CloseThumbInfo()
    {
        SaveKeys.thumbInfoShown.Mark();
        thumbInfoPanel.SetActive(false);
        level.PlayGame();
        BeginCoroutine();
    }

    protected override void RemapReferences(ReferenceMap map)
    {
        base.RemapReferences(map);
        map.Ref(ref countText);
        map.Ref(ref levelText);
        map.Ref(ref smLevelText);
        map.Ref(ref bombInfoPanel);
        map.Ref(ref thumbInfoPanel);
        map.Ref(ref level);
        map.Ref(ref pause);
        map.Ref(ref bombs);
    }
}
