using Hueline.Engine;
using Hueline.Game.Ads;

namespace Hueline.Game.Menu;

/// <summary>The shop's rewarded advert: a completed view earns the shop's bombs.</summary>
public sealed class MMReward : RewardedAdCycle
{
    public MMShop mmShop;

    protected override void Grant() => mmShop.EarnReward();

    protected override void RemapReferences(ReferenceMap map)
    {
        base.RemapReferences(map);
        map.Ref(ref mmShop);
    }
}
