/*
 * Switches the shop's panels and pays out its rewarded advert. Confirming the offer only starts
 * the advert through MMReward; once the view earns its reward, MMReward calls back into
 * EarnReward, and MainMenu adds, saves and shows the bombs.
 */
using Hueline.Engine;

namespace Hueline.Game.Menu;

/// <summary>The main menu's bomb shop panel and the confirm panel of its advert offer.</summary>
public sealed class MMShop : Component
{
    public GameObject shopPanel;
    public GameObject tools;
    public GameObject shopBomb;
    public GameObject confirmPanel;
    public GameObject particleL, particleR;
    public MMReward mmReward;
    public MainMenu mm;

    /// <summary>
    /// Bombs for one rewarded view, separate from MainMenu's own BOMBS, the first-open gift of 8.
    /// </summary>
    public const int BOMBS = 5;

    public void OpenShop()
    {
        tools.SetActive(false);
        shopPanel.SetActive(true);
    }

    public void CloseShop()
    {
        shopPanel.SetActive(false);
        tools.SetActive(true);
    }

    public void OpenConfirm()
    {
        shopBomb.SetActive(false);
        particleL.SetActive(false);
        particleR.SetActive(false);
        confirmPanel.SetActive(true);
    }

    /// <summary>
    /// Undoes each switch OpenConfirm makes, so an object hidden there has to be shown again here.
    /// </summary>
    public void CloseConfirm()
    {
        shopBomb.SetActive(true);
        particleL.SetActive(true);
        particleR.SetActive(true);
        confirmPanel.SetActive(false);
    }

    public void ConfirmClicked()
    {
        mmReward.LoadRewardedAd();
        shopBomb.SetActive(true);
        confirmPanel.SetActive(false);
    }

    /// <summary>
    /// MainMenu owns the count: a stock of 8 becomes 13.
    /// </summary>
    public void EarnReward() => mm.AddBombs(BOMBS);

    protected override void RemapReferences(ReferenceMap map)
    {
        map.Ref(ref shopPanel);
        map.Ref(ref tools);
        map.Ref(ref shopBomb);
        map.Ref(ref confirmPanel);
        map.Ref(ref particleL);
        map.Ref(ref particleR);
        map.Ref(ref mmReward);
        map.Ref(ref mm);
    }
}
