/*
 * Runs the rewarded advert's cycle through its outcomes, once as MMReward in the main menu and
 * once as GiftBomb in the level scene. Twin hides the difference: it sets up the scene, starts the
 * cycle through Confirm and counts what was paid through Grants. A test confirms first, then
 * answers the load with Fill or Fail and raises the advert's events in the order under test. The
 * rule they share is that a grant needs both the reward and the close, in either order, within the
 * same view.
 */
using Hueline.Engine;
using Hueline.Engine.Services;
using Hueline.Game.Ads;
using Hueline.Game.Level;
using Hueline.Game.Menu;
using Hueline.Game.Scenes;
using Hueline.Game.Tests.Board;
using Hueline.Game.Tests.Support;

namespace Hueline.Game.Tests.Ads;

/// <summary>The rewarded advert's cycle, the same in the level end's twin and the shop's.</summary>
[Collection("game")]
public class RewardedAdTests
{
    /// <summary>One of the two twins in its own scene, with a way to start the cycle and to count grants.</summary>
    private sealed class Twin : IDisposable
    {
        /// <summary>
        /// A field initialiser runs before the constructor body, so the fake installed there comes
        /// after the new game has reset the services.
        /// </summary>
        public readonly TestGame game = new();
        public FakeAdvertising ads;
        public RewardedAdCycle cycle;
        private readonly bool menu;
        private readonly int stockBefore;

        /// <summary>
        /// The string "menu" picks the shop's twin and any other value the level's. The store is
        /// filled before the scene loads, and the bomb stock is read only after two frames, as the
        /// base that Grants subtracts.
        /// </summary>
        public Twin(string which)
        {
            menu = which == "menu";
            var h = game.host;
            ads = FakeAdvertising.Install();
            h.store.SetInt("policy", 1);
            if (menu)
            {
                h.store.SetInt("first", 1);
                h.store.SetInt("bomb", 3);
                h.LoadScene(SceneCatalog.MainMenu);
                cycle = h.Get<MMReward>("Menu");
            }
            else
            {
                Round.Seed(h, 4);
                h.LoadScene(SceneCatalog.Game);
                cycle = h.Get<GiftBomb>("Logic");
            }
            h.Step(2);
            stockBefore = h.store.GetInt("bomb");
        }

        public Engine.Hosting.HeadlessHost host => game.host;

        /// <summary>Confirms the offer as the player would where the scene has the confirm button.</summary>
        public void Confirm()
        {
            if (menu)
            {
                host.Get<MMShop>("Menu").OpenShop();
                host.Step();
                Assert.True(host.Click("ShopPanel/Card/ShopBomb/GetBombsButton"));
                Assert.True(host.Click("ShopPanel/Card/ConfirmPanel/WatchButton"));
            }
            else
            {
                // Calls the cycle directly, since this scene is loaded without a round having been
                // won and so has no offer to click.
                cycle.LoadRewardedAd();
                host.Step();
            }
        }

        /// <summary>
        /// How many grants were made: 5 bombs each in the menu; in the level, where no gift card was
        /// offered, each grant says in one log line that it had no card to collect.
        /// </summary>
        public int Grants()
        {
            // Whole-number division: a stock that went from 3 to 8 gives (8 - 3) / 5 = 1. A
            // smaller gain would round down to 0, so the exact amount is checked by the shop's own
            // test.
            if (menu) return (host.store.GetInt("bomb") - stockBefore) / MMShop.BOMBS;
            // Counts over the whole log, so the result is the total since the game started and not
            // since the last call.
            return host.log.Count(l => l.text.StartsWith("No gift card to double", StringComparison.Ordinal));
        }

        /// <summary>
        /// The panel must exist in the loaded scene: a missing one throws here instead of passing
        /// as hidden.
        /// </summary>
        public bool Shown(string panel) => host.Find(panel).activeInHierarchy;

        public void Dispose() => game.Dispose();
    }

