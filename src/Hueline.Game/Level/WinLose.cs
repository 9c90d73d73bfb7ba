using Hueline.Game.Board;
using Hueline.Engine;
using Hueline.Engine.Animation;
using Hueline.Engine.Services;
using Hueline.Engine.Ui;
using Hueline.Game.Ads;
using Hueline.Game.Scenes;
using Hueline.Game.Shell;

namespace Hueline.Game.Level;

/// <summary>
/// The level end: turns the board's win or loss flag into the result panel, saves the advance,
/// and leaves the level by a fade (next, replay, restart, time-run).
/// </summary>
public sealed class WinLose : Component
{
    public GameObject winPanel;
    public GameObject losePanel;
    public GameObject ticktock;
    public GameObject retryPanel;
    public GameObject fadePanel;
    public GameObject nextButtons;
    public GameObject retryButtons;
    public GameObject doublePanel;
    public GameObject giftEarnPanel;
    public GameObject heartEarnPanel;
    public Text mainScore;
    public Text winScore, loseScore;
    public Text giftBombsTxt;
    public Text winBombTxt;
    public Animator fadeAnim, giftAnim, heartAnim;
    /// <summary>Covers of the result panels' time-run buttons, shown while time-run is still locked.</summary>
    public GameObject[] timerunLocks;
    /// <summary>The round's stock under the panel, shown again once a gift has landed.</summary>
    public BombStock stock;
    /// <summary>The rewarded advert that doubles a gift.</summary>
    public GiftBomb giftAd;

    private GameObject LEV;

    public static bool isWin;
    public static bool isLose;
    public static bool playAd;
    public static bool isDouble;
    public static int bombCount;
    private static int curLevel;

    public const int LEVEL_LIMIT = 20;

    protected override void Start()
    {
        LEV = null;
        isWin = false;
        isLose = false;
    }

    protected override void Update()
    {
        if (isWin)
        {
            Time.timeScale = 0f;
            winScore.text = mainScore.text;
            GameManager.isGameOn = false;
            ticktock.SetActive(false);
            curLevel = SaveKeys.level.Get();
            UnlockTimerun();
            // The level number stops at the largest one rather than wrapping round.
            if (curLevel < int.MaxValue) curLevel++;
            SaveKeys.level.Set(curLevel);
            bombCount = Counts.StoredBombs();
            isWin = false;
            SoundHandler.PlayWinSound();
            RegisterEvent();
            StartSequence(YouWin());
        }
        if (isLose)
        {
            Time.timeScale = 0f;
            loseScore.text = mainScore.text;
            // Every loss is a time-out, so the warning is always ticking by now; it stops here as at a win.
            ticktock.SetActive(false);
            isLose = false;
            SoundHandler.PlayLoseSound();
            StartSequence(YouLose());
        }
    }

    private IEnumerator<float> YouWin()
    {
        ShowTimerunLocks();
        winPanel.SetActive(true);
        int l = Levels.currentLevel;
        if (l == 14 || l == 29) StartSequence(ReviewScript.RequestReviews());
        yield break;
    }

    private IEnumerator<float> YouLose()
    {
        ShowTimerunLocks();
        losePanel.SetActive(true);
        yield break;
    }

    private void ShowTimerunLocks()
    {
        if (timerunLocks == null) return;
        bool locked = !SaveKeys.timerunUnlocked.Has;
        for (int i = 0; i < timerunLocks.Length; i++) timerunLocks[i].SetActive(locked);
    }

    public void UnlockTimerun()
    {
        if (curLevel != LEVEL_LIMIT) return;
        SaveKeys.timerunUnlocked.Mark();
        ShowTimerunLocks(); // a panel already up opens its time-run button at once
    }

    public void RegisterEvent()
    {
        int l = Levels.currentLevel;
        if (l == 10 || l == 25) Platform.analytics.LogEvent("level_" + l + "_reached");
    }

    public void CheckInterAd()
    {
        if (!playAd) return;
        playAd = false;
        InterAd.showAd = true;
    }

    public void NextOrReplay() => StartSequence(WaitFadeOut(Hueline.Engine.Scenes.ActiveName));

