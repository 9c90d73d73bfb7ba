using Hueline.Engine;
using Hueline.Engine.Animation;
using Hueline.Engine.Services;
using Hueline.Engine.Ui;

namespace Hueline.Game.Board;

// One board, two modes.
//
// Both round controllers play this board: rows and their queue, the layout over the four strips,
// judging presses, greying a failed row, the row-change delays, the bomb meter and its blast rates,
// the ready-go count-in, covering the board for a resume and bringing it back. A twin derives from
// RowBoard<TSelf> with itself as TSelf (class GameManager : RowBoard<GameManager>), so every
// class-wide field below is one field per twin: GameManager.isGameOn and the time run's isGameOn
// never meet. The scene-facing face (public scene references, press actions) is the plain RowBoard,
// which the scene part builders are typed to.
//
// What a twin writes, and when the base calls it:
//   QueueDepth            rows generated ahead (4 in a level, 2 in the time run)
//   BeforeRowDrawn()      before each row is generated (the time run picks its score band here)
//   RowLaidOut()          after each row is laid over the strips (the time run starts its tick here)
//   RowEnded(end)         the one place a mode says what follows a row that ended: completed (the
//                         last square answered), by a wrong press (allowClick already false) or by
//                         the clock's time-out; it calls FailRow, CorrectDelay() or WrongDelay()
//   TimedOut              read every frame after the meter step: the clock's time-out as the mode sees it
//   CorrectDelaySeconds, WrongDelaySeconds   the two row-change waits, in real seconds
//   RowChangeHoldsPause   whether a row change holds a pause back until the next row (SetCanPause)
//   PausedInRowChange     a pause took hold during the row change: the next row waits for the continue
//   MoveToNextRow()       the end of either delay; LayNextRow() does the common part
//   NextRowAfterResume()  a continue dropped a pending row change: bring on the next row
//   BlastFeedback()       haptic and sound of a bomb; Stock is the bomb stock a blast spends
//   ShowRoundTexts()      the count-in's captions step (the level's small title)
//   ClockRuns()           the end of the count-in: tell the clock play runs (canPause, tick)
//   PauseMenu, ClearPauseRequest(), CountContinue()   the pause, its flag, the advert counter
// Awake and Start stay the twin's own: call base.Awake() and PrepareBoard(), then PopulateQueue().

/// <summary>How a row left the board.</summary>
public enum RowEnd { Completed, WrongPress, TimeOut }

/// <summary>The scene's view of a round controller: its scene references and its press actions.</summary>
public abstract class RowBoard : Component
{
    public const int SQUARE_LIMIT = 7;
    public const int SIDE_LIMIT = 6;
    public const int GREY = 0;
    public const int ERROR = 1;
    public const int PARTICLE = 2;

    public GameObject[] colorsArray;
    public GameObject colorsPanel, leftColorPanel, rightColorPanel, topColorPanel;
    public GameObject leftSide, rightSide;
    public Animator canvasAnim;
    public GameObject readyGoPanel;
    public Animator readyGoAnim;
    public GameObject pausePanel;
    public Image bombFill;
    public Button bombBtn;
    public GameObject bombImg;
    public GameObject bombParticles;
    public GameObject bombCover;

    public float ZERO_FILL;
    public float ADD_FILL;

    /// <summary>Real seconds from a completed row to the next one.</summary>
    public abstract float CorrectDelaySeconds { get; }

    /// <summary>Real seconds from a failed row to the next one.</summary>
    public abstract float WrongDelaySeconds { get; }

    public abstract void CompareColor(GameObject button);
    public abstract void BombClicked();
    public abstract void ContinueAfterPause();

    protected override void RemapReferences(ReferenceMap map)
    {
        map.Refs(ref colorsArray);
        map.Ref(ref colorsPanel);
        map.Ref(ref leftColorPanel);
        map.Ref(ref rightColorPanel);
        map.Ref(ref topColorPanel);
        map.Ref(ref leftSide);
        map.Ref(ref rightSide);
        map.Ref(ref canvasAnim);
        map.Ref(ref readyGoPanel);
        map.Ref(ref readyGoAnim);
        map.Ref(ref pausePanel);
        map.Ref(ref bombFill);
        map.Ref(ref bombBtn);
        map.Ref(ref bombImg);
        map.Ref(ref bombParticles);
        map.Ref(ref bombCover);
    }
}

/// <summary>The board's mechanics and class-wide state, one set per twin.</summary>
public abstract class RowBoard<TSelf> : RowBoard where TSelf : RowBoard<TSelf>
{
    // Row set-up.
    public static int squareMIN, squareMAX;
    public static int redPer, bluePer, yellowPer, greenPer;
    public static int BLUE, YELLOW, GREEN;
    public static int num, pick;
    public static List<GameObject[]> mainList = new();
    public static GameObject[] mainRow;

