using Hueline.Engine;
using Hueline.Engine.Input;
using Hueline.Engine.Services;
using Hueline.Game.Ads;
using Hueline.Game.Ads.House;
using Hueline.Game.Scenes;
using Hueline.Game.Tests.Board;

namespace Hueline.Game.Tests.Ads;

/// <summary>The desktop's house adverts, drawn over the game and driven by clicks and keys.</summary>
[Collection("game")]
public class HouseAdTests
{
    private const string Screen = HouseAdScreen.Name + "/Screen";
    private const string Close = Screen + "/CloseButton";

    // After the test game starts: a fresh run puts the services back to their defaults.
    private static HouseAdvertising Install(HouseAdFailure failure = HouseAdFailure.None)
    {
        var ads = new HouseAdvertising { loadSeconds = 0.5f, failure = failure };
        Platform.ads = ads;
        return ads;
    }

    /// <summary>An advert of that kind, loaded over the main menu and not yet shown.</summary>
    private static Advert LoadedInMenu(TestGame g, AdKind kind)
    {
        var ads = Install();
        g.host.LoadScene(SceneCatalog.MainMenu);
        Advert ad = null;
        ads.Load(kind, "unit", (a, _) => ad = a);
        Assert.True(g.host.StepUntil(() => ad != null, 1f));
        return ad;
    }

    private static bool Shown(TestGame g, string path) => g.host.Find(path)?.activeInHierarchy == true;

    /// <summary>The main menu with 3 bombs, its shop's advert confirmed.</summary>
    private static TestGame MenuWatching(HouseAdFailure failure = HouseAdFailure.None)
    {
        var g = new TestGame();
        Install(failure);
        var h = g.host;
        h.store.SetInt("policy", 1);
        h.store.SetInt("first", 1);
        h.store.SetInt("bomb", 3);
        h.LoadScene(SceneCatalog.MainMenu);
        Assert.True(h.Click("Menu/Tools/BombStock/BuyBombButton"));
        Assert.True(h.Click("ShopPanel/Card/ShopBomb/GetBombsButton"));
        Assert.True(h.Click("ShopPanel/Card/ConfirmPanel/WatchButton"));
        return g;
    }

    [Theory]
    [InlineData(2.5f, "click", 0)]
    [InlineData(1.0f, "enter", 0)]
    [InlineData(5.1f, "click", 1)]
    [InlineData(5.1f, "escape", 1)]
    public void The_shop_advert_pays_only_when_closed_after_its_bar_is_full(float watchSeconds, string closeBy, int grants)
    {
        using var g = MenuWatching();
        var h = g.host;
        Assert.True(Shown(g, AdParts.LoadingPanel));
        h.StepSeconds(0.4f);
        Assert.False(Shown(g, Screen));
        Assert.True(h.StepUntil(() => Shown(g, Screen), 0.2f));
        Assert.False(Shown(g, AdParts.LoadingPanel));
        // On top of the scene: the middle of the canvas belongs to the advert.
        Assert.StartsWith(HouseAdScreen.Name + "/", h.Pick(Kit.W / 2, Kit.H / 2).Path);

        h.StepSeconds(watchSeconds);
        switch (closeBy)
        {
            case "click": Assert.True(h.Click(Close)); break;
            case "enter": h.PressKey(Key.Enter); break;
            case "escape": h.PressKey(Key.Escape); break;
        }
        h.Step(3);
        Assert.False(Shown(g, Screen));
        Assert.Equal(3 + grants * 5, h.store.GetInt("bomb"));
        Assert.Single(h.log, l => l.text == "Rewarded ad full screen content closed.");
        // The key that closed the advert does not go on to the menu under it.
        Assert.False(Shown(g, "QuitConfirm"));
        h.StepSeconds(0.5f);
        Assert.False(Shown(g, "QuitConfirm"));
    }

    // The time-run card's footer by the player's progress, read when the card shows.
    [Theory]
    [InlineData(false, "Win level 20 to unlock it")]
    [InlineData(true, "Beat your highscore")]
    public void The_time_run_card_follows_whether_the_player_has_unlocked_it(bool unlocked, string footer)
    {
        using var g = new TestGame();
        var h = g.host;
        var ad = LoadedInMenu(g, AdKind.Interstitial);
        if (unlocked) h.store.SetInt("trunlocked", 1); // stored after the load, before the show
        ad.Show();
        h.Step();
        Assert.Equal("TIME RUN", Round.TextOf(h, Screen + "/Body/Title"));
        Assert.Equal(footer, Round.TextOf(h, Screen + "/Body/Footer/Text"));
    }

    // The time-run card counts the hearts the player's own runs open with.
    [Theory]
    [InlineData(150, "Three hearts.")]
    [InlineData(151, "Four hearts.")]
    [InlineData(280, "Four hearts.")]
    [InlineData(281, "Five hearts.")]
    public void The_time_run_card_says_as_many_hearts_as_the_players_runs_have(int level, string hearts)
    {
        using var g = new TestGame();
        var h = g.host;
        h.store.SetInt("level", level);
        var ad = LoadedInMenu(g, AdKind.Interstitial);
        ad.Show();
        h.Step();
        Assert.Equal("Five seconds a row.\n" + hearts + "\nHow far can you go?", Round.TextOf(h, Screen + "/Body/Text"));
        h.Get<HouseAdScreen>(HouseAdScreen.Name).Close();

        Hueline.Game.Tests.Timerun.TimerunRound.Start(h);
        int slots = 0;
        for (int i = 1; i <= 5; i++) if (h.Find("Game/Hearts/Slot" + i)?.activeInHierarchy == true) slots++;
        Assert.Equal(new[] { "Three", "Four", "Five" }[slots - 3] + " hearts.", hearts);
    }

