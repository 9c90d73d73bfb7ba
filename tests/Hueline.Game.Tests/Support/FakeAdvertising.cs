/*
 * Stands in for the advert service so that a test decides when loads finish and what an advert
 * does. Install puts a new instance into Platform.ads; game code then calls Load, which only
 * queues a request. The test answers with Fill or Fail, and drives the FakeAdvert it gets back
 * through Open, Reward, Close and the other event methods.
 */
using Hueline.Engine.Services;

namespace Hueline.Game.Tests.Support;

/// <summary>
/// An advertising service the test drives by hand: every load waits until the test answers it,
/// and every advert fires its events only when the test says so.
/// </summary>
public sealed class FakeAdvertising : IAdvertising
{
    /// <summary>
    /// Stays in the list after it is answered, so LoadsOf counts the requests made so far and not
    /// just the waiting ones.
    /// </summary>
    public sealed class PendingLoad
    {
        public AdKind kind;
        public string adUnitId;
        public Action<Advert, AdError> callback;
        public bool answered;
    }

    public readonly List<PendingLoad> loads = new();
    public readonly List<FakeAdvert> adverts = new();
    public int initializeCalls;

    public static FakeAdvertising Install()
    {
        var f = new FakeAdvertising();
        Platform.ads = f;
        return f;
    }

    public void Initialize(Action<string> onComplete)
    {
        initializeCalls++;
        onComplete?.Invoke("ready");
    }

    public void Load(AdKind kind, string adUnitId, Action<Advert, AdError> onLoaded)
        => loads.Add(new PendingLoad { kind = kind, adUnitId = adUnitId, callback = onLoaded });

    public int LoadsOf(AdKind kind) => loads.Count(l => l.kind == kind);

    /// <summary>
    /// Takes the newest unanswered load: with A and then B waiting, the first answer goes to B and
    /// the second to A. The load is marked before its callback runs, so a new Load made inside that
    /// callback is a separate waiting entry.
    /// </summary>
    private PendingLoad Next()
    {
        var l = loads.LastOrDefault(x => !x.answered) ?? throw new InvalidOperationException("No load is waiting.");
        l.answered = true;
        return l;
    }

    /// <summary>Answers the latest waiting load with an advert.</summary>
    public FakeAdvert Fill(bool canShow = true, string response = "fake response")
    {
        var l = Next();
        var ad = new FakeAdvert(l.kind, canShow, response);
        adverts.Add(ad);
        l.callback(ad, null);
        return ad;
    }

    /// <summary>Answers the latest waiting load with an error.</summary>
    public void Fail(string message = "No fill.") => Next().callback(null, new AdError(3, message));
}

public sealed class FakeAdvert : Advert
{
    public readonly AdKind kind;
    public bool canShow;
    public readonly string response;
    public int shows;
    public bool destroyed;
    private Action onReward;

    public FakeAdvert(AdKind kind, bool canShow, string response)
    {
        this.kind = kind;
        this.canShow = canShow;
        this.response = response;
    }

    public override string GetResponseInfo() => response;
    public override bool CanShowAd() => canShow && !destroyed;

    /// <summary>
    /// Counts the call and keeps the reward callback, but raises no event and does not look at
    /// CanShowAd. A second Show replaces the callback, even with null.
    /// </summary>
    public override void Show(Action onReward = null)
    {
        shows++;
        this.onReward = onReward;
    }

    public override void Destroy() => destroyed = true;

    public void Open() { RaiseOpened(); RaiseImpression(); }
    public void Pay(long micros, string currency) => RaisePaid(new AdValue(micros, currency));
    public void Click() => RaiseClicked();
    public void Reward() => onReward?.Invoke();
    public void Close() => RaiseClosed();
    public void FailToOpen(string message) => RaiseFailedToOpen(new AdError(1, message));
}