    // Board state.
    public static bool isRight;
    public static int colorPos;
    public static GridLayout topGrid;
    public static bool allowClick;
    public static GameObject currentColor;
    public static Animator scaleSquareAnim;
    public static int bombClickCount;

    // Round flags.
    public static bool isGameOn;
    public static bool isOK;
    public static bool isAfterPause;
    public static bool isBegin;

    // The row on the board has been completed or failed and its delay is pending.
    protected bool isRowOver;

    protected abstract int QueueDepth { get; }
    protected abstract BombStock Stock { get; }
    protected abstract RoundPause PauseMenu { get; }

    protected virtual void BeforeRowDrawn() { }
    protected virtual void RowLaidOut() { }
    protected abstract void RowEnded(RowEnd end);
    protected abstract bool TimedOut { get; }
    protected abstract bool RowChangeHoldsPause { get; }
    /// <summary>A pause has taken hold while a row change was pending (only where a row change does not hold it back).</summary>
    protected virtual bool PausedInRowChange => false;
    protected abstract void SetCanPause(bool allowed);
    public abstract void MoveToNextRow();
    protected abstract void BlastFeedback();
    protected virtual void ShowRoundTexts() { }
    protected abstract void ClockRuns();
    protected abstract void ClearPauseRequest();
    protected abstract void CountContinue();

    protected override void Awake()
    {
        isGameOn = false;
        isOK = true;
        isAfterPause = false;
        isBegin = true;
    }

    /// <summary>The start-up both modes share: frozen time, an empty queue, a nearly full meter.</summary>
    protected void PrepareBoard()
    {
        Time.timeScale = 0f;
        mainList = new List<GameObject[]>();
        allowClick = true;
        bombBtn.interactable = false;
        bombClickCount = 0;
        topGrid = topColorPanel.GetComponent<GridLayout>();
        ZERO_FILL = 0f;
        ADD_FILL = 1f;
        bombFill.fillAmount = 0.95f;
    }

    protected override void Update()
    {
        ChargeMeter();
        if (TimedOut) RowEnded(RowEnd.TimeOut);
    }

    private void ChargeMeter()
    {
        if (!isGameOn || bombFill.fillAmount >= 1f) return;
        bombFill.fillAmount = Math.Min(1f, bombFill.fillAmount + ADD_FILL * Time.deltaTime);
        if (bombFill.fillAmount >= 1f)
        {
            bombImg.SetActive(true);
            bombParticles.SetActive(true);
            bombBtn.interactable = true;
        }
    }

    // ---------------------------------------------------------------- rows and queue

    public void AddColorRow()
    {
        BeforeRowDrawn();
        num = Rand.Range(squareMIN, squareMAX);
        var row = new GameObject[num];
        for (int i = 0; i < num; i++)
        {
            pick = Rand.Range(0, 100);
            pick = CheckPercent(pick);
            row[i] = GameObject.Instantiate(colorsArray[pick]);
            WarmUp(row[i]);
        }
        mainList.Add(row);
    }

    // Let the copy's animations find their targets now, so answering it later allocates nothing.
    private static void WarmUp(GameObject square)
    {
        var a = square.GetComponent<Animator>();
        a?.Play(a.defaultState);
        var p = square.GetChild(PARTICLE).GetComponent<Animator>();
        p?.Play(p.defaultState);
    }

    /// <summary>The cumulative thresholds over a draw in [0, 100), from the four shares.</summary>
    protected static void SetThresholds()
    {
        BLUE = redPer + bluePer;
        YELLOW = BLUE + yellowPer;
        GREEN = YELLOW + greenPer;
    }

    public static int CheckPercent(int p)
    {
        if (p < redPer) return 0;
        if (p < BLUE) return 1;
        if (p < YELLOW) return 2;
        if (p < GREEN) return 3;
        return 4;
    }

    public void SetRow()
    {
        mainRow = mainList[0];
        mainList.RemoveAt(0);
        SelectSide();
        SetSquares();
        AddColorRow();
    }

    public void PopulateQueue()
    {
        for (int i = 0; i < QueueDepth; i++) AddColorRow();
    }

    // ---------------------------------------------------------------- layout

    public void SelectSide()
    {
        isRight = false;
        rightSide.SetActive(false);
        leftSide.SetActive(false);
        int r = Rand.Range(0, 5);
        if (r < 3)
        {
            colorPos = 0;
            leftSide.SetActive(true);
        }
        else
        {
            isRight = true;
            colorPos = mainRow.Length - 1;
            rightSide.SetActive(true);
        }
    }