    [Fact]
    public void A_watched_advert_reports_its_reward_before_its_close()
    {
        using var g = new TestGame();
        var h = g.host;
        var ad = LoadedInMenu(g, AdKind.Rewarded);
        var seen = new List<string>();
        ad.OnAdFullScreenContentOpened = () => seen.Add("opened");
        ad.OnAdImpressionRecorded = () => seen.Add("impression");
        ad.OnAdPaid = v => seen.Add("paid " + v.valueMicros + " " + v.currencyCode);
        ad.OnAdClicked = () => seen.Add("clicked");
        ad.OnAdFullScreenContentClosed = () => seen.Add("closed");
        Assert.True(ad.CanShowAd());
        ad.Show(() => seen.Add("reward"));
        Assert.False(ad.CanShowAd());
        h.Step();
        Assert.True(h.Click(Screen + "/Body/Title"));
        h.StepSeconds(1f);
        // Away from the window, the bar waits.
        var fill = h.Get<Engine.Ui.Image>(Screen + "/Progress/Fill");
        h.SetFocus(false);
        float before = fill.fillAmount;
        h.StepSeconds(HouseAdScreen.RewardSeconds);
        Assert.Equal(before, fill.fillAmount);
        h.SetFocus(true);
        h.StepSeconds(HouseAdScreen.RewardSeconds);
        Assert.Equal(1f, fill.fillAmount);
        Assert.True(h.Click(Close));
        Assert.Equal(new[] { "opened", "impression", "paid 0 USD", "clicked", "reward", "closed" }, seen);
        Assert.Empty(h.platform.opened);
    }

    [Fact]
    public void The_level_end_advert_offers_its_close_after_two_seconds_and_stays_on_top_across_a_scene_load()
    {
        using var g = new TestGame();
        Install();
        var h = g.host;
        Round.Seed(h, 3);
        // In play, where the back key would pause the round if it reached the scene.
        Round.Level.StartPlaying(h);
        InterAd.loadAd = true;
        h.StepSeconds(0.6f);
        Assert.NotNull(h.Get<InterAd>("Logic").heldAd);
        InterAd.showAd = true;
        h.Step();
        double shownAt = h.runtime.realTime;
        Assert.True(Shown(g, Screen));
        Assert.False(Shown(g, Close));
        h.PressKey(Key.Escape);
        Assert.True(Shown(g, Screen));
        Assert.False(Shown(g, "PausePanel"));

        h.LoadScene(SceneCatalog.MainMenu);
        Assert.True(Shown(g, Screen));
        Assert.StartsWith(HouseAdScreen.Name + "/", h.Pick(Kit.W / 2, Kit.H / 2).Path);
        Assert.True(h.StepUntil(() => Shown(g, Close), 2f));
        // On the run's own clock, not the wall's: the button comes with the frame after two seconds.
        Assert.InRange(h.runtime.realTime - shownAt, HouseAdScreen.CloseAfterSeconds, HouseAdScreen.CloseAfterSeconds + 0.05);
        Assert.True(h.Click(Close));
        Assert.False(Shown(g, Screen));
        Assert.Contains(h.log, l => l.text == "Interstitial ad full screen content closed.");
        // The menu is the player's again.
        Assert.True(h.Click("Menu/Tools/BombStock/BuyBombButton"));
    }

    [Theory]
    [InlineData(HouseAdFailure.Load, true, "Rewarded ad failed to load an ad with error : Code: 3, Message: No fill.")]
    [InlineData(HouseAdFailure.Show, true, null)]
    [InlineData(HouseAdFailure.Open, true, "Rewarded ad failed to open full screen content with error : Code: 1, Message: The advert window could not be opened.")]
    public void A_failure_setting_takes_the_shop_advert_down_each_failure_path(HouseAdFailure failure, bool errorPanel, string errorLine)
    {
        using var g = MenuWatching(failure);
        var h = g.host;
        h.StepSeconds(1f);
        Assert.False(Shown(g, Screen));
        Assert.False(Shown(g, AdParts.LoadingPanel));
        Assert.Equal(errorPanel, Shown(g, AdParts.ConnectionErrorPanel));
        // The network is up: the panel says the advert, not the connection, was missing.
        if (errorPanel) Assert.Equal(AdvertErrorPanel.NoAdvertTitle, Round.TextOf(h, AdParts.ConnectionErrorPanel + "/Card/Title"));
        if (errorLine != null) Assert.Contains(h.log, l => l.level == LogLevel.Error && l.text == errorLine);
        else Assert.DoesNotContain(h.log, l => l.level == LogLevel.Error);
        Assert.Equal(3, h.store.GetInt("bomb"));
    }
}
