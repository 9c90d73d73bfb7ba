using Hueline.Engine;
using Hueline.Engine.Services;
using Hueline.Game.Shell;

namespace Hueline.Game.Ads;

/// <summary>
/// The rewarded advert's whole cycle: load on request, show at once, and grant in a per-frame step
/// once the reward was earned and the advert has closed, whichever came last. The level end's and
/// the shop's twins differ only in what the grant does.
/// </summary>
public abstract class RewardedAdCycle : Component
{
    public Advert rewardedAd;
    public GameObject loadingPanel;
    public GameObject connectionErrorPanel;
    public bool earned;
    public bool isClosed;
    protected string _adUnitId = BuildSettings.rewardedAdUnitId;

    private static readonly AdLines lines = AdLines.Rewarded;

    /// <summary>What a completed view gives.</summary>
    protected abstract void Grant();

    public void LoadRewardedAd()
    {
        if (rewardedAd != null)
        {
            rewardedAd.Destroy();
            rewardedAd = null;
        }
        if (!App.isNetworkReachable)
        {
            ShowError(noConnection: true);
            return;
        }
        earned = false;
        // A close left over from an earlier view must not count for this one.
        isClosed = false;
        loadingPanel.SetActive(true);
        Platform.ads.Load(AdKind.Rewarded, _adUnitId, OnLoaded);
    }

    private void OnLoaded(Advert ad, AdError error)
    {
        // A scene left while the advert loaded has nobody to show it to; a failed load says so.
        if (!AdvertAnswer.Usable(this, lines, ad, error, ShowLoadFailed)) return;
        rewardedAd = ad;
        RegisterEventHandlers(ad);
        ShowRewardedAd();
    }

    private void ShowLoadFailed()
    {
        ShowError(noConnection: false);
        loadingPanel.SetActive(false);
    }

    // The network was there when the load was asked for, so a later failure is the advert's.
    private void ShowError(bool noConnection)
    {
        var words = connectionErrorPanel.GetComponent<AdvertErrorPanel>();
        if (words != null) words.Show(noConnection);
        else connectionErrorPanel.SetActive(true);
    }

    public void ShowRewardedAd()
    {
        if (rewardedAd != null && rewardedAd.CanShowAd())
        {
            rewardedAd.Show(() => earned = true);
            return;
        }
        ShowError(noConnection: false);
        // Nothing will open now, so nothing else would take the loading panel down.
        loadingPanel.SetActive(false);
    }

    public void RegisterEventHandlers(Advert ad)
    {
        ad.OnAdPaid = v => Log.Info(lines.Paid(v));
        ad.OnAdImpressionRecorded = () => Log.Info(lines.impression);
        ad.OnAdClicked = () => Log.Info(lines.clicked);
        ad.OnAdFullScreenContentOpened = () =>
        {
            loadingPanel.SetActive(false);
            Log.Info(lines.opened);
        };
        ad.OnAdFullScreenContentClosed = () =>
        {
            isClosed = true;
            Log.Info(lines.closed);
        };
        ad.OnAdFullScreenContentFailed = e =>
        {
            loadingPanel.SetActive(false);
            Log.Error(lines.failedToOpen + e);
            // The player asked for this advert: it did not come, and they are told so.
            ShowError(noConnection: false);
        };
    }

    protected override void Update()
    {
        if (!isClosed || !earned) return;
        isClosed = false;
        Grant();
    }

    protected override void RemapReferences(ReferenceMap map)
    {
        map.Ref(ref loadingPanel);
        map.Ref(ref connectionErrorPanel);
    }
}