    public void SetSquares()
    {
        PlaceSquares();
        RowLaidOut();
        if (Runtime.Current.trace != null) TraceRow(Runtime.Current.trace);
    }

    // For a driver by keys alone, which cannot see the board: the row's colours in the order they are answered.
    private static void TraceRow(LogSink trace)
    {
        var names = new string[mainRow.Length];
        for (int i = 0; i < names.Length; i++) names[i] = mainRow[isRight ? mainRow.Length - 1 - i : i].tag;
        trace.Info("Row: " + string.Join(' ', names));
    }

    private void PlaceSquares()
    {
        int l = mainRow.Length;
        if (l <= SQUARE_LIMIT)
        {
            for (int i = 0; i < l; i++) mainRow[i].SetParent(colorsPanel);
            return;
        }
        int side = SQUARE_LIMIT + SIDE_LIMIT;
        if (l > side) topGrid.childAlignment = isRight ? Alignment.MiddleLeft : Alignment.MiddleRight;
        if (!isRight)
        {
            for (int i = 0; i < SQUARE_LIMIT; i++) mainRow[i].SetParent(colorsPanel);
            for (int i = Math.Min(l, side) - 1; i >= SQUARE_LIMIT; i--) mainRow[i].SetParent(rightColorPanel);
            for (int i = l - 1; i >= side; i--) mainRow[i].SetParent(topColorPanel);
        }
        else
        {
            for (int i = l - SQUARE_LIMIT; i < l; i++) mainRow[i].SetParent(colorsPanel);
            for (int i = Math.Max(0, l - side); i <= l - SQUARE_LIMIT - 1; i++) mainRow[i].SetParent(leftColorPanel);
            for (int i = l - side - 1; i >= 0; i--) mainRow[i].SetParent(topColorPanel);
        }
    }

    // ---------------------------------------------------------------- judging

    public override void CompareColor(GameObject button)
    {
        if (!allowClick) return;
        Platform.LightImpact();
        SetColor();
        if (button.tag == currentColor.tag) Correct();
        else
        {
            allowClick = false;
            Wrong();
        }
    }

    /// <summary>A wrong press: the row ends, as the mode's <see cref="RowEnded"/> says.</summary>
    public void Wrong() => RowEnded(RowEnd.WrongPress);

    public void SetColor()
    {
        currentColor = mainRow[colorPos];
        colorPos = isRight ? colorPos - 1 : colorPos + 1;
    }

    public void Correct()
    {
        currentColor.GetChild(GREY).SetActive(true);
        currentColor.GetChild(PARTICLE).SetActive(true);
        scaleSquareAnim = currentColor.GetComponent<Animator>();
        scaleSquareAnim.enabled = true;
        scaleSquareAnim.SetTrigger("scale");
        if (colorPos >= 0 && colorPos != mainRow.Length) return;
        RowEnded(RowEnd.Completed);
    }

    /// <summary>A failed row: the board shakes, the bomb is covered, the row turns grey.</summary>
    /// <param name="marked">the square the wrong press was judged against; null when none was pressed</param>
    protected void FailRow(GameObject marked)
    {
        canvasAnim.SetTrigger("shake");
        bombCover.SetActive(true);
        marked?.GetChild(ERROR).SetActive(true);
        GreyPanel(colorsPanel);
        if (mainRow.Length > SQUARE_LIMIT)
        {
            GreyPanel(leftColorPanel);
            GreyPanel(rightColorPanel);
            GreyPanel(topColorPanel);
        }
    }

    private static void GreyPanel(GameObject panel)
    {
        for (int i = 0; i < panel.childCount; i++) panel.GetChild(i).GetChild(GREY).SetActive(true);
    }

    // ---------------------------------------------------------------- row changes

    /// <summary>A completed row's change: nothing can be pressed until the next row is on.</summary>
    public void CorrectDelay()
    {
        BeginRowChange();
        allowClick = false;
        bombCover.SetActive(true);
        StartSequence(RowChange(CorrectDelaySeconds));
    }

    /// <summary>A failed row's change (FailRow has already covered the board).</summary>
    public void WrongDelay()
    {
        BeginRowChange();
        StartSequence(RowChange(WrongDelaySeconds));
    }

    private void BeginRowChange()
    {
        isRowOver = true;
        if (RowChangeHoldsPause) SetCanPause(false);
    }

    private IEnumerator<float> RowChange(float seconds)
    {
        yield return seconds;
        // Under a pause the next row waits: the continue's count-in brings it on (NextRowAfterResume).
        if (PausedInRowChange) yield break;
        MoveToNextRow();
    }

