using Hueline.Engine;
using Hueline.Game.Level;

namespace Hueline.Game.Ads;

/// <summary>The level end's rewarded advert: a completed view collects the offered card's gift doubled.</summary>
public sealed class GiftBomb : RewardedAdCycle
{
    public WinLose winLose;

    protected override void Grant() => winLose.AddDoubleBombs();

    protected override void RemapReferences(ReferenceMap map)
    {
        base.RemapReferences(map);
        map.Ref(ref winLose);
    }
}
