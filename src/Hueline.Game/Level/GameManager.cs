using Hueline.Engine;
using Hueline.Engine.Animation;
using Hueline.Engine.Services;
using Hueline.Engine.Ui;
using Hueline.Game.Shell;

namespace Hueline.Game.Level;

/// <summary>
/// Runs one level round: generates rows and lays them over the board, judges the colour
/// presses, fills the bomb meter, runs the ready-go count-in and brings the board back after a pause.
/// </summary>
public sealed class GameManager : Component
{
    public const int SQUARE_LIMIT = 7;
    public const int SIDE_LIMIT = 6;
    public const int GREY = 0;
    public const int ERROR = 1;
    public const int PARTICLE = 2;

    // Row set-up, written by the level set-up before the round starts.
    public static int squareMIN, squareMAX, winScore;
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
    public static int countInt;
    public static Animator scaleSquareAnim;
    public static int bombClickCount;

    // Round flags.
    public static bool isGameOn;
    public static bool isOK;
    public static bool isAfterPause;
    public static bool isBegin;

    public GameObject[] colorsArray;
    public GameObject colorsPanel, leftColorPanel, rightColorPanel, topColorPanel;
    public GameObject leftSide, rightSide;
    public Text countText;
    public Animator canvasAnim;
    public GameObject readyGoPanel;
    public Animator readyGoAnim;
    public Text levelText, smLevelText;
    public GameObject bombInfoPanel, thumbInfoPanel;
    public GameObject pausePanel;
    public Levels level;
    public Pause pause;
    public Image bombFill;
    public Button bombBtn;
    public GameObject bombImg;
    public GameObject bombParticles;
    public GameObject bombCover;
    public Bomb bombs;

    public float ZERO_FILL;
    public float ADD_FILL;

    // The row on the board has been completed or failed and its delay is pending.
    private bool isRowOver;

    protected override void Awake()
    {
        isGameOn = false;
        isOK = true;
        isAfterPause = false;
        isBegin = true;
    }

    protected override void Start()
    {
        Time.timeScale = 0f;
        mainList = new List<GameObject[]>();
        countInt = 0;
        countText.text = "0 / " + winScore;
        allowClick = true;
        bombBtn.interactable = false;
        bombClickCount = 0;
        topGrid = topColorPanel.GetComponent<GridLayout>();
        BLUE = redPer + bluePer;
        YELLOW = BLUE + yellowPer;
        GREEN = YELLOW + greenPer;
        ZERO_FILL = 0f;
        ADD_FILL = 1f;
        bombFill.fillAmount = 0.95f;
        PopulateQueue();

        if (!Prefs.HasKey("gamefirstopen"))
        {
            bombInfoPanel.SetActive(true);
            return;
        }
        if (!Prefs.HasKey("thumb") && Levels.currentLevel == 2)
        {
            thumbInfoPanel.SetActive(true);
            return;
        }
        level.PlayGame();
        BeginCoroutine();
    }

    protected override void Update()
    {
        if (isGameOn && bombFill.fillAmount < 1f)
        {
            bombFill.fillAmount = Math.Min(1f, bombFill.fillAmount + ADD_FILL * Time.deltaTime);
            if (bombFill.fillAmount >= 1f)
            {
                bombImg.SetActive(true);
                bombParticles.SetActive(true);
                bombBtn.interactable = true;
            }
        }

        if (ClockController.stopGame && isGameOn)
        {
            // A pause asked for during the last row change never took hold; the loss replaces it.
            if (pausePanel.IsActiveSelf)
            {
                pausePanel.SetActive(false);
                ClockController.isPaused = false;
            }
            countText.gameObject.SetActive(false);
            bombParticles.SetActive(false);
            isGameOn = false;
            DestroyChildren();
            WinLose.isLose = true;
        }
    }

    // ---------------------------------------------------------------- rows and queue

    public void AddColorRow()
    {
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
        for (int i = 0; i < 4; i++) AddColorRow();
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

    public void CompareColor(GameObject button)
    {
        if (!allowClick) return;
        Platform.haptics.LightImpact();
        SetColor();
        if (button.tag == currentColor.tag) Correct();
        else
        {
            allowClick = false;
            Wrong();
        }
    }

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

        countInt++;
        if (countInt == winScore)
        {
            bombParticles.SetActive(false);
            countText.gameObject.SetActive(false);
            DestroyChildren();
            WinLose.isWin = true;
        }
        countText.text = countInt + " / " + winScore;
        CorrectDelay();
    }

