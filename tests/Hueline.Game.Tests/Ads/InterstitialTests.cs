/*
 * Checks how InterAd acts on its two static flags, loadAd and showAd, in the play scenes. Most
 * tests raise a flag, step a frame so the component acts on it, then answer the pending load by
 * hand through FakeAdvertising and fire the advert's events on the object that Fill returns. Flags
 * have to be raised after the scene has loaded, because a request left from an earlier scene is
 * dropped. The last two tests leave the flags alone and count the loads that level starts cause by
 * themselves.
 */
using Hueline.Engine;
using Hueline.Engine.Services;
using Hueline.Game.Ads;
using Hueline.Game.Level;
using Hueline.Game.Scenes;
using Hueline.Game.Tests.Board;
using Hueline.Game.Tests.Support;

namespace Hueline.Game.Tests.Ads;

/// <summary>The full-screen advert's component in the level scene, driven through its two flags.</summary>
[Collection("game")]
public class InterstitialTests
{
    /// <summary>
    /// The game comes back running and undisposed, so each caller takes ownership with its own
    /// using declaration. The extra frame after the scene load lets the component start before a
    /// test raises a flag.
    /// </summary>
    private static (TestGame g, FakeAdvertising ads, InterAd inter) Level()
    {
        var g = new TestGame();
        // Installed after the game is created, because a fresh run puts the services back to their
        // defaults and would replace the fake.
        var ads = FakeAdvertising.Install();
        Round.Seed(g.host, 3);
        g.host.LoadScene(SceneCatalog.Game);
        g.host.Step();
        return (g, ads, g.host.Get<InterAd>("Logic"));
    }

    /// <summary>
    /// Texts logged from index from onwards. Callers take log.Count as their mark first, so lines
    /// written while the scene started do not disturb the exact comparisons.
    /// </summary>
    private static string[] Lines(TestGame g, int from) => g.host.log.Skip(from).Select(l => l.text).ToArray();

    [Fact]
    public void A_show_asked_for_while_loading_is_lost_and_a_load_beside_a_show_finds_nothing_to_show()
    {
        var (g, ads, inter) = Level();
        using var _ = g;
        InterAd.loadAd = true;
        g.host.Step();
        InterAd.showAd = true;
        g.host.Step();
        // The request is used up although nothing was held yet. That is why the advert filled next
        // is kept but still has no shows ten frames later.
        Assert.False(InterAd.showAd);
        var first = ads.Fill();
        g.host.Step(10);
        Assert.Equal(0, first.shows);
        Assert.Same(first, inter.heldAd);

        // Both flags in one frame with an advert held: it is destroyed, a new load starts, and the show is dropped.
        int mark = g.host.log.Count;
        InterAd.loadAd = true;
        InterAd.showAd = true;
        g.host.Step();
        Assert.False(InterAd.loadAd);
        Assert.False(InterAd.showAd);
        Assert.True(first.destroyed);
        Assert.Equal(0, first.shows);
        // The second load is still unanswered here, so nothing is held until a Fill.
        Assert.Null(inter.heldAd);
        Assert.Equal(2, ads.LoadsOf(AdKind.Interstitial));
        Assert.Equal(new[] { "Destroying app open ad.", "Loading the interstitial ad." }, Lines(g, mark));
    }

    [Fact]
    public void A_shown_advert_logs_its_events_and_is_destroyed_when_it_closes()
    {
        var (g, ads, inter) = Level();
        using var _ = g;
        int mark = g.host.log.Count;
        InterAd.loadAd = true;
        g.host.Step();
        var ad = ads.Fill(response: "unit 7");
        InterAd.showAd = true;
        g.host.Step();
        Assert.Equal(1, ad.shows);
        // Four calls give five event lines: the impression has no call of its own, and its line is
        // expected between the opened and the paid ones.
        ad.Open();
        ad.Pay(25000, "EUR");
        ad.Click();
        ad.Close();
        Assert.Equal(new[]
        {
            "Loading the interstitial ad.",
            "Interstitial ad loaded with response : unit 7",
            "Interstitial ad full screen content opened.",
            "Interstitial ad recorded an impression.",
            "Interstitial ad paid 25000 EUR.",
            "Interstitial ad was clicked.",
            "Interstitial ad full screen content closed.",
            "Destroying app open ad.",
        }, Lines(g, mark));
        Assert.True(ad.destroyed);
        Assert.Null(inter.heldAd);

        // The next show needs a new load.
        InterAd.showAd = true;
        g.host.Step();
        Assert.Equal(1, ad.shows);
        // With nothing held, destroying logs nothing.
        mark = g.host.log.Count;
        inter.DestroyAd();
        Assert.Empty(Lines(g, mark));
    }

