using Hueline.Game.Board;
using System.Globalization;
using Hueline.Engine;
using Hueline.Engine.Animation;
using Hueline.Engine.Ui;
using Hueline.Game.Scenes;
using Hueline.Game.Shell;

namespace Hueline.Game.Menu;

/// <summary>
/// The main menu: bomb stock, highscore, the time-run lock, the starting gift of bombs,
/// the level selector and the way into either play mode.
/// </summary>
public sealed class MainMenu : Component
{
    public Text mmBombsTxt;
    public Text mmShopBombTxt;
    public Text mmEarnedBombsTxt;
    public Text highscoreTxt;
    public Text assistBestTxt;
    public Text LEVEL;
    public GameObject bombEarnPanel;
    public Animator bombAnim;
    public GameObject trLocked;
    public GameObject particleL, particleR;
    public Button buyBombBtn;

    /// <summary>The selector's arrows; each is disabled at its end of the range.</summary>
    public Button leftBtn, rightBtn;

    private int bombCount;
    private int lev;
    private int levelMax;

    private const int BOMBS = 8;
    /// <summary>The last level of the level table; the selector never goes past it (or past the stored level).</summary>
    public const int LEVEL_COUNT = 120;

    protected override void Awake()
    {
        if (SaveKeys.timerunUnlocked.Has) trLocked.SetActive(false);
        bombCount = Counts.StoredBombs();
        // A best stored below zero is no best at all: no run scores less than 0.
        highscoreTxt.text = Math.Max(0, SaveKeys.highscore.Get()).ToString(CultureInfo.InvariantCulture);
        int assisted = SaveKeys.assistHighscore.Get();
        if (assisted > 0)
        {
            assistBestTxt.text = "ASSIST BEST (SLOWER PACE)  " + assisted.ToString(CultureInfo.InvariantCulture);
            assistBestTxt.gameObject.SetActive(true);
        }
        if (!SaveKeys.firstOpen.Has)
        {
            bombCount = BOMBS;
            SaveKeys.bombs.Set(BOMBS);
            SaveKeys.firstOpen.Mark();
        }
        mmBombsTxt.text = bombCount.ToString(CultureInfo.InvariantCulture);
        mmShopBombTxt.text = mmBombsTxt.text;

        // The selector starts from the level the player is on and offers every level up to it.
        int stored = SaveKeys.level.Get();
        lev = Math.Max(1, stored);
        levelMax = Math.Max(LEVEL_COUNT, stored);
        LEVEL.text = lev.ToString(CultureInfo.InvariantCulture);
        RefreshArrows();

        if (SaveKeys.openShop.IsSet)
        {
            SaveKeys.openShop.Clear();
            buyBombBtn.Press();
        }
    }

    public void AddBombs(int bombs)
    {
        bombCount = Counts.Plus(bombCount, bombs);
        SaveKeys.bombs.Set(bombCount);
        mmEarnedBombsTxt.text = "x " + bombs.ToString(CultureInfo.InvariantCulture);
        bombEarnPanel.SetActive(true);
        StartSequence(WaitBombAnim());
    }

    private IEnumerator<float> WaitBombAnim()
    {
        SetParticles(false);
        yield return Math.Max(bombAnim.GetCurrentStateLength(0) - 0.05f, 0f);
        mmShopBombTxt.text = bombCount.ToString(CultureInfo.InvariantCulture);
        SetParticles(true);
        mmBombsTxt.text = mmShopBombTxt.text;
        bombEarnPanel.SetActive(false);
    }

    private void SetParticles(bool on)
    {
        if (particleL != null) particleL.SetActive(on);
        if (particleR != null) particleR.SetActive(on);
    }

    public void EnableLoadingScene(bool sceneValue)
    {
        LoadingScript.sceneValue = sceneValue;
        Engine.Scenes.Load(SceneCatalog.Loading);
    }

    public void Left() => Step(-1);

    public void Right() => Step(+1);

    private void Step(int by)
    {
        if (!int.TryParse(LEVEL.text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int shown)) return;
        long next = (long)shown + by;
        // The level scene can only set up levels of the table, so the selector never stores another.
        if (next < 1 || next > levelMax) return;
        lev = (int)next;
        LEVEL.text = lev.ToString(CultureInfo.InvariantCulture);
        SaveKeys.level.Set(lev);
        RefreshArrows();
    }

    private void RefreshArrows()
    {
        if (leftBtn != null) leftBtn.interactable = lev > 1;
        if (rightBtn != null) rightBtn.interactable = lev < levelMax;
    }

    protected override void RemapReferences(ReferenceMap map)
    {
        map.Ref(ref mmBombsTxt);
        map.Ref(ref mmShopBombTxt);
        map.Ref(ref mmEarnedBombsTxt);
        map.Ref(ref highscoreTxt);
        map.Ref(ref LEVEL);
        map.Ref(ref bombEarnPanel);
        map.Ref(ref bombAnim);
        map.Ref(ref trLocked);
        map.Ref(ref particleL);
        map.Ref(ref particleR);
        map.Ref(ref buyBombBtn);
        map.Ref(ref leftBtn);
        map.Ref(ref rightBtn);
        map.Ref(ref assistBestTxt);
    }
}
