using Hueline.Engine;

namespace Hueline.Game.Timerun;

/// <summary>The finish panel's animation hooks: the new-best badge and the advert check.</summary>
public sealed class TimerunEvent : Component
{
    public static bool isHighscore;

    public TimerunFinish trFinish;
    public GameObject newHS;

    protected override void Awake() => isHighscore = false;

    public void EnableHighscore()
    {
        if (isHighscore) newHS.SetActive(true);
    }

    public void CheckInter() => trFinish.CheckInterAd();

    protected override void RemapReferences(ReferenceMap map)
    {
        map.Ref(ref trFinish);
        map.Ref(ref newHS);
    }
}
