using Hueline.Engine;
using Hueline.Engine.Ui;
using Hueline.Game.Shell;

namespace Hueline.Game.Timerun;

// Hearts, score and highscore of the time run.
public sealed partial class TimerunGameManager
{
    public const int LEVEL_GIFT = 150;
    public const int LEVEL_GIFT_2 = 280;

    public GameObject[] hearts;
    public GameObject[] lockedHearts;
    public Text heartFourTxt, heartFiveTxt;
    public Text counterTxt, highscoreText;
    /// <summary>The small mark beside the score while the run is played below full pace.</summary>
    public GameObject assistMark;

    public static int heartPos;
    public static int LEVEL;
    public static int giftHeart;
    public static bool isOneHeart, isBothHearts, isExtraHeart;
    public static int scoreCount;
    public static int currentHighscore;
    /// <summary>
    /// The run was played below full pace at some point: its score counts towards the assisted
    /// best, kept apart from the highscore. Once set it holds for the rest of the run.
    /// </summary>
    public static bool isAssisted;

    /// <summary>The best this run's score is measured against and stored in.</summary>
    public static IntKey BestKey => isAssisted ? SaveKeys.assistHighscore : SaveKeys.highscore;
    private static string BestCaption => isAssisted ? "ASSIST BEST\n" : "HIGHSCORE\n";

    /// <summary>The heart slots a run opens with at this stored level: three, a fourth past level 150, a fifth past 280.</summary>
    public static int SlotsAt(int level) => level > LEVEL_GIFT_2 ? 5 : level > LEVEL_GIFT ? 4 : 3;

    /// <summary>
    /// Opens the fourth and fifth slots by the stored level and fills a free one with a gift heart.
    /// </summary>
    private void SetUpHearts()
    {
        int h = hearts.Length;
        LEVEL = SaveKeys.level.Get();
        giftHeart = SaveKeys.giftHearts.Get();
        // The slots follow this run's stored level, so a reset of the progress closes them again.
        isOneHeart = false;
        isBothHearts = false;
        if (LEVEL > LEVEL_GIFT_2)
        {
            isBothHearts = true;
            heartPos = h - 1;
            lockedHearts[0].SetActive(true);
            lockedHearts[1].SetActive(true);
        }
        else if (LEVEL > LEVEL_GIFT)
        {
            isOneHeart = true;
            heartPos = h - 2;
            lockedHearts[0].SetActive(true);
        }
        else heartPos = h - 3;

        if (giftHeart < 1) return;
        isExtraHeart = true;
        if (isOneHeart && !isBothHearts)
        {
            heartPos = h - 1;
            lockedHearts[0].SetActive(true);
            lockedHearts[1].SetActive(true);
            heartFiveTxt.gameObject.SetActive(true);
            heartFiveTxt.text = giftHeart.ToString();
        }
        else if (!isOneHeart && !isBothHearts)
        {
            heartPos = h - 2;
            lockedHearts[0].SetActive(true);
            heartFourTxt.gameObject.SetActive(true);
            heartFourTxt.text = giftHeart.ToString();
        }
        // With both slots already open by level there is no free slot; the gift is still used up.
    }

    private void ReadHighscore()
    {
        isAssisted = GameSettings.assisted;
        assistMark.SetActive(isAssisted);
        currentHighscore = 0;
        if (BestKey.Has) currentHighscore = BestKey.Get();
        // Without a stored best (a fresh or reset store) the run is measured against 0, not
        // against a best left over from before the reset.
        TimerunFinish.currentHS = currentHighscore;
        highscoreText.text = BestCaption + currentHighscore;
    }

    /// <summary>The pace was lowered during the run (from the pause's settings): from now on it is an assisted run.</summary>
    public void SettingsChanged()
    {
        if (isAssisted || !GameSettings.assisted) return;
        ReadHighscore();
        // A score already above the assisted best is that best now.
        if (scoreCount > currentHighscore)
        {
            BestKey.Set(scoreCount);
            currentHighscore = scoreCount;
            highscoreText.text = BestCaption + currentHighscore;
        }
    }

    /// <summary>A completed row: one point, and the best stored at once when it is passed.</summary>
    private void ScoreRow()
    {
        isChecking = true;
        scoreCount++;
        if (scoreCount > currentHighscore)
        {
            BestKey.Set(scoreCount);
            currentHighscore = scoreCount;
            highscoreText.text = BestCaption + currentHighscore;
        }
        counterTxt.text = scoreCount.ToString();
    }
}
