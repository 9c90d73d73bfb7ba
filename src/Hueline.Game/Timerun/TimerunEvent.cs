/*
 * Shows the new-best badge if TimerunFinish.YouLose has set the static isHighscore flag by then,
 * and hands the advert check on to TimerunFinish.
 */
using Hueline.Engine;
using Hueline.Engine.Ui;

namespace Hueline.Game.Timerun;

/// <summary>The finish panel's animation hooks: the new-best badge and the advert check.</summary>
public sealed class TimerunEvent : Component
{
    public static bool isHighscore;

    public TimerunFinish trFinish;
    public GameObject newHS;
    public Text newHSText;

    /// <summary>
    /// Being static, the flag would otherwise carry a new best over into the next run's finish.
    /// </summary>
    protected override void Awake() => isHighscore = false;

    public void EnableHighscore()
    {
        if (!isHighscore) return;
        if (newHSText != null) newHSText.text = TimerunGameManager.isAssisted ? "NEW ASSIST BEST!" : "NEW HIGHSCORE!";
        newHS.SetActive(true);
    }

    public void CheckInter() => trFinish.CheckInterAd();

    protected override void RemapReferences(ReferenceMap map)
    {
        map.Ref(ref trFinish);
        map.Ref(ref newHS);
        map.Ref(ref newHSText);
    }
}