    [Fact]
    public void Failures_are_only_logged_and_an_advert_that_cannot_be_shown_stays_until_the_next_load()
    {
        var (g, ads, inter) = Level();
        using var _ = g;
        InterAd.loadAd = true;
        g.host.Step();
        ads.Fail("No fill.");
        Assert.Contains(g.host.log, l => l.level == LogLevel.Error && l.text == "interstitial ad failed to load an ad with error : Code: 3, Message: No fill.");
        Assert.Null(inter.heldAd);

        InterAd.loadAd = true;
        g.host.Step();
        var stuck = ads.Fill(canShow: false);
        InterAd.showAd = true;
        g.host.Step();
        // An advert that reports it cannot be shown is neither shown nor destroyed. The connection
        // error panel stays hidden too, whereas the rewarded cycle raises it in the same case.
        Assert.Equal(0, stuck.shows);
        Assert.Same(stuck, inter.heldAd);
        Assert.False(g.host.Find(AdParts.ConnectionErrorPanel).activeInHierarchy);

        InterAd.loadAd = true;
        g.host.Step();
        // Starting a load is what clears out the unshowable advert, before the new one is filled.
        Assert.True(stuck.destroyed);
        var opens = ads.Fill();
        InterAd.showAd = true;
        g.host.Step();
        opens.FailToOpen("no window");
        Assert.Contains(g.host.log, l => l.level == LogLevel.Error && l.text == "Interstitial ad failed to open full screen content with error : Code: 1, Message: no window");
        Assert.False(g.host.Find(AdParts.ConnectionErrorPanel).activeInHierarchy);
        // A failed opening does not release the advert either; it stays held as the unshowable one
        // did.
        Assert.Same(opens, inter.heldAd);
    }

    [Theory]
    [InlineData(SceneCatalog.Game)]
    [InlineData(SceneCatalog.Timerun)]
    public void Both_play_scenes_act_on_the_flags_and_drop_a_request_left_from_an_earlier_scene(string scene)
    {
        using var g = new TestGame();
        var ads = FakeAdvertising.Install();
        Round.Seed(g.host, 3);
        // Left over from an earlier scene: neither may act here.
        InterAd.loadAd = true;
        InterAd.showAd = true;
        g.host.LoadScene(scene);
        g.host.Step();
        // At level 3 one start is short of the cycle of six, so a load found here could come only
        // from the left-over flag.
        Assert.Empty(ads.loads);
        InterAd.loadAd = true;
        g.host.Step();
        var ad = ads.Fill();
        InterAd.showAd = true;
        g.host.Step();
        Assert.Equal(1, ad.shows);
    }

    [Theory]
    [InlineData(3, 12, 2)]   // the start value: every sixth start
    [InlineData(8, 10, 2)]   // levels 7 to 10: every fifth
    [InlineData(15, 8, 2)]   // 11 to 20: every fourth
    [InlineData(25, 9, 3)]   // 21 to 30: every third
    public void Level_starts_fetch_an_advert_once_per_cycle(int level, int starts, int expectedLoads)
    {
        // Each case runs a whole number of cycles, so a count that began one too low would miss
        // the last load: 12 / 6 = 2, 10 / 5 = 2, 8 / 4 = 2 and 9 / 3 = 3.
        using var g = new TestGame();
        var ads = FakeAdvertising.Install();
        Round.Seed(g.host, level);
        for (int i = 0; i < starts; i++)
        {
            g.host.LoadScene(SceneCatalog.Game);
            g.host.Step();
        }
        Assert.Equal(expectedLoads, ads.LoadsOf(AdKind.Interstitial));
        // Every case expects at least two loads, so this comes down to playAd being set after the
        // last start.
        Assert.True(WinLose.playAd || expectedLoads == 0);
    }

    [Fact]
    public void A_paused_and_resumed_round_counts_as_one_more_start()
    {
        using var g = new TestGame();
        var ads = FakeAdvertising.Install();
        Round.Seed(g.host, 3);
        // Without the resume, the next start would be only the fifth of the cycle of six.
        g.host.store.SetInt("incount", 3);
        // The count goes from 3 to 4 with this start, to 5 with the resume and to 6 with the scene
        // load below, which completes the cycle and fetches the advert.
        Round.Level.StartPlaying(g.host);
        Assert.Empty(ads.loads);
        Assert.True(g.host.Click("PauseButton"));
        Assert.True(g.host.StepUntil(() => g.host.Find("PausePanel").activeInHierarchy, 2f));
        Assert.True(g.host.Click("PausePanel/Bg/Continue"));
        g.host.LoadScene(SceneCatalog.Game);
        g.host.Step();
        Assert.Equal(1, ads.LoadsOf(AdKind.Interstitial));
    }
}
