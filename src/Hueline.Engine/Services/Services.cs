namespace Hueline.Engine.Services;

public interface IHaptics
{
    void LightImpact();
    void MediumImpact();
}

/// <summary>Why an advert could not be loaded or shown, as the service reports it.</summary>
public sealed class AdError
{
    public readonly int code;
    public readonly string message;

    public AdError(int code, string message)
    {
        this.code = code;
        this.message = message ?? "";
    }

    public override string ToString() => $"Code: {code}, Message: {message}";
}

/// <summary>What an advert earned, in millionths of the currency, as the service reports it.</summary>
public readonly struct AdValue
{
    public readonly long valueMicros;
    public readonly string currencyCode;

    public AdValue(long valueMicros, string currencyCode)
    {
        this.valueMicros = valueMicros;
        this.currencyCode = currencyCode ?? "";
    }
}

/// <summary>
/// One loaded advert. The service fires its events; the game attaches handlers after the load.
/// Handlers may be called from outside the frame loop, so they should only note what happened.
/// </summary>
public abstract class Advert
{
    public Action<AdValue> OnAdPaid;
    public Action OnAdImpressionRecorded;
    public Action OnAdClicked;
    public Action OnAdFullScreenContentOpened;
    public Action OnAdFullScreenContentClosed;
    public Action<AdError> OnAdFullScreenContentFailed;

    /// <summary>The service's description of the load that brought this advert, or null.</summary>
    public abstract string GetResponseInfo();
    public abstract bool CanShowAd();
    /// <summary>Shows the advert full screen; a rewarded advert calls onReward once it has been watched to its reward.</summary>
    public abstract void Show(Action onReward = null);
    public abstract void Destroy();

    protected void RaisePaid(AdValue v) => OnAdPaid?.Invoke(v);
    protected void RaiseImpression() => OnAdImpressionRecorded?.Invoke();
    protected void RaiseClicked() => OnAdClicked?.Invoke();
    protected void RaiseOpened() => OnAdFullScreenContentOpened?.Invoke();
    protected void RaiseClosed() => OnAdFullScreenContentClosed?.Invoke();
    protected void RaiseFailedToOpen(AdError e) => OnAdFullScreenContentFailed?.Invoke(e);
}

public enum AdKind { Interstitial, Rewarded }

public interface IAdvertising
{
    /// <summary>Starts the service; onComplete gets the service's status text.</summary>
    void Initialize(Action<string> onComplete);
    /// <summary>Loads an advert; the callback gets the advert, or null and the error.</summary>
    void Load(AdKind kind, string adUnitId, Action<Advert, AdError> onLoaded);
}

public enum NetworkInitError { Unknown, InternalError, InvalidArgument, AdBlockerDetected }

/// <summary>Told how the second ad network's start-up ended.</summary>
public interface INetworkInitListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(NetworkInitError error, string message);
}

public interface ISecondAdNetwork
{
    void Initialize(string gameId, bool testMode, INetworkInitListener listener);
}

public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableOther,
}

public interface IAnalytics
{
    void LogEvent(string name);
    /// <summary>Checks what the service needs and mends what it can; may finish on another thread.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(DependencyStatus.Available);
    /// <summary>The service's default application handle.</summary>
    object DefaultApp => this;
}

public enum ReviewErrorCode { NoError, NoReviewInfo, ErrorOpeningPage, Unknown }

/// <summary>A review request or launch in progress; polled by the game until done.</summary>
public sealed class ReviewOperation
{
    public volatile bool isDone;
    public ReviewErrorCode error;
    public object result;

    public void Finish(ReviewErrorCode code, object value = null)
    {
        error = code;
        result = value;
        isDone = true;
    }
}

/// <summary>One handle of the store's review service.</summary>
public interface IReviewManager
{
    ReviewOperation RequestReviewFlow();
    ReviewOperation LaunchReviewFlow(object reviewInfo);
}

public interface IStoreReview
{
    IReviewManager NewManager();
}

/// <summary>The outside services of the running application; each defaults to one that does nothing.</summary>
public static class Platform
{
    public static IHaptics haptics = new NoHaptics();
    public static IAdvertising ads = new NoAdvertising();
    public static ISecondAdNetwork secondAds = new NoSecondNetwork();
    public static IAnalytics analytics = new NoAnalytics();
    public static IStoreReview review = new NoReview();

    /// <summary>The rumble switch: while off, impacts never reach the haptics service.</summary>
    public static bool hapticsOn = true;
    public static void LightImpact() { if (hapticsOn) haptics.LightImpact(); }
    public static void MediumImpact() { if (hapticsOn) haptics.MediumImpact(); }

    private sealed class NoHaptics : IHaptics
    {
        public void LightImpact() { }
        public void MediumImpact() { }
    }

    /// <summary>Without an advertising service every load fails at once, as an unconfigured service would.</summary>
    private sealed class NoAdvertising : IAdvertising
    {
        public void Initialize(Action<string> onComplete) => onComplete?.Invoke("no advertising service");
        public void Load(AdKind kind, string adUnitId, Action<Advert, AdError> onLoaded)
            => onLoaded?.Invoke(null, new AdError(0, "No advertising service."));
    }

    private sealed class NoSecondNetwork : ISecondAdNetwork
    {
        public void Initialize(string gameId, bool testMode, INetworkInitListener listener)
            => listener?.OnInitializationFailed(NetworkInitError.InternalError, "No second ad network on this build.");
    }

    private sealed class NoAnalytics : IAnalytics
    {
        public void LogEvent(string name) { }
    }

    private sealed class NoReview : IStoreReview
    {
        public IReviewManager NewManager() => new Manager();

        private sealed class Manager : IReviewManager
        {
            public ReviewOperation RequestReviewFlow()
            {
                var op = new ReviewOperation();
                op.Finish(ReviewErrorCode.NoReviewInfo);
                return op;
            }

            public ReviewOperation LaunchReviewFlow(object reviewInfo)
            {
                var op = new ReviewOperation();
                op.Finish(ReviewErrorCode.NoReviewInfo);
                return op;
            }
        }
    }
}
