using Hueline.Engine;
using Hueline.Engine.Animation;
using Hueline.Engine.Services;
using Hueline.Engine.Ui;
using Hueline.Game.Ads;
using Hueline.Game.Board;
using Hueline.Game.Shell;

namespace Hueline.Game.Timerun;

/// <summary>
/// What follows the last lost heart: the finish panel with the score, one gift heart used up,
/// the new-best verdict (with its event and, once, a review request), and the retry.
/// </summary>
public sealed class TimerunFinish : Component
{
    public static bool isLose;
    public static bool playTRad;
    /// <summary>The best score stored when the run started; a higher stored best at the end is a new best.</summary>
    public static int currentHS;

    public GameObject finishPanel;
    public GameObject ticktock;
    public GameObject fadePanel;
    public GameObject retryPanel;
    public Text achievedScore;
    public Animator fadeAnim;

    /// <summary>A best above this asks the player, once, to rate the game.</summary>
    public const int REVIEW_SCORE = 50;

    protected override void Start() => isLose = false;

    protected override void Update()
    {
        if (!isLose) return;
        if (TimerunGameManager.isExtraHeart)
            SaveKeys.giftHearts.Set(Counts.Plus(SaveKeys.giftHearts.Get(), -1));
        isLose = false;
        ticktock.SetActive(false);
        finishPanel.SetActive(true);
        Time.timeScale = 0f;
        YouLose();
    }

    private void YouLose()
    {
        achievedScore.text = TimerunGameManager.scoreCount.ToString();
        TimerunSoundHandler.PlayLoseSound();
        int best = TimerunGameManager.BestKey.Get();
        if (currentHS >= best) return;
        TimerunEvent.isHighscore = true;
        // An assisted best is the player's own record, not the highscore: no event, no rating request.
        if (TimerunGameManager.isAssisted) return;
        Platform.analytics.LogEvent("highscore");
        if (best > REVIEW_SCORE && !SaveKeys.reviewAsked.IsSet)
        {
            SaveKeys.reviewAsked.Mark();
            StartSequence(ReviewScript.RequestReviews());
        }
    }

    /// <summary>The retry confirmation's yes (and the pause's restart): a fresh run of the same scene.</summary>
    public void RestartLevel()
    {
        TimerunGameManager.isBegin = true;
        retryPanel.SetActive(false);
        StartSequence(FadeOut.ThenLoad(fadePanel, fadeAnim, Engine.Scenes.ActiveName));
    }

    public void CheckInterAd()
    {
        if (!playTRad) return;
        InterAd.showAd = true;
        playTRad = false;
    }

    protected override void RemapReferences(ReferenceMap map)
    {
        map.Ref(ref finishPanel);
        map.Ref(ref ticktock);
        map.Ref(ref fadePanel);
        map.Ref(ref retryPanel);
        map.Ref(ref achievedScore);
        map.Ref(ref fadeAnim);
    }
}
