using Hueline.Engine;
using Hueline.Game.Ads;

namespace Hueline.Game.Level;

/// <summary>
/// A doubling offer's accept and decline for a panel of its own. It remembers no card: the
/// advert's grant collects the card the level end remembered, or nothing when there is none.
/// </summary>
public sealed class LevelReward : Component
{
    public GiftBomb giftAd;
    public GameObject doublePanel;

    public void ConfirmClicked()
    {
        giftAd.LoadRewardedAd();
        CloseDoubleConfirm();
    }

    public void CloseDoubleConfirm() => doublePanel.SetActive(false);

    protected override void RemapReferences(ReferenceMap map)
    {
        map.Ref(ref giftAd);
        map.Ref(ref doublePanel);
    }
}
