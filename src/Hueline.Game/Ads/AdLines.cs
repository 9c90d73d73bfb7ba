using System.Globalization;
using Hueline.Engine;
using Hueline.Engine.Services;

namespace Hueline.Game.Ads;

/// <summary>
/// The log lines of one kind of advert, built once so the event handlers only pick them up.
/// Both advert kinds report their events in the same words, each under its own name.
/// </summary>
public sealed class AdLines
{
    public static readonly AdLines Interstitial = new("Interstitial");
    public static readonly AdLines Rewarded = new("Rewarded");

    public readonly string failedToLoad, loaded, impression, clicked, opened, closed, failedToOpen;
    private readonly string paidPattern;

    private AdLines(string kind)
    {
        failedToLoad = (kind == "Interstitial" ? "interstitial" : kind) + " ad failed to load an ad with error : ";
        loaded = kind + " ad loaded with response : ";
        paidPattern = kind + " ad paid {0} {1}.";
        impression = kind + " ad recorded an impression.";
        clicked = kind + " ad was clicked.";
        opened = kind + " ad full screen content opened.";
        closed = kind + " ad full screen content closed.";
        failedToOpen = kind + " ad failed to open full screen content with error : ";
    }

    public string Paid(AdValue v) => string.Format(CultureInfo.InvariantCulture, paidPattern, v.valueMicros, v.currencyCode);
}

/// <summary>How every advert kind takes the answer to its load.</summary>
public static class AdvertAnswer
{
    /// <summary>
    /// True when the loaded advert can be used (its load is logged). An advert that arrives after
    /// its scene was left is dropped with the scene; a failed load is dropped, runs
    /// <paramref name="failed"/> and logs its line.
    /// </summary>
    public static bool Usable(Component owner, AdLines lines, Advert ad, AdError error, Action failed = null)
    {
        if (owner.gameObject.IsDestroyRequested)
        {
            ad?.Destroy();
            return false;
        }
        if (ad == null || error != null)
        {
            ad?.Destroy();
            failed?.Invoke();
            Log.Error(lines.failedToLoad + error);
            return false;
        }
        Log.Info(lines.loaded + ad.GetResponseInfo());
        return true;
    }
}
