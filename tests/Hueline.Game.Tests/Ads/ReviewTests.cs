using Hueline.Engine.Services;
using Hueline.Game.Ads.House;
using Hueline.Game.Shell;
using Hueline.Game.Tests.Board;

namespace Hueline.Game.Tests.Ads;

/// <summary>The rating dialog: when the level mode asks for it, and what its two answers do.</summary>
[Collection("game")]
public class ReviewTests
{
    private const string Dialog = RatingDialog.Name + "/Panel";

    private static void InstallDialog() => Platform.review = new RatingDialogReview(() => BuildSettings.reviewUrl);

    [Theory]
    [InlineData(13, false)]
    [InlineData(14, true)]
    [InlineData(15, false)]
    [InlineData(29, true)]
    public void Only_the_wins_of_levels_14_and_29_ask_and_every_such_win_asks_again(int level, bool asks)
    {
        using var g = new TestGame(seed: level);
        InstallDialog();
        var h = g.host;
        Round.WinLevel(h, level);
        bool shown = h.StepUntil(() => h.Find(Dialog)?.activeInHierarchy == true, 2f);
        Assert.Equal(asks, shown);
        if (!asks) return;

        Assert.True(h.Click(Dialog + "/Card/NotNowButton"));
        Assert.False(h.Find(Dialog).activeInHierarchy);
        h.Step(3);
        var fake = Round.WinLevel(h, level);
        Assert.True(h.StepUntil(() => h.Find(Dialog).activeInHierarchy, 2f));
        Assert.True(h.Click(Dialog + "/Card/NotNowButton"));
        h.Step(3);
        Assert.Empty(fake.events);
        Assert.Empty(h.platform.opened);
    }

    // a level-14 win whose full-screen advert comes up after the request; or an advert already up when it is made
    [Theory]
    [InlineData("comes up after")]
    [InlineData("already up")]
    public void The_rating_dialog_never_shows_over_a_full_screen_advert_and_comes_once_it_has_gone(string when)
    {
        using var g = new TestGame(seed: 14);
        var ads = new HouseAdvertising { loadSeconds = 0.1f };
        Platform.ads = ads;
        InstallDialog();
        var h = g.host;
        const string Advert = HouseAdScreen.Name + "/Screen";
        bool advertUp() => h.Find(Advert)?.activeInHierarchy == true;
        bool dialogUp() => h.Find(Dialog)?.activeInHierarchy == true;
        if (when == "already up")
        {
            h.LoadScene(Game.Scenes.SceneCatalog.MainMenu);
            Advert ad = null;
            ads.Load(AdKind.Interstitial, "unit", (a, _) => ad = a);
            Assert.True(h.StepUntil(() => ad != null, 1f));
            ad.Show();
            h.Step();
        }
        else
        {
            // The sixth level start fetches an advert; the win panel shows it.
            h.store.SetInt("incount", 5);
            Round.WinLevel(h, 14);
        }
        Assert.True(h.StepUntil(advertUp, 2f));
        if (when == "already up") Round.Component<Game.Menu.MainMenu>(h).StartSequence(Game.Ads.ReviewScript.RequestReviews());
        // Asked at its moment, never drawn over the advert, not for a single frame.
        for (int i = 0; i < 60; i++)
        {
            h.Step();
            Assert.True(advertUp());
            Assert.False(dialogUp());
        }
        Assert.True(Game.Ads.ReviewScript.askReview);
        Assert.True(h.StepUntil(() => h.Find(Advert + "/CloseButton")?.activeInHierarchy == true, 3f));
        Assert.True(h.Click(Advert + "/CloseButton"));
        Assert.True(h.StepUntil(dialogUp, 0.1f));
        Assert.True(h.Click(Dialog + "/Card/NotNowButton"));
        Assert.False(dialogUp());
    }

    [Theory]
    [InlineData(true, "")]
    [InlineData(false, "review_error")]
    public void Rate_opens_the_review_page_and_a_page_that_cannot_open_is_reported(bool browserWorks, string events)
    {
        using var g = new TestGame(seed: 14);
        InstallDialog();
        var h = g.host;
        h.platform.browserWorks = browserWorks;
        var fake = Round.WinLevel(h, 14);
        Assert.True(h.StepUntil(() => h.Find(Dialog).activeInHierarchy, 2f));
        // The key that answers the dialog is the dialog's own: Enter rates.
        int loads = h.runtime.sceneLoadCount;
        h.PressKey(Engine.Input.Key.Enter);
        h.StepSeconds(1.5f);
        Assert.False(h.Find(Dialog).activeInHierarchy);
        Assert.Equal(events, string.Join(",", fake.events));
        if (browserWorks) Assert.Equal(BuildSettings.reviewUrl, Assert.Single(h.platform.opened).AbsoluteUri);
        // The win panel's next button under the dialog took nothing from that key.
        Assert.True(h.Find("WinPanel").activeInHierarchy);
        Assert.Equal(loads, h.runtime.sceneLoadCount);
        Assert.Null(Game.Ads.ReviewScript._playReviewInfo);
    }
}