    /// <summary>
    /// The round is over on the board: a pause asked for in its last moments never took hold and
    /// is closed, the round's own text, the bomb effect and the row's arrow go, play stops and the
    /// board is cleared.
    /// </summary>
    protected void EndRound(GameObject roundText)
    {
        if (pausePanel.IsActiveSelf)
        {
            pausePanel.SetActive(false);
            ClearPauseRequest();
        }
        roundText.SetActive(false);
        bombParticles.SetActive(false);
        // The arrow points at a row that is no longer there.
        leftSide.SetActive(false);
        rightSide.SetActive(false);
        isGameOn = false;
        DestroyChildren();
    }

    /// <summary>The next row from the queue, ready to be answered (the board must be clear).</summary>
    protected void LayNextRow()
    {
        colorPos = 0;
        isRowOver = false;
        SetRow();
        allowClick = true;
        bombCover.SetActive(false);
    }

    // A continue that dropped a pending row change would leave the finished row dead on the
    // board; bring on the next row instead.
    protected virtual void NextRowAfterResume()
    {
        DestroyChildren();
        LayNextRow();
    }

    public void DestroyChildren()
    {
        DestroyIn(colorsPanel);
        DestroyIn(leftColorPanel);
        DestroyIn(rightColorPanel);
        DestroyIn(topColorPanel);
    }

    private static void DestroyIn(GameObject panel)
    {
        for (int i = 0; i < panel.childCount; i++) GameObject.Destroy(panel.GetChild(i));
    }

    // ---------------------------------------------------------------- bomb

    public override void BombClicked()
    {
        BlastFeedback();
        bombClickCount++;
        ADD_FILL = BlastRate(bombClickCount, ADD_FILL);
        bombFill.fillAmount = ZERO_FILL;
        bombBtn.interactable = false;
        bombImg.SetActive(false);
        while (isRight ? colorPos >= 0 : colorPos < mainRow.Length)
        {
            SetColor();
            Correct();
        }
        Stock.UseBomb();
    }

    /// <summary>The meter's charge per second after a round's blast number <paramref name="blasts"/>.</summary>
    public static float BlastRate(int blasts, float current) => blasts switch
    {
        2 => 0.4f,
        5 => 0.3f,
        7 => 0.15f,
        10 => 0.1f,
        15 => 0.05f,
        _ => current,
    };

    // ---------------------------------------------------------------- count-in and resume

    public void BeginCoroutine()
    {
        bombBtn.interactable = false;
        readyGoPanel.SetActive(true);
        StartSequence(ReadyGo());
    }

    private IEnumerator<float> ReadyGo()
    {
        bombCover.SetActive(true);
        yield return readyGoAnim.GetCurrentStateLength(0) - 0.01f;
        ShowRoundTexts();
        if (isOK)
        {
            readyGoPanel.SetActive(false);
            if (!isAfterPause || isBegin)
            {
                isBegin = false;
                DestroyChildren();
                SetRow();
            }
            else
            {
                isAfterPause = false;
                if (isRowOver) NextRowAfterResume();
                else EnableSquares();
            }
            if (bombFill.fillAmount >= 1f) bombBtn.interactable = true;
            isGameOn = true;
            ClockRuns();
            bombCover.SetActive(false);
            Time.timeScale = 1f;
        }
        if (!App.hasFocus) PauseMenu.OpenPause();
    }

    public void EnableSquares()
    {
        if (isRight)
        {
            for (int i = 0; i <= colorPos; i++) mainRow[i].GetChild(GREY).SetActive(false);
            rightSide.SetActive(true);
        }
        else
        {
            for (int i = colorPos; i < mainRow.Length; i++) mainRow[i].GetChild(GREY).SetActive(false);
            leftSide.SetActive(true);
        }
    }

    public void Deactivate()
    {
        StopAllSequences();
        if (mainRow == null) SetRow();
        leftSide.SetActive(false);
        rightSide.SetActive(false);
        for (int i = 0; i < mainRow.Length; i++)
        {
            var sq = mainRow[i];
            if (sq == null || sq.IsDestroyRequested) continue;
            sq.GetChild(GREY).SetActive(true);
        }
    }

    public override void ContinueAfterPause()
    {
        pausePanel.SetActive(false);
        ClearPauseRequest();
        // A continue pressed before the pause took hold (during a row change) would otherwise run
        // the whole count-in with the clock and the meter going while nothing can be pressed.
        if (isGameOn)
        {
            isGameOn = false;
            Time.timeScale = 0f;
        }
        CountContinue();
        isAfterPause = true;
        Deactivate();
        readyGoPanel.SetActive(true);
        BeginCoroutine();
    }
}