    /// <summary>
    /// Two twins by seven paths give fourteen cases. Each name must match a case of the switch in
    /// the test, since an unmatched one would fall through with no events and expect no grant.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var d = new TheoryData<string, string>();
        foreach (var twin in new[] { "menu", "level" })
            foreach (var c in new[] { "offline", "no fill", "cannot show", "fails to open", "closed early", "reward then close", "close then reward" })
                d.Add(twin, c);
        return d;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_path_of_the_cycle_ends_with_the_right_panels_log_and_grant(string twin, string path)
    {
        using var t = new Twin(twin);
        var h = t.host;
        // Has to be set before the confirm, because the cycle checks the connection first and
        // offline it asks for no load at all.
        if (path == "offline") h.platform.reachable = false;
        t.Confirm();

        int expectedGrants = 0;
        // The error panel's title: none, or whether the connection or the advert was missing.
        string errorPanel = null;
        string errorLine = null;
        switch (path)
        {
            case "offline":
                Assert.Empty(t.ads.loads);
                errorPanel = "No connection";
                break;
            case "no fill":
                Assert.True(t.Shown(AdParts.LoadingPanel));
                t.ads.Fail("No fill.");
                errorPanel = "No advert available";
                errorLine = "Rewarded ad failed to load an ad with error : Code: 3, Message: No fill.";
                break;
            case "cannot show":
                // The refusal comes as soon as the load is answered, with no show attempted. No
                // error line is set for this path, so the log is not checked.
                var unshowable = t.ads.Fill(canShow: false);
                Assert.Equal(0, unshowable.shows);
                errorPanel = "No advert available";
                break;
            case "fails to open":
                t.ads.Fill().FailToOpen("window lost");
                errorPanel = "No advert available";
                errorLine = "Rewarded ad failed to open full screen content with error : Code: 1, Message: window lost";
                break;
            case "closed early":
                // Leaving early is the player's choice and not a failure: no grant, but no error
                // panel either.
                var early = t.ads.Fill();
                early.Open();
                early.Close();
                break;
            case "reward then close":
                var a = t.ads.Fill();
                a.Open();
                a.Reward();
                // Several frames pass so that a grant paid on the reward alone, even a frame late,
                // would be caught before the close.
                h.Step(3);
                Assert.Equal(0, t.Grants());
                a.Close();
                expectedGrants = 1;
                break;
            // The reward may also arrive after the close. The close alone pays nothing, and the
            // late reward then completes the pair.
            case "close then reward":
                var b = t.ads.Fill();
                b.Open();
                b.Close();
                h.Step(3);
                Assert.Equal(0, t.Grants());
                b.Reward();
                expectedGrants = 1;
                break;
        }
        h.Step(5);

        // An exact count, so a path that paid twice fails as well as one that paid nothing.
        Assert.Equal(expectedGrants, t.Grants());
        Assert.Equal(errorPanel != null, t.Shown(AdParts.ConnectionErrorPanel));
        if (errorPanel != null)
        {
            Assert.Equal(errorPanel, Round.TextOf(h, AdParts.ConnectionErrorPanel + "/Card/Title"));
            Assert.Equal(errorPanel == "No connection" ? AdvertErrorPanel.NoConnectionText : AdvertErrorPanel.NoAdvertText,
                Round.TextOf(h, AdParts.ConnectionErrorPanel + "/Card/Message"));
        }
        // However the cycle ended, the loading panel is not left up.
        Assert.False(t.Shown(AdParts.LoadingPanel));
        if (errorLine != null)
            Assert.Contains(h.log, l => l.level == LogLevel.Error && l.text == errorLine);
        // A single load also shows that no failure path retries by itself.
        if (path != "offline") Assert.Equal(AdKind.Rewarded, Assert.Single(t.ads.loads).kind);

        if (errorPanel != null)
        {
            Assert.True(h.Click(AdParts.ConnectionErrorPanel + "/Card/OkButton"));
            Assert.False(t.Shown(AdParts.ConnectionErrorPanel));
        }
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("level")]
    public void A_watched_view_logs_every_event_and_a_new_confirm_destroys_it_silently_even_offline(string twin)
    {
        using var t = new Twin(twin);
        var h = t.host;
        t.Confirm();
        var ad = t.ads.Fill(response: "house advert 7");
        ad.Open();
        ad.Pay(1200, "USD");
        ad.Click();
        ad.Reward();
        ad.Close();
        h.Step(2);
        Assert.Equal(1, t.Grants());
        Assert.Equal(1, ad.shows);

        // The prefix keeps the cycle's own lines and leaves out the level's grant line, which
        // starts with "No gift card". The reward itself adds no line to this list.
        var info = h.log.Where(l => l.text.StartsWith("Rewarded", StringComparison.Ordinal)).Select(l => l.text).ToArray();
        Assert.Equal(new[]
        {
            "Rewarded ad loaded with response : house advert 7",
            "Rewarded ad full screen content opened.",
            "Rewarded ad recorded an impression.",
            "Rewarded ad paid 1200 USD.",
            "Rewarded ad was clicked.",
            "Rewarded ad full screen content closed.",
        }, info);

        int linesBefore = h.log.Count;
        // Going offline stops the second confirm before it loads, so what happens to the old
        // advert can be seen without a new one taking its place.
        h.platform.reachable = false;
        WinLose.isDouble = false;
        t.cycle.LoadRewardedAd();
        h.Step(3);
        Assert.True(ad.destroyed);
        Assert.Null(t.cycle.rewardedAd);
        Assert.True(t.Shown(AdParts.ConnectionErrorPanel));
        // Destroying the old advert writes nothing, unlike InterAd, which logs a line when it does
        // so.
        Assert.Equal(linesBefore, h.log.Count);
        Assert.Single(t.ads.loads);
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("level")]
    public void After_a_view_closed_without_reward_the_next_view_waits_for_its_own_close(string twin)
    {
        using var t = new Twin(twin);
        var h = t.host;
        t.Confirm();
        var first = t.ads.Fill();
        first.Open();
        first.Close();
        h.Step(2);
        // Passes if the OK button could be clicked or if no error panel is up, so the second view
        // starts without one in either case.
        Assert.True(h.Click(AdParts.ConnectionErrorPanel + "/Card/OkButton") || !t.Shown(AdParts.ConnectionErrorPanel));

        t.cycle.LoadRewardedAd();
        h.Step();
        var second = t.ads.Fill();
        second.Open();
        second.Reward();
        h.Step(3);
        // The first view's close must not be remembered. Since a close followed by a reward pays,
        // a left-over close would make this reward pay at once, before the second view has ended.
        Assert.Equal(0, t.Grants());
        second.Close();
        h.Step();
        Assert.Equal(1, t.Grants());
    }

