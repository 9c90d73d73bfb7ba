namespace Hueline.Engine.Services;

public interface IHaptics
{
    void LightImpact();
    void MediumImpact();
}

public interface IAdvertising
{
    void Initialize(Action onComplete);
    void LoadInterstitial(string adUnitId, Action<bool, string> onLoaded);
    void ShowInterstitial(Action onClosed);
    void LoadRewarded(string adUnitId, Action<bool, string> onLoaded);
    /// <summary>Shows the rewarded advert; onReward when it was watched to its reward, onClosed when it closes.</summary>
    void ShowRewarded(Action onReward, Action onClosed);
}

public interface ISecondAdNetwork
{
    void Initialize(string gameId, bool testMode);
}

public interface IAnalytics
{
    void LogEvent(string name);
}

public interface IStoreReview
{
    /// <summary>Asks for a review; the callback says whether the request could be made, with an error text.</summary>
    void RequestReview(Action<bool, string> done);
}

/// <summary>The outside services of the running application; each defaults to one that does nothing.</summary>
public static class Platform
{
    public static IHaptics haptics = new NoHaptics();
    public static IAdvertising ads;
    public static ISecondAdNetwork secondAds;
    public static IAnalytics analytics = new NoAnalytics();
    public static IStoreReview review;

    private sealed class NoHaptics : IHaptics
    {
        public void LightImpact() { }
        public void MediumImpact() { }
    }

    private sealed class NoAnalytics : IAnalytics
    {
        public void LogEvent(string name) { }
    }
}
