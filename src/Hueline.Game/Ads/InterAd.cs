using Hueline.Engine;
using Hueline.Engine.Services;
using Hueline.Game.Shell;

namespace Hueline.Game.Ads;

/// <summary>
/// Loads and shows the full-screen advert between games. It never decides when one is due: the
/// level and time-run set-ups raise <see cref="loadAd"/>, their result panels <see cref="showAd"/>,
/// and this component acts on each flag in the frame it sees it.
/// </summary>
public sealed class InterAd : Component
{
    private Advert _interstitialAd;
    public GameObject connectionErrorPanel;
    public static bool loadAd;
    public static bool showAd;
    private readonly string _adUnitId = BuildSettings.interstitialAdUnitId;

    private static readonly AdLines lines = AdLines.Interstitial;

    /// <summary>The advert loaded and not yet destroyed, if any.</summary>
    public Advert heldAd => _interstitialAd;

    protected override void Awake()
    {
        // A request left over from an earlier scene is dropped; this scene's set-up raises its own.
        loadAd = false;
        showAd = false;
    }

    protected override void Update()
    {
        if (loadAd)
        {
            loadAd = false;
            LoadInterstitialAd();
        }
        if (showAd)
        {
            showAd = false;
            ShowInterstitialAd();
        }
    }

    public void LoadInterstitialAd()
    {
        if (_interstitialAd != null) DestroyAd();
        Log.Info("Loading the interstitial ad.");
        Platform.ads.Load(AdKind.Interstitial, _adUnitId, OnLoaded);
    }

    private void OnLoaded(Advert ad, AdError error)
    {
        if (!AdvertAnswer.Usable(this, lines, ad, error)) return;
        // Two loads in flight: the later answer replaces the earlier advert, which is not leaked.
        if (_interstitialAd != null) DestroyAd();
        _interstitialAd = ad;
        RegisterEventHandlers(ad);
    }

    public void ShowInterstitialAd()
    {
        if (_interstitialAd != null && _interstitialAd.CanShowAd()) _interstitialAd.Show();
    }

    public void DestroyAd()
    {
        if (_interstitialAd == null) return;
        Log.Info("Destroying app open ad.");
        _interstitialAd.Destroy();
        _interstitialAd = null;
    }

    public void RegisterEventHandlers(Advert ad)
    {
        ad.OnAdPaid = v => Log.Info(lines.Paid(v));
        ad.OnAdImpressionRecorded = () => Log.Info(lines.impression);
        ad.OnAdClicked = () => Log.Info(lines.clicked);
        ad.OnAdFullScreenContentOpened = () => Log.Info(lines.opened);
        ad.OnAdFullScreenContentClosed = () =>
        {
            Log.Info(lines.closed);
            DestroyAd();
        };
        ad.OnAdFullScreenContentFailed = e => Log.Error(lines.failedToOpen + e);
    }

    public void ConnectionError() => connectionErrorPanel.SetActive(true);

    public void CloseConnectionErrorPanel() => connectionErrorPanel.SetActive(false);

    protected override void RemapReferences(ReferenceMap map)
    {
        map.Ref(ref connectionErrorPanel);
    }
}
