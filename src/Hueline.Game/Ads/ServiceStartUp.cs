using Hueline.Engine;
using Hueline.Engine.Services;
using Hueline.Game.Shell;

namespace Hueline.Game.Ads;

/// <summary>Starts the advertising service; what it answers does not matter to the game.</summary>
public sealed class InitAds : Component
{
    protected override void Start() => Platform.ads.Initialize(_ => { });
}

/// <summary>Starts the second ad network; the game never asks it for an advert.</summary>
public sealed class AdNetworkInit : Component, INetworkInitListener
{
    public string _androidGameId = BuildSettings.androidGameId;
    public string _iOSGameId = BuildSettings.iOSGameId;
    public bool _testMode = true;
    private string _gameId;

    public const string NetworkName = "Second ad network";

    public string gameId => _gameId;

    protected override void Awake() => InitializeAds();

    public void InitializeAds()
    {
        _gameId = App.platform == PlatformKind.IPhone ? _iOSGameId : _androidGameId;
        Platform.secondAds.Initialize(_gameId, _testMode, this);
    }

    public void OnInitializationComplete() => Log.Info(NetworkName + " initialization complete.");

    public void OnInitializationFailed(NetworkInitError error, string message)
        => Log.Info(NetworkName + " initialization failed: " + error + " - " + message);
}

/// <summary>
/// Starts analytics by having it check what it needs. The answer may come on another thread, so
/// the continuation only keeps the handle or writes its line; events are logged either way.
/// </summary>
public sealed class AnalyticsInit : Component
{
    public static object app;

    protected override void Start()
    {
        var service = Platform.analytics;
        var log = Runtime.Current.log;
        service.CheckAndFixDependenciesAsync().ContinueWith(t =>
        {
            var status = t.IsCompletedSuccessfully ? t.Result : DependencyStatus.UnavailableOther;
            if (status == DependencyStatus.Available) app = service.DefaultApp;
            else log.Error("Could not resolve all analytics dependencies: " + status);
        }, TaskScheduler.Default);
    }
}
