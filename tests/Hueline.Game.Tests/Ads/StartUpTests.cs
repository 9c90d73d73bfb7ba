using Hueline.Engine;
using Hueline.Engine.Services;
using Hueline.Game.Ads;
using Hueline.Game.Scenes;
using Hueline.Game.Shell;
using Hueline.Game.Tests.Board;
using Hueline.Game.Tests.Support;

namespace Hueline.Game.Tests.Ads;

/// <summary>The three service start-ups the intro scene holds.</summary>
[Collection("game")]
public class StartUpTests
{
    /// <summary>
    /// Records each start, then tells the listener the outcome before Initialize returns, so one
    /// frame after the load is enough to see the log line.
    /// </summary>
    private sealed class FakeNetwork : ISecondAdNetwork
    {
        public readonly List<(string id, bool test)> starts = new();
        /// <summary>
        /// Null means the start succeeds; any text makes it fail with that message.
        /// </summary>
        public string failWith;

        public void Initialize(string gameId, bool testMode, INetworkInitListener listener)
        {
            starts.Add((gameId, testMode));
            if (failWith == null) listener.OnInitializationComplete();
            else listener.OnInitializationFailed(NetworkInitError.InternalError, failWith);
        }
    }

    /// <summary>Analytics whose dependency check answers a chosen status on another thread.</summary>
    private sealed class CheckedAnalytics : IAnalytics
    {
        /// <summary>
        /// Set before the intro loads, as the check reads it on a pool thread.
        /// </summary>
        public DependencyStatus status;
        public readonly List<string> events = new();
        /// <summary>
        /// Locked because calls may come from different threads; the test takes the same lock to
        /// read the list.
        /// </summary>
        public void LogEvent(string name) { lock (events) events.Add(name); }
        public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() => status);
        /// <summary>
        /// Returns this object so that the test can tell by reference that the handle kept in
        /// AnalyticsInit is the one from here.
        /// </summary>
        public object DefaultApp => this;
    }

    [Theory]
    [InlineData(PlatformKind.IPhone, true)]
    [InlineData(PlatformKind.Android, false)]
    [InlineData(PlatformKind.Desktop, false)]
    [InlineData(PlatformKind.Headless, false)]
    public void The_second_network_starts_with_the_phone_builds_identifier_each_time_the_intro_loads(PlatformKind kind, bool ios)
    {
        using var g = new TestGame();
        var net = new FakeNetwork();
        Platform.secondAds = net;
        var ads = FakeAdvertising.Install();
        g.host.platform.kind = kind;
        g.host.LoadScene(SceneCatalog.Intro);
        g.host.Step();
        g.host.LoadScene(SceneCatalog.Intro);
        g.host.Step();
        // The iPhone build alone uses the iOS identifier; the desktop and headless kinds share the
        // Android one.
        var id = ios ? BuildSettings.iOSGameId : BuildSettings.androidGameId;
        Assert.Equal(new[] { (id, true), (id, true) }, net.starts);
        Assert.Equal(2, ads.initializeCalls);
        Assert.Equal(2, g.host.log.Count(l => l.text == "Second ad network initialization complete."));
    }

    [Fact]
    public void A_failed_second_network_start_is_one_information_line_and_the_intro_goes_on()
    {
        using var g = new TestGame();
        g.host.store.SetInt("policy", 1);
        Platform.secondAds = new FakeNetwork { failWith = "No network connection." };
        g.host.LoadScene(SceneCatalog.Intro);
        g.host.Step();
        var line = Assert.Single(g.host.log, l => l.text.StartsWith("Second ad network", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Info, line.level);
        Assert.Equal("Second ad network initialization failed: InternalError - No network connection.", line.text);
        // The failure must not hold up the intro: the menu has to be active within two seconds of
        // its normal leaving time.
        Assert.True(g.host.StepUntil(() => g.host.activeScene == SceneCatalog.MainMenu, IntroSceneBuilder.LEAVE_AT + 2f));
    }

    [Theory]
    [InlineData(DependencyStatus.Available, null)]
    [InlineData(DependencyStatus.UnavailablePermission, "Could not resolve all analytics dependencies: UnavailablePermission")]
    public void The_analytics_check_keeps_the_handle_or_logs_its_error_and_events_go_on_either_way(DependencyStatus status, string error)
    {
        using var g = new TestGame(seed: 10);
        var analytics = new CheckedAnalytics { status = status };
        Platform.analytics = analytics;
        g.host.LoadScene(SceneCatalog.Intro);
        g.host.Step();
        // The answer comes on another thread: wait on it, not on frames.
        Assert.True(SpinWait.SpinUntil(() => AnalyticsInit.app != null || g.host.LogContains("analytics"), 5000));
        if (error == null) Assert.Same(analytics, AnalyticsInit.app);
        else
        {
            Assert.Null(AnalyticsInit.app);
            Assert.Equal(LogLevel.Error, Assert.Single(g.host.log, l => l.text == error).level);
        }

        Round.Seed(g.host, 10);
        Round.Level.StartPlaying(g.host);
        // Set again once the round has started, so events logged while the rows are completed land
        // in this list.
        Platform.analytics = analytics;
        while (Game.Level.GameManager.isGameOn) Round.Level.CompleteRow(g.host);
        g.host.Step();
        // The same single event is expected for both statuses, so a failed check does not silence
        // later events.
        lock (analytics.events) Assert.Equal(new[] { "level_10_reached" }, analytics.events);
    }
}