    public void RestartLevel()
    {
        retryPanel.SetActive(false);
        StartSequence(WaitFadeOut(Hueline.Engine.Scenes.ActiveName));
    }

    public void GoTimerun() => StartSequence(WaitFadeOut(SceneCatalog.Timerun));

    public IEnumerator<float> WaitFadeOut(string choise)
    {
        nextButtons.SetActive(false);
        retryButtons.SetActive(false);
        return FadeOut.ThenLoad(fadePanel, fadeAnim, choise);
    }

    /// <summary>Offers to double a card's gift for a watched advert; the card is remembered for the grant.</summary>
    public void OpenDoubleConfirm(GameObject lev)
    {
        LEV = lev;
        doublePanel.SetActive(true);
    }

    public void CloseDoubleConfirm() => doublePanel.SetActive(false);

    public void ConfirmClicked()
    {
        giftAd.LoadRewardedAd();
        CloseDoubleConfirm();
    }

    /// <summary>The advert was watched to its reward: collect the remembered card's gift doubled.</summary>
    public void AddDoubleBombs()
    {
        var card = LEV != null && !LEV.IsDestroyRequested ? LEV.GetComponent<RewardInfo>() : null;
        // No card, or one already taken: a reward then must neither grant nor leave the doubling armed.
        if (card == null || card.card.taken.IsSet)
        {
            Log.Info("No gift card to double: the watched advert's reward collects nothing.");
            return;
        }
        isDouble = true;
        card.CollectGift();
    }

    /// <summary>Grants a level-end bomb gift under the card's key.</summary>
    public void AddBombs(int bombs, FlagKey taken, GameObject buttons, GameObject collected)
    {
        taken.Mark();
        if (isDouble)
        {
            Platform.analytics.LogEvent("doub_" + taken.name);
            isDouble = false;
            bombs *= 2;
        }
        bombCount = Counts.Plus(bombCount, bombs);
        SaveKeys.bombs.Set(bombCount);
        giftBombsTxt.text = "x " + bombs;
        CloseLevelReward(buttons, collected);
        giftEarnPanel.SetActive(true);
        Time.timeScale = 1f;
        StartSequence(WaitBombAnim());
    }

    public void CloseLevelReward(GameObject buttons, GameObject collected)
    {
        buttons.SetActive(false);
        collected.SetActive(true);
    }

    private IEnumerator<float> WaitBombAnim()
    {
        yield return giftAnim.GetCurrentStateLength(0) - 0.05f;
        winBombTxt.text = bombCount.ToString();
        stock?.Reload();
        giftEarnPanel.SetActive(false);
    }

    /// <summary>Grants a heart card's gift (its value in rounds; a slot card gives none) and marks the card.</summary>
    public void CollectHeart(GiftCard card)
    {
        int rounds = card.value;
        if (rounds > 0) SaveKeys.giftHearts.Set(Counts.Plus(SaveKeys.giftHearts.Get(), rounds));
        heartEarnPanel.SetActive(true);
        card.taken.Mark();
        StartSequence(WaitHeartAnim());
    }

    private IEnumerator<float> WaitHeartAnim()
    {
        yield return heartAnim.GetCurrentStateLength(0) - 0.05f;
        heartEarnPanel.SetActive(false);
    }

    protected override void RemapReferences(ReferenceMap map)
    {
        map.Ref(ref winPanel);
        map.Ref(ref losePanel);
        map.Ref(ref ticktock);
        map.Ref(ref retryPanel);
        map.Ref(ref fadePanel);
        map.Ref(ref nextButtons);
        map.Ref(ref retryButtons);
        map.Ref(ref doublePanel);
        map.Ref(ref giftEarnPanel);
        map.Ref(ref heartEarnPanel);
        map.Ref(ref mainScore);
        map.Ref(ref winScore);
        map.Ref(ref loseScore);
        map.Ref(ref giftBombsTxt);
        map.Ref(ref winBombTxt);
        map.Ref(ref fadeAnim);
        map.Ref(ref giftAnim);
        map.Ref(ref heartAnim);
        map.Refs(ref timerunLocks);
        map.Ref(ref giftAd);
        map.Ref(ref LEV);
        map.Ref(ref stock);
    }
}