    public void Wrong()
    {
        canvasAnim.SetTrigger("shake");
        bombCover.SetActive(true);
        currentColor.GetChild(ERROR).SetActive(true);
        GreyPanel(colorsPanel);
        if (mainRow.Length > SQUARE_LIMIT)
        {
            GreyPanel(leftColorPanel);
            GreyPanel(rightColorPanel);
            GreyPanel(topColorPanel);
        }
        SoundHandler.PlayError();
        WrongDelay();
    }

    private static void GreyPanel(GameObject panel)
    {
        for (int i = 0; i < panel.childCount; i++) panel.GetChild(i).GetChild(GREY).SetActive(true);
    }

    public void CorrectDelay()
    {
        isRowOver = true;
        StartSequence(CorrectDelaySequence());
    }

    public void WrongDelay()
    {
        isRowOver = true;
        StartSequence(WrongDelaySequence());
    }

    private IEnumerator<float> CorrectDelaySequence()
    {
        SoundHandler.PlayCorrect();
        allowClick = false;
        bombCover.SetActive(true);
        ClockController.canPause = false;
        yield return 0.25f;
        MoveToNextRow();
    }

    private IEnumerator<float> WrongDelaySequence()
    {
        ClockController.canPause = false;
        yield return 0.35f;
        MoveToNextRow();
    }

    public void MoveToNextRow()
    {
        DestroyChildren();
        if (!isGameOn) return;
        colorPos = 0;
        isRowOver = false;
        SetRow();
        ClockController.canPause = true;
        allowClick = true;
        bombCover.SetActive(false);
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

    public void BombClicked()
    {
        Platform.haptics.MediumImpact();
        SoundHandler.PlayBomb();
        bombClickCount++;
        switch (bombClickCount)
        {
            case 2: ADD_FILL = 0.4f; break;
            case 5: ADD_FILL = 0.3f; break;
            case 7: ADD_FILL = 0.15f; break;
            case 10: ADD_FILL = 0.1f; break;
            case 15: ADD_FILL = 0.05f; break;
        }
        bombFill.fillAmount = ZERO_FILL;
        bombBtn.interactable = false;
        bombImg.SetActive(false);
        while (isRight ? colorPos >= 0 : colorPos < mainRow.Length)
        {
            SetColor();
            Correct();
        }
        bombs.UseBomb();
    }

    // ---------------------------------------------------------------- count-in and pause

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
        smLevelText.gameObject.SetActive(true);
        levelText.gameObject.SetActive(false);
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
            ClockController.pass = false;
            ClockController.canPause = true;
            bombCover.SetActive(false);
            Time.timeScale = 1f;
        }
        if (!App.hasFocus) pause.OpenPause();
    }

    // A continue that dropped a pending row change would leave the finished row dead on the
    // board; bring on the next row instead.
    private void NextRowAfterResume()
    {
        DestroyChildren();
        colorPos = 0;
        isRowOver = false;
        SetRow();
        allowClick = true;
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

    public void ContinueAfterPause()
    {
        pausePanel.SetActive(false);
        ClockController.isPaused = false;
        // A continue pressed before the pause took hold (during a row change) would otherwise run
        // the whole count-in with the clock and the meter going while nothing can be pressed.
        if (isGameOn)
        {
            isGameOn = false;
            Time.timeScale = 0f;
        }
        Levels.IncrementInterCounter();
        isAfterPause = true;
        Deactivate();
        readyGoPanel.SetActive(true);
        BeginCoroutine();
    }

    public void CloseBombInfo()
    {
        Prefs.SetInt("gamefirstopen", 1);
        bombInfoPanel.SetActive(false);
        level.PlayGame();
        BeginCoroutine();
    }

    public void CloseThumbInfo()
    {
        Prefs.SetInt("thumb", 1);
        thumbInfoPanel.SetActive(false);
        level.PlayGame();
        BeginCoroutine();
    }
}