    [Fact]
    public void The_shop_gives_exactly_five_bombs_and_its_sparks_stay_hidden_after_the_confirm()
    {
        using var t = new Twin("menu");
        var h = t.host;
        t.Confirm();
        Assert.False(h.Find("ShopPanel/Card/ConfirmPanel").activeInHierarchy);
        Assert.True(h.Find("ShopPanel/Card/ShopBomb").activeInHierarchy);
        // Reads the object's own flag, because activeInHierarchy would also be false if just a
        // parent were hidden.
        Assert.False(h.Find("ShopPanel/Card/ParticleL").IsActiveSelf);
        Assert.False(h.Find("ShopPanel/Card/ParticleR").IsActiveSelf);

        var ad = t.ads.Fill();
        ad.Open();
        ad.Reward();
        ad.Close();
        h.Step();
        // The twin starts with 3 bombs, so one grant of 5 makes 8.
        Assert.Equal(8, h.store.GetInt("bomb"));
        Assert.Equal("x 5", h.Get<Engine.Ui.Text>("BombEarnPanel/Earned").text);
        // The earned panel goes away without a click. Both stock labels, in the shop and in the
        // menu below it, are compared after that.
        Assert.True(h.StepUntil(() => !h.Find("BombEarnPanel").activeInHierarchy, 5f));
        Assert.Equal("8", h.Get<Engine.Ui.Text>("ShopPanel/Card/ShopBombs").text);
        Assert.Equal("8", h.Get<Engine.Ui.Text>("Menu/Tools/BombStock/Count").text);
        Assert.False(h.Find("ShopPanel/Card/ParticleL").IsActiveSelf);
    }
}
